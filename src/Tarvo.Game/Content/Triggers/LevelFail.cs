/*
 * Turns the vehicle's collisions into respawn offers or a failed level. OnCollisionEnter passes
 * countable tags to Count, which asks GameManager for the respawn panel or calls Failed. checkFail
 * is another way in: it clears the screen, then runs Failed at once or after a delay. Failed opens
 * the fail panel and hides the vehicle. Start arms both paths by setting failEnabled and once.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>
/// A stricter hit counter on the vehicle: each counted hit flashes an image, the third opens the
/// respawn offer, and every contact locks counting out for one second.
/// </summary>
public sealed class LevelFail : Behaviour
{
    public static LevelFail? instance;

    public GameObject? FailPanel, Cam, Bg_sound, fail_Img;
    public List<GameObject?> uiElements = new();
    public bool once, failEnabled, analyticsOnce;
    public Text? live;
    public int failIndex;
    public int currentPlayer;

    public const float LockOutSeconds = 1f, FlashSeconds = 2f, FailDelay = 3f;

    public override void Start()
    {
        instance = this;
        once = true;
        failEnabled = true;
        failIndex = 0;
    }

    public override void OnCollisionEnter(Collision collision) => Guard.Run(() =>
    {
        // A contact during the lock-out returns before the try, so it does not prolong it: touches
        // at 0 s and 0.5 s count once, one at 1.2 s counts again.
        if (!failEnabled) return;
        var tag = collision.gameObject.tag;
        try
        {
            if (tag != "NoFail" && tag != "Container") Count(tag);
        }
        finally
        {
            // Counted or not, the next second of contacts is one touch.
            failEnabled = false;
            Invoke(nameof(enableFail), LockOutSeconds);
        }
    }, "LevelFail.OnCollisionEnter");

    private void Count(string tag)
    {
        failIndex++;
        fail_Img?.SetActive(true);
        if (live is not null) live.text = failIndex.ToString();
        if (fail_Img is not null && fail_Img.transform.childCount > 0)
            fail_Img.transform.GetChild(0).gameObject.GetComponent<TweenAnimation>()?.DORestart();
        Invoke(nameof(off_Collison_Img), FlashSeconds);
        var gm = GameManager.instance;
        // The tag Fail wins over the count and goes straight to Failed; Character_fail and Police
        // open the offer even on a first hit, other tags only when the count is exactly 3.
        if (tag == "Fail") Failed();
        else if (failIndex == 3) gm?.callRespawnPanel();
        else if (tag is "Character_fail" or "Police") gm?.callRespawnPanel();
    }

    public void enableFail() => failEnabled = true;

    public void off_Collison_Img() => Guard.Run(() => fail_Img?.SetActive(false), nameof(off_Collison_Img));

    public void checkFail() => Guard.Run(() =>
    {
        // Here once is true while the sequence is still to run; clearing it at the end makes later
        // calls do nothing until Start sets it.
        if (!once) return;
        var gm = GameManager.instance;
        Bg_sound?.SetActive(false);
        if (GuiManager.instance?.SettingPanel is { activeSelf: true } settings) settings.SetActive(false);
        if (gm is not null) foreach (var o in gm.uiElements) o?.SetActive(false);
        foreach (var o in uiElements) o?.SetActive(false);
        if (GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        // With onetimerespawn set the failure shows at once, otherwise 3 s later, with the
        // kinematic body unmoved by forces meanwhile.
        if (gm is not null && gm.onetimerespawn) Failed();
        else Invoke(nameof(Failed), FailDelay);
        once = false;
    }, nameof(checkFail));

    public void failOnTime()
    {
        GameManager.gameStart = false;
        GuiManager.pause_bool = true;
    }

    public void Failed()
    {
        var gm = GameManager.instance;
        // A completed level wins: a Failed still pending from checkFail does nothing while the
        // complete panel is up.
        if (gm?.levelcompletepannel is { activeSelf: true }) return;
        Guard.Run(() =>
        {
            gm?.Cam?.SetActive(false);
            GuiManager.pause_bool = true;
            gm?.respawnpanel?.SetActive(false);
            FailPanel?.SetActive(true);
            gm?.AddPlayTime();
            checkFailArrow();
            HideVehicle(ref currentPlayer);
        }, nameof(Failed));
        if (!analyticsOnce)
        {
            analyticsOnce = true;
            GuiManager.instance?.AnalyticsWithConcatination("FailPanelOpen");
        }
    }

    /// <summary>The hint arrow on the fail panel, for the first levels and the first two lessons.</summary>
    public void checkFailArrow() => Guard.Run(() =>
    {
        var arrow = GameManager.instance?.failArrow;
        if (arrow is null) return;
        // In training mode lessons 1 and 2 show the arrow; otherwise levels below 4 do, so 3 shows
        // it and 4 does not.
        var show = SaveStore.GetString(SaveKeys.TrainingMode) == "1"
            ? SaveStore.GetInt(SaveKeys.TrainLevel) is 1 or 2
            : SaveStore.GetInt(SaveKeys.LevelLoaded) < 4;
        if (show) arrow.SetActive(true);
    }, nameof(checkFailArrow));

    /// <summary>Hides the driven vehicle and silences its engine (shared with <see cref="Fail"/>).</summary>
    internal static void HideVehicle(ref int currentPlayer)
    {
        // The saved index is written back to the caller's field; one outside playerCars leaves car
        // null, so nothing is hidden or silenced.
        currentPlayer = SaveStore.GetInt(SaveKeys.SelectedPlayer);
        var gui = GuiManager.instance;
        GameObject? car = null;
        if (gui is not null && currentPlayer >= 0 && currentPlayer < gui.playerCars.Length) car = gui.playerCars[currentPlayer];
        var controller = car?.GetComponent<VehicleController>();
        car?.SetActive(false);
        if (controller is not null) controller.maxEngineSoundVolume = 0f;
    }
}
