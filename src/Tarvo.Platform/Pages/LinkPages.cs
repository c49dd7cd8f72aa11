using Tarvo.Engine;

namespace Tarvo.Platform.Pages;

/// <summary>Makes the local pages the game's URL opener: every link the game opens lands there.</summary>
public static class LinkPages
{
    public static void Install() => Device.UrlOpener = Open;

    private static void Open(string url)
    {
        if (PlatformServices.Pages is { } pages) pages.Open(url);
        else Debug.Log($"LinkPages: no page service, not opening {url}");
    }
}
