using Raylib_cs;
using Voskar.Platform;

namespace Voskar.Desktop;

/// <summary>The window, the loop and the devices (a first cut: window and loop only).</summary>
internal static class DesktopHost
{
    public static int Run(GameOptions options)
    {
        var engine = GameSetup.CreateEngine(options);
        GameSetup.Begin(engine, options);
        var (w, h) = options.WindowSize ?? (1280, 720);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Voskar");
        Raylib.SetExitKey(KeyboardKey.Null);
        var loop = new FixedStepLoop(engine);
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            Raylib.SetTargetFPS(options.Uncapped ? 0 : engine.Time.TargetFrameRate);
            loop.Advance(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            frames++;
            if (options.ScreenshotPath is { } path && frames >= options.Frames)
            {
                Raylib.TakeScreenshot(path);
                break;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
