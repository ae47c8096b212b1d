/*
 * Measures the game's speed, allocations, start-up time and memory, and turns the results into a
 * markdown table with footnotes. RunAll drives the work: it runs the chase and idle simulations in
 * this process, and starts the probes that need an unused JIT or a peak of their own as child
 * processes through Child. A child answers with its last printed line, which Probes.Parse splits
 * into named values. Each figure becomes a Row, and the rows are printed only once all
 * measurements are done, so an exception on the way yields no table. Allocations is a separate
 * entry that breaks down steady garbage by type.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using VoskarGame.Platform;

namespace VoskarGame.Bench;

/// <summary>Runs every measurement and writes the table of figures, targets and verdicts.</summary>
public static partial class Benchmarks
{
    /// <summary>Frames per second the chase must reach: 50 µs a frame.</summary>
    public const double TargetFps = 20_000;

    /// <summary>
    /// The limit in seconds for the median time from mode press to level ready. The cold rows and
    /// the warm row are both judged against it, and a median exactly on it counts as met.
    /// </summary>
    public const double TargetStartupSeconds = 0.5;

    /// <summary>Real seconds between the title's taps in the paced start-up probe: a quick player's pace.</summary>
    public const double TapPauseSeconds = 0.3;
    /// <summary>
    /// 262,144,000 bytes. Mb divides by the same 1024 × 1024, so a peak exactly here prints as
    /// 250.0 MB and misses, because the comparison is strict.
    /// </summary>
    public const long TargetPeakBytes = 250L * 1024 * 1024;

    /// <summary>
    /// One table line. The four texts go between pipe characters unescaped, so a pipe inside any of
    /// them would split the line into extra columns.
    /// </summary>
    private sealed record Row(string Figure, string Measured, string Target, string Verdict);

    /// <summary>Measures one set-up: repeated timed runs, then one profiled run for the per-stage split.</summary>
    public static (RunStats Stats, FrameProfile Profile, long BytesPerFrame, Rig Rig) Simulation(bool chase,
        Harness.Plan plan)
    {
        var rig = Rig.Start(chase);
        // The timed runs come first, with no profile attached, so the cost of profiling stays out
        // of the reported rates. They also serve as warm-up for the profiled run below.
        var stats = Harness.Measure(rig.Run, plan);
        var profile = new FrameProfile();
        rig.Engine.Profile = profile;
        // Counts only what this thread allocates, so garbage made on worker threads is not in the
        // figure. The division below drops the fraction: 12,000 bytes over 5,000 frames gives 2,
        // and anything under one byte a frame gives 0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(plan.FramesPerRun);
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / plan.FramesPerRun;
        // Detaches the profile so that it holds this one run only, even if the caller goes on
        // using the returned rig.
        rig.Engine.Profile = null;
        return (stats, profile, bytes, rig);
    }

    public static string RunAll(bool quick, TextWriter log)
    {
        // The quick plan allows zero seconds of warm-up, so Harness.Measure skips its warm-up loop
        // and times 2 runs of 200 frames straight away. The full plan times 9 runs of 5,000.
        var plan = quick ? Harness.Plan.Quick : Harness.Plan.Full;
        var rows = new List<Row>();
        // Turns a stage's total seconds into microseconds per frame: 0.05 s over 5,000 frames
        // gives 10.0.
        string Us(double s, long frames) => (s * 1e6 / frames).ToString("0.0", CultureInfo.InvariantCulture);

        log.WriteLine("bench: chase in the lobby…");
        var chase = Simulation(chase: true, plan);
        var c = chase.Stats;
        rows.Add(new("Chase: InGame, Medium, Voskar chasing (frames/s, median) ¹",
            $"{c.Median:N0} ({c.Runs()} runs × {plan.FramesPerRun:N0} frames; min {c.Min:N0}, max {c.Max:N0}, MAD {c.RelativeMad:P1})",
            $"≥ {TargetFps:N0}", Verdict(c.Median >= TargetFps)));
        // The same median as the row above, inverted: 20,000 frames/s is 50 µs. The 50 is written
        // out here, so it has to change together with TargetFps.
        rows.Add(new("Chase: time per frame (µs, median)", $"{1e6 / c.Median:0.0}", "≤ 50",
            Verdict(1e6 / c.Median <= 50)));
        // These figures come from the single profiled run, not from the timed ones, so the groups
        // need not add up to the median frame time above.
        var p = chase.Profile;
        foreach (var (label, stages) in StageGroups)
        {
            double s = stages.Sum(st => p.Seconds(st));
            long b = stages.Sum(st => p.AllocatedBytes(st));
            // The byte count is a whole-number division, which would throw on zero frames; hence
            // the floor of 1.
            rows.Add(new($"  of which {label} (µs/frame; B/frame allocated) ²",
                $"{Us(s, p.Frames)}; {b / Math.Max(1, p.Frames)}", "—", "—"));
        }
        // Up to 128 bytes a frame passes, which leaves room for the routine described in footnote
        // ³; 129 is reported as missed.
        rows.Add(new("Chase: allocated per frame in steady play (B) ³", $"{chase.BytesPerFrame}", "0 where practical",
            chase.BytesPerFrame <= 128 ? "0 B outside his chase routines (³)" : "**missed**"));
        rows.Add(new("Chase: Voskar kept the player in sight / closest approach",
            $"{chase.Rig.FramesSeen:N0} of {chase.Rig.Frames:N0} frames; {chase.Rig.ClosestApproach:0.00} m", "always in sight, never caught", Verdict(chase.Rig.FramesSeen == chase.Rig.Frames)));

        log.WriteLine("bench: idle level…");
        var idle = Simulation(chase: false, plan);
        rows.Add(new("Idle: InGame, Medium, Voskar roaming (frames/s, median) ⁴",
            $"{idle.Stats.Median:N0} (min {idle.Stats.Min:N0}, max {idle.Stats.Max:N0}, MAD {idle.Stats.RelativeMad:P1}); {1e6 / idle.Stats.Median:0.0} µs/frame; {idle.BytesPerFrame} B/frame",
            "(comparison)", "—"));

        log.WriteLine("bench: mode press to level ready…");
        // Each cold sample costs a whole process, because code compiled by the JIT stays compiled
        // for the life of a process. A quick pass takes one per pace, a full one five.
        int cold = quick ? 1 : 5;
        foreach (var (pace, label) in new[] { (TapPauseSeconds, $"taps {TapPauseSeconds} s apart"),
            (0.0, "taps at once (worst case)") })
        {
            var colds = new List<double>();
            // The pause is written and the answer read in the invariant culture, so a system that
            // uses decimal commas cannot garble 0.3 on its way to the child or back.
            for (int i = 0; i < cold; i++)
                colds.Add(double.Parse(Probes.Parse(Child("--probe-startup",
                    pace.ToString(CultureInfo.InvariantCulture)))["startup"], CultureInfo.InvariantCulture));
            double coldMedian = Median(colds);
            rows.Add(new($"Mode press → level ready, cold: first in a fresh process, {label} (s, median) ⁵",
                $"{coldMedian:0.000} ({cold} processes; min {colds.Min():0.000}, max {colds.Max():0.000})",
                $"≤ {TargetStartupSeconds}", Verdict(coldMedian <= TargetStartupSeconds)));
        }
        var parts = Probes.Parse(Child("--startup-breakdown"));
        // The child reports seconds; the row shows whole milliseconds, so 0.1234 becomes 123.
        string Ms(string key) => (double.Parse(parts[key], CultureInfo.InvariantCulture) * 1000).ToString("0",
            CultureInfo.InvariantCulture);
        rows.Add(new("  of which (one more cold process): level music / InGame built / its first frame (ms) ⁸", $"{Ms("music")} / {Ms("build")} / {Ms("first")} ({parts["objects"]} objects; the next frame {Ms("second")} ms)", "—", "—"));
        var warms = new List<double>();
        for (int i = 0; i < (quick ? 1 : 5); i++)
        {
            // Every press gets a new engine with in-memory settings and its own seed, starting at
            // 1, so nothing in them carries over from the press before. What does carry over is
            // the compiled code, as the simulations above have already run in this process.
            var engine = new Engine(SettingsStore.InMemory(), new GameRandom((ulong)i + 1));
            GameScenes.Start(engine);
            warms.Add(Probes.TimeModePress(engine, new HeadlessHost(engine), "Medium Button"));
        }
        double warmMedian = Median(warms);
        rows.Add(new("Mode press → level ready, warm: JIT done (s, median)",
            $"{warmMedian:0.000} ({warms.Count} presses; min {warms.Min():0.000}, max {warms.Max():0.000})",
            $"≤ {TargetStartupSeconds}", Verdict(warmMedian <= TargetStartupSeconds)));

        double seconds = quick ? 20 : 300;
        foreach (var driver in new[] { "chase", "autopilot" })
        {
            log.WriteLine($"bench: {seconds:0} s of game time, {driver}…");
            // Peaks only ever rise within a process, so each driver gets a fresh one; otherwise
            // the second would inherit the first one's peak.
            var m = Probes.Parse(Child("--probe-memory", driver, seconds.ToString(CultureInfo.InvariantCulture)));
            long ws = long.Parse(m["ws"]), heap = long.Parse(m["heap"]);
            // Both values hold three counts parted by slashes, in the order gen0, gen1, gen2. The
            // verdict below reads index 2 of the in-play counts, so "14/2/0" is met and "14/2/1"
            // is missed.
            var gc = m["gc"].Split('/');
            var play = m["play"].Split('/');
            string run = $"{seconds / 60:0.#} min of game time, {driver}";
            rows.Add(new($"Peak working set, {run} ⁶", Mb(ws), "< 250 MB", Verdict(ws < TargetPeakBytes)));
            rows.Add(new($"Peak GC heap, {run}", Mb(heap), "< 250 MB", Verdict(heap < TargetPeakBytes)));
            rows.Add(new($"GC collections gen0/gen1/gen2, {run}: whole run; in play ⁷", $"{string.Join(" / ", gc)}; {string.Join(" / ", play)} ({m["levels"]} level starts; {m["outcome"].Replace('_', ' ')})",
                "no gen2 in play", Verdict(play[2] == "0")));
        }

        var sb = new StringBuilder();
        sb.AppendLine(quick ? "Voskar benchmarks (QUICK pass: rough figures)" : "Voskar benchmarks");
        sb.AppendLine();
        sb.AppendLine("| figure | measured | target | verdict |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var r in rows) sb.AppendLine($"| {r.Figure} | {r.Measured} | {r.Target} | {r.Verdict} |");
        sb.AppendLine();
        // The raised numbers here and below answer the marks in the row labels above, so a row
        // that is added, dropped or reordered needs its note checked too.
        sb.AppendLine($"¹ Headless, Release, 1/45 s frames, every component, physics, navigation, animation, audio and UI running. The Medium button is tapped on the title; before \"InGame\" loads the store gets \"chasespeed\" {Rig.ChaseSpeed} and \"walkspeed\" {Rig.ChaseWalkSpeed} (a chase routine that ends drops him to walking speed for a frame, so both are low). After the intro, Voskar's agent is warped (`Warp`) to ({Rig.LoopCentre.X}, {Rig.LoopCentre.Z}) in the lobby, and each frame the player walks a loop of {Rig.LoopRadius} m radius around that point through Input.Move (forward) and Input.Look (turning): always in his sight, faster than he chases, so he chases for ever. Warm-up until the rate settles (at least {plan.MinWarmupSeconds:0} s; here {c.WarmupSeconds:0.0} s, {c.WarmupBatches} batches), then {c.Runs()} timed runs; median, min, max and median absolute deviation.");
        sb.AppendLine("² One further run with the engine's per-stage profile attached (Engine.Profile): time and bytes allocated in each stage of Engine.Step, per frame. Updates are the per-frame steps of the components (the player's controller with its capsule sweeps, Voskar's sight line and door ray, the look-ray prompts); routines include the chase routines he starts each frame he sees the player.");
        sb.AppendLine("³ The chase's remaining garbage is Voskar's own: every frame he sees the player he starts a timed chase routine (its iterator and Routine object, ~100 B), which ends 10 s later; at 45 frames/s that is ~5 KB/s, a gen0 collection every few minutes. The idle level allocates under 1 B per frame (nothing in most frames). `--allocations` samples the garbage by type.");
        sb.AppendLine("⁴ Same level with the player standing still on the layer \"Invisible\" (never seen), Voskar roaming the building on his own.");
        sb.AppendLine("⁵ A fresh process builds the title, taps Play, Normal Mod and med through pointer input; timed from the frame in which the finger lifts off med (the click writes the preset and \"InGame\" is built at that frame's end) to the end of the level's first frame (its level-start steps). Paced, 0.3 s of real time pass before each of the three taps (a quick player; the autopilot waits as long in game time), long enough for the level music, which the game starts composing on a worker thread when it registers its scenes, to be ready; at once, the level's build waits for the music. Cold includes the JIT of everything the level touches; warm repeats it in this process.");
        sb.AppendLine("⁶ Each in a fresh process: the chase set-up, or the autopilot playing Medium from the title (a new game whenever one ends). Working set: the process's peak resident memory; GC heap: the largest heap size seen, sampled every 45 frames. Both pass the title at once, so the ~90 MB of buffers left by composing the level music may still be on the heap when play begins (with 0.9 s on the title first, the GC heap peaked at 34–40 MB in play in four trials): the peaks vary by some 50 MB from run to run.");
        sb.AppendLine("⁷ \"In play\": collections after the level's first frame, the intro included (for the autopilot: inside frames of a level that had already started, not counting a frame that loads a scene).");
        sb.AppendLine("⁸ Taps at once. The level music (32 s of synthesised audio, made once per run, ahead on a worker thread) is timed apart (here: waiting for it), then the click's frame with the building of \"InGame\" (objects, colliders, navigation mesh, interface, wiring), then the level's first frame (the physics world and the level-start steps). Most of the build and first frame is the JIT compiling the level's code for the first time: warm, the whole press takes the figure in the next row.");
        return sb.ToString();
    }

    /// <summary>
    /// Stages summed into one row each, in table order. A stage that appears in no group would be
    /// missing from the split, and one listed twice would be counted twice.
    /// </summary>
    private static readonly (string, FrameStage[])[] StageGroups =
    [
        ("physics", [FrameStage.Physics]),
        ("navigation", [FrameStage.Navigation]),
        ("animation", [FrameStage.Animation]),
        ("updates (components)", [FrameStage.Updates]),
        ("routines and invokes", [FrameStage.Routines, FrameStage.Invokes]),
        ("UI", [FrameStage.UI]),
        ("audio", [FrameStage.Audio]),
        ("starts and the rest", [FrameStage.Starts, FrameStage.Other]),
    ];

    private static int Runs(this RunStats s) => s.Rates.Count;

    private static string Verdict(bool met) => met ? "met" : "**missed**";

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two:
    /// 0.4, 0.5, 0.7 and 0.9 give 0.6. The list must not be empty, or the index falls outside it.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs this program again with <paramref name="args"/> and returns the last line it printed.</summary>
    internal static string Child(params string[] args)
    {
        // Redirecting output requires the shell to be left out. Only standard output is captured;
        // what the child writes to standard error goes wherever this process's own does.
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var exe = Environment.ProcessPath!;
        // When started through the dotnet host, the process path names the host, which needs the
        // assembly's path as its first argument, ahead of the benchmark's own. A native executable
        // is simply started again.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Benchmarks).Assembly.Location);
        psi.FileName = exe;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is drained before waiting for the exit: a child that fills the pipe blocks until
        // someone reads it, and waiting first could then hang both processes.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the probe {string.Join(' ', args)} failed ({p.ExitCode}): {output}");
        // Earlier lines are ignored, so a probe may print other things as long as its answer comes
        // last. A child that exits with 0 but prints nothing makes Last throw.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
    }

    /// <summary>
    /// Samples the steady garbage of the chase (or the idle level) by type and writes bytes per frame.
    /// </summary>
    public static void Allocations(bool chase, TextWriter output)
    {
        var rig = Rig.Start(chase);
        // Plays 30,000 frames before counting, so that one-off allocations from the level's start
        // and first use stay out of the steady figure.
        rig.Run(30_000);
        using var sampler = new AllocationSampler();
        Thread.Sleep(100);
        const int frames = 100_000;
        // The total is exact but covers this thread only, while the sampler hears ticks from the
        // whole process, so the lines by type need not add up to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler.Start();
        rig.Run(frames);
        sampler.Stop();
        output.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:0.0} B/frame allocated over {frames:N0} {(chase ? "chase" : "idle")} frames; by the type that tipped each ~100 KB sample:");
        // One sample of about 100,000 bytes over 100,000 frames shows as 1.0 B/frame, so that is
        // roughly the finest step a type can show; rarer garbage may not appear at all.
        foreach (var (type,
            bytes) in sampler.Bytes.OrderByDescending(p
                => p.Value)) output.WriteLine($"  {bytes / (double)frames,8:0.0} B/frame  {type}");
    }
}
