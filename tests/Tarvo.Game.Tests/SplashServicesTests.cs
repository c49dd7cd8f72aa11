/*
 * Tests when analytics starts after launch, how its events reach the sink, how event names are
 * built, and which links a promotional button opens. Tests that need the running game create a
 * GameHarness, move its clock by hand, and read back what was recorded. Static hooks such as
 * PlatformServices.Analytics and Device.UrlOpener are replaced after the harness exists and before
 * the call under test.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Platform;
using Tarvo.Platform.Analytics;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class SplashServicesTests
{
    private sealed class BrokenAnalytics : IAnalytics
    {
        public void LogEvent(string name) => throw new IOException("analytics sink is gone");
    }

    [Fact]
    public void Analytics_switches_on_at_2_s_and_keeps_logging_in_the_menu()
    {
        using var h = new GameHarness();
        h.Launch(0);

        // Stopping at 1.9 s shows that nothing exists just before the switch-on; the next wait
        // then has half a second to see it appear.
        Assert.True(h.Host.AdvanceUntil(() => Time.timeAsDouble >= 1.9, 3));
        Assert.Null(ANALYTICS.instance);
        Assert.True(h.Host.AdvanceUntil(() => ANALYTICS.instance is not null, 0.5));
        Assert.InRange(Time.timeAsDouble, 2.0, 2.1);

        Assert.True(h.Host.AdvanceUntil(() => SceneManager.GetActiveScene().name == "Main", 14));
        Assert.True(ANALYTICS.instance);
        ANALYTICS.instance!.CustomAnalyticsEvents(AnalyticsEvents.Play);
        ANALYTICS.instance.CustomAnalyticsEvents(AnalyticsEvents.Start("Offroad7"));

        Assert.Equal(new[] { "Play", "Start_Offroad7" }, h.Analytics.Events);
    }

    [Fact]
    public void A_failing_analytics_package_is_logged_and_the_caller_goes_on()
    {
        using var h = new GameHarness();
        PlatformServices.Analytics = new BrokenAnalytics();

        // Send itself must not throw: an escaping IOException would end the test before the log is
        // checked.
        ANALYTICS.Send(AnalyticsEvents.FailPanelOpen("Parking3"));

        Assert.Contains(Debug.Lines, l => l.Contains(nameof(ANALYTICS.CustomAnalyticsEvents)) && l.Contains("analytics sink is gone"));
    }

    /// <summary>
    /// Numbers join the name directly, so 3 gives SelectCar3, while level names follow an
    /// underscore, so Tricky12 gives Next_Tricky12.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("sel", "SelectCar3")]
    [InlineData("watch", "WatchVideoTarvo2")]
    [InlineData("complete", "Complete_BonusLevel")]
    [InlineData("next", "Next_Tricky12")]
    [InlineData("gameplay", "TaxiGameAdGameplay27")]
    public void Event_names_append_their_label_or_number_without_a_separator(string which, string expected)
    {
        var name = which switch
        {
            "sel" => AnalyticsEvents.SelectCar(3),
            "watch" => AnalyticsEvents.WatchVideoTarvo(2),
            "complete" => AnalyticsEvents.Complete("BonusLevel"),
            "next" => AnalyticsEvents.Next("Tricky12"),
            "gameplay" => AnalyticsEvents.TaxiGameAdGameplay(27),
            _ => AnalyticsEvents.Play,
        };
        Assert.Equal(expected, name);
    }

    [Theory]
    [InlineData("https://example.org/tarvo", true)]
    [InlineData("http://example.org/games?id=7", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_promotional_button_opens_only_web_links(string link, bool opened)
    {
        using var h = new GameHarness();
        var seen = new List<string>();
        Device.UrlOpener = seen.Add;
        var ads = new GameObject("Promo").AddComponent<InHouseAds>();

        ads.OpenLink(link);

        // The expected address is normalised through Uri, and only for accepted links, because new
        // Uri throws on an empty string.
        Assert.Equal(opened ? new[] { new Uri(link).AbsoluteUri } : Array.Empty<string>(), seen);
    }
}
