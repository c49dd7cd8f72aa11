using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Thick fog while its object is on: pulls the scene fog in close and gives it back when switched off.</summary>
public sealed class FogBank : Behaviour
{
    public float fogStart = 8f, fogEnd = 90f;
    public Color color = new(0.7f, 0.72f, 0.74f);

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
        RenderSettings.fogColor = color;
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
