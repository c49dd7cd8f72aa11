using Tarvo.Platform.Ads;

namespace Tarvo.Game.Ads;

/// <summary>
/// One banner slot of the ad manager: its view and its three flags. The manager exposes them
/// under each slot's own names; the show, hide and request rules are the same for all five.
/// </summary>
internal sealed class BannerSlot(string name, AdSize size)
{
    public readonly string Name = name;
    public readonly AdSize Size = size;

    public IBannerView? view;

    /// <summary>Set by the view's first successful load; never cleared.</summary>
    public bool onceLoaded;

    public bool shown;

    /// <summary>The shown flag copied when focus was lost: show again when it comes back.</summary>
    public bool restoreOnFocus;
}
