namespace Tarvo.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting: ambient, fog, sky and the sun. Back to defaults on every runtime reset.</summary>
public static class RenderSettings
{
    public static Color ambientLight;
    public static bool fog;
    public static Color fogColor;
    public static FogMode fogMode;
    public static float fogStartDistance;
    public static float fogEndDistance;
    public static float fogDensity;

    /// <summary>Null draws the camera's background colour instead of a sky.</summary>
    public static SkyMaterial? skybox;

    /// <summary>The directional light that lights the scene; when null the first enabled directional light is used.</summary>
    public static Light? sun;

    static RenderSettings() => Reset();

    public static void Reset()
    {
        ambientLight = new Color(0.42f, 0.44f, 0.48f);
        fog = false;
        fogColor = new Color(0.62f, 0.68f, 0.74f);
        fogMode = FogMode.Linear;
        fogStartDistance = 60f;
        fogEndDistance = 400f;
        fogDensity = 0.01f;
        skybox = new SkyMaterial();
        sun = null;
    }

    /// <summary>The sun in use: the one set, or the first enabled directional light.</summary>
    public static Light? activeSun
    {
        get
        {
            if (sun is not null && sun.isActiveAndEnabled) return sun;
            var lights = RenderWorld.lights.Items;
            for (var i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }
}
