/*
 * Runs the benchmark code on small workloads and checks that each pass did the work it claims to
 * time. The simulation, title-button and physics tests build their scene through the benchmark's
 * own entry points, then look at the figures, the rig or the active scene left behind. The two
 * theories need no engine: one feeds command lines to the argument checker, the other feeds fixed
 * rates to the run statistics.
 */
using VoskarGame.Bench;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Bench;

/// <summary>The benchmark's harness and rigs run a short pass without error. Nothing here asserts a time.</summary>
public class BenchHarnessTests
{
    [Fact]
    public void A_short_chase_measurement_keeps_him_chasing_and_profiles_every_stage()
    {
        // The rig comes back with the figures, so the conditions of the chase can be checked after
        // the timing is over.
        var (stats, profile, _, rig) = Benchmarks.Simulation(chase: true, Harness.Plan.Quick);

        Assert.Equal(Harness.Plan.Quick.Runs, stats.Rates.Count);
        Assert.All(stats.Rates, r => Assert.True(double.IsFinite(r) && r > 0, $"rate {r}"));
        // The profile's frame count equals the length of one run, while the rates above hold one
        // entry for each run.
        Assert.Equal(Harness.Plan.Quick.FramesPerRun, profile.Frames);
        Assert.True(profile.Seconds(FrameStage.Physics) > 0 && profile.Seconds(FrameStage.Updates) > 0);
        // The set-up the figures depend on: seen in every frame, never within reach.
        Assert.Equal(rig.Frames, rig.FramesSeen);
        Assert.True(rig.ClosestApproach > 1f, $"closest {rig.ClosestApproach} m");
        // Being caught or getting out would have changed the scene, and the figures would then
        // cover something other than a chase.
        Assert.Equal(GameScenes.InGame, rig.Scene.Name);
    }

    [Fact]
    public void The_timed_mode_press_goes_through_the_title_buttons_to_a_started_level()
    {
        var engine = TestEngine.Create();
        GameScenes.Start(engine);
        // The time covers a press made by button name, so the scene and the preset checked below
        // show that the click took effect.
        double seconds = Probes.TimeModePress(engine, new HeadlessHost(engine), "Medium Button");

        Assert.True(seconds > 0);
        Assert.Equal(GameScenes.InGame, engine.ActiveScene!.Name);
        Assert.Equal(3f, engine.Settings.GetFloat("chasespeed")); // Medium's preset, written by the click
    }

    [Fact]
    public void A_short_physics_pass_finds_every_ray_and_line_it_times()
    {
        // The pass throws when a ray misses its pillar, a line goes through, the resting world is simulated or the
        // player does not walk.
        var text = Benchmarks.Physics(side: 6, rays: 200, frames: 50);
        // Getting this far already means that nothing threw; the text is checked only for the
        // raycast row.
        Assert.Contains("2 m raycast", text);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("--autopilot", null)]
    [InlineData("--autopilot 11 5 Easy Hard", null)]
    [InlineData("--encounter Hard landing-mad 3 --trace", null)]
    [InlineData("--autopilot-trace Medium 7 0.5", null)]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--autopilot-trace", "MODE SEED missing")]
    [InlineData("--encounters Easy", "COUNT missing")]
    [InlineData("--autopilot x", "FIRST is a whole number, not 'x'")]
    [InlineData("--autopilot-trace Medium 7 soon", "EVERY is a number, not 'soon'")]
    [InlineData("--autopilot-postmortem Normal 3", "MODE is one of Sandbox, Easy, Medium, Hard, not 'Normal'")]
    [InlineData("--autopilot 1 2 Easy Eazy", "WHO is one of")]
    [InlineData("--autopilot 1 2 Easy newcomer", null)]
    [InlineData("--autopilot-postmortem Easy 3 novice", "PROFILE is careful or newcomer, not 'novice'")]
    [InlineData("--physics now", "too many arguments (now)")]
    [InlineData("--encounter Easy hall 3 --tracex", "'--tracex' where --trace or nothing goes")]
    public void A_command_line_is_refused_with_its_fault_before_anything_runs(string line, string? problem)
    {
        // Dropping empty entries turns the line "" into no arguments at all, not one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Null means the line is accepted. A refusal is matched by substring, so the message may
        // say more than the fragment listed above.
        if (problem is null) Assert.Null(BenchArguments.Problem(args));
        else Assert.Contains(problem, BenchArguments.Problem(args));
    }

    [Theory]
    [InlineData(new[] { 5.0, 1.0, 3.0, 2.0, 100.0 }, 3.0, 2.0 / 3.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 2.5, 1.0 / 2.5)]
    public void Run_statistics_are_robust_to_one_wild_run(double[] rates, double median, double relativeMad)
    {
        // For 5, 1, 3, 2, 100 the median is 3; the distances from it are 2, 2, 0, 1, 97, whose
        // median is 2, giving 2/3. The run at 100 moves neither figure. With four rates the middle
        // two are averaged: (2 + 3) / 2 = 2.5, and the distances 1.5, 1.5, 0.5, 0.5 give 1 / 2.5.
        var s = new RunStats(rates, 0, 0);
        Assert.Equal(median, s.Median, 9);
        Assert.Equal(relativeMad, s.RelativeMad, 9);
        Assert.Equal(rates.Min(), s.Min);
    }
}
