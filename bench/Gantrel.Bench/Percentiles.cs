namespace Gantrel.Bench;


/// <summary>Order statistics of measured samples.</summary>
internal static class Percentiles
{
    /// <summary>The nearest-rank percentile: the smallest sample that at least this percentage of samples do not exceed.</summary>
    public static double Of(IEnumerable<double> samples, double percent)
    {
        var sorted = samples.Order().ToList();
        if (sorted.Count == 0)
        {
            throw new InvalidOperationException("No samples were measured.");
        }
        var index = (int)Math.Ceiling(percent / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }
}
