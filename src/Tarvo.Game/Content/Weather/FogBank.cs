using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// Thick fog while its object is on: pulls the scene fog in close and gives it back when switched
/// off. Without a colour of its own it keeps the level's, so fog at night stays dark.
/// </summary>
public sealed class FogBank : Behaviour
{
    public float fogStart = 10f, fogEnd = 140f;
    public Color? color;

    private bool held;
    private bool savedFog;
    private Color savedColor;
    private float savedStart, savedEnd;
    private FogMode savedMode;

    public override void OnEnable()
    {
        if (held) return;
        held = true;
        savedFog = RenderSettings.fog;
        savedColor = RenderSettings.fogColor;
        savedStart = RenderSettings.fogStartDistance;
        savedEnd = RenderSettings.fogEndDistance;
        savedMode = RenderSettings.fogMode;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        if (color is { } c) RenderSettings.fogColor = c;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }

    public override void OnDisable()
    {
        if (!held) return;
        held = false;
        RenderSettings.fog = savedFog;
        RenderSettings.fogColor = savedColor;
        RenderSettings.fogStartDistance = savedStart;
        RenderSettings.fogEndDistance = savedEnd;
        RenderSettings.fogMode = savedMode;
    }
}
