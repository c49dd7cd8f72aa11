using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Scenes;

public static partial class SettingsPanelUi
{
    public static readonly string[] LevelLabels = ["LOW", "MEDIUM", "HIGH"];
    public static readonly string[] ScaleLabels = ["50%", "75%", "100%"];

    /// <summary>Row 1 of the first tab: the quality preset, then how much of the window the 3D scene is drawn at.</summary>
    private static void Graphics(UiNode page)
    {
        var view = page.gameObject.AddComponent<GraphicsSettingView>();
        var levels = new Transform?[LevelLabels.Length];
        var scales = new Transform?[ScaleLabels.Length];
        Row(page, 1, "GRAPHICS").Child(r =>
        {
            for (var i = 0; i < LevelLabels.Length; i++)
            {
                var n = i;
                levels[i] = Pick(r, "Level" + i, LevelLabels[i], -205 + i * 145, 135, () => view.PickLevel(n)).gameObject.transform;
            }
            r.Text("ScaleLabel", "3D", 22, color: Soft).Anchor(UiAnchor.Center).At(180, 0).Size(40, 60);
            for (var i = 0; i < ScaleLabels.Length; i++)
            {
                var n = i;
                scales[i] = Pick(r, "Scale" + i, ScaleLabels[i], 245 + i * 90, 82, () => view.PickScale(n)).gameObject.transform;
            }
        });
        view.levelBtns = levels;
        view.scaleBtns = scales;
    }

    /// <summary>A narrower choice button than <see cref="Choose"/>, with the same green frame as its mark (no tick: the label fills it).</summary>
    private static UiNode Pick(UiNode row, string name, string label, float x, float width, Action onClick) =>
        row.Button(name, null, Choice, onClick).Anchor(UiAnchor.Center).At(x, 0).Size(width, 60).Rounded(16).Child(b =>
        {
            b.Image("Mark", new Color(0f, 0f, 0f, 0f)).Anchor(UiAnchor.Stretch).Inset(-6, -6, -6, -6).Rounded(22).Outline(Mark, 6)
                .Raycast(false).Active(false);
            b.Text("Label", label, 24).Inset(6, 0, 6, 0).Font(24, bestFit: true);
        });
}
