/*
 * Shows a panel listing the network's ad units, the state of each one's last load, the mode and
 * the fill rate. The constructor reads all of this once and builds the view, so the text does not
 * follow loads that finish while the panel is up. The network keeps the instance and reads IsOpen
 * to refuse a second panel, until the close button ends this one.
 */
using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Platform.Ads;

/// <summary>The desktop network's ad inspector: its units and how their last load went, with a close control.</summary>
internal sealed class AdInspector
{
    private readonly Action<AdError?>? closed;
    private readonly GameObject view;

    public AdInspector(DesktopAdsNetwork network, Action<AdError?>? closed)
    {
        this.closed = closed;
        // Ordinal order keeps the list the same whatever order the units were asked for in.
        var rows = network.Units.OrderBy(u => u.Key, StringComparer.Ordinal)
            .Select(u => $"{u.Key}   {u.Value.Format}   {u.Value.State}").ToArray();
        var lines = rows.Length == 0 ? "No ad units asked for yet." : string.Join("\n", rows);
        var mode = AdsSettings.TestMode ? "test mode (sample units)" : "local creatives";
        var fill = $"fill rate {network.FillRate:0.##}";

        var backdrop = DesktopOverlay.Node.Panel("AdInspector", new Color(0f, 0f, 0f, 0.7f));
        backdrop.Image("Panel", new Color(0.12f, 0.13f, 0.16f)).Size(900f, 560f).Rounded(16f).Child(p =>
        {
            p.Text("Title", "Ad inspector", 36).Anchor(UiAnchor.StretchTop).At(0f, -16f).Size(-40f, 56f);
            p.Text("Mode", $"Desktop network, {mode}, {fill}", 20, color: new Color(0.7f, 0.75f, 0.8f))
                .Anchor(UiAnchor.StretchTop).At(0f, -70f).Size(-40f, 30f);
            p.Text("Units", lines, 20, TextAnchor.UpperLeft).Inset(40f, 120f, 40f, 100f);
            p.Button("Close", "Close", onClick: Close).Anchor(UiAnchor.Bottom).At(0f, 20f).Size(220f, 64f);
        });
        view = backdrop.gameObject;
    }

    public bool IsOpen { get; private set; } = true;

    private void Close()
    {
        if (!IsOpen) return;
        // Cleared before the callback runs, so that the callback can already open a new inspector.
        IsOpen = false;
        if (view) Object.Destroy(view);
        closed?.Invoke(null);
    }
}
