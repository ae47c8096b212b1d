using Raylib_cs;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Window;

/// <summary>Screenshots: F12 into the pictures folder at twice the window size, and <c>--screenshot</c>.</summary>
internal sealed partial class GameWindow
{
    private string ScreenshotFolder()
    {
        string data = Path.GetDirectoryName(SettingsStore.DefaultPath(_options.SettingsPath)) is { Length: > 0 } d ? d
            : AppContext.BaseDirectory;
        return ScreenshotPaths.Folder(Environment.GetEnvironmentVariable, Directory.Exists, Path.GetFullPath(data));
    }

    /// <summary>
    /// F12: a picture at twice the window size (less where the graphics driver cannot make one so big) under a name no
    /// other picture has; a failure is said and play goes on.
    /// </summary>
    private void SaveKeyScreenshot()
    {
        string folder;
        try { folder = ScreenshotFolder(); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"voskar: no screenshot: the pictures folder is unusable ({e.Message})");
            return;
        }
        int side = Math.Max(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int factor = side * 2 <= GraphicsLimits.MaxPictureSide ? 2 : 1;
        var now = DateTime.Now;
        // A name taken between the look and the rename (another copy of the game) moves on to the next one.
        for (int tries = 0; tries < 10; tries++)
        {
            string path = ScreenshotPaths.NextFree(folder, now, File.Exists);
            if (SaveScreenshot(path, factor, report: true, replace: false) || !File.Exists(path)) return;
        }
    }

    /// <summary>
    /// Draws the current frame again into an off-screen picture <paramref name="factor"/> times the window's size and
    /// saves it as PNG at <paramref name="path"/> (absolute); false, with the reason on standard error, when it could
    /// not be saved whole.
    /// </summary>
    private bool SaveScreenshot(string path, int factor, bool report, bool replace = true)
    {
        if (ScreenshotPaths.Prepare(path) is { } why)
        {
            Console.Error.WriteLine($"voskar: could not save the screenshot to {path}: {why}");
            return false;
        }
        int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
        int w = ww * factor, h = wh * factor;
        var target = Raylib.LoadRenderTexture(w, h);
        var scene = _engine.ActiveScene;
        var q = QualityProfile.For(_engine.Display.QualityLevel);
        // The 3D view of a screenshot is rendered at full scale of the bigger picture.
        var full = q with { RenderScale = 1f };
        if (scene is not null) _renderer.Render(scene, full, w, h, (float)_engine.Time.UnscaledTime);
        DrawFrameInto(target, scene, full, w, h);

        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Blending leaves partial alpha behind translucent widgets; a screenshot is opaque, as on screen.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var png = PictureFile.Png(img);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        string? failed = png is null ? "the picture could not be made" : PictureFile.Write(path, png, replace);
        if (failed is not null) Console.Error.WriteLine($"voskar: could not save the screenshot to {path}: {failed}");
        else if (report) Console.Error.WriteLine($"voskar: screenshot saved to {path} ({w}x{h})");
        return failed is null;
    }
}
