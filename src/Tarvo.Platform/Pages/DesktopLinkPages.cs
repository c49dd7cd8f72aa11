using Tarvo.Engine;
using Tarvo.Platform.Ads;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Pages;

/// <summary>
/// The local store: a page drawn over the game for each address (art, the address as text, a
/// close control, which Esc and the pad's B press as every panel's way back). The privacy address shows what the game keeps and where.
/// While a page is up the game is out of focus, as it is behind a full-screen ad.
/// </summary>
public sealed class DesktopLinkPages : ILinkPages
{
    public const string PageName = "LinkPage";

    /// <summary>What the game keeps on this machine, line by line, as the README tells it.</summary>
    public static readonly string[] PrivacyFacts =
    [
        "EVERYTHING STAYS ON THIS COMPUTER: NOTHING IS SENT ANYWHERE.",
        "save.db - YOUR PROGRESS, SAVED THE MOMENT IT CHANGES.",
        "debug.log - THE GAME'S DEBUG LOG.",
        "analytics.jsonl - ONE LINE PER GAME EVENT (TIME AND NAME).",
        "consent.json - YOUR ANSWER TO THE CONSENT FORM.",
        "screenshots/ - WHAT F12 SAVES.",
        "ALL OF IT LIVES IN ONE FOLDER: ~/.local/share/tarvo (OR --data-dir).",
    ];

    private static readonly Color Shade = new(0f, 0f, 0f, 0.85f);
    private static readonly Color Card = Color.FromHex("#1D2840");
    private static readonly Color Trim = Color.FromHex("#F5C542");
    private static readonly Color Soft = Color.FromHex("#C9D6EA");
    private static readonly Color CloseRed = Color.FromHex("#C8402E");

    private GameObject? view;

    public bool IsOpen => view is not null && view;

    public string? Current { get; private set; }

    public void Open(string url)
    {
        if (IsOpen) Object.Destroy(view!);
        Current = url;
        view = Build(url);
        AppFocus.Leave();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Object.Destroy(view!);
        view = null;
        Current = null;
        AppFocus.Return();
    }

    private GameObject Build(string url)
    {
        var privacy = LinkAddresses.IsPrivacy(url);
        var page = DesktopOverlay.Node.Panel(PageName, Shade);
        page.Image("Card", Card).Size(980f, 600f).Rounded(24f).Outline(Trim, 4f).Child(c =>
        {
            c.Text("Title", privacy ? "YOUR DATA" : TitleOf(url), 46, color: Trim).Anchor(UiAnchor.Top).At(0f, -24f).Size(860f, 64f);
            c.Text("Address", url, 22, color: Soft).Anchor(UiAnchor.Top).At(0f, -88f).Size(900f, 32f).Font(22, TextAnchor.MiddleCenter, bestFit: true);
            if (privacy)
            {
                for (var i = 0; i < PrivacyFacts.Length; i++)
                    c.Text("Fact" + i, PrivacyFacts[i], 24, TextAnchor.MiddleLeft).Anchor(UiAnchor.Top).At(0f, -136f - i * 48f).Size(880f, 42f)
                        .Font(24, TextAnchor.MiddleLeft, bestFit: true);
            }
            else
            {
                var art = c.Group("Art").Anchor(UiAnchor.Center).At(0f, 0f).Size(600f, 250f);
                CreativeArt.Build(art, ArtOf(url), CreativeLayout.MediumRectangle, false, static () => { });
                c.Text("Note", "THE LOCAL STORE PAGE: NOTHING IS DOWNLOADED OR BOUGHT HERE.", 24, color: Soft)
                    .Anchor(UiAnchor.Bottom).At(0f, 120f).Size(900f, 36f);
            }
            c.Button("Close", "CLOSE", CloseRed, Close, 32).Anchor(UiAnchor.Bottom).At(0f, 36f).Size(240f, 72f).Rounded(20f);
            c.Text("EscHint", "ESC", 20, color: Soft).Anchor(UiAnchor.Bottom).At(170f, 58f).Size(80f, 30f);
        });
        return page.gameObject;
    }

    /// <summary>"games/car-parking" reads as CAR PARKING; the game's own page is the game's name.</summary>
    internal static string TitleOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return "STORE";
        var last = u.AbsolutePath.TrimEnd('/').Split('/').LastOrDefault() ?? "";
        return last.Length == 0 ? "STORE" : last.Replace('-', ' ').Replace('_', ' ').ToUpperInvariant();
    }

    private static Creative ArtOf(string url)
    {
        var i = (int)((uint)StableHash(url) % (uint)CreativeCatalog.All.Count);
        var c = CreativeCatalog.All[i];
        return c with { Headline = TitleOf(url), Tagline = "By the makers of Tarvo" };
    }

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var ch in s) h = unchecked(h * 31 + ch);
        return h;
    }
}
