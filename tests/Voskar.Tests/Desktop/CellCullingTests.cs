using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;
using VoskarGame.Tests.Building;
using Xunit.Abstractions;

namespace VoskarGame.Tests.Desktop;

public class CellCullingTests(ITestOutputHelper output)
{
    private const float Far = 24.24f;

    private static Matrix4x4 ViewProjection(Vector3 eye, float yawDegrees, float pitchDegrees)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, -pitchDegrees * MathF.PI / 180f, 0);
        var (right, up, fwd) = (Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot));
        return GlMath.Perspective(70, 16f / 9f, 0.05f, Far) * GlMath.View(eye, right, up, fwd);
    }

    /// <summary>Two rooms side by side along x with a doorway between them, its leaf under its own transform.</summary>
    private static (CellMap Map, Transform Leaf) TwoRooms()
    {
        var (_, _, scene) = TestEngine.WithScene(_ => { });
        var map = scene.CreateObject("Cells").AddComponent<CellMap>();
        var leaf = scene.CreateObject("Leaf").Transform;
        map.Add(new Cell("West", new(-4, 0, -2), new(-0.1f, 3, 2), 0));
        map.Add(new Cell("East", new(0.1f, 0, -2), new(4, 3, 2), 0));
        map.Portals.Add(new Portal(0, 1, new(0, 0, -0.6f), new(0, 2.8f, 0.6f), leaf));
        return (map, leaf);
    }

    [Theory]
    // Looking at the open doorway, away from it, and at it shut.
    [InlineData(90f, true, true)]
    [InlineData(-90f, true, false)]
    [InlineData(90f, false, false)]
    // Turned past the doorway the view still takes in a slice of it; well to the side it does not.
    [InlineData(40f, true, true)]
    [InlineData(0f, true, false)]
    public void The_next_room_is_reached_only_through_a_doorway_in_view_whose_door_is_open(float yaw, bool open,
        bool reached)
    {
        var (map, leaf) = TwoRooms();
        if (open) leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 80f * MathF.PI / 180f);
        var culling = new CellCulling { ShutDoorsClose = true };
        var eye = new Vector3(-2.5f, 1.6f, 0f);
        culling.Walk(map, eye, ViewProjection(eye, yaw, 0));
        Assert.False(culling.SeesEverything);
        Assert.True(culling.Reached(0));
        Assert.Equal(reached, culling.Reached(1));
    }

    [Fact]
    public void An_eye_in_a_doorway_sees_both_rooms_and_an_eye_in_no_room_sees_everything()
    {
        var (map, _) = TwoRooms();
        var culling = new CellCulling();
        var inDoor = new Vector3(0f, 1.6f, 0f);
        culling.Walk(map, inDoor, ViewProjection(inDoor, 0, 0));
        Assert.True(culling.Reached(0) && culling.Reached(1));

        var outside = new Vector3(0f, 1.6f, 10f);
        culling.Walk(map, outside, ViewProjection(outside, 180, 0));
        Assert.True(culling.SeesEverything);
        Assert.True(culling.Sees([]));
    }

    [Fact]
    public void A_slab_edge_within_reach_of_two_cells_is_cut_into_both_not_shared_out()
    {
        // The edge of a landing's slab faces the stairwell but lies within the landing's reach too: cut to the landing
        // alone it vanished from the stair view. A box across the seam between two rooms stands for it.
        var (map, _) = TwoRooms();
        var mesh = new MeshData();
        ShapeBuilder.Append(mesh, MeshShape.Box, new Vector3(0.1f, 1f, 1f), Vector3.Zero,
            Matrix4x4.CreateTranslation(0, 1.5f, 0), Vector3.One,
            Material.Of(1, 1, 1), UvSpace.World);
        var pieces = StaticBatcher.PiecesOf(mesh, map);
        var west = pieces.Where(p => p.Cells.SequenceEqual([0])).ToList();
        var east = pieces.Where(p => p.Cells.SequenceEqual([1])).ToList();
        Assert.Single(west);
        Assert.Single(east);
        // Each holds the whole seam between the two reaches (x −0.02 to 0.02).
        Assert.True(west[0].Mesh.BoundsMax.X >= 0.02f - 1e-4f && east[0].Mesh.BoundsMin.X <= -0.02f + 1e-4f);
    }

    /// <summary>
    /// From a grid of eyes in every cell of the block, looking four ways (and up and down the stair core), every object
    /// the renderer would leave out is checked by rays from the eye to points of its bounds: none may reach it
    /// unblocked inside the view. Run with every door shut and again with every door open.
    /// </summary>
    [Fact]
    public void Nothing_the_eye_can_see_in_the_block_is_culled()
    {
        var level = BuiltLevel.Load();
        level.Host.Step(2);
        var scene = level.Scene;
        var map = CellMap.Of(scene);
        Assert.NotNull(map);
        var objects = Objects(scene, map);
        var leaves = map.Portals.Where(p => p.Leaf is not null).Select(p => p.Leaf).ToList();
        Assert.NotEmpty(leaves);
        int mask = Layers.AllExcept(Layers.NameToLayer("Player"));

        int views = 0, culled = 0, checkedRays = 0;
        var failures = new List<string>();
        foreach (bool open in new[] { false, true })
        {
            if (open)
            {
                // Every door swung open by its own animator, as the player or Voskar would.
                foreach (var animator in scene.ComponentsOf<Animator>())
                    foreach (var b in animator.Bindings)
                        if (b.Kind == AnimatorBindingKind.Toggle && b.Parameter is { } p
                            && b.Clip.Tracks.Any(t => leaves.Contains(t.Target)))
                            animator.SetBool(p, true);
                level.Host.RunSeconds(3);
            }
            var shut = map.Portals.Where(p => !p.IsOpen).ToList();
            // Locked doors never open.
            int locked = map.Portals.Count(p => map.Cells[p.B].Name.StartsWith("ShutWing", StringComparison.Ordinal));
            Assert.Equal(open ? locked : leaves.Count, shut.Count);

            var culling = new CellCulling { ShutDoorsClose = true };
            foreach (var (eye, yaw, pitch) in Eyes(map))
            {
                var vp = ViewProjection(eye, yaw, pitch);
                var frustum = Frustum.From(vp);
                culling.Walk(map, eye, vp);
                views++;
                foreach (var o in objects)
                {
                    if (!frustum.Sees(o.Centre, o.Radius) || o.Seen(culling)) continue;
                    culled++;
                    foreach (var s in o.Samples)
                    {
                        var c = GlMath.Apply(vp, s);
                        if (c.W <= 0.05f || MathF.Abs(c.X) > c.W || MathF.Abs(c.Y) > c.W
                            || Vector3.Distance(eye, s) > Far) continue;
                        checkedRays++;
                        // A part within reach of two cells is held by both: the point is drawn if either holds it.
                        if (Blocked(scene, eye, s, mask, shut)
                            || objects.Any(t => t.Owner == o.Owner && t != o && t.Holds(s)
                                && t.Seen(culling))) continue;
                        failures.Add($"{o.Owner.Name} at {s} seen from {eye} (yaw {yaw}, pitch {pitch}, doors {(open ? "open" : "shut")})");
                        break;
                    }
                }
            }
        }
        output.WriteLine($"{views} views, {culled} objects culled in view, {checkedRays} rays");
        Assert.True(failures.Count == 0, $"{failures.Count} culled but visible, e.g.\n{string.Join("\n", failures.Take(12))}");
        Assert.True(culled > views, "the walk culled almost nothing: the check proves little");
    }

    /// <summary>
    /// True when something stands between the eye and the point: a collider before it, or a shut door's opening.
    /// </summary>
    private static bool Blocked(Scene scene, Vector3 eye, Vector3 point, int mask, List<Portal> shut)
    {
        float dist = Vector3.Distance(eye, point);
        foreach (var p in shut)
            if (Crosses(eye, point, p)) return true;
        // The point is seen when the first solid thing on the way is the surface it lies on.
        return scene.Physics.Linecast(eye, point, out var hit, mask) && hit.Distance < dist - 0.03f;
    }

    /// <summary>
    /// Whether the segment passes through the portal's rectangle (a shut leaf is taken to fill its doorway).
    /// </summary>
    private static bool Crosses(Vector3 a, Vector3 b, Portal p)
    {
        var d = p.Max - p.Min;
        int axis = d.X <= d.Y && d.X <= d.Z ? 0 : d.Z <= d.Y ? 2 : 1;
        float pa = a[axis] - p.Min[axis], pb = b[axis] - p.Min[axis];
        if (pa * pb > 0 || pa == pb) return false;
        var x = Vector3.Lerp(a, b, pa / (pa - pb));
        for (int k = 0; k < 3; k++)
            if (k != axis && (x[k] < p.Min[k] - 1e-3f || x[k] > p.Max[k] + 1e-3f)) return false;
        return true;
    }

    /// <summary>
    /// The named views, then eyes at the quarters of every cell, standing height over its floor, looking along ±x and
    /// ±z; in the stair core also up and down.
    /// </summary>
    private static IEnumerable<(Vector3 Eye, float Yaw, float Pitch)> Eyes(CellMap map)
    {
        // The named views first: the pictures the game and its benchmark are judged by.
        foreach (var view in VoskarGame.Desktop.Dev.ViewPoints.All) yield return (view.Eye, view.Yaw, view.Pitch);
        foreach (var cell in map.Cells)
        {
            bool well = cell.Name.StartsWith("Stairwell");
            float y = cell.Min.Y + (well ? 2.1f : 1.6f);
            foreach (float fx in new[] { 0.25f, 0.75f })
                foreach (float fz in new[] { 0.25f, 0.75f })
                {
                    var eye = new Vector3(cell.Min.X + (cell.Max.X - cell.Min.X) * fx, y,
                        cell.Min.Z + (cell.Max.Z - cell.Min.Z) * fz);
                    foreach (float yaw in new[] { 0f, 90f, 180f, 270f }) yield return (eye, yaw, 0f);
                    if (!well) continue;
                    foreach (float yaw in new[] { 0f, 180f })
                        foreach (float pitch in new[] { 50f, -50f }) yield return (eye, yaw, pitch);
                }
        }
    }

    /// <summary>
    /// A piece the renderer draws as one: a moving object whole, or a static object's part in one cell.
    /// </summary>
    private sealed record Thing(GameObject Owner, Vector3 Centre, float Radius, Vector3[] Samples, int[] Cells,
        Vector3 Min, Vector3 Max)
    {
        public bool Seen(CellCulling culling) => culling.Sees(Cells, Min, Max);

        public bool Holds(Vector3 p)
            => Vector3.Max(p, Min - new Vector3(1e-3f)) == p && Vector3.Min(p, Max + new Vector3(1e-3f)) == p;
    }

    /// <summary>
    /// Every shown renderer as the renderer cuts it: static ones in their pieces per cell, with points on the piece's
    /// surface (its triangles' centres) for the rays; moving ones whole, with points of their bounds, by the cells
    /// their bounding sphere touches.
    /// </summary>
    private static List<Thing> Objects(Scene scene, CellMap map)
    {
        var things = new List<Thing>();
        var found = new List<int>();
        foreach (var r in scene.Renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = new MeshData();
            ShapeBuilder.Append(mesh, r, r.Transform.LocalToWorld, UvSpace.World);
            if (mesh.VertexCount == 0) continue;
            if (r.GameObject.IsStatic)
            {
                foreach (var (cells, piece) in StaticBatcher.PiecesOf(mesh, map))
                {
                    var (plo, phi) = (piece.BoundsMin, piece.BoundsMax);
                    things.Add(new Thing(r.GameObject, (plo + phi) / 2, (phi - plo).Length() / 2, Centres(piece), cells,
                        plo, phi));
                }
                continue;
            }
            var (lo, hi) = (mesh.BoundsMin, mesh.BoundsMax);
            var centre = (lo + hi) / 2;
            var samples = new List<Vector3> { centre };
            for (int i = 0; i < 8; i++)
            {
                var corner =
                    new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
                samples.Add(Vector3.Lerp(corner, centre, 0.15f));
            }
            // Moving objects are drawn by the cells their bounding sphere touches.
            var reach = new Vector3((hi - lo).Length() / 2);
            StaticBatcher.CellsTouching(map, centre - reach, centre + reach, StaticBatcher.CellReach, found);
            things.Add(new Thing(r.GameObject, centre, reach.X, samples.ToArray(), found.ToArray(), centre - reach,
                centre + reach));
        }
        return things;
    }

    /// <summary>
    /// The centre of every triangle of <paramref name="mesh"/>, and for big ones points nearer their corners too.
    /// </summary>
    private static Vector3[] Centres(MeshData mesh)
    {
        var points = new List<Vector3>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            var centre = (a + b + c) / 3;
            points.Add(centre);
            if (Vector3.Cross(b - a, c - a).Length() < 0.5f) continue;
            points.Add(Vector3.Lerp(a, centre, 0.2f));
            points.Add(Vector3.Lerp(b, centre, 0.2f));
            points.Add(Vector3.Lerp(c, centre, 0.2f));
        }
        return points.ToArray();
    }
}
