/*
 * Opens the menu's locked modes by payment or by video and keeps the hint and shade objects in
 * step with the menu. Button handlers only check the connection or open a disclaimer and then
 * request a video with a purpose; the matching reward methods count it or record the unlock, hide
 * the lock and show a notice. The shared lock dialog picks its route from CityLocked and
 * careerLocked. Both career routes end in OpenCareer, so payment and video leave the same saved
 * state.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// Mode locks and their unlock routes (gems, gold, videos), the shared lock dialog, the mode
// hint and the tutorial shades over the top bar.
public sealed partial class Main
{
    /// <summary>
    /// Taken from Daimonds in UnlockCareerByGems; the city price below is taken from Coins.
    /// </summary>
    public const int CareerGemPrice = 20;
    public const int CityGoldPrice = 15000;

    public const string CareerUnlockedText = "CONGRATULATION CAREER MODE UNLOCKED!!";
    public const string CityUnlockedText = "CONGRATULATION CITY MODE UNLOCKED!!";
    public const string ParkingUnlockedText = "CONGRATULATION PARKING MODE UNLOCKED!!";
    public const string TrickyUnlockedText = "CONGRATULATION TRICKY MODE UNLOCKED!!";

    // ---- mode hint ----

    public void ShowCurrentModeTut(int k) => Guard.Run(() =>
    {
        // An index that matches no entry, such as -1, switches every hint off.
        for (var i = 0; i < modesTut.Length; i++) SetShown(modesTut[i], i == k);
    }, nameof(ShowCurrentModeTut));

    /// <summary>The mode hint the menu opens with: the first rule that applies.</summary>
    public static int StartModeHint()
    {
        int m1 = M1, m2 = M2, t = T;
        if (m1 <= 18 && IsSet(SaveKeys.OffroadMode))
        {
            Debug.LogError(m1);
            return 0;
        }
        // Reached only when the offroad rule failed, so offroad wins if both modes are set and
        // both counts are still low.
        if (t <= 11 && IsSet(SaveKeys.TrickyMode)) return 2;
        // With m1 = 19 and t = 12 this gives 1 whatever m2 is; with m2 = 9 it gives 1 whatever the
        // other two are.
        if (m2 < 10 || (m1 > 18 && t > 11)) return 1;
        if (m1 <= 18) return 0;
        // Left over here is m1 above 18, t at most 11 and m2 at least 10, for example 19, 5 and
        // 10, with the tricky mode not set.
        return 2;
    }

    // ---- tutorial shades ----

    /// <summary>While the tutorial runs, the shade follows the main panel; the open daily calendar covers it.</summary>
    public void ShowTutFade() => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.Tutorial) != 0) return;
        var calendar = Rewards.DailyRewardReward.instance is { } c && c ? c.dailyrewardPanel : null;
        // Without a calendar instance the panel is null and counts as closed, so the main panel
        // alone decides.
        var covered = !IsActiveInHierarchy(mainPanel) || IsActiveInHierarchy(calendar);
        SetShown(topBarfadeMain, !covered);
        SetShown(topBarfadeImage, covered);
    }, nameof(ShowTutFade));

    /// <summary>
    /// Unlike ShowTutFade, this reads neither the saved tutorial state nor the open panels: the
    /// caller decides which of the two shades is up.
    /// </summary>
    public void ShowMainTut(bool shown) => Guard.Run(() =>
    {
        foreach (var shade in topBarfadeMainTraining) Show(shade);
        SetShown(topBarfadeMain, shown);
        SetShown(topBarfadeImage, !shown);
    }, nameof(ShowMainTut));

    private static bool IsActiveInHierarchy(GameObject? go) => go is not null && go && go.activeInHierarchy;

    // ---- shared lock dialog ----

    public void watchvideomodeunlockbtnclick() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        if (CityLocked) RequestVideo(REWARDVIDEOWATHCFOR.modewatchvideo);
        if (careerLocked) RequestVideo(REWARDVIDEOWATHCFOR.watchadforcareer);
    }, nameof(watchvideomodeunlockbtnclick));

    /// <summary>
    /// The locked mode decides the currency: gold for the city, gems for the career.
    /// </summary>
    public void unlockModebyGems() => Guard.Run(() =>
    {
        if (CityLocked) UnlockCityByGold();
        if (careerLocked) UnlockCareerByGems();
    }, nameof(unlockModebyGems));

    // Like the video route below, the city route only congratulates: what it records is still open.
    private void UnlockCityByGold()
    {
        if (!SaveStore.TrySpend(SaveKeys.Coins, CityGoldPrice))
        {
            Show(no_coinPanel);
            return;
        }
        SetText(coins, SaveStore.GetInt(SaveKeys.Coins));
        Notice(CityUnlockedText, "CityMode");
    }

    private void UnlockCareerByGems()
    {
        // The gems and the unlock are one saved change: a kill between them charges nothing.
        var paid = false;
        // The result leaves the batch through paid, because the panels and texts below must follow
        // the outcome of the charge.
        SaveStore.Batch(() =>
        {
            paid = SaveStore.TrySpend(SaveKeys.Daimonds, CareerGemPrice);
            if (paid) OpenCareer();
        });
        // Returning here keeps the lock on screen when the gems fall short; OpenCareer has not run
        // in that case.
        if (!paid)
        {
            Show(no_diamondPanel);
            return;
        }
        Hide(offroadlock);
        SetText(daimonds, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    /// <summary>The career is open: training starts at level 1, whose button and highlight move on.</summary>
    private void OpenCareer()
    {
        SaveStore.SetInt(SaveKeys.TrainLevel, 1);
        SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        // Copies the level saved two lines above, so it stores 1; moved before that write it would
        // copy the earlier level.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode3, SaveStore.GetInt(SaveKeys.TrainLevel));
        Hide(At(LevelbtnMode3, 0));
        Show(At(LevelbtnMode3, 1));
        Show(At(levelmode3, 0));
        Show(At(levelmode3, 1));
    }

    public void modewatchvideoreward() => Guard.Run(() =>
    {
        var left = SaveStore.GetInt(SaveKeys.modeul) - 1;
        SaveStore.SetInt(SaveKeys.modeul, left);
        // Only the step from 1 to 0 congratulates; a count that goes below zero stays silent.
        if (left == 0) Notice(CityUnlockedText, "CityMode");
    }, nameof(modewatchvideoreward));

    // ---- career ----

    public void watchvideomodeForCareerUnlock() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(REWARDVIDEOWATHCFOR.watchadforcareer);
    }, nameof(watchvideomodeForCareerUnlock));

    public void modewatchvideorewardCareer() => Guard.Run(() =>
    {
        var c = num;
        if (c < 0) return;
        // The field and its saved copy move together. From 2 the first video leaves 1 and returns
        // below, the second leaves 0 and opens the career; one more stores -1, after which the
        // check above ends every call.
        num = c - 1;
        SaveStore.SetInt(SaveKeys.watchcareerad, c - 1);
        if (num != 0) return;
        OpenCareer();
        Hide(offroadlock);
        Notice(CareerUnlockedText, "CareerMode");
    }, nameof(modewatchvideorewardCareer));

    // ---- parking and tricky ----

    public void UnlockParkingModeonAd() => Guard.Run(() => Show(ParkingDisclaimer), nameof(UnlockParkingModeonAd));

    /// <summary>
    /// Only opens the disclaimer; the claim method requests the video and the reward method closes
    /// the disclaimer again.
    /// </summary>
    public void UnlockTrickyModeonAd() => Guard.Run(() => Show(trickyModeDisclaimer), nameof(UnlockTrickyModeonAd));

    /// <summary>A missing video is the ad manager's to report.</summary>
    public void UnlockParkingModeonAdClaim() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        RequestVideo(REWARDVIDEOWATHCFOR.parkingUnlockedbyad);
    }, nameof(UnlockParkingModeonAdClaim));

    public void UnlockTrickyModeonAdClaim() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        RequestVideo(REWARDVIDEOWATHCFOR.trickyModeUnlock);
    }, nameof(UnlockTrickyModeonAdClaim));

    /// <summary>Unlocked and selected: the next menu start shows the parking hint.</summary>
    public void unlockParkingModeReward() => Guard.Run(() =>
    {
        Hide(ParkingDisclaimer);
        Hide(citymodelockbtn);
        SaveStore.SetInt(SaveKeys.parkingmode, 1);
        // Parking is selected through the city flag, just as its lock is the city lock button; the
        // unlock itself is the separate key saved above.
        ModeFlags.Set(offroad: "0", city: "1", tricky: "0", training: null, mission: "0", bonus: "0");
        Notice(ParkingUnlockedText, "CityMode");
        ShowCurrentModeTut(1);
    }, nameof(unlockParkingModeReward));

    public void unlockTrickyModeModeReward() => Guard.Run(() =>
    {
        Hide(trickyModeDisclaimer);
        Hide(trickyModelockbtn);
        SaveStore.SetInt(SaveKeys.TrickyModeUnlocked, 1);
        ModeFlags.Set(offroad: "0", city: "0", tricky: "1", training: null, mission: "0", bonus: "0");
        Notice(TrickyUnlockedText, "CityMode");
        // The same index StartModeHint returns for the tricky mode.
        ShowCurrentModeTut(2);
    }, nameof(unlockTrickyModeModeReward));

    /// <summary>
    /// The last two zeros are the gold and gem amounts, since a mode unlock pays neither. Callers
    /// save their change first, so a missing notice manager costs only the message.
    /// </summary>
    private static void Notice(string text, string type)
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowAcknoledgePanel(text, type, 0, 0, 0);
    }
}
