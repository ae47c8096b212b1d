using Raylib_cs;

namespace VoskarGame.Desktop.Window;

/// <summary>Frame statistics of an uncapped run.</summary>
internal sealed partial class GameWindow
{
    /// <summary>
    /// With <c>--uncapped</c>, prints the frame rate and the renderer's counts after the window closes.
    /// </summary>
    private void ReportUncapped(int frames, System.Diagnostics.Stopwatch clock)
    {
        if (_options.Uncapped && frames > 10)
        {
            double s = clock.Elapsed.TotalSeconds;
            Console.Error.WriteLine($"voskar: {frames - 10} frames in {s:0.00} s: {(frames - 10) / s:0.0} fps at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {_engine.Display.QualityLevel}, {_renderer.DrawCalls} draw calls, {_renderer.StaticChunkCount} static meshes, {_renderer.MoverMeshCount} mover meshes, {_scene?.Renderers.Count} renderers, 3D submission {_renderTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / (frames - 10):0.00} ms/frame");
        }
    }
}
