using System.Runtime.InteropServices;

namespace VoskarGame.Desktop.Window;

/// <summary>
/// Whether the window library can open a window here, asked before it is: on Linux it draws through X11 only, and
/// where no X display opens it falls back to a stand-in without OpenGL and crashes inside its start-up (exit 139)
/// instead of failing.
/// </summary>
internal static class DisplayCheck
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window may open; else why not, in words for the player.</summary>
    /// <param name="env">Reads an environment variable.</param>
    /// <param name="opens">Whether the X display of that name opens (by default, tried for real).</param>
    public static string? Problem(Func<string, string?> env, Func<string, bool>? opens = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return env("WAYLAND_DISPLAY") is { Length: > 0 } wayland
                ? $"no X display: DISPLAY is not set, and the window needs X11 (on a Wayland desktop through XWayland; WAYLAND_DISPLAY={wayland} alone is not enough)"
                : "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        try
        {
            return (opens ?? Opens)(display) ? null : $"the X display {display} could not be opened (no X server there, or it turned us away)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    private static bool Opens(string display)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }
}
