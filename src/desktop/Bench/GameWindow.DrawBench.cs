using System.Diagnostics;
using Raylib_cs;
using VoskarGame.Desktop.Bench;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Window;

/// <summary><c>--bench-draw</c>: times the three views at each quality level in this window.</summary>
internal sealed partial class GameWindow
{
    // VOSKAR_PROFILE=1 prints the time of each drawing pass (finished on the GPU) after every timed row.
    private static bool Profile => DevSwitches.Profile;

    /// <summary>Runs the draw benchmark and prints its table; the exit status.</summary>
    public int RunDrawBench()
    {
        Raylib.SetTargetFPS(0);
        var host = new HeadlessHost(_engine);
        // Into the level and a little past its first frames (starts, first physics and animation steps).
        if (!host.RunUntil(() => _engine.ActiveScene?.Name == GameScenes.InGame, 10f))
        {
            Console.Error.WriteLine("voskar: the play level did not open");
            return 1;
        }
        host.Step(10);
        var scene = _engine.ActiveScene!;
        TrackScene(scene);
        _captured = true;
        int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
        _engine.Display.Size = (ww, wh);

        // A minute of play first, while nothing of the drawing has run yet: its first frames pay what play pays. The
        // lighting programs are compiled before, as the title's frames compile them in a game.
        _renderer.CompilePrograms();
        // VOSKAR_BENCH_QUALITY: one quality in the opening window, for a quick look at one change.
        var only = DevSwitches.BenchQuality;
        var (frameMs, cpuMs, played) = only is null ? PlayForPacing(scene, ww, wh) : ([], 0, "not played");
        _renderer.Timings.Reset();
        scene = _engine.ActiveScene!;
        if (scene.Name != GameScenes.InGame)
        {
            _engine.LoadScene(GameScenes.InGame);
            host.Step(10);
            scene = _engine.ActiveScene!;
        }
        TrackScene(scene);

        var rows = new List<DrawBench.Row>();
        double[]? openingEmpty = null;
        foreach (var (sw, sh) in only is null ? DrawBench.Sizes : [DrawBench.WindowSize])
        {
            if (!ResizeForBench(sw, sh, ref ww, ref wh))
            {
                Console.Error.WriteLine($"voskar: the window could not be made {sw}x{sh} (the screen is {Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor())}x{Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())}); those rows are left out");
                continue;
            }
            var empty = new double[3];
            for (int q = 0; q <= 2; q++) empty[q] = TimeFrames(scene, QualityProfile.For(q), ww, wh, draw3D: false).Fps;
            openingEmpty ??= empty;
            foreach (var view in ViewPoints.Bench)
            {
                ViewPoints.Place(scene, view);
                for (int q = only ?? 0; q <= (only ?? 2); q++)
                {
                    if (Profile) Console.Error.WriteLine($"{view.Name} q{q} {ww}x{wh}:");
                    var (fps, cpu) = TimeFrames(scene, QualityProfile.For(q), ww, wh, draw3D: true);
                    rows.Add(new DrawBench.Row(view.Name, q, fps, empty[q], cpu, ww, wh, _renderer.DrawCalls,
                        _renderer.Triangles));
                    if (Raylib.WindowShouldClose()) return 1;
                }
                if (DevSwitches.BenchShots is { } dir)
                    SaveScreenshot(Path.Combine(dir, $"bench-{view.Name}-{ww}x{wh}.png"), 1, report: true);
            }
        }
        Console.Out.Write(DrawBench.Table(rows));
        int quality = _engine.Display.QualityLevel;
        var pacing = DrawBench.Pacing.Of(frameMs, cpuMs, openingEmpty is null ? 0 : 1000.0 / openingEmpty[quality]);
        Console.Out.Write(DrawBench.PacingTable(pacing, played));
        Console.Out.Write(DrawBench.HitchTable(_pacingWork));
        Console.Out.Write(DrawBench.Verdict(rows, quality, pacing));
        return 0;
    }

    /// <summary>
    /// Makes the window <paramref name="width"/> x <paramref name="height"/> and lets it settle for a few frames;
    /// false when the window does not take that size (a smaller screen).
    /// </summary>
    private bool ResizeForBench(int width, int height, ref int ww, ref int wh)
    {
        if (ww != width || wh != height)
        {
            Raylib.SetWindowSize(width, height);
            for (int i = 0; i < 5; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
            ww = Math.Max(1, Raylib.GetRenderWidth());
            wh = Math.Max(1, Raylib.GetRenderHeight());
            _engine.Display.Size = (ww, wh);
        }
        return ww == width && wh == height;
    }

    /// <summary>
    /// Plays the level at the default quality for <see cref="DrawBench.PacingSeconds"/> through the game's own
    /// fixed-step loop, the autopilot at the controls, timing every frame from the level's first; stops early if play
    /// ends.
    /// </summary>
    private (List<double> FrameMs, double CpuMs, string Played) PlayForPacing(Scene scene, int ww, int wh)
    {
        _pacingWork.Clear();
        var pilot = new Autopilot.Pilot(_engine, "Medium");
        var q = QualityProfile.For(_engine.Display.QualityLevel);
        var frames = new List<double>(20000);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        string played = "InGame";
        while (clock.Elapsed.TotalSeconds < DrawBench.PacingSeconds && !Raylib.WindowShouldClose())
        {
            if (!ReferenceEquals(_engine.ActiveScene,
                scene)) { played = $"InGame until {_engine.ActiveScene?.Name}"; break; }
            long now = Stopwatch.GetTimestamp();
            // The first frame's time is its own drawing; later frames step the game by the time since the last one.
            double dt = frames.Count == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            pilot.BeforeFrame();
            // Counted from here: the pilot stands in for a player's hands, and what it does is not the game's work.
            var before = WorkCounters.Now();
            _loop.Advance(dt);
            if (!ReferenceEquals(_engine.ActiveScene, scene)) continue;
            long stepped = Stopwatch.GetTimestamp();
            long allocatedStepping = GC.GetAllocatedBytesForCurrentThread() - before.Allocated;
            DrawOnce(scene, q, ww, wh, draw3D: true);
            long end = Stopwatch.GetTimestamp();
            double ms = Stopwatch.GetElapsedTime(frames.Count == 0 ? now : last, end).TotalMilliseconds;
            var after = WorkCounters.Now();
            _pacingWork.Add(new DrawBench.FrameWork(frames.Count, ms, after.CpuMs - before.CpuMs, Stopwatch.GetElapsedTime(now, stepped).TotalMilliseconds,
                Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds, after.Jitted - before.Jitted,
                after.Gc - before.Gc, after.Gc2 - before.Gc2, after.Allocated - before.Allocated,
                after.Meshes - before.Meshes, after.Textures - before.Textures, allocatedStepping));
            frames.Add(ms);
            last = end;
        }
        process.Refresh();
        return (frames, (process.TotalProcessorTime - cpu0).TotalMilliseconds, played);
    }

    // What each frame of the last pacing run did (the hitch table).
    private readonly List<DrawBench.FrameWork> _pacingWork = new(20000);

    /// <summary>The process's running counts that tell what a frame spent its time on.</summary>
    private readonly record struct WorkCounters(double CpuMs, long Jitted, int Gc, int Gc2, long Allocated, long Meshes,
        long Textures)
    {
        public static WorkCounters Now() => new(Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(),
            GC.CollectionCount(0), GC.CollectionCount(2), GC.GetAllocatedBytesForCurrentThread(), GpuMeshes.MeshUploads,
            GpuMeshes.TextureUploads);
    }

    /// <summary>
    /// Frames per second drawing the same frame over and over after a warm-up, and the process's CPU milliseconds per
    /// frame.
    /// </summary>
    private (double Fps, double CpuMs) TimeFrames(Scene scene, QualityProfile q, int ww, int wh, bool draw3D)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < DrawBench.WarmUpSeconds) DrawOnce(scene, q, ww, wh, draw3D);
        _renderer.Timings.Reset();
        long redraws = _renderer.ShadowRedraws;
        int frames = 0;
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < DrawBench.MeasureSeconds)
        {
            DrawOnce(scene, q, ww, wh, draw3D);
            frames++;
        }
        double fps = frames / clock.Elapsed.TotalSeconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / Math.Max(1, frames);
        if (Profile && draw3D)
            Console.Error.Write($"  {_renderer.DrawCalls} draws, {_renderer.CellsSeen} cells, {_renderer.Triangles} of {_renderer.StaticTriangles} static triangles, {(_renderer.ShadowRedraws - redraws) / (double)Math.Max(1, frames):0.##} shadow maps drawn a frame\n{_renderer.Timings.Report()}");
        return (fps, cpu);
    }
}
