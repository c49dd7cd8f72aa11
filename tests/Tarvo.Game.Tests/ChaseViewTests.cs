using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Each garage vehicle from the chase camera at a level's start: the road ahead shows over its roof.</summary>
public sealed class ChaseViewTests
{
    /// <summary>How far past the vehicle's nose the road must be in view, metres.</summary>
    private const float Ahead = 15f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_road_ahead_shows_over_the_vehicle(int vehicle)
    {
        using var h = new GameHarness();
        var target = LevelLaunch.Parse("offroad:3", out _)!;
        LevelLaunch.WriteKeys(target);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, vehicle);
        h.Launch(target.Scene);
        h.Advance(1.5);

        var car = GuiManager.instance!.player!;
        Assert.StartsWith("Vehicle" + vehicle, car.gameObject.name);
        var cam = GameManager.instance!.Cam!.GetComponent<Camera>()!;
        var (top, bottom) = ScreenSpan(cam, car.gameObject);
        var (length, _) = ChaseFit.Size(car.gameObject);
        var f = car.transform.forward;
        var heading = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        var ahead = car.position + heading * (length * 0.5f + Ahead);
        Assert.True(Physics.Raycast(ahead + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var ground, 60f, car), "no ground ahead");
        var road = cam.WorldToScreenPoint(ground.point);

        Assert.True(road.Z > 0f && road.X is > 0f and < 1280f && road.Y > 0f, $"the road {Ahead} m ahead is off the screen at {road}");
        Assert.True(road.Y < top - 10f, $"the road {Ahead} m ahead (screen y {road.Y:F0}) is behind the vehicle, whose top is at {top:F0}");
        Assert.True((bottom - top) / 720f < 0.4f, $"the vehicle fills {(bottom - top) / 720f:P0} of the screen's height");
    }

    /// <summary>Highest and lowest screen row of the vehicle's meshes.</summary>
    private static (float top, float bottom) ScreenSpan(Camera cam, GameObject car)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                top = MathF.Min(top, p.Y);
                bottom = MathF.Max(bottom, p.Y);
            }
        }
        return (top, bottom);
    }
}
