using Raylib_cs;
using VoskarGame.Desktop.Bench;
using VoskarGame.Desktop.Render;
using VoskarGame.Desktop.Ui;
using VoskarGame.Desktop.Window;

namespace VoskarGame.Desktop.Host;

/// <summary>Opens the window (or says why it cannot) and runs the game in it until it closes.</summary>
internal static class DesktopHost
{
    /// <summary>Exit status when no window can be opened.</summary>
    public const int NoDisplayStatus = 3;

    /// <summary>
    /// Largest side the window is first opened at, before the monitor and the driver are known, pixels.
    /// </summary>
    private const int SafeOpeningSide = 4096;

    public static int Run(GameOptions options)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"voskar: the window could not be opened: {noDisplay}; run under a desktop session or xvfb-run, or use --headless");
            return NoDisplayStatus;
        }

        StartupTrace.Mark("display check");
        // The game is set up and the fonts rasterised on workers while this thread opens the window.
        var setup = GameStart.Begin(options);
        var fontsStarted = Task.Factory.StartNew(() =>
        {
            var cache = new FontCache(Path.Combine(AppContext.BaseDirectory, "fonts"), new GlyphSet());
            cache.RasteriseAhead();
            return cache;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        SurfaceTextures.StartPainting();
        var icon = Task.Run(() => PictureArt.Draw(PictureArt.WindowIcon));

        var (w, h) = options.BenchDraw ? DrawBench.WindowSize : options.WindowSize ?? (1280, 720);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden and no larger than any driver allows, then sized to fit the monitor and the driver before it shows:
        // a huge --size must not reach the window system as it is.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        StartupTrace.Mark("before window");
        Raylib.InitWindow(Math.Min(w, SafeOpeningSide), Math.Min(h, SafeOpeningSide), "Voskar");
        StartupTrace.Mark("window");
        // Whatever happens to the window, the set-up is seen to its end (its settings written, its errors thrown here).
        var (engine, selfPlay) = setup.Finish();
        var fonts = fontsStarted.GetAwaiter().GetResult();
        StartupTrace.Mark("game set up");
        if (!Raylib.IsWindowReady())
        {
            fonts.Dispose();
            Console.Error.WriteLine("voskar: the window could not be opened (no usable display or OpenGL 3.3); try --headless");
            return NoDisplayStatus;
        }
        options = SizeWindow(options, w, h);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetIcon(icon.GetAwaiter().GetResult());

        StartupTrace.Mark("icon");
        using var session = new GameWindow(engine, options, fonts, selfPlay);
        StartupTrace.Mark("session");
        int status = options.BenchDraw ? session.RunDrawBench() : session.Loop();
        session.Dispose();
        Raylib.CloseWindow();
        return status;
    }

    /// <summary>
    /// Sizes the hidden window to the asked <paramref name="w"/> × <paramref name="h"/> as far as the monitor and the
    /// driver allow, shows it, and goes full screen unless a window was asked for; the options with the window size
    /// actually used.
    /// </summary>
    private static GameOptions SizeWindow(GameOptions options, int w, int h)
    {
        GraphicsLimits.Read();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var fit = DisplayPlanner.FitWindow(w, h, mw, mh, GraphicsLimits.MaxPictureSide);
        if (fit.Note is not null)
        {
            Console.Error.WriteLine($"voskar: {fit.Note}");
            if (options.WindowSize is not null) options = options with { WindowSize = (fit.Width, fit.Height) };
        }
        if ((fit.Width, fit.Height) != (Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight())) Raylib.SetWindowSize(fit.Width, fit.Height);
        if (mw > 0 && mh > 0)
        {
            var pos = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)pos.X + Math.Max(0, (mw - fit.Width) / 2),
                (int)pos.Y + Math.Max(0, (mh - fit.Height) / 2));
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // A game opens full screen at the monitor's own size, as it would on a phone, until the player chooses a
        // resolution on the title; --windowed or --size keep a window.
        if (!options.Windowed && options.WindowSize is null && !options.BenchDraw && mw > 0 && mh > 0)
        {
            Raylib.SetWindowSize(mw, mh);
            Raylib.ToggleFullscreen();
        }
        return options;
    }

    private static unsafe void SetIcon(PictureImage pic)
    {
        var img = Raylib.GenImageColor(pic.Width, pic.Height, Color.Blank);
        fixed (byte* src = pic.Rgba) Buffer.MemoryCopy(src, img.Data, pic.Rgba.Length, pic.Rgba.Length);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
