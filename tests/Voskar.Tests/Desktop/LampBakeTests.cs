/*
 * Checks the lamp light stored in static meshes at three points: its strength on a real floor, the
 * geometry of the cut that carries it, and its colour as a lamp changes at run time.
 * LampBake.Snapshot records the scene's lamps and gives each a slot; StaticBatcher.Build or
 * Subdivide then makes meshes whose vertices hold weights per slot, and LampSelection.Gather
 * supplies each slot's current colour. The snapshot has to come before the meshes, and the helpers
 * at the end read the weights back from the triangles.
 */
using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

/// <summary>The fixed lamps baked into the static meshes: the light they hold, the cut that carries it, its upkeep.</summary>
public class LampBakeTests
{
    [Fact]
    public void A_room_lamp_is_baked_into_a_round_pool_on_the_floor_under_it()
    {
        var (_, _, scene) = LevelRig.PlayMedium(5);
        scene.Find("Voskar")!.SetActive(false);
        var map = CellMap.Of(scene)!;
        var bake = LampBake.Snapshot(scene, map)!;
        var chunks = StaticBatcher.Build(scene.Renderers, map, bake);
        var lamp = scene.Find("LivingRoom2FLLamp")!.GetComponent<Light>()!;
        int slot = bake.SlotOf(lamp);
        Assert.True(slot >= 0, "the living room's lamp is not in the bake");
        var room = BuildingPlan.Room("LivingRoom2FL");
        // Keeps only chunks that belong to this room's cell alone; a chunk shared between cells is
        // left out.
        var here = chunks.Where(c => c.Cells.SequenceEqual([map.IndexOf(room.Name)])).ToList();
        var p = lamp.Transform.Position;

        // The floor under the lamp, and a ring 1.5 m round it, each as the blend between its triangle's corners shows it
        // against the lamp's own curve there: the bake holds the lamp and the pool is round, not a cut-off square.
        var probes = new List<Vector2> { new(p.X, p.Z) };
        for (int k = 0; k < 8; k++)
            probes.Add(new Vector2(p.X, p.Z) + 1.5f * new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)));
        var wrong = new List<string>();
        foreach (var at in probes)
        {
            var (y, baked) = FloorLight(here, at, room.Y, slot);
            float d = Vector3.Distance(p, new Vector3(at.X, y, at.Y));
            // Expected light is the falloff times the cosine at an upward-facing floor. With a
            // lamp 2 m up, the 1.5 m ring is 2.5 m away and the cosine is 2 / 2.5 = 0.8. The baked
            // value may differ by a tenth.
            float rule = Lighting.Falloff(d, lamp.Range, Lighting.LampFalloffK) * (p.Y - y) / d;
            if (MathF.Abs(baked - rule) > 0.1f * rule) wrong.Add($"({at.X:0.00}, {at.Y:0.00}): baked {baked:0.000}, lamp {rule:0.000}");
        }
        Assert.True(wrong.Count == 0, "the floor's baked light strays from the lamp's:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_cut_under_a_lamp_keeps_each_face_whole_without_cracks_and_wound_as_it_was()
    {
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.IsStatic = true;
            var mr = floor.AddComponent<MeshRenderer>();
            mr.Size = new Vector3(6f, 0.2f, 5f);
            mr.Material = Material.Of(0.5f, 0.5f, 0.5f, Surface.Concrete);
            var lamp = s.CreateObject("Lamp").AddComponent<Light>();
            lamp.Transform.Position = new Vector3(0.7f, 2.4f, -0.4f);
            lamp.Range = 6f;
            lamp.Intensity = 12f;
        });
        var bake = LampBake.Snapshot(scene, null)!;
        var (_, shapes) = StaticBatcher.Shapes(scene.Renderers);
        var whole = shapes[0];
        var cut = bake.Subdivide(whole);
        // Without a real cut, the checks below would pass on the untouched mesh and prove nothing.
        Assert.True(cut.TriangleCount > whole.TriangleCount * 4, $"only {cut.TriangleCount} triangles");

        Assert.Equal(Area(whole), Area(cut), 3);
        for (int t = 0; t < cut.TriangleCount; t++)
        {
            // The cross product of the edges follows the winding, so a positive dot product with
            // the stored normal means the triangle still faces outwards.
            var (a, b, c) = Corners(cut, t);
            var n = cut.Normals[cut.Indices[t * 3]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t} turned over");
        }
        // No corner of one triangle lies inside another's edge on the same face: that would open a crack.
        var corners = cut.Positions.Select((q, i) => (q, n: cut.Normals[i])).Distinct().ToList();
        for (int t = 0; t < cut.TriangleCount; t++)
        {
            var (a, b, c) = Corners(cut, t);
            var n = cut.Normals[cut.Indices[t * 3]];
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
                foreach (var (q, qn) in corners)
                {
                    // Corners of another face may share the place of an edge without harm; only
                    // those with nearly the same normal can crack this one.
                    if (Vector3.Dot(qn, n) < 0.99f) continue;
                    // Position along the edge as a fraction: a corner halfway gives 0.5, and the
                    // edge's own ends give 0 and 1, which the next line leaves out.
                    float along = Vector3.Dot(q - from, to - from) / (to - from).LengthSquared();
                    if (along <= 1e-4f || along >= 1 - 1e-4f) continue;
                    Assert.False(Vector3.Distance(from + (to - from) * along, q) < 1e-5f,
                        $"a corner at {q} splits the edge {from}–{to} of triangle {t} alone");
                }
        }
    }

    [Fact]
    public void A_baked_lamp_switched_off_goes_black_in_the_bake_and_one_that_moves_leaves_it_for_the_pixels()
    {
        Light lamp = null!;
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            lamp = s.CreateObject("Lamp").AddComponent<Light>();
            lamp.Transform.Position = new Vector3(0, 2.5f, 0);
            lamp.Intensity = 10f;
        });
        var bake = LampBake.Snapshot(scene, null)!;
        var selection = new LampSelection { Bake = bake };
        int slot = bake.SlotOf(lamp);
        // Gathers again from the scene's present state; BakedColours changes only through this
        // call, so each change to the lamp is followed by a Frame().
        void Frame() => selection.Gather(scene, null, Vector3.Zero, Vector3.UnitZ, 0f);

        Frame();
        Assert.Equal(lamp.Color * lamp.Intensity * scene.LightExposure, selection.BakedColours[slot]);
        lamp.Enabled = false;
        Frame();
        Assert.Equal(Vector3.Zero, selection.BakedColours[slot]);
        lamp.Enabled = true;
        Frame();
        Assert.NotEqual(Vector3.Zero, selection.BakedColours[slot]);
        lamp.Transform.Position += new Vector3(1, 0, 0);
        Frame();
        Assert.Equal(Vector3.Zero, selection.BakedColours[slot]);
        // Back at its baked position, the lamp must still stay black: switching off can be undone,
        // but a move takes it out of the bake for good.
        lamp.Transform.Position -= new Vector3(1, 0, 0);
        Frame();
        Assert.Equal(Vector3.Zero, selection.BakedColours[slot]);
        Assert.False(bake.InPlace(slot));
    }

    /// <summary>
    /// The highest upward face at or just above <paramref name="floorY"/> under <paramref name="at"/> (x, z), and the
    /// weight of bake slot <paramref name="slot"/> there, blended between its triangle's corners.
    /// </summary>
    private static (float Y, float Weight) FloorLight(List<StaticChunk> chunks, Vector2 at, float floorY, int slot)
    {
        float bestY = float.NegativeInfinity, weight = 0;
        foreach (var chunk in chunks)
        {
            var m = chunk.Mesh;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var (a, b, c) = Corners(m, t);
                if (m.Normals[m.Indices[t * 3]].Y < 0.9f) continue;
                float y = (a.Y + b.Y + c.Y) / 3;
                // Accepts heights from 5 cm below the floor to 10 cm above, so a covering laid on
                // it wins over the floor beneath. At equal heights the first triangle found is
                // kept, which settles points on a shared edge.
                if (y < floorY - 0.05f || y > floorY + 0.1f || y <= bestY) continue;
                if (!Barycentric(new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), at, out var w)) continue;
                bestY = y;
                weight = w.X * WeightOf(m, m.Indices[t * 3], slot) + w.Y * WeightOf(m, m.Indices[t * 3 + 1], slot)
                    + w.Z * WeightOf(m, m.Indices[t * 3 + 2], slot);
            }
        }
        Assert.True(bestY > float.NegativeInfinity, $"no floor under {at}");
        return (bestY, weight);
    }

    private static float WeightOf(MeshData m, int v, int slot)
    {
        Assert.NotNull(m.LampIds);
        // Slots are packed one byte each into LampIds. For 0x0503 and slot 5, k = 0 reads 3 and k
        // = 1 reads 5, so the second weight is returned. A zero weight is not a match, as an id
        // byte of 0 also reads as slot 0.
        for (int k = 0; k < LampBake.PerVertex; k++)
            if ((m.LampIds![v] >> (8 * k) & 0xff) == slot && m.LampWeights![v][k] > 0) return m.LampWeights[v][k];
        return 0;
    }

    private static bool Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out Vector3 w)
    {
        // Twice the signed area; dividing by it makes either winding work, and a triangle seen
        // edge-on is refused. For (0,0), (1,0), (0,1) and the point (0.25, 0.25) it is 1 and the
        // weights are 0.5, 0.25, 0.25.
        float det = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        w = default;
        if (MathF.Abs(det) < 1e-9f) return false;
        float u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / det;
        float v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / det;
        w = new Vector3(u, v, 1 - u - v);
        // The small slack lets a point on an edge count as inside despite rounding.
        return u >= -1e-5f && v >= -1e-5f && w.Z >= -1e-5f;
    }

    private static (Vector3, Vector3, Vector3) Corners(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);

    private static float Area(MeshData m)
    {
        // Lengths carry no sign, so a flipped triangle adds the same area; that is why winding has
        // its own check.
        float sum = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = Corners(m, t);
            sum += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return sum;
    }
}
