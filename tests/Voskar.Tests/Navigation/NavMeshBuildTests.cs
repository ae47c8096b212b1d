using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Tests.Navigation.NavFixture;

namespace VoskarGame.Tests.Navigation;

public class NavMeshBuildTests
{
    [Fact]
    public void Shared_edges_and_partial_overlaps_become_portals_and_nothing_else_does()
    {
        var mesh = Mesh();

        var found = mesh.Portals
            .Select(p => (p.PolygonA, p.PolygonB, Width: MathF.Round(p.Width, 3)))
            .OrderBy(p => p.PolygonA).ThenBy(p => p.PolygonB)
            .ToArray();
        Assert.Equal(new[]
        {
            (A1, A2, 10f),      // whole edge, listed in opposite order by the two polygons
            (A2, Door, 2f),     // the doorway meets the room along a fifth of its wall
            (Door, B, 2f),
            (B, Ramp, 2f),      // foot of the ramp on the floor's edge
            (Ramp, C, 2f),      // top of the ramp on the upper floor
            (C, Corridor, 2f),
            (Corridor, D, 2f),
        }, found);
        // D's east wall lies on the same line as the doorway, 4 m higher: no link.
        Assert.DoesNotContain(D, mesh.NeighboursOf(Door));
        Assert.Equal(2, mesh.IslandCount);
        Assert.NotEqual(mesh.IslandOf(A1), mesh.IslandOf(Island));
        Assert.Equal(mesh.IslandOf(A1), mesh.IslandOf(D));

        // The overlap is the stretch both edges cover, with the surface's height.
        var door = mesh.Portals.Single(p => p.PolygonA == A2 && p.PolygonB == Door);
        var ends = new[] { door.Start, door.End }.OrderBy(v => v.Z).ToArray();
        Assert.Equal(new Vector3(10, 0, 4), ends[0]);
        Assert.Equal(new Vector3(10, 0, 6), ends[1]);
        var top = mesh.Portals.Single(p => p.PolygonA == Ramp && p.PolygonB == C);
        Assert.All(new[] { top.Start, top.End }, v => Assert.Equal(4f, v.Y, 3));
    }

    public static TheoryData<string, NavPolygon, int> Neighbours => new()
    {
        // Second polygon next to the unit square [0,1]×[0,1] at y 0, and how many links they get.
        { "whole edge, wound clockwise",
            new NavPolygon(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 1),
                new Vector3(1, 0, 1) }), 1 },
        { "longer wall", Rect(1, -3, 4, 5, 0), 1 },
        { "half the edge", Rect(1, 0.5f, 2, 3, 0), 1 },
        { "edge 3 cm off, within tolerance", Rect(1.03f, 0, 2, 1, 0.05f), 1 },
        { "gap of 20 cm", Rect(1.2f, 0, 2, 1, 0), 0 },
        { "touching at a corner only", Rect(1, 1, 2, 2, 0), 0 },
        { "overlap of 2 cm", Rect(1, 0.98f, 2, 2, 0), 0 },
        { "laid 10 cm over the edge", Rect(0.9f, 0.2f, 2, 0.8f, 0), 1 },
        { "laid over the edge, 1 m higher", Rect(0.9f, 0.2f, 2, 0.8f, 1), 0 },
        { "same line, 0.5 m higher", Rect(1, 0, 2, 1, 0.5f), 0 },
        { "same line, 4 m higher", Rect(1, 0, 2, 1, 4), 0 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Edges_link_only_when_collinear_level_and_overlapping(string _, NavPolygon other, int links)
    {
        var mesh = NavMesh.Build(new[] { Rect(0, 0, 1, 1, 0), other });
        Assert.Equal(links, mesh.Portals.Count);
        Assert.Equal(links == 1 ? 1 : 2, mesh.IslandCount);
    }

    public static TheoryData<string, Vector3[]> BadPolygons => new()
    {
        { "two corners", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) } },
        { "corners on one line", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) } },
        { "vertical wall",
            new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(1, 2, 0), new Vector3(1, 0, 0) } },
        { "not convex",
            new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(1, 0, 1), new Vector3(2, 0, 2),
                new Vector3(2, 0, 0) } },
        { "not finite", new[] { new Vector3(0, 0, 0), new Vector3(0, float.NaN, 1), new Vector3(1, 0, 0) } },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void Build_refuses_polygons_that_cannot_be_walked(string _, Vector3[] corners)
    {
        Assert.Throws<ArgumentException>(() => NavMesh.Build(new[] { Rect(5, 5, 6, 6, 0), new NavPolygon(corners) }));
    }

    public static TheoryData<string, Vector3, int> Mapping => new()
    {
        { "on floor B", new Vector3(15, 0, 5), B },
        { "1 m above floor B", new Vector3(15, 1, 5), B },
        { "3 m above floor B", new Vector3(15, 3, 5), -1 },
        { "20 cm outside B's outline", new Vector3(21.2f, 0, 5), B },
        { "50 cm outside B's outline", new Vector3(21.5f, 0, 5), -1 },
        { "half way up the ramp", new Vector3(16, 2.5f, 15), Ramp },
        { "over A, near the floor", new Vector3(2, 0.5f, 2), A1 },
        { "over A, near the floor above", new Vector3(2, 3.5f, 2), D },
        { "between the stacked floors", new Vector3(2, 2f, 2), -1 },
        { "far outside", new Vector3(30, 0, 5), -1 },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Points_map_to_the_polygon_within_the_query_extents(string _, Vector3 point, int polygon)
    {
        var mesh = Mesh();
        Assert.Equal(polygon,
            mesh.FindPolygon(point, NavMesh.QueryHorizontalExtent, NavMesh.QueryVerticalExtent, out var onSurface));
        Assert.Equal(polygon >= 0, mesh.IsOnMesh(point));
        if (polygon >= 0) Assert.True(OnSurface(mesh, onSurface), $"{onSurface} is not on the surface");
    }

    [Fact]
    public void Nearest_points_lie_on_the_surface_and_respect_the_search_distance()
    {
        var mesh = Mesh();

        // South of B: the nearest point is straight north, on its edge.
        Assert.True(mesh.SamplePosition(new Vector3(15, 0, -1.5f), 2f, out var p));
        Assert.Equal(new Vector3(15, 0, 0), p);
        Assert.False(mesh.SamplePosition(new Vector3(15, 0, -1.5f), 1f, out var q));
        Assert.Equal(new Vector3(15, 0, -1.5f), q);

        // Above the ramp: the nearest point is along the slope's normal, not straight down.
        var above = new Vector3(16, 4f, 15);
        var onRamp = mesh.ClosestPoint(above);
        Assert.True(OnSurface(mesh, onRamp));
        Assert.True(Vector3.Distance(above, onRamp) < 2f - 0.1f, $"{onRamp} is no nearer than straight down");
        Assert.True(onRamp.Z > 15f, "the nearest point is up the slope");

        // Far away in the air: still some point of the mesh, the island's nearest corner.
        Assert.Equal(new Vector3(45, 0, 5), mesh.ClosestPoint(new Vector3(60, 10, 20)));

        // Reachable from the main building only: the island is out.
        Assert.True(mesh.ClosestReachablePoint(new Vector3(2, 0, 2), new Vector3(42, 0, 2), out var reach));
        Assert.Equal(new Vector3(21, 0, 2), reach);
    }
}
