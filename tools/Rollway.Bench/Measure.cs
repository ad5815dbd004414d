using System.Diagnostics;

namespace Rollway.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> once per iteration and returns the per-iteration times in microseconds.</summary>
    public static double[] Microseconds(int iterations, Action body)
    {
        var times = new double[iterations];
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            body();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }

        return times;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/>, over many calls.</summary>
    public static double BytesPerCall(int calls, Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
        {
            body();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static double Mean(double[] values) => values.Length == 0 ? 0 : values.Average();

    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0)
        {
            return 0;
        }

        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
