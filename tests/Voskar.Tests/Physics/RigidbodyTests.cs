/*
 * Checks that rigid bodies fall, rest, sleep and obey code that moves them by their transforms.
 * Each test drops a small box made by Tape into a fresh fixture, runs simulated time and compares
 * the transform, sometimes casting a ray to prove that the collider went along with it. The
 * world's report of whether it simulated the last frame tells the tests when all bodies are
 * asleep.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The box is 0.1 high, so at rest its centre is 0.05 above whatever it lies on.
    /// </summary>
    private static (Rigidbody Rb, BoxCollider Box) Tape(PhysicsFixture f, Vector3 position)
    {
        var box = f.Box("SpawnVideoTape1", position, new Vector3(0.2f, 0.1f, 0.3f));
        var rb = box.GameObject.AddComponent<Rigidbody>();
        return (rb, box);
    }

    [Fact]
    public void Dropped_body_falls_and_comes_to_rest_on_the_floor()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (rb, _) = Tape(f, new Vector3(0, 1.5f, 0));

        f.RunSeconds(0.3f);
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 1.3f); // falling, not teleported
        Assert.True(rb.Velocity.Y < -1f);

        f.RunSeconds(2.5f);
        Assert.Equal(0.05f, rb.Transform.Position.Y, 0.02f); // half its height above the floor
        // The ray comes down on the tape before the floor, so the collider must have fallen with
        // the body.
        Assert.True(f.World.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("SpawnVideoTape1", hit.Name);
        Assert.Equal(rb.GameObject, hit.GameObject);
    }

    [Fact]
    public void Picked_up_body_follows_its_holder_and_falls_from_there_when_dropped()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var holder = f.Scene.CreateObject("playerequipingitem");
        holder.Transform.Position = new Vector3(0, 1.2f, 0);
        var (rb, _) = Tape(f, new Vector3(3, 0.05f, 0));
        f.RunSeconds(0.5f);

        // pick up: gravity off, kinematic, attached to the holder
        rb.UseGravity = false;
        rb.IsKinematic = true;
        // The world position is not kept, so the tape leaves its place on the floor for the
        // holder's.
        rb.Transform.SetParent(holder.Transform, worldPositionStays: false);
        rb.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.Position = new Vector3(-2, 1.2f, 5);
        f.RunSeconds(1f);
        // Compared exactly: a kinematic child takes its holder's position with no drift or lag
        // from the simulation.
        Assert.Equal(new Vector3(-2, 1.2f, 5), rb.Transform.Position);
        Assert.True(f.World.Raycast(new Vector3(-2, 3, 5), -Vector3.UnitY, out var held, 5f));
        Assert.Equal("SpawnVideoTape1", held.Name);
        // The top of the held tape is at 1.2 + 0.05, so its collider has followed the holder too.
        Assert.Equal(1.25f, held.Point.Y, 3);

        // drop: gravity on, kinematic off
        rb.Transform.SetParent(null);
        rb.UseGravity = true;
        rb.IsKinematic = false;
        f.RunSeconds(2.5f);
        Assert.Equal(-2f, rb.Transform.Position.X, 0.05f);
        Assert.Equal(5f, rb.Transform.Position.Z, 0.05f);
        Assert.Equal(0.05f, rb.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Sleeping_body_moved_by_its_transform_falls_where_it_was_put()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box("Shelf", new Vector3(4, 0.5f, 4), new Vector3(1, 1, 1));
        var (rb, _) = Tape(f, new Vector3(0, 0.06f, 0));
        // Waits for real sleep, since the test is about a transform write waking a body the world
        // has stopped simulating.
        Assert.True(f.Host.RunUntil(() => !f.World.SimulatedLastFrame, 10f));

        rb.Transform.Position = new Vector3(4, 1.5f, 4); // placed by game code, above the shelf
        f.RunSeconds(2f);
        Assert.Equal(4f, rb.Transform.Position.X, 0.05f);
        // The shelf's top is at y = 1, so the tape rests at 1.05. Had it stayed asleep, it would
        // still hang at 1.5.
        Assert.Equal(1.05f, rb.Transform.Position.Y, 0.02f);
        Assert.True(f.World.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var left, 5f));
        Assert.Equal("Floor", left.Name); // its collider went with it
    }

    [Fact]
    public void Body_without_gravity_floats_and_nothing_moves_while_time_is_stopped()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (floating, _) = Tape(f, new Vector3(0, 1, 0));
        floating.UseGravity = false;
        var (falling, _) = Tape(f, new Vector3(2, 1, 0));

        f.Engine.Time.TimeScale = 0f;
        f.RunSeconds(1f);
        // Exact, because with a time scale of 0 no physics step runs at all.
        Assert.Equal(1f, falling.Transform.Position.Y);
        Assert.Equal(0, f.World.StepsLastFrame);

        f.Engine.Time.TimeScale = 1f;
        f.RunSeconds(1f);
        Assert.Equal(1f, floating.Transform.Position.Y, 3);
        Assert.True(falling.Transform.Position.Y < 0.2f);
    }

    [Fact]
    public void Simulation_rests_once_every_body_sleeps()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (rb, _) = Tape(f, new Vector3(0, 0.3f, 0));
        // The short run leaves the tape still in motion, so the world is seen simulating before it
        // is seen at rest.
        f.RunSeconds(0.2f);
        Assert.True(f.World.SimulatedLastFrame);
        Assert.True(f.Host.RunUntil(() => !f.World.SimulatedLastFrame, 10f));
        var rest = rb.Transform.Version;
        f.RunSeconds(1f);
        Assert.Equal(rest, rb.Transform.Version); // asleep: the transform is left alone
    }
}
