using System.Numerics;
using CsCheck;
using VoskarGame.Platform;
using static VoskarGame.Tests.Navigation.NavFixture;

namespace VoskarGame.Tests.Navigation;

public class NavPathTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_walk_through_the_doorway_is_pulled_taut()
    {
        var mesh = Mesh();
        var path = new NavPath();

        // The straight line fits through the doorway: no corner in between, though A* went through portal middles.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 8), new Vector3(19, 0, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new[] { new Vector3(2, 0, 8), new Vector3(19, 0, 2) }, path.Corners);

        // Along the north walls the walk bends round both door jambs, and only there.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 9.5f), new Vector3(20, 0, 9.5f), path));
        Assert.Equal(4, path.Corners.Count);
        AssertNear(new Vector3(1, 0, 9.5f), path.Corners[0]);
        AssertNear(new Vector3(10, 0, 6), path.Corners[1]);
        AssertNear(new Vector3(11, 0, 6), path.Corners[2]);
        AssertNear(new Vector3(20, 0, 9.5f), path.Corners[3]);
        AssertLegsOnSurface(mesh, path.Corners);
    }

    [Fact]
    public void A_walk_to_the_floor_above_goes_up_the_ramp_with_corners_on_the_surface()
    {
        var mesh = Mesh();
        var path = new NavPath();
        var start = new Vector3(2, 0, 2);
        var goal = new Vector3(2, 4, 2); // right above the start, on the stacked floor

        Assert.True(mesh.CalculatePath(start, goal, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertNear(start, path.Corners[0]);
        AssertNear(goal, path.Corners[^1]);
        Assert.All(path.Corners, c => Assert.True(OnSurface(mesh, c), $"corner {c} is off the surface"));
        AssertLegsOnSurface(mesh, path.Corners);
        // Round the doorway, hugging the ramp's inner side at its foot and top, then back along the upper corridor.
        Assert.Contains(path.Corners, c => Vector3.Distance(c, new Vector3(15, 0, 10)) < 1e-3f);
        Assert.Contains(path.Corners, c => Vector3.Distance(c, new Vector3(15, 4, 20)) < 1e-3f);
        Assert.InRange(path.Length, 40f, 60f);
        // Heights never jump: no leg climbs faster than the ramp does.
        for (int i = 1; i < path.Corners.Count; i++)
        {
            var d = path.Corners[i] - path.Corners[i - 1];
            float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            Assert.True(MathF.Abs(d.Y) <= run * 0.4f + 1e-3f, $"leg {i} climbs {d.Y} m over {run} m");
        }
    }

    [Theory]
    [InlineData(0.4f, 5.6f)]
    [InlineData(0.7f, 5.3f)]
    [InlineData(1.5f, 5f)] // wider than the doorway allows: through its middle
    public void A_walker_with_a_radius_keeps_clear_of_the_door_jambs(float clearance, float jambZ)
    {
        var mesh = Mesh();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 9.5f), new Vector3(20, 0, 9.5f), path, clearance));
        Assert.Equal(4, path.Corners.Count);
        AssertNear(new Vector3(10, 0, jambZ), path.Corners[1]);
        AssertNear(new Vector3(11, 0, jambZ), path.Corners[2]);

        // Where the split down room A meets the south wall the outline runs straight on: nothing narrows there.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 0.1f), new Vector3(9, 0, 0.1f), path, clearance));
        Assert.Equal(new[] { new Vector3(1, 0, 0.1f), new Vector3(9, 0, 0.1f) }, path.Corners);
    }

    [Fact]
    public void A_doorway_strip_laid_into_both_rooms_still_joins_them()
    {
        var polys = Polygons();
        polys[Door] = Rect(9.8f, 4, 11.2f, 6, 0);
        var mesh = NavMesh.Build(polys);
        var path = new NavPath();

        Assert.Contains(Door, mesh.NeighboursOf(A2));
        Assert.Contains(B, mesh.NeighboursOf(Door));
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 9.5f), new Vector3(20, 0, 9.5f), path));
        AssertLegsOnSurface(mesh, path.Corners);
        Assert.InRange(path.Length, 19f, 21f);
        Assert.True(mesh.CalculatePath(new Vector3(20, 0, 0.5f), new Vector3(1, 0, 0.5f), path));
        AssertLegsOnSurface(mesh, path.Corners);
    }

    [Fact]
    public void A_straight_walk_up_the_ramp_bends_only_where_the_slope_changes()
    {
        var mesh = Mesh();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(16, 0, 5), new Vector3(16, 4, 25), path));
        Assert.Equal(4, path.Corners.Count);
        AssertNear(new Vector3(16, 0, 5), path.Corners[0]);
        AssertNear(new Vector3(16, 0, 10), path.Corners[1]); // foot of the ramp
        AssertNear(new Vector3(16, 4, 20), path.Corners[2]); // top of the ramp
        AssertNear(new Vector3(16, 4, 25), path.Corners[3]);
        AssertLegsOnSurface(mesh, path.Corners);
    }

    public static TheoryData<string, Vector3, Vector3, bool> Ends => new()
    {
        { "to 1 m above floor B", new Vector3(2, 0, 2), new Vector3(15, 1, 5), true },
        { "to 3 m above floor B", new Vector3(2, 0, 2), new Vector3(15, 3, 5), false },
        { "to outside the building", new Vector3(2, 0, 2), new Vector3(30, 0, 5), false },
        { "to the island", new Vector3(2, 0, 2), new Vector3(42, 0, 2), false },
        { "from outside the building", new Vector3(2, 0, -3), new Vector3(15, 0, 5), false },
        { "within one polygon", new Vector3(12, 0, 1), new Vector3(20, 0, 9), true },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Paths_fail_off_the_mesh_and_between_islands(string _, Vector3 from, Vector3 to, bool ok)
    {
        var mesh = Mesh();
        var path = new NavPath();
        path.Corners.Add(new Vector3(99, 99, 99)); // left over from an earlier query

        Assert.Equal(ok, mesh.CalculatePath(from, to, path));
        if (ok)
        {
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.True(path.Corners.Count >= 2);
            Assert.True(OnSurface(mesh, path.Corners[^1]));
        }
        else
        {
            Assert.Equal(NavPathStatus.Invalid, path.Status);
            Assert.Empty(path.Corners);
        }
    }

    [Fact]
    public void Paths_over_a_finely_cut_floor_stay_near_the_straight_line_and_repeat()
    {
        // 40×40 cells with every third cell of the middle row walled off: many routes, one shortest.
        var polys = new List<NavPolygon>();
        for (int x = 0; x < 40; x++)
            for (int z = 0; z < 40; z++)
                if (!(z == 20 && x % 3 != 0)) polys.Add(Rect(x, z, x + 1, z + 1, 0));
        var mesh = NavMesh.Build(polys);
        var path = new NavPath();
        var from = new Vector3(1.5f, 0, 1.5f);
        var to = new Vector3(38.5f, 0, 38.5f);

        Assert.True(mesh.CalculatePath(from, to, path));
        var first = path.Corners.ToArray();
        AssertLegsOnSurface(mesh, first);
        // Open ground on both sides of the wall gaps: the walk is barely longer than the straight line,
        // where portal middles alone would zig-zag across the cells.
        Assert.InRange(path.Length, Vector3.Distance(from, to), Vector3.Distance(from, to) + 0.5f);
        Assert.True(first.Length <= 6, $"{first.Length} corners");
        // Inner corners of the cut are open floor: a walker's radius changes nothing but the turns at the wall.
        Assert.True(mesh.CalculatePath(from, to, path, 0.4f));
        Assert.InRange(path.Length, Vector3.Distance(from, to), Vector3.Distance(from, to) + 0.5f);
        AssertLegsOnSurface(mesh, path.Corners);
        Assert.True(mesh.CalculatePath(from, to, path));

        // Other queries in between leave no trace on the reused buffers.
        Assert.False(mesh.CalculatePath(from, new Vector3(80, 0, 0), path));
        Assert.True(mesh.CalculatePath(to, from, path));
        Assert.True(mesh.CalculatePath(from, to, path));
        Assert.Equal(first, path.Corners);
    }
}

public class NavPathPropertyTests
{
    [Fact]
    public void Every_path_between_points_of_the_mesh_starts_and_ends_there_and_stays_on_the_surface()
    {
        var mesh = Mesh();
        var polys = Polygons();
        // A point of a polygon: a blend of its corners, so it lies on the surface (the ramp included).
        var point = Gen.Select(Gen.Int[0, polys.Length - 1], Gen.Float[0f, 1f], Gen.Float[0f, 1f]).Select((p, u, v) =>
        {
            var c = polys[p].Vertices;
            var a = Vector3.Lerp(c[0], c[1], u);
            var b = Vector3.Lerp(c[3], c[2], u);
            return (Polygon: p, Point: Vector3.Lerp(a, b, v));
        });
        Gen.Select(point, point, Gen.OneOf(0f, 0.4f)).Sample((from, to, clearance) =>
        {
            var path = new NavPath();
            bool sameIsland = mesh.IslandOf(from.Polygon) == mesh.IslandOf(to.Polygon);
            Assert.Equal(sameIsland, mesh.CalculatePath(from.Point, to.Point, path, clearance));
            if (!sameIsland) return;
            Assert.True(Vector3.Distance(from.Point, path.Corners[0]) < 1e-3f);
            Assert.True(Vector3.Distance(to.Point, path.Corners[^1]) < 1e-3f);
            AssertLegsOnSurface(mesh, path.Corners);
        }, iter: 300, threads: 1);
    }
}
