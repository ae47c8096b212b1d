using VoskarGame.Platform;

namespace VoskarGame.Flow;

/// <summary>
/// The sound of the street at night outside the block, for the title and the ending: gusts of wind, the
/// hum of the street lamps and a low drone. It loops; made once per run.
/// </summary>
internal static class NightAir
{
    /// <summary>Length of one loop, seconds.</summary>
    public const float Seconds = 16f;

    private static readonly Lazy<AudioClip> Made = new(Compose);

    public static AudioClip Clip => Made.Value;

    /// <summary>An always-heard looping source of the night air on a new object.</summary>
    public static AudioSource Play(Scene scene, float volume)
    {
        var source = scene.CreateObject("Night Air").AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Loop = true;
        source.Spatial = false;
        source.Volume = volume;
        source.Music = true;
        source.PlayOnStart = true;
        return source;
    }

    private static AudioClip Compose()
    {
        var wind = Synth.Noise(NoiseColor.Brown, Seconds, seed: 31, amplitude: 0.6f);
        wind = Synth.BandPass(wind, 300f, 0.7f);
        wind = Synth.Tremolo(wind, 1f / 8f, 0.85f);
        var hum = Synth.Mix(Synth.Sine(Seconds, 100f, 0.05f), Synth.Sine(Seconds, 200f, 0.02f));
        var drone = Synth.LowPass(Synth.Mix(Synth.Saw(Seconds, 43.65f, 0.12f), Synth.Saw(Seconds, 43.9f, 0.1f)), 180f);
        var mix = Synth.Normalize(Synth.Mix(wind, hum, drone), 0.7f);
        return new AudioClip("night air", Synth.Loopable(mix, 1f), Synth.SampleRate);
    }
}
