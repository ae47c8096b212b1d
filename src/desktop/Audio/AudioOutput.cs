using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop.Audio;

/// <summary>
/// Plays what the active scene's audio sources say through raylib's audio device. Each source gets its own voice (an
/// alias of its clip's sound), so many sources can play one clip at once; the summed output passes the master limiter.
/// Without an audio device everything here is a no-op and the engine is told the game runs silent.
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

    /// <summary>The sound library's backend in use (PulseAudio, ALSA, …), or null when silent.</summary>
    public string? Backend { get; }

    private readonly Engine _engine;

    // The limiter runs on the audio thread; one device, one limiter.
    private static readonly MasterLimiter Limiter = new();
    // raylib opens the device at the backend's rate, most often 48 kHz; the rate only tunes the limiter's release time.
    private const int DeviceRate = 48000;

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
            bool captions = Voskar.Player.Captions.On(engine.Settings, soundPresent: false);
            Console.Error.WriteLine($"voskar: {why}; running silent{(captions ? " (captions on)" : "")}");
            return;
        }
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        // raylib mixes in 32-bit float, two channels.
        try { Limiter.Process(new Span<float>(buffer, (int)frames * 2), 2, DeviceRate); }
        catch (Exception) { /* never let an exception cross into the audio thread */ }
    }

    /// <summary>
    /// Brings the device in line with the sources of <paramref name="scene"/>; call once per drawn frame after the game
    /// stepped.
    /// </summary>
    public void Update(Scene? scene)
    {
        if (!Ready) return;
        if (!ReferenceEquals(scene, _scene))
        {
            StopVoices();
            _scene = scene;
        }
        if (scene is null) return;

        var audio = scene.Audio;
        var sources = audio.Sources;
        float effects = _engine.Settings.GetFloat(SettingKeys.Effects, 1f);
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

            // Heard once a frame: volume, audibility and side all come from the same hearing.
            var heard = audio.Hear(src);
            Raylib.SetSoundVolume(v.Sound, SpatialMix.Volume(src, heard, effects));
            Raylib.SetSoundPitch(v.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
            Raylib.SetSoundPan(v.Sound, SpatialMix.RaylibPan(SpatialMix.Side(heard)));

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
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }
}
