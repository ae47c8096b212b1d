using VoskarGame.Platform;

namespace VoskarGame.Autopilot.Report;

/// <summary>
/// How one autopiloted game ended, at what game time.
/// </summary>
public sealed record AutopilotResult(string Mode, ulong Seed, GameOutcome Outcome, double GameSeconds, StallReport? Stall,
    int Flights, int Hidings, int DoorsShut, string LastDeed, string PostMortem = "")
{
    public override string ToString() =>
        $"{Mode} seed {Seed}: {Outcome.Word()} after {GameSeconds:0.0} s (fled {Flights}×, hid {Hidings}×, shut {DoorsShut} doors)" + (Stall is null ? "" : $"; {Stall}");
}

/// <summary>
/// One whole game from the title, played by the <see cref="Pilot"/> headless, with a fresh store and a seeded
/// generator.
/// </summary>
public static class AutopilotGame
{
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    /// <param name="seed">Seeds the game's random numbers: the same seed plays the same game.</param>
    /// <param name="maxSeconds">Game seconds after which an undecided game counts as "unfinished".</param>
    /// <param name="onFrame">Called before every frame with the engine (for tests that watch or meddle).</param>
    /// <param name="stallSeconds">Game seconds without headway after which the pilot gives up as stalled.</param>
    /// <param name="tuning">The numbers the pilot judges by; its defaults when null.</param>
    /// <param name="profile">Who plays: the careful pilot or a newcomer.</param>
    public static AutopilotResult Play(string mode, ulong seed, double maxSeconds = 3600, Action<Engine,
        Pilot>? onFrame = null, double stallSeconds = 180, PilotTuning? tuning = null,
        PilotProfile profile = PilotProfile.Careful)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine);
        var pilot = new Pilot(engine, mode, tuning, profile) { StallSeconds = stallSeconds };
        var postMortem = new PostMortem(engine, pilot);
        while (!pilot.Finished && engine.Time.UnscaledTime < maxSeconds && !engine.QuitRequested)
        {
            onFrame?.Invoke(engine, pilot);
            pilot.BeforeFrame();
            host.Step();
        }
        var outcome = pilot.Outcome ?? GameOutcome.Unfinished;
        double time = pilot.Outcome is null ? engine.Time.Time : pilot.OutcomeTime;
        return new AutopilotResult(mode, seed, outcome, time, pilot.Stall, pilot.Flights, pilot.Hidings,
            pilot.DoorsShut, pilot.LastDeed, postMortem.Text);
    }
}
