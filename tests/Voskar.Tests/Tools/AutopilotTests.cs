using Voskar.Platform;
using Voskar.State;
using Voskar.Tools;

namespace Voskar.Tests.Tools;

/// <summary>
/// Whole games played from the title through the player's own controls (taps, walking, looking, key presses).
/// </summary>
public class AutopilotTests
{
    /// <summary>What a game went through, seen from outside.</summary>
    private sealed record Run(Autopilot Pilot, Engine Engine, List<string> Scenes, bool AllTapesIn, bool Mended,
        bool Raged, double DeathAt, double TitleAgainAt);

    private static Run Play(string mode, ulong seed, Action<Engine>? onLevel = null, float maxSeconds = 900)
    {
        var engine = new Voskar.Platform.Engine(SettingsStore.InMemory(), new GameRandom(seed));
        var host = new HeadlessHost(engine);
        VoskarGame.Start(engine);
        var pilot = new Autopilot(engine, mode);
        var scenes = new List<string> { engine.ActiveScene!.Name };
        bool allIn = false, mended = false, raged = false, levelSeen = false;
        double deathAt = double.NaN, titleAgainAt = double.NaN;
        host.RunUntil(() =>
        {
            var scene = engine.ActiveScene!;
            if (scenes[^1] != scene.Name)
            {
                scenes.Add(scene.Name);
                if (scene.Name == VoskarGame.Title) titleAgainAt = engine.Time.Time;
            }
            if (scene.Name == VoskarGame.InGame && scene.ComponentsOf<DataController>().FirstOrDefault() is { } dc)
            {
                if (!levelSeen) { levelSeen = true; onLevel?.Invoke(engine); }
                allIn |= dc.tape1submit && dc.tape2submit && dc.tape3submit && dc.tape4submit;
                mended |= dc.fuseducted;
                raged |= dc.mad && engine.Settings.GetFloat("mad") == 1f;
                if (dc.playerdeath && double.IsNaN(deathAt)) deathAt = engine.Time.Time;
            }
            if (pilot.Finished) return true;
            pilot.BeforeFrame();
            return false;
        }, maxSeconds);
        return new Run(pilot, engine, scenes, allIn, mended, raged, deathAt, titleAgainAt);
    }

    [Theory]
    [InlineData(5UL)]
    [InlineData(8UL)]
    public void In_sandbox_the_autopilot_escapes_from_the_title_to_the_ending_and_back(ulong seed)
    {
        var run = Play("Sandbox", seed);

        Assert.Equal("escaped", run.Pilot.Outcome);
        Assert.Equal([VoskarGame.Title, VoskarGame.InGame, VoskarGame.Ending, VoskarGame.Title], run.Scenes);
        Assert.True(run.AllTapesIn);
        Assert.True(run.Mended);
        Assert.True(run.Raged);
    }

    [Fact]
    public void From_the_medium_preset_with_voskar_shut_away_the_whole_escape_plays_through()
    {
        // The same game as Medium, but Voskar is taken out of the level once it starts, so only the escape is tested.
        var run = Play("Medium", 8, engine =>
        {
            var dc = engine.ActiveScene!.ComponentsOf<DataController>().First();
            dc.voskaragent.GameObject.SetActive(false);
        });

        Assert.Equal("escaped", run.Pilot.Outcome);
        Assert.Equal([VoskarGame.Title, VoskarGame.InGame, VoskarGame.Ending, VoskarGame.Title], run.Scenes);
        Assert.True(run.AllTapesIn && run.Mended && run.Raged);
        // The throw stores the Medium speeds plus the rage.
        Assert.Equal(1.5f, run.Engine.Settings.GetFloat("walkspeed"));
        Assert.Equal(1f, run.Engine.Settings.GetFloat("mad"));
    }

    [Fact]
    public void In_medium_voskar_catches_the_autopilot_and_the_title_returns_after_the_three_second_scare()
    {
        var run = Play("Medium", 3);

        Assert.Equal("caught", run.Pilot.Outcome);
        Assert.Equal([VoskarGame.Title, VoskarGame.InGame, VoskarGame.Title], run.Scenes);
        Assert.InRange(run.TitleAgainAt - run.DeathAt, 2.99, 3.05);
    }

    [Fact]
    public void A_short_soak_through_every_mode_keeps_every_rule()
    {
        var engine = new Voskar.Platform.Engine(SettingsStore.InMemory(), new GameRandom(11));
        var host = new HeadlessHost(engine);
        VoskarGame.Start(engine);
        var soak = new Soak(engine, host, 11);

        var breach = soak.Run(gameMinutes: 6);

        Assert.Null(breach);
        Assert.True(soak.Games >= 2, $"only {soak.Games} games in six minutes");
    }

    [Fact]
    public void The_rules_see_a_second_item_in_hand_and_a_submitted_tape_taken_back()
    {
        var engine = new Voskar.Platform.Engine(SettingsStore.InMemory(), new GameRandom(1));
        var host = new HeadlessHost(engine);
        VoskarGame.Start(engine, "Easy");
        host.Step(2);
        var dc = engine.ActiveScene!.ComponentsOf<DataController>().First();
        var rules = new Invariants();
        Assert.Null(rules.Check(dc, engine.Settings));

        dc.tape1get = dc.ducttapeget = dc.playerequiping = true;
        dc.drop.SetActive(true);
        Assert.Contains("2 items", rules.Check(dc, engine.Settings));

        dc.tape1get = dc.ducttapeget = dc.playerequiping = false;
        dc.drop.SetActive(false);
        dc.tape2submit = true;
        dc.tapespawn[1].SetActive(false);
        dc.tape2.SetActive(true);
        Assert.Null(rules.Check(dc, engine.Settings));
        dc.tape2submit = false;
        Assert.Contains("tape2submit", rules.Check(dc, engine.Settings));
    }
}
