using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// The level's environment: its sky, evening light, night, rain, storm, blowing leaves and
/// sticks, fog, birds, the turning sky and lightning. It also hands a daily-mission stage its
/// objective. Only the component of the level that is switched on starts.
/// </summary>
public sealed class ChangeSkybox : Behaviour
{
    public static ChangeSkybox? instance;

    static ChangeSkybox() => StaticState.Register(nameof(ChangeSkybox), () => instance = null);

    public static readonly Color EveningAmbient = Color.FromBytes(253, 233, 228, 0);
    public static readonly Color EveningSun = Color.FromBytes(116, 116, 112, 255);

    /// <summary>Far clip distance of the listed cameras on stronger devices.</summary>
    public const float HighDeviceFar = 1000f;

    public const float HighDeviceDelay = 0.25f, HandOffDelay = 0.5f;

    public SkyMaterial? skybox1, materialAfterWeatherChange1, materialAfterWeatherChange2;
    public GameObject? directionLight;
    public float DirectionLightIntencity = 0.3f;

    /// <summary>By position: 0 rain, 1 leaves, 2 sticks, 3 fog, 4 storm.</summary>
    public List<GameObject?> WeatherAssets = new();

    public GameObject? FakeFog, Birds, waterfalls;
    public bool evening, night, raining, isStorm, isLeaves, isSticks, isFog, isFakeFog, birdSound, exposureChange, skyMotion, waterfall;
    public List<GameObject?>? enableObjectsForhighDevices;
    public List<Camera?>? camerasToIncreaseFar;
    public int objectiveType;
    public int timerToComplete = 240;
    public int nuOfBoxes = 10;

    public override void Start() => Guard.Run(() =>
    {
        instance = this;
        SetSky(skybox1);
        if (evening) EveningColours();
        if (!Splash.isLowEndDevice)
        {
            ApplyWeather();
            Invoke(nameof(EnableHighDeviceObjects), HighDeviceDelay);
        }
        if (SaveStore.GetString(SaveKeys.DailyMissionMode) == "1") Invoke(nameof(HandOverObjective), HandOffDelay);
        else if (SaveStore.GetString(SaveKeys.TrickyMode) == "1") Invoke(nameof(EnableHeadLights), HandOffDelay);
        if (GuiManager.instance is { } gui) gui.weatherSounds = SetSounds;
    }, nameof(ChangeSkybox));

    public void ChangeToEvening() => Guard.Run(() =>
    {
        SetSky(materialAfterWeatherChange1);
        EveningColours();
    }, nameof(ChangeToEvening));

    public void StartRain() => Guard.Run(() =>
    {
        raining = true;
        isFog = true;
        skyMotion = true;
        // Every set flag applies again, so routines already running get a second copy.
        ApplyWeather();
        if (SaveStore.GetString(SaveKeys.BonusLevel) == "1")
        {
            SetSky(materialAfterWeatherChange2);
            SetSunIntensity();
        }
    }, nameof(StartRain));

    public void offAllWether()
    {
        try
        {
            foreach (var w in WeatherAssets) w!.SetActive(false);
        }
        catch
        {
            // A missing entry ends the switch-off where it stands.
        }
    }

    public void EnableHeadLights() => Guard.Run(() =>
    {
        if (!night) return;
        var lights = GuiManager.instance?.player?.GetComponent<PlayerTrigger>()?.headLights;
        lights?.SetActive(true);
    }, nameof(EnableHeadLights));

    /// <summary>The level UI's hook: weather sounds and waterfalls off while a panel is up, on again after.</summary>
    public void SetSounds(bool on) => Guard.Run(() =>
    {
        foreach (var w in WeatherAssets)
            if (w is not null)
                foreach (var s in w.GetComponentsInChildren<AudioSource>(includeInactive: true)) s.enabled = on;
        if (waterfall) waterfalls?.SetActive(on);
    }, nameof(SetSounds));

    public void HandOverObjective() => Guard.Run(
        () => GameManager.instance?.SetMissionType(objectiveType, timerToComplete, nuOfBoxes), nameof(HandOverObjective));

    public void EnableHighDeviceObjects()
    {
        try
        {
            if (enableObjectsForhighDevices is not null)
                foreach (var o in enableObjectsForhighDevices) o!.SetActive(true);
            if (camerasToIncreaseFar is not null)
                foreach (var c in camerasToIncreaseFar) c!.farClipPlane = HighDeviceFar;
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(EnableHighDeviceObjects));
        }
    }

    // ---- the weather conditions, each its own quiet step ----

    private void ApplyWeather()
    {
        if (raining) Quiet(() => { Asset(0).SetActive(true); SetSunIntensity(); });
        if (night) Quiet(SetSunIntensity);
        if (isStorm) Quiet(() => { SetSunIntensity(); Asset(4).SetActive(true); });
        if (isLeaves) Quiet(() => { if (!Splash.isLowEndDevice) Asset(1).SetActive(true); });
        if (isSticks) Quiet(() => { if (!Splash.isLowEndDevice) Asset(2).SetActive(true); });
        if (isFog) Quiet(() => Asset(3).SetActive(true));
        if (isFakeFog) Quiet(() => FakeFog!.SetActive(true));
        if (birdSound) Quiet(() => Birds!.SetActive(true));
        if (exposureChange) StartCoroutine(Lightning());
        if (skyMotion) StartCoroutine(SkyRotation());
    }

    private GameObject Asset(int i) => WeatherAssets[i] ?? throw new InvalidOperationException($"no weather object {i}");

    private static void Quiet(Action step)
    {
        try { step(); }
        catch
        {
            // A level without this effect simply goes without it.
        }
    }

    private void EveningColours()
    {
        RenderSettings.ambientLight = EveningAmbient;
        if (Sun() is { } sun) sun.color = EveningSun;
    }

    private void SetSunIntensity()
    {
        var sun = Sun() ?? throw new InvalidOperationException("no sun");
        sun.intensity = DirectionLightIntencity;
    }

    private Light? Sun() => directionLight?.GetComponent<Light>();

    private static void SetSky(SkyMaterial? sky) => RenderSettings.skybox = sky;

    /// <summary>Exposure and hold of each step of one flash cycle; step 0 only waits.</summary>
    public static readonly (float exposure, float hold)[] LightningSteps =
    [
        (float.NaN, 8f), (0.9f, 0.1f), (1.2f, 0.1f), (0.2f, 0.1f), (1.5f, 0.1f), (0.2f, 0.08f), (1.0f, 3f),
        (0.2f, 0.1f), (1.2f, 0.05f), (0.2f, 0.08f), (1.0f, 0.1f), (0.2f, 0.1f), (1.2f, 0.05f), (0.2f, 0.1f), (1.0f, 5f),
    ];

    // The waits are made once: the routines run every frame for as long as the level does.
    private static readonly WaitForSeconds[] LightningHolds = LightningSteps.Select(s => new WaitForSeconds(s.hold)).ToArray();
    private static readonly WaitForSeconds RotationTick = new(0.01f);

    private static IEnumerator Lightning()
    {
        while (true)
        {
            for (var i = 0; i < LightningSteps.Length; i++)
            {
                var exposure = LightningSteps[i].exposure;
                if (!float.IsNaN(exposure)) RenderSettings.skybox?.SetFloat("_Exposure", exposure);
                yield return LightningHolds[i];
            }
        }
    }

    private static IEnumerator SkyRotation()
    {
        while (true)
        {
            yield return RotationTick;
            if (!Ads_Manager.stopAllProcess) RenderSettings.skybox?.SetFloat("_Rotation", 2f * Time.time);
        }
    }
}
