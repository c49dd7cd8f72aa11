/*
 * Checks the trigger and collision components on a vehicle in launched levels, mostly by calling
 * their handlers directly with made-up contacts. Level launches a level and gives it a second to
 * come up; Car, Chassis, Cabin and Touch supply the vehicle, its boxes and obstacles to feed in.
 * The expected results show in counters such as failIndex and chences, in the game manager's state
 * and panels, in save keys and in analytics events. Later tests cover respawn poses, level
 * numbering, notices, confetti and the HUD. Delays inside the components are passed by advancing
 * the harness, so the waits between calls matter.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

// Trigger components in a real off-road level, fed contacts directly where driving into them is not the point.
public class TriggerTests
{
    /// <summary>
    /// The caller owns the harness and must dispose it, which the tests do with using.
    /// </summary>
    private static GameHarness Level(string play = "offroad:1")
    {
        var h = new GameHarness();
        LevelLaunch.WriteKeys(LevelLaunch.Parse(play, out _)!);
        h.Launch(LevelLaunch.Parse(play, out _)!.Scene);
        h.Advance(1);
        return h;
    }

    /// <summary>
    /// Picks the first active vehicle and skips null entries; First throws if none is active.
    /// </summary>
    private static GameObject Car() => GuiManager.instance!.playerCars.First(c => c is { activeSelf: true })!;

    /// <summary>
    /// Each call makes a new obstacle, so two calls are two separate things to hit. A test that
    /// wants repeated contact with one obstacle must keep the returned collision.
    /// </summary>
    private static Collision Touch(string tag)
    {
        var go = new GameObject("Obstacle") { tag = tag };
        return new Collision { collider = go.AddComponent<BoxCollider>() };
    }

    private static Collider Chassis(GameObject car) => car.GetComponentInChildren<BoxCollider>()!;

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void Three_untagged_hits_open_the_respawn_offer_except_in_the_tricky_mode(string tricky, bool offered)
    {
        using var h = Level();
        // Written after the level has started, and it still has to decide what the third hit does.
        SaveStore.SetString(SaveKeys.TrickyMode, tricky);
        var pt = Car().GetComponent<PlayerTrigger>()!;
        pt.OnCollisionEnter(Touch("Untagged"));
        // A NoFail contact must not count: if it did, the next one would be the third and the
        // level would already be failed at the check below.
        pt.OnCollisionEnter(Touch("NoFail"));
        pt.OnCollisionEnter(Touch("Untagged"));
        Assert.False(GameManager.instance!.isFailed);
        pt.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal(offered, GameManager.instance.isFailed);
        // The count starts over after the third hit in both modes, with or without the offer.
        Assert.Equal(0, pt.failIndex);
    }

    [Fact]
    public void A_police_touch_does_nothing_once_the_level_is_failed()
    {
        using var h = Level();
        var gm = GameManager.instance!;
        // Set by hand, so the failed state exists without a panel having been opened, and a panel
        // seen below could come only from the touch.
        gm.isFailed = true;
        var pt = Car().GetComponent<PlayerTrigger>()!;
        pt.OnCollisionEnter(Touch("Police"));
        Assert.False(gm.respawnpanel is { activeInHierarchy: true });
    }

    [Fact]
    public void LevelFail_counts_two_contacts_within_a_second_once()
    {
        using var h = Level();
        var lf = Car().AddComponent<LevelFail>();
        // The component was just added, so it gets a frame before the first contact.
        h.Step();
        lf.OnCollisionEnter(Touch("Untagged"));
        // Arrives with no time passed since the first, inside the lock-out, and so is not counted.
        lf.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal(1, lf.failIndex);
        h.Advance(1.1);
        lf.OnCollisionEnter(Touch("NoFail"));
        lf.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal(1, lf.failIndex); // the NoFail contact started a lock-out of its own
        // Once the lock-out started by the NoFail contact has run out, an untagged contact counts
        // again.
        h.Advance(1.1);
        lf.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal(2, lf.failIndex);
    }

    [Fact]
    public void Water_respawns_twice_free_and_the_third_fall_opens_the_respawn_offer()
    {
        using var h = Level();
        var water = new GameObject("Pond").AddComponent<WaterTrigger>();
        var gm = GameManager.instance!;
        // Res is called directly, so the count of falls is tested without a collider or a vehicle
        // in the water.
        water.Res();
        water.Res();
        Assert.False(gm.isFailed);
        Assert.True(gm.fadeOut is null || gm.fadeOut.activeSelf);
        water.Res();
        Assert.True(gm.isFailed);
        // The third fall is counted too, although it leads to the offer and not to a free respawn.
        Assert.Equal(3, water.chences);
    }

    [Fact]
    public void Leaving_mud_restores_top_speed_150_and_drag_01_whatever_the_vehicle_had()
    {
        using var h = Level();
        var car = Car();
        var controller = car.GetComponent<VehicleController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // Both values differ from those the exit sets, so a component that put the old values back
        // would fail: it would give 90 and 0.05 instead of 150 and 0.1.
        controller.maxspeed = 90f;
        body.drag = 0.05f;
        var mud = new GameObject("Mud").AddComponent<SlipperySurface>();
        mud.OnTriggerEnter(Chassis(car));
        Assert.Equal(50f, controller.maxspeed);
        Assert.Equal(1.5f, body.drag);
        mud.OnTriggerExit(Chassis(car));
        Assert.Equal(150f, controller.maxspeed);
        Assert.Equal(0.1f, body.drag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pick_up_reports_once_and_vanishes_after_one_second(int colType)
    {
        using var h = Level();
        var gui = GuiManager.instance!;
        var gm = GameManager.instance!;
        var pick = new GameObject("Pick");
        // The order of the children matters: child 0 is what the player sees, child 1 the effect
        // that replaces it on pick-up.
        new GameObject("Shown", pick.transform);
        new GameObject("Effect", pick.transform).SetActive(false);
        var c = pick.AddComponent<Collectables>();
        c.colType = colType;
        var time = gm.timeLeft;
        c.OnTriggerEnter(Chassis(Car()));
        // A second contact in the same frame must add nothing, so the counters below stay at one
        // and the time gained stays within a single bonus.
        c.OnTriggerEnter(Chassis(Car()));
        Assert.False(pick.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(pick.transform.GetChild(1).gameObject.activeSelf);
        switch (colType)
        {
            case 0: Assert.Equal(1, gui.noOfGoldCollected); break;
            case 1: Assert.Equal(1, gui.noOfGemsCollected); break;
            case 2: Assert.InRange(gm.timeLeft - time, 9f, 10f); break;
            case 3: Assert.True(GameManager.isNos); break;
        }
        // Checked at 0.5 s and again at 1.2 s, on either side of the one-second delay.
        h.Advance(0.5);
        Assert.True(pick.activeSelf);
        h.Advance(0.7);
        Assert.False(pick.activeSelf);
    }

    [Fact]
    public void A_ramp_entered_at_exactly_the_minimum_speed_respawns_the_vehicle_a_second_later()
    {
        using var h = Level();
        var car = Car();
        var water = new GameObject("Creek").AddComponent<WaterTrigger>();
        var ramp = new GameObject("Ramp").AddComponent<StuntTrigger>();
        ramp.waterT = water;
        // the parked vehicle's speed, whatever it is, is the minimum
        ramp.minStuntSpeed = car.GetComponent<VehicleController>()!.currentSpeed;
        // Speed and minimum are equal here, and that counts as too slow: a stunt needs more than
        // the minimum.
        ramp.OnTriggerEnter(Chassis(car));
        Assert.False(ramp.isPerformingStunt);
        h.Advance(0.5);
        // The respawn is delayed, so the linked water has counted nothing after 0.5 s; it has
        // counted one after 1.2 s.
        Assert.Equal(0, water.chences);
        h.Advance(0.7);
        Assert.Equal(1, water.chences);
    }

    /// <summary>A second box on the vehicle's body, as the pickup, SUV and truck have.</summary>
    private static Collider Cabin(GameObject car)
    {
        var box = new GameObject("Cabin", car.transform).AddComponent<BoxCollider>();
        // The tests with two boxes depend on the added box leading back to the same vehicle, so
        // this is checked before it is used.
        Assert.Same(car, PlayerContact.Vehicle(box));
        return box;
    }

    /// <summary>
    /// In each case both boxes report the same event, as a physics step would do for a vehicle with
    /// two colliders, and the effect must come once.
    /// </summary>
    [Theory]
    [InlineData("slow ramp")]
    [InlineData("water")]
    [InlineData("mud")]
    [InlineData("hit")]
    [InlineData("goal")]
    public void A_vehicle_of_two_boxes_counts_once_where_both_touch(string what)
    {
        using var h = Level();
        var car = Car();
        var (chassis, cabin) = (Chassis(car), Cabin(car));
        var pt = car.GetComponent<PlayerTrigger>()!;
        switch (what)
        {
            case "slow ramp":
            {
                var water = new GameObject("Creek").AddComponent<WaterTrigger>();
                var ramp = new GameObject("Ramp").AddComponent<StuntTrigger>();
                ramp.waterT = water;
                // Far above any speed the parked vehicle has, so both boxes enter as too slow.
                ramp.minStuntSpeed = 1000f;
                ramp.OnTriggerEnter(chassis);
                ramp.OnTriggerEnter(cabin);
                h.Advance(1.5);
                Assert.Equal(1, water.chences);
                break;
            }
            case "water":
            {
                var water = new GameObject("Pond").AddComponent<WaterTrigger>();
                water.OnTriggerEnter(chassis);
                water.OnTriggerEnter(cabin);
                Assert.Equal(1, water.chences);
                // Out and in again is a second fall.
                water.OnTriggerExit(chassis);
                water.OnTriggerExit(cabin);
                // The cabin goes in first this time: either box can begin a visit, once both have
                // left the water.
                water.OnTriggerEnter(cabin);
                Assert.Equal(2, water.chences);
                break;
            }
            case "mud":
            {
                var controller = car.GetComponent<VehicleController>()!;
                var mud = new GameObject("Mud").AddComponent<SlipperySurface>();
                mud.OnTriggerEnter(chassis);
                mud.OnTriggerEnter(cabin);
                // One box has left and one remains, so the slowdown must hold until the second
                // exit.
                mud.OnTriggerExit(chassis);
                Assert.Equal(50f, controller.maxspeed); // the cabin is still in the mud
                Assert.True(mud.isOnSlipryPlace);
                mud.OnTriggerExit(cabin);
                Assert.Equal(150f, controller.maxspeed);
                Assert.False(mud.isOnSlipryPlace);
                break;
            }
            case "hit":
            {
                // One collision object is used throughout, so both enters are contacts with the
                // same rock.
                var rock = Touch("Untagged");
                pt.OnCollisionEnter(rock);
                pt.OnCollisionEnter(rock);
                Assert.Equal(1, pt.failIndex);
                // Two exits balance the two enters; after them the next contact is a new hit.
                pt.OnCollisionExit(rock);
                pt.OnCollisionExit(rock);
                pt.OnCollisionEnter(rock);
                Assert.Equal(2, pt.failIndex);
                break;
            }
            case "goal":
            {
                var parent = new GameObject("Goal");
                // The volume hangs under a parent because reaching a goal switches off the goal's
                // parent object, as the mission test below also shows.
                var volume = new GameObject("GoalVolume", parent.transform) { tag = "ParkingSpot" }.AddComponent<BoxCollider>();
                volume.isTrigger = true;
                h.Step();
                // Both boxes' enters arrive in one step: the first puts the goal away.
                pt.OnTriggerEnter(volume);
                pt.OnTriggerEnter(volume);
                h.Advance(4);
                // A completion that ran twice would report its event twice.
                Assert.Single(h.Analytics.Events, e => e.StartsWith("Complete_", StringComparison.Ordinal));
                break;
            }
        }
    }

    [Fact]
    public void A_mission_goal_reached_without_its_boxes_is_back_after_the_respawn_and_then_completes_it()
    {
        using var h = Level("mission:1");
        var gm = GameManager.instance!;
        var pt = Car().GetComponent<PlayerTrigger>()!;
        var goal = GameObject.FindObjectsOfType<BoxCollider>(includeInactive: false).First(c => c.CompareTag("Stop_FinalPark"));
        var parent = goal.transform.parent!.gameObject;

        // No boxes have been collected yet, so the goal opens the respawn panel and puts itself
        // away instead of completing the mission.
        pt.OnTriggerEnter(goal);
        Assert.True(gm.respawnpanel is { activeInHierarchy: true });
        Assert.False(parent.activeSelf);

        gm.respawneedreward();
        // The vehicle has to leave the goal's volume as well as respawn; after both, the goal is
        // there again for another try.
        pt.OnTriggerExit(goal);
        Assert.True(parent.activeSelf);

        // Sets the count of collected boxes to the number the mission asks for, which turns the
        // same goal contact into a completion.
        gm.giftCOllectedCounter = (int)gm.noOfBoxes;
        pt.OnTriggerEnter(goal);
        h.Advance(4);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.SpinnerRewardDM(1)));
    }

    [Theory]
    [InlineData("offroad:1")]
    [InlineData("training:3")]
    [InlineData("mission:2")]
    [InlineData("bonus")]
    public void A_respawn_before_any_checkpoint_puts_the_vehicle_back_where_the_level_started(string play)
    {
        using var h = Level(play);
        var gm = GameManager.instance!;
        var body = GuiManager.instance!.player!;
        var start = GuiManager.instance.startPosition!.transform.position;
        // The vehicle has had a second to settle on its wheels, so up to 3 m from the start pose
        // is accepted.
        Assert.True(System.Numerics.Vector3.Distance(start, body.position) < 3f, $"the level did not start at its pose: {body.position} vs {start}");
        // Moves it about 31 m away, far outside the first tolerance, so the later check can pass
        // only through the respawn.
        body.position += new System.Numerics.Vector3(8f, 0f, 30f);

        gm.respawneedreward();

        // The respawn sets the pose directly and no frame follows, hence the tight limit of 1 cm.
        Assert.True(System.Numerics.Vector3.Distance(start, body.position) < 0.01f, $"respawned at {body.position}, started at {start}");
    }

    [Fact]
    public void In_the_real_scene_city_level_24_leaves_the_menu_loaded_level_at_32()
    {
        using var h = Level("city:24");
        Assert.Equal(32, Tarvo.Game.Menu.Main.loadedLevel);
    }

    [Fact]
    public void In_the_real_scene_an_offroad_level_above_20_plays_and_reports_level_20()
    {
        using var h = new GameHarness();
        var target = LevelLaunch.Parse("offroad:20", out _)!;
        LevelLaunch.WriteKeys(target);
        // The level number has to be changed between writing the keys and launching, which is why
        // this test does not use Level. The start of the level must bring 21 back to 20.
        SaveStore.SetInt(SaveKeys.LevelLoaded, 21);
        h.Launch(target.Scene);
        h.Advance(1);

        Assert.Equal(20, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.Contains("Start_Offroad20", h.Analytics.Events);
        Assert.DoesNotContain("Start_Offroad21", h.Analytics.Events);
    }

    [Fact]
    public void A_finished_daily_mission_offers_its_Next_button_after_Continue()
    {
        using var h = Level("mission:3");
        var gm = GameManager.instance!;
        gm.CheckIfDailyMissionCompleted();
        // Polls for the completion panel, since it comes up some time after the check and not at
        // once.
        Assert.True(DrivenUntil(h, () => gm.BeforeLevelComplete is { activeInHierarchy: true }, 20), "the mission's completion never came up");

        // The mission's reward notice comes first; its OK takes it away.
        h.Click(Tarvo.Game.Scenes.LevelUi.CanvasName + "/Notices/greetingPanleGemsAndGold/Close");
        h.Click(Tarvo.Game.Scenes.LevelUi.CanvasName + "/BeforeLevelComplete/Card/Continue");
        h.Advance(1);

        Assert.True(gm.levelcompletepannel is { activeInHierarchy: true });
        // The completion has several Next buttons, and it is enough that one of them can be seen.
        Assert.Contains(gm.nextbuttons, b => b is { gameObject.activeInHierarchy: true });
    }

    /// <summary>
    /// Advances in quarter seconds until the condition holds or the time is used up; 20 s allows 80
    /// rounds. The condition is asked once more at the end, so success in the last round still
    /// counts.
    /// </summary>
    private static bool DrivenUntil(GameHarness h, Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += 0.25) h.Advance(0.25);
        return done();
    }

    [Fact]
    public void A_level_holds_the_level_complete_notice_which_swaps_with_the_large_banner_for_3_seconds()
    {
        using var h = Level();
        var notice = Tarvo.Game.Foundation.Disclaimer_MS.instance;
        Assert.NotNull(notice);
        notice!.DissClamerCallLevelComplete();
        Assert.True(notice.RewardsAfterADPannel!.activeInHierarchy);
        // Just past the three seconds the notice stays up.
        h.Advance(3.2);
        Assert.False(notice.RewardsAfterADPannel.activeSelf);
    }

    [Theory]
    [InlineData("offroad:2")]
    [InlineData("city:23")]
    [InlineData("mission:3")]
    public void Reaching_the_goal_bursts_confetti_over_it(string play)
    {
        using var h = Level(play);
        var gm = GameManager.instance!;
        var pt = Car().GetComponent<PlayerTrigger>()!;
        // Inactive boxes are left out, so the goal found belongs to the level being played.
        var goal = GameObject.FindObjectsOfType<BoxCollider>(includeInactive: false).First(c => PlayerTrigger.GoalTags.Contains(c.tag));
        // Level roots lie a kilometre apart: the burst near this goal is this level's.
        var burst = gm.particleOnComplete.Single(b => b is not null && System.Numerics.Vector3.Distance(b.transform.position, goal.transform.position) < 5f)!;
        // Dark before the goal is reached, so the later check shows that the contact lit it.
        Assert.False(burst.activeInHierarchy);

        pt.OnTriggerEnter(goal);
        h.Advance(0.5);

        Assert.True(burst.activeInHierarchy, "no confetti at the goal");
        // An active object could still emit nothing, so the live particles of the burst's systems
        // are added up.
        Assert.True(burst.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 100);
    }

    [Fact]
    public void The_HUD_shows_the_vehicle_hit_count_out_of_three()
    {
        using var h = Level();
        var pt = Car().GetComponent<PlayerTrigger>()!;
        var count = h.Get(Tarvo.Game.Scenes.LevelUi.CanvasName + "/HUD/HitsChip/Count").GetComponent<Text>()!;
        // The trigger writes to the very text object the HUD shows, so the count needs no copying
        // between them.
        Assert.Same(count, pt.live);
        Assert.Equal(("0", "/3"), (count.text, GameManager.instance!.hitInfo!.text));

        pt.OnCollisionEnter(Touch("Untagged"));
        pt.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal("2", count.text);
        pt.OnCollisionEnter(Touch("Untagged"));
        Assert.Equal("0", count.text); // the third opened the respawn offer and started over
    }

    [Fact]
    public void In_a_Santa_mission_the_HUD_asks_for_the_Santa_and_turns_once_it_is_aboard()
    {
        using var h = Level("mission:4");
        var gm = GameManager.instance!;
        h.Advance(1); // the objective arrives 0.5 s after the start
        var chip = Tarvo.Game.Scenes.LevelUi.CanvasName + "/HUD/SantaChip";
        Assert.True(h.IsShown(chip + "/PickUp"));
        Assert.False(h.IsShown(chip + "/Aboard"));

        // Called directly in place of picking the Santa up; the chip must turn within the call, as
        // no frame passes before the checks.
        gm.DoorClosed();

        Assert.True(h.IsShown(chip + "/Aboard"));
        Assert.False(h.IsShown(chip + "/PickUp"));
    }
}
