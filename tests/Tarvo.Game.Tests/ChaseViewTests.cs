using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// Each garage vehicle from the chase camera at a level's start: the road ahead shows over its
/// roof from as near its front as over the smallest vehicle's, and it fills no more of the picture.
/// </summary>
public sealed class ChaseViewTests
{
    /// <summary>Metres past the smallest vehicle's front from which its road shows, with the level's view as set.</summary>
    private static readonly Lazy<float> SmallestSees = new(() => View(0).seenFrom);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_bigger_vehicle_leaves_as_much_of_the_road_ahead_in_view_as_the_smallest(int vehicle)
    {
        var smallest = SmallestSees.Value;
        Assert.InRange(smallest, 5f, 25f);
        var (seenFrom, fill) = View(vehicle);
        Assert.True(seenFrom >= 0f, "the road ahead never shows over the vehicle");
        Assert.True(seenFrom <= smallest + 3f, $"the road shows from {seenFrom} m past the front, the smallest vehicle's from {smallest} m");
        Assert.True(fill < 0.4f, $"the vehicle fills {fill:P0} of the screen's height");
    }

    /// <summary>Where the road ahead first shows over the vehicle (metres past its front, -1 for never within 60 m) and the share of the screen's height it fills.</summary>
    private static (float seenFrom, float fill) View(int vehicle)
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
        for (var ahead = 0f; ahead <= 60f; ahead += 0.5f)
        {
            var at = car.position + heading * (length * 0.5f + ahead);
            if (!Physics.Raycast(at + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var ground, 60f, car)) continue;
            var road = cam.WorldToScreenPoint(ground.point);
            if (road.Z > 0f && road.Y > 0f && road.Y < top - 4f) return (ahead, (bottom - top) / Screen.height);
        }
        return (-1f, (bottom - top) / Screen.height);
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
