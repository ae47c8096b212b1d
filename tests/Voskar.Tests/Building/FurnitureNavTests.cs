/*
 * Checks Voskar's navigation mesh against the furniture's own colliders, so that a mistake in
 * carving the mesh can't hide in the data it was carved from. One test measures the legs of paths
 * between random points, one tries the whole-metre points of the roaming cube, and one steps the
 * real agent round a bed. Distances are measured from above and compared with the walker's radius,
 * less a small allowance for rounding.
 */
using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Tests.Navigation;

namespace VoskarGame.Tests.Building;

/// <summary>
/// Voskar's mesh in the furnished building: he walks round the furniture, never through it, and nothing he draws lies
/// in it.
/// </summary>
public class FurnitureNavTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static float Radius => BuildingNav.Walker.Radius;

    /// <summary>Rounding of a path corner on the edge of the grown outline, metres.</summary>
    private const float Slack = 1e-3f;

    [Fact]
    public void Paths_between_random_points_of_every_floor_keep_his_radius_from_every_piece_of_furniture()
    {
        var level = BuiltLevel.Load();
        var mesh = level.Scene.Navigation.Mesh!;
        var furniture = FurnitureFootprints.Of(level.Scene);
        // Without a fair number of colliders the distance checks would pass with nothing to
        // measure against.
        Assert.True(furniture.Colliders.Count > 100, $"only {furniture.Colliders.Count} furniture colliders");
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var random = new GameRandom(20261223);
        var path = new NavPath();
        for (int floor = 1; floor <= 4; floor++)
        {
            float y = BuildingPlan.FloorY(floor);
            Vector3 Somewhere()
            {
                // Draws again until a point falls on the mesh at this floor's height; the height
                // test turns away points that landed on a stair slope.
                while (true)
                {
                    var p = new Vector3(random.Range(-1600, 1601) / 100f, y, random.Range(-1000, 1001) / 100f);
                    if (mesh.SamplePosition(p, 0.01f, out var on) && MathF.Abs(on.Y - y) < 0.01f) return on;
                }
            }
            float closest = float.PositiveInfinity;
            string nearest = "";
            for (int n = 0; n < 150; n++)
            {
                var from = Somewhere();
                var to = Somewhere();
                // The radius goes in with the query, and the legs that come back are measured
                // against that same radius.
                Assert.True(mesh.CalculatePath(from, to, path, Radius),
                    $"no path on floor {floor} from {from} to {to}");
                for (int i = 1; i < path.Corners.Count; i++)
                {
                    // Whole legs are measured, not just the corners, since a straight run between
                    // two good corners could still clip a piece.
                    var (d, name) = furniture.Nearest(path.Corners[i - 1], path.Corners[i]);
                    Assert.True(d >= Radius - Slack,
                        $"floor {floor}: the leg from {path.Corners[i - 1]} to {path.Corners[i]} passes {d:0.000} m from {name}");
                    if (d < closest) (closest, nearest) = (d, name);
                }
            }
            output.WriteLine($"floor {floor}: closest {closest:0.000} m ({nearest})");
        }
    }

    [Fact]
    public void Every_point_he_can_draw_is_reachable_and_none_lies_on_or_in_furniture()
    {
        var level = BuiltLevel.Load();
        var mesh = level.Scene.Navigation.Mesh!;
        var furniture = FurnitureFootprints.Of(level.Scene);
        // Whole pieces, hollow ones included: the inside of a locker is in it.
        var pieces = BuildingNav.Obstacles(level.Scene.FindRequired("Furniture"));
        var path = new NavPath();
        int accepted = 0;
        for (int x = -30; x < 30; x++)
            for (int y = -30; y < 30; y++)
                for (int z = -30; z < 30; z++)
                {
                    var p = new Vector3(x, y, z);
                    // Points off the mesh are no destinations and are passed over; the count at
                    // the end guards against passing over nearly all of them.
                    if (!mesh.IsOnMesh(p)) continue;
                    accepted++;
                    // Each walk begins where Voskar starts, so a walkable patch he can't get to is
                    // a failure.
                    Assert.True(mesh.CalculatePath(LevelPlaces.VoskarStart, p, path, Radius),
                        $"{p} is on the mesh but out of his reach");
                    var end = path.Corners[^1];
                    // A leg with equal ends measures the distance from a single point.
                    var (d, name) = furniture.Nearest(end, end);
                    Assert.True(d >= Radius - Slack, $"the walk to {p} ends {d:0.000} m from {name}");
                    // Only pieces that rise above his step and begin below his head count at this
                    // height. The colliders leave the hollow of a locker open, so the whole
                    // outline is tested as well.
                    foreach (var piece in pieces)
                        if (piece.MaxY > end.Y + BuildingNav.Walker.Step
                            && piece.MinY < end.Y + BuildingNav.Walker.Height)
                            Assert.True(NavMeshCarvingTests.DistanceTo(piece, new Vector2(x, z)) > 0,
                                $"{p} lies on or in {piece.Name}");
                }
        output.WriteLine($"{accepted} points of the cube are destinations");
        Assert.True(accepted > 300, $"only {accepted} destinations");
    }

    [Fact]
    public void He_walks_round_the_bed_and_never_into_it()
    {
        var level = BuiltLevel.Load();
        // One step lets the level start before his behaviour is switched off; from then on only
        // this test gives the agent a destination.
        level.Host.Step();
        level.Level.Voskar.GetRequired<Voskar>().Enabled = false;
        var agent = level.Dc.voskaragent;
        float y = BuildingPlan.FloorY(2);
        // Picks the one bed frame that stands on this floor and on the side where x is negative.
        var bed = FurnitureFootprints.Of(level.Scene).Colliders.Single(f => f.Name == "BedFrame"
            && MathF.Abs(f.MinY - y) < 0.01f && f.Outline[0].X < 0);
        // From beside the bed's head to the far side of its foot: the straight line runs across it.
        var start = new Vector3(-6.2f, y, 9.3f);
        var goal = new Vector3(-9.3f, y, 7.0f);
        // Makes sure that the direct line, about 3.9 m long, really crosses the bed; otherwise the
        // walk would prove nothing.
        Assert.Equal(0, FurnitureFootprints.SegmentToPolygon(new(start.X, start.Z), new(goal.X, goal.Z), bed.Outline));

        Assert.True(agent.Warp(start));
        agent.Speed = 1.5f;
        agent.Destination = goal;
        float closest = float.PositiveInfinity;
        // Ends within 0.35 m of the goal or after 450 frames, whichever comes first; the check
        // after the loop tells the two apart.
        for (int frame = 0; frame < 45 * 10
            && Vector2.Distance(new(agent.Position.X, agent.Position.Z), new(goal.X, goal.Z)) > 0.35f; frame++)
        {
            level.Host.Step();
            var at = new Vector2(agent.Position.X, agent.Position.Z);
            float d = FurnitureFootprints.SegmentToPolygon(at, at, bed.Outline);
            closest = MathF.Min(closest, d);
            // Checked at each frame, with 1 cm of allowance, because the agent's actual track may
            // differ slightly from the planned corners.
            Assert.True(d >= Radius - 0.01f, $"frame {frame}: at {agent.Position}, {d:0.000} m from the bed");
        }
        Assert.True(Vector2.Distance(new(agent.Position.X, agent.Position.Z), new(goal.X, goal.Z)) <= 0.35f,
            $"stopped at {agent.Position}");
        // The upper bound shows that he passed close by the bed and didn't avoid it by a wide
        // detour. It would also fail if the loop never ran, as closest would still be infinite.
        Assert.InRange(closest, Radius - 0.01f, Radius + 0.6f);
    }
}
