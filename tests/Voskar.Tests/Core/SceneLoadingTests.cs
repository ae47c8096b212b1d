/*
 * Checks how the engine changes scenes and how its seeded random numbers behave. Scenes are
 * registered under a name with a callback that builds them; the first LoadScene gives an active
 * scene at once, while a later one waits for the end of the host's next step. Loader asks for such
 * a change from inside a frame and counts any update it still gets afterwards.
 */
using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

public class SceneLoadingTests
{
    private sealed class Loader : Component
    {
        public string? Target;
        public int UpdatesAfterLoad;
        public bool Asked;

        protected internal override void Update()
        {
            // Tested before the load below, so the asking frame itself isn't counted; anything
            // above zero means the discarded scene was still being stepped.
            if (Asked) UpdatesAfterLoad++;
            if (Target is not null && !Asked)
            {
                Engine.LoadScene(Target);
                Asked = true;
            }
        }

        /// <summary>
        /// Never ends by itself, and its wait is shorter than a frame of 1/45 s, so it would go on
        /// resuming if the old scene's routines survived.
        /// </summary>
        public IEnumerable<float> Forever()
        {
            while (true) yield return 0.01f;
        }
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_discards_the_old_scene_with_its_routines()
    {
        var engine = TestEngine.Create();
        Loader? loader = null;
        int built = 0;
        engine.RegisterScene("A", s => loader = s.CreateObject("l").AddComponent<Loader>());
        engine.RegisterScene("B", s => { built++; s.CreateObject("b"); });
        engine.LoadScene("A");
        var a = engine.ActiveScene!;
        var host = new HeadlessHost(engine);
        host.Step();
        loader!.StartRoutine(loader.Forever());
        loader.InvokeRepeating(nameof(Loader.Forever), 0.01f, 0.01f);
        loader.Target = "B";
        host.Step();
        Assert.Equal("B", engine.ActiveScene!.Name);
        Assert.Equal(1, built);
        Assert.NotSame(a, engine.ActiveScene);
        Assert.Null(engine.ActiveScene.Find("l"));
        // Ten more frames give leftovers of scene A, its routine and repeating call included, time
        // to fall due.
        host.Step(10);
        Assert.Equal(0, loader.UpdatesAfterLoad);
    }

    [Fact]
    public void A_discarded_scene_lets_its_physics_go_and_a_late_query_on_it_finds_nothing()
    {
        var engine = TestEngine.Create();
        engine.RegisterScene("A",
            s => s.CreateObject("wall").AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4, 4, 1));
        engine.RegisterScene("B", _ => { });
        engine.LoadScene("A");
        var a = engine.ActiveScene!;
        var host = new HeadlessHost(engine);
        host.Step();
        Assert.True(a.Physics.Raycast(new(0, 0, -5), System.Numerics.Vector3.UnitZ, out _, 10));

        engine.LoadScene("B");
        host.Step();

        // The same ray hit the wall before the change. Code still holding the old scene must get a
        // plain miss, not an exception.
        Assert.False(a.Physics.Raycast(new(0, 0, -5), System.Numerics.Vector3.UnitZ, out _, 10));
    }

    [Fact]
    public void An_unknown_scene_name_is_a_clear_error_at_the_call()
    {
        var engine = TestEngine.Create();
        engine.RegisterScene("Title", _ => { });
        var e = Assert.Throws<ArgumentException>(() => engine.LoadScene("title"));
        Assert.Contains("'title'", e.Message);
        // The comparison minds case, so the quoted 'title' can't satisfy this: the message must
        // also give the registered name.
        Assert.Contains("Title", e.Message);
    }

    [Fact]
    public void Same_seed_gives_the_same_draws_and_ranges_are_half_open()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var drawsA = Enumerable.Range(0, 500).Select(_ => a.Range(-30, 30)).ToArray();
        var drawsB = Enumerable.Range(0, 500).Select(_ => b.Range(-30, 30)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.Contains(-30, drawsA);
        Assert.Contains(29, drawsA);
        Assert.DoesNotContain(30, drawsA);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void Range_is_uniform()
    {
        var r = new GameRandom(7);
        var counts = new int[6];
        const int n = 60_000;
        // A draw of 6 would run off the end of the array, so the upper bound is checked here too.
        // The fixed seed makes the tally the same on each run.
        for (int i = 0; i < n; i++) counts[r.Range(0, 6)]++;
        // Each face within 5% of its expected 10,000 (about 5 standard deviations).
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }
}
