using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar's sounds, synthesised: heavy footsteps, his breathing while he stands, a handful of voiced angry shouts and
/// the jump-scare scream. Each is made once per run, when first asked for or ahead (<see cref="Level.LevelSounds"/>), and
/// shared by every level after: a clip is never changed.
/// </summary>
public static class VoskarSounds
{
    /// <summary>Everything of his is kept under this, hertz, so the music's air above it stays his sounds' own meter.</summary>
    public const float TopHz = 4200f;

    /// <summary>Steep low-pass (24 dB per octave).</summary>
    private static float[] Below(float[] x, float hz) => Synth.LowPass(Synth.LowPass(x, hz), hz);

    /// <summary>Very steep low-pass at <see cref="TopHz"/> (48 dB per octave): nothing of his in the music's air.</summary>
    private static float[] Under(float[] x) => Below(Below(x, TopHz), TopHz);

    /// <summary>
    /// A heavy hard-soled step on a concrete floor: the heel's knock and grit (1 to 3 kHz), the floor's boom
    /// (about 200 to 400 Hz) and a low thud for his weight. The knock and the boom sit in the band the music leaves
    /// free, so a step carries over it from across the block. The two feet differ a little.
    /// </summary>
    public static AudioClip Footstep(bool left) => (left ? MadeLeftStep : MadeRightStep).Value;

    private static readonly Lazy<AudioClip> MadeLeftStep = new(() => ComposeFootstep(left: true));
    private static readonly Lazy<AudioClip> MadeRightStep = new(() => ComposeFootstep(left: false));

    private static AudioClip ComposeFootstep(bool left)
    {
        uint seed = left ? 11u : 23u;
        float boomHz = left ? 240f : 215f;
        const float len = 0.45f;
        var thud = Synth.Multiply(Synth.Oscillator(Waveform.Sine, len, Synth.Glide(95f, left ? 55f : 50f, 0.05f)),
            Synth.ExpDecay(len, 0.05f, 0.003f));
        var boom = Synth.Mix(
            Synth.Multiply(Synth.Oscillator(Waveform.Sine, len, Synth.Glide(boomHz * 1.3f, boomHz, 0.03f)),
                Synth.ExpDecay(len, 0.045f, 0.002f)),
            Synth.Multiply(Synth.BandPass(Synth.Noise(NoiseColor.Brown, len, seed), 330f, 1.3f),
                Synth.ExpDecay(len, 0.04f, 0.002f)));
        var knock = Synth.Multiply(Synth.BandPass(Synth.Noise(NoiseColor.White, 0.08f, seed + 3), left ? 1100f : 1250f,
            1.6f), Synth.ExpDecay(0.08f, 0.012f, 0.001f));
        var grit = Synth.Multiply(Synth.BandPass(Synth.Noise(NoiseColor.Pink, 0.12f, seed + 5), left ? 2300f : 2600f,
            1.8f), Synth.ExpDecay(0.12f, 0.025f));
        var step = Synth.Mix(Synth.Gain(thud, 0.35f), Synth.Gain(Synth.Normalize(boom, 1f), 0.8f),
            Synth.Gain(Synth.Normalize(knock, 1f), 0.7f), Synth.Place(Synth.Silence(len), Synth.Normalize(grit, 1f),
                0.012f, 0.3f));
        step = Synth.SoftClip(step, 1.5f);
        step = Synth.Reverb(step, 0.35f, 0.6f, 0.2f, 0.25f);
        step = Under(step);
        return Synth.ToClip(left ? "voskar_footleft" : "voskar_footright", Synth.Fade(step, 0.002f, 0.05f), 0.95f);
    }

    /// <summary>Length of one breath, in and out, seconds: the loop of <see cref="Breath"/>.</summary>
    public const float BreathSeconds = 3.4f;

    /// <summary>
    /// His breathing while he stands still: a slow, wet draw of air through a big chest, and a long exhale that turns
    /// into a low growl in the throat. One breath, in and out, that loops.
    /// </summary>
    public static AudioClip Breath() => MadeBreath.Value;

    private static readonly Lazy<AudioClip> MadeBreath = new(ComposeBreath);

    private static AudioClip ComposeBreath()
    {
        const float inhale = 1.3f, exhale = 1.7f;
        var draw = Synth.Formants(Synth.Noise(NoiseColor.Pink, inhale, 301u),
            (650f, 300f, 1f), (1300f, 400f, 0.6f), (2500f, 600f, 0.25f));
        draw = Synth.Multiply(draw, Synth.Adsr(inhale, 0.7f, 0.3f, 0.6f, 0.3f));
        var throat = Synth.Glottal(exhale, Synth.Glide(62f, 48f, exhale), 307u, tilt: 1.1f, jitter: 0.06f, fry: 0.8f,
            topHz: 3500f);
        var air = Synth.Noise(NoiseColor.Pink, exhale, 311u);
        var growl = Synth.Formants(Synth.Mix(Synth.Gain(throat, 0.8f), Synth.Gain(air, 0.5f)),
            (420f, 160f, 1f), (900f, 220f, 0.6f), (2300f, 400f, 0.2f));
        growl = Synth.Multiply(growl, Synth.Adsr(exhale, 0.15f, 0.5f, 0.55f, 0.9f));
        var breath = Synth.Place(Synth.Place(Synth.Silence(BreathSeconds), Synth.Normalize(draw, 1f), 0.05f, 0.55f),
            Synth.Normalize(growl, 1f), inhale + 0.2f, 1f);
        breath = Under(Synth.SoftClip(breath, 1.8f));
        return Synth.ToClip("voskar_breath", Synth.Fit(Synth.Fade(breath, 0.02f, 0.05f), BreathSeconds), 0.8f);
    }

    /// <summary>
    /// Five angry shouts, voiced through a throat and a vocal tract: a rattling growl, a rising roar, a ragged bellow,
    /// a choked howl and a barked snarl. Each has its own vowel and shape, so the shouts of his rage never sound like one
    /// clip over and over.
    /// </summary>
    public static AudioClip[] Shouts() => [.. MadeShouts.Value];

    private static readonly Lazy<AudioClip[]> MadeShouts = new(ComposeShouts);

    private static AudioClip[] ComposeShouts() =>
    [
        Shout("voskar_growl", 1.4f, Synth.Vibrato(Synth.Glide(78f, 62f, 1.2f), 5.5f, 0.6f), 21u, fry: 0.9f,
            Vowel.Oo),
        Shout("voskar_roar", 1.7f, t => t < 0.5f ? 95f + 140f * t : 165f - 55f * (t - 0.5f), 37u, fry: 0.5f, Vowel.Aa),
        Shout("voskar_bellow", 1.9f, Synth.Vibrato(Synth.Constant(68f), 3.1f, 1.1f), 53u, fry: 0.7f, Vowel.Oh),
        Shout("voskar_howl", 1.5f, Synth.Vibrato(Synth.Glide(150f, 210f, 0.7f), 6.5f, 0.9f), 71u, fry: 0.3f,
            Vowel.Ah),
        Shout("voskar_snarl", 1.1f, Synth.Vibrato(Synth.Glide(120f, 85f, 0.9f), 9f, 0.8f), 83u, fry: 1f, Vowel.Eh),
    ];

    private enum Vowel { Aa, Oh, Oo, Ah, Eh }

    /// <summary>Formants of a vowel in a throat half again as long as a man's: centre, width, weight.</summary>
    private static (float, float, float)[] Tract(Vowel v) => v switch
    {
        Vowel.Aa => [(560f, 110f, 1f), (900f, 130f, 0.7f), (1900f, 200f, 0.3f), (2700f, 260f, 0.15f)],
        Vowel.Oh => [(400f, 90f, 1f), (640f, 110f, 0.6f), (1900f, 220f, 0.2f), (2600f, 260f, 0.1f)],
        Vowel.Oo => [(260f, 80f, 1f), (560f, 110f, 0.5f), (1800f, 220f, 0.15f), (2500f, 260f, 0.08f)],
        Vowel.Ah => [(620f, 120f, 1f), (1050f, 140f, 0.7f), (2000f, 220f, 0.35f), (2900f, 280f, 0.18f)],
        _ => [(430f, 100f, 1f), (1350f, 160f, 0.6f), (2000f, 220f, 0.35f), (2800f, 280f, 0.2f)],
    };

    private static AudioClip Shout(string name, float seconds, Func<float, float> pitch, uint seed, float fry,
        Vowel vowel)
    {
        // A throat buzzing with a growl's rattle, and the breath rushing through it, spoken through the vowel's tract.
        var throat = Synth.Glottal(seconds, pitch, seed, tilt: 1.05f, jitter: 0.05f, fry: fry, topHz: TopHz);
        var breath = Synth.Noise(NoiseColor.Pink, seconds, seed + 1);
        // The breath comes in bursts with each opening of the folds, the rattle of a roar.
        breath = Synth.Multiply(breath, Synth.Oscillator(Waveform.Sine, seconds, t => pitch(t) * 0.5f, 0.4f)
            .Select(v => 0.6f + v).ToArray());
        var source = Synth.Mix(throat, Synth.Gain(breath, 0.35f));
        var voiced = Synth.Mix(Synth.Formants(source, Tract(vowel)), Synth.Gain(Below(throat, 220f), 0.4f));
        voiced = Synth.SoftClip(Synth.Normalize(voiced, 1f), 1.8f);
        var env = Synth.Adsr(seconds, 0.08f, 0.25f, 0.75f, 0.45f);
        var shout = Synth.Multiply(voiced, env);
        shout = Synth.Reverb(shout, 0.6f, 0.45f, 0.25f, 0.8f);
        return Synth.ToClip(name, Synth.Fade(Under(shout), 0.01f, 0.1f), 0.75f);
    }

    /// <summary>
    /// The peak of the scream clip. It plays over the music and maybe a near footstep, so it keeps headroom of its own
    /// rather than leaning on the output's limiter.
    /// </summary>
    public const float ScreamPeak = 0.8f;

    /// <summary>
    /// The jump scare: a slam, then a shrieking scream out of a throat that climbs and breaks, through an open "aa"
    /// pulled wide, over a hiss of breath.
    /// </summary>
    public static AudioClip JumpScare() => MadeJumpScare.Value;

    private static readonly Lazy<AudioClip> MadeJumpScare = new(ComposeJumpScare);

    private static AudioClip ComposeJumpScare()
    {
        const float len = 1.8f;
        var slam = Synth.Multiply(Synth.Mix(Synth.LowPass(Synth.Noise(NoiseColor.Brown, 0.5f, 91u), 200f),
            Synth.Oscillator(Waveform.Sine, 0.5f, Synth.Glide(120f, 38f, 0.25f))), Synth.ExpDecay(0.5f, 0.07f));
        var screamPitch = Synth.Vibrato(Synth.Glide(330f, 620f, 0.7f), 7f, 0.9f);
        var throat = Synth.Glottal(len, screamPitch, 97u, tilt: 0.9f, jitter: 0.07f, fry: 0.35f, topHz: 7000f);
        var breath = Synth.Gain(Synth.Noise(NoiseColor.Pink, len, 98u), 0.4f);
        var scream = Synth.Formants(Synth.Mix(throat, breath),
            (850f, 160f, 1f), (1500f, 200f, 0.9f), (2900f, 300f, 0.6f), (3900f, 400f, 0.35f), (5200f, 600f, 0.15f));
        // Saturated, not clipped: tanh gives the throat its tearing edge without the flat runs of a hard clip.
        scream = Synth.SoftClip(Synth.Normalize(scream, 1f), 6f);
        scream = Synth.Multiply(scream, Synth.Adsr(len, 0.03f, 0.3f, 0.85f, 0.6f));
        var all = Synth.Mix(Synth.Gain(slam, 1.2f), Synth.Place(Synth.Silence(len), scream, 0.04f));
        all = Synth.Reverb(all, 0.5f, 0.3f, 0.2f, 0.5f);
        return Synth.ToClip("voskar_jumpscare", Synth.Fade(Synth.LowPass(all, 7500f), 0.001f, 0.15f), ScreamPeak);
    }

    /// <summary>
    /// A door he shoves open: the latch knocks, the hinges groan for a second, the leaf bumps the stop.
    /// </summary>
    public static AudioClip DoorCreak() => MadeDoorCreak.Value;

    private static readonly Lazy<AudioClip> MadeDoorCreak = new(ComposeDoorCreak);

    private static AudioClip ComposeDoorCreak()
    {
        const float len = 1.3f;
        var knock = Synth.Multiply(Synth.LowPass(Synth.Noise(NoiseColor.Brown, 0.15f, 131u), 500f),
            Synth.ExpDecay(0.15f, 0.02f));
        // A hinge: a rough, wavering squeal whose pitch sags as the leaf swings.
        var hingePitch = Synth.Vibrato(Synth.Glide(430f, 300f, 1.0f), 7f, 0.8f);
        var hinge = Synth.Mix(Synth.Oscillator(Waveform.Saw, 1.0f, hingePitch, 0.6f),
            Synth.Gain(Synth.Noise(NoiseColor.Pink, 1.0f, 137u), 0.3f));
        hinge = Synth.Mix(Synth.BandPass(hinge, 900f, 3f), Synth.Gain(Synth.BandPass(hinge, 1900f, 4f), 0.5f));
        hinge = Synth.Multiply(Synth.Tremolo(hinge, 23f, 0.7f), Synth.Adsr(1.0f, 0.12f, 0.3f, 0.6f, 0.35f));
        var bump = Synth.Multiply(Synth.Oscillator(Waveform.Sine, 0.25f, Synth.Glide(110f, 60f, 0.08f)),
            Synth.ExpDecay(0.25f, 0.04f));
        var all = Synth.Place(Synth.Place(Synth.Place(Synth.Silence(len), knock, 0f, 0.8f), hinge, 0.05f, 0.7f), bump,
            1.02f, 0.9f);
        all = Synth.Reverb(all, 0.4f, 0.5f, 0.2f, 0.3f);
        return Synth.ToClip("door_creak", Synth.Fade(all, 0.002f, 0.1f), 0.8f);
    }
}
