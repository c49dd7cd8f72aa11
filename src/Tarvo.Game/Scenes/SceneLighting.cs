using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

/// <summary>The plain daylight of the scenes that have no level look of their own.</summary>
public static class SceneLighting
{
    /// <summary>A warm sun from the upper left, a cool ambient, light haze from fogStart to fogEnd, the default sky.</summary>
    public static Light Daylight(Color ambient, float fogStart, float fogEnd)
    {
        var sun = SunAndSky();
        RenderSettings.ambientLight = ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        return sun;
    }

    /// <summary>The warm sun from the upper left and the default sky; ambient and fog are left to the caller.</summary>
    public static Light SunAndSky()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = MathUtil.FromEuler(50f, -30f, 0f);
        RenderSettings.sun = sun;
        RenderSettings.skybox = new SkyMaterial();
        return sun;
    }
}
