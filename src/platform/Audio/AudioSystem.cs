namespace VoskarGame.Platform;

/// <summary>
/// How one source reaches the listener at this moment: <see cref="Gain"/> is its loudness 0 to 1 (the source's volume
/// times the distance fall-off, before the music and effects volumes), <see cref="Pan"/> its side −1 (left) to 1
/// (right), <see cref="Front"/> −1 (behind) to 1 (ahead), <see cref="Rise"/> how far it is above the listener (metres,
/// negative below) and <see cref="Distance"/> how far it is (metres; 0 for sounds heard everywhere alike).
/// </summary>
public readonly record struct Hearing(float Gain, float Pan, float Front, float Rise, float Distance)
{
    public static readonly Hearing Silent = new(0, 0, 0, 0, 0);
}

/// <summary>The audio of one scene: keeps each source's playback position in real time.</summary>
public sealed class AudioSystem
{
    /// <summary>
    /// The quietest gain that is played at all (−40 dB). Anything quieter is left out of the mix and gets no caption,
    /// so what is shown and what is heard are decided by the one rule of <see cref="IsAudible(AudioSource)"/>.
    /// </summary>
    public const float AudibleFloor = 0.01f;

    /// <summary>
    /// The strongest side a sound is put out at (−1 left to 1 right), so a source beside the listener is still heard a
    /// little in the far ear: a side heard at this cap may be anything from here to straight beside.
    /// </summary>
    public const float MaxSide = 0.8f;

    private readonly Scene _scene;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();

    internal AudioSystem(Scene scene) => _scene = scene;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>
    /// Raised at the end of every frame's audio step, when what plays is settled for that frame (captions read it
    /// here).
    /// </summary>
    public event Action? Stepped;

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

    /// <summary>
    /// Where the ears are: the active listener, else the camera that draws (cut-scenes hear through their camera), else
    /// none.
    /// </summary>
    public Transform? Ears => ActiveListener?.Transform ?? Camera.Current(_scene)?.Transform;

    internal void Register(Component c)
    {
        if (c is AudioSource s) _sources.Add(s);
        if (c is AudioListener l) _listeners.Add(l);
    }

    /// <summary>
    /// How loud a source is heard now and from which side (its volume times its duck throughout): non-spatial sources at
    /// their volume in the middle; spatial
    /// ones at full volume up to <see cref="AudioSource.MinDistance"/> from the ears, falling off with distance to
    /// silence at <see cref="AudioSource.MaxDistance"/>, panned −1 (left) to 1 (right) by the ears' right direction.
    /// Silent with no ears. Whether the source plays is not looked at: see <see cref="IsAudible(AudioSource)"/>.
    /// </summary>
    public (float Gain, float Pan) Audibility(AudioSource source)
    {
        var h = Hear(source);
        return (h.Gain, h.Pan);
    }

    /// <summary>
    /// The full figure of <see cref="Audibility"/>: gain, side, front and height of the source as the ears get it.
    /// </summary>
    public Hearing Hear(AudioSource source)
    {
        float volume = source.Volume * Math.Clamp(source.Duck, 0f, 1f);
        if (!source.Spatial) return new Hearing(volume, 0f, 1f, 0f, 0f);
        var ears = Ears;
        if (ears is null) return Hearing.Silent;
        var offset = source.Transform.Position - ears.Position;
        float d = offset.Length();
        float min = Math.Max(1e-3f, source.MinDistance), max = Math.Max(min, source.MaxDistance);
        if (d >= max) return Hearing.Silent;
        // Inverse distance (natural loudness) tapered linearly so it reaches silence exactly at the far limit.
        float gain = d <= min ? 1f : min / d * (max - d) / (max - min);
        if (d < 1e-4f) return new Hearing(volume * gain, 0f, 1f, 0f, d);
        var dir = offset / d;
        // Ahead and behind on the level: a listener looking up or down still hears a sound in front of him as ahead.
        var forward = ears.Forward;
        var flatForward = new System.Numerics.Vector3(forward.X, 0, forward.Z);
        var flatDir = new System.Numerics.Vector3(dir.X, 0, dir.Z);
        float front = flatForward.LengthSquared() > 1e-8f && flatDir.LengthSquared() > 1e-8f
            ? System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(flatDir),
                System.Numerics.Vector3.Normalize(flatForward))
            : 1f;
        float pan = Math.Clamp(System.Numerics.Vector3.Dot(dir, ears.Right), -1f, 1f);
        return new Hearing(volume * gain, pan, Math.Clamp(front, -1f, 1f), offset.Y, d);
    }

    /// <summary>
    /// Whether the source is heard now: playing, on an active object, with a clip, and reaching the ears at
    /// <see cref="AudibleFloor"/> or louder. The front end mixes exactly these; captions show exactly these.
    /// </summary>
    public bool IsAudible(AudioSource source) => IsAudible(source, Hear(source));

    /// <summary><see cref="IsAudible(AudioSource)"/> for a source already heard as <paramref name="heard"/> this frame.</summary>
    public static bool IsAudible(AudioSource source, in Hearing heard) =>
        source.IsPlaying && source.IsActiveAndEnabled && source.Clip is { Samples.Length: > 0 }
            && heard.Gain >= AudibleFloor;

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
        Stepped?.Invoke();
    }

    internal void StopAll()
    {
        foreach (var s in _sources) s.Stop();
    }
}
