/*
 * Runs the scenery of the levels in a headless game: wandering people, timed sounds, the barrier,
 * the turntable, the attendant's pose and the look of city buildings. Some tests load a whole
 * level through Play and let the autopilot drive until something happens, waiting with
 * AdvanceUntil and a time limit in seconds. The others build a few objects by hand in an empty
 * harness, set their fields and step time forward. Level objects are looked up through GuiManager
 * and GameManager, so those lookups work only after a launch.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>People, sounds, barriers and the turntable, in the shipped levels where they stand.</summary>
public class CityLifeTests
{
    /// <summary>
    /// Starts the named level with the chosen vehicle and hands the running harness to the caller,
    /// who must dispose it. The save keys are written before the launch because the scene reads its
    /// level and vehicle from them. An unparsable name throws with the parser's own explanation.
    /// </summary>
    private static GameHarness Play(string play, int vehicle = 0)
    {
        var h = new GameHarness();
        DrivingOptions.autopilot = true;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, vehicle);
        h.Launch(target.Scene);
        return h;
    }

    /// <summary>The truck: a cab and a cargo box on top of the chassis's box.</summary>
    private const int Truck = 3;

    private static GameObject Level() => GuiManager.instance!.loadedLevel!;

    /// <summary>
    /// The vehicles sit together in playerCars, and the one in play is the active entry. The
    /// pattern also skips null entries.
    /// </summary>
    private static GameObject Car() => GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!;

    // Speed 2 with both points 10 m away arrives in under 5 s and must choose again; at 0.5 m/s
    // it covers 3 m in 6 s and keeps its first choice.
    [Theory]
    [InlineData(2f, 2, 12)]
    [InlineData(0.5f, 1, 1)]
    public void A_wanderer_chooses_a_new_point_when_it_arrives_and_only_then(float speed, int least, int most)
    {
        using var h = new GameHarness();
        var ground = new GameObject("Ground") { tag = "NoFail" };
        // The box is 2 m high with its centre at -1, so its upper face lies at height 0, just
        // under the wanderer's feet at 0.05.
        ground.transform.position = new Vector3(0f, -1f, 0f);
        ground.transform.localScale = new Vector3(200f, 2f, 200f);
        ground.AddComponent<BoxCollider>();
        var go = new GameObject("Wanderer");
        go.transform.position = new Vector3(0f, 0.05f, 0f);
        go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var w = go.AddComponent<SkinnedMeshMovements>();
        w.waypoints.AddRange([new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f)]);
        w.speed = speed;
        // A fixed seed makes the sequence of chosen points the same in each run, so the ranges do
        // not fail by chance.
        w.seed = 7;

        h.Advance(6);
        Assert.InRange(w.choices, least, most);
        if (least > 1)
        {
            // It left the first point behind and heads for a point it has not reached yet.
            var p = go.transform.position;
            var target = w.waypoints[w.index];
            // A walker within the arrive distance is accepted only if it has almost stopped. One
            // still moving there would be passing its point without choosing again.
            Assert.True(new Vector2(target.X - p.X, target.Z - p.Z).Length() >= SkinnedMeshMovements.ArriveDistance || w.rigidBody!.velocity.Length() < 0.1f);
        }
    }

    [Theory]
    [InlineData(true, false, 1f, 0f, 1)]   // plays at start, then is gone
    [InlineData(false, false, 1f, 0f, 1)]  // once after its wait
    [InlineData(false, true, 1f, 2f, 5)]   // at 1, 3, 5, 7 and 9 s
    [InlineData(false, false, 20f, 0f, 0)] // its wait is longer than the run
    public void An_ambient_sound_plays_on_its_timer(bool playOnAwake, bool loopCheck, float waitTime, float loopWaitTime, int plays)
    {
        using var h = new GameHarness();
        var audio = new RecordingAudio();
        // The backends are replaced before the sound object exists, so that a sound played at
        // start is recorded too. The harness's own input is kept.
        h.Host.Runtime.Backends = new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = h.Input };
        var go = new GameObject("Ambience");
        go.AddComponent<AudioSource>();
        var s = go.AddComponent<SoundPlayTime>();
        s.sound01 = CitySounds.ByName("bell");
        s.playOnAwake = playOnAwake;
        s.loopCheck = loopCheck;
        s.waitTime = waitTime;
        s.loopWaitTime = loopWaitTime;
        h.Advance(10);
        // The clip fetched as "bell" is recorded under its own name, "BikeBell". The looping row
        // waits 1 s and then 2 s between plays, giving 5 plays in 10 s.
        Assert.Equal(plays, audio.Played.Count(n => n == "BikeBell"));
        // A sound that does not repeat is done with its timer once it has played.
        Assert.Equal(loopCheck || plays == 0, go.GetComponent<SoundPlayTime>() is not null);
    }

    [Fact]
    public void The_barrier_rises_once_for_the_vehicle_of_several_boxes_that_drives_through_it()
    {
        using var h = Play("city:21", vehicle: Truck);
        var car = Car();
        // With one box the test would prove little: several boxes can each enter the trigger
        // volume, and the count of 1 below shows that they are taken as one vehicle.
        Assert.True(car.GetComponentsInChildren<Collider>().Count(c => !c.isTrigger) > 1, "the vehicle is built of several boxes");
        var starter = Level().GetComponentInChildren<ActiveAnim>()!;
        var arm = starter.animtoplay!;
        Assert.Equal(0f, arm.transform.localEulerAngles.Z, 1f);
        Assert.True(h.Host.AdvanceUntil(() => starter.entries > 0, 60), "the vehicle reaches the barrier's volume");
        // Drives on to the end of the level before counting, so that boxes entering late would
        // still be noticed.
        h.Host.AdvanceUntil(LevelLaunch.LevelOver, 60);
        Assert.True(LevelLaunch.LevelOver());
        Assert.Equal(1, starter.entries);
        Assert.Equal(80f, arm.transform.localEulerAngles.Z, 1f);
        Assert.Equal(LevelBuilder.BarrierParameter, arm.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void Driving_into_a_pedestrian_opens_the_respawn_offer_at_once()
    {
        using var h = Play("city:21");
        h.Advance(1);
        var person = Level().GetComponentsInChildren<CharacterMove>()[0].gameObject;
        Assert.Equal(LevelBuilder.PersonTag, person.tag);
        // Put a walker on the vehicle's line a little ahead and let the autopilot drive on.
        var car = Car();
        var ahead = car.transform.position + car.transform.forward * 25f;
        // Switched off so that the walker stays where it is put and does not step out of the
        // vehicle's path.
        person.GetComponent<CharacterMove>()!.enabled = false;
        // Only x and z come from the vehicle; the person keeps its own height and so stays on the
        // ground.
        person.transform.position = new Vector3(ahead.X, person.transform.position.Y, ahead.Z);
        var gm = GameManager.instance!;
        Assert.True(h.Host.AdvanceUntil(() => gm.respawnpanel is { activeSelf: true }, 20), "the hit opens the respawn offer");
        Assert.False(LevelLaunch.LevelOver());
    }

    [Fact]
    public void The_turntable_takes_the_vehicle_turns_it_and_gives_it_back()
    {
        using var h = Play("tricky:1");
        var table = Level().GetComponentInChildren<ActivateAnimationForRotation>()!;
        var car = Car();
        var body = car.GetComponent<Rigidbody>()!;
        var actionCam = car.GetComponent<PlayerTrigger>()!.actionCam!;
        // The table's player field is filled when it takes the vehicle, which makes it the signal
        // that the capture has happened.
        Assert.True(h.Host.AdvanceUntil(() => table.player is not null, 30), "the vehicle drives onto the turntable");

        // Taken: on the table, frozen, filmed by its own action camera.
        Assert.Same(table.transform, car.transform.parent);
        Assert.True(body.isKinematic);
        Assert.True(actionCam.activeSelf);
        Assert.False(table.drivingCam!.activeSelf);
        Assert.False(table.GetComponent<Collider>()!.enabled);
        var p = car.transform.position;
        Assert.Equal(table.transform.position.X, p.X, 0.01f);
        Assert.Equal(table.transform.position.Z, p.Z, 0.01f);
        h.Advance(0.4);
        // Together with the next wait this brackets the pause before turning: not yet after 0.4 s,
        // but begun within 0.2 s more.
        Assert.False(table.startRot);

        // Turning: the table and the vehicle on it go round together.
        Assert.True(h.Host.AdvanceUntil(() => table.startRot, 0.2));
        h.Advance(1);
        var yaw = table.transform.localEulerAngles.Y;
        // After one second the yaw has to be near a quarter turn. The wide range allows for the
        // speed and for the step at which turning was noticed.
        Assert.InRange(yaw, 45f, 135f);
        Assert.Equal(yaw, car.transform.eulerAngles.Y, 1f);

        // Released after 340 degrees: back to the driver, who drives on to the goal.
        Assert.True(h.Host.AdvanceUntil(() => !table.startRot, 10));
        // The angle is read from EndYaw up to 360, so the table has to stop before it wraps round
        // to 0.
        Assert.InRange(table.transform.localEulerAngles.Y, ActivateAnimationForRotation.EndYaw, 360f);
        Assert.False(body.isKinematic);
        Assert.False(actionCam.activeSelf);
        Assert.True(table.drivingCam.activeSelf);
        Assert.True(h.Host.AdvanceUntil(LevelLaunch.LevelOver, 120), "the level is still won after the turn");
        // The table keeps its reference to the vehicle after release, so a filled player field
        // does not mean that the vehicle is still held.
        Assert.Same(table.player, body);
    }

    [Fact]
    public void A_turntable_that_does_not_take_the_vehicle_lets_it_drive_over()
    {
        using var h = Play("tricky:1");
        var table = Level().GetComponentInChildren<ActivateAnimationForRotation>()!;
        // Cleared right after loading, before the vehicle can reach the table.
        table.freeCar = false;
        var car = Car();
        var body = car.GetComponent<Rigidbody>()!;
        var kinematicSeen = false;
        var over = h.Host.AdvanceUntil(() =>
        {
            // Sampled each time the condition is evaluated, because a freeze that was undone
            // before the goal would not show at the end.
            kinematicSeen |= body.isKinematic;
            return LevelLaunch.LevelOver();
        }, 120);
        Assert.True(over);
        Assert.Null(table.player);
        Assert.False(kinematicSeen);
        Assert.NotSame(table.transform, car.transform.parent);
        Assert.Equal(0f, table.transform.localEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The pose changes only in the row where the control is active and has its targets. With
    /// either one missing, the head looks ahead and the arm hangs.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_attendant_looks_at_the_vehicle_and_reaches_to_its_goal_while_active(bool ikActive, bool targets, bool turned)
    {
        using var h = new GameHarness();
        var person = PersonModel.Build("Attendant", new GameObject("Level").transform, 3);
        var ik = person.AddComponent<IKControl>();
        ik.ikActive = ikActive;
        var vehicle = new GameObject("Vehicle");
        vehicle.transform.position = new Vector3(6f, 1.6f, 0f); // to the attendant's right
        var goal = new GameObject("Goal");
        goal.transform.position = new Vector3(0.28f, 1.47f, 1f); // straight ahead of the right shoulder
        if (targets)
        {
            ik.lookObj = vehicle.transform;
            ik.rightHandObj = goal.transform;
        }
        h.Advance(0.1);
        var head = person.transform.Find(PersonModel.HeadName)!;
        var arm = person.transform.Find(PersonModel.RightArmName)!;
        var gaze = head.forward;
        // The arm model hangs along its local -Y, so turning that axis by the arm's rotation gives
        // the direction in which the hand points.
        var reach = Vector3.Transform(-Vector3.UnitY, arm.rotation);
        if (turned)
        {
            Assert.True(gaze.X > 0.95f, $"looks at the vehicle: {gaze}");
            Assert.True(reach.Z > 0.95f, $"the right arm reaches ahead: {reach}");
        }
        else
        {
            Assert.True(gaze.Z > 0.99f, $"looks ahead: {gaze}");
            Assert.True(reach.Y < -0.99f, $"the arm hangs: {reach}");
        }
    }

    [Fact]
    public void The_Movement_event_steps_every_walker_toward_its_current_target()
    {
        using var h = new GameHarness();
        var walkers = Enumerable.Range(0, 2).Select(i =>
        {
            var w = new GameObject("Walker" + i).AddComponent<CharacterMove>();
            w.enabled = false; // only the event moves them
            w.movePoints.Add(new Vector3(0f, 0f, 50f));
            // The targets are 10 m and 20 m away, farther than 30 steps can take a walker. At a
            // frame of 1/60 s they cover 30 × 2 / 60 = 1 m, so neither arrives and both have moved
            // equally far.
            w.currentTarget = new Vector3(10f * (i + 1), 0f, 0f);
            w.speed = 2f;
            return w;
        }).ToList();
        h.Step();
        var e = new SceneEvent();
        LevelEvents.Wire(e, LevelEvents.Movement);
        for (var i = 0; i < 30; i++)
        {
            e.Invoke();
            h.Step();
        }
        foreach (var w in walkers)
        {
            // 30 steps of speed × frame time along x, facing the target point ahead (+Z).
            Assert.Equal(30 * 2f * h.Host.FrameSeconds, w.transform.position.X, 0.01f);
            Assert.True(w.transform.forward.Z > 0.99f);
        }
    }

    [Theory]
    [InlineData("city27.json", false)]
    [InlineData("city28.json", true)]
    public void City_buildings_wear_the_facade_of_the_time_of_day_and_the_ground_is_the_same_each_time(string file, bool night)
    {
        using var h = new GameHarness();
        // Builds the level from its file, checks facade and terrain, and returns the ground
        // material that was chosen. It is called twice to compare the choices.
        Material Ground()
        {
            var level = LevelBuilder.Build(LevelLoader.LoadShipped(file), Vector3.Zero, new LevelBuilder.SceneLinks());
            level.SetActive(true);
            h.Step();
            var dress = level.GetComponent<LvlScript>()!;
            Assert.Equal(night, dress.isNight);
            Assert.Same(night ? Facades.Night : Facades.Day, dress.buildingMat!.mainTexture);
            var houses = level.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("House", StringComparison.Ordinal)).ToList();
            // Needed because the check on all houses below would also pass on an empty list.
            Assert.NotEmpty(houses);
            Assert.All(houses, r => Assert.Same(dress.buildingMat, r.material));
            var tiles = level.transform.Find("Terrain")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.material).Distinct().ToList();
            // All terrain tiles must share one material object, which then has to be among the
            // level's candidates.
            var chosen = Assert.Single(tiles);
            Assert.Contains(chosen, dress.groundMats);
            var index = dress.groundMats.IndexOf(chosen);
            // Destroyed and stepped once, so that the first level is gone before the second is
            // built.
            GameObject.Destroy(level);
            h.Step();
            return dress.groundMats[index];
        }
        var first = Ground();
        var second = Ground();
        // Compared by colour, so the two builds need not share the same material objects.
        Assert.Equal(first.color, second.color);
    }
}
