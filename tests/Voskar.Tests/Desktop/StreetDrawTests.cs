using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// The street beyond the gate as the picture shows it at the medium quality in Medium: a night-blue sky over the
/// houses, rooms lit behind their windows, and street lamps that pool the ground with light.
/// </summary>
[Collection(InProcessWindow.Name)]
public class StreetDrawTests(InProcessWindow.Gl gl)
{
    private const int Width = 320, Height = 180;

    /// <summary>Set to a folder to keep the pictures the test reads.</summary>
    private static readonly string? Dump = Environment.GetEnvironmentVariable("STREET_DUMP");

    [DisplayFact]
    public void Over_the_road_the_sky_is_night_blue_rooms_are_lit_and_the_far_lamp_pools_the_ground()
    {
        gl.Open();
        var (_, host, scene) = LevelRig.Play("Medium", 5);
        scene.Find("Voskar")!.SetActive(false);
        using var renderer = new Renderer();
        var lamp = scene.Find("StreetLampFar")!.GetComponent<Light>()!;
        var lit = DrawRoad(renderer, scene, host, "lamp-on");
        lamp.Enabled = false;
        var unlit = DrawRoad(renderer, scene, host, "lamp-off");
        lamp.Enabled = true;

        // The top band is sky over the roofs: not black, and blue rather than grey.
        float r = 0, b = 0, n = 0;
        for (int y = 0; y < Height / 10; y++)
            for (int x = 0; x < Width; x++, n++)
            {
                r += lit[y, x].R;
                b += lit[y, x].B;
            }
        Assert.True(b / n >= 12f && b / n > r / n * 1.5f, $"the sky is {r / n:0.0} red, {b / n:0.0} blue");

        // Windows across the road glow warm: bright, much redder than blue.
        int warm = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (lit[y, x].R > 120 && lit[y, x].R > lit[y, x].B + 50) warm++;
        Assert.True(warm >= Width * Height / 1000, $"only {warm} px of lit rooms");

        // The lamp across the road lights a pool on the ground below the houses' feet: put out, that much goes dark.
        int pool = 0, above = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Luma(lit[y, x]) - Luma(unlit[y, x]) < 12f) continue;
                if (y > Height / 2) pool++;
                else above++;
            }
        Assert.True(pool >= Width * Height / 100, $"the lamp lifts only {pool} px of the ground ({above} above it)");
    }

    private static Color[,] DrawRoad(Renderer renderer, Scene scene, HeadlessHost host, string name)
    {
        // A step lets the street's clearer air take over from the haze indoors.
        Assert.True(ViewPoints.Place(scene, ViewPoints.Road));
        host.Step(1);
        Assert.True(ViewPoints.Place(scene, ViewPoints.Road));
        var px = InProcessWindow.Draw(renderer, scene, Width, Height, 1);
        for (int i = 0; i < 200 && !renderer.CellsReady; i++)
        {
            Thread.Sleep(20);
            px = InProcessWindow.Draw(renderer, scene, Width, Height, 1);
        }
        px = InProcessWindow.Draw(renderer, scene, Width, Height, 1);
        if (Dump is { } dir)
        {
            Directory.CreateDirectory(dir);
            InProcessWindow.Save(px, Path.Combine(dir, name + ".png"));
        }
        return px;
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
