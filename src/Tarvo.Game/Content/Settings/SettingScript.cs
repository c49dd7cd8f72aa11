using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Pages;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// The settings panel, in the menu and in every level: its tabs, the driving scheme (buttons,
/// steering wheel, tilt), the sound switch, the star rating and the links to the store pages and
/// the privacy facts. Its panel's "Back" control is also what Esc and the pad's B press.
/// </summary>
public sealed class SettingScript : Behaviour
{
    // ---- the active scheme, read by the vehicle package every frame ----

    public static bool touchbtns, tilt, steering;

    static SettingScript() => StaticState.Register(nameof(SettingScript), static () =>
    {
        touchbtns = tilt = steering = false;
    });

    /// <summary>The panel's tabs; exactly one is shown. 0 controls and sound, 1 rating, 2 more games, 3 privacy.</summary>
    public GameObject?[] enAblePanels = [];

    /// <summary>Buttons, steering wheel, tilt; child 0 of each is its selected mark.</summary>
    public GameObject?[] controlsBtn = [];

    /// <summary>Child 0 of each is its selected mark: sound on while playing, sound off while muted.</summary>
    public Transform? soundOn, soundOff;

    public Image?[] stars = [];
    public GameObject? rateBtn, thankuBtn;

    /// <summary>This game's campaign tag, added to its store links.</summary>
    public string referrerTag = "tarvo_settings";

    public static readonly Color StarOff = Color.white;
    public static readonly Color StarOn = new(1f, 0.8f, 0.1f);

    /// <summary>
    /// The level UI and the vehicle package read the scheme through these hooks: both are in
    /// scenes where this panel may not be.
    /// </summary>
    public static void Connect()
    {
        GuiManager.controlSchemeFlags = static () => (touchbtns, steering, tilt);
        // The first city level drives with the buttons: neither tilt nor the wheel may stay set there.
        GuiManager.tiltFlagCleared = static () => tilt = steering = false;
    }

    // ---- panel shown ----

    public override void OnEnable()
    {
        EnableAScreen(0);
        setControl();
        // The marks show the stored sound state each time.
        CheckSoundState();
    }

    public void EnableAScreen(int ind) => Guard.Run(() =>
    {
        for (var i = 0; i < enAblePanels.Length; i++) enAblePanels[i]?.SetActive(i == ind);
    }, nameof(EnableAScreen));

    // ---- driving scheme ----

    public void btnControl() => Guard.Run(() =>
    {
        touchbtns = true;
        tilt = steering = false;
        SaveStore.SetInt(SaveKeys.CONTROLS, 0);
        setControl();
        tetorial.instance?.Frrrr();
    }, nameof(btnControl));

    public void wheelControl() => Guard.Run(() =>
    {
        steering = true;
        touchbtns = tilt = false;
        SaveStore.SetInt(SaveKeys.CONTROLS, 1);
        setControl();
        tetorial.instance?.CheckIfSettingChanged();
    }, nameof(wheelControl));

    public void tiltControl() => Guard.Run(() =>
    {
        tilt = true;
        touchbtns = steering = false;
        SaveStore.SetInt(SaveKeys.CONTROLS, 2);
        setControl();
        tetorial.instance?.CheckIfSettingChanged();
    }, nameof(tiltControl));

    /// <summary>Marks the saved scheme and applies it; the first city level keeps the buttons whatever is saved.</summary>
    public void setControl() => Guard.Run(() =>
    {
        var c = SaveStore.GetInt(SaveKeys.CONTROLS);
        for (var i = 0; i < controlsBtn.Length; i++)
            if (controlsBtn[i] is { } b && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(i == c);

        var firstCity = SaveStore.GetInt(SaveKeys.LevelLoaded) == 21 && SaveStore.GetString(SaveKeys.CityMode) == "1";
        switch (c)
        {
            case 0:
                if (!firstCity)
                {
                    touchbtns = true;
                    tilt = steering = false;
                }
                ApplyType(MobileControlType.TouchScreen);
                break;
            case 1:
                steering = true;
                touchbtns = tilt = false;
                // The package re-applies the flags every frame: a set wheel flag would steer by wheel here.
                if (firstCity) steering = false;
                ApplyType(firstCity ? MobileControlType.TouchScreen : MobileControlType.SteeringWheel);
                break;
            case 2:
                tilt = true;
                touchbtns = steering = false;
                if (firstCity) tilt = false;
                ApplyType(firstCity ? MobileControlType.TouchScreen : MobileControlType.Gyro);
                break;
        }
        if (SceneManager.GetActiveScene().buildIndex > 1) GuiManager.instance?.setControl(true);
    }, nameof(setControl));

    private static void ApplyType(MobileControlType t)
    {
        foreach (var c in GameObject.FindObjectsOfType<MobileControls>(includeInactive: true)) c.controlType = t;
    }

    // ---- sound: SoundOn silences, SoundOff lets it play ----

    public void SoundOn() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.mute, 1);
        CheckSoundState();
    }, nameof(SoundOn));

    public void SoundOff() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.mute, 0);
        CheckSoundState();
    }, nameof(SoundOff));

    public void CheckSoundState() => Guard.Run(() =>
    {
        switch (SaveStore.GetInt(SaveKeys.mute))
        {
            case 0:
                AudioListener.pause = false;
                Mark(soundOn, true);
                Mark(soundOff, false);
                break;
            case 1:
                AudioListener.pause = true;
                Mark(soundOn, false);
                Mark(soundOff, true);
                break;
        }
    }, nameof(CheckSoundState));

    private static void Mark(Transform? button, bool shown)
    {
        if (button is not null && button.childCount > 0) button.GetChild(0).gameObject.SetActive(shown);
    }

    // ---- rating ----

    /// <summary>Lights stars 0..n; four or more lead to the store page, fewer to a thank-you.</summary>
    public void starClicked(int starNumber) => Guard.Run(() =>
    {
        foreach (var s in stars) if (s is not null) s.color = StarOff;
        if (starNumber < 0)
        {
            rateBtn?.SetActive(false);
            thankuBtn?.SetActive(false);
            return;
        }
        // Past the last star the loop fails there: the stars lit so far stay lit.
        for (var i = 0; i <= starNumber; i++) stars[i]!.color = StarOn;
        var rate = starNumber > 2;
        rateBtn?.SetActive(rate);
        thankuBtn?.SetActive(!rate);
    }, nameof(starClicked));

    // ---- links ----

    public void rateClicked() => OpenIfOnline(LinkAddresses.GamePage, nameof(rateClicked));

    public void carGameAd() => OpenIfOnline(LinkAddresses.CarParkingGame, nameof(carGameAd));

    public void BusGameAd() => OpenIfOnline(LinkAddresses.BusDrivingGame, nameof(BusGameAd));

    public void Impossible_Track_Ad() => OpenIfOnline(LinkAddresses.CarRacingGame, nameof(Impossible_Track_Ad));

    /// <summary>Opens an address with this game's referrer added; no network test.</summary>
    public void OpenUrl(string url) => Guard.Run(() => Device.OpenURL(url + LinkAddresses.ReferrerSuffix + referrerTag), nameof(OpenUrl));

    public void PrivacyPolicy() => Guard.Run(() => Device.OpenURL(LinkAddresses.PrivacyPolicy), nameof(PrivacyPolicy));

    public void ShowInterstatialAd() => Guard.Run(() => Ads_Manager.Instance?.ShowInterstitial(), nameof(ShowInterstatialAd));

    private void OpenIfOnline(string page, string stage) => Guard.Run(() =>
    {
        if (Device.internetReachability == NetworkReachability.NotReachable) return;
        Device.OpenURL(page + "?ref=" + referrerTag);
    }, stage);
}
