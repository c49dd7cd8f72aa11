namespace Tarvo.Engine;

/// <summary>Game and real time as the loop sees it.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    private static float timeScaleField = 1f;

    /// <summary>0 stands game time still: game-time delays, fixed steps and scaled deltas stop.</summary>
    public static float timeScale
    {
        get => timeScaleField;
        set => timeScaleField = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;

    /// <summary>Game time since start-up (stands still while timeScale is 0).</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }

    /// <summary>Real seconds since start-up, read from the injected clock.</summary>
    public static float realtimeSinceStartup => (float)Runtime.Current.Clock.Seconds;

    internal static void Reset()
    {
        timeScaleField = 1f;
        deltaTime = unscaledDeltaTime = 0f;
        timeAsDouble = unscaledTimeAsDouble = 0;
        fixedTime = 0f;
        frameCount = 0;
    }
}
