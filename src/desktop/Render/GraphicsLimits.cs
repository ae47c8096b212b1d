using System.Runtime.InteropServices;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The largest picture the graphics driver makes (texture, render buffer and viewport sides), read once the window's GL
/// context exists.
/// </summary>
internal static class GraphicsLimits
{
    /// <summary>
    /// Side used when the driver cannot be asked: what every GL 3.3 driver of the last decade allows.
    /// </summary>
    public const int Fallback = 8192;

    private const int GlMaxTextureSize = 0x0D33, GlMaxViewportDims = 0x0D3A, GlMaxRenderbufferSize = 0x84E8;

    /// <summary>Pixels; <see cref="Fallback"/> until <see cref="Read"/> has run.</summary>
    public static int MaxPictureSide { get; private set; } = Fallback;

    /// <summary>Asks the current GL context; keeps the fallback when the GL library or its answer is missing.</summary>
    public static unsafe void Read()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)
            || !NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var fn)) return;
        var get = (delegate* unmanaged<int, int*, void>)fn;
        int* v = stackalloc int[2];
        int side = int.MaxValue;
        foreach (int name in new[] { GlMaxTextureSize, GlMaxRenderbufferSize, GlMaxViewportDims })
        {
            v[0] = v[1] = 0;
            get(name, v);
            if (v[0] > 0) side = Math.Min(side, v[0]);
            if (name == GlMaxViewportDims && v[1] > 0) side = Math.Min(side, v[1]);
        }
        if (side != int.MaxValue && side >= 1024) MaxPictureSide = side;
    }
}
