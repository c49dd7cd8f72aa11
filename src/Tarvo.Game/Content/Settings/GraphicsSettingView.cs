using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// The settings panel's graphics row: the quality preset (low, medium, high) and the share of the
/// window the 3D scene is drawn at. A pick goes through <see cref="QualitySettings.Set"/>, which
/// the window host saves; the marks show what is in force each time the panel opens.
/// </summary>
public sealed class GraphicsSettingView : Behaviour
{
    public static readonly QualityLevel[] Levels = [QualityLevel.Low, QualityLevel.Medium, QualityLevel.High];
    public static readonly float[] Scales = [0.5f, 0.75f, 1f];

    /// <summary>Low, medium, high; child 0 of each is its selected mark.</summary>
    public Transform?[] levelBtns = [];

    /// <summary>50, 75 and 100 %; child 0 of each is its selected mark.</summary>
    public Transform?[] scaleBtns = [];

    public override void OnEnable() => Show();

    public void PickLevel(int index) => Guard.Run(() =>
    {
        if (index < 0 || index >= Levels.Length) return;
        QualitySettings.Set(Levels[index], QualitySettings.renderScale);
        Show();
    }, nameof(PickLevel));

    public void PickScale(int index) => Guard.Run(() =>
    {
        if (index < 0 || index >= Scales.Length) return;
        QualitySettings.Set(QualitySettings.level, Scales[index]);
        Show();
    }, nameof(PickScale));

    /// <summary>Marks the level in force and the scale step nearest the scale in force (a saved 60 % marks 50 %).</summary>
    public void Show() => Guard.Run(() =>
    {
        for (var i = 0; i < levelBtns.Length; i++) Mark(levelBtns[i], Levels[i] == QualitySettings.level);
        var nearest = NearestScale(QualitySettings.renderScale);
        for (var i = 0; i < scaleBtns.Length; i++) Mark(scaleBtns[i], i == nearest);
    }, nameof(GraphicsSettingView));

    public static int NearestScale(float scale)
    {
        var best = 0;
        for (var i = 1; i < Scales.Length; i++)
            if (MathF.Abs(Scales[i] - scale) < MathF.Abs(Scales[best] - scale)) best = i;
        return best;
    }

    private static void Mark(Transform? button, bool shown)
    {
        if (button is not null && button.childCount > 0) button.GetChild(0).gameObject.SetActive(shown);
    }
}
