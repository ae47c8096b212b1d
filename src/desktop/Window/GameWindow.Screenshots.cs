using Raylib_cs;
using Voskar.Desktop.Render;
using Voskar.Platform;

namespace Voskar.Desktop.Window;

/// <summary>Screenshots: F12 into the pictures folder at twice the window size, and <c>--screenshot</c>.</summary>
internal sealed partial class GameWindow
{
    private string ScreenshotFolder()
    {
        string data = Path.GetDirectoryName(SettingsStore.DefaultPath(_options.SettingsPath)) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
        return ScreenshotPaths.Folder(Environment.GetEnvironmentVariable, Directory.Exists, Path.GetFullPath(data));
    }

    /// <summary>Draws the current frame again into an off-screen picture <paramref name="factor"/> times the window's size and saves it as PNG.</summary>
    private void SaveScreenshot(string path, int factor, bool report)
    {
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
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        if (!ok) Console.Error.WriteLine($"voskar: could not save the screenshot to {path}");
        else if (report) Console.Error.WriteLine($"voskar: screenshot saved to {Path.GetFullPath(path)} ({w}x{h})");
    }
}
