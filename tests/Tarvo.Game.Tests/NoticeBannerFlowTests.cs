/*
 * Runs from scene 0 through the splash into a menu scene that holds only the notice panels, then
 * follows the harness's visible banners while an acknowledgement opens and closes. Unlike the
 * tests with recorded calls, it checks which banners end up on screen.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The notice panels against the real ad manager, switched on by the splash.</summary>
public class NoticeBannerFlowTests
{
    /// <summary>
    /// A banner can be visible before it has loaded, so only loaded ones count as shown.
    /// </summary>
    private static IEnumerable<AdPosition> Shown(GameHarness h) =>
        h.Ads.VisibleBanners.Where(b => b.Loaded).Select(b => b.Position).OrderBy(p => p);

    [Fact]
    public void After_the_splash_an_acknowledgement_in_the_menu_puts_the_large_banner_up_and_its_close_brings_the_small_one_back()
    {
        using var h = new GameHarness();
        SceneManager.Register(MenuPanels.MenuSceneIndex, "Main", _ => NoticePanels.Build(UiBuilder.Canvas("Canvas")));
        h.Launch(0);
        Assert.True(h.Host.AdvanceUntil(() => SceneManager.GetActiveScene().name == "Main", 20));
        h.Advance(1);
        var notices = DiscalimerManager.instance!;
        // The bottom-left banner is hidden beforehand, so finding it at the end means that closing
        // the notice brought it up.
        Tarvo.Game.Ads.Ads_Manager.Instance!.HideSmallBannerBL();
        h.Step();
        Assert.DoesNotContain(h.Ads.VisibleBanners, b => b.Loaded && b.Size == AdSize.MediumRectangle);

        notices.ShowAcknoledgePanel("", "Gold", 0, 250, 0);
        h.Step();
        Assert.Contains(h.Ads.VisibleBanners, b => b.Loaded && b.Size == AdSize.MediumRectangle);
        Assert.Contains(AdPosition.TopRight, Shown(h));

        // The notice closes by itself after 3 s, and the extra 0.1 s puts the checks safely past
        // that moment.
        h.Advance(3.1);
        Assert.False(notices.greetingPanleGemsAndGold!.activeSelf);
        Assert.DoesNotContain(h.Ads.VisibleBanners, b => b.Loaded && b.Size == AdSize.MediumRectangle);
        Assert.DoesNotContain(AdPosition.TopRight, Shown(h));
        Assert.Contains(AdPosition.BottomLeft, Shown(h));
    }
}
