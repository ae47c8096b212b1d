/*
 * Plays the game with no window, on an engine and a HeadlessHost that Run builds from the options
 * and shares with whichever run it picks. A soak length wins over the autopilot flag; with
 * neither, the host simply steps through the asked seconds. Only that plain run opens its scene
 * through GameSetup.Begin; the other two call VoskarGame.Start themselves before building their
 * driver. Each path ends with one summary line on standard output, seed included, and returns 0,
 * or 1 for an unfinished autopilot game or a broken soak rule.
 */
using Voskar.Platform;
using Voskar.Tools;

namespace Voskar.Desktop;

/// <summary>Runs the game without a window or sound, frame by frame at the game's frame rate: a plain run, the autopilot or the soak.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameOptions options)
    {
        var engine = GameSetup.CreateEngine(options);
        var host = new HeadlessHost(engine);
        if (options.SoakMinutes is { } minutes) return Soak(engine, host, options, minutes);
        if (options.Autoplay) return Autoplay(engine, host, options);
        GameSetup.Begin(engine, options);
        host.RunSeconds(options.Seconds);
        Console.Out.WriteLine($"voskar: headless run ended after {engine.Time.Time:0.0} s of game time in scene \"{engine.ActiveScene?.Name}\" (seed {engine.Random.Seed})");
        return 0;
    }

    /// <summary>Lets the autopilot play one game from the title; prints the outcome, the game time and the seed.</summary>
    public static int Autoplay(Engine engine, HeadlessHost host, GameOptions options)
    {
        string mode = options.Mode ?? "Medium";
        VoskarGame.Start(engine);
        var pilot = new Autopilot(engine, mode);
        // Only a limit above 60 s is taken from the options: 61 stops the game at 61 s, while 60
        // or less gives 1800 s. It is measured in unscaled time, so a changed time scale does not
        // stretch it.
        double limit = options.Seconds > 60 ? options.Seconds : 1800;
        bool trace = Environment.GetEnvironmentVariable("VOSKAR_TRACE") == "1";
        pilot.Trace = trace;
        while (!pilot.Finished && engine.Time.UnscaledTime < limit && !engine.QuitRequested)
        {
            // The pilot acts before the step, so that frame already sees its input.
            pilot.BeforeFrame();
            host.Step();
            if (trace && engine.Time.FrameCount % 90 == 0)
            {
                var player = engine.ActiveScene?.Find("Player");
                var panels = engine.ActiveScene?.ComponentsOf<CursorPanel>().Where(p => UISystem.IsVisible(p)).Select(p => p.GameObject.Name);
                Console.Error.WriteLine($"{engine.Time.UnscaledTime,7:0.0} {engine.ActiveScene?.Name} ts {engine.Time.TimeScale} [{string.Join(",", panels ?? [])}] {pilot.Status} at {player?.Transform.Position} {pilot.Debug}");
            }
        }
        string outcome = pilot.Outcome ?? "unfinished";
        string stall = pilot.Stall is { } st ? $"; {st}" : "";
        Console.Out.WriteLine($"voskar: autopilot ({mode}) {outcome} after {pilot.OutcomeTime:0.0} s of game time (seed {engine.Random.Seed}; last: {pilot.LastDeed}{stall})");
        // Any outcome counts as success, whatever it says; only a game cut off by the limit or a
        // quit without one returns 1.
        return pilot.Outcome is null ? 1 : 0;
    }

    private static int Soak(Engine engine, HeadlessHost host, GameOptions options, float minutes)
    {
        VoskarGame.Start(engine);
        var soak = new Soak(engine, host, engine.Random.Seed, options.Mode);
        // Trace lines go to standard error, leaving the summary alone on standard output.
        if (Environment.GetEnvironmentVariable("VOSKAR_TRACE") == "1") soak.Trace = Console.Error;
        var breach = soak.Run(minutes);
        var outcomes = string.Join(", ", soak.Outcomes.Select(p => $"{p.Key} {p.Value}"));
        if (breach is null)
        {
            Console.Out.WriteLine($"voskar: soak ({options.Mode ?? "every mode"}) of {minutes} min of game time kept every rule over {soak.Frames} frames, {soak.Games} games ({outcomes}); seed {engine.Random.Seed}; last: {soak.LastStatus}");
            return 0;
        }
        Console.Out.WriteLine($"voskar: soak broke a rule at {breach} (seed {engine.Random.Seed}; rerun with --soak {minutes} --seed {engine.Random.Seed})");
        return 1;
    }
}
