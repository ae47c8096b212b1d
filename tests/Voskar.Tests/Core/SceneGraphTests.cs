/*
 * Pins down the scene graph's rules: rotation order, parenting, activation, start order, layer
 * masks and lookup by name. The tests that need a scene get it from TestEngine.WithScene, whose
 * callback fills the scene; the rotation and layer tests call static helpers directly. Counter,
 * Early and Late are small components that record when the engine calls their Start and Update, so
 * a test steps the host and then reads the counts or the shared log.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Absolute slack for one component: in floats the cosine of 90 degrees comes out near -4e-8,
    /// not zero.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// The z roll leaves +z alone, the pitch x takes it to (0, -sin x, cos x), and the yaw of -90
    /// turns that to (-cos x, -sin x, 0). So x = 90 shines straight down, (0, -1, 0), and x = 0
    /// along -x.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(0f)]
    [InlineData(37.5f)]
    public void Light_euler_angles_shine_along_minus_cos_minus_sin(float x)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(x, -90f, -180f));
        float r = x * Euler.Deg2Rad;
        Assert.Equal(-MathF.Cos(r), forward.X, Tol);
        Assert.Equal(-MathF.Sin(r), forward.Y, Tol);
        Assert.Equal(0f, forward.Z, Tol);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // A roll of 90 about z turns +x into +y; a following yaw of 90 about y leaves +y alone.
        var q = Euler.ToQuaternion(0, 90, 90);
        // Were the yaw applied first, +x would go to -z and the roll would leave it there, giving
        // (0, 0, -1).
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0, v.X, Tol);
        Assert.Equal(1, v.Y, Tol);
        Assert.Equal(0, v.Z, Tol);
    }

    /// <summary>
    /// With worldPositionStays true the local values are worked out anew so the world ones hold:
    /// under a parent scaled by 2, a world scale of 1 needs a local scale of 0.5. With false the
    /// local values stand and the object jumps to where the parent puts them.
    /// </summary>
    [Fact]
    public void Parenting_keeps_or_follows_the_world_transform()
    {
        var (_, _, scene) = TestEngine.WithScene(_ => { });
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = scene.CreateObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), kept.Transform.Position);
        AssertNear(Vector3.One, kept.Transform.LossyScale);

        var follows = scene.CreateObject("follows");
        follows.Transform.LocalPosition = new Vector3(0, 0, 1);
        follows.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (0,0,1) scaled by 2 and turned 90 degrees about y points along +x.
        AssertNear(new Vector3(12, 0, 0), follows.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), follows.Transform.Forward);

        // The child's offset of (2, 0, 0) from its parent is kept, so moving the parent to (0, 5,
        // 0) carries it to (2, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), follows.Transform.Position);

        // With the second argument left out, detaching keeps the world position; keeping the local
        // one would send the object elsewhere.
        follows.Transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), follows.Transform.Position);
    }

    [Fact]
    public void An_inactive_parent_takes_its_children_out_of_per_frame_steps()
    {
        Counter? child = null;
        GameObject? parent = null;
        var (_, host, _) = TestEngine.WithScene(s =>
        {
            parent = s.CreateObject("parent");
            child = s.CreateObject("child", parent).AddComponent<Counter>();
        });
        host.Step(3);
        Assert.Equal(3, child!.Updates);
        parent!.SetActive(false);
        // The child's own flag stays true; only the state worked out through its parents turns
        // false. That is why reactivating the parent is enough to bring the child back.
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        host.Step(3);
        Assert.Equal(3, child.Updates);
        parent.SetActive(true);
        child.Enabled = false;
        host.Step(2);
        Assert.Equal(3, child.Updates);
        child.Enabled = true;
        host.Step(2);
        Assert.Equal(5, child.Updates);
        // Neither reactivating the parent nor enabling the component again repeats Start.
        Assert.Equal(1, child.Starts);
    }

    /// <summary>
    /// Late is added before Early, so the start order in the log can come only from StartOrder,
    /// while the updates show the order of adding.
    /// </summary>
    [Fact]
    public void Level_starts_run_once_before_the_first_frame_in_their_order_and_late_objects_start_when_activated()
    {
        var log = new List<string>();
        GameObject? sleeper = null;
        var (_, host, _) = TestEngine.WithScene(s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent<Late>().Log = log;
            a.AddComponent<Early>().Log = log;
            sleeper = s.CreateObject("sleeper");
            sleeper.AddComponent<Counter>();
            sleeper.SetActive(false);
        });
        host.Step();
        // Starts follow their order; per-frame steps keep the order the components were added in.
        Assert.Equal(["early start", "late start", "late update", "early update"], log.Take(4));
        host.Step();
        // Two frames give two early updates; the start entries are filtered out.
        Assert.Equal(2, log.Count(l => !l.EndsWith("start") && l.StartsWith("early")));
        // The sleeper was switched off while the scene was being built, so two frames pass without
        // its Start. Once active, it gets Start and its first Update within the same step.
        Assert.Equal(0, sleeper!.GetComponent<Counter>()!.Starts);
        sleeper.SetActive(true);
        host.Step();
        Assert.Equal(1, sleeper.GetComponent<Counter>()!.Starts);
        Assert.Equal(1, sleeper.GetComponent<Counter>()!.Updates);
    }

    /// <summary>
    /// A name that differs only in case counts as absent and gives -1, which a caller must expect
    /// before building a mask from it.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Player", 8)]
    [InlineData("Invisible", 9)]
    [InlineData("player", -1)]
    [InlineData("Nowhere", -1)]
    public void Layers_are_found_by_exact_name(string name, int expected)
        => Assert.Equal(expected, Layers.NameToLayer(name));

    [Fact]
    public void Masks_leave_out_their_layer_and_an_absent_layer_drops_layer_31()
    {
        Assert.False(Layers.Contains(Layers.DefaultRaycastMask, Layers.IgnoreRaycast));
        Assert.True(Layers.Contains(Layers.DefaultRaycastMask, 8));
        int noPlayer = Layers.AllExcept(Layers.NameToLayer("Player"));
        Assert.False(Layers.Contains(noPlayer, 8));
        Assert.True(Layers.Contains(noPlayer, Layers.IgnoreRaycast));
        // C# takes an int shift count modulo 32, so 1 << -1 is bit 31; clearing that bit alone
        // leaves int.MaxValue. A misspelt layer name therefore excludes none of layers 0 to 30.
        Assert.Equal(int.MaxValue, Layers.AllExcept(-1)); // every bit but 31
    }

    [Fact]
    public void Find_is_exact_and_case_sensitive()
    {
        var (_, _, scene) = TestEngine.WithScene(s => s.CreateObject("EntranceDoor1FL"));
        Assert.NotNull(scene.Find("EntranceDoor1FL"));
        Assert.Null(scene.Find("entrancedoor1fl"));
        Assert.Null(scene.Find("EntranceDoor1FL "));
    }

    /// <summary>
    /// Compares by distance, so the slack of 0.001 covers the three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    internal sealed class Counter : Component
    {
        public int Starts, Updates;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    private sealed class Early : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// A lower order starts sooner; Late keeps the default, which must be above -10 for the
        /// test to hold.
        /// </summary>
        public override int StartOrder => -10;
        protected internal override void Start() => Log.Add("early start");
        protected internal override void Update() => Log.Add("early update");
    }

    private sealed class Late : Component
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add("late start");
        protected internal override void Update() => Log.Add("late update");
    }
}
