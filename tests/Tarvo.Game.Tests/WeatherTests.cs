/*
 * Checks level weather by running engine frames in a headless harness and reading back the
 * results: sky material, ambient light, sun, fog, camera range, head lights and mission values.
 * WeatherStage builds a small synthetic level, leaves it switched off, and starts it on request,
 * so a test can adjust the component or the device flag in between. WeatherSceneTests instead
 * launches gameplay scenes through the save keys and inspects the ChangeSkybox instance that
 * results. WeatherSkyPickerTests covers the sky buttons alone. Save keys, RenderSettings and the
 * manager instances are shared static state, so each test needs its own harness, set up before
 * anything is launched.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// One level root with its environment component, set up as the level builder does it, in a
/// scene with a sun, a driving camera, one vehicle and the two managers (held inactive so that
/// only the weather runs). The root is switched on as the level start would.
/// </summary>
internal sealed class WeatherStage : IDisposable
{
    public const int SceneIndex = 41;
    /// <summary>
    /// Also fed to RainyNight as the look's sunIntensity, so an undimmed sun reads 1.1 and a dimmed
    /// one can be told apart from it.
    /// </summary>
    public const float SceneSun = 1.1f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists by the time the
    /// save keys are written and the scene is registered.
    /// </summary>
    public readonly GameHarness h = new();
    /// <summary>
    /// This and the fields below are filled by the scene callback, so they hold real objects only
    /// once Launch has run inside the constructor.
    /// </summary>
    public GameObject root = null!;
    public ChangeSkybox sky = null!;
    public Light sun = null!;
    public Camera cam = null!;
    public GameObject headLights = null!;
    public GameManager gm = null!;

    /// <summary>
    /// The mode text goes into the level file, while modeKey picks the save flag that is set; the
    /// two are independent, and a test may make them disagree. A null modeKey leaves all four flags
    /// at "0".
    /// </summary>
    public WeatherStage(LookSpec look, string mode = "offroad", string? modeKey = SaveKeys.OffroadMode, Action<ChangeSkybox>? tweak = null)
    {
        // All four flags are written, not just the chosen one, so exactly one mode can be on. With
        // TrickyMode the values become 0, 1, 0, 0 in list order.
        foreach (var flag in new[] { SaveKeys.OffroadMode, SaveKeys.TrickyMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel })
            SaveStore.SetString(flag, flag == modeKey ? "1" : "0");
        SceneManager.Register(SceneIndex, "WeatherStage", _ =>
        {
            sun = new GameObject("Sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.intensity = SceneSun;
            RenderSettings.sun = sun;
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = camGo.AddComponent<Camera>();
            cam.farClipPlane = 400f;

            var managers = new GameObject("Managers");
            managers.SetActive(false);
            gm = managers.AddComponent<GameManager>();
            var gui = managers.AddComponent<GuiManager>();
            // Assigned directly, so code that goes through the static instances finds these
            // managers even though their object is inactive.
            GameManager.instance = gm;
            GuiManager.instance = gui;
            var car = new GameObject("Car");
            // A kinematic body is not moved by gravity or contacts, so the car stays put with no
            // ground under it.
            car.AddComponent<Rigidbody>().isKinematic = true;
            headLights = new GameObject("HeadLights", car.transform);
            // Starts dark, so a lit head light later on can only come from the level's own start.
            headLights.SetActive(false);
            car.AddComponent<PlayerTrigger>().headLights = headLights;
            gui.player = car.GetComponent<Rigidbody>();

            var file = new LevelFile { name = "Stage", mode = mode, look = look, terrain = new TerrainSpec { size = [100f, 100f] } };
            root = new GameObject("Stage");
            root.AddComponent<LevelLook>().look = look;
            sky = LevelWeather.Attach(root, file, sun.gameObject, camGo);
            // Runs after Attach, so it overrides what the level file set, and before the level is
            // started, so the start sees the changed values.
            tweak?.Invoke(sky);
            // Kept off until Start, so the delays that tests measure begin there and not during
            // the scene launch.
            root.SetActive(false);
        });
        h.Launch(SceneIndex);
    }

    /// <summary>Switches the level on and lets its first frame run.</summary>
    public WeatherStage Start()
    {
        root.SetActive(true);
        // This frame counts toward the delays: a test that then advances 0.4 s is about 0.417 s
        // into the level at 60 frames a second.
        h.Step();
        return this;
    }

    /// <summary>
    /// Indexes used by these tests are 0 for rain, 1 for leaves, 3 for fog and 4 for storm. It
    /// reads the object's own switch and ignores whether a parent is off; an emptied entry throws.
    /// </summary>
    public bool On(int asset) => sky.WeatherAssets[asset]!.activeSelf;

    public void Dispose() => h.Dispose();
}

public sealed class WeatherTests
{
    /// <summary>
    /// Builds a new look on each read, so a stage that changes its look cannot affect another test.
    /// </summary>
    private static LookSpec RainyNight => new() { night = true, rain = true, sunIntensity = WeatherStage.SceneSun };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rainy_evening_night_shows_its_weather_only_on_a_strong_device(bool lowEnd)
    {
        using var s = new WeatherStage(RainyNight, tweak: k => k.evening = true);
        // Set between building the stage and switching it on, so the level's start already sees
        // the device class.
        Splash.isLowEndDevice = lowEnd;
        s.Start();
        s.h.Advance(1);

        // The start sky and the evening colours, on any device.
        Assert.Same(s.sky.skybox1, RenderSettings.skybox);
        Assert.Equal(ChangeSkybox.EveningAmbient, RenderSettings.ambientLight);
        Assert.Equal(ChangeSkybox.EveningSun, s.sun.color);
        // Pins the two constants to literal values; without this, the checks above would pass for
        // any colour the constants held. The ambient colour has alpha 0, the sun colour alpha 1.
        Assert.Equal(new Color(253 / 255f, 233 / 255f, 228 / 255f, 0f), ChangeSkybox.EveningAmbient);
        Assert.Equal(new Color(116 / 255f, 116 / 255f, 112 / 255f, 1f), ChangeSkybox.EveningSun);
        if (lowEnd)
        {
            Assert.False(s.On(0), "no rain");
            Assert.False(s.On(3), "no fog");
            Assert.False(s.On(4), "no storm");
            Assert.Equal(WeatherStage.SceneSun, s.sun.intensity);
            Assert.Equal(400f, s.cam.farClipPlane);
            // A weak device also leaves the sky unrotated, even after a second of play.
            Assert.Equal(0f, RenderSettings.skybox!.GetFloat("_Rotation"));
        }
        else
        {
            Assert.True(s.On(0) && s.On(3) && s.On(4), "rain, fog and storm");
            Assert.Equal(LevelWeather.NightSun, s.sun.intensity);
            // The dimmed value must match both the night constant and the component's own field,
            // which ties the two together.
            Assert.Equal(s.sky.DirectionLightIntencity, s.sun.intensity);
            Assert.Equal(ChangeSkybox.HighDeviceFar, s.cam.farClipPlane);
            Assert.True(s.sky.WeatherAssets[0]!.GetComponent<ParticleSystem>()!.particleCount > 100, "rain falling");
        }
    }

    [Fact]
    public void High_device_objects_and_the_far_cameras_wait_a_quarter_second()
    {
        // A one-element array carries the object out of the tweak callback, which creates it only
        // while the scene is being built.
        var extra = new GameObject?[1];
        using var s = new WeatherStage(new LookSpec(), tweak: k =>
        {
            extra[0] = new GameObject("FarHills", k.transform);
            extra[0]!.SetActive(false);
            k.enableObjectsForhighDevices = [extra[0]];
        });
        s.Start();
        // With the first frame from Start this is about 0.217 s, just short of the quarter second;
        // the next 0.1 s brings it to about 0.317 s, just past it.
        s.h.Advance(0.2);
        Assert.False(extra[0]!.activeSelf);
        Assert.Equal(400f, s.cam.farClipPlane);
        s.h.Advance(0.1);
        Assert.True(extra[0]!.activeSelf);
        Assert.Equal(1000f, s.cam.farClipPlane);
    }

    /// <summary>
    /// The level file says "tricky" in every row, so the offroad and daily mission rows show that
    /// the save flag decides, not the file's mode. Both that flag and a night look are needed.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.TrickyMode, true, true)]
    [InlineData(SaveKeys.TrickyMode, false, false)]
    [InlineData(SaveKeys.OffroadMode, true, false)]
    [InlineData(SaveKeys.DailyMissionMode, true, false)]
    public void Head_lights_come_on_half_a_second_into_a_tricky_night(string modeKey, bool night, bool lit)
    {
        using var s = new WeatherStage(new LookSpec { night = night }, "tricky", modeKey);
        s.Start();
        // The waits of 0.4 s and 0.2 s bracket the half second. The lights must still be off at
        // the first check even in the row that ends up lit.
        s.h.Advance(0.4);
        Assert.False(s.headLights.activeSelf);
        s.h.Advance(0.2);
        Assert.Equal(lit, s.headLights.activeSelf);
    }

    /// <summary>
    /// Null leaves the component's value as the stage set it up: 240 s and the time objective in
    /// the first row, 10 boxes in the second. The second row expects 30 s, the value already in the
    /// manager, because a boxes-only objective does not hand over a timer. Likewise the time-only
    /// row expects the box count to stay 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, (int)OBJECTIVES.withInTime, 240f, 0)]
    [InlineData((int)OBJECTIVES.collectBoxes, null, null, (int)OBJECTIVES.collectBoxes, 30f, 10)]
    [InlineData((int)OBJECTIVES.timeAndBoxes, 90, 4, (int)OBJECTIVES.timeAndBoxes, 90f, 4)]
    public void A_mission_stage_hands_its_objective_over_half_a_second_after_start(
        int? objective, int? timer, int? boxes, int wantObjective, float wantTime, int wantBoxes)
    {
        using var s = new WeatherStage(new LookSpec(), "mission", SaveKeys.DailyMissionMode, k =>
        {
            if (objective is { } o) k.objectiveType = o;
            if (timer is { } t) k.timerToComplete = t;
            if (boxes is { } b) k.nuOfBoxes = b;
        });
        // Marker values that differ from what a timed mission hands over, so an untouched manager
        // can be told from an updated one.
        s.gm.timeLeft = 30f;
        s.gm.objectiveType = -1;
        s.Start();
        s.h.Advance(0.4);
        Assert.Equal(-1, s.gm.objectiveType);
        s.h.Advance(0.2);
        Assert.Equal(wantObjective, s.gm.objectiveType);
        Assert.Equal(wantTime, s.gm.timeLeft);
        Assert.Equal((float)wantBoxes, s.gm.noOfBoxes);
    }

    [Fact]
    public void Lightning_runs_the_flash_table_and_starts_again_after_seventeen_seconds()
    {
        using var s = new WeatherStage(new LookSpec(), tweak: k => k.exposureChange = true);
        // Set before the start and equal to the initial value of last, so the first recorded
        // change is the first flash and not the starting exposure.
        s.sky.skybox1!.exposure = 0.7f;
        s.Start();
        var start = Time.timeAsDouble;
        var seen = new List<(double at, float exposure)>();
        var last = 0.7f;
        // Long enough for one full cycle and the first step of the next: 8 s, plus 17.06 s, plus
        // up to 0.25 s of frame delay is about 25.3 s.
        while (Time.timeAsDouble - start < 26.0)
        {
            s.h.Step();
            var e = RenderSettings.skybox!.exposure;
            // Only changes are recorded, so the position in the list is the step number in the
            // flash table.
            if (e != last) seen.Add((Time.timeAsDouble - start, e));
            last = e;
        }
        float[] cycle = [0.9f, 1.2f, 0.2f, 1.5f, 0.2f, 1.0f, 0.2f, 1.2f, 0.2f, 1.0f, 0.2f, 1.2f, 0.2f, 1.0f];
        // The fourteen table values followed by 0.9 again prove that the sequence wraps to its
        // first entry.
        Assert.Equal(cycle.Concat([0.9f]), seen.Take(15).Select(x => x.exposure));
        // Waits end on frame boundaries, so each step may run late by a frame.
        Assert.InRange(seen[0].at, 8.0 - 1 / 60.0, 8.05);
        // Checks the long pause inside the cycle, between the sixth change (1.0) and the seventh
        // (0.2).
        Assert.InRange(seen[6].at - seen[5].at, 3.0, 3.05);
        // From the first 0.9 to the next is one whole cycle. The upper bound allows fifteen waits
        // to be a frame late each, 0.25 s in all, plus 0.01 s for rounding.
        Assert.InRange(seen[14].at - seen[0].at, 17.06, 17.06 + 15 / 60.0 + 0.01);
    }

    [Fact]
    public void The_sky_turns_two_degrees_a_second_and_holds_while_everything_is_stopped()
    {
        using var s = new WeatherStage(new LookSpec());
        s.Start();
        s.h.Advance(3);
        var sky = RenderSettings.skybox!;
        // The angle follows the clock instead of being added up. The 0.1 degree margin is worth
        // three frames, since a frame at 60 per second turns the sky by about 0.033 degrees.
        Assert.InRange(sky.GetFloat("_Rotation"), 2f * Time.time - 0.1f, 2f * Time.time);
        Ads_Manager.stopAllProcess = true;
        var held = sky.GetFloat("_Rotation");
        s.h.Advance(2);
        Assert.Equal(held, sky.GetFloat("_Rotation"));
        Ads_Manager.stopAllProcess = false;
        s.h.Advance(0.5);
        // After the stop the angle is again twice the current time, so the sky jumps over the 4
        // degrees missed in the 2 s hold rather than resuming from the held angle.
        Assert.InRange(sky.GetFloat("_Rotation"), 2f * Time.time - 0.1f, 2f * Time.time);
    }

    [Fact]
    public void Rain_starting_in_the_bonus_level_brings_fog_the_rain_sky_and_the_dim_sun()
    {
        using var s = new WeatherStage(new LookSpec(), "bonus", SaveKeys.BonusLevel);
        s.Start();
        s.h.Advance(1);
        Assert.False(s.On(0));
        // Read after the level has started, so these are the level's own fog values, which the end
        // of the test expects back.
        var fogEnd = RenderSettings.fogEndDistance;
        var fogColor = RenderSettings.fogColor;
        s.sky.StartRain();
        s.h.Advance(0.5);
        Assert.True(s.On(0) && s.On(3));
        Assert.Same(s.sky.materialAfterWeatherChange2, RenderSettings.skybox);
        Assert.Equal(s.sky.DirectionLightIntencity, s.sun.intensity);
        Assert.True(RenderSettings.fogEndDistance < fogEnd, "fog closes in");
        // Rain shortens the fog distance but must leave its colour alone.
        Assert.Equal(fogColor, RenderSettings.fogColor);
        // Switching the weather off gives the level its own fog back.
        s.sky.offAllWether();
        Assert.False(s.On(0) || s.On(3));
        Assert.Equal(fogEnd, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void Evening_falling_mid_level_changes_sky_ambient_and_sun()
    {
        using var s = new WeatherStage(new LookSpec());
        s.Start();
        s.sky.ChangeToEvening();
        // No frame runs between the call and the checks, so the change has to be complete when
        // ChangeToEvening returns.
        Assert.Same(s.sky.materialAfterWeatherChange1, RenderSettings.skybox);
        Assert.Equal(ChangeSkybox.EveningAmbient, RenderSettings.ambientLight);
        Assert.Equal(ChangeSkybox.EveningSun, s.sun.color);
    }

    [Fact]
    public void Switching_all_weather_off_stops_at_a_missing_entry()
    {
        using var s = new WeatherStage(new LookSpec());
        s.Start();
        var list = s.sky.WeatherAssets;
        // Everything is switched on first, so an entry that is still on afterwards was not
        // reached.
        foreach (var w in list) w!.SetActive(true);
        // Taken before the gap is made at index 1. It must stay on, which shows that the loop ends
        // at the null entry and does not skip over it.
        var after = list[2]!;
        list[1] = null;
        s.sky.offAllWether();
        Assert.False(list[0]!.activeSelf);
        Assert.True(after.activeSelf);
    }

    [Fact]
    public void The_level_ui_hook_silences_weather_sounds_and_the_waterfalls()
    {
        using var s = new WeatherStage(new LookSpec { rain = true });
        var falls = new GameObject("Waterfalls");
        // Set while the level is still off, so the start sees both the object and the flag that
        // enables it.
        s.sky.waterfalls = falls;
        s.sky.waterfall = true;
        s.Start();
        var rain = s.sky.WeatherAssets[0]!.GetComponent<AudioSource>()!;
        Assert.True(rain.enabled);
        // The hook must be registered by the time Start returns, or this call throws. The rain
        // loses only its audio source, while the waterfalls are switched off as a whole object.
        GuiManager.instance!.weatherSounds!(false);
        Assert.False(rain.enabled);
        Assert.False(falls.activeSelf);
        GuiManager.instance!.weatherSounds!(true);
        Assert.True(rain.enabled);
        Assert.True(falls.activeSelf);
    }
}

public sealed class WeatherSceneTests
{
    [Theory]
    [InlineData("offroad:1", true)]
    [InlineData("tricky:1", false)]
    [InlineData("mission:1", false)]
    public void The_chosen_level_of_a_gameplay_scene_starts_its_own_weather(string play, bool leaves)
    {
        using var h = new GameHarness();
        // Parse reports a bad level name through problem and a null result; throwing here makes a
        // wrong row fail with that text instead of a later null error.
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        // Must come before Launch: only the scene number is passed there, so the choice of level
        // inside the scene travels through the save keys.
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);

        var sky = ChangeSkybox.instance;
        Assert.NotNull(sky);
        Assert.True(sky.gameObject.activeInHierarchy, "the instance is the level that was switched on");
        // A second active component would mean that more than one level of the scene had been
        // switched on.
        Assert.Single(GameObject.FindObjectsOfType<ChangeSkybox>());
        Assert.Same(sky.skybox1, RenderSettings.skybox);
        Assert.Same(RenderSettings.sun!.gameObject, sky.directionLight);
        Assert.Equal(ChangeSkybox.HighDeviceFar, Camera.main!.farClipPlane);
        Assert.Equal(leaves, sky.WeatherAssets[1]!.activeSelf);
        Assert.False(sky.WeatherAssets[0]!.activeSelf, "a dry level");
        // A day level leaves the head lights as they were.
        Assert.False(GuiManager.instance!.player!.GetComponent<PlayerTrigger>()!.headLights!.activeSelf);
    }

    [Theory]
    [InlineData("city:26", true, false)]
    [InlineData("tricky:5", true, false)]
    [InlineData("city:29", false, true)]
    [InlineData("tricky:8", false, true)]
    [InlineData("offroad:1", false, false)]
    public void A_level_files_evening_and_fog_reach_its_weather(string play, bool evening, bool fog)
    {
        using var h = new GameHarness();
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);

        var sky = ChangeSkybox.instance!;
        // Compared as a pair, so a failure shows both flags at once.
        Assert.Equal((evening, fog), (sky.evening, sky.isFog));
        Assert.Equal(fog, sky.WeatherAssets[3]!.activeSelf);
        Assert.False(sky.WeatherAssets[0]!.activeSelf, "fog and evening bring no rain");
        if (evening) Assert.Equal(ChangeSkybox.EveningAmbient, RenderSettings.ambientLight);
        else Assert.NotEqual(ChangeSkybox.EveningAmbient, RenderSettings.ambientLight);
    }

    [Fact]
    public void The_tricky_night_level_drives_with_its_head_lights_on_under_a_dim_sun()
    {
        using var h = new GameHarness();
        var target = LevelLaunch.Parse("tricky:7", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        var lights = GuiManager.instance!.player!.GetComponent<PlayerTrigger>()!.headLights!;
        // Still off straight after the launch, because the lights wait half a second into the
        // level; the second that follows covers that delay.
        Assert.False(lights.activeSelf);
        h.Advance(1);
        Assert.True(ChangeSkybox.instance!.night);
        Assert.True(lights.activeSelf);
        Assert.Equal(LevelWeather.NightSun, RenderSettings.sun!.intensity);
    }
}

public sealed class WeatherSkyPickerTests
{
    /// <summary>
    /// Covers both ends of the valid range, 0 and 9, and the first number beyond each end. An
    /// applied value of -1 means that nothing may change.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    public void A_sky_button_applies_its_sky_and_other_numbers_change_nothing(int pressed, int applied)
    {
        using var h = new GameHarness();
        Click? picker = null;
        var before = new SkyMaterial { name = "before" };
        SceneManager.Register(42, "Picker", _ =>
        {
            var strip = new GameObject("Skies");
            picker = strip.AddComponent<Click>();
            // Twelve buttons but only Click.Count skies, so number 10 is refused although a button
            // with that number exists.
            for (var i = 0; i < 12; i++)
            {
                new GameObject("Button" + i, strip.transform).AddComponent<Image>();
                if (i < Click.Count) picker.skies.Add(new SkyMaterial { name = "Sky" + i });
            }
        });
        h.Launch(42);
        // Lets the picker start and collect its images from the children before they are read
        // below.
        h.Step();
        // Set after the picker has started, so a refused press must leave exactly this object in
        // place.
        RenderSettings.skybox = before;
        // ToList takes the colours now; a lazy query would read them after the press and compare
        // the images with themselves.
        var tints = picker!.images.Select(i => i!.color).ToList();

        picker.SetSky(pressed);
        picker.LightUp(pressed);

        Assert.Equal(Click.Count, picker.images.Count);
        Assert.Same(applied < 0 ? before : picker.skies[applied], RenderSettings.skybox);
        // Only the pressed image turns full white. When applied is -1 no index matches, so all
        // images must keep their earlier tint.
        for (var i = 0; i < Click.Count; i++)
            Assert.Equal(i == applied ? new Color(1f, 1f, 1f, 1f) : tints[i], picker.images[i]!.color);
        if (applied >= 0)
        {
            picker.LightOff(applied);
            // Lighting off gives white at half alpha, a fixed colour and not the saved tint.
            Assert.Equal(new Color(1f, 1f, 1f, 0.5f), picker.images[applied]!.color);
        }
    }
}
