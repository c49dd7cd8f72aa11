/*
 * Answers button presses and scene events during a level, and each public method runs its body
 * through Guard.Run under a name for that action. Banner calls go to Ads_Manager.Instance and do
 * nothing while it is null. The reversing lesson is a sequence held together by shared flags:
 * FrowardAgain freezes the vehicle and sets isReverse, which FrowaredClicked needs before it
 * releases the vehicle, while onctriggere lets ForwCLicked act once. Freezing means making the
 * player's body kinematic.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

// The level manager's small controls: click sound, banner wrappers, cross-promotion, the engine
// start, brake sound, the turn hint and the reversing lesson of city level 23.
public sealed partial class GameManager
{
    public void PlayClickedSound() => Guard.Run(() =>
    {
        if (oneShotAudioSource && clickClip is { } clip) oneShotAudioSource!.PlayOneShot(clip);
    }, nameof(PlayClickedSound));

    // ---- banner wrappers ----

    public void ShowLargeBanner() => Guard.Run(() => Ads_Manager.Instance?.ShowLargeBanner(), nameof(ShowLargeBanner));

    public void HideBanners() => Guard.Run(() => Ads_Manager.Instance?.HideLargeBanner(), nameof(HideBanners));

    public void ShowSmallBanner() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        // Clears the large banner and the one ShowRewardAd puts up, leaving the small banner that
        // level start also shows.
        ads.HideLargeBanner();
        ads.ShowSmallBannerTLe();
        ads.HideSmallBannerTR();
    }, nameof(ShowSmallBanner));

    public void ShowRewardAd() => Guard.Run(() => Ads_Manager.Instance?.ShowSmallBannerTR(), nameof(ShowRewardAd));

    public void thanksRate() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.HideLargeBanner();
        ads.ShowSmallBannerBL();
    }, nameof(thanksRate));

    public void deactiveadsnotavailable() => Guard.Run(() =>
    {
        CheckIfLevelRewardOpen();
        AdsNotAvailablee?.SetActive(false);
    }, nameof(deactiveadsnotavailable));

    // ---- cross-promotion ----

    public void carGameAd() => CrossPromote("CarGameAdMain", GuiManager.CarGameLink);

    public void Impossible_Track_Ad() => CrossPromote("StuntGameAdMain", GuiManager.StuntGameLink);

    public void Taxi_Game_Ad() => CrossPromote("TaxiGameAdMain", GuiManager.TaxiGameLink);

    private static void CrossPromote(string eventName, string link) => Guard.Run(() =>
    {
        // Sent before the network test, so a press made offline is still counted though no link
        // opens.
        ANALYTICS.Send(eventName);
        if (Device.internetReachability != NetworkReachability.NotReachable) Device.OpenURL(link);
    }, eventName);

    // ---- driving ----

    /// <summary>The vehicle package calls this each time it starts the engine: the driving controls come up.</summary>
    public void startenginebuttonoff() => Guard.Run(() =>
    {
        // ListenForEngineStart registers this on every garage vehicle, removing it first so that a
        // repeated registration does not run it twice.
        startenginebtn?.SetActive(false);
        controlspanel?.SetActive(true);
        tutorial?.SetActive(false);
    }, nameof(startenginebuttonoff));

    public void OnBrakeDown() => Guard.Run(() =>
    {
        if (SoundManager.instance is not { } sound) return;
        // The pattern also fails on a null controller, so no vehicle means no sound; a speed of
        // exactly 5 is silent too.
        if (Controller() is { currentSpeed: > 5f }) sound.PlayBrakeSound();
    }, nameof(OnBrakeDown));

    public void ShowUITurnIndicator(bool turn) => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.LevelLoaded) == 2) turnUIInicator?.SetActive(turn);
    }, nameof(ShowUITurnIndicator));

    // ---- reversing lesson (city level 23) ----

    public void ReverseHand() => Guard.Run(() =>
    {
        foreach (var o in enableObjectsForReverse) o?.SetActive(true);
        // Locks the buttons that FrowardAgain unlocks again from the same array, so both methods
        // must keep covering the same set.
        foreach (var b in disableObjectsForReverse) if (b) b!.interactable = false;
        if (reverseBtn) reverseBtn!.interactable = false;
    }, nameof(ReverseHand));

    public void FrowardAgain() => Guard.Run(() =>
    {
        fences?.SetActive(true);
        foreach (var o in enableObjectsForReverse) o?.SetActive(true);
        foreach (var b in disableObjectsForReverse) if (b) b!.interactable = true;
        // The body stays kinematic until a handler calls Freeze(false), so physics forces cannot
        // move the vehicle meanwhile.
        Freeze(true);
        isReverse = true;
        if (reverseBtn) reverseBtn!.interactable = true;
    }, nameof(FrowardAgain));

    public void KinematicFalse() => Guard.Run(() => Freeze(false), nameof(KinematicFalse));

    public void ForwCLicked() => Guard.Run(() =>
    {
        if (!InReversingLesson() || onctriggere) return;
        raceHand?.SetActive(true);
        // Set on the first accepted press, so later presses return above and cannot release a
        // vehicle that FrowardAgain froze.
        onctriggere = true;
        Freeze(false);
    }, nameof(ForwCLicked));

    public void FrowaredClicked() => Guard.Run(() =>
    {
        if (!InReversingLesson() || !isReverse) return;
        Freeze(false);
        foreach (var img in (ReadOnlySpan<Image?>)[rightBtn, leftBtn, steeringImg])
            if (img) img!.enabled = true;
        isGyroEnabled = true;
        m_Gyro = true;
    }, nameof(FrowaredClicked));

    /// <summary>
    /// The mode flag is tested as well because LevelLoaded can keep a city number in another mode;
    /// 23 is the level LabelLevel names "Parking3" (23 - 20).
    /// </summary>
    private static bool InReversingLesson() => IsSet(SaveKeys.CityMode) && SaveStore.GetInt(SaveKeys.LevelLoaded) == 23;

    private VehicleController? Controller() => PlayerObject()?.GetComponent<VehicleController>();
}
