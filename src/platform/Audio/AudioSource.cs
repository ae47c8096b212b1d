namespace VoskarGame.Platform;

/// <summary>
/// A sound emitter. The front end plays what it says; positional sources are heard from the active listener.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>
    /// A factor (0 to 1) the game lowers the sound by for a while, apart from its <see cref="Volume"/>, which stays the
    /// player's (the music under his approach).
    /// </summary>
    public float Duck { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>Music (true) follows the music volume alone; every other sound also takes the effects volume.</summary>
    public bool Music { get; set; }

    /// <summary>
    /// What the sound is, for captions ("footsteps", "door", …); null for sounds that get none (the music).
    /// </summary>
    public string? Caption { get; set; }

    /// <summary>
    /// Sets the source up as a sound in the world: <paramref name="clip"/> at <paramref name="volume"/>, heard fully
    /// within <paramref name="minDistance"/> metres and fading out to nothing at <paramref name="maxDistance"/>, with
    /// the <paramref name="caption"/> kind the captions show for it. Returns the source.
    /// </summary>
    public AudioSource MakeSpatial(AudioClip clip, float volume, float minDistance, float maxDistance, string? caption)
    {
        Clip = clip;
        Volume = volume;
        Spatial = true;
        MinDistance = minDistance;
        MaxDistance = maxDistance;
        Caption = caption;
        return this;
    }

    /// <summary>Heard from where it is (true) or everywhere alike (false).</summary>
    public bool Spatial { get; set; }

    /// <summary>
    /// How far over the floor it stands on the emitter sits, metres (a voice at head height, a switch on a wall), so
    /// whatever says where a sound is can judge it by the ground under it.
    /// </summary>
    public float AboveGround { get; set; }

    /// <summary>Full volume up to <see cref="MinDistance"/>, silent beyond <see cref="MaxDistance"/>, metres.</summary>
    public float MinDistance { get; set; } = 1.5f;
    public float MaxDistance { get; set; } = 25f;

    /// <summary>Bumped by every <see cref="Play"/>, so the front end restarts the sound from its beginning.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Playback position, seconds of the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Plays the clip from the beginning, cutting off what was playing.</summary>
    public void Play() => PlayFrom(0f);

    /// <summary>
    /// Plays the clip from <paramref name="seconds"/> into it (clamped to the clip), cutting off what was playing.
    /// </summary>
    public void PlayFrom(float seconds)
    {
        if (Clip is null) return;
        PlayCount++;
        IsPlaying = true;
        StartedAt = Math.Clamp(seconds, 0f, Clip.Length);
        Time = StartedAt;
    }

    /// <summary>Where in the clip (seconds) the last <see cref="Play"/> or <see cref="PlayFrom"/> started it.</summary>
    public float StartedAt { get; private set; }

    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }
}
