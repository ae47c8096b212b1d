using System.Diagnostics;
using System.Globalization;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Bench;

/// <summary>
/// Where a cold mode press spends its time, in a fresh process: the level music (composed once per run, on
/// the first build of the level), the rest of the click's frame with the building of "InGame", and the
/// level's first frame (physics world, level-start steps). Each part runs once, in the order the press runs them.
/// </summary>
public static class StartupBreakdown
{
    public static string Run()
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(3));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine);
        host.Step();
        var pause0 = GC.GetTotalPauseDuration();
        int gen2 = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        _ = LevelMusic.Clip;
        double music = sw.Elapsed.TotalSeconds;
        var musicPause = GC.GetTotalPauseDuration() - pause0;
        int musicGen2 = GC.CollectionCount(2) - gen2;
        sw.Restart();
        Flow.TitleController.StartMode(engine, "Medium"); // what the Medium button's click does
        host.Step();
        double build = sw.Elapsed.TotalSeconds;
        int objects = engine.ActiveScene!.Objects.Count;
        sw.Restart();
        host.Step();
        double first = sw.Elapsed.TotalSeconds;
        var pause = GC.GetTotalPauseDuration() - pause0;
        gen2 = GC.CollectionCount(2) - gen2;
        sw.Restart();
        host.Step();
        double second = sw.Elapsed.TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"music={music:R} build={build:R} first={first:R} second={second:R} objects={objects} gcpause={pause.TotalSeconds:R} gen2={gen2} musicpause={musicPause.TotalSeconds:R} musicgen2={musicGen2}");
    }
}
