namespace Voskar.Platform;

/// <summary>A sound: mono samples in −1 to 1 at <see cref="SampleRate"/> per second, made by our own synthesis.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>A sound emitter. The front end plays what it says; positional sources are heard from the active listener.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>Heard from where it is (true) or everywhere alike (false).</summary>
    public bool Spatial { get; set; }

    /// <summary>Full volume up to <see cref="MinDistance"/>, silent beyond <see cref="MaxDistance"/>, metres.</summary>
    public float MinDistance { get; set; } = 1.5f;
    public float MaxDistance { get; set; } = 25f;

    /// <summary>Bumped by every <see cref="Play"/>, so the front end restarts the sound from its beginning.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Playback position, seconds of the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Plays the clip from the beginning, cutting off what was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        PlayCount++;
        IsPlaying = true;
        Time = 0;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }
}

/// <summary>The ears of a camera. Of the enabled listeners the last enabled one hears.</summary>
public sealed class AudioListener : Component
{
}

/// <summary>The audio of one scene: keeps each source's playback position in real time.</summary>
public sealed class AudioSystem
{
    private readonly Scene _scene;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();

    internal AudioSystem(Scene scene) => _scene = scene;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener that hears: the last enabled one on an active object.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            AudioListener? found = null;
            foreach (var l in _listeners)
                if (l.IsActiveAndEnabled) found = l;
            return found;
        }
    }

    internal void Register(Component c)
    {
        _ = _scene;
        if (c is AudioSource s) _sources.Add(s);
        if (c is AudioListener l) _listeners.Add(l);
    }

    /// <summary>
    /// How loud a source is heard now and from which side: non-spatial sources at their volume in the middle; spatial ones at
    /// full volume up to <see cref="AudioSource.MinDistance"/> from the listener, falling off with distance to silence at
    /// <see cref="AudioSource.MaxDistance"/>, panned −1 (left) to 1 (right) by the listener's right direction. Silent with no listener.
    /// </summary>
    public (float Gain, float Pan) Audibility(AudioSource source)
    {
        if (!source.Spatial) return (source.Volume, 0f);
        var listener = ActiveListener;
        if (listener is null) return (0f, 0f);
        var offset = source.Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        float min = Math.Max(1e-3f, source.MinDistance), max = Math.Max(min, source.MaxDistance);
        if (d >= max) return (0f, 0f);
        // Inverse distance (natural loudness) tapered linearly so it reaches silence exactly at the far limit.
        float gain = d <= min ? 1f : min / d * (max - d) / (max - min);
        float pan = d < 1e-4f ? 0f : Math.Clamp(System.Numerics.Vector3.Dot(offset / d, listener.Transform.Right), -1f, 1f);
        return (source.Volume * gain, pan);
    }

    internal void Step(float unscaledDt)
    {
        foreach (var s in _sources)
        {
            // A source on an inactive object or disabled falls silent, as a hidden player's footsteps should.
            if (s.IsPlaying && !s.IsActiveAndEnabled) { s.IsPlaying = false; s.Time = 0; }
            if (!s.IsPlaying || s.Clip is null) continue;
            s.Time += unscaledDt * s.Pitch;
            if (s.Time >= s.Clip.Length)
            {
                if (s.Loop) s.Time %= s.Clip.Length;
                else { s.IsPlaying = false; s.Time = 0; }
            }
        }
    }

    internal void StopAll()
    {
        foreach (var s in _sources) s.Stop();
    }
}
