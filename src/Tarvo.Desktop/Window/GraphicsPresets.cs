using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>What a window draws at: the preset, the 3D scene's share of the window, multisampling.</summary>
public readonly record struct GraphicsChoice(QualityLevel Quality, float RenderScale)
{
    /// <summary>4× multisampling; it is asked for when the window opens, so a change waits for the next start.</summary>
    public bool Msaa => Quality == QualityLevel.High;
}

/// <summary>
/// The automatic choice from the GL renderer's name. A software rasteriser pays for every
/// triangle and pixel on the CPU: no multisampling, the low preset and a smaller 3D scene.
/// Integrated and virtual GPUs get the middle preset; anything else the high one.
/// </summary>
public static class GraphicsPresets
{
    public const float SoftwareRenderScale = 0.75f;

    private static readonly string[] Software =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "microsoft basic render", "gdi generic", "apple software renderer",
    ];

    private static readonly string[] Modest =
    [
        "intel", "iris", "uhd graphics", "hd graphics", "mali", "adreno", "powervr", "videocore",
        "virgl", "vmware", "svga3d", "parallels", "virtualbox", "radeon(tm) graphics", "radeon graphics", "vega",
    ];

    public static bool IsSoftware(string? renderer) => Matches(renderer, Software);

    public static GraphicsChoice ForRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return new GraphicsChoice(QualityLevel.Medium, 1f);
        if (IsSoftware(renderer)) return new GraphicsChoice(QualityLevel.Low, SoftwareRenderScale);
        // "Radeon RX" and the like are discrete; only the APUs' plain "Radeon Graphics" is modest.
        if (Matches(renderer, Modest)) return new GraphicsChoice(QualityLevel.Medium, 1f);
        return new GraphicsChoice(QualityLevel.High, 1f);
    }

    /// <summary>The automatic choice with what the player fixed put over it.</summary>
    public static GraphicsChoice Resolve(string? renderer, QualityLevel? quality, float? renderScale)
    {
        var auto = ForRenderer(renderer);
        return new GraphicsChoice(quality ?? auto.Quality, QualitySettings.ClampScale(renderScale ?? auto.RenderScale));
    }

    private static bool Matches(string? renderer, string[] words)
    {
        if (renderer is null) return false;
        foreach (var w in words)
            if (renderer.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
