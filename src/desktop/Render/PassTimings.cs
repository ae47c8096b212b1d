using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Wall-clock time of named drawing passes, for profiling. When on, each pass ends with glFinish, so the time includes
/// the GPU's (on a software rasteriser, the CPU threads') work for it rather than only the submission.
/// </summary>
internal sealed partial class PassTimings
{
    private readonly List<(string Name, long Ticks, int Count)> _passes = new();
    private string? _open;
    private long _start;

    public bool Enabled { get; init; }

    public void Begin(string name)
    {
        if (!Enabled) return;
        Finish();
        _open = name;
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        if (!Enabled || _open is null) return;
        Finish();
        long t = Stopwatch.GetTimestamp() - _start;
        int i = _passes.FindIndex(p => p.Name == _open);
        if (i < 0) _passes.Add((_open, t, 1));
        else _passes[i] = (_open, _passes[i].Ticks + t, _passes[i].Count + 1);
        _open = null;
    }

    public void Reset() => _passes.Clear();

    /// <summary>Mean milliseconds per frame of each pass since the last reset.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        foreach (var (name, ticks, count) in _passes)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"  {name,-10} {ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, count),7:0.00} ms\n");
        return sb.ToString();
    }

    private void Finish()
    {
        if (OperatingSystem.IsLinux()) GlFinish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
