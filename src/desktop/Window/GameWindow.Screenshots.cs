using Raylib_cs;
using Voskar.Desktop.Render;
using Voskar.Platform;

namespace Voskar.Desktop.Window;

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
    /// F12: a picture at twice the window size (less where the graphics driver cannot make one so big); a failure is
    /// said and play goes on.
    /// </summary>
    private void SaveKeyScreenshot()
    {
        string path;
        try { path = Path.Combine(ScreenshotFolder(), ScreenshotPaths.FileName(DateTime.Now)); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"voskar: no screenshot: the pictures folder is unusable ({e.Message})");
            return;
        }
        int side = Math.Max(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int factor = side * 2 <= GraphicsLimits.MaxPictureSide ? 2 : 1;
        SaveScreenshot(path, factor, report: true);
    }

    /// <summary>
    /// Draws the current frame again into an off-screen picture <paramref name="factor"/> times the window's size and
    /// saves it as PNG at <paramref name="path"/> (absolute); false, with the reason on standard error, when it could
    /// not be saved.
    /// </summary>
    private bool SaveScreenshot(string path, int factor, bool report)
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
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        if (!ok) Console.Error.WriteLine($"voskar: could not save the screenshot to {path}: the picture could not be written");
        else if (report) Console.Error.WriteLine($"voskar: screenshot saved to {path} ({w}x{h})");
        return ok;
    }
}
