/*
 * Runs the game in a raylib window and returns an exit status. Run builds the engine first, then
 * opens the window, and only then creates the GameWindow session, which either runs the draw
 * benchmark or loops. A missing display or a failed window gives a message on standard error and
 * NoDisplayStatus.
 */
using Raylib_cs;
using Voskar.Desktop.Bench;
using Voskar.Desktop.Ui;
using Voskar.Desktop.Window;
using Voskar.Platform;

namespace Voskar.Desktop;

/// <summary>Opens the window (or says why it cannot) and runs the game in it until it closes.</summary>
internal static class DesktopHost
{
    /// <summary>Exit status when no window can be opened.</summary>
    public const int NoDisplayStatus = 3;

    public static int Run(GameOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("voskar: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop session or xvfb-run, or use --headless");
            return NoDisplayStatus;
        }

        Engine engine;
        if (options.BenchDraw) engine = DrawBench.CreateEngine(options);
        else
        {
            engine = GameSetup.CreateEngine(options);
            GameSetup.Begin(engine, options);
        }

        var (w, h) = options.BenchDraw ? DrawBench.WindowSize : options.WindowSize ?? (1280, 720);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupTrace.Mark("before window");
        Raylib.InitWindow(w, h, "Voskar");
        StartupTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("voskar: the window could not be opened (no usable display or OpenGL 3.3); try --headless");
            return NoDisplayStatus;
        }
        // raylib closes on Escape by default; with no exit key, Escape is left to the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetIcon();

        StartupTrace.Mark("icon");
        using var session = new GameWindow(engine, options);
        StartupTrace.Mark("session");
        int status = options.BenchDraw ? session.RunDrawBench() : session.Loop();
        // Disposed by hand because the using acts only at return, after CloseWindow has destroyed
        // the graphics context. It still runs then, so Dispose must bear a second call.
        session.Dispose();
        Raylib.CloseWindow();
        return status;
    }

    private static unsafe void SetIcon()
    {
        var pic = PictureArt.Draw(PictureArt.WindowIcon);
        var img = Raylib.GenImageColor(pic.Width, pic.Height, Color.Blank);
        // Both limits are the source's own length, so Rgba must not exceed the generated image's
        // width × height × 4 bytes.
        fixed (byte* src = pic.Rgba) Buffer.MemoryCopy(src, img.Data, pic.Rgba.Length, pic.Rgba.Length);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
