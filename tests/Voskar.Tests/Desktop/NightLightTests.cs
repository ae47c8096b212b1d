using System.Numerics;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Render;
using VoskarGame.Level;
using VoskarGame.Platform;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// The night's light as the picture shows it, read off pixels drawn through the real renderer at the medium quality
/// and the default brightness: dark between the lamps, pools under them, a torch that carries, the modes in order.
/// </summary>
[Collection(InProcessWindow.Name)]
public class NightLightTests(InProcessWindow.Gl gl, Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Width = 320, Height = 180;

    /// <summary>Set to a folder to keep the pictures the tests read.</summary>
    private static readonly string? Dump = Environment.GetEnvironmentVariable("NIGHTLIGHT_DUMP");

    [DisplayFact]
    public void Between_the_lamps_a_quarter_of_the_picture_is_near_black_and_the_pools_still_read()
    {
        gl.Open();
        var (_, host, scene) = LevelRig.Play("Medium", 5);
        scene.Find("Voskar")!.SetActive(false);
        using var renderer = new Renderer();
        foreach (var view in new[] { ViewPoints.Flat, ViewPoints.Library, ViewPoints.Stairs })
        {
            var px = DrawAt(renderer, scene, host, view, $"medium-{view.Name}");
            float dark = Share(px, l => l < 10f), lit = Share(px, l => l > 120f);
            Assert.True(dark >= 0.25f, $"{view.Name}: only {dark:P1} of the pixels are below 10 of 255");
            Assert.True(lit >= 0.001f, $"{view.Name}: only {lit:P2} of the pixels are above 120 of 255: no pool reads");
        }
    }

    /// <remarks>
    /// Drawn at the time 0 with Voskar put away, so each mode's picture is the same every run; each view on its own,
    /// the lobby (where the play begins) included, since lamps that fill one view can hide the modes' difference there.
    /// </remarks>
    [DisplayFact]
    public void Easy_is_brighter_than_Medium_and_Medium_than_Hard()
    {
        gl.Open();
        using var renderer = new Renderer();
        var views = new[] { ViewPoints.Lobby, ViewPoints.Flat, ViewPoints.Library, ViewPoints.Stairs };
        var means = new float[3, views.Length];
        string[] modes = ["Easy", "Medium", "Hard"];
        for (int m = 0; m < modes.Length; m++)
        {
            var (_, host, scene) = LevelRig.Play(modes[m], 5);
            scene.Find("Voskar")!.SetActive(false);
            for (int v = 0; v < views.Length; v++)
                means[m, v] = Mean(DrawAt(renderer, scene, host, views[v], $"{modes[m]}-{views[v].Name}"));
        }
        var wrong = new List<string>();
        for (int v = 0; v < views.Length; v++)
        {
            string said = $"{views[v].Name}: mean grey Easy {means[0, v]:0.0}, Medium {means[1, v]:0.0}, Hard {means[2, v]:0.0}";
            output.WriteLine(said);
            if (!(means[0, v] > means[1, v] * 1.1f && means[1, v] > means[2, v] * 1.1f)) wrong.Add(said);
        }
        Assert.True(wrong.Count == 0, "not clearly in that order:\n" + string.Join("\n", wrong));
    }

    [DisplayFact]
    public void The_torch_lifts_a_wall_3_m_off_in_a_dark_room_by_40_grey_levels_and_still_lights_one_at_8_m()
    {
        gl.Open();
        var (_, host, scene) = LevelRig.Play("Medium", 5);
        scene.Find("Voskar")!.SetActive(false);
        var torch = scene.Find("flashlight")!;
        using var renderer = new Renderer();
        foreach (float metres in new[] { 3f, 8f })
        {
            // No unlit room is 8 m long: that wall may be in a lit one (the torch's light adds to the lamp's).
            var view = FacingBareWall(scene, metres, unlitOnly: metres <= 3f);
            torch.SetActive(false);
            float off = Mean(Middle(DrawAt(renderer, scene, host, view, $"torch-off-{metres}")));
            torch.SetActive(true);
            float on = Mean(Middle(DrawAt(renderer, scene, host, view, $"torch-on-{metres}")));
            torch.SetActive(false);
            float needed = metres <= 3f ? 40f : 10f;
            Assert.True(on - off >= needed,
                $"{metres} m from a wall in {view.Name}: the middle fifth {off:0.0} without the torch, {on:0.0} with it");
        }
    }

    [DisplayFact]
    public void At_the_high_quality_the_lamp_over_the_eye_and_the_torch_cast_shadows()
    {
        gl.Open();
        var (_, host, scene) = LevelRig.Play("Medium", 5);
        scene.Find("Voskar")!.SetActive(false);
        var torch = scene.Find("flashlight")!;
        using var renderer = new Renderer();
        // The living room's lamp over the sofa and the table; then the torch on a pole a metre before a bare wall 3 m
        // off, in an unlit room: the hand holds the torch right of the eye, so the pole's shadow shows left of it.
        var wall = FacingBareWall(scene, 3f, unlitOnly: true);
        var pole = scene.CreateObject("Test Pole");
        var mr = pole.AddComponent<MeshRenderer>();
        mr.Size = new Vector3(0.15f, 2.2f, 0.15f);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward(wall)));
        pole.Transform.Position = (wall.Eye + Forward(wall) * 2f - side * 0.15f) with { Y = wall.Body.Y + 0.2f };
        pole.SetActive(false);
        foreach (var (view, torchOn) in new[] { (ViewPoints.Flat, false), (wall, true) })
        {
            torch.SetActive(torchOn);
            pole.SetActive(torchOn);
            var with = DrawAt(renderer, scene, host, view, $"q2-{view.Name}", quality: 2);
            var without = DrawAt(renderer, scene, host, view, $"q2-{view.Name}-unshadowed", quality: 2,
                q => q with { LocalShadowSize = 0 });
            int darker = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (Luma(without[y, x]) - Luma(with[y, x]) >= 8f) darker++;
            float share = darker / (float)(Width * Height);
            float least = torchOn ? 0.002f : 0.01f;
            Assert.True(share >= least, $"{view.Name}: the key light's shadow darkens only {share:P2} of the picture");
        }
        torch.SetActive(false);
        pole.SetActive(false);
    }

    /// <summary>The horizontal direction a view looks along.</summary>
    private static Vector3 Forward(ViewPoint view) =>
        new(MathF.Sin(view.Yaw * MathF.PI / 180f), 0, MathF.Cos(view.Yaw * MathF.PI / 180f));

    /// <summary>
    /// A place in a room of the level (an unlit one with <paramref name="unlitOnly"/>), facing a bare wall <paramref name="metres"/> off along the eye's line
    /// (checked by a ray), the body's centre and the heading as a view.
    /// </summary>
    private static ViewPoint FacingBareWall(Scene scene, float metres, bool unlitOnly)
    {
        int mask = Layers.DefaultRaycastMask & ~(1 << Layers.NameToLayer("Player"));
        foreach (var room in BuildingPlan.Rooms)
        {
            if (unlitOnly && scene.Find($"{room.Name}Lamp") is not null) continue;
            var (x0, x1, z0, z1) = room.Inside;
            var c = new Vector3((x0 + x1) / 2, room.Y, (z0 + z1) / 2);
            // Standing off each wall in turn, along the room's axes.
            foreach (var (dir, yaw) in new[] { (Vector3.UnitZ, 0f), (-Vector3.UnitZ, 180f), (Vector3.UnitX, 90f),
                         (-Vector3.UnitX, -90f) })
            {
                float wall = dir.Z > 0 ? z1 : dir.Z < 0 ? -z0 : dir.X > 0 ? x1 : -x0;
                float along = Vector3.Dot(c, dir);
                var body = c + dir * (wall - metres - along) + new Vector3(0, LevelPlaces.BodyHalfHeight + 0.02f, 0);
                var view = new ViewPoint(room.Name, body, yaw, 0f);
                if (!Inside(room, body)) continue;
                if (scene.Physics.Raycast(view.Eye, dir, out var hit, metres + 1f, mask)
                    && MathF.Abs(hit.Distance - metres) < 0.15f && Clear(scene, view.Eye, dir, metres, mask))
                    return view;
            }
        }
        throw new InvalidOperationException($"no room has a bare wall {metres} m off its middle");
    }

    private static bool Inside(RoomSpec room, Vector3 p) =>
        p.X > room.Inside.X0 + 0.4f && p.X < room.Inside.X1 - 0.4f && p.Z > room.Inside.Z0 + 0.4f
        && p.Z < room.Inside.Z1 - 0.4f;

    /// <summary>Rays through the middle fifth of the view all meet the wall, not furniture before it.</summary>
    private static bool Clear(Scene scene, Vector3 eye, Vector3 dir, float metres, int mask)
    {
        var side = Vector3.Cross(Vector3.UnitY, dir);
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                var d = Vector3.Normalize(dir + side * (i * 0.12f) + Vector3.UnitY * (j * 0.07f));
                if (!scene.Physics.Raycast(eye, d, out var hit, metres * 1.5f, mask)
                    || hit.Distance * Vector3.Dot(d, dir) < metres - 0.15f) return false;
            }
        return true;
    }

    /// <summary>Puts the player at <paramref name="view"/> and draws it (the medium quality unless told) once the cells
    /// serve.</summary>
    private static Color[,] DrawAt(Renderer renderer, Scene scene, HeadlessHost host, ViewPoint view, string name,
        int quality = 1, Func<QualityProfile, QualityProfile>? adjust = null)
    {
        Assert.True(ViewPoints.Place(scene, view));
        host.Step(1);
        Assert.True(ViewPoints.Place(scene, view));
        Color[,] px = InProcessWindow.Draw(renderer, scene, Width, Height, quality, adjust);
        for (int i = 0; i < 200 && !renderer.CellsReady; i++)
        {
            Thread.Sleep(20);
            px = InProcessWindow.Draw(renderer, scene, Width, Height, quality, adjust);
        }
        px = InProcessWindow.Draw(renderer, scene, Width, Height, quality, adjust);
        if (Dump is { } dir)
        {
            Directory.CreateDirectory(dir);
            InProcessWindow.Save(px, Path.Combine(dir, name + ".png"));
        }
        return px;
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static float Share(Color[,] px, Func<float, bool> test)
    {
        int n = 0;
        foreach (var c in px) if (test(Luma(c))) n++;
        return n / (float)px.Length;
    }

    private static float Mean(Color[,] px)
    {
        double sum = 0;
        foreach (var c in px) sum += Luma(c);
        return (float)(sum / px.Length);
    }

    /// <summary>The middle fifth of the picture: a fifth of its width by a fifth of its height, in its centre.</summary>
    private static Color[,] Middle(Color[,] px)
    {
        int h = px.GetLength(0), w = px.GetLength(1);
        var m = new Color[h / 5, w / 5];
        for (int y = 0; y < h / 5; y++)
            for (int x = 0; x < w / 5; x++)
                m[y, x] = px[2 * h / 5 + y, 2 * w / 5 + x];
        return m;
    }
}
