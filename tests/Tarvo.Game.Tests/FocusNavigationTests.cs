using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Platform.Consent;
using Tarvo.Testing;
using Xunit.Abstractions;

namespace Tarvo.Game.Tests;

/// <summary>The whole game driven by keys alone, through the keyboard the window reads.</summary>
public sealed class FocusNavigationTests(ITestOutputHelper log) : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    private string Focused => EventSystem.current.currentSelectedGameObject is { } go ? PathOf(go) : "(none)";

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join('/', parts);
    }

    [Fact]
    public void Explore()
    {
        PlatformServices.Ads = new DesktopAdsNetwork();
        PlatformServices.Consent = new DesktopConsent(h.DataDir, ConsentMode.Required);
        h.Launch(0);
        h.Advance(1);
        Tap(KeyCode.RightArrow);
        log.WriteLine("consent focus: " + Focused);
        Tap(KeyCode.Return);
        log.WriteLine("consent form shown: " + ((DesktopConsent)PlatformServices.Consent).IsFormShown);
        h.Advance(16);
        log.WriteLine("scene: " + SceneManager.GetActiveScene().name);
        for (var i = 0; i < 12; i++)
        {
            Tap(KeyCode.Escape);
            h.Advance(1);
            log.WriteLine("esc " + i + " focus: " + Focused + " quit=" + Application.isQuitRequested);
        }
    }
}
