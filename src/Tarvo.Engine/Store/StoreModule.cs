namespace Tarvo.Engine;

/// <summary>Once a second of real time, the loop retries the writes the disk refused, so they land when it clears.</summary>
internal static class StoreModule
{
    public const double RetryEverySeconds = 1.0;

    public static void Install(Runtime rt)
    {
        var nextTry = 0.0;
        rt.LateSystems.Add(() =>
        {
            if (Time.unscaledTimeAsDouble < nextTry) return;
            nextTry = Time.unscaledTimeAsDouble + RetryEverySeconds;
            if (SaveStore.PendingCount > 0) SaveStore.Flush();
        });
    }
}
