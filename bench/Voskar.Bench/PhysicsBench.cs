using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// The physics' hot paths in a building-sized world (<paramref name="side"/> × <paramref name="side"/> pillars
    /// on a 1.5 m grid over two floors, about 3,200 colliders at 40): the 2 m look ray, a 60 m line test, a resting
    /// frame of the whole engine and of the physics alone, and a frame with the player walking, in microseconds.
    /// The results are checked (every ray meets its pillar 0.25 m off, every line is blocked, nothing is simulated
    /// while all rests, the player walks), so a fast wrong answer is not reported as a figure.
    /// </summary>
    public static string Physics(int side = 40, int rays = 100_000, int frames = 20_000)
    {
        var engine = new Engine(SettingsStore.InMemory());
        engine.RegisterScene("Physics", _ => { });
        engine.LoadScene("Physics");
        var host = new HeadlessHost(engine);
        var scene = engine.ActiveScene!;
        var world = scene.Physics;

        BoxCollider Box(string name, Vector3 position, Vector3 size)
        {
            var go = scene.CreateObject(name);
            go.Transform.Position = position;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            return box;
        }

        float half = side * 0.75f;
        for (int floor = 0; floor < 2; floor++)
        {
            // nothing marked static: a changed transform reports itself
            Box("Floor", new Vector3(0, floor * 10f - 0.5f, 0), new Vector3(2 * half + 20f, 1f, 2 * half + 20f));
            for (int i = 0; i < side; i++)
                for (int j = 0; j < side; j++)
                    Box($"Pillar{floor}_{i}_{j}", new Vector3(i * 1.5f - half, floor * 10f + 1.5f, j * 1.5f - half),
                        new Vector3(0.5f, 3f, 0.5f));
        }
        var player = scene.CreateObject("Player");
        player.Layer = Layers.NameToLayer("Player");
        var cc = player.AddComponent<CharacterController>();
        player.Transform.Position = new Vector3(0.75f - half, cc.Height / 2f, 0.75f - half); // between pillars
        var fpc = player.AddComponent<FirstPersonController>();
        var cam = scene.CreateObject("FPScam", player);
        cam.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        cam.AddComponent<Camera>();
        host.Step(10);

        // Every look ray starts between four pillars and points at the pillar to its +x side, 0.5 m off.
        var origins = new Vector3[side - 1];
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(i * 1.5f - half - 0.5f, 1.2f, i * 1.5f - half);
        int hits = 0;
        var warm = Stopwatch.StartNew(); // long enough for the optimising JIT to take over
        for (int k = 0; warm.ElapsedMilliseconds < 300; k++) world.Raycast(origins[k % origins.Length], Vector3.UnitX,
            out _, 2f);
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < rays; k++)
        {
            var o = origins[k % origins.Length];
            if (world.Raycast(o, Vector3.UnitX, out var hit, 2f) && hit.Distance is > 0.24f and < 0.26f) hits++;
        }
        double rayUs = sw.Elapsed.TotalMicroseconds / rays;

        sw.Restart();
        int lines = 0;
        for (int k = 0; k < rays; k++)
            if (world.Linecast(new Vector3(0.75f - half, 1.2f, 0.75f - half + (k % (side - 1)) * 1.5f),
                new Vector3(half - 0.75f, 11.2f, half - 0.75f), out _)) lines++;
        double lineUs = sw.Elapsed.TotalMicroseconds / rays;

        host.Step(frames); // warm up
        sw.Restart();
        host.Step(frames);
        double frameUs = sw.Elapsed.TotalMicroseconds / frames;

        var profile = new FrameProfile();
        engine.Profile = profile;
        host.Step(frames);
        engine.Profile = null;
        double physicsUs = profile.Seconds(FrameStage.Physics) * 1e6 / profile.Frames;
        bool rested = !world.SimulatedLastFrame;
        fpc.MoveIntent = new Vector2(0, 1);
        fpc.WalkSpeed = 1f;
        var start = cc.Transform.Position;
        sw.Restart();
        host.Step(2000);
        double walkUs = sw.Elapsed.TotalMicroseconds / 2000;

        var wrong = new List<string>();
        if (hits != rays) wrong.Add($"{rays - hits} of {rays} rays missed their pillar");
        if (lines != rays) wrong.Add($"{rays - lines} of {rays} lines went through");
        if (!rested) wrong.Add("the resting world was simulated");
        if (cc.Transform.Position.Z <= start.Z + 1f) wrong.Add("the player did not walk"); // sliding past pillars
        if (wrong.Count > 0) throw new InvalidOperationException("physics benchmark: " + string.Join("; ", wrong));

        var c = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            string.Format(c, "{0} objects", scene.Objects.Count),
            string.Format(c, "2 m raycast: {0:F3} µs; 60 m linecast: {1:F3} µs", rayUs, lineUs),
            string.Format(c, "resting frame of the whole engine: {0:F3} µs, of which physics (nothing awake): {1:F3} µs",
                frameUs, physicsUs),
            string.Format(c, "frame with the player walking: {0:F3} µs", walkUs));
    }
}
