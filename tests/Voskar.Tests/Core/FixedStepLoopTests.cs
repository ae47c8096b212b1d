using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

public class FixedStepLoopTests
{
    private sealed class Counter : Component
    {
        public int Starts, Updates;
        public string? LoadOnUpdate;

        protected internal override void Start() => Starts++;

        protected internal override void Update()
        {
            Updates++;
            if (LoadOnUpdate is { } next) Engine.LoadScene(next);
            LoadOnUpdate = null;
        }
    }

    // Regression: the window's first frame brings no time, so the title was drawn before its first step: its menu
    // without its words and the recap card (which hides itself when it starts) over it. The level loaded by a step
    // was likewise drawn once unstarted.
    [Fact]
    public void A_new_scene_takes_its_first_step_before_it_is_drawn_and_the_clock_then_keeps_to_real_time()
    {
        var engine = TestEngine.Create();
        Counter? a = null, b = null;
        engine.RegisterScene("A", s => a = s.CreateObject("a").AddComponent<Counter>());
        engine.RegisterScene("B", s => b = s.CreateObject("b").AddComponent<Counter>());
        engine.LoadScene("A");
        a!.LoadOnUpdate = "B";
        var loop = new FixedStepLoop(engine);
        double step = loop.StepSeconds;

        // No time yet: A steps (and loads B at the end of it), then B steps too.
        Assert.Equal(2, loop.Advance(0));
        Assert.Equal((1, 1), (a.Starts, a.Updates));
        Assert.Equal((1, 1), (b!.Starts, b.Updates));
        Assert.Equal(0, loop.Advance(0));

        // The two steps ran ahead of the clock: the next two frames' worth of time is theirs.
        Assert.Equal(0, loop.Advance(step));
        Assert.Equal(0, loop.Advance(step));
        Assert.Equal(1, loop.Advance(step));
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void A_long_stall_is_dropped_after_the_catch_up_steps()
    {
        var engine = TestEngine.Create();
        Counter? a = null;
        engine.RegisterScene("A", s => a = s.CreateObject("a").AddComponent<Counter>());
        engine.LoadScene("A");
        var loop = new FixedStepLoop(engine);
        Assert.Equal(1, loop.Advance(0));
        Assert.Equal(loop.MaxCatchUp, loop.Advance(loop.StepSeconds * 30));
        Assert.Equal(0, loop.Advance(0));
        Assert.Equal(1 + loop.MaxCatchUp, a!.Updates);
    }
}
