namespace Umbrel.Bench.Report;

/// <summary>Median, 99th percentile, mean and maximum of a series of milliseconds.</summary>
public sealed record Stats(double Median, double P99, double Mean, double Max)
{
    public static Stats Of(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return new Stats(0, 0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        return new Stats(BenchFrameLog.Round(Percentile(sorted, 0.5)), BenchFrameLog.Round(Percentile(sorted, 0.99)),
            BenchFrameLog.Round(sum / sorted.Length), BenchFrameLog.Round(sorted[^1]));
    }

    /// <summary>Linear interpolation between the closest ranks of an ascending array.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double rank = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>The frame time below which the given share of the run's wall time was spent: long frames weigh by how long they last.</summary>
    public static double TimeWeightedPercentile(ReadOnlySpan<double> values, double q)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double total = 0;
        foreach (var v in sorted) total += v;
        double acc = 0;
        foreach (var v in sorted)
        {
            acc += v;
            if (acc >= q * total) return v;
        }
        return sorted[^1];
    }
}
