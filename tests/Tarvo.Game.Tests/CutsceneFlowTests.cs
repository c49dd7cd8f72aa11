/*
 * Plays mainly city levels with real input and checks who holds the vehicle, camera, listener and
 * HUD before, during and after a cut-scene. Play writes the save keys and launches the level,
 * PastFlight waits out the opening flight, and DriveIntoTheCutscene holds W until the volume on
 * the road triggers its scene. A scene then ends through SKIP or with its clip, and AssertDriving
 * checks that control was handed back. The static accessors read the game's live instances at each
 * use, so they are valid only after Play.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The city levels' opening flights and in-level cut-scenes in the real city scene, driven by keys, clicks and the pad.</summary>
public sealed class CutsceneFlowTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;
    private const string Skip = Ui + "/" + LevelUi.SkipPanelName + "/" + LevelUi.SkipName;

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Autopilot is turned off so that the vehicle moves only on the keys a test holds. tutoriall
    /// defaults to 1, which starts the level with the engine running; 0 leaves it for the player to
    /// start.
    /// </summary>
    private void Play(string play, int tutoriall = 1, int vehicle = 0)
    {
        SaveStore.SetInt(SaveKeys.Tutoriall, tutoriall);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, vehicle);
        DrivingOptions.autopilot = false;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.6);
    }

    /// <summary>
    /// Steps the game in slices of 0.05 s until the condition holds, and looks once more after the
    /// last slice. A moment found this way can be up to one slice late, so the time windows below
    /// allow for it.
    /// </summary>
    private bool Until(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.05)
        {
            if (condition()) return true;
            h.Advance(0.05);
        }
        return condition();
    }

    private void PastFlight() => Assert.True(Until(() => !Gui.startCutScenePlaying, 10), "the opening flight never ended");

    private static GuiManager Gui => GuiManager.instance!;
    private static GameManager Gm => GameManager.instance!;
    private static GameObject Car => Gui.playerCars.First(c => c is { activeSelf: true })!;
    private static Rigidbody Body => Gui.player!;
    private static Camera Driving => Gm.Cam!.GetComponent<Camera>()!;
    private static AudioListener Ears => Gm.Cam!.GetComponent<AudioListener>()!;
    private static GameObject Hud => Gm.uiElements[0]!;
    private static AnimationControler Controller => AnimationControler.Instance ?? throw new InvalidOperationException("no cut-scene in this level");
    private GameObject Prop(string name) => Gui.loadedLevel!.transform.Find(name)!.gameObject;

    /// <summary>Holds W until the cut-scene volume ahead has started its scene.</summary>
    private void DriveIntoTheCutscene(Func<bool> started)
    {
        // W is released once the scene has started; left down, it would drive the vehicle off as
        // soon as control returns.
        h.Input.KeysDown.Add(KeyCode.W);
        Assert.True(Until(started, 15), "the cut-scene never started");
        h.Input.KeysDown.Remove(KeyCode.W);
    }

    private void Press(string how)
    {
        // The three ways to press SKIP; the key and the pad button need frames to be handled, and
        // a string outside the cases would press nothing.
        switch (how)
        {
            case "mouse":
                h.Click(Skip);
                break;
            case "enter":
                h.Input.TapKey(KeyCode.Return);
                h.Step();
                h.Step();
                break;
            case "pad":
                h.Input.TapButton(GamepadButton.South);
                h.Step();
                h.Step();
                break;
        }
    }

    /// <summary>
    /// The state a finished cut-scene must leave: vehicle free, driving camera and its listener
    /// enabled and current, HUD up, SKIP gone and the controller idle. The checks on Camera.main
    /// and AudioListener.active matter beyond the enabled flags, since another camera could still
    /// be the one in use.
    /// </summary>
    private static void AssertDriving()
    {
        Assert.False(Body.isKinematic, "the vehicle is still held");
        Assert.True(Driving.enabled, "the driving camera is still off");
        Assert.True(Ears.enabled, "the driving camera's listener is still off");
        Assert.Same(Driving, Camera.main);
        Assert.Same(Ears, AudioListener.active);
        Assert.True(Hud.activeSelf, "the HUD is still hidden");
        Assert.False(Gui.skip_panal!.activeSelf, "SKIP is still up");
        Assert.False(Controller.isPlaying);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("enter")]
    [InlineData("pad")]
    public void A_cut_scene_holds_the_vehicle_behind_SKIP_and_the_skip_gives_back_vehicle_camera_listener_and_HUD(string how)
    {
        Play("city:24");
        PastFlight();
        var off = Prop("WorkTruck");
        var on = Prop("WorkTruckParked");
        var block = Prop("Barrier");
        // Driving in the dashboard view (C): the cut-scene closes it.
        h.Input.TapKey(KeyCode.C);
        h.Step();
        h.Step();
        Assert.True(DashboardView.instance!.isdashboardcamon, "C did not switch to the dashboard view");
        DriveIntoTheCutscene(() => h.IsShown(Skip));
        h.Advance(0.5);
        Assert.False(DashboardView.instance.isdashboardcamon, "the cut-scene left the dashboard view on");
        Assert.False(h.Find(GameplayScene.DashboardName)!.activeSelf);

        var sceneCam = Controller.Camera_Anim!.GetComponent<Camera>();
        // The hold works by making the body kinematic and switching the driving camera off in
        // favour of the scene's own.
        Assert.True(Body.isKinematic);
        Assert.False(Driving.enabled);
        Assert.False(Ears.enabled);
        Assert.Same(sceneCam, Camera.main);
        Assert.Same(Controller.Camera_Anim.GetComponent<AudioListener>(), AudioListener.active);
        Assert.False(Hud.activeSelf);
        Assert.False(block.activeSelf);
        var held = Car.transform.position;
        h.Advance(1);
        Assert.InRange(Vector3.Distance(held, Car.transform.position), 0f, 0.05f);

        Press(how);

        AssertDriving();
        Assert.True(block.activeSelf, "the road block did not come");
        Assert.False(off.activeSelf);
        Assert.True(on.activeSelf);
        // The clip was stopped with its camera: its end does not come later.
        Gm.uiElements[0]!.SetActive(false);
        // Hiding the HUD by hand sets a trap: a late clip end would bring it back. The scene had
        // run about 1.5 s before the skip, so 4 more seconds go past the end of a clip of about 4
        // s.
        h.Advance(4);
        Assert.False(Hud.activeSelf);
        Hud.SetActive(true);

        // And the level drives on.
        var from = Car.transform.position;
        h.Input.KeysDown.Add(KeyCode.W);
        h.Advance(2);
        h.Input.KeysDown.Remove(KeyCode.W);
        Assert.True(Vector3.Distance(from, Car.transform.position) > 3f, "the vehicle did not drive on after the skip");
    }

    [Fact]
    public void Left_alone_the_cut_scene_ends_with_its_clip_and_shows_the_road_block_without_the_skip_swap()
    {
        Play("city:24");
        PastFlight();
        DriveIntoTheCutscene(() => h.IsShown(Skip));
        var started = Time.time;
        // Switched on by hand so that the end of the clip has something to switch off.
        Gm.fadeIn!.SetActive(true);

        Assert.True(Until(() => !h.IsShown(Skip), 6), "the cut-scene never ended");

        Assert.InRange(Time.time - started, 3.8f, 4.2f);
        AssertDriving();
        Assert.False(Gm.fadeIn.activeSelf);
        Assert.True(Prop("Barrier").activeSelf);
        // Only a skip swaps the trucks; a clip that runs out leaves the working one standing.
        Assert.True(Prop("WorkTruck").activeSelf);
        Assert.False(Prop("WorkTruckParked").activeSelf);
    }

    [Fact]
    public void With_its_second_object_missing_a_skip_leaves_the_first_up_and_still_fires_OnSkip()
    {
        Play("city:27");
        PastFlight();
        // Level 27 has no object to switch on, so the skip has no replacement for the scaffold and
        // must leave it up.
        Assert.Null(Controller.CutSceneObjOn);
        var skips = 0;
        Controller.OnSkip.AddListener(() => skips++);
        DriveIntoTheCutscene(() => h.IsShown(Skip));

        h.Click(Skip);

        AssertDriving();
        Assert.True(Prop("Scaffold").activeSelf);
        Assert.True(Prop("Barrier").activeSelf);
        Assert.Equal(1, skips);
    }

    [Fact]
    public void A_short_cut_scene_fires_its_enter_event_at_half_a_second_and_ends_by_itself()
    {
        Play("city:29");
        PastFlight();
        var ctl = Controller;
        var enteredAt = -1f;
        ctl.EnterEvent.AddListener(() => enteredAt = Time.time);
        h.Input.KeysDown.Add(KeyCode.W);
        // Frame by frame, to see when it starts.
        for (var i = 0; i < 15 * 60 && !ctl.Camera_Anim!.activeSelf; i++) h.Step();
        Assert.True(ctl.Camera_Anim!.activeSelf, "the cut-scene never started");
        h.Input.KeysDown.Remove(KeyCode.W);
        // Stepping single frames makes this start exact to a frame, which the narrow windows
        // around 0.5 s and 4 s rely on.
        var started = Time.time;

        // The vehicle waits with the controls away; no SKIP for this kind.
        Assert.True(Body.isKinematic);
        Assert.False(Gm.controlspanel!.activeSelf);
        Assert.False(Driving.enabled);
        Assert.False(h.IsShown(Skip));
        Assert.True(Until(() => enteredAt >= 0f, 1));
        Assert.InRange(enteredAt - started, 0.43f, 0.57f);

        Assert.True(Until(() => !ctl.Camera_Anim!.activeSelf, 5), "the cut-scene never ended");
        Assert.InRange(Time.time - started, 3.9f, 4.1f);
        Assert.True(Driving.enabled);
        Assert.True(Gm.controlspanel.activeSelf);
        // The clip's end hands the vehicle back through the volume's second event.
        Assert.False(Body.isKinematic);
        Assert.False(ctl.isPlaying);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(27)]
    [InlineData(29)]
    public void The_level_s_own_traffic_and_people_pass_its_cut_scene_volume_without_starting_it(int level)
    {
        // Anything entering the volume would start it: it lies in the player's lane, clear of the others.
        Play("city:" + level);
        PastFlight();
        var ctl = Controller;
        var started = false;
        // Listens on the volume's own event, so a start that has already ended again within the 45
        // seconds is still caught.
        ctl.GetComponentInChildren<CutsceneMange>()!.OntriggerEvent[0].DelayOptions.AddListener(() => started = true);
        h.Advance(45);
        Assert.False(started, "something other than the player started the cut-scene");
        Assert.False(ctl.isPlaying);
    }

    [Fact]
    public void SKIP_with_no_cut_scene_controller_does_nothing()
    {
        Play("offroad:1");
        Assert.Null(AnimationControler.Instance);
        // A SKIP left up with nothing behind it.
        Gui.skip_panal!.SetActive(true);
        // Drops the log lines of the launch, so the check below sees only what the presses wrote.
        Debug.ClearMemory();

        h.Click(Skip);
        h.Input.TapKey(KeyCode.Return);
        h.Advance(0.5);

        Assert.DoesNotContain(Debug.Lines, l => l.Contains("Skip") || l.Contains("Exception"));
        Assert.False(Body.isKinematic);
        Assert.True(Driving.enabled);
        Assert.True(Hud.activeSelf);
        Assert.True(Gui.skip_panal.activeSelf);
    }

    [Theory]
    // level, "Tutoriall", the level teaches (its engine hint shows)
    [InlineData(21, 0, true)]
    [InlineData(26, 0, false)]
    [InlineData(30, 1, false)]
    public void The_opening_flight_lasts_its_clip_lands_on_the_driving_view_and_leads_to_the_engine_lesson(int level, int tutoriall, bool teaches)
    {
        Play("city:" + level, tutoriall);
        // City flights are stored from level 21 on, so level 21 uses entry 0 and level 30 uses
        // entry 9 of the ten.
        var flight = Gm.startCutScene[level - 21]!;
        var flightCam = flight.GetComponentInChildren<Camera>()!;
        Assert.Equal(10, Gm.startCutScene.Length);
        Assert.True(flight.activeSelf, "the flight did not start");
        Assert.Equal(6f, AnimationControler.ClipSeconds(flight));
        Assert.Same(flightCam, Camera.main);
        Assert.False(Gm.controlspanel!.activeSelf);

        // High over the city half way.
        h.Advance(2.5);
        var ground = Gui.loadedLevel!.GetComponent<LevelInfo>()!.GroundAt(flightCam.transform.position.X, flightCam.transform.position.Z);
        Assert.True(flightCam.transform.position.Y - ground > 15f, $"the flight is {flightCam.transform.position.Y - ground:F1} m up half way");

        Assert.True(Until(() => !flight.activeSelf, 5), "the flight never ended");
        // Counted from the game clock's start: the 6 s clip plus 0.45 to 0.6 s for the time before
        // the flight begins and the polling slice.
        Assert.InRange(Time.time, 6.45f, 6.6f);
        var landed = flightCam.transform.position;
        h.Step();
        Assert.Same(Driving, Camera.main);
        // The flight's last position must nearly match the driving camera's, or the cut between
        // them would jump.
        Assert.InRange(Vector3.Distance(landed, Driving.transform.position), 0f, 0.5f);

        var controller = Car.GetComponent<VehicleController>()!;
        // With tutoriall 0 the engine is off, its start button shows and the controls wait; with 1
        // it is the reverse. The hint is separate: level 26 shows the button without it.
        Assert.Equal(tutoriall == 0, Gm.startenginebtn!.activeSelf);
        Assert.Equal(tutoriall != 0, Gm.controlspanel.activeSelf);
        Assert.Equal(tutoriall != 0, controller.engineRunning);
        Assert.Equal(teaches, h.IsShown(Ui + "/" + LevelUi.HintsName + "/TutEngine"));
        if (tutoriall != 0) return;

        // The lesson: E starts the engine and the controls come.
        h.Input.TapKey(KeyCode.E);
        Assert.True(Until(() => Gm.controlspanel.activeSelf, 3), "the controls never came after the engine start");
        // Starting counts as well as running, because the controls may come while the engine is
        // still cranking.
        Assert.True(controller.engineRunning || controller.engineStarting);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_vehicle_of_several_boxes_fires_a_cut_scene_volume_once_per_entry(int vehicle)
    {
        Play("city:21", vehicle: vehicle);
        PastFlight();
        // With a single box the count of one below would prove nothing.
        Assert.True(Car.GetComponentsInChildren<BoxCollider>().Length >= 2, "the vehicle has one box");
        var start = Car.transform.position;
        var volume = new GameObject("CountingVolume", Gui.loadedLevel!.transform);
        // The test's own volume lies across the road 15 units ahead, 12 wide and 2 deep, turned to
        // the vehicle's heading. Driving 25 units takes the vehicle's origin 9 units past its far
        // face at 16, so the boxes have had their chance to enter.
        volume.transform.position = start + Car.transform.forward * 15f + new Vector3(0f, 1.5f, 0f);
        volume.transform.rotation = Car.transform.rotation;
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(12f, 4f, 2f);
        box.isTrigger = true;
        var mange = volume.AddComponent<CutsceneMange>();
        var fired = 0;
        var entry = new CutsceneMange.Entry();
        entry.DelayOptions.AddListener(() => fired++);
        mange.OntriggerEvent.Add(entry);

        h.Input.KeysDown.Add(KeyCode.W);
        Assert.True(Until(() => Vector3.Distance(start, Car.transform.position) > 25f, 15), "the vehicle never passed the volume");
        h.Input.KeysDown.Remove(KeyCode.W);

        Assert.Equal(1, fired);
    }
}
