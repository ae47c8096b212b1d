using System.Diagnostics;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Bench;

/// <summary>Where a cold mode press spends its time: the level's parts built one by one in a fresh process.</summary>
public static class StartupBreakdown
{
    public static void Run(TextWriter output)
    {
        var total = Stopwatch.StartNew();
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(3));
        var host = new HeadlessHost(engine);
        VoskarGame.Start(engine);
        host.Step();
        output.WriteLine($"title built and stepped: {total.Elapsed.TotalMilliseconds:0} ms");
        var sw = Stopwatch.StartNew();
        _ = LevelMusic.Clip;
        output.WriteLine($"level music composed: {sw.Elapsed.TotalMilliseconds:0} ms");
        var compose = typeof(LevelMusic).GetMethod("Compose", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        sw.Restart();
        compose.Invoke(null, null);
        output.WriteLine($"level music composed again: {sw.Elapsed.TotalMilliseconds:0} ms");
        sw.Restart();
        _ = NavMesh.Build(BuildingNav.Polygons());
        output.WriteLine($"navigation mesh built (alone): {sw.Elapsed.TotalMilliseconds:0} ms");
        sw.Restart();
        engine.Settings.SetFloat("introstart", 1);
        Voskar.Flow.TitleController.StartMode(engine, "Medium");
        host.Step();
        output.WriteLine($"title frame + InGame built: {sw.Elapsed.TotalMilliseconds:0} ms ({engine.ActiveScene!.Objects.Count} objects)");
        sw.Restart();
        host.Step();
        output.WriteLine($"first frame of the level: {sw.Elapsed.TotalMilliseconds:0} ms");
        sw.Restart();
        host.Step();
        output.WriteLine($"second frame: {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
