using VoskarGame.Platform;

namespace VoskarGame.Level;

/// <summary>
/// The play level's music, composed from synthesis primitives, and the layer that joins it while he hunts the player.
/// Both keep their energy below 200 Hz and above 4 kHz, the band between left to his steps, so a player hears him
/// over the music from far off: a low beating drone and a rumble of wind below, an air of hiss and glassy tones above,
/// and sparse low notes that lean on the tritone. Each loops without a seam (everything in them repeats with the loop
/// or is joined at equal power); made once per run.
/// </summary>
public static class LevelMusic
{
    /// <summary>Length of one loop of the music, seconds.</summary>
    public const float Seconds = 32f;

    /// <summary>Length of one loop of the chase layer, seconds: sixteen beats at 120 a minute.</summary>
    public const float ChaseSeconds = 8f;

    /// <summary>The band the music keeps out of, hertz: where his steps carry.</summary>
    public const float BandLowHz = 200f, BandHighHz = 4000f;

    /// <summary>The chase layer's high cluster, hertz (whole cycles per loop, far above the band and the music's air).</summary>
    public static readonly float[] ChaseClusterHz = [9375f, 9875f, 10375f];

    private static readonly Lazy<AudioClip> Made = new(Compose);
    private static readonly Lazy<AudioClip> MadeChase = new(ComposeChase);

    public static AudioClip Clip => Made.Value;

    /// <summary>The chase layer: a pounding low pulse and a shrill high tremolo, looped.</summary>
    public static AudioClip Chase => MadeChase.Value;

    /// <summary>
    /// Starts composing on a worker thread (about 0.2 s of work), so the music is ready by the time the player
    /// has chosen a mode on the title. The composition only makes samples; a level built before it is done waits
    /// for it (<see cref="Clip"/>), and a failure shows there, on the game's thread. Composing leaves large
    /// intermediate buffers behind: the worker then offers the collector the chance to take them back while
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
                _ = MadeChase.Value;
                GC.Collect(2, GCCollectionMode.Optimized, blocking: false);
            }
            catch (Exception) { /* kept by the Lazy: the level's build meets it again */ }
        }, null);
    }

    /// <summary>
    /// <paramref name="process"/> applied to a loop as it is heard, played on and on: to two turns of it, keeping the
    /// second, which starts in the state the first left behind.
    /// </summary>
    private static float[] Circular(float[] loop, Func<float[], float[]> process) =>
        process(Synth.Concat(loop, loop))[loop.Length..];

    /// <summary>Steep low-pass (24 dB per octave): two biquads.</summary>
    private static float[] Below(float[] x, float hz) => Synth.LowPass(Synth.LowPass(x, hz), hz);

    /// <summary>Steep high-pass (24 dB per octave): two biquads.</summary>
    private static float[] Above(float[] x, float hz) => Synth.HighPass(Synth.HighPass(x, hz), hz);

    private static AudioClip Compose()
    {
        const float fade = 2f;
        // Every pitch is a whole number of cycles per loop (a multiple of 1/32 Hz), so the drone repeats exactly.
        // Two reedy tones a quarter hertz apart (their first two harmonics, nothing higher) beat slowly against each
        // other under a sub sine.
        var drone = Synth.Mix(
            Reed(55f, 0.22f),
            Reed(55.25f, 0.18f),
            Synth.Sine(Seconds, 41.25f, 0.3f),
            Synth.Sine(Seconds, 82.5f, 0.06f));
        // Filtered as one turn of an endless loop, so the filter's start-up does not break the seam.
        drone = Circular(drone, d => Below(d, 150f));
        drone = Synth.Tremolo(drone, 0.125f, 0.35f);

        // Wind: a rumble below the band and a hiss of air above it, swelling twice a loop (the swell repeats with it).
        var rumble = Below(Synth.Noise(NoiseColor.Brown, Seconds + fade, seed: 7, amplitude: 0.5f), 110f);
        var air = Above(Synth.Noise(NoiseColor.Pink, Seconds + fade, seed: 9, amplitude: 0.5f), 5200f);
        var wind = Synth.Mix(Synth.Gain(rumble, 0.9f), Synth.Gain(air, 0.08f));
        wind = Synth.LoopSeamless(Synth.Tremolo(wind, 1f / 16f, 0.9f), Seconds, fade);

        // (time, frequency): A minor with the flattened fifth, low and slow, irregular so it never settles into a tune;
        // each struck note wears a faint glassy ring up above the band.
        (float At, float Hz)[] notes =
        [
            (1.0f, 110.00f), (4.5f, 77.78f), (7.2f, 65.41f), (11.0f, 103.83f), (12.4f, 77.78f),
            (16.8f, 82.41f), (19.5f, 116.54f), (23.0f, 110.00f), (24.1f, 51.91f), (28.3f, 87.31f),
        ];
        var keys = new float[Synth.Samples(Seconds + 6f)];
        var glass = new float[keys.Length];
        foreach (var (at, hz) in notes)
        {
            keys = PlaceInto(keys, Piano(hz), at, 0.5f);
            glass = PlaceInto(glass, Glass(hz), at + 0.05f, 0.06f);
        }
        keys = Synth.Wrap(Synth.Reverb(Below(keys, 150f), roomSize: 0.85f, damping: 0.45f, wet: 0.45f,
            tailSeconds: 0f), Seconds);
        glass = Synth.Wrap(Above(Synth.Reverb(glass, 0.9f, 0.2f, 0.5f, 0f), 5600f), Seconds);

        var mix = Synth.Mix(drone, wind, keys, glass);
        return Synth.ToClip("bgm", mix, normalizePeak: 0.8f);
    }

    private static AudioClip ComposeChase()
    {
        const float beat = 0.5f;
        // A heart pounding under the music, 120 a minute: each beat a strong and a weaker sub kick falling from 90 to
        // 45 Hz, a fifth of a second apart.
        var pulse = new float[Synth.Samples(ChaseSeconds + 1f)];
        for (int b = 0; b < (int)(ChaseSeconds / beat); b++)
        {
            pulse = PlaceInto(pulse, Kick(), b * beat, 1f);
            pulse = PlaceInto(pulse, Kick(), b * beat + 0.2f, 0.6f);
        }
        pulse = Synth.Wrap(Below(pulse, 160f), ChaseSeconds);
        // A shrill cluster far above the band, trembling eight times a second (whole cycles per loop).
        var cluster = Synth.Mix(Synth.Sine(ChaseSeconds, ChaseClusterHz[0], 0.3f),
            Synth.Sine(ChaseSeconds, ChaseClusterHz[1], 0.25f), Synth.Sine(ChaseSeconds, ChaseClusterHz[2], 0.2f));
        cluster = Synth.Tremolo(cluster, 8f, 0.8f);
        var mix = Synth.Mix(pulse, Synth.Gain(cluster, 0.12f));
        return Synth.ToClip("chase", mix, normalizePeak: 0.8f);
    }

    /// <summary>A reedy tone of its first two harmonics alone, so nothing of it comes near the band.</summary>
    private static float[] Reed(float hz, float amplitude) => Synth.Mix(Synth.Sine(Seconds, hz, amplitude),
        Synth.Sine(Seconds, hz * 2, amplitude / 2));

    /// <summary>A sub kick: a sine falling from 90 to 45 Hz that dies in a quarter of a second.</summary>
    private static float[] Kick() =>
        Synth.Multiply(Synth.Oscillator(Waveform.Sine, 0.45f, Synth.Glide(90f, 45f, 0.12f)),
            Synth.ExpDecay(0.45f, 0.09f, 0.004f));

    /// <summary>A ring of two thin high partials a little apart (a slow beat) over a struck note, 5.6 to 6.5 kHz.</summary>
    private static float[] Glass(float hz)
    {
        const float len = 3f;
        float f = 5600f + (hz % 37f) * 18f;
        return Synth.Mix(
            Synth.Multiply(Synth.Sine(len, f, 1f), Synth.ExpDecay(len, 0.6f, 0.02f)),
            Synth.Multiply(Synth.Sine(len, f * 1.03f, 0.6f), Synth.ExpDecay(len, 0.4f, 0.02f)));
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

    /// <summary>A struck low note and its octave below, dying away, the note first.</summary>
    private static float[] Piano(float hz)
    {
        const float len = 3.5f;
        var tone = Synth.Mix(
            Synth.Multiply(Synth.Sine(len, hz, 1f), Synth.ExpDecay(len, 0.7f, 0.004f)),
            Synth.Multiply(Synth.Sine(len, hz * 0.5f, 0.3f), Synth.ExpDecay(len, 1.1f, 0.004f)));
        return tone;
    }
}
