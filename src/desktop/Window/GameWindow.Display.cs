/*
 * Carries the engine's display settings over to the Raylib window. The loop polls for resolution
 * requests and the frame cap on every pass, and both act only when a remembered value differs. The
 * key toggle changes the window directly and leaves the request count alone, so the next game
 * request still applies.
 */
using Raylib_cs;

namespace VoskarGame.Desktop.Window;

/// <summary>The display: frame-rate cap, the resolution the game asks for, and the full-screen keys.</summary>
internal sealed partial class GameWindow
{
    private void ApplyFrameRate()
    {
        // Raylib takes 0 as no cap, so a negative target such as -1 also runs unlimited.
        int fps = _options.Uncapped ? 0 : Math.Max(0, _engine.Time.TargetFrameRate);
        if (fps == _fps) return;
        _fps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void ApplyDisplayRequests()
    {
        var display = _engine.Display;
        if (display.ResolutionRequests == _appliedRequests || display.RequestedResolution is not { } req) return;
        // Counted as handled before the --size check, so a refused request is reported once, not
        // every frame.
        _appliedRequests = display.ResolutionRequests;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        bool pinned = _options.Windowed;
        if (pinned && _options.WindowSize is not null)
        {
            Console.Error.WriteLine($"voskar: keeping the {_options.WindowSize.Value.Width}x{_options.WindowSize.Value.Height} window given by --size (the game asked for {req.Width}x{req.Height})");
            return;
        }
        var plan = DisplayPlanner.Plan(req.Width, req.Height, req.FullScreen, mw, mh, pinned);
        Console.Error.WriteLine($"voskar: {plan.Note}");
        // Full screen is left before resizing and entered after it, so the new size reaches the
        // window first.
        if (Raylib.IsWindowFullscreen() && !plan.FullScreen) Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(plan.Width, plan.Height);
        if (plan.FullScreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (!plan.FullScreen && mw > 0 && mh > 0)
        {
            var pos = Raylib.GetMonitorPosition(monitor);
            // Centres on the current monitor; a 1200-high window on a 1080-high one gets offset 0,
            // not -60, keeping its top edge visible.
            Raylib.SetWindowPosition((int)pos.X + (mw - plan.Width) / 2,
                (int)pos.Y + Math.Max(0, (mh - plan.Height) / 2));
        }
    }

    private void ToggleFullScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (!Raylib.IsWindowFullscreen())
        {
            // Full screen at the monitor's own size: the sharpest picture and no mode change on most systems.
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
            Console.Error.WriteLine("voskar: full screen");
        }
        else
        {
            Raylib.ToggleFullscreen();
            var (w, h) = _options.WindowSize ?? (1280, 720);
            Raylib.SetWindowSize(w, h);
            Console.Error.WriteLine("voskar: windowed");
        }
    }
}
