namespace Tarvo.Engine;

/// <summary>The graphics presets, from the cheapest to the finest.</summary>
public enum QualityLevel
{
    Low,
    Medium,
    High,
}

/// <summary>
/// What the renderer draws at: a quality preset and the share of the window the 3D scene is
/// drawn at (the UI is always drawn at full size). The window host picks them from the renderer
/// at start and keeps them in the data folder; a settings control changes them with
/// <see cref="Set"/>.
/// </summary>
public static class QualitySettings
{
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;

    public static QualityLevel level { get; private set; } = QualityLevel.High;

    /// <summary>0.5 to 1 of the window's size, on each axis.</summary>
    public static float renderScale { get; private set; } = 1f;

    /// <summary>The level and scale were chosen from the renderer, not by the player.</summary>
    public static bool automatic { get; private set; } = true;

    /// <summary>Raised after the player's <see cref="Set"/> changed something (the host saves it).</summary>
    public static event Action? changed;

    /// <summary>How far terrain keeps its finer cells, as a factor of the usual distances.</summary>
    public static float lodDistanceScale => level switch
    {
        QualityLevel.Low => 0.6f,
        QualityLevel.Medium => 1f,
        _ => 1.5f,
    };

    /// <summary>Particles a second from which the low preset thins a stream (rain, not a few leaves).</summary>
    public const float DenseStream = 100f;

    /// <summary>
    /// Share of a steady stream of <paramref name="perSecond"/> particles the preset keeps: the low
    /// preset halves dense ones. Each particle kept is larger by the inverse square root, so the
    /// stream covers about as much; bursts are kept whole.
    /// </summary>
    public static float ParticleDensity(float perSecond) => level == QualityLevel.Low && perSecond >= DenseStream ? 0.5f : 1f;

    public static float ClampScale(float scale) =>
        float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, MaxRenderScale) : MaxRenderScale;

    /// <summary>The player's choice.</summary>
    public static void Set(QualityLevel quality, float scale)
    {
        Apply(quality, scale, isAutomatic: false);
    }

    /// <summary>The host's choice from the renderer, as long as the player has made none.</summary>
    public static void SetAutomatic(QualityLevel quality, float scale)
    {
        Apply(quality, scale, isAutomatic: true);
    }

    private static void Apply(QualityLevel quality, float scale, bool isAutomatic)
    {
        scale = ClampScale(scale);
        if (!Enum.IsDefined(quality)) quality = QualityLevel.Medium;
        var differs = quality != level || scale != renderScale || isAutomatic != automatic;
        level = quality;
        renderScale = scale;
        automatic = isAutomatic;
        if (differs && !isAutomatic) changed?.Invoke();
    }

    /// <summary>Back to the defaults, with no listeners (a fresh run or test).</summary>
    public static void Reset()
    {
        level = QualityLevel.High;
        renderScale = 1f;
        automatic = true;
        changed = null;
    }
}
