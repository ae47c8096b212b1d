using System.Diagnostics;
using System.Globalization;
using VoskarGame.Autopilot;
using VoskarGame.Platform;

namespace VoskarGame.Bench;

/// <summary>
/// Measurements that need a process of their own (a cold start, a clean peak of memory). Each prints one line
/// of <c>key=value</c> pairs that the parent reads back.
/// </summary>
public static class Probes
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Mode press to level ready, seconds: see <see cref="TimeModePress"/>.</summary>
    public static string StartupProbe(double tapPauseSeconds)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(11));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine);
        double seconds = TimeModePress(engine, host, "Medium Button", tapPauseSeconds);
        return string.Create(Inv, $"startup={seconds:R}");
    }

    /// <summary>
    /// From the title, taps "Play Button", "Normal Mode Button" and then the given mode's button the way a
    /// player does, and times the last tap: from the frame in which the finger lifts (the click, the preset
    /// written, "InGame" built at the frame's end) to the end of the level's first frame (its level-start steps
    /// run). <paramref name="tapPauseSeconds"/> of real time pass before each tap, as a player takes to read
    /// and reach for the next button (the autopilot waits 0.3 s of game time). Returns seconds.
    /// </summary>
    public static double TimeModePress(Engine engine, HeadlessHost host, string modeButton, double tapPauseSeconds = 0)
    {
        host.Step(); // the title's first frame
        foreach (var name in new[] { "Play Button", "Normal Mode Button" })
        {
            Pause(tapPauseSeconds);
            Tap(engine, host, name);
            host.Step(); // the next panel shows
        }
        Pause(tapPauseSeconds);
        PressDown(engine, modeButton);
        host.Step();
        Release(engine);
        long start = Stopwatch.GetTimestamp();
        host.Step(); // the click: the preset is written, "InGame" is built at the end of the frame
        host.Step(); // the level's first frame: its starts run
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var scene = engine.ActiveScene;
        if (scene is null || scene.Name != GameScenes.InGame || !scene.HasStarted)
            throw new InvalidOperationException($"the mode press did not start the level (scene '{scene?.Name}')");
        return seconds;
    }

    private static void Pause(double seconds)
    {
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    private static void Tap(Engine engine, HeadlessHost host, string buttonName)
    {
        PressDown(engine, buttonName);
        host.Step();
        Release(engine);
        host.Step();
    }

    private static void PressDown(Engine engine, string buttonName)
    {
        var scene = engine.ActiveScene ?? throw new InvalidOperationException("no scene");
        var button =
            scene.ComponentsOf<Button>().FirstOrDefault(b => b.GameObject.Name == buttonName && UISystem.IsVisible(b))
                     ?? throw new InvalidOperationException($"no visible button '{buttonName}' on '{scene.Name}'");
        engine.Input.Pointers.Add(new Pointer(1, scene.UI.RectOf(button).Center, PointerPhase.Began));
    }

    private static void Release(Engine engine)
    {
        var pointers = engine.Input.Pointers;
        for (int i = 0; i < pointers.Count; i++) pointers[i] = pointers[i] with { Phase = PointerPhase.Ended };
    }

    /// <summary>
    /// What a long run of play did to memory: peaks and collections, over the whole run and after the level's start.
    /// </summary>
    public sealed record MemoryFigures(
        double GameSeconds, long PeakWorkingSet, long PeakGcHeap, int[] Collections, int[] CollectionsInPlay, int LevelStarts, string Outcome)
    {
        public string Format() => string.Create(Inv,
            $"seconds={GameSeconds:R} ws={PeakWorkingSet} heap={PeakGcHeap} gc={string.Join('/', Collections)} play={string.Join('/', CollectionsInPlay)} levels={LevelStarts} outcome={Outcome}");
    }

    /// <summary>
    /// Five minutes (or <paramref name="gameSeconds"/>) of game time from the title: the chase set-up, or the
    /// autopilot playing Medium (a new game from the title whenever one ends). Memory is sampled every
    /// 45 frames; the collections "in play" are those that happened inside a frame of a level that had
    /// already started (a frame that loads a scene does not count).
    /// </summary>
    public static MemoryFigures MemoryProbe(string driver, double gameSeconds)
    {
        long peakHeap = 0;
        int inPlay0 = 0, inPlay1 = 0, inPlay2 = 0, levels = 0;
        string outcome;
        void Sample()
        {
            peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
        }
        // One frame, with its collections counted as play when it started and ended in the same running level.
        void Frame(Engine engine, Action step)
        {
            var before = engine.ActiveScene;
            bool playing = before is { Name: GameScenes.InGame, HasStarted: true };
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            step();
            if (playing && engine.ActiveScene == before)
            {
                inPlay0 += GC.CollectionCount(0) - g0;
                inPlay1 += GC.CollectionCount(1) - g1;
                inPlay2 += GC.CollectionCount(2) - g2;
            }
            if (engine.ActiveScene != before && engine.ActiveScene?.Name == GameScenes.InGame) levels++;
            if (engine.Time.FrameCount % 45 == 0) Sample();
        }

        if (driver == "chase")
        {
            var rig = Rig.Start(chase: true);
            levels = 1;
            while (rig.Engine.Time.Time < gameSeconds) Frame(rig.Engine, () => rig.Run(1));
            // The intro ran inside Start: count from the level's first frame instead.
            inPlay0 = GC.CollectionCount(0) - rig.CollectionsAtLevelStart[0];
            inPlay1 = GC.CollectionCount(1) - rig.CollectionsAtLevelStart[1];
            inPlay2 = GC.CollectionCount(2) - rig.CollectionsAtLevelStart[2];
            outcome = rig.Dc.playerdeath ? "caught"
                : $"chasing ({rig.FramesSeen} of {rig.Frames} frames in sight, closest {rig.ClosestApproach:0.0} m)";
        }
        else
        {
            var engine = new Engine(SettingsStore.InMemory(), new GameRandom(5));
            var host = new HeadlessHost(engine);
            GameScenes.Start(engine);
            var pilot = new Pilot(engine, "Medium");
            var outcomes = new List<string>();
            while (engine.Time.UnscaledTime < gameSeconds)
            {
                if (pilot.Finished)
                {
                    outcomes.Add(pilot.Outcome!.Value.Word());
                    pilot = new Pilot(engine, "Medium");
                }
                pilot.BeforeFrame();
                Frame(engine, () => host.Step());
            }
            outcomes.Add(pilot.Outcome?.Word() ?? $"playing ({pilot.Status})");
            outcome = string.Join(", ", outcomes);
        }
        Sample();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return new MemoryFigures(gameSeconds, self.PeakWorkingSet64, peakHeap,
            [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)], [inPlay0, inPlay1,
                inPlay2], levels, outcome.Replace(' ', '_'));
    }

    /// <summary>Reads a probe's line back: key → value.</summary>
    public static Dictionary<string, string> Parse(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1]);
}
