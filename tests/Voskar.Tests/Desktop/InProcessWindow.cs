using Raylib_cs;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

/// <summary>Tests that draw through the real renderer in this process: one at a time, in one hidden window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow : ICollectionFixture<InProcessWindow.Gl>
{
    public const string Name = "in-process window";

    /// <summary>
    /// The hidden window and its GL context, opened by the first test that asks, closed after the last.
    /// </summary>
    public sealed class Gl : IDisposable
    {
        private bool _open;

        public void Open()
        {
            if (_open) return;
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(64, 64, "voskar tests");
            _open = true;
        }

        public void Dispose()
        {
            if (_open) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The play level (Medium, no intro) stepped into play, Voskar put away so only the building shows.
    /// </summary>
    /// <remarks>
    /// With <paramref name="openEveryDoor"/>, every door, drawer, locker and the gate is swung open first.
    /// </remarks>
    public static Scene PlayLevel(bool openEveryDoor = false)
    {
        var (engine, host, scene) = LevelRig.PlayMedium(5);
        scene.Find("Voskar")!.SetActive(false);
        if (openEveryDoor)
        {
            foreach (var anim in scene.ComponentsOf<Animator>())
                foreach (var name in anim.Parameters.Keys.Where(k => k.StartsWith("open",
                    StringComparison.Ordinal)).ToList())
                    anim.SetBool(name, true);
            host.RunSeconds(3f);
        }
        return scene;
    }

    /// <summary>
    /// Draws the scene's current camera at a quality level (low unless told); the pixels, top row first.
    /// </summary>
    internal static Color[,] Draw(Renderer renderer, Scene scene, int width, int height, int quality = 0,
        Func<QualityProfile, QualityProfile>? adjust = null)
    {
        var q = QualityProfile.For(quality) with { RenderScale = 1f };
        if (adjust is not null) q = adjust(q);
        var target = Raylib.LoadRenderTexture(width, height);
        renderer.Render(scene, q, width, height, 0f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        renderer.Composite(width, height);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        var px = new Color[height, width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y, x] = Raylib.GetImageColor(img, x, y);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        return px;
    }

    /// <summary>
    /// Draws until the renderer has taken over the level cut into cells (made on worker threads while the first frames
    /// draw it whole, and lit per cell), so two pictures drawn after it to be compared differ only by what the test
    /// changed between them.
    /// </summary>
    internal static void SettleCells(Renderer renderer, Scene scene)
    {
        for (int i = 0; i < 500; i++)
        {
            Draw(renderer, scene, 16, 16);
            if (renderer.CellsReady && i > 0) return;
            Thread.Sleep(10);
        }
        throw new TimeoutException("the level's cut into cells never took over");
    }

    /// <summary>Saves pixels as a PNG, to look at a failure.</summary>
    public static void Save(Color[,] px, string path)
    {
        int h = px.GetLength(0), w = px.GetLength(1);
        var img = Raylib.GenImageColor(w, h, Color.Black);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Raylib.ImageDrawPixel(ref img, x, y, px[y, x]);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
