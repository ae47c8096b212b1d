/*
 * Checks the engine's clock and the two things that wait on it: routines, which yield the seconds
 * to wait, and repeating calls made by method name. Stepper writes down the frame on which each
 * step or call ran, and Setup puts one in a fresh scene. The tests count host steps of 1/45 s, so
 * the expected frame numbers depend on that length.
 */
using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

public class TimeTests
{
    /// <summary>Logs the frame on which each step of a routine runs.</summary>
    private sealed class Stepper : Component
    {
        public readonly List<(int Step, long Frame)> Log = new();
        public readonly List<string> Calls = new();

        /// <summary>
        /// Logs one entry more than there are waits, since the last step follows the last wait:
        /// waits of 0.1 and 0 give steps 1, 2 and 3. The body is lazy, so nothing is logged until
        /// the routine is first advanced.
        /// </summary>
        public IEnumerable<float> Steps(params float[] waits)
        {
            for (int i = 0; i < waits.Length; i++)
            {
                Log.Add((i + 1, Engine.Time.FrameCount));
                yield return waits[i];
            }
            Log.Add((waits.Length + 1, Engine.Time.FrameCount));
        }

        protected internal override void Update() => Calls.Add($"update {Engine.Time.FrameCount}");

        private void Shout() => Calls.Add($"shout {Engine.Time.FrameCount}");

        public void Ping() => Calls.Add($"ping {Engine.Time.FrameCount}");
    }

    /// <summary>
    /// The component is created in the scene's build callback, which must have run by the time
    /// WithScene returns, or s would still be null.
    /// </summary>
    private static (Engine, HeadlessHost, Stepper) Setup()
    {
        Stepper? s = null;
        var (engine, host, _) = TestEngine.WithScene(sc => s = sc.CreateObject("s").AddComponent<Stepper>());
        return (engine, host, s!);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_later_steps_after_the_frame_whose_wait_elapsed()
    {
        var (engine, host, s) = Setup();
        host.Step(); // frame 1
        var r = s.StartRoutine(s.Steps(0.1f, 0f));
        Assert.Equal([(1, 1L)], s.Log);
        // 0.1 s at 1/45 s frames: 4 frames are 0.0889 s, the 5th reaches 0.111 s.
        host.Step(4);
        Assert.Single(s.Log);
        host.Step(); // frame 6
        Assert.Equal((2, 6L), s.Log[1]);
        // A zero wait resumes on the next frame, never the same one.
        host.Step();
        Assert.Equal((3, 7L), s.Log[2]);
        Assert.True(r.Finished);
        Assert.Equal(3, r.Step);
        // A finished routine is dropped from its owner's list, not kept as done.
        Assert.Equal(0, engine.ActiveScene!.Routines.CountOwnedBy(s));
    }

    [Fact]
    public void Steps_that_resume_run_after_the_per_frame_steps()
    {
        var (_, host, s) = Setup();
        host.Step();
        s.StartRoutine(Mark(s, 0.02f));
        host.Step(); // frame 2: 0.0444 s > 0.02 s
        Assert.Equal(["update 1", "routine start 1", "update 2", "routine resume 2"], s.Calls);
    }

    /// <summary>
    /// Writes to the same list as Update does, so the order within a frame can be read straight
    /// from Calls.
    /// </summary>
    private static IEnumerable<float> Mark(Stepper s, float wait)
    {
        s.Calls.Add($"routine start {s.Engine.Time.FrameCount}");
        yield return wait;
        s.Calls.Add($"routine resume {s.Engine.Time.FrameCount}");
    }

    [Fact]
    public void Time_scale_zero_stands_every_wait_still()
    {
        var (engine, host, s) = Setup();
        host.Step();
        s.StartRoutine(s.Steps(1f));
        s.InvokeRepeating("Shout", 0.5f, 0.5f);
        // Set after both waits have begun, so it shows that waits already running stop as well.
        engine.Time.TimeScale = 0;
        host.RunSeconds(10);
        Assert.Single(s.Log);
        Assert.DoesNotContain(s.Calls, c => c.StartsWith("shout"));
        Assert.Equal(0f, engine.Time.DeltaTime);
        engine.Time.TimeScale = 1;
        // Both waits resume with their full length left: the routine's 1 s passes once, and Shout
        // falls due at 0.5 s and 1.0 s.
        host.RunSeconds(1.01f);
        Assert.Equal(2, s.Log.Count);
        Assert.Equal(2, s.Calls.Count(c => c.StartsWith("shout")));
    }

    [Fact]
    public void Repeating_calls_by_name_fall_due_at_delay_then_interval_and_cancel_together()
    {
        var (engine, host, s) = Setup();
        s.InvokeRepeating("Shout", 5f, 5f); // a private method, found by name
        s.InvokeRepeating("Ping", 1f, 2f);
        host.Step(224); // 4.98 s
        Assert.DoesNotContain(s.Calls, c => c.StartsWith("shout"));
        // 225 frames make exactly 5 s, so rounding in the summed time must not push the call to
        // frame 226.
        host.Step(); // 5.0 s
        Assert.Equal("shout 225", s.Calls.Single(c => c.StartsWith("shout")));
        host.Step(225);
        Assert.Equal(2, s.Calls.Count(c => c.StartsWith("shout")));
        Assert.Equal(5, s.Calls.Count(c => c.StartsWith("ping"))); // 1, 3, 5, 7, 9
        s.CancelInvoke();
        Assert.False(s.IsInvoking("Shout"));
        // Uncancelled, Shout would fall due four more times in these 20 s.
        host.RunSeconds(20f);
        Assert.Equal(2, s.Calls.Count(c => c.StartsWith("shout")));
        Assert.Equal(0, engine.ActiveScene!.Invokes.PendingCount);
    }

    /// <summary>
    /// The name is looked up when the call is scheduled, so a typo fails at the line that made it
    /// and not 5 s later.
    /// </summary>
    [Fact]
    public void An_unknown_method_name_is_refused_when_scheduled()
    {
        var (_, _, s) = Setup();
        Assert.Throws<MissingMethodException>(() => s.InvokeRepeating("AngryVoise", 5, 5));
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        var engine = TestEngine.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = -1);
    }
}
