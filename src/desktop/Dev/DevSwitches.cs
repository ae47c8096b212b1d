namespace VoskarGame.Desktop.Dev;

/// <summary>
/// The developer switches: environment variables read once, here, at start. They are for looking into the game, never
/// needed to play it; <c>--help</c> lists them.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><c>VOSKAR_NO_UI=1</c>: leave the interface out, to look at the 3D view alone.</item>
/// <item><c>VOSKAR_SKIP_3D=1</c>: leave the 3D view out, to time an empty frame.</item>
/// <item><c>VOSKAR_PROFILE=1</c>: time each drawing pass on the GPU; <c>--bench-draw</c> prints the passes after each row.</item>
/// <item><c>VOSKAR_BENCH_SHOTS=DIR</c>: <c>--bench-draw</c> also saves a screenshot of each view into DIR.</item>
/// <item><c>VOSKAR_BENCH_QUALITY=N</c>: <c>--bench-draw</c> times only quality N (0 to 2), in the opening window, and
/// leaves out the minute of play.</item>
/// <item><c>VOSKAR_STARTUP_TRACE=1</c>: print how long after process start each stage of start-up ended.</item>
/// <item><c>VOSKAR_JIT_COUNT=1</c>: print, at exit, how many methods were compiled while the game ran (0 in the build
/// compiled ahead of time).</item>
/// <item><c>VOSKAR_TRACE=1</c>: <c>--autoplay</c> and <c>--soak</c> print what the autopilot is doing now and then.</item>
/// <item><c>VOSKAR_UI_TRACE=1</c>: print the open panels, the hint line, the graphics quality and the on-screen controls' pictures whenever they change (window tests read it).</item>
/// <item><c>VOSKAR_SOUND_CHECK=approach|gate</c>: play a scripted scene to hear the mix (Audio/SoundCheck.cs), with
/// <c>VOSKAR_SOUND_CHECK_LOG=PATH</c> the file that notes each sound as it starts.</item>
/// <item><c>VOSKAR_SOUND_STATS=1</c>: at exit, say how often the sound mix fell behind the device.</item>
/// </list>
/// The settings file's place, <c>VOSKAR_SETTINGS</c>, is not a developer switch: see <c>--settings</c>.
/// </remarks>
internal static class DevSwitches
{
    public static readonly bool NoInterface = On("VOSKAR_NO_UI");
    public static readonly bool Skip3D = On("VOSKAR_SKIP_3D");
    public static readonly bool Profile = On("VOSKAR_PROFILE");
    public static readonly string? BenchShots =
        Environment.GetEnvironmentVariable("VOSKAR_BENCH_SHOTS") is { Length: > 0 } dir ? dir : null;
    public static readonly int? BenchQuality =
        int.TryParse(Environment.GetEnvironmentVariable("VOSKAR_BENCH_QUALITY"), out int q) && q is >= 0 and <= 2
            ? q : null;
    public static readonly bool StartupTrace = On("VOSKAR_STARTUP_TRACE");
    public static readonly bool JitCount = On("VOSKAR_JIT_COUNT");
    public static readonly bool Trace = On("VOSKAR_TRACE");
    public static readonly bool UiTrace = On("VOSKAR_UI_TRACE");
    public static readonly string? SoundCheck =
        Environment.GetEnvironmentVariable("VOSKAR_SOUND_CHECK") is { Length: > 0 } check and not "0" ? check : null;
    public static readonly string? SoundCheckLog =
        Environment.GetEnvironmentVariable("VOSKAR_SOUND_CHECK_LOG") is { Length: > 0 } log ? log : null;
    public static readonly bool SoundStats = On("VOSKAR_SOUND_STATS");

    /// <summary>Each switch with one line of help, for <c>--help</c>.</summary>
    public static readonly (string Name, string Help)[] All =
    [
        ("VOSKAR_NO_UI", "leave the interface out, to look at the 3D view alone"),
        ("VOSKAR_SKIP_3D", "leave the 3D view out, to time an empty frame"),
        ("VOSKAR_PROFILE", "time each drawing pass; --bench-draw prints them after each row"),
        ("VOSKAR_BENCH_SHOTS=DIR", "--bench-draw also saves a screenshot of each view into DIR"),
        ("VOSKAR_BENCH_QUALITY=N", "--bench-draw times only quality N at 1280x720, without the minute of play"),
        ("VOSKAR_STARTUP_TRACE", "print how long after process start each stage of start-up ended"),
        ("VOSKAR_JIT_COUNT", "print at exit how many methods were compiled while the game ran"),
        ("VOSKAR_TRACE", "--autoplay and --soak print what the autopilot is doing now and then"),
        ("VOSKAR_UI_TRACE",
            "print the open panels, the hint line, the quality and the on-screen controls as they change"),
        ("VOSKAR_SOUND_CHECK=approach|gate",
            "a scripted scene to hear the mix: your sounds, music, him near, the chase, the scream; or the gate"),
        ("VOSKAR_SOUND_CHECK_LOG=PATH", "with VOSKAR_SOUND_CHECK, note each sound as it starts"),
        ("VOSKAR_SOUND_STATS", "at exit, say how often the sound mix fell behind the device"),
    ];

    private static bool On(string name) => Environment.GetEnvironmentVariable(name) == "1";
}
