using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class GrimeTests
{
    private static readonly Material Plaster = Material.Of(0.6f, 0.6f, 0.6f, Surface.Plaster) with { TextureScale = 0.5f };

    /// <summary>The grime of the vertices of a static box's face whose normal is <paramref name="normal"/>.</summary>
    private static List<(Vector3 P, Vector3 G)> Face(Vector3 min, Vector3 max, Vector3 normal, Material? material = null,
        UvSpace space = UvSpace.World)
    {
        var mesh = new MeshData();
        ShapeBuilder.Append(mesh, MeshShape.Box, max - min, Vector3.Zero, Matrix4x4.CreateTranslation((min + max) / 2),
            Vector3.One, material ?? Plaster, space);
        return Enumerable.Range(0, mesh.VertexCount).Where(i => Vector3.Dot(mesh.Normals[i], normal) > 0.9f)
            .Select(i => (mesh.Positions[i], mesh.Grime[i])).ToList();
    }

    /// <summary>The place on the mask of a face's lowest corner nearest −x and −z: compared between faces of one size.</summary>
    private static Vector2 Corner(List<(Vector3 P, Vector3 G)> face)
    {
        var g = face.MinBy(v => v.P.Y * 100f + v.P.X + v.P.Z).G;
        return new Vector2(g.X, g.Y);
    }

    /// <summary>How far apart two places on the tiling mask are, in mask units (0 to 0.71).</summary>
    private static float Apart(Vector2 a, Vector2 b)
    {
        var d = a - b;
        d -= new Vector2(MathF.Round(d.X), MathF.Round(d.Y));
        return d.Length();
    }

    [Fact]
    public void The_pieces_of_one_wall_face_round_a_door_are_one_stained_surface_and_every_other_face_has_its_own()
    {
        // A wall along x at z = 5 on the ground storey, 20 cm thick, in three pieces round a 1 m door: left, lintel, right.
        var back = -Vector3.UnitZ;
        var left = Face(new(0, 0, 4.9f), new(2, 3, 5.1f), back);
        var lintel = Face(new(2, 2.1f, 4.9f), new(3, 3, 5.1f), back);
        var right = Face(new(3, 0, 4.9f), new(6, 3, 5.1f), back);
        // Where the pieces meet, the mask runs on without a step: the same place on it at the same point of the wall.
        foreach (var (p, g) in left.Concat(right))
            foreach (var (q, h) in lintel)
                if (Vector3.Distance(p, q) < 1e-4f) Assert.True(Vector3.Distance(g, h) < 1e-5f, $"a step in the stains at {p}");

        // The other side of the same wall (the next room), the same wall one to five storeys up, the room beside it on
        // the same wall, another wall: at the same corner each shows another part of the mask.
        var corners = new List<(string Name, Vector2 At)>
        {
            ("this face", Corner(left)),
            ("its back", Corner(Face(new(0, 0, 4.9f), new(2, 3, 5.1f), Vector3.UnitZ))),
            ("the next room along", Corner(Face(new(6, 0, 4.9f), new(8, 3, 5.1f), back))),
            ("a parallel wall", Corner(Face(new(0, 0, 8.9f), new(2, 3, 9.1f), back))),
        };
        for (int storey = 1; storey <= 5; storey++)
            corners.Add(($"{storey} storeys up", Corner(Face(new(0, 4 * storey, 4.9f), new(2, 4 * storey + 3, 5.1f),
                back))));
        for (int i = 0; i < corners.Count; i++)
            for (int j = i + 1; j < corners.Count; j++)
                Assert.True(Apart(corners[i].At, corners[j].At) > 0.05f,
                    $"{corners[i].Name} and {corners[j].Name} show the same stains");
    }

    [Theory]
    [InlineData(Surface.Plaster, false, true)]
    [InlineData(Surface.Wallpaper, false, true)]
    [InlineData(Surface.Concrete, false, true)]
    [InlineData(Surface.Wood, false, false)]
    [InlineData(Surface.Tiles, false, false)]
    // A moving part's texture moves with it: stains laid in world space would slide over it.
    [InlineData(Surface.Plaster, true, false)]
    public void Only_static_walls_ceilings_and_concrete_take_stains(Surface surface, bool moving, bool stained)
    {
        var face = Face(new(0, 0, 4.9f), new(2, 3, 5.1f), -Vector3.UnitZ, Plaster with { Surface = surface },
            moving ? UvSpace.Object : UvSpace.World);
        foreach (var (_, g) in face)
            if (stained) Assert.InRange(g.Z, Grime.Least, 1f);
            else Assert.Equal(0f, g.Z);
    }

    [Fact]
    public void The_mask_tiles_without_a_seam_and_holds_both_stains_and_clean_stretches()
    {
        for (int i = 0; i <= 64; i++)
        {
            float t = i / 64f;
            Assert.True(MathF.Abs(Grime.Mask(0f, t) - Grime.Mask(1f, t)) < 1e-3f, $"a seam down the mask's side at {t}");
            Assert.True(MathF.Abs(Grime.Mask(t, 0f) - Grime.Mask(t, 1f)) < 1e-3f, $"a seam along its top at {t}");
        }
        var px = Grime.Paint(128);
        int n = 128 * 128, stained = 0, clean = 0;
        for (int i = 0; i < n; i++)
        {
            if (px[i * 4] > 0.4f * 255) stained++;
            if (px[i * 4] < 0.15f * 255) clean++;
        }
        Assert.InRange(stained / (float)n, 0.1f, 0.6f);
        Assert.True(clean / (float)n > 0.1f, $"only {clean / (float)n:P0} of the mask is clean");
    }
}
