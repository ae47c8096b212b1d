/*
 * Checks the geometry the desktop renderer draws from: shapes turned into triangles, static
 * objects merged into shared meshes, and the camera matrices. The shape tests append to a MeshData
 * and inspect its vertices directly. The batching tests take a scene from SceneWith and hand its
 * renderers to StaticBatcher.Build; each chunk returned keeps its members and can later be found
 * stale and rebuilt.
 */
using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class RenderMeshTests
{
    private static readonly Material Wall = Material.Of(0.6f, 0.6f, 0.6f, Surface.Plaster);

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    public void Closed_shapes_wind_every_triangle_outward_and_stay_in_their_box(MeshShape shape)
    {
        var size = new Vector3(0.5f, 1.8f, 0.5f);
        // Turned as well as moved, so that a shape built without its transform, or moved before it
        // is turned, fails the checks below.
        var at = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0f) * Matrix4x4.CreateTranslation(3, 1, -2);
        var centre = Vector3.Transform(Vector3.Zero, at);
        var mesh = new MeshData();
        ShapeBuilder.Append(mesh, shape, size, Vector3.Zero, at, Vector3.One, Wall, UvSpace.Object);

        Assert.True(mesh.VertexCount <= ShapeBuilder.VertexBudget(shape, size));
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // These shapes are convex about their centre, so an outward face has a normal pointing
            // the same way as the line from the centre to the middle of the triangle. Swapping two
            // indices flips the cross product and with it the sign.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the pole of a sphere
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0,
                $"triangle {t / 3} of the {shape} faces inward");
        }
        // Unit shapes are 1 m across, so the size is the extent.
        foreach (var p in mesh.Positions)
        {
            // Taken back into the shape's own space, where the box is aligned with the axes: 0.25
            // m either side in x and z, 0.9 m in y, plus 1 mm for rounding.
            var local = Vector3.Transform(p, Matrix4x4.Invert(at, out var inv) ? inv : Matrix4x4.Identity);
            Assert.True(MathF.Abs(local.X) <= size.X / 2 + 1e-3f && MathF.Abs(local.Y) <= size.Y / 2 + 1e-3f
                && MathF.Abs(local.Z) <= size.Z / 2 + 1e-3f,
                $"{shape} vertex {local} outside its {size} box");
        }
    }

    [Fact]
    public void Static_walls_get_world_texture_coordinates_that_continue_across_neighbours_and_follow_the_texture_scale()
    {
        var mesh = new MeshData();
        var wall = Wall with { TextureScale = 2f };
        // Two 2 m wide wall pieces side by side along x.
        ShapeBuilder.Append(mesh, MeshShape.Box, new Vector3(2, 3, 0.2f), Vector3.Zero,
            Matrix4x4.CreateTranslation(1, 1.5f, 0), Vector3.One, wall, UvSpace.World);
        // Centred at x = 1 and x = 3 and 2 m wide, the pieces meet at x = 2.
        ShapeBuilder.Append(mesh, MeshShape.Box, new Vector3(2, 3, 0.2f), Vector3.Zero,
            Matrix4x4.CreateTranslation(3, 1.5f, 0), Vector3.One, wall, UvSpace.World);

        // Along the shared edge x = 2 on the front faces (normal −z) both pieces have the same coordinates.
        var seam = Enumerable.Range(0, mesh.VertexCount)
            .Where(i => MathF.Abs(mesh.Positions[i].X - 2) < 1e-4f && mesh.Normals[i].Z < -0.9f)
            .Select(i => (mesh.Positions[i].Y, mesh.Uvs[i])).GroupBy(p => MathF.Round(p.Y, 3)).ToList();
        Assert.NotEmpty(seam);
        foreach (var g in seam) Assert.Single(g.Select(p => p.Item2).Distinct());
        // Two repeats per metre: 4 units across a 2 m face.
        var front = Enumerable.Range(0, 24).Where(i => mesh.Normals[i].Z < -0.9f).Select(i => mesh.Uvs[i].X).ToList();
        // The first 24 vertices, four for each of six faces, belong to the first piece alone.
        Assert.Equal(4f, front.Max() - front.Min(), 3);
    }

    /// <summary>
    /// Static boxes fill a 10 by 10 grid, 0.3 m apart in x and 1 m in z, and start over after a
    /// hundred: boxes 37 and 137 both stand at x = 2.1, z = 3. A large count therefore does not
    /// spread them out further.
    /// </summary>
    private static Scene SceneWith(int staticBoxes, int movingBoxes, Surface surface = Surface.Concrete)
    {
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            for (int i = 0; i < staticBoxes; i++)
            {
                var go = s.CreateObject($"S{i}");
                go.IsStatic = true;
                go.Transform.LocalPosition = new Vector3(i % 10 * 0.3f, 0, i / 10 % 10);
                go.AddComponent<MeshRenderer>().Material = Material.Of(0.5f, 0.5f, 0.5f, surface);
            }
            for (int i = 0; i < movingBoxes; i++) s.CreateObject($"M{i}").AddComponent<MeshRenderer>();
        });
        return scene;
    }

    [Fact]
    public void Static_objects_of_one_surface_and_region_merge_into_one_mesh_and_movers_stay_apart()
    {
        var scene = SceneWith(staticBoxes: 60, movingBoxes: 5);
        var chunks = StaticBatcher.Build(scene.Renderers, null);
        var chunk = Assert.Single(chunks);
        Assert.Equal(60, chunk.Members.Count);
        Assert.Equal(60 * 24, chunk.Mesh.VertexCount);
        Assert.DoesNotContain(chunk.Members, r => r.GameObject.Name.StartsWith('M'));
    }

    [Fact]
    public void A_batch_starts_a_new_mesh_before_the_16_bit_index_limit()
    {
        // At 24 vertices a box this makes 72,000, more than the 65,536 a 16-bit index can reach.
        var scene = SceneWith(staticBoxes: 3000, movingBoxes: 0);
        var chunks = StaticBatcher.Build(scene.Renderers, null);
        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.InRange(c.Mesh.VertexCount, 1, MeshData.MaxVertices));
        Assert.Equal(3000, chunks.Sum(c => c.Members.Count));
    }

    [Fact]
    public void Hiding_a_static_object_marks_its_mesh_stale_and_the_rebuild_leaves_it_out()
    {
        var scene = SceneWith(staticBoxes: 4, movingBoxes: 0);
        var chunk = Assert.Single(StaticBatcher.Build(scene.Renderers, null));
        Assert.False(StaticBatcher.IsStale(chunk));
        scene.Find("S2")!.SetActive(false);
        Assert.True(StaticBatcher.IsStale(chunk));
        // Works on the same chunk rather than returning a new one: four boxes less the hidden one
        // leave 72 vertices, and the chunk counts as fresh again.
        Assert.True(StaticBatcher.Rebuild(chunk, null));
        Assert.Equal(3 * 24, chunk.Mesh.VertexCount);
        Assert.False(StaticBatcher.IsStale(chunk));
    }

    [Fact]
    public void The_view_turns_the_games_forward_right_and_up_into_screen_depth_right_and_up()
    {
        var eye = new Vector3(1, 2, 3);
        var rot = Quaternion.CreateFromYawPitchRoll(0.9f, -0.3f, 0.1f);
        var (right, up, fwd) = (Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot));
        var vp = GlMath.Perspective(70, 16f / 9f, 0.1f, 50f) * GlMath.View(eye, right, up, fwd);
        // Dividing by w turns clip coordinates into screen ones, where the middle of the view is
        // (0, 0) and x and y grow to the right and up.
        Vector3 Ndc(Vector3 p) { var c = GlMath.Apply(vp, p); return new Vector3(c.X, c.Y, c.Z) / c.W; }

        Assert.Equal(Vector2.Zero, new Vector2(Ndc(eye + fwd * 5).X, Ndc(eye + fwd * 5).Y), new Vec2Tol());
        Assert.True(Ndc(eye + fwd * 5 + right).X > 0.1f);
        Assert.True(Ndc(eye + fwd * 5 + up).Y > 0.1f);
        Assert.True(Ndc(eye + fwd * 2).Z < Ndc(eye + fwd * 20).Z, "nearer points are shallower");
        Assert.False(Frustum.From(vp).Sees(eye - fwd * 5, 0.5f));
        Assert.True(Frustum.From(vp).Sees(eye + fwd * 5, 0.5f));
    }

    /// <summary>
    /// Rounding can keep the centre from being exactly zero, hence the tolerance. Vectors that
    /// count as equal must share a hash code, which a constant ensures.
    /// </summary>
    private sealed class Vec2Tol : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
