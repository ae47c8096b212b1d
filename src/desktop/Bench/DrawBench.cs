using System.Globalization;
using System.Text;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Bench;

/// <summary>
/// <c>--bench-draw</c>: the play level in Medium with a fixed seed, drawn uncapped from three fixed views at each
/// quality level, against an empty frame (clear and interface only) of the same window. The game does not step while a
/// view is timed, so every row draws the same picture.
/// </summary>
internal static class DrawBench
{
    public static readonly (int Width, int Height) WindowSize = (1280, 720);

    /// <summary>The window sizes every view is timed at, the opening size first (full HD needs a screen that large).</summary>
    public static readonly (int Width, int Height)[] Sizes = [WindowSize, (1920, 1080)];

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

    /// <summary>
    /// What one frame of the pacing run did, to tell what a slow one was waiting on: milliseconds stepping the game
    /// and drawing, the process's CPU time in it (all threads: a slow frame that used no more than a median one was
    /// waiting for a processor, not working), methods the JIT compiled, garbage collections (any generation, and of generation 2), bytes the
    /// main thread allocated, and meshes and textures uploaded.
    /// </summary>
    public readonly record struct FrameWork(int Index, double Ms, double CpuMs, double StepMs, double DrawMs, long Jitted,
        int Collections, int FullCollections, long Allocated, long MeshUploads, long TextureUploads,
        long AllocatedStepping = 0);

    /// <summary>
    /// The frames of play after the first that took more than twice the median, slowest first (at most
    /// <paramref name="max"/>), with what each did beside the median frame's work.
    /// </summary>
    public static string HitchTable(IReadOnlyList<FrameWork> frames, int max = 40)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (frames.Count < 2) return "";
        var play = frames.Skip(1).ToList();
        var byMs = play.OrderBy(f => f.Ms).ToList();
        var mid = byMs[Math.Clamp((int)Math.Ceiling(0.5 * byMs.Count) - 1, 0, byMs.Count - 1)];
        var slow = play.Where(f => f.Ms > 2 * mid.Ms).OrderByDescending(f => f.Ms).Take(max).ToList();
        sb.AppendLine();
        sb.AppendLine(inv, $"Frames over 2 x p50 ({play.Count(f => f.Ms > 2 * mid.Ms)}), slowest first, beside the median frame; a median frame steps {Median(play, f => f.StepMs):0.00} ms, draws {Median(play, f => f.DrawMs):0.00} ms and uses {Median(play, f => f.CpuMs):0.0} ms of CPU, allocating {Median(play, f => f.AllocatedStepping) / 1024:0} KB stepping and {Median(play, f => f.Allocated - f.AllocatedStepping) / 1024:0} KB drawing; {play.Sum(f => f.Collections)} collections in the run ({play.Sum(f => f.FullCollections)} full), {play.Sum(f => f.Jitted)} methods compiled after the first frame");
        sb.AppendLine();
        sb.AppendLine("| frame | ms | CPU ms | step ms | draw ms | methods compiled | collections (full) | KB allocated | meshes / textures uploaded |");
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var f in slow)
            sb.AppendLine(inv, $"| {f.Index} | {f.Ms:0.0} | {f.CpuMs:0.0} | {f.StepMs:0.0} | {f.DrawMs:0.0} | {f.Jitted} | {f.Collections} ({f.FullCollections}) | {f.Allocated / 1024.0:0} | {f.MeshUploads} / {f.TextureUploads} |");
        return sb.ToString();
    }

    private static double Median(List<FrameWork> frames, Func<FrameWork, double> of)
    {
        var v = frames.Select(of).Order().ToArray();
        return v.Length == 0 ? 0 : v[(v.Length - 1) / 2];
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
        GameScenes.Register(engine);
        TitleController.WritePreset(engine.Settings, "Medium");
        engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
        engine.LoadScene(GameScenes.InGame);
        return engine;
    }

    /// <summary>
    /// One row of the table: a view at a quality level and window size; <paramref name="CpuMs"/> is the process's CPU
    /// time per frame, every thread; <paramref name="Draws"/> and <paramref name="Triangles"/> count the main pass's
    /// draw calls and triangles of the view's last frame.
    /// </summary>
    public readonly record struct Row(string View, int Quality, double Fps, double EmptyFps, double CpuMs = 0,
        int Width = 1280, int Height = 720, int Draws = 0, int Triangles = 0)
    {
        public double Ms => 1000.0 / Fps;
        public double Ratio => EmptyFps / Fps;
    }

    /// <summary>
    /// One target on the slowest view of a quality level at a window size: a frame rate it must reach, or a number
    /// of empty frames of the same run it may cost at most.
    /// </summary>
    public readonly record struct Target(int Quality, int Width, int Height, double MinFps = 0, double MaxRatio = 0);

    /// <summary>The slowest view at the default quality and full HD must reach this many frames per second.</summary>
    public const double TargetFps = 135;

    /// <summary>The slowest view at quality 2 in the opening window must reach this many frames per second.</summary>
    public const double TargetFpsHigh = 120;

    /// <summary>The slowest view at the default quality in the opening window costs at most this many empty frames.</summary>
    public const double TargetRatio = 4;

    /// <summary>The frame targets, for the default quality <paramref name="quality"/>.</summary>
    public static Target[] Targets(int quality) =>
    [
        new(quality, WindowSize.Width, WindowSize.Height, MaxRatio: TargetRatio),
        new(quality, Sizes[1].Width, Sizes[1].Height, MinFps: TargetFps),
        new(2, WindowSize.Width, WindowSize.Height, MinFps: TargetFpsHigh),
    ];

    /// <summary>
    /// CPU time per frame, milliseconds, of the hungriest view at the default quality before the drawing walked cells
    /// (the flat: 117 draws, 14,436 triangles), measured on this benchmark's machine on a busy day; the target is a
    /// third of it.
    /// </summary>
    public const double BaselineCpuMs = 149;

    /// <summary>
    /// The targets, each met or by how much it falls short; a target whose rows were not timed (a screen too small
    /// for full HD) says so.
    /// </summary>
    public static string Verdict(IEnumerable<Row> rows, int quality, Pacing pacing)
    {
        var inv = CultureInfo.InvariantCulture;
        var all = rows.ToList();
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(inv, $"Targets (default quality {quality})");
        sb.AppendLine();
        sb.AppendLine("| target | figure | met |");
        sb.AppendLine("|---|---:|---|");
        foreach (var t in Targets(quality))
        {
            var mine = all.Where(r => r.Quality == t.Quality && r.Width == t.Width && r.Height == t.Height).ToList();
            string where = $"quality {t.Quality}, {t.Width}x{t.Height}";
            if (t.MinFps > 0)
            {
                string name = $"{where}: worst view at least {t.MinFps:0} fps";
                if (mine.Count == 0) { sb.AppendLine(inv, $"| {name} | not timed | no |"); continue; }
                var worst = mine.MinBy(r => r.Fps);
                sb.AppendLine(inv, $"| {name} | {worst.Fps:0.0} ({worst.View}) | {(worst.Fps >= t.MinFps ? "yes" : $"no, {1000 / worst.Fps - 1000 / t.MinFps:0.00} ms over")} |");
            }
            else
            {
                string name = $"{where}: worst view at most {t.MaxRatio:0} empty frames";
                if (mine.Count == 0) { sb.AppendLine(inv, $"| {name} | not timed | no |"); continue; }
                var costliest = mine.MaxBy(r => r.Ratio);
                sb.AppendLine(inv, $"| {name} | {costliest.Ratio:0.00} ({costliest.View}) | {(costliest.Ratio <= t.MaxRatio ? "yes" : $"no, {costliest.Ratio / t.MaxRatio:0.00} x over")} |");
            }
        }
        var opening = all.Where(r => r.Quality == quality && r.Width == WindowSize.Width && r.Height == WindowSize.Height).ToList();
        if (opening.Count > 0)
        {
            var hungriest = opening.MaxBy(r => r.CpuMs);
            sb.AppendLine(inv, $"| quality {quality}, {WindowSize.Width}x{WindowSize.Height}: CPU per frame at most {BaselineCpuMs / 3:0.0} ms (a third of {BaselineCpuMs:0.0}) | {hungriest.CpuMs:0.00} ({hungriest.View}) | {(hungriest.CpuMs <= BaselineCpuMs / 3 ? "yes" : "no")} |");
        }
        sb.AppendLine(inv, $"| no frame of play over 2 x p50 after the first | {pacing.Spikes} (longest {pacing.Longest:0.0} ms, p50 {pacing.P50:0.00}) | {(pacing.Spikes == 0 ? "yes" : "no")} |");
        return sb.ToString();
    }

    public static string Table(IEnumerable<Row> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("Draw benchmark, InGame (Medium); draws and triangles of the main pass");
        sb.AppendLine();
        sb.AppendLine("| size | view | quality | fps | ms/frame | CPU ms/frame | empty-frame fps | ratio | draws | triangles |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(inv,
                $"| {r.Width}x{r.Height} | {r.View} | {r.Quality} | {r.Fps:0.0} | {r.Ms:0.00} | {r.CpuMs:0.00} | {r.EmptyFps:0.0} | {r.Ratio:0.00} | {r.Draws} | {r.Triangles:N0} |");
        return sb.ToString();
    }
}
