using System.Runtime.InteropServices;

namespace VoskarGame.Desktop.Input;

/// <summary>
/// Counts left-button presses as the system reports them, one by one. The window library only shows the button's state
/// once per frame, so a press and release that both arrive between two frames (a touchpad tap, a synthetic click) look
/// like nothing happened; this count keeps them. Where no way to count is known it reports none, and clicks fall back
/// to the per-frame state.
/// </summary>
internal interface IClickCounter : IDisposable
{
    /// <summary>
    /// Presses of the left button since the last call, while the pointer was over the window (its client area on the
    /// screen, pixels).
    /// </summary>
    int Take(int windowX, int windowY, int width, int height);
}

internal static class ClickCounter
{
    public static IClickCounter Create()
    {
        try
        {
            if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && X11Clicks.TryOpen() is { } x) return x;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return new NoClicks();
    }

    private sealed class NoClicks : IClickCounter
    {
        public int Take(int windowX, int windowY, int width, int height) => 0;
        public void Dispose() { }
    }
}

/// <summary>
/// X11: the XInput2 raw button events on a connection of our own. Raw events go to every client that asks for them on
/// the root window, beside the window library's own event handling, so nothing is taken from it.
/// </summary>
internal sealed unsafe class X11Clicks : IClickCounter
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, byte* name, out int opcode,
        out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)]
    private static extern int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    private readonly nint _display;
    private readonly int _opcode;

    private X11Clicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static X11Clicks? TryOpen()
    {
        nint d = XOpenDisplay(0);
        if (d == 0) return null;
        var name = "XInputExtension\0"u8;
        int opcode;
        fixed (byte* n = name)
            if (XQueryExtension(d, n, out opcode, out _, out _) == 0) { XCloseDisplay(d); return null; }
        // Raw events of the master pointer need XInput 2.1 or later.
        int major = 2, minor = 2;
        if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2
            || (major == 2 && minor < 1)) { XCloseDisplay(d); return null; }
        byte* bits = stackalloc byte[2];
        bits[0] = 0;
        bits[1] = 0;
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 2, Mask = bits };
        XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
        XFlush(d);
        return new X11Clicks(d, opcode);
    }

    public int Take(int windowX, int windowY, int width, int height)
    {
        int presses = 0;
        // XEvent is a union of 24 longs; a generic event's cookie lies in it.
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            // The cookie: evtype at byte 36, data at 48; the raw event's detail (the button) at byte 56 of the data.
            if (*(int*)(ev + 36) == XI_RawButtonPress && *(int*)(*(byte**)(ev + 48) + 56) == 1) presses++;
            XFreeEventData(_display, ev);
        }
        if (presses == 0) return 0;
        // Raw events come from anywhere on the screen: count only the ones over the window.
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _);
        x -= windowX;
        y -= windowY;
        return x >= 0 && y >= 0 && x < width && y < height ? presses : 0;
    }

    public void Dispose() => XCloseDisplay(_display);
}
