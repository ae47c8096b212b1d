using Raylib_cs;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// Plays what the active scene's audio sources say. The game's thread hands each frame's figures to the
/// <see cref="Mixer"/>; a thread of the output's own mixes them ahead of the device into a raylib audio stream and keeps
/// <see cref="LeadBlocks"/> blocks queued there, so the device plays on through a busy or paused game thread. Nothing of
/// ours runs on the device's own thread, so the collector stopping managed code never reaches it. The summed output
/// passes the master limiter. Without an audio device everything here is a no-op and the engine is told the game runs
/// silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames of one block the output thread mixes at a time (85 ms at 48 kHz).</summary>
    public const int BlockFrames = 4096;

    /// <summary>
    /// Blocks queued ahead of the device: raylib's stream holds two, so between one and two blocks (85 to 171 ms) are
    /// always waiting when the output thread keeps up, and a stall of the thread (the collector, a machine with every
    /// core busy) shorter than a block is never heard.
    /// </summary>
    public const int LeadBlocks = 2;

    /// <summary>
    /// Milliseconds of sound a PulseAudio server is asked to hold for the device's own thread, so that thread too may
    /// be kept waiting on a busy machine. It stays under one block: a server that asks for more than the stream has
    /// queued gets silence instead.
    /// </summary>
    public const int ServerLeadMs = 70;

    // Per source: its voice's number, and the play count the mix last saw.
    // Per source: its voice's number, the play count last handed over, and the hand-over from which that play was
    // first said (until the mix has taken that one in, the play is said again, so a click that starts and ends
    // between two of the mix's looks is still heard).
    private readonly Dictionary<AudioSource, (int Id, int PlayCount, int Since)> _ids =
        new(ReferenceEqualityComparer.Instance);
    private readonly List<Mixer.Order> _orders = new();
    private readonly Mixer _mixer = new();
    private readonly MasterLimiter _limiter = new();
    private readonly Engine _engine;
    private Scene? _scene;
    private readonly AudioStream _stream;
    private readonly Thread? _thread;
    private volatile bool _stop;

    public bool Ready { get; }

    /// <summary>Times the output thread found the device's queue run dry (the mix fell behind), since the start.</summary>
    public int Starved => Volatile.Read(ref _starved);

    private int _starved;
    private string _priority = "ordinary";
    private readonly OutputStats _stats = new();

    /// <summary>The sound library's backend in use (PulseAudio, ALSA, …), or null when silent.</summary>
    public string? Backend { get; }

    /// <param name="engine">The engine whose scenes are heard.</param>
    /// <param name="backend">The device opened by <see cref="SoundStart"/>, or null to run silent.</param>
    /// <param name="why">Why there is no device, said once.</param>
    public AudioOutput(Engine engine, string? backend, string? why)
    {
        _engine = engine;
        Backend = backend;
        Ready = Backend is not null;
        engine.Sound.Present = Ready;
        if (!Ready)
        {
            // One line, and the captions that stand in for the sound when they do.
            bool captions = Player.Captions.On(engine.Settings, soundPresent: false);
            Console.Error.WriteLine($"voskar: {why}; running silent{(captions ? " (captions on)" : "")}");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _thread = new Thread(Run) { IsBackground = true, Name = "voskar sound", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Asks a PulseAudio server (or PipeWire's) for <see cref="ServerLeadMs"/> of buffering through the variable its
    /// client library reads when the stream opens; a value the player set is kept. The library reads the process's own
    /// environment, which .NET's copy does not reach, hence the C library.
    /// </summary>
    internal static void AskServerForLead()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnv("PULSE_LATENCY_MSEC", ServerLeadMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private void Run()
    {
        _priority = SoundPriority.RaiseCurrentThread();
        var block = new float[BlockFrames * 2];
        bool primed = false;
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), last = started;
        var pausedBefore = GC.GetTotalPauseDuration();
        while (!_stop)
        {
            int wrote = 0;
            // How long the thread was away since it last looked (a sleep of 4 ms is asked for), and how much of that the
            // collector held every managed thread: the figures that tell a starved thread from a stopped one.
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            var paused = GC.GetTotalPauseDuration();
            _stats.Away(System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds,
                (paused - pausedBefore).TotalMilliseconds);
            last = now;
            pausedBefore = paused;
            try
            {
                while (!_stop && Raylib.IsAudioStreamProcessed(_stream))
                {
                    _mixer.Render(block, BlockFrames);
                    _limiter.Process(block, 2, Mixer.Rate);
                    fixed (float* p = block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
                    wrote++;
                }
                // Both halves found empty at once: the device ran dry before this thread came round.
                if (wrote >= LeadBlocks && primed)
                {
                    Interlocked.Increment(ref _starved);
                    _stats.FellBehind(System.Diagnostics.Stopwatch.GetElapsedTime(started, now).TotalSeconds);
                }
                if (wrote > 0) primed = true;
            }
            catch (Exception e)
            {
                // A fault in the mix must not end the thread silently forever: say it once and go on with silence.
                Console.Error.WriteLine($"voskar: sound mix failed: {e.Message}");
                Array.Clear(block);
            }
            // A block lasts 85 ms; looking every 4 ms keeps nearly two blocks queued.
            if (wrote == 0) Thread.Sleep(4);
        }
    }

    /// <summary>
    /// Hands the mix what the sources of <paramref name="scene"/> say now; call once per drawn frame after the game
    /// stepped. A null scene (between scenes) changes nothing: what played plays on.
    /// </summary>
    public void Update(Scene? scene)
    {
        if (!Ready || scene is null) return;
        bool newScene = !ReferenceEquals(scene, _scene);
        if (newScene)
        {
            _ids.Clear();
            _scene = scene;
        }

        var audio = scene.Audio;
        var sources = audio.Sources;
        float effects = _engine.Settings.GetFloat(SettingKeys.Effects, 1f);
        _orders.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (src.Clip is not { Samples.Length: > 0 } clip) continue;
            if (!_ids.TryGetValue(src, out var seen))
            {
                if (!src.IsPlaying && src.PlayCount == 0) continue;
                seen = (_ids.Count + 1, src.PlayCount - 1, 0);
            }
            if (src.PlayCount != seen.PlayCount) seen = (seen.Id, src.PlayCount, _mixer.NextGeneration);
            // A sound started plays even if the game already counts it over, until the mix has taken it in: a click
            // shorter than a slow frame, or than the mix's look every block, is still heard.
            bool unheard = _mixer.TakenGeneration < seen.Since;
            bool playing = (src.IsPlaying || unheard) && src.IsActiveAndEnabled;
            _ids[src] = seen;
            // Heard once a frame: volume, audibility and side all come from the same hearing.
            var heard = audio.Hear(src);
            float gain = src.IsPlaying ? SpatialMix.Volume(src, heard, effects)
                : playing ? SpatialMix.Volume(src, heard, effects, ended: true) : 0f;
            _orders.Add(new Mixer.Order(seen.Id, clip, src.PlayCount, playing, src.Loop, gain, SpatialMix.Side(heard),
                src.Pitch, src.StartedAt));
        }
        _mixer.Submit(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_orders), newScene);
    }

    public void Dispose()
    {
        if (!Ready) return;
        _stop = true;
        _thread?.Join(1000);
        if (Dev.DevSwitches.SoundStats)
        {
            var (threads, granted) = SoundDevice.DeviceThreads;
            Console.Error.WriteLine($"voskar: the sound mix fell behind the device {Starved} times; its thread ran "
                + $"{_priority}, {threads} device thread(s) {granted}; {_stats}");
        }
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// What the output thread saw of its own timing, for the developer's sound figures (VOSKAR_SOUND_STATS): its absences
/// (from one look at the device to the next) and the moments it fell behind. Kept without allocating on the thread.
/// </summary>
internal sealed class OutputStats
{
    /// <summary>An absence this long (ms, half a block) is a near miss: half the lead was gone before the thread looked.</summary>
    public const double NearMissMs = AudioOutput.BlockFrames * 500.0 / Mixer.Rate;

    private readonly (double At, double AwayMs, double CollectorMs)[] _behind = new (double, double, double)[32];
    private int _behindCount, _nearMisses;
    private double _longest, _longestCollector, _lastAway, _lastCollector;

    /// <summary>The thread was away <paramref name="ms"/>, <paramref name="collectorMs"/> of them in the collector's pauses.</summary>
    public void Away(double ms, double collectorMs)
    {
        _lastAway = ms;
        _lastCollector = collectorMs;
        if (ms >= NearMissMs) _nearMisses++;
        if (ms > _longest) { _longest = ms; _longestCollector = collectorMs; }
    }

    /// <summary>The device ran dry before the thread looked, <paramref name="seconds"/> after the output started.</summary>
    public void FellBehind(double seconds)
    {
        if (_behindCount < _behind.Length) _behind[_behindCount++] = (seconds, _lastAway, _lastCollector);
    }

    public override string ToString()
    {
        var at = string.Join(", ", _behind.Take(_behindCount).Select(b => string.Create(
            System.Globalization.CultureInfo.InvariantCulture, $"{b.At:F1} s (away {b.AwayMs:F0} ms, collector {b.CollectorMs:F0} ms)")));
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"longest absence {_longest:F0} ms ({_longestCollector:F0} ms of it the collector's), {_nearMisses} over "
            + $"{NearMissMs:F0} ms") + (at.Length > 0 ? $"; fell behind at {at}" : "");
    }
}
