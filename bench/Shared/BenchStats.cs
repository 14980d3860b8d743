/// <summary>The figures the benchmarks print of their samples.</summary>
internal static class BenchStats
{
    /// <summary>The middle sample, or the mean of the two middle ones for an even count.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The sample at fraction <paramref name="q"/> of the sorted samples (nearest rank; 1 gives the largest).</summary>
    public static double Percentile(IEnumerable<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
    }
}
