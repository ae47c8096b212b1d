using Raylib_cs;

namespace VoskarGame.Desktop.Audio;

/// <summary>
/// Opens the sound device on a thread of its own, so a sound server that takes its time (or accepts and never answers)
/// never holds up the window: the title draws meanwhile. Past <see cref="Deadline"/> the game runs silent, with
/// captions as for any silent run; a device that opens later still is closed again unused.
/// </summary>
internal sealed class SoundStart
{
    /// <summary>How long the device may take to open; a working server answers in a few tens of milliseconds.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(4);

    private readonly object _gate = new();
    private readonly long _startedAt = Environment.TickCount64;
    private readonly SoundDevice.Catch? _chatter;
    private bool _done, _abandoned;
    private int _passedOn;
    private string? _backend, _why;

    public SoundStart()
    {
        // The console's descriptors are caught here, on the game's thread, so the deadline can give them back.
        _chatter = OperatingSystem.IsWindows() ? null : new SoundDevice.Catch();
        new Thread(Open) { IsBackground = true, Name = "voskar sound device" }.Start();
    }

    private void Open()
    {
        string? backend = null, why;
        try
        {
            // The server's share of the lead is asked for before the stream opens.
            AudioOutput.AskServerForLead();
            backend = SoundDevice.Open(_chatter, out why);
        }
        catch (Exception e)
        {
            // Whatever the libraries throw, the game goes on silent.
            why = $"the sound device could not be opened ({e.Message})";
        }
        finally
        {
            PassOn(_chatter?.Restore() ?? "");
        }
        lock (_gate)
        {
            _done = true;
            if (!_abandoned)
            {
                (_backend, _why) = (backend, why);
                return;
            }
        }
        // Too late: the game already runs silent and said so.
        if (backend is not null) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Whether the start has settled: the device opened (<paramref name="backend"/> set), or it failed or ran out of
    /// time (<paramref name="why"/> says which). Once true, stays true with the same answer.
    /// </summary>
    public bool Settled(out string? backend, out string? why)
    {
        lock (_gate)
        {
            bool late = !_done && !_abandoned && Environment.TickCount64 - _startedAt >= Deadline.TotalMilliseconds;
            if (late)
            {
                _abandoned = true;
                _why = $"the sound device did not answer within {Deadline.TotalSeconds:0} seconds";
            }
            backend = _backend;
            why = _why;
            if (!late) return _done || _abandoned;
        }
        // The libraries are still inside their start: the console comes back now, not when they give up.
        PassOn(_chatter?.Restore(wait: false) ?? "");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return true;
    }

    /// <summary>
    /// While the device opens the game's thread goes on drawing, and the window library's own warnings land in the same
    /// catch: those are passed on; the sound libraries' start-up chatter is not.
    /// </summary>
    private void PassOn(string caught)
    {
        // Once: after the deadline, the lines caught so far; a late end of the open does not say them again.
        if (Interlocked.Exchange(ref _passedOn, 1) == 1) return;
        foreach (var line in caught.Split('\n'))
            if ((line.StartsWith("WARNING:", StringComparison.Ordinal) || line.StartsWith("ERROR:", StringComparison.Ordinal))
                && !line.Contains("AUDIO", StringComparison.Ordinal))
                Console.Error.WriteLine(line);
    }
}
