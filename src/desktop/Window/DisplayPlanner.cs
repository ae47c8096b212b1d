namespace VoskarGame.Desktop.Window;

/// <summary>How the window carries out a resolution the game asked for.</summary>
/// <param name="Width">Window or screen width, pixels.</param>
/// <param name="Height">Window or screen height, pixels.</param>
/// <param name="FullScreen">True to switch the monitor to that mode; false for a plain window.</param>
/// <param name="Note">One line for standard error saying what was done and why.</param>
internal readonly record struct DisplayPlan(int Width, int Height, bool FullScreen, string Note);

internal static class DisplayPlanner
{
    /// <summary>Room left for the title bar and panels when a window has to fit on the monitor, pixels.</summary>
    public const int DecorationMargin = 80;

    /// <summary>
    /// Full screen at the asked size when the game wants full screen, the window is not pinned and the monitor is at
    /// least that big; otherwise a window of the asked size, shrunk (keeping its shape) to the largest that fits the
    /// monitor.
    /// </summary>
    public static DisplayPlan Plan(int width, int height, bool fullScreen, int monitorWidth, int monitorHeight,
        bool windowedOnly)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a resolution is positive");
        bool monitorKnown = monitorWidth > 0 && monitorHeight > 0;
        if (fullScreen && !windowedOnly && monitorKnown && width <= monitorWidth && height <= monitorHeight)
            return new DisplayPlan(width, height, true, $"full screen at {width}x{height}");

        if (!monitorKnown) return new DisplayPlan(width, height, false,
            $"window of {width}x{height} (monitor size unknown)");
        int roomW = Math.Max(1, monitorWidth - DecorationMargin);
        int roomH = Math.Max(1, monitorHeight - DecorationMargin);
        if (width <= roomW && height <= roomH)
        {
            string why = windowedOnly ? " (--windowed)" : fullScreen ? "" : " (windowed request)";
            return new DisplayPlan(width, height, false, $"window of {width}x{height}{why}");
        }
        float k = Math.Min(roomW / (float)width, roomH / (float)height);
        int w = Math.Max(1, (int)(width * k)), h = Math.Max(1, (int)(height * k));
        return new DisplayPlan(w, h, false,
            $"{width}x{height} is larger than the {monitorWidth}x{monitorHeight} monitor: window of {w}x{h} instead");
    }

    /// <summary>
    /// The window for a <c>--size</c> of <paramref name="width"/> × <paramref name="height"/>: exactly as asked when it
    /// fits the monitor and the driver's largest picture <paramref name="maxSide"/> (the player asked for those
    /// pixels; room for a title bar is the window manager's business), else shrunk to the largest that fits, keeping
    /// its shape, with a note saying why; a monitor of size 0 is unknown and not a limit.
    /// </summary>
    public static (int Width, int Height, string? Note) FitWindow(int width, int height, int monitorWidth,
        int monitorHeight, int maxSide)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width),
            "a window size is positive");
        double k = 1;
        string? why = null;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            double m = Math.Min(monitorWidth / (double)width, monitorHeight / (double)height);
            if (m < k) { k = m; why = $"the {monitorWidth}x{monitorHeight} monitor"; }
        }
        double g = Math.Min(maxSide / (double)width, maxSide / (double)height);
        if (g < k) { k = g; why = $"the graphics driver's largest picture ({maxSide} pixels a side)"; }
        if (why is null) return (width, height, null);
        int w = Math.Max(1, (int)(width * k)), h = Math.Max(1, (int)(height * k));
        return (w, h, $"--size {width}x{height} is larger than {why} allows: window of {w}x{h} instead");
    }
}

/// <summary>
/// F11 and Alt+Enter: they switch between full screen and a window, except under <c>--windowed</c>, which promises a
/// window for the whole run; there the first press says so once and nothing switches.
/// </summary>
internal sealed class FullScreenKeys(bool windowedOnly)
{
    private bool _told;

    public const string WindowedNote = "--windowed keeps the window: F11 and Alt+Enter do not switch to full screen";

    /// <summary>A press of either key: whether to switch, and a line for standard error (null: nothing to say).</summary>
    public (bool Switch, string? Note) Press()
    {
        if (!windowedOnly) return (true, null);
        if (_told) return (false, null);
        _told = true;
        return (false, WindowedNote);
    }
}
