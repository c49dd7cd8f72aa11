using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

/// <summary>The level UI's additions to the driving controls: handbrake drag, pick-up counters and pop-ups.</summary>
public sealed partial class GuiManager
{
    public const float HandbrakeDrag = 2.8f, RollingDrag = 0.05f;
    public const float PopUpSeconds = 2f, NosSeconds = 2f, TimerBonusSeconds = 10f;

    // ---- A. handbrake and accelerator ----

    public void handbreak_enter()
    {
        // Exceptions here are ignored without logging: a vehicle without lights still brakes.
        try
        {
            BrakeLights?.SetActive(true);
            if (player is { } body) body.drag = HandbrakeDrag;
        }
        catch (Exception) { }
    }

    public void handbreak_out() => Guard.Run(() =>
    {
        BrakeLights?.SetActive(false);
        if (player is { } body) body.drag = RollingDrag;
    }, nameof(handbreak_out));

    /// <summary>The accelerator always lets go of the handbrake's drag.</summary>
    public void race_enter() => Guard.Run(() =>
    {
        if (player is { } body) body.drag = RollingDrag;
    }, nameof(race_enter));

    public void race_exit() { }

    /// <summary>The vehicle's brake-light object.</summary>
    private GameObject? BrakeLights =>
        currentPlayer >= 0 && currentPlayer < playerCars.Length ? playerCars[currentPlayer]?.GetComponent<VehicleLights>()?.brakeLights : null;

    // ---- B. pick-ups ----

    public void ColletableCollected(int colType) => Guard.Run(() =>
    {
        switch ((collectableType)colType)
        {
            case collectableType.gold:
                if (noOfGoldCollected < noOfGoldToCollect) noOfGoldCollected++;
                SetText(GoldCounter, noOfGoldCollected + "/" + noOfGoldToCollect);
                PopUp(1);
                break;
            case collectableType.gem:
                if (noOfGemsCollected < noOfGemsToCollect) noOfGemsCollected++;
                SetText(GemsCounter, noOfGemsCollected + "/" + noOfGemsToCollect);
                PopUp(0);
                break;
            case collectableType.timer:
                if (_GameManager is { } gm) gm.timeLeft += TimerBonusSeconds;
                PopUp(3);
                break;
            case collectableType.boaster:
                GameManager.isNos = true;
                Invoke(nameof(NosFalse), NosSeconds);
                PopUp(2);
                break;
        }
    }, nameof(ColletableCollected));

    private readonly Coroutine?[] popUpRoutines = new Coroutine?[4];

    /// <summary>
    /// Each pick-up gives its pop-up a full 2 s: an earlier pick-up's timer would otherwise hide
    /// the pop-up of a later one at once.
    /// </summary>
    private void PopUp(int index)
    {
        if (index >= collectablesPopUps.Length || collectablesPopUps[index] is not { } pop) return;
        if (index < popUpRoutines.Length)
        {
            StopCoroutine(popUpRoutines[index]);
            popUpRoutines[index] = StartCoroutine(DisaleOb(pop));
        }
        else StartCoroutine(DisaleOb(pop));
    }

    /// <summary>Shows a pop-up for 2 s of game time.</summary>
    public IEnumerator DisaleOb(GameObject gm)
    {
        gm.SetActive(true);
        yield return new WaitForSeconds(PopUpSeconds);
        if (gm) gm.SetActive(false);
    }

    public void NosFalse() => GameManager.isNos = false;

    // ---- hint bars ----

    public void DisbleYellowBar() => Guard.Run(() => yellowWarningBottom?.SetActive(false), nameof(DisbleYellowBar));

    public void DisbleGreenBar() => Guard.Run(() => greenAvailedBottom?.SetActive(false), nameof(DisbleGreenBar));

    // Head lights and indicators are switched by the weather and the vehicle. These handlers stay
    // wired to their buttons and act on nothing.
    public void HeadLightsOn(int index) { }
    public void HeadLightsOff() { }
    public void OffHeadLights() { }
    public void LeftIndicatorOn(int index) { }
    public void LeftIndicatorOff() { }
    public void RighttIndicatorOn(int index) { }
    public void RighttIndicatorOff() { }

    /// <summary>The horn action (H, the pad's left stick, the HUD's horn): the driven vehicle's chosen horn, once per press.</summary>
    public void PlayHorn() => Guard.Run(() =>
    {
        var car = currentPlayer >= 0 && currentPlayer < playerCars.Length ? playerCars[currentPlayer] : null;
        if (car?.GetComponent<Menu.BusSpicsController>() is { } spics)
        {
            spics.PlayHorn(spics.selectedHorn);
            return;
        }
        if (_GameManager?.playHornAudioSource is { } horn && !horn.isPlaying) horn.PlayOneShot(Synth.Horn());
    }, nameof(PlayHorn));
}

/// <summary>What a pick-up volume gives; the level UI handles each kind.</summary>
public enum collectableType
{
    gold = 0,
    gem = 1,
    timer = 2,
    boaster = 3,
}
