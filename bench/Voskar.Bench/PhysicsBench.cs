using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace Voskar.Tests.Physics;

/// <summary>
/// Rough timings of the hot paths in a building-sized world, printed for the record (run in Release:
/// <c>dotnet test -c Release --filter PhysicsBenchmark --logger "console;verbosity=detailed"</c>).
/// Only the results are asserted, never the time.
/// </summary>
public sealed class PhysicsBenchmarkTests(ITestOutputHelper output)
{
    private const int Side = 40; // 40 x 40 pillars on a 1.5 m grid, plus floors: ~3200 colliders

    private static PhysicsFixture Building()
    {
        var f = new PhysicsFixture();
        for (int floor = 0; floor < 2; floor++)
        {
            // nothing marked static: a changed transform reports itself
            f.Floor(floor * 10f, 80f).GameObject.IsStatic = false;
            for (int i = 0; i < Side; i++)
                for (int j = 0; j < Side; j++)
                {
                    f.Box($"Pillar{floor}_{i}_{j}", new Vector3(i * 1.5f - 30f, floor * 10f + 1.5f, j * 1.5f - 30f),
                        new Vector3(0.5f, 3f, 0.5f));
                }
        }
        return f;
    }

    [Fact]
    public void PhysicsBenchmark_rays_and_resting_steps()
    {
        var f = Building();
        var (cc, fpc) = f.Player(new Vector3(-29.25f, 0, -29.25f)); // between pillars
        f.Step(10);

        // Every look ray starts between four pillars and points at the pillar to its +x side, 0.5 m off.
        const int rays = 100_000;
        var origins = new Vector3[Side - 1];
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(i * 1.5f - 30f - 0.5f, 1.2f, i * 1.5f - 30f);
        int hits = 0;
        var warm = Stopwatch.StartNew(); // long enough for the optimising JIT to take over
        for (int k = 0; warm.ElapsedMilliseconds < 300; k++) f.World.Raycast(origins[k % origins.Length], Vector3.UnitX,
            out _, 2f);
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < rays; k++)
        {
            var o = origins[k % origins.Length];
            if (f.World.Raycast(o, Vector3.UnitX, out var hit, 2f) && hit.Distance is > 0.24f and < 0.26f) hits++;
        }
        double rayUs = sw.Elapsed.TotalMicroseconds / rays;

        sw.Restart();
        int lines = 0;
        for (int k = 0; k < rays; k++)
            if (f.World.Linecast(new Vector3(-29.25f, 1.2f, -29.25f + (k % 39) * 1.5f),
                new Vector3(29.25f, 11.2f, 29.25f), out _)) lines++;
        double lineUs = sw.Elapsed.TotalMicroseconds / rays;

        const int frames = 20_000;
        f.Step(frames); // warm up
        sw.Restart();
        f.Step(frames);
        double frameUs = sw.Elapsed.TotalMicroseconds / frames;

        sw.Restart();
        for (int k = 0; k < frames; k++) f.World.Step(1f / 45f);
        double physicsUs = sw.Elapsed.TotalMicroseconds / frames;
        fpc.MoveIntent = new Vector2(0, 1);
        fpc.WalkSpeed = 1f;
        var start = cc.Transform.Position;
        sw.Restart();
        f.Step(2000);
        double walkUs = sw.Elapsed.TotalMicroseconds / 2000;

        output.WriteLine($"{f.Scene.Objects.Count} objects");
        output.WriteLine($"2 m raycast: {rayUs:F3} us; 60 m linecast: {lineUs:F3} us");
        output.WriteLine($"resting frame of the whole engine: {frameUs:F3} us, of which physics (2 fixed steps, nothing awake): {physicsUs:F3} us");
        output.WriteLine($"frame with the player walking: {walkUs:F3} us");

        Assert.Equal(rays, hits);
        Assert.Equal(rays, lines);
        Assert.False(f.World.SimulatedLastFrame);
        Assert.True(cc.Transform.Position.Z > start.Z + 1f); // it walked (sliding past pillars)
    }
}
