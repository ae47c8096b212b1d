using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Building;

/// <summary>
/// No z-fighting: no two faces of the static boxes of a scene lie in one plane, facing the same way and overlapping,
/// with different materials (the depth test then picks between them pixel by pixel, and the picture shows stripes).
/// </summary>
public class SeamTests
{
    /// <summary>Faces closer than this to one plane, and overlapping by more than this, fight, metres.</summary>
    private const float Tolerance = 0.001f;

    public static TheoryData<string> Scenes => new() { GameScenes.InGame, GameScenes.Title, GameScenes.Ending };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_two_static_faces_of_different_materials_share_a_plane(string sceneName)
    {
        var scene = Load(sceneName);
        var seams = Seams(scene);
        Assert.True(seams.Count == 0,
            $"{seams.Count} pairs of faces fight in {sceneName}:\n" + string.Join("\n", seams.Take(400)));
    }

    [Fact]
    public void A_face_planted_on_a_wall_in_another_material_is_found()
    {
        var scene = Load(GameScenes.InGame);
        // A poster on the street's fence, its face flush with the fence's.
        var wall = scene.Renderers.First(r => r.GameObject.Name == "FenceLeft");
        var box = Faces(wall).OrderByDescending(f => f.Normal.X).First();
        var go = scene.CreateObject("Planted Poster");
        go.IsStatic = true;
        go.Transform.Position = box.Centre - box.Normal * 0.05f;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Size = new Vector3(0.1f, 1f, 1f);
        mr.Material = Material.Of(0.9f, 0.1f, 0.1f, Surface.Wallpaper);
        var seams = Seams(scene);
        Assert.Contains(seams, s => s.Contains("Planted Poster", StringComparison.Ordinal));
    }

    private static Scene Load(string name)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(5), new AdvertServices(false));
        GameScenes.Register(engine);
        engine.LoadScene(name);
        return engine.ActiveScene!;
    }

    private readonly record struct Face(MeshRenderer Owner, Vector3 Centre, Vector3 Normal, Vector3 U, Vector3 V,
        float HalfU, float HalfV);

    private static IEnumerable<Face> Faces(MeshRenderer r)
    {
        var m = r.GameObject.Transform.LocalToWorld;
        var c = Vector3.Transform(r.Offset, m);
        var axes = new[]
        {
            Vector3.TransformNormal(new Vector3(r.Size.X / 2, 0, 0), m),
            Vector3.TransformNormal(new Vector3(0, r.Size.Y / 2, 0), m),
            Vector3.TransformNormal(new Vector3(0, 0, r.Size.Z / 2), m),
        };
        for (int a = 0; a < 3; a++)
        {
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            float hu = u.Length(), hv = v.Length(), hn = axes[a].Length();
            if (hn < 1e-6f || hu < 1e-6f || hv < 1e-6f) continue;
            var n = axes[a] / hn;
            foreach (float sign in new[] { 1f, -1f })
                yield return new Face(r, c + axes[a] * sign, n * sign, u / hu, v / hv, hu, hv);
        }
    }

    /// <summary>A static box as a solid: the inverse of its placement, its centre and half size in its own space.</summary>
    private readonly record struct Solid(MeshRenderer Owner, Matrix4x4 ToLocal, Vector3 Centre, Vector3 Half, Vector3 Min,
        Vector3 Max)
    {
        public bool Holds(Vector3 p)
        {
            if (p.X < Min.X || p.Y < Min.Y || p.Z < Min.Z || p.X > Max.X || p.Y > Max.Y || p.Z > Max.Z) return false;
            var d = Vector3.Abs(Vector3.Transform(p, ToLocal) - Centre);
            return d.X <= Half.X && d.Y <= Half.Y && d.Z <= Half.Z;
        }
    }

    /// <summary>Every pair of fighting faces, named by their objects.</summary>
    private static List<string> Seams(Scene scene)
    {
        var boxes = scene.Renderers
            .Where(r => r.GameObject.IsStatic && r.GameObject.ActiveInHierarchy && r.Enabled && r.Mesh is null
                && r.Shape == MeshShape.Box).ToList();
        var solids = boxes.Select(SolidOf).ToList();
        var faces = boxes.SelectMany(Faces).ToList();
        // Buckets by the plane's offset along its normal's dominant axis, so only faces near one plane are paired.
        var byPlane = new Dictionary<(int Axis, int Sign, long Offset), List<Face>>();
        foreach (var f in faces)
        {
            int axis = MathF.Abs(f.Normal.X) > 0.9f ? 0 : MathF.Abs(f.Normal.Y) > 0.9f ? 1 : MathF.Abs(f.Normal.Z) > 0.9f
                ? 2 : 3;
            int sign = axis == 3 ? 0 : Math.Sign(f.Normal[axis]);
            long key = (long)MathF.Floor(Vector3.Dot(f.Normal, f.Centre) / 0.01f);
            for (long k = key - 1; k <= key + 1; k++)
            {
                var bucket = (axis, sign, k);
                if (!byPlane.TryGetValue(bucket, out var list)) byPlane[bucket] = list = new List<Face>();
                if (k == key) list.Add(f);
            }
        }
        var found = new HashSet<string>();
        foreach (var ((axis, sign, key), list) in byPlane)
        {
            if (list.Count == 0) continue;
            // Each face against those of its own bucket and the next one up: every near pair exactly once.
            var next = byPlane.TryGetValue((axis, sign, key + 1), out var n) ? n : [];
            for (int i = 0; i < list.Count; i++)
            {
                for (int j = i + 1; j < list.Count; j++) Check(list[i], list[j], solids, found);
                foreach (var g in next) Check(list[i], g, solids, found);
            }
        }
        return found.Order(StringComparer.Ordinal).ToList();
    }

    private static Solid SolidOf(MeshRenderer r)
    {
        var m = r.GameObject.Transform.LocalToWorld;
        Matrix4x4.Invert(m, out var inv);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = r.Offset + r.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1,
                (i & 4) == 0 ? -1 : 1);
            var w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return new Solid(r, inv, r.Offset, Vector3.Abs(r.Size) / 2, lo, hi);
    }

    private static void Check(Face a, Face b, List<Solid> solids, HashSet<string> found)
    {
        if (ReferenceEquals(a.Owner, b.Owner) || a.Owner.Material == b.Owner.Material) return;
        if (Vector3.Dot(a.Normal, b.Normal) < 0.9999f) return;
        if (MathF.Abs(Vector3.Dot(a.Normal, b.Centre - a.Centre)) > Tolerance) return;
        // No eye goes under the ground: what faces down at ground level is never seen.
        if (a.Normal.Y < -0.99f && a.Centre.Y <= 0.01f) return;
        if (!Overlap(a, b) || !Shows(a, b, solids)) return;
        string an = a.Owner.GameObject.Name, bn = b.Owner.GameObject.Name;
        found.Add(string.CompareOrdinal(an, bn) < 0
            ? $"{an} / {bn} at {Round(a.Centre)} facing {Round(a.Normal)}"
            : $"{bn} / {an} at {Round(b.Centre)} facing {Round(b.Normal)}");
    }

    /// <summary>Two rectangles in one plane overlap by more than the tolerance on every separating axis.</summary>
    private static bool Overlap(Face a, Face b)
    {
        foreach (var axis in new[] { a.U, a.V, b.U, b.V })
        {
            float ca = Vector3.Dot(a.Centre, axis), cb = Vector3.Dot(b.Centre, axis);
            float ra = a.HalfU * MathF.Abs(Vector3.Dot(a.U, axis)) + a.HalfV * MathF.Abs(Vector3.Dot(a.V, axis));
            float rb = b.HalfU * MathF.Abs(Vector3.Dot(b.U, axis)) + b.HalfV * MathF.Abs(Vector3.Dot(b.V, axis));
            if (ra + rb - MathF.Abs(ca - cb) <= Tolerance) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether any of a grid of points over the two faces' common part shows: just in front of it, inside no other
    /// box. A face buried in a wall or standing on a slab fights nobody.
    /// </summary>
    private static bool Shows(Face a, Face b, List<Solid> solids)
    {
        var (u0, u1) = Common(a, b, a.U, a.HalfU);
        var (v0, v1) = Common(a, b, a.V, a.HalfV);
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                float u = u0 + (u1 - u0) * (0.1f + 0.2f * i), v = v0 + (v1 - v0) * (0.1f + 0.2f * j);
                var p = a.Centre + a.U * u + a.V * v + a.Normal * 0.002f;
                bool buried = false;
                foreach (var s in solids)
                    if (!ReferenceEquals(s.Owner, a.Owner) && !ReferenceEquals(s.Owner, b.Owner) && s.Holds(p))
                    {
                        buried = true;
                        break;
                    }
                if (!buried) return true;
            }
        return false;
    }

    /// <summary>The stretch of <paramref name="axis"/> both faces cover, from <paramref name="a"/>'s centre.</summary>
    private static (float From, float To) Common(Face a, Face b, Vector3 axis, float halfA)
    {
        float cb = Vector3.Dot(b.Centre - a.Centre, axis);
        float rb = b.HalfU * MathF.Abs(Vector3.Dot(b.U, axis)) + b.HalfV * MathF.Abs(Vector3.Dot(b.V, axis));
        return (MathF.Max(-halfA, cb - rb), MathF.Min(halfA, cb + rb));
    }

    private static string Round(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";
}
