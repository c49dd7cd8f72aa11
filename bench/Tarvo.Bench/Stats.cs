/*
 * Sorts a copy of the sample and picks one element by rank, never interpolating.
 */
namespace Tarvo.Bench;

/// <summary>Order statistics of a sample.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> sample) => Percentile(sample, 50);

    public static double P99(IReadOnlyList<double> sample) => Percentile(sample, 99);

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(IReadOnlyList<double> sample, double p)
    {
        if (sample.Count == 0) return double.NaN;
        var sorted = sample.Order().ToArray();
        // With 4 values p = 50 gives rank 2, index 1; p = 0 gives rank 0, clamped to index 0.
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
