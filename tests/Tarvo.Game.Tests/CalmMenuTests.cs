using Tarvo.Engine;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Which scenes the window may draw at a calm rate once nobody touches anything: the menu, never a level, nor the menu under an ad.</summary>
public sealed class CalmMenuTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("menu", true)]
    [InlineData("offroad:1", false)]
    [InlineData("city:21", false)]
    [InlineData("mission:1", false)]
    public void Only_the_menu_is_calm_when_unattended(string place, bool calm)
    {
        // Into a level by way of the menu, so a marker left behind by the menu would show.
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        Assert.True(CalmWhenUnattended.inScene, "the menu is not marked calm");
        if (place != "menu")
        {
            var target = LevelLaunch.Parse(place, out var problem) ?? throw new ArgumentException(problem);
            LevelLaunch.WriteKeys(target);
            SceneManager.LoadScene(target.Scene);
            h.Advance(1.5);
        }
        Assert.Equal(calm, CalmWhenUnattended.inScene);
    }

    private static bool ShowingFullScreenAd() =>
        DesktopOverlay.Root.Children.Any(t => t.gameObject.activeSelf && t.name.StartsWith("Ad", StringComparison.Ordinal) && t.name != "AdBanner");

    [Fact]
    public void A_full_screen_ad_over_the_menu_keeps_the_full_rate_while_it_is_watched()
    {
        PlatformServices.Ads = new DesktopAdsNetwork();
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        // Straight into the menu the ads come on as the consent step would switch them on.
        Foundation.AdsManagerLink.BuildInactive().SetActive(true);
        for (var t = 0.0; t < 20 && !ShowingFullScreenAd(); t += 0.25)
        {
            Ads.Ads_Manager.Instance?.ShowInterstitial();
            h.Advance(0.25);
        }
        Assert.True(ShowingFullScreenAd(), "no full-screen ad came up over the menu");
        Assert.False(CalmWhenUnattended.inScene, "the menu under an ad may be drawn calmly");

        // Closed as a player closes it (Esc once its close is offered), the menu is calm again.
        for (var t = 0.0; t < 40 && ShowingFullScreenAd(); t += 0.5)
        {
            h.Input.KeysDown.Add(KeyCode.Escape);
            h.Step();
            h.Input.KeysDown.Remove(KeyCode.Escape);
            h.Advance(0.5);
        }
        Assert.False(ShowingFullScreenAd(), "the ad never closed");
        Assert.True(CalmWhenUnattended.inScene);
    }
}
