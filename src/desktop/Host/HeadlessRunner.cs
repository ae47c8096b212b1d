using VoskarGame.Desktop.Dev;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// Runs the game without a window or sound, frame by frame at the game's frame rate: a plain run, the autopilot or the
/// soak.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(GameOptions options)
    {
        var engine = GameSetup.CreateEngine(options);
        var host = new HeadlessHost(engine);
        if (options.Autoplay || options.SoakMinutes is not null)
        {
            GameSetup.Prepare(engine, options);
            var run = new SelfPlay(engine, host, options);
            while (!run.Done)
            {
                run.BeforeStep();
                try { host.Step(); }
                catch (Exception e) when (run.Absorb(e)) { }
                run.AfterStep(host.FrameSeconds);
            }
            return run.Finish(Console.Out);
        }
        GameSetup.Begin(engine, options);
        host.RunSeconds(options.Seconds ?? GameOptions.DefaultHeadlessSeconds);
        Console.Out.WriteLine($"voskar: headless run ended after {engine.Time.Time:0.0} s of game time in scene \"{engine.ActiveScene?.Name}\" (seed {engine.Random.Seed})");
        return 0;
    }
}
