using Raylib_cs;
using Voskar.Platform;

namespace Voskar.Desktop.Audio;

/// <summary>
/// Plays what the active scene's audio sources say through raylib's audio device. Each source gets its own voice (an alias
/// of its clip's sound), so many sources can play one clip at once. Without an audio device everything here is a no-op.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        public int PlayCount;
        public bool Playing;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;

    public bool Ready { get; }

    public AudioOutput()
    {
        // Opening the device on a machine without sound cards fills the console with the sound library's errors.
        if (OperatingSystem.IsLinux() && !HasSoundCard(ReadCards()))
        {
            Console.Error.WriteLine("voskar: no sound card found; running silent");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Console.Error.WriteLine("voskar: no audio device could be opened; running silent");
    }

    private static string? ReadCards()
    {
        try { return File.ReadAllText("/proc/asound/cards"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Whether Linux's list of sound cards (the text of /proc/asound/cards, null when the file is missing) names any card.
    /// </summary>
    public static bool HasSoundCard(string? cards) =>
        cards is not null && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;

    /// <summary>Brings the device in line with the sources of <paramref name="scene"/>; call once per drawn frame after the game stepped.</summary>
    public void Update(Scene? scene)
    {
        if (!Ready) return;
        if (!ReferenceEquals(scene, _scene))
        {
            StopVoices();
            _scene = scene;
        }
        if (scene is null) return;

        var listener = Listener(scene);
        var sources = scene.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (src.Clip is null || src.Clip.Samples.Length == 0) continue;
            if (!_voices.TryGetValue(src, out var v))
            {
                if (!src.IsPlaying) continue;
                v = new Voice { PlayCount = src.PlayCount - 1 };
                _voices[src] = v;
            }
            if (!ReferenceEquals(v.Clip, src.Clip))
            {
                if (v.Clip is not null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
                v.Sound = Raylib.LoadSoundAlias(SoundOf(src.Clip));
                v.Clip = src.Clip;
                v.Playing = false;
            }

            if (!src.IsPlaying)
            {
                if (v.Playing) { Raylib.StopSound(v.Sound); v.Playing = false; }
                v.PlayCount = src.PlayCount;
                continue;
            }

            float gain = 1f, side = 0f;
            if (src.Spatial && listener is { } l)
            {
                var pos = src.Transform.Position;
                gain = SpatialMix.Gain(Vector3Distance(l.Position, pos), src.MinDistance, src.MaxDistance);
                side = SpatialMix.Side(l.Position, l.Right, pos);
            }
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(src.Volume, 0f, 1f) * gain);
            Raylib.SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
            Raylib.SetSoundPan(v.Sound, SpatialMix.RaylibPan(side));

            if (src.PlayCount != v.PlayCount)
            {
                Raylib.StopSound(v.Sound);
                Raylib.PlaySound(v.Sound);
                v.PlayCount = src.PlayCount;
                v.Playing = true;
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // A looping source starts over; a one-shot that ran out waits for the game to notice.
                if (src.Loop) Raylib.PlaySound(v.Sound);
                else v.Playing = false;
            }
        }
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    private static Platform.Transform? Listener(Scene scene)
    {
        if (scene.Audio.ActiveListener is { } l) return l.Transform;
        return Platform.Camera.Current(scene)?.Transform;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        int n = clip.Samples.Length;
        var wave = new Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(n * sizeof(short))),
        };
        SpatialMix.ToPcm16(clip.Samples, new Span<short>(wave.Data, n));
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    private void StopVoices()
    {
        foreach (var v in _voices.Values)
        {
            if (v.Clip is null) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
    }

    public void Dispose()
    {
        if (!Ready) return;
        StopVoices();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
