using System.Numerics;
using CsCheck;
using VoskarGame.Platform;
using static VoskarGame.Tests.Navigation.NavFixture;

namespace VoskarGame.Tests.Navigation;

public class NavMeshCarvingTests
{
    private static readonly NavWalker Walker = new(Radius: 0.4f, Height: 2.5f, Step: 0.2f);

    /// <summary>
    /// A box standing on the floor at y, <paramref name="size"/> across, turned <paramref name="yaw"/> degrees about y.
    /// </summary>
    private static NavObstacle Box(float x, float z, Vector3 size, float yaw = 0, float y = 0, string name = "box") =>
        NavObstacle.Box(Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z),
            (-size / 2) with { Y = 0 }, (size / 2) with { Y = size.Y }, name);

    private static bool OnMesh(NavMesh mesh, float x, float z, float y = 0)
        => mesh.FindPolygon(new Vector3(x, y, z), 0f, 0.01f, out _) >= 0;

    /// <summary>
    /// Distance seen from above from point <paramref name="p"/> to the obstacle's outline, 0 inside it.
    /// </summary>
    internal static float DistanceTo(NavObstacle o, Vector2 p)
    {
        var outline = o.Outline.ToArray();
        bool inside = true;
        float d = float.PositiveInfinity;
        for (int i = 0; i < outline.Length; i++)
        {
            var c = outline[i];
            var e = outline[(i + 1) % outline.Length] - c;
            // Counter-clockwise outlines have their inside on the left of each edge.
            if (e.X * (p - c).Y - e.Y * (p - c).X < 0) inside = false;
            float t = Math.Clamp(Vector2.Dot(p - c, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, Vector2.Distance(p, c + e * t));
        }
        return inside ? 0 : d;
    }

    /// <summary>The least distance seen from above between leg a→b and the obstacle, sampled every 2 cm.</summary>
    internal static float Clearance(Vector3 a, Vector3 b, NavObstacle o)
    {
        int n = Math.Max(2, (int)(Vector3.Distance(a, b) / 0.02f));
        float best = float.PositiveInfinity;
        for (int k = 0; k <= n; k++)
        {
            var s = Vector3.Lerp(a, b, k / (float)n);
            best = MathF.Min(best, DistanceTo(o, new Vector2(s.X, s.Z)));
        }
        return best;
    }

    [Fact]
    public void A_box_is_cut_out_grown_by_the_radius_and_the_walk_round_it_keeps_that_far()
    {
        var bed = Box(5, 5, new Vector3(1.6f, 0.5f, 2.1f));
        var mesh = NavMesh.Build(NavMeshCarving.Carve([Rect(0, 0, 10, 10, 0)], [bed], Walker));

        Assert.Equal(1, mesh.IslandCount);
        // Under the bed and within the radius of it: gone. Just beyond the radius, and the rest of the floor: still there.
        Assert.False(OnMesh(mesh, 5, 5));
        Assert.False(OnMesh(mesh, 5 + 0.8f + 0.39f, 5));
        Assert.False(OnMesh(mesh, 5, 5 - 1.05f - 0.39f));
        Assert.True(OnMesh(mesh, 5 + 0.8f + 0.41f, 5));
        Assert.True(OnMesh(mesh, 5, 5 + 1.05f + 0.41f));
        Assert.True(OnMesh(mesh, 0.1f, 9.9f));

        // From one side to the other: not straight through, but round a corner of the grown box, the radius clear.
        var path = new NavPath();
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5.5f), path, Walker.Radius));
        Assert.True(path.Corners.Count >= 3, $"{path.Corners.Count} corners: through the bed");
        for (int i = 1; i < path.Corners.Count; i++)
            Assert.True(Clearance(path.Corners[i - 1], path.Corners[i], bed) >= Walker.Radius - 1e-3f,
                $"leg {i} passes the bed too close");
        AssertLegsOnSurface(mesh, path.Corners);
        Assert.InRange(path.Length, 6.5f, 9f);
    }

    public static TheoryData<string, float, float, bool> Heights => new()
    {
        // An obstacle over the middle of a floor at y 0 spanning these heights, and whether it is cut out.
        { "rug, under the step", 0f, 0.01f, false },
        { "chair", 0f, 0.45f, true },
        { "table top on uncut legs", 0.72f, 0.78f, true },
        { "shelf at head height", 1.8f, 2.2f, true },
        { "lamp above the head", 2.6f, 2.8f, false },
        { "a bed on the floor above", 4f, 4.5f, false },
        { "something sunk below the floor", -1f, -0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Only_what_stands_between_the_step_and_the_walkers_head_is_cut_out(string _, float minY, float maxY,
        bool cut)
    {
        var obstacle = new NavObstacle([new(4, 4), new(6, 4), new(6, 6), new(4, 6)], minY, maxY);
        var polygons = NavMeshCarving.Carve([Rect(0, 0, 10, 10, 0)], [obstacle], Walker);
        Assert.Equal(!cut, OnMesh(NavMesh.Build(polygons), 5, 5));
    }

    [Theory]
    [InlineData(0.7f, false)] // under twice the radius: closed
    [InlineData(0.9f, true)]
    public void The_gap_between_two_pieces_is_a_way_through_only_when_it_is_wider_than_the_walker(float gap, bool open)
    {
        // A corridor 3 m wide with two boxes across it, the gap between them in the middle.
        float w = (3f - gap) / 2;
        var left = new NavObstacle([new(0, 4), new(w, 4), new(w, 5), new(0, 5)], 0, 1);
        var right = new NavObstacle([new(3 - w, 4), new(3, 4), new(3, 5), new(3 - w, 5)], 0, 1);
        var mesh = NavMesh.Build(NavMeshCarving.Carve([Rect(0, 0, 3, 10, 0)], [left, right], Walker));

        Assert.Equal(open ? 1 : 2, mesh.IslandCount);
        var path = new NavPath();
        Assert.Equal(open, mesh.CalculatePath(new Vector3(0.5f, 0, 1), new Vector3(2.5f, 0, 9), path, Walker.Radius));
        if (!open) return;
        for (int i = 1; i < path.Corners.Count; i++)
            foreach (var o in new[] { left, right })
                Assert.True(Clearance(path.Corners[i - 1], path.Corners[i], o) >= gap / 2 - 1e-3f,
                    $"leg {i} is not through the middle of the gap");
    }

    [Fact]
    public void Cut_across_a_doorway_it_splits_the_rooms_and_cut_across_a_seam_it_does_not()
    {
        var polygons = Polygons();
        // A cabinet over the seam of A1 and A2: still one room. One in the doorway between A2 and B: a wall.
        var seam = NavMeshCarving.Carve(polygons, [Box(5, 5, new Vector3(1, 1, 1))], Walker);
        var mesh = NavMesh.Build(seam);
        Assert.Equal(2, mesh.IslandCount);
        var path = new NavPath();
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), path, Walker.Radius));
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(19, 0, 5), path, Walker.Radius));

        var door = NavMeshCarving.Carve(polygons, [Box(10.5f, 5, new Vector3(0.5f, 2, 1.4f))], Walker);
        mesh = NavMesh.Build(door);
        Assert.Equal(3, mesh.IslandCount);
        Assert.False(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(19, 0, 5), path, Walker.Radius));
        // The doorway strip is gone whole; the floor above the doorway (D, 4 m up) is untouched.
        Assert.DoesNotContain(door, p => p.Area == "door");
        Assert.Contains(polygons[D], door);
    }

    [Fact]
    public void A_turned_box_covers_a_turned_rectangle_and_a_tilted_one_a_wider_outline()
    {
        var turned = Box(0, 0, new Vector3(2, 1, 1), yaw: 90);
        Assert.Equal(4, turned.Outline.Count);
        foreach (var corner in new Vector2[] { new(0.5f, 1), new(-0.5f, 1), new(0.5f, -1), new(-0.5f, -1) })
            Assert.Contains(turned.Outline, c => Vector2.Distance(c, corner) < 1e-5f);
        Assert.Equal((0f, 1f), (turned.MinY, turned.MaxY));

        var tilted = NavObstacle.Box(Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateRotationZ(0.5f),
            -Vector3.One / 2, Vector3.One / 2);
        Assert.Equal(6, tilted.Outline.Count);

        Assert.Throws<ArgumentException>(() => NavMeshCarving.Carve([Rect(0, 0, 1, 1, 0)],
            [new NavObstacle([new(0, 0), new(1, 1)], 0, 1)], Walker));
    }
}

public class NavMeshCarvingPropertyTests
{
    [Fact]
    public void Every_path_over_a_furnished_floor_stays_on_it_and_a_radius_clear_of_every_piece()
    {
        var walker = new NavWalker(0.4f, 2.5f, 0.2f);
        // Two rooms joined by a doorway strip laid into both, with pieces against the walls, one turned and one in the open.
        NavPolygon[] floor =
            [Rect(0, 0, 6, 8, 0, "west"), Rect(5.6f, 3.4f, 7.4f, 4.6f, 0, "door"), Rect(7, 0, 14, 8, 0, "east")];
        NavObstacle Piece(float x0, float z0, float x1, float z1)
            => new([new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)], 0, 0.8f);
        NavObstacle[] furniture =
        [
            Piece(0, 6, 1.6f, 8), Piece(2.5f, 3, 3.5f, 5), Piece(9, 7.4f, 12, 8), Piece(12.6f, 0, 14, 1.4f),
            NavObstacle.Box(Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(10, 0, 3.5f),
                new(-0.7f, 0, -0.3f), new(0.7f, 0.5f, 0.3f)),
        ];
        var polygons = NavMeshCarving.Carve(floor, furniture, walker);
        var mesh = NavMesh.Build(polygons);
        Assert.Equal(1, mesh.IslandCount);

        var point = Gen.Select(Gen.Float[0f, 14f],
            Gen.Float[0f, 8f]).Where(p => mesh.SamplePosition(new Vector3(p.Item1, 0, p.Item2), 0.01f, out _))
            .Select(p => new Vector3(p.Item1, 0, p.Item2));
        Gen.Select(point, point).Sample((from, to) =>
        {
            var path = new NavPath();
            Assert.True(mesh.CalculatePath(from, to, path, walker.Radius));
            AssertLegsOnSurface(mesh, path.Corners);
            for (int i = 1; i < path.Corners.Count; i++)
                foreach (var piece in furniture)
                    Assert.True(NavMeshCarvingTests.Clearance(path.Corners[i - 1], path.Corners[i],
                        piece) >= walker.Radius - 1e-3f,
                        $"leg {i} from {path.Corners[i - 1]} to {path.Corners[i]} comes within {walker.Radius} m of a piece");
        }, iter: 200, threads: 1);
    }
}
