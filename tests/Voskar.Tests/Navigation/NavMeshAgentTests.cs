/*
 * Checks how a NavMeshAgent plans, accelerates, turns, brakes and stays on the surface, using the
 * small two-storey plan of NavFixture. WithAgent builds an engine, a host and one agent on that
 * mesh; a test sets speed and destination, then steps the host and measures the agent after each
 * frame. Per-frame limits are the per-second values divided by 45, the host's frame rate, plus a
 * small tolerance for rounding. The last test applies the same limits to random walks.
 */
using System.Numerics;
using CsCheck;
using VoskarGame.Platform;
using static VoskarGame.Tests.Navigation.NavFixture;

namespace VoskarGame.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Heading in degrees about the vertical axis: 0 faces +Z and 90 faces +X.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * Euler.Rad2Deg;

    /// <summary>
    /// Length over the ground with height left out, so that climb can be compared with distance
    /// walked.
    /// </summary>
    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    [Fact]
    public void An_agent_walks_to_its_destination_stops_short_by_the_stopping_distance_and_faces_its_motion()
    {
        // The line from (2, 2) to (19, 8) crosses x = 10 at z ≈ 4.8 and x = 11 at z ≈ 5.2, inside
        // the doorway's 4 to 6, so the path needs no detour and measures about 18.03 m.
        var (_, host, agent) = WithAgent(new Vector3(2, 0, 2));
        agent.Transform.EulerAngles = new Vector3(0, 180, 0); // facing away from the door
        agent.Speed = 3;
        agent.Acceleration = 6;
        agent.AngularSpeed = 120;
        agent.StoppingDistance = 1;
        var goal = new Vector3(19, 0, 8);
        agent.Destination = goal;
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Read before the first step, since the remaining distance shrinks as he walks.
        float planned = agent.RemainingDistance;

        float maxSpeed = 0, maxTurn = 0, maxBrake = 0, last = 0, yaw = Yaw(agent.Forward);
        int frames = 0;
        bool moved = false;
        // Velocity is also zero before the first step, so the loop may stop on zero only after the
        // agent has moved. The limit of 900 frames, 20 s, keeps an agent that never arrives from
        // hanging the test.
        while (frames++ < 45 * 20 && !(moved && agent.Velocity == Vector3.Zero))
        {
            host.Step();
            moved |= agent.Velocity != Vector3.Zero;
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            maxBrake = MathF.Max(maxBrake, last - agent.Velocity.Length());
            last = agent.Velocity.Length();
            float now = Yaw(agent.Forward);
            // DeltaAngle takes the short way round, so a turn from 179° to -179° counts as 2° and
            // not 358°.
            maxTurn = MathF.Max(maxTurn, MathF.Abs(Euler.DeltaAngle(yaw, now)));
            yaw = now;
            Assert.True(OnSurface(host.Scene.Navigation.Mesh!, agent.Position), $"off the surface at {agent.Position}");
        }

        Assert.True(moved);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The path still leads to the goal itself, so what remains at rest is the stopping
        // distance of 1 m.
        Assert.InRange(agent.RemainingDistance, 1f - 1e-3f, 1f + 1e-3f);
        Assert.InRange(Vector3.Distance(agent.Position, goal), 0.9f, 1.001f); // the last leg is straight
        Assert.Equal(3f, maxSpeed, 3);                                            // cruised at its speed, never faster
        // 120° a second is about 2.67° in a frame, which also holds for the large turn at the
        // start.
        Assert.True(maxTurn <= 120f / 45f + 1e-3f, $"turned {maxTurn}° in one frame");
        // It brakes no harder than its acceleration allows, to the last frame.
        Assert.True(maxBrake <= 6f / 45f + 1e-3f, $"lost {maxBrake} m/s in one frame");
        // Standing at the end, it faces the way it was walking (the last leg, from the doorway on).
        var lastLeg = goal - agent.PathCorners[^2];
        // A dot product above 0.999 means within about 2.6° of the leg's direction. Height is
        // dropped so that only the heading counts.
        Assert.True(Vector3.Dot(Vector3.Normalize(lastLeg with { Y = 0 }), agent.Forward) > 0.999f,
            $"facing {agent.Forward}");
        Assert.Equal(Vector3.Distance(new Vector3(2, 0, 2), goal), planned, 3); // straight through the doorway

        // Once stopped it stays put.
        var rest = agent.Position;
        host.Step(10);
        Assert.Equal(rest, agent.Position);
    }

    [Fact]
    public void Speed_changes_mid_walk_take_effect_through_the_acceleration()
    {
        var (_, host, agent) = WithAgent(new Vector3(1, 0, 1));
        agent.Speed = 1.5f;
        agent.Acceleration = 4.5f; // 0.1 m/s per frame
        agent.Destination = new Vector3(1, 0, 9); // a straight 8 m walk along A's west side
        // Full speed takes 15 frames at 0.1 m/s each, so a second is ample. The whole test covers
        // less than 4 of the 8 m, which keeps braking for arrival out of the measurements.
        host.Step(45);
        Assert.Equal(1.5f, agent.Velocity.Length(), 5);
        // Compared without a tolerance, because a velocity rounded to just below Speed would fail
        // a caller that tests it with >=.
        Assert.True(agent.Velocity.Length() >= agent.Speed, "a cruising agent reports at least its speed");

        agent.Speed = 2.5f;
        var speeds = new List<float>();
        // Going from 1.5 to 2.5 takes 10 frames, and the other five show that it levels off.
        for (int i = 0; i < 15; i++) { host.Step(); speeds.Add(agent.Velocity.Length()); }
        Assert.Equal(1.6f, speeds[0], 3);
        Assert.Equal(2.5f, speeds[^1], 3);
        // Pairs each speed with the next one: no frame may lose speed or gain more than 0.1 m/s.
        Assert.All(speeds.Zip(speeds.Skip(1)), p => Assert.InRange(p.Second - p.First, 0f, 0.1f + 1e-4f));

        agent.Speed = 0.5f;
        host.Step();
        Assert.Equal(2.4f, agent.Velocity.Length(), 3);
        // Slowing from 2.5 to 0.5 takes 20 frames, so these 25 leave a margin.
        host.Step(25);
        Assert.Equal(0.5f, agent.Velocity.Length(), 3);
    }

    /// <summary>
    /// The last column is the closest reachable point. The first and third cases end on B's edges,
    /// at z = 0 and x = 21, and the second drops 5 m onto D.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffMesh => new()
    {
        { "beside the building", new Vector3(15, 0, -5), new Vector3(15, 0, 0) },
        { "high above the upper floor", new Vector3(5, 9, 15), new Vector3(5, 4, 15) },
        { "on the island, which cannot be reached", new Vector3(42, 0, 2), new Vector3(21, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void A_destination_off_the_mesh_sends_the_agent_to_the_nearest_point_it_can_reach(string _,
        Vector3 destination, Vector3 nearest)
    {
        var (_, host, agent) = WithAgent(new Vector3(2, 0, 2));
        agent.Speed = 6;
        agent.Destination = destination;
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The requested point is kept as it was set, even though the path leads somewhere else.
        Assert.Equal(destination, agent.Destination);

        // The remaining distance runs to the end of the partial path, not to the requested point,
        // so it falls to zero even for the island about 21 m further on.
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 1e-3f && agent.Velocity == Vector3.Zero, 30f));
        Assert.True(Vector3.Distance(nearest, agent.Position) < 1e-2f, $"stopped at {agent.Position}");
        // The agent's own question still fails: there is no complete path there.
        Assert.False(agent.CalculatePath(destination, new NavPath()));
    }

    [Fact]
    public void A_chase_that_resets_the_destination_every_frame_does_not_stall()
    {
        var (_, host, agent) = WithAgent(new Vector3(2, 0, 2));
        agent.Speed = 3;
        agent.Acceleration = 8;
        var quarry = new Vector3(12, 0, 1);
        var speeds = new List<float>();
        var gaps = new List<float>();
        // The quarry covers its 8 m in 240 of these 450 frames, leaving the agent time to catch up
        // and stop.
        for (int frame = 0; frame < 45 * 10; frame++)
        {
            // runs east through B at half the agent's speed, then waits
            quarry.X = MathF.Min(20, quarry.X + 1.5f / 45f);
            agent.Destination = quarry;
            agent.Destination = quarry; // set twice a frame, as sight and chase both do
            host.Step();
            speeds.Add(agent.Velocity.Length());
            gaps.Add(Vector3.Distance(agent.Position, quarry));
        }
        // Up to speed within half a second and never slowed by the re-planning until it has to brake.
        int close = gaps.FindIndex(g => g < 1f);
        Assert.InRange(close, 100, 400);
        // Reaching 3 m/s at 8 m/s² takes about 17 frames, so skipping 23 is enough. Braking from 3
        // m/s needs about 0.56 m, so speed must still be full until the gap drops below 1 m.
        Assert.All(speeds.Skip(23).Take(close - 23), s => Assert.Equal(3f, s, 3));
        Assert.True(gaps[^1] < 1e-2f, $"stopped {gaps[^1]} m short");
        Assert.Equal(0f, speeds[^1]);
    }

    [Fact]
    public void An_agent_placed_before_the_mesh_exists_stands_on_it_and_walks_once_it_does()
    {
        // Filled in by the scene callback, which runs before WithScene returns, so the variable is
        // set by the time it is used below.
        NavMeshAgent agent = null!;
        var (_, host, scene) = TestEngine.WithScene(sc =>
        {
            var go = sc.CreateObject("walker");
            go.Transform.Position = new Vector3(2, 0.7f, 2); // a little above the floor
            agent = go.AddComponent<NavMeshAgent>();
            agent.Destination = new Vector3(8, 0, 2);
        });
        // The destination was accepted without a mesh, but there is no path yet and path queries
        // fail.
        Assert.False(agent.HasPath);
        Assert.False(agent.CalculatePath(new Vector3(8, 0, 2), new NavPath()));
        host.Step(5);
        // Without a surface to stand on, the agent must leave its object at the height where it
        // was placed.
        Assert.Equal(new Vector3(2, 0.7f, 2), agent.Position);

        scene.Navigation.Mesh = Mesh();
        // No frame runs between assigning the mesh and these checks, so the earlier destination
        // must be planned and the agent set down from 0.7 to 0 without waiting for the next step.
        Assert.True(agent.HasPath);
        Assert.Equal(0f, agent.Position.Y); // stood onto the surface
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 1e-3f, 10f));
        Assert.Equal(new Vector3(8, 0, 2), agent.Position);

        // Moved by hand (a warp or a scene script): it finds the surface again and re-plans from there.
        agent.Destination = new Vector3(2, 0, 2);
        agent.Transform.Position = new Vector3(16, 9f, 15); // high above the ramp
        // The ramp is at height 2 for z = 15, so one frame has to bring the agent down 7 m before
        // it can plan the way back.
        host.Step();
        Assert.True(OnSurface(scene.Navigation.Mesh, agent.Position), $"off the surface at {agent.Position}");
        Assert.True(host.RunUntil(() => agent.RemainingDistance < 1e-3f, 20f));
        Assert.Equal(new Vector3(2, 0, 2), agent.Position);
    }

    [Fact]
    public void Nothing_moves_while_time_stands_still_or_the_agent_is_inactive()
    {
        var (engine, host, agent) = WithAgent(new Vector3(2, 0, 2));
        NavMeshAgent other = null!;
        var idle = host.Scene.CreateObject("idle");
        idle.Transform.Position = new Vector3(12, 0, 2);
        other = idle.AddComponent<NavMeshAgent>();
        agent.Destination = new Vector3(19, 0, 8);
        other.Destination = new Vector3(19, 0, 8);
        host.Step(10);
        // The agent must be under way before time stops, or standing still afterwards would prove
        // nothing.
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        engine.Time.TimeScale = 0;
        var a = agent.Position;
        var b = other.Position;
        host.Step(20);
        Assert.Equal(a, agent.Position);
        Assert.Equal(b, other.Position);

        engine.Time.TimeScale = 1;
        // The two agents are stopped in different ways, one through its object and the other
        // through the component, and neither may move.
        idle.SetActive(false);
        agent.Enabled = false;
        host.Step(20);
        Assert.Equal(a, agent.Position);
        Assert.Equal(b, other.Position);

        idle.SetActive(true);
        // The object's agent sets off again in the first frame after it is reactivated, without
        // being given its destination again.
        host.Step();
        Assert.NotEqual(b, other.Position);
    }

    [Fact]
    public void An_agent_never_leaves_the_mesh_nor_jumps_between_floors_on_a_long_random_walk()
    {
        // Destinations anywhere in and around the building, on and off the mesh, each held for a while;
        // speeds and accelerations vary too.
        var leg = Gen.Select(Gen.Float[-5f, 50f], Gen.Float[-3f, 8f], Gen.Float[-5f, 35f], Gen.Int[1, 120],
            Gen.Float[0.5f, 6f])
            .Select((x, y, z, frames, speed) => (Destination: new Vector3(x, y, z), Frames: frames, Speed: speed));
        // The starts are A1, the middle of the ramp (height 2 at z = 15), the upper floor D, and a
        // point off the mesh 9 m east of B.
        var start =
            Gen.OneOf(new Vector3(2, 0, 2), new Vector3(16, 2, 15), new Vector3(5, 4, 20), new Vector3(30, 0, 0));

        // Each of the 60 samples builds its own engine and agent, so no state passes from one to
        // the next. A sample has up to 12 legs of at most 120 frames.
        Gen.Select(start, leg.Array[1, 12], Gen.Float[1f, 20f]).Sample((from, legs, accel) =>
        {
            var (_, host, agent) = WithAgent(from);
            var mesh = host.Scene.Navigation.Mesh!;
            agent.Acceleration = accel;
            // Highest speed the agent may still have. It carries over between legs: going from 6
            // to 1 m/s with acceleration 9, it falls by 0.2 a frame and reaches the new speed
            // after 25 frames.
            float cap = 0;
            // One step comes before the first check because a start may lie off the mesh, and the
            // agent must have been placed on the surface by then.
            host.Step();
            Assert.True(OnSurface(mesh, agent.Position), $"placed off the surface at {agent.Position}");
            foreach (var (destination, frames, speed) in legs)
            {
                agent.Speed = speed;
                agent.Destination = destination;
                for (int i = 0; i < frames; i++)
                {
                    var before = agent.Position;
                    host.Step();
                    var now = agent.Position;
                    Assert.True(OnSurface(mesh, now), $"off the surface at {now}");
                    // No faster than its speed (or than a higher earlier speed it is still braking from),
                    // and never straight up or down: the ramp climbs 0.4 m per metre.
                    cap = MathF.Max(speed, cap - accel / 45f);
                    Assert.True((now - before).Length() <= cap / 45f + 1e-3f,
                        $"moved {(now - before).Length()} m in one frame");
                    // At the top speed of 6 m/s a frame covers about 0.13 m and may climb about
                    // 0.05 m, so a jump between floors 4 m apart would be caught at once.
                    Assert.True(MathF.Abs(now.Y - before.Y) <= 0.4f * Horizontal(now - before) + 1e-3f,
                        $"jumped from {before} to {now}");
                    Assert.True(agent.Velocity.Length() <= cap + 1e-3f);
                }
            }
        }, iter: 60, threads: 1);
    }
}
