using Voskar.Platform;

namespace Voskar.Level;

/// <summary>
/// The play level's music, composed from synthesis primitives: a low beating drone, a breath of wind, and sparse
/// piano-like notes that lean on the tritone, washed in reverb. It loops; made once per run.
/// </summary>
public static class LevelMusic
{
    /// <summary>Length of one loop, seconds.</summary>
    public const float Seconds = 32f;

    private static readonly Lazy<AudioClip> Made = new(Compose);

    public static AudioClip Clip => Made.Value;

    /// <summary>
    /// Starts composing on a worker thread (about 0.15 s of work), so the music is ready by the time the player
    /// has chosen a mode on the title. The composition only makes samples; a level built before it is done waits
    /// for it (<see cref="Clip"/>), and a failure shows there, on the game's thread. Composing leaves some 90 MB of
    /// large intermediate buffers behind: the worker then offers the collector the chance to take them back while
    /// the title is showing, rather than carry them into play (it may decline).
    /// </summary>
    public static void ComposeAhead()
    {
        if (Made.IsValueCreated) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = Made.Value;
                GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
            }
            catch (Exception) { /* kept by the Lazy: the level's build meets it again */ }
        }, null);
    }

    private static AudioClip Compose()
    {
        // Two saws a fraction of a hertz apart beat slowly against each other under a sub sine.
        var drone = Synth.Mix(
            Synth.Saw(Seconds, 55f, 0.22f),
            Synth.Saw(Seconds, 55.25f, 0.18f),
            Synth.Sine(Seconds, 41.2f, 0.3f));
        drone = Synth.LowPass(drone, 260f);
        drone = Synth.Tremolo(drone, 0.125f, 0.35f);

        var wind = Synth.Noise(NoiseColor.Brown, Seconds, seed: 7, amplitude: 0.5f);
        wind = Synth.BandPass(wind, 380f, 0.8f);
        // Gusts: the wind swells and dies away twice a loop.
        wind = Synth.Tremolo(wind, 1f / 16f, 0.9f);

        // (time, frequency): A minor with the flattened fifth, slow and irregular so it never settles into a tune.
        (float At, float Hz)[] notes =
        [
            (1.0f, 220.00f), (4.5f, 311.13f), (7.2f, 261.63f), (11.0f, 207.65f), (12.4f, 311.13f),
            (16.8f, 329.63f), (19.5f, 233.08f), (23.0f, 220.00f), (24.1f, 415.30f), (28.3f, 174.61f),
        ];
        var keys = Synth.Silence(Seconds);
        foreach (var (at, hz) in notes)
            keys = PlaceInto(keys, Piano(hz), at, 0.32f);
        keys = Synth.Reverb(keys, roomSize: 0.85f, damping: 0.45f, wet: 0.45f, tailSeconds: 0f);

        var mix = Synth.Fit(Synth.Mix(drone, wind, keys), Seconds);
        return Synth.ToClip("bgm", Synth.Fade(mix, 0.4f, 0.4f), normalizePeak: 0.8f);
    }

    /// <summary>
    /// <see cref="Synth.Place"/> without the copy when the part fits: the same sums into the bed itself. Each copy
    /// of the 32-second bed is a large-object allocation, and ten of them were half the cost of composing.
    /// </summary>
    private static float[] PlaceInto(float[] bed, float[] part, float atSeconds, float gain)
    {
        int start = Synth.Samples(atSeconds);
        if (start + part.Length > bed.Length) return Synth.Place(bed, part, atSeconds, gain);
        for (int i = 0; i < part.Length; i++) bed[start + i] += part[i] * gain;
        return bed;
    }

    /// <summary>A struck note: a few harmonics that die away fast, the upper ones first.</summary>
    private static float[] Piano(float hz)
    {
        const float len = 3.5f;
        var tone = Synth.Mix(
            Synth.Multiply(Synth.Sine(len, hz, 1f), Synth.ExpDecay(len, 0.7f, 0.004f)),
            Synth.Multiply(Synth.Sine(len, hz * 2.002f, 0.4f), Synth.ExpDecay(len, 0.35f, 0.004f)),
            Synth.Multiply(Synth.Sine(len, hz * 3.01f, 0.18f), Synth.ExpDecay(len, 0.2f, 0.004f)));
        return Synth.LowPass(tone, 2400f);
    }
}
