using Voskar.Platform;

namespace Voskar.Desktop;

/// <summary>Runs the game without a window or sound, frame by frame at the game's frame rate.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameOptions options)
    {
        var engine = GameSetup.CreateEngine(options);
        var host = new HeadlessHost(engine);
        GameSetup.Begin(engine, options);
        host.RunSeconds(options.Seconds);
        Console.Out.WriteLine($"voskar: headless run ended after {engine.Time.Time:0.0} s of game time in scene \"{engine.ActiveScene?.Name}\" (seed {engine.Random.Seed})");
        return 0;
    }
}
