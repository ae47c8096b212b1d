/*
 * Drives the animator frame by frame through a headless host and checks poses, event hooks and
 * playback state for toggles, one-shots and loops. Each test builds a fresh engine with one empty
 * scene, attaches clips to an animator, sets parameters with SetBool and then steps the host,
 * since poses and events move on only as frames run. Hooks found by name on a component record
 * when they were called, so a test can check order, count and timing. Expected values follow from
 * clip lengths and the fixed frame time, with tolerances for times that fall between frames.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The fixed step handed to the host. Times in the tests rarely fall on a whole frame: 0.25 s
    /// is 11.25 frames, so mid-motion checks use ranges rather than exact values.
    /// </summary>
    private const float Frame = 1f / 45f;

    /// <summary>Records the animation hooks it receives; the hooks are private, as cut-scene hooks may be.</summary>
    private sealed class Hooks : Component
    {
        /// <summary>
        /// Calls in the order received, stamped with engine time, so the gap between two entries
        /// measures playback time in whole frames.
        /// </summary>
        public readonly List<(string Name, double Time)> Calls = new();
        /// <summary>
        /// Clips refer to these methods by string, as in Event(0, "IntroStart"), so renaming one
        /// here means changing those strings too; the compiler will not catch a mismatch.
        /// </summary>
        private void IntroStart() => Calls.Add((nameof(IntroStart), Engine.Time.Time));
        private void IntroEnd() => Calls.Add((nameof(IntroEnd), Engine.Time.Time));
        public void 왼쪽발() => Calls.Add((nameof(왼쪽발), Engine.Time.Time));
        public void 오른쪽발() => Calls.Add((nameof(오른쪽발), Engine.Time.Time));
        public void Shout() => Calls.Add((nameof(Shout), Engine.Time.Time));
        public int Count(string name) => Calls.Count(c => c.Name == name);
    }

    /// <summary>
    /// Loads an empty scene and returns a host that steps by Frame. The scene is active as soon as
    /// LoadScene returns, so objects can be added before the first step.
    /// </summary>
    private static HeadlessHost Host(out Scene scene)
    {
        var engine = new Engine(SettingsStore.InMemory());
        engine.RegisterScene("T", _ => { });
        engine.LoadScene("T");
        scene = engine.ActiveScene!;
        return new HeadlessHost(engine, Frame);
    }

    /// <summary>
    /// Heading in degrees, from -180 to 180, found by rotating the forward axis +Z and measuring it
    /// on the ground plane. A quarter turn sends +Z to +X, and atan2(1, 0) gives 90.
    /// </summary>
    private static float YawOf(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * Euler.Rad2Deg;
    }

    [Fact]
    public void Hinge_toggle_swings_open_holds_and_turns_back_from_mid_way()
    {
        var host = Host(out var scene);
        var door = scene.CreateObject("EntranceDoor1FL");
        var leaf = scene.CreateObject("leaf", door);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        var anim = door.AddComponent<Animator>();
        anim.AddToggle("open1", AnimationClip.Hinge(door.Transform, 90, 0.5f, Vector3.UnitY));

        // With the parameter never set, ten frames must leave the door shut and the animator idle.
        host.Step(10);
        Assert.Equal(0f, YawOf(door.Transform), 3);
        Assert.False(anim.IsPlaying);

        anim.SetBool("open1", true);
        host.RunSeconds(0.25f);
        float midway = YawOf(door.Transform);
        Assert.InRange(midway, 30f, 60f);
        Assert.True(anim.IsPlaying);

        // Reversed at about half-way. The hinge averages 180 degrees a second, or 4 degrees a
        // frame, so one step must lower the angle a little; a jump to 90 before closing would fall
        // outside the range below.
        anim.SetBool("open1", false);
        host.Step();
        // It turns back from where it stood, not from fully open.
        Assert.InRange(YawOf(door.Transform), midway - 10, midway - 0.01f);
        // Closing from half-way needs only about 0.25 s, so 0.3 s is enough to reach zero.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, YawOf(door.Transform), 3);

        anim.SetBool("open1", true);
        // Slightly longer than the 0.5 s clip, so the hinge is at its end and playback has
        // stopped.
        host.RunSeconds(0.55f);
        Assert.Equal(90f, YawOf(door.Transform), 2);
        Assert.Equal(1f, anim.Progress("open1"), 3);
        Assert.False(anim.IsPlaying);
        // Children (the door's collider and leaf) swing with it.
        Assert.Equal(new Vector3(1, 0, 0), leaf.Transform.Position, new Vec3Comparer(1e-4f));
        // A toggle holds its open pose for as long as the parameter stays true.
        host.RunSeconds(1f);
        Assert.Equal(90f, YawOf(door.Transform), 2);
    }

    [Fact]
    public void One_shot_calls_first_and_last_frame_hooks_once_and_ends_on_the_last_key()
    {
        var host = Host(out var scene);
        var cam = scene.CreateObject("introcam");
        var hooks = cam.AddComponent<Hooks>();
        var anim = cam.AddComponent<Animator>();
        // Three keys, each a time, a position and Euler angles in degrees; the yaw ends at 90. The
        // events sit exactly on the first and last key, where an off-by-one in the time comparison
        // would drop or repeat them.
        var clip = AnimationClip.Path("intro", cam.Transform,
            (0f, Vector3.Zero, Vector3.Zero),
            (1f, new Vector3(0, 0, 4), new Vector3(0, 45, 0)),
            (2f, new Vector3(3, 1, 4), new Vector3(0, 90, 0)))
            .Event(0, "IntroStart").Event(2f, "IntroEnd");
        anim.AddOneShot("intro", clip);

        host.Step(5);
        Assert.Empty(hooks.Calls);

        anim.SetBool("intro", true);
        host.Step();
        Assert.Equal(["IntroStart"], hooks.Calls.Select(c => c.Name));
        // Half-way along, the camera is at the middle key (the curve passes through its points).
        host.RunSeconds(1f - Frame);
        Assert.Equal(new Vector3(0, 0, 4), cam.Transform.LocalPosition, new Vec3Comparer(0.05f));
        Assert.Equal(1, hooks.Count("IntroStart"));
        Assert.Equal(0, hooks.Count("IntroEnd"));

        host.RunSeconds(1.5f);
        Assert.Equal(1, hooks.Count("IntroEnd"));
        // The end is reached two seconds of playback after the first step (which already played one frame).
        Assert.InRange(hooks.Calls[1].Time - hooks.Calls[0].Time, 2.0 - 1.5 * Frame, 2.0 - 0.5 * Frame);
        Assert.Equal(new Vector3(3, 1, 4), cam.Transform.LocalPosition, new Vec3Comparer(1e-4f));
        Assert.Equal(90f, YawOf(cam.Transform), 2);
        Assert.False(anim.IsPlaying);

        // Staying true does not replay; false then true again does.
        host.RunSeconds(3f);
        Assert.Equal(2, hooks.Calls.Count);
        // A frame runs with the parameter false before it is raised again, and the 2.1 s that
        // follow cover the whole two-second clip, giving a second start and end pair.
        anim.SetBool("intro", false);
        host.Step();
        anim.SetBool("intro", true);
        host.RunSeconds(2.1f);
        Assert.Equal(["IntroStart", "IntroEnd", "IntroStart", "IntroEnd"], hooks.Calls.Select(c => c.Name));
    }

    [Fact]
    public void One_shot_without_parameter_plays_on_first_step_and_events_reach_a_named_receiver()
    {
        var host = Host(out var scene);
        var director = scene.CreateObject("director");
        var hooks = director.AddComponent<Hooks>();
        var stage = scene.CreateObject("stage");
        var anim = stage.AddComponent<Animator>();
        // The null parameter makes the clip start without any SetBool. The animator's own object
        // has no Hooks, so the call can arrive only through the receiver passed to Event, and
        // running four times the clip length shows it fires once.
        anim.AddOneShot(null, new AnimationClip("ending", 0.5f).Event(0.5f, "IntroEnd", director));
        host.RunSeconds(2f);
        Assert.Equal(["IntroEnd"], hooks.Calls.Select(c => c.Name));
    }

    [Fact]
    public void Loops_play_by_parameter_priority_fire_every_cycle_and_crossfade()
    {
        var host = Host(out var scene);
        var monster = scene.CreateObject("Voskar");
        var body = scene.CreateObject("body", monster);
        var hooks = monster.AddComponent<Hooks>();
        var anim = monster.AddComponent<Animator>();
        // Each loop holds the body at its own constant height, 2 for rage, 1 for walk and 0 for
        // idle, so the height alone shows which clips are in the pose and how far a crossfade has
        // gone.
        var rage = new AnimationClip("rage", 0.5f, loop: true).Event(0.25f, "Shout");
        rage.Track(body.Transform).Move(0, new Vector3(0, 2, 0)).Move(0.5f, new Vector3(0, 2, 0));
        var walk = new AnimationClip("walk", 1f, loop: true).Event(0.25f, "왼쪽발").Event(0.75f, "오른쪽발");
        walk.Track(body.Transform).Move(0, new Vector3(0, 1, 0)).Move(1, new Vector3(0, 1, 0));
        var idle = new AnimationClip("idle", 2f, loop: true);
        idle.Track(body.Transform).Move(0, Vector3.Zero).Move(2, Vector3.Zero);
        // The order of adding sets the priority: the first loop whose parameter is true wins, and
        // the null one, added last, plays when none is.
        anim.AddLoop("mad", rage);
        anim.AddLoop("walking", walk);
        anim.AddLoop(null, idle);

        host.Step();
        Assert.Equal("idle", anim.CurrentLoop?.Clip.Name);

        anim.SetBool("walking", true);
        host.Step(4);
        // Mid-crossfade the pose lies between idle and walk.
        Assert.InRange(body.Transform.LocalPosition.Y, 0.05f, 0.95f);
        // Together with the four frames above this makes three seconds, which is three walk cycles
        // and so three calls of each step hook.
        host.RunSeconds(3f - 4 * Frame);
        Assert.Equal("walk", anim.CurrentLoop?.Clip.Name);
        Assert.Equal(1f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(3, hooks.Count("왼쪽발"));
        Assert.Equal(3, hooks.Count("오른쪽발"));

        // "mad" outranks "walking" while both are true.
        anim.SetBool("mad", true);
        // Two cycles of the half-second clip give two shouts. The walk count stays at 3 although
        // "walking" is still true, so an outranked loop must not keep firing its events.
        host.RunSeconds(1f);
        Assert.Equal("rage", anim.CurrentLoop?.Clip.Name);
        Assert.Equal(2, hooks.Count("Shout"));
        Assert.Equal(3, hooks.Count("왼쪽발"));

        anim.SetBool("mad", false);
        anim.SetBool("walking", false);
        host.RunSeconds(0.5f);
        Assert.Equal("idle", anim.CurrentLoop?.Clip.Name);
        Assert.Equal(0f, body.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Nothing_advances_at_time_scale_zero()
    {
        var host = Host(out var scene);
        var door = scene.CreateObject("door");
        var hooks = door.AddComponent<Hooks>();
        var anim = door.AddComponent<Animator>();
        anim.AddToggle("open", AnimationClip.Hinge(door.Transform, 90, 0.5f, Vector3.UnitY));
        anim.AddOneShot("cut", new AnimationClip("cut", 1f).Event(0, "IntroStart"));
        anim.AddLoop(null, AnimationClip.Beat("steps", 0.1f).Event(0.05f, "왼쪽발"));
        // Time is stopped before the parameters are set, so the toggle, the one-shot and the loop
        // are all waiting to move when the host runs.
        host.Engine.Time.TimeScale = 0;
        anim.SetBool("open", true);
        anim.SetBool("cut", true);

        host.RunSeconds(2f);
        Assert.Equal(0f, YawOf(door.Transform), 4);
        Assert.Empty(hooks.Calls);
        Assert.Equal(0f, anim.Progress("open"));

        // Parameters set while stopped still take effect once time runs. In 0.6 s the 0.5 s hinge
        // completes, and the 0.1 s beat goes round about six times, give or take one for frame
        // rounding.
        host.Engine.Time.TimeScale = 1;
        host.RunSeconds(0.6f);
        Assert.Equal(90f, YawOf(door.Transform), 2);
        Assert.Equal(1, hooks.Count("IntroStart"));
        Assert.InRange(hooks.Count("왼쪽발"), 5, 7);
    }

    [Fact]
    public void Unknown_parameter_is_refused()
    {
        Host(out var scene);
        var anim = scene.CreateObject("a").AddComponent<Animator>();
        anim.AddToggle("open", new AnimationClip("c", 1));
        // The names differ only in case, so lookup is case-sensitive and a misspelt parameter
        // throws instead of being ignored.
        Assert.Throws<KeyNotFoundException>(() => anim.SetBool("Open", true));
    }

    /// <summary>
    /// Treats vectors as equal when they are at most eps apart. Such closeness is not transitive,
    /// so no finer hash would agree with Equals; the constant one does.
    /// </summary>
    private sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
