/*
 * Tests how the first off-road level recovers a vehicle, either by the respawn offer after a fall
 * or by setting it back at the last checkpoint. Launch starts the level with or without the
 * autopilot, and DriveToTheCheckpoint uses the autopilot to get a checkpoint recorded. Place then
 * puts the vehicle in a bad position, and the tests watch GameManager's rescue count, failure flag
 * and clock. Gm and Body look up the current instances on each use, so they work only once a level
 * is loaded.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Off-road level 1: falling off the world, an overturned vehicle, and the reset key.</summary>
public sealed class RescueTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static GameManager Gm => GameManager.instance!;
    private static Rigidbody Body => GuiManager.instance!.player!;

    private void Launch(bool autopilot)
    {
        // The option is static and would carry over from an earlier test, so each launch sets it,
        // and does so before the scene loads.
        DrivingOptions.autopilot = autopilot;
        var target = LevelLaunch.Parse("offroad:1", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
    }

    /// <summary>Puts the vehicle somewhere, as a level's own layout might have it stand.</summary>
    private static void Place(Vector3 at, Quaternion rotation)
    {
        var car = Body.transform;
        car.SetPositionAndRotation(at, rotation);
        // Transform and physics body are set together so that they agree on the pose, and the
        // speeds are cleared so that earlier motion doesn't carry the vehicle away.
        Body.position = at;
        Body.rotation = rotation;
        Body.velocity = Vector3.Zero;
        Body.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Distance on the ground plane, without height: from (0, 5, 0) to (3, 9, 4) it is 5. A vehicle
    /// set down slightly above a checkpoint still counts as being there.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The autopilot drives to the level's first checkpoint; the level records it.</summary>
    private void DriveToTheCheckpoint()
    {
        Launch(autopilot: true);
        Assert.True(h.Host.AdvanceUntil(() => Gm.CurrentCheckPoint is not null, 60), "never reached the checkpoint");
        h.Advance(1);
    }

    [Fact]
    public void Driving_off_the_edge_of_the_world_counts_as_a_fall_and_opens_the_respawn_offer()
    {
        Launch(autopilot: false);
        var level = GuiManager.instance!.loadedLevel!.GetComponent<LevelInfo>()!;
        // The origin is the middle of the terrain in X, so half its width leads to the east edge.
        var edge = level.origin.X + level.file!.terrain.size[0] * 0.5f;
        var z = level.startPose!.position.Z;
        // Near the east edge, facing out.
        Place(new Vector3(edge - 6f, level.GroundAt(edge - 6f, z) + 0.4f, z), MathUtil.FromEuler(0f, 90f, 0f));
        h.Input.TapKey(KeyCode.E);
        h.Advance(1);
        // The key counts as held until the set is cleared, so the vehicle keeps driving during the
        // wait.
        h.Input.KeysDown.Add(KeyCode.UpArrow);

        Assert.True(h.Host.AdvanceUntil(() => h.IsShown(Ui + "/RespawnPanel"), 15), $"no respawn offer; vehicle at {Body.position}");
        h.Input.KeysDown.Clear();
        Assert.True(Body.position.X > edge, "the offer came before the vehicle left the ground");
        Assert.Equal(1, level.GetComponent<OutOfBounds>()!.falls);
        // A fall does set the failure flag, but the player gets the respawn offer in place of the
        // fail panel.
        Assert.True(Gm.isFailed);
        Assert.False(h.IsShown(Ui + "/FailPanel"));
    }

    [Fact]
    public void A_vehicle_on_its_roof_is_upright_at_the_last_checkpoint_within_4_s_and_the_clock_runs_on()
    {
        DriveToTheCheckpoint();
        var checkpoint = Gm.CurrentCheckPoint!.transform.position;
        var rescues = Gm.rescues;
        var clock = Gm.timeLeft;
        var flippedAt = Time.time;
        var p = Body.position;
        // Raised by 1.5 so that the roof has room above the road after the half turn.
        Place(p + new Vector3(0f, 1.5f, 0f), MathUtil.FromEuler(0f, 30f, 180f));

        Assert.True(h.Host.AdvanceUntil(() => Gm.rescues > rescues, 4), "still on its roof after 4 s");
        var took = Time.time - flippedAt;
        // The lower bound matters too: a rescue before UprightAfter would take the vehicle from a
        // player who is still rolling.
        Assert.InRange(took, GameManager.UprightAfter, 4f);
        // An up vector with Y above 0.95 means a tilt of less than about 18 degrees.
        Assert.True(Body.transform.up.Y > 0.95f, "not upright");
        Assert.True(Flat(Body.position, checkpoint) < 1f, $"put back at {Body.position}, not at the checkpoint {checkpoint}");
        Assert.False(h.IsShown(Ui + "/RespawnPanel"));
        // No failure and no pause: the level's clock counted the seconds on the roof.
        Assert.InRange(clock - Gm.timeLeft, MathF.Floor(took) - 1f, took + 1f);
        Assert.True(GameManager.gameStart);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("button")]
    public void The_reset_key_the_pad_Y_and_the_HUD_button_put_a_stuck_vehicle_back_at_the_checkpoint(string device)
    {
        DriveToTheCheckpoint();
        var checkpoint = Gm.CurrentCheckPoint!.transform.position;
        // On its side against nothing in particular, further down the road.
        Place(Body.position + new Vector3(0f, 1f, 20f), MathUtil.FromEuler(0f, 0f, 90f));
        h.Advance(0.5);
        var clock = Gm.timeLeft;

        switch (device)
        {
            case "key": h.Input.TapKey(KeyCode.Backspace); break;
            case "pad": h.Input.TapButton(GamepadButton.North); break;
            default: h.Click(Ui + "/HUD/ResetBtn"); break;
        }
        // One step is enough for the input to be read and the vehicle to be put back.
        h.Step();

        // Exactly one, so the press did it and the automatic rescue for overturned vehicles did
        // not add its own.
        Assert.Equal(1, Gm.rescues);
        Assert.True(Body.transform.up.Y > 0.95f);
        Assert.True(Flat(Body.position, checkpoint) < 1f, $"put back at {Body.position}, not at {checkpoint}");
        Assert.True(clock - Gm.timeLeft <= 1f);
        Assert.False(Gm.isFailed);
    }
}
