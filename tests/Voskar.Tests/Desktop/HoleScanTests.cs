using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Level;
using VoskarGame.Platform;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using PCamera = VoskarGame.Platform.Camera;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// Looks for gaps in the building: the level is drawn with a clear colour that nothing in it has, from a grid of eyes
/// over every walkable floor, flight and landing, in eight directions each; any pixel of that colour is a place where
/// the eye sees out of the geometry.
/// </summary>
[Collection(InProcessWindow.Name)]
public class HoleScanTests(InProcessWindow.Gl gl, ITestOutputHelper output)
{
    private const int ViewWidth = 96, ViewHeight = 64;
    private const float Spacing = 2f;

    /// <summary>Pure magenta: no finish of the block comes near it, lit or fogged.</summary>
    private static readonly Vector3 Clear = new(1f, 0f, 1f);

    [DisplayTheory]
    // Shut, a door's portal is closed and the room behind it is not drawn: only the leaf and its stops hide it.
    [InlineData(false)]
    [InlineData(true)]
    public void No_eye_on_a_walkable_place_sees_through_the_building(bool openEveryDoor)
    {
        gl.Open();
        var scene = InProcessWindow.PlayLevel(openEveryDoor);
        scene.ClearColor = Clear;
        // Far enough to reach across the whole block, so only a real gap shows the clear colour.
        scene.FogDistance = 200f;
        // The street beyond the gate is open to the night sky, which is meant to be seen: slabs round the street and the
        // houses across it (a lid, three walls and the rest of the block's own plane) stand in for the sky, so what the
        // scan finds is a gap in the building or in the street.
        const float reach = 60f, sky = 30f, front = BuildingPlan.FrontZ - 0.2f, block = BuildingPlan.OuterX + 0.2f;
        Shape(scene, new(-reach, sky, -reach), new(reach, sky + 0.1f, front));
        Shape(scene, new(-reach - 0.1f, -1f, -reach), new(-reach, sky, front));
        Shape(scene, new(reach, -1f, -reach), new(reach + 0.1f, sky, front));
        Shape(scene, new(-reach, -1f, -reach - 0.1f), new(reach, sky, -reach));
        Shape(scene, new(-reach, -1f, front - 0.1f), new(-block, sky, front));
        Shape(scene, new(block, -1f, front - 0.1f), new(reach, sky, front));
        Shape(scene, new(-block, BuildingPlan.FloorY(BuildingPlan.Floors + 1), front - 0.1f), new(block, sky, front));
        var eye = scene.CreateObject("Hole Scan Eye");
        var cam = eye.AddComponent<PCamera>();
        cam.Depth = 1000;
        cam.Far = 200f;
        // 90 degrees across at 3:2, so eight headings overlap all round.
        cam.FieldOfView = 67.4f;

        var points = EyePoints(scene);
        Assert.True(points.Count > 400, $"only {points.Count} eye points");

        using var renderer = new Renderer();
        var holes = new List<string>();
        int views = 0;
        var dumped = new HashSet<string>();
        var byArea = new SortedDictionary<string, int>();
        foreach (var (where, p) in points)
            for (int d = 0; d < 8; d++)
            {
                // Alternate headings look a little up and a little down, so ceilings and floors are seen too.
                float pitch = d % 2 == 0 ? 25f : -25f;
                eye.Transform.Position = p;
                eye.Transform.Rotation = Euler.YawPitch(d * 45f, pitch);
                var px = InProcessWindow.Draw(renderer, scene, ViewWidth, ViewHeight);
                int n = CountClear(px);
                if (n > 0 && Environment.GetEnvironmentVariable("HOLESCAN_DUMP") is { } dump && dumped.Add(where))
                    InProcessWindow.Save(px, Path.Combine(dump, $"{where.Replace('|', '_')}-{d}.png"));
                if (n > 0) byArea[where] = byArea.GetValueOrDefault(where) + 1;
                views++;
                if (n > 0 && holes.Count < 10)
                    holes.Add($"{where} eye ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) heading {d * 45} pitch {pitch}: {n} px");
            }
        Assert.True(views == points.Count * 8);
        output.WriteLine($"{points.Count} eyes, {views} views of {ViewWidth}x{ViewHeight}");
        Assert.True(holes.Count == 0, $"{holes.Count} of {views} views see out of the building:\n"
            + string.Join("\n", holes) + "\nby area: " + string.Join(", ",
                byArea.Select(kv => $"{kv.Key} {kv.Value}")));
    }

    /// <summary>A plain static box between two corners, drawn only.</summary>
    private static void Shape(Scene scene, Vector3 min, Vector3 max)
    {
        var go = scene.CreateObject("Sky Stand-in");
        go.IsStatic = true;
        go.Transform.Position = (min + max) / 2;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Size = max - min;
        mr.Material = Material.Of(0.2f, 0.2f, 0.2f);
    }

    private static int CountClear(Color[,] px)
    {
        int n = 0;
        foreach (var c in px)
            if (c.R > 200 && c.G < 60 && c.B > 200) n++;
        return n;
    }

    /// <summary>
    /// Standing eyes on a grid over every walkable polygon of the block (rooms, landings, doorways, flights, half
    /// landings), with those that would stand inside or against a drawn shape (furniture, a closed door's leaf) left
    /// out.
    /// </summary>
    private static List<(string Where, Vector3 Eye)> EyePoints(Scene scene)
    {
        var solids = scene.Renderers.Where(r => r.GameObject.ActiveInHierarchy && r.Size.Length() > 0.05f).ToList();
        var list = new List<(string, Vector3)>();
        foreach (var poly in BuildingNav.Polygons())
        {
            var v = poly.Vertices;
            float x0 = v.Min(p => p.X), x1 = v.Max(p => p.X), z0 = v.Min(p => p.Z), z1 = v.Max(p => p.Z);
            int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / Spacing));
            int nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / Spacing));
            for (int i = 0; i < nx; i++)
                for (int k = 0; k < nz; k++)
                {
                    float x = x0 + (i + 0.5f) * (x1 - x0) / nx, z = z0 + (k + 0.5f) * (z1 - z0) / nz;
                    var eye = new Vector3(x, FloorAt(v, x, z) + LevelPlaces.EyeHeight, z);
                    if (solids.Any(r => Near(r, eye, 0.3f))) continue;
                    list.Add((poly.Area, eye));
                }
        }
        return list;
    }

    /// <summary>The height of the polygon's plane under (x, z): flat rooms, or the slope of a flight.</summary>
    private static float FloorAt(IReadOnlyList<Vector3> v, float x, float z)
    {
        var a = v[0];
        var n = Vector3.Cross(v[1] - a, v[2] - a);
        if (MathF.Abs(n.Y) < 1e-6f) return a.Y;
        return a.Y - (n.X * (x - a.X) + n.Z * (z - a.Z)) / n.Y;
    }

    /// <summary>
    /// True when <paramref name="p"/> lies in the renderer's box grown by <paramref name="margin"/> metres.
    /// </summary>
    private static bool Near(MeshRenderer r, Vector3 p, float margin)
    {
        if (!Matrix4x4.Invert(r.Transform.LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(p, inv) - r.Offset;
        var s = Vector3.Abs(r.Transform.LossyScale);
        var half = r.Size / 2 + new Vector3(margin) / Vector3.Max(s, new Vector3(1e-3f));
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
