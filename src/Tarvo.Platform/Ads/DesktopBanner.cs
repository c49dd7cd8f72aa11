using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Ads;

/// <summary>
/// A banner view of the desktop network. Like a bought one it is visible from creation until
/// hidden; it draws once an ad has loaded, in its slot of the 1280×720 reference layout.
/// </summary>
public sealed class DesktopBanner : IBannerView
{
    private readonly DesktopAdsNetwork network;
    private GameObject? view;
    private int loadsAsked;

    internal DesktopBanner(DesktopAdsNetwork network, string adUnit, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnit = adUnit;
        Size = size;
        Position = position;
    }

    public string AdUnit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible { get; private set; } = true;
    public bool Destroyed { get; private set; }

    /// <summary>The creative on show once a load has filled.</summary>
    public Creative? Creative { get; private set; }

    /// <summary>The overlay object drawing this banner; null until a load has filled, and after Destroy.</summary>
    public GameObject? View => view ? view : null;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (Destroyed) return;
        var ticket = ++loadsAsked;
        network.Load(AdFormat.Banner, AdUnit, creative =>
        {
            // A destroyed view, or one that asked again since, takes no answer.
            if (Destroyed || ticket != loadsAsked) return;
            if (creative is null)
            {
                OnBannerAdLoadFailed?.Invoke(DesktopAdsNetwork.NoFill);
                return;
            }
            Creative = creative;
            Build(creative);
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (Destroyed) return;
        IsVisible = true;
        Refresh();
    }

    public void Hide()
    {
        IsVisible = false;
        Refresh();
    }

    public void Destroy()
    {
        Destroyed = true;
        IsVisible = false;
        if (view) Object.Destroy(view);
        view = null;
    }

    private void Build(Creative creative)
    {
        if (view) Object.Destroy(view);
        var layout = Size.Height > AdSize.Banner.Height ? CreativeLayout.MediumRectangle : CreativeLayout.Banner;
        var node = DesktopOverlay.Node.Group("AdBanner")
            .Anchor(AnchorFor(Position)).Size(Size.Width, Size.Height);
        // Banners sit under everything else on the overlay: a full-screen ad or a form covers them.
        node.transform.SetAsFirstSibling();
        CreativeArt.Build(node, creative, layout, SampleUnits.IsSample(AdUnit), network.ShowToast);
        view = node.gameObject;
        Refresh();
    }

    private void Refresh()
    {
        if (view) view!.SetActive(IsVisible && !Destroyed);
    }

    internal static UiAnchor AnchorFor(AdPosition p) => p switch
    {
        AdPosition.Top => UiAnchor.Top,
        AdPosition.Bottom => UiAnchor.Bottom,
        AdPosition.TopLeft => UiAnchor.TopLeft,
        AdPosition.TopRight => UiAnchor.TopRight,
        AdPosition.BottomLeft => UiAnchor.BottomLeft,
        AdPosition.BottomRight => UiAnchor.BottomRight,
        _ => UiAnchor.Center,
    };
}
