/*
 * Checks the splash from launch to menu: memory class, consent step, ad manager, counters, texts
 * and progress bar. A test prepares the saved values and the consent double h.Consent, launches
 * scene 0 and moves on with UntilGameTime or h.Advance. Two clocks matter here: Time.timeAsDouble
 * is game time and stands still while the consent form is up, whereas h.Host.Clock runs on. The
 * splash's delays are in game time, so many tests look just before and just after the moment a
 * step is due.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Consent;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class SplashFlowTests
{
    public enum ConsentOutcome { Offline, UpdateError, NotRequired, Accepted, Declined, DismissedWithError, FormFailedToLoad }

    /// <summary>
    /// Goes through the script's reference, which still leads to the object while it is switched
    /// off. A missing reference throws, so it cannot pass for an inactive manager.
    /// </summary>
    private static GameObject AdsManagerObject(GameHarness h) =>
        h.Get("GDPR").GetComponent<GDPRScript>()!.adsManager ?? throw new InvalidOperationException("no ad manager object");

    private static bool InMenu() => SceneManager.GetActiveScene().name == "Main";

    /// <summary>
    /// Waits for game time, with a limit 5 s above the target; if the clock is frozen the limit
    /// runs out and the assertion names the time that was not reached.
    /// </summary>
    private static void UntilGameTime(GameHarness h, double seconds) =>
        Assert.True(h.Host.AdvanceUntil(() => Time.timeAsDouble >= seconds, seconds + 5), $"game time never reached {seconds} s");

    /// <summary>
    /// 2000 MB is the highest value that counts as low-end: 2000 gives true and 2001 false.
    /// </summary>
    [Theory]
    [InlineData(2000, true)]
    [InlineData(2001, false)]
    [InlineData(1024, true)]
    [InlineData(16384, false)]
    public void A_device_with_this_much_memory_is_classified_at_launch(int memoryMb, bool lowEnd)
    {
        using var h = new GameHarness();
        Device.ForceMemoryMb(memoryMb);
        // Starts from the opposite answer, so a value left over in the static field cannot pass
        // for a fresh classification.
        Splash.isLowEndDevice = !lowEnd;
        Splash.check1 = false;

        h.Launch(0);

        Assert.Equal(lowEnd, Splash.isLowEndDevice);
        Assert.True(Splash.check1);
        Assert.True(Splash.onetimemode);
    }

    [Fact]
    public void Menu_opens_15_s_after_launch_not_counting_the_consent_form()
    {
        using var h = new GameHarness();
        h.Consent.Required = true;
        h.Launch(0);

        h.Advance(1);
        Assert.True(h.Consent.IsFormShown);
        Assert.Equal(0f, Time.timeScale);
        var frozenAt = Time.timeAsDouble;

        // A minute goes by with the form open. Game time must not move, so neither the menu, the
        // ad manager nor the offer counter may come forward.
        h.Advance(60);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(frozenAt, Time.timeAsDouble);
        Assert.False(AdsManagerObject(h).activeSelf);
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.offertime));

        h.Consent.Accept();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(h.Host.AdvanceUntil(InMenu, 30));

        // 15 s of game time plus the 60 s spent on the form make at least 75 s on the host's
        // clock, which the next check confirms.
        Assert.InRange(Time.timeAsDouble, 15.0, 15.05);
        Assert.True(h.Host.Clock.Seconds >= 75, $"the menu opened after only {h.Host.Clock.Seconds} real s");
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.offertime));
    }

    [Fact]
    public void Offline_the_ad_manager_is_on_half_a_second_after_the_consent_step_and_the_menu_opens_at_15_s()
    {
        using var h = new GameHarness(online: false);
        h.Launch(0);

        Assert.True(h.Host.AdvanceUntil(() => h.Get("GDPR").activeSelf, 1));
        // The GDPR object becoming active marks the start of the consent step. The half second is
        // counted from here, so 0.45 s must be too early and 0.55 s late enough.
        var consentStartedAt = Time.timeAsDouble;
        UntilGameTime(h, consentStartedAt + 0.45);
        Assert.False(AdsManagerObject(h).activeSelf);
        UntilGameTime(h, consentStartedAt + 0.55);
        Assert.True(AdsManagerObject(h).activeSelf);
        Assert.Equal(0, h.Consent.UpdateRequests);

        Assert.True(h.Host.AdvanceUntil(InMenu, 16));
        Assert.InRange(Time.timeAsDouble, 15.0, 15.05);
    }

    [Theory]
    [InlineData(ConsentOutcome.Offline)]
    [InlineData(ConsentOutcome.UpdateError)]
    [InlineData(ConsentOutcome.NotRequired)]
    [InlineData(ConsentOutcome.Accepted)]
    [InlineData(ConsentOutcome.Declined)]
    [InlineData(ConsentOutcome.DismissedWithError)]
    [InlineData(ConsentOutcome.FormFailedToLoad)]
    public void Each_launch_counts_one_session_and_switches_ads_on_whatever_the_consent_outcome(ConsentOutcome outcome)
    {
        using var h = new GameHarness(online: outcome != ConsentOutcome.Offline);
        SaveStore.SetInt(SaveKeys.Session, 4);
        // Turns the outcome into settings of the consent double. An update error leaves Required
        // unset, while a form that fails to load needs Required and a load error together.
        if (outcome == ConsentOutcome.UpdateError) h.Consent.UpdateError = new ConsentError(2, "no consent server");
        if (outcome is ConsentOutcome.Accepted or ConsentOutcome.Declined or ConsentOutcome.DismissedWithError or ConsentOutcome.FormFailedToLoad)
            h.Consent.Required = true;
        if (outcome == ConsentOutcome.FormFailedToLoad) h.Consent.FormLoadError = new ConsentError(1, "form unavailable");

        h.Launch(0);
        h.Advance(1);
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.Session));
        // Outcomes without a form skip this block. For the others the form stays open for 20 s,
        // longer than the whole splash, to show that the wait costs no game time.
        if (h.Consent.IsFormShown)
        {
            h.Advance(20);
            if (outcome == ConsentOutcome.Accepted) h.Consent.Accept();
            else if (outcome == ConsentOutcome.Declined) h.Consent.Decline();
            else h.Consent.FailDismiss();
        }

        // Looks at the ad manager just before the menu is due, while the splash is still the
        // active scene; one more second is then enough for the menu to open.
        UntilGameTime(h, 14.9);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(AdsManagerObject(h).activeSelf);
        Assert.True(h.Host.AdvanceUntil(InMenu, 1));
        Assert.Equal(5, SaveStore.GetInt(SaveKeys.Session));
    }

    [Fact]
    public void A_failed_consent_update_shows_no_form_and_enables_ads_after_half_a_second()
    {
        using var h = new GameHarness();
        // Consent is required, so a form would be due if the update had succeeded; no form
        // appearing is therefore the effect of the error.
        h.Consent.Required = true;
        h.Consent.UpdateError = new ConsentError(2, "no consent server");
        h.Launch(0);

        UntilGameTime(h, 0.3);
        Assert.Equal(1, h.Consent.UpdateRequests);
        Assert.Equal(0, h.Consent.FormsShown);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AdsManagerObject(h).activeSelf);
        Assert.Contains(Debug.Lines, l => l.Contains("no consent server"));

        UntilGameTime(h, 0.7);
        Assert.True(AdsManagerObject(h).activeSelf);
    }

    [Fact]
    public void The_offer_counter_grows_once_a_second_after_the_splash_starts()
    {
        using var h = new GameHarness();
        // The counter gains one in total, a second after the start, and not one per second: 2 at
        // 0.95 s, 3 at 1.1 s and still 3 at 14.5 s.
        SaveStore.SetInt(SaveKeys.offertime, 2);
        h.Launch(0);

        UntilGameTime(h, 0.95);
        Assert.Equal(2, SaveStore.GetInt(SaveKeys.offertime));
        UntilGameTime(h, 1.1);
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.offertime));
        UntilGameTime(h, 14.5);
        Assert.Equal(3, SaveStore.GetInt(SaveKeys.offertime));
    }

    [Fact]
    public void The_splash_shows_the_title_and_a_bar_that_fills_over_the_15_s()
    {
        using var h = new GameHarness();
        h.Launch(0);

        Assert.Equal("TARVO", h.Get("Canvas/Title").GetComponent<Text>()!.text);
        Assert.NotNull(Camera.main);
        UntilGameTime(h, 7.5);
        var fill = h.Get("Canvas/ProgressBack/Fill").GetComponent<Image>()!;
        // Half of the 15 s have passed, so the bar should be at 7.5 / 15 = 0.5; the range allows
        // 0.02 either way.
        Assert.InRange(fill.fillAmount, 0.48f, 0.52f);
    }

    [Fact]
    public void Once_the_ad_manager_exists_the_ready_text_replaces_the_waiting_text_at_5_s()
    {
        using var h = new GameHarness();
        h.Launch(0);

        UntilGameTime(h, 4.9);
        // The manager must already exist here, because the change of texts at 5 s depends on it.
        Assert.True(Tarvo.Game.Ads.Ads_Manager.Instance);
        Assert.True(h.IsShown("Canvas/LoadingText"));
        Assert.False(h.IsShown("Canvas/ReadyText"));

        UntilGameTime(h, 5.05);
        Assert.False(h.IsShown("Canvas/LoadingText"));
        Assert.True(h.IsShown("Canvas/ReadyText"));
    }

    [Fact]
    public void Without_an_ad_manager_the_waiting_text_stays_at_5_s()
    {
        using var h = new GameHarness();
        h.Launch(0);
        // Removed right after the launch, before the consent step could switch the manager on, so
        // at 5 s there is none and the texts must stay as they are.
        h.Get("GDPR").GetComponent<GDPRScript>()!.adsManager = null;

        UntilGameTime(h, 5.2);
        Assert.True(h.IsShown("Canvas/LoadingText"));
        Assert.False(h.IsShown("Canvas/ReadyText"));
    }
}
