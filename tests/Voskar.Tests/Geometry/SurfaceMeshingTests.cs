using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Geometry;

public class SurfaceMeshingTests
{
    /// <summary>
    /// Every edge is used by exactly two triangles, once in each direction: closed, and wound one way all over.
    /// </summary>
    private static void AssertClosedAndConsistent(SurfaceMesh m)
    {
        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var key = (m.Indices[t + e], m.Indices[t + (e + 1) % 3]);
                Assert.False(uses.ContainsKey(key),
                    $"edge {key} runs the same way in two triangles at {m.Positions[key.Item1]} {m.Positions[key.Item2]} of {m.TriangleCount}");
                uses[key] = 1;
            }
        foreach (var (a, b) in uses.Keys) Assert.True(uses.ContainsKey((b, a)),
            $"edge ({a}, {b}) has no triangle on its other side");
    }

    /// <summary>Enclosed volume by the divergence theorem: positive when the triangles wind outward.</summary>
    private static float Volume(SurfaceMesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            v += Vector3.Dot(m.Positions[m.Indices[t]],
                Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])) / 6.0;
        return (float)v;
    }

    private static readonly Func<Vector3, float> Ball = p => Sdf.Ellipsoid(p, new Vector3(0.3f));
    private static readonly Func<Vector3, float> Pill =
        p => Sdf.RoundCone(p, new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0), 0.15f, 0.15f);
    private static readonly Func<Vector3, float> Bitten =
        p => Sdf.SmoothSubtract(Ball(p), Sdf.Ellipsoid(p - new Vector3(0.3f, 0, 0), new Vector3(0.15f)), 0.05f);

    public static TheoryData<string, float> Shapes => new()
    {
        { "ball", 4f / 3f * MathF.PI * 0.027f },
        { "pill", MathF.PI * 0.0225f * 0.4f + 4f / 3f * MathF.PI * 0.003375f },
        // A ball with a bite out of its side: less than the ball, more than the ball less the whole bite.
        { "bitten", 0f },
    };

    private static Func<Vector3, float> Field(string name)
        => name switch { "ball" => Ball, "pill" => Pill, _ => Bitten };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_field_meshes_into_a_closed_outward_surface_that_lies_on_its_zero_level(string shape, float volume)
    {
        var field = Field(shape);
        const float cell = 0.04f;
        var mesh =
            SurfaceNets.Build(field, new Vector3(-0.5f), new Vector3(0.5f), cell, (p, n) => new Vector3(p.Y + 0.5f));

        AssertClosedAndConsistent(mesh);
        Assert.All(mesh.Positions,
            p => Assert.True(MathF.Abs(field(p)) < 0.1f * cell, $"{p} is {field(p):0.0000} m off the surface"));
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            Assert.Equal(1f, mesh.Normals[v].Length(), 3);
            // Outward: a step along the normal leaves the solid.
            Assert.True(field(mesh.Positions[v] + mesh.Normals[v] * 0.01f) > 0);
            Assert.Equal(mesh.Positions[v].Y + 0.5f, mesh.Tints[v].X, 5);
        }
        float measured = Volume(mesh);
        if (volume > 0) Assert.InRange(measured, volume * 0.95f, volume * 1.02f);
        else Assert.InRange(measured, 4f / 3f * MathF.PI * (0.027f - 0.003375f), 4f / 3f * MathF.PI * 0.027f * 0.99f);
    }

    [Fact]
    public void A_surface_cut_by_the_box_is_left_open_and_a_bad_step_is_refused()
    {
        // The box stops at the ball's equator: what is left is the lower cap, open along the cut.
        var cap = SurfaceNets.Build(Ball, new Vector3(-0.5f), new Vector3(0.5f, 0f, 0.5f), 0.05f);
        Assert.True(cap.TriangleCount > 0);
        Assert.All(cap.Positions, p => Assert.True(p.Y < 0.01f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfaceNets.Build(Ball, Vector3.Zero, Vector3.One, 0f));
    }

    [Fact]
    public void Simplifying_keeps_the_surface_closed_in_place_and_its_vertices_unchanged()
    {
        var fine = SurfaceNets.Build(Bitten, new Vector3(-0.5f), new Vector3(0.5f), 0.025f, (p, n) => Vector3.Abs(n));
        AssertClosedAndConsistent(fine);
        int target = fine.TriangleCount / 5;
        var coarse = MeshSimplifier.Simplify(fine, target);

        Assert.InRange(coarse.TriangleCount, target - 2, target);
        AssertClosedAndConsistent(coarse);
        Assert.InRange(Volume(coarse), Volume(fine) * 0.95f, Volume(fine) * 1.03f);
        // Every kept vertex is an original one with its own normal and tint; the faces between them stay near the
        // surface.
        var original = Enumerable.Range(0, fine.VertexCount).ToDictionary(i => fine.Positions[i]);
        for (int v = 0; v < coarse.VertexCount; v++)
        {
            Assert.True(original.TryGetValue(coarse.Positions[v], out int was));
            Assert.Equal(fine.Normals[was], coarse.Normals[v]);
            Assert.Equal(fine.Tints[was], coarse.Tints[v]);
        }
        for (int t = 0; t < coarse.Indices.Length; t += 3)
        {
            var centre =
                (coarse.Positions[coarse.Indices[t]] + coarse.Positions[coarse.Indices[t + 1]] + coarse.Positions[coarse.Indices[t + 2]]) / 3f;
            Assert.True(MathF.Abs(Bitten(centre)) < 0.02f,
                $"a face's centre is {Bitten(centre):0.000} m off the surface");
        }
        // Small enough already: left as it is.
        Assert.Same(coarse, MeshSimplifier.Simplify(coarse, coarse.TriangleCount));
    }
}
