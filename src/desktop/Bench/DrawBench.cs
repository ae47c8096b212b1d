using System.Globalization;
using System.Text;
using Voskar.Flow;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop.Bench;

/// <summary>
/// <c>--bench-draw</c>: the play level in Medium with a fixed seed, drawn uncapped from three fixed views at each
/// quality level, against an empty frame (clear and interface only) of the same window. The game does not step while a
/// view is timed, so every row draws the same picture.
/// </summary>
internal static class DrawBench
{
    public static readonly (int Width, int Height) WindowSize = (1280, 720);

    /// <summary>The seed when the command line gives none.</summary>
    public const ulong DefaultSeed = 7;

    public const double WarmUpSeconds = 0.4;
    public const double MeasureSeconds = 2.0;

    /// <summary>
    /// Seconds of play the frame-pacing run lasts (the autopilot playing from the level's first frame on).
    /// </summary>
    public const double PacingSeconds = 60.0;

    /// <summary>
    /// Frame times of a run of play: percentiles by nearest rank, the longest frame, how many frames after the first
    /// took more than twice the median, and the process's CPU time (every thread, the software rasteriser's too) per
    /// frame.
    /// </summary>
    public readonly record struct Pacing(int Frames, double Seconds, double P50, double P95, double P99, double Longest,
        double First,
        int Spikes, double CpuPerFrame, double EmptyMs)
    {
        /// <summary>
        /// Summarises frame times in milliseconds (the level's first frame first) and the run's CPU time.
        /// </summary>
        public static Pacing Of(IReadOnlyList<double> frameMs, double cpuMs, double emptyMs)
        {
            if (frameMs.Count < 2) return new Pacing(frameMs.Count, frameMs.Sum() / 1000, 0, 0, 0, 0,
                frameMs.FirstOrDefault(), 0, 0, emptyMs);
            var play = frameMs.Skip(1).Order().ToArray();
            double Rank(double p) => play[Math.Clamp((int)Math.Ceiling(p * play.Length) - 1, 0, play.Length - 1)];
            double median = Rank(0.5);
            return new Pacing(frameMs.Count, frameMs.Sum() / 1000, median, Rank(0.95), Rank(0.99), play[^1], frameMs[0],
                play.Count(ms => ms > 2 * median), cpuMs / frameMs.Count, emptyMs);
        }
    }

    public static string PacingTable(Pacing p, string scene)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(inv,
            $"Frame pacing, {p.Seconds:0.0} s of play ({scene}), {p.Frames} frames, the autopilot at the controls, default quality");
        sb.AppendLine();
        sb.AppendLine("| first frame ms | p50 ms | p95 ms | p99 ms | longest ms | frames over 2 x p50 | CPU ms/frame | empty frame ms |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        sb.AppendLine(inv,
            $"| {p.First:0.0} | {p.P50:0.00} | {p.P95:0.00} | {p.P99:0.00} | {p.Longest:0.00} | {p.Spikes} | {p.CpuPerFrame:0.00} | {p.EmptyMs:0.00} |");
        return sb.ToString();
    }

    /// <summary>
    /// An engine of its own (settings in memory, no adverts) on its way into the play level, with the intro skipped.
    /// </summary>
    public static Engine CreateEngine(GameOptions options)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(options.Seed ?? DefaultSeed),
            new AdvertServices(false));
        VoskarGame.Register(engine);
        TitleController.WritePreset(engine.Settings, "Medium");
        engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
        engine.LoadScene(VoskarGame.InGame);
        return engine;
    }

    /// <summary>
    /// One row of the table; <paramref name="CpuMs"/> is the process's CPU time per frame, every thread.
    /// </summary>
    public readonly record struct Row(string View, int Quality, double Fps, double EmptyFps, double CpuMs = 0)
    {
        public double Ms => 1000.0 / Fps;
        public double Ratio => EmptyFps / Fps;
    }

    /// <summary>The slowest of the three views must reach this many frames per second at the default quality.</summary>
    public const double TargetFps = 135;

    /// <summary>...and cost at most this many empty frames of the same run.</summary>
    public const double TargetRatio = 4;

    /// <summary>
    /// CPU time per frame, milliseconds, of the hungriest view at the default quality before the drawing walked cells
    /// (the flat: 117 draws, 14,436 triangles), measured on this benchmark's machine on a busy day; the target is a
    /// third of it.
    /// </summary>
    public const double BaselineCpuMs = 149;

    /// <summary>The targets at the default quality, each met or by how much it falls short.</summary>
    public static string Verdict(IEnumerable<Row> rows, int quality, Pacing pacing)
    {
        var inv = CultureInfo.InvariantCulture;
        var mine = rows.Where(r => r.Quality == quality).ToList();
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(inv, $"Targets at quality {quality}");
        sb.AppendLine();
        sb.AppendLine("| target | figure | met |");
        sb.AppendLine("|---|---:|---|");
        if (mine.Count > 0)
        {
            var worst = mine.MinBy(r => r.Fps);
            var costliest = mine.MaxBy(r => r.Ratio);
            var hungriest = mine.MaxBy(r => r.CpuMs);
            sb.AppendLine(inv, $"| worst view at least {TargetFps:0} fps | {worst.Fps:0.0} ({worst.View}) | {(worst.Fps >= TargetFps ? "yes" : $"no, {1000 / worst.Fps - 1000 / TargetFps:0.00} ms over")} |");
            sb.AppendLine(inv, $"| at most {TargetRatio:0} empty frames | {costliest.Ratio:0.00} ({costliest.View}) | {(costliest.Ratio <= TargetRatio ? "yes" : "no")} |");
            sb.AppendLine(inv, $"| CPU per frame at most {BaselineCpuMs / 3:0.0} ms (a third of {BaselineCpuMs:0.0}) | {hungriest.CpuMs:0.00} ({hungriest.View}) | {(hungriest.CpuMs <= BaselineCpuMs / 3 ? "yes" : "no")} |");
        }
        sb.AppendLine(inv, $"| no frame of play over 2 x p50 after the first | {pacing.Spikes} (longest {pacing.Longest:0.0} ms, p50 {pacing.P50:0.00}) | {(pacing.Spikes == 0 ? "yes" : "no")} |");
        return sb.ToString();
    }

    public static string Table(IEnumerable<Row> rows, int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"Draw benchmark, {width}x{height}, InGame (Medium)");
        sb.AppendLine();
        sb.AppendLine("| view | quality | fps | ms/frame | CPU ms/frame | empty-frame fps | ratio |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(inv,
                $"| {r.View} | {r.Quality} | {r.Fps:0.0} | {r.Ms:0.00} | {r.CpuMs:0.00} | {r.EmptyFps:0.0} | {r.Ratio:0.00} |");
        return sb.ToString();
    }
}
