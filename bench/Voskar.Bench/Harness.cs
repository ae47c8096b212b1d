using System.Diagnostics;

namespace VoskarGame.Bench;

/// <summary>
/// The spread of a set of repeated runs of one measurement, in runs per second of the measured unit (frames/s).
/// </summary>
public sealed record RunStats(IReadOnlyList<double> Rates, double WarmupSeconds, int WarmupBatches)
{
    public double Median => Percentile(0.5);
    public double Min => Rates.Min();
    public double Max => Rates.Max();

    /// <summary>Median absolute deviation from the median, as a fraction of the median.</summary>
    public double RelativeMad
    {
        get
        {
            double m = Median;
            var dev = Rates.Select(r => Math.Abs(r - m)).Order().ToList();
            return (dev.Count % 2 == 1 ? dev[dev.Count / 2] : (dev[dev.Count / 2 - 1] + dev[dev.Count / 2]) / 2) / m;
        }
    }

    private double Percentile(double p)
    {
        var s = Rates.Order().ToList();
        double at = p * (s.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }
}

/// <summary>
/// A small harness in the manner of BenchmarkDotNet: warm up until the rate settles (the tiered JIT with its
/// profile-guided recompilation takes tens of thousands of frames here), then time repeated runs and keep
/// every run's rate so the median and the spread can be reported.
/// </summary>
public static class Harness
{
    /// <summary>
    /// How a measurement is run: the frames of one run, how many runs, and the bounds of the warm-up.
    /// </summary>
    public sealed record Plan(int FramesPerRun, int Runs, double MinWarmupSeconds, double MaxWarmupSeconds,
        double SettledWithin = 0.03)
    {
        public static readonly Plan Full = new(5000, 9, 4.0, 30.0);
        public static readonly Plan Quick = new(200, 2, 0.0, 0.0);
    }

    /// <summary>
    /// Measures <paramref name="run"/>, which advances the given number of frames. Warm-up batches of one run's
    /// length go on until <see cref="Plan.MinWarmupSeconds"/> have passed and the last three batches agree within
    /// <see cref="Plan.SettledWithin"/>, or <see cref="Plan.MaxWarmupSeconds"/> is reached. A full collection
    /// before the timed runs keeps the warm-up's garbage out of them.
    /// </summary>
    public static RunStats Measure(Action<int> run, Plan plan)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(plan.FramesPerRun, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(plan.Runs, 1);
        var warm = Stopwatch.StartNew();
        var recent = new Queue<double>();
        int batches = 0;
        while (warm.Elapsed.TotalSeconds < plan.MaxWarmupSeconds)
        {
            recent.Enqueue(Time(run, plan.FramesPerRun));
            batches++;
            if (recent.Count > 3) recent.Dequeue();
            bool settled = recent.Count == 3 && (recent.Max() - recent.Min()) / recent.Max() <= plan.SettledWithin;
            if (warm.Elapsed.TotalSeconds >= plan.MinWarmupSeconds && settled) break;
        }
        double warmSeconds = warm.Elapsed.TotalSeconds;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var rates = new double[plan.Runs];
        for (int i = 0; i < plan.Runs; i++) rates[i] = Time(run, plan.FramesPerRun);
        return new RunStats(rates, warmSeconds, batches);
    }

    private static double Time(Action<int> run, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        run(frames);
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
