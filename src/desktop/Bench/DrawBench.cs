using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Voskar.Desktop.Bench;
using Voskar.Flow;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop.Bench
{
    /// <summary>
    /// <c>--bench-draw</c>: the play level in Medium with a fixed seed, drawn uncapped from three fixed views at each quality
    /// level, against an empty frame (clear and interface only) of the same window. The game does not step while a
    /// view is timed, so every row draws the same picture.
    /// </summary>
    internal static class DrawBench
    {
        public static readonly (int Width, int Height) WindowSize = (1280, 720);

        /// <summary>The seed when the command line gives none.</summary>
        public const ulong DefaultSeed = 7;

        public const double WarmUpSeconds = 0.4;
        public const double MeasureSeconds = 2.0;

        /// <summary>An engine of its own (settings in memory, no adverts) on its way into the play level, with the intro skipped.</summary>
        public static Engine CreateEngine(GameOptions options)
        {
            var engine = new Engine(SettingsStore.InMemory(), new GameRandom(options.Seed ?? DefaultSeed), new AdvertServices(false));
            VoskarGame.Register(engine);
            TitleController.WritePreset(engine.Settings, "Medium");
            engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
            engine.LoadScene(VoskarGame.InGame);
            return engine;
        }

        /// <summary>One row of the table.</summary>
        public readonly record struct Row(string View, int Quality, double Fps, double EmptyFps)
        {
            public double Ms => 1000.0 / Fps;
            public double Ratio => EmptyFps / Fps;
        }

        public static string Table(IEnumerable<Row> rows, int width, int height)
        {
            var inv = CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            sb.AppendLine(inv, $"Draw benchmark, {width}x{height}, InGame (Medium)");
            sb.AppendLine();
            sb.AppendLine("| view | quality | fps | ms/frame | empty-frame fps | ratio |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|");
            foreach (var r in rows)
                sb.AppendLine(inv, $"| {r.View} | {r.Quality} | {r.Fps:0.0} | {r.Ms:0.00} | {r.EmptyFps:0.0} | {r.Ratio:0.00} |");
            return sb.ToString();
        }
    }
}

namespace Voskar.Desktop
{
    internal static partial class DesktopHost
    {
        private sealed partial class Session
        {
            /// <summary>VOSKAR_PROFILE=1 prints the time of each drawing pass (finished on the GPU) after every timed row.</summary>
            private static readonly bool Profile = Environment.GetEnvironmentVariable("VOSKAR_PROFILE") == "1";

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
                    if (Environment.GetEnvironmentVariable("VOSKAR_BENCH_SHOTS") is { Length: > 0 } dir)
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
    }
}
