/*
 * Runs one scenario over movers of different kinds. Build creates the named mover and returns a
 * reader that gives its changing quantity as a Vector3, so a single distance check serves
 * positions, angles, scales and timers alike. The test takes readings before, during and after the
 * static flag Ads_Manager.stopAllProcess is set. A new mover needs both a name in Movers and a
 * case in Build.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// What stands still while the ad manager's global hold is set (a full-screen ad, the pause
/// panel, the end-of-level panels), and goes on once it is cleared. Each row builds one mover
/// and reads what it changes: a position, an angle, a timer.
/// </summary>
public class MoverHoldTests
{
    // The path traffic is not here: it holds for the pause and the game clock only (TrafficTests).
    public static TheoryData<string> Movers => new() { "walker", "wanderer", "circler", "Move", "sound timer", "tyre spinner", "waypoint mover", "orbit camera", "pop-in" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_mover_stands_still_while_stopAllProcess_is_set_and_goes_on_once_it_is_cleared(string mover)
    {
        using var h = new GameHarness();
        // The ground is laid before the mover is built, so a mover with a rigid body has something
        // to stand on from its first step.
        Ground();
        var read = Build(mover);
        h.Advance(1);
        var moving = read();
        // The two readings are taken at 1.0 s and 1.5 s. A mover that does not change between them
        // fails here, since standing still under the hold would then prove nothing.
        h.Advance(0.5);
        Assert.True(Vector3.Distance(moving, read()) > 0.05f, $"{mover} moves before the hold");

        Ads_Manager.stopAllProcess = true;
        h.Step(); // a body glides on for the step that is already under way
        var held = read();
        h.Advance(2);
        // The small tolerance allows for rounding and settling, and is a fifth of the distance
        // that counts as movement.
        Assert.True(Vector3.Distance(held, read()) < 0.01f, $"{mover} went on under the hold: {held} -> {read()}");

        Ads_Manager.stopAllProcess = false;
        h.Advance(1);
        // Movement is measured from the held reading, so the mover has to go on by itself once the
        // flag is cleared, with nothing rebuilt or restarted.
        Assert.True(Vector3.Distance(held, read()) > 0.05f, $"{mover} stays still after the hold");
    }

    private static void Ground()
    {
        var ground = new GameObject("Ground") { tag = "NoFail" };
        // With a unit box, a centre at -1 and a height of 2 put the surface at y = 0, the level
        // the wanderer is placed just above.
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.transform.localScale = new Vector3(400f, 2f, 400f);
        ground.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The returned function reads the live object at each call, so the test can sample the same
    /// mover again and again. What it returns must change by more than 0.05 in half a second of
    /// normal running.
    /// </summary>
    private static Func<Vector3> Build(string mover)
    {
        switch (mover)
        {
            case "walker":
            {
                var go = new GameObject("Walker");
                var w = go.AddComponent<CharacterMove>();
                // The point is far enough away that at speed 1.2 the walker cannot arrive within
                // the roughly 4.5 s of the test and stop for that reason.
                w.movePoints.Add(new Vector3(0f, 0f, 50f));
                w.speed = 1.2f;
                return () => go.transform.position;
            }
            case "wanderer":
            {
                var go = new GameObject("Wanderer");
                go.transform.position = new Vector3(0f, 0.05f, 0f);
                go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
                // Frozen rotation keeps the capsule from tipping over, which would shift the body
                // without any walking.
                go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
                var w = go.AddComponent<SkinnedMeshMovements>();
                w.waypoints.AddRange([new Vector3(40f, 0f, 0f), new Vector3(-40f, 0f, 0f)]);
                w.speed = 1.5f;
                // Height is dropped so that falling the last 0.05 onto the ground does not count
                // as movement.
                return () => Flat(go.transform.position);
            }
            case "circler":
            {
                var pivot = new GameObject("Vehicle");
                var bird = new GameObject("Bird");
                // The bird starts 10 units to the side of the pivot, because on the axis of its
                // circle its position would not change.
                bird.transform.position = new Vector3(10f, 12f, 0f);
                bird.AddComponent<RG_RotateAround>().player = pivot.transform;
                return () => bird.transform.position;
            }
            case "Move":
            {
                var go = new GameObject("Blimp");
                var m = go.AddComponent<Move>();
                m.points.AddRange([new Vector3(0f, 30f, 40f), new Vector3(40f, 30f, 0f)]);
                m.orients.AddRange([new Vector3(0f, 90f, 0f), new Vector3(0f, 180f, 0f)]);
                return () => go.transform.position;
            }
            case "sound timer":
            {
                var go = new GameObject("Pigeons");
                go.AddComponent<AudioSource>();
                var s = go.AddComponent<SoundPlayTime>();
                s.sound01 = CitySounds.ByName("pigeons");
                s.loopCheck = true;
                s.waitTime = 0.2f;
                s.loopWaitTime = 0.4f;
                // The play count travels beside the timer, so a timer that has come back to an
                // earlier value can still read as different.
                return () => new Vector3(s.timer, s.plays, 0f);
            }
            case "tyre spinner":
            {
                var wheel = new GameObject("Wheel").AddComponent<RotateBehaviour>();
                wheel.RotationAmount = new Vector3(100f, 0f, 0f);
                // Quaternion parts are at most 1, so they are scaled up to suit the distance
                // limits: one degree about X gives sin(0.5°) = 0.0087, and ten times that is
                // 0.087, above 0.05.
                return () => { var q = wheel.transform.rotation; return new Vector3(q.X, q.Y, q.Z) * 10f; };
            }
            case "waypoint mover":
            {
                var chain = new GameObject("Chain").AddComponent<WaypointsHolder>();
                var far = new GameObject("Waypoint0", chain.transform) { tag = Waypoint.Tag };
                // At 100 units the waypoint leaves the truck a long way to go, so that arriving is
                // not mistaken for holding.
                far.transform.position = new Vector3(0f, 0f, 100f);
                chain.waypoints.Add(far.AddComponent<Waypoint>());
                var truck = new GameObject("Truck").AddComponent<WaypointMover>();
                truck.waypointsHolder = chain;
                return () => truck.transform.position;
            }
            case "orbit camera":
            {
                // The garage's free look, turned by a steer action held throughout.
                var cam = new GameObject("Camera");
                cam.transform.position = new Vector3(0f, 2f, -8f);
                var target = new GameObject("Target");
                var orbit = new GameObject("Rotator").AddComponent<CameraRotator>();
                orbit.mainCamera = cam.AddComponent<Camera>();
                orbit.target = target.transform;
                PlayerActions.Virtual.Hold(PlayerAction.SteerRight);
                // The camera is what gets read, not the object carrying CameraRotator, since the
                // turn shows in the camera's position.
                return () => cam.transform.position;
            }
            case "pop-in":
            {
                var badge = new GameObject("Badge");
                // Its first growth starts at 1.2 s: under way when the hold comes.
                badge.AddComponent<SliderAnimations>().afterTime = 1.2f;
                // The hold comes at 1.5 s, 0.3 s into the growth, and the first reading at 1.0 s
                // is still before it, so the scale differs between the first two readings.
                return () => badge.transform.localScale;
            }
            // A name without a case fails its row instead of passing with nothing built.
            default: throw new ArgumentException(mover);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
