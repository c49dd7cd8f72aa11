/*
 * Copies one level's look into the shared RenderSettings each time the behaviour is enabled, so
 * the level enabled last decides sky, fog and light. OnEnable passes Apply to Guard.Run, and Apply
 * can also be called directly after look changes. Apply reads two sun angles, the count
 * LevelValidator.CheckLook demands.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Levels;

/// <summary>On a level root: its sky, fog and light, applied when the level is switched on.</summary>
public sealed class LevelLook : Behaviour
{
    public LookSpec look = new();

    public override void OnEnable() => Guard.Run(Apply, nameof(LevelLook));

    public void Apply()
    {
        // A sky material is created only when none is set; otherwise the current one is recoloured
        // in place.
        var sky = RenderSettings.skybox ??= new SkyMaterial();
        sky.topColor = LevelBuilder.ColorOf(look.skyTop);
        sky.horizonColor = LevelBuilder.ColorOf(look.skyHorizon);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = LevelBuilder.ColorOf(look.fogColor);
        RenderSettings.fogStartDistance = look.fogStart;
        RenderSettings.fogEndDistance = look.fogEnd;
        RenderSettings.ambientLight = LevelBuilder.ColorOf(look.ambient);
        if (RenderSettings.sun is { } sun)
        {
            sun.color = LevelBuilder.ColorOf(look.sunColor);
            sun.intensity = look.sunIntensity;
            sun.transform.rotation = MathUtil.FromEuler(look.sunAngles[0], look.sunAngles[1], 0f);
        }
    }
}
