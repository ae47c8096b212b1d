using System.Diagnostics;
using Raylib_cs;
using Voskar.Desktop.Bench;
using Voskar.Platform;

namespace Voskar.Desktop.Window;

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
        if (!host.RunUntil(() => _engine.ActiveScene?.Name == VoskarGame.InGame, 10f))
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

        var empty = new double[3];
        for (int q = 0; q <= 2; q++) empty[q] = TimeFrames(scene, QualityProfile.For(q), ww, wh, draw3D: false);

        var rows = new List<DrawBench.Row>();
        foreach (var view in ViewPoints.Bench)
        {
            ViewPoints.Place(scene, view);
            for (int q = 0; q <= 2; q++)
            {
                if (Profile) Console.Error.WriteLine($"{view.Name} q{q}:");
                double fps = TimeFrames(scene, QualityProfile.For(q), ww, wh, draw3D: true);
                rows.Add(new DrawBench.Row(view.Name, q, fps, empty[q]));
                if (Raylib.WindowShouldClose()) return 1;
            }
            if (DevSwitches.BenchShots is { } dir)
                SaveScreenshot(Path.Combine(dir, $"bench-{view.Name}.png"), 1, report: true);
        }
        Console.Out.Write(DrawBench.Table(rows, ww, wh));
        return 0;
    }

    /// <summary>Frames per second drawing the same frame over and over after a warm-up.</summary>
    private double TimeFrames(Scene scene, QualityProfile q, int ww, int wh, bool draw3D)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < DrawBench.WarmUpSeconds) DrawOnce(scene, q, ww, wh, draw3D);
        _renderer.Timings.Reset();
        int frames = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < DrawBench.MeasureSeconds)
        {
            DrawOnce(scene, q, ww, wh, draw3D);
            frames++;
        }
        double fps = frames / clock.Elapsed.TotalSeconds;
        if (Profile && draw3D)
            Console.Error.Write($"  {_renderer.DrawCalls} draws, {_renderer.Triangles} of {_renderer.StaticTriangles} static triangles\n{_renderer.Timings.Report()}");
        return fps;
    }
}
