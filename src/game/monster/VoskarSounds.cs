using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// Voskar's sounds, synthesised: heavy footsteps, a handful of distorted angry shouts and the jump-scare
/// scream. Each is built once per level and always the same.
/// </summary>
public static class VoskarSounds
{
    /// <summary>
    /// A heavy leather-soled step on concrete: a low thud with a short scuff. The two feet differ a little.
    /// </summary>
    public static AudioClip Footstep(bool left)
    {
        uint seed = left ? 11u : 23u;
        float thudHz = left ? 52f : 47f;
        const float len = 0.42f;
        var thud = Synth.Multiply(Synth.Oscillator(Waveform.Sine, len, Synth.Glide(thudHz * 1.8f, thudHz, 0.06f)),
            Synth.ExpDecay(len, 0.045f, 0.003f));
        var body = Synth.Multiply(Synth.LowPass(Synth.Noise(NoiseColor.Brown, len, seed), 320f),
            Synth.ExpDecay(len, 0.03f, 0.002f));
        var scuff = Synth.Multiply(Synth.BandPass(Synth.Noise(NoiseColor.Pink, 0.12f, seed + 5), left ? 1400f : 1650f,
            1.4f), Synth.ExpDecay(0.12f, 0.02f));
        var step = Synth.Mix(Synth.Gain(thud, 0.9f), Synth.Gain(body, 0.8f),
            Synth.Place(Synth.Silence(len), scuff, 0.015f, 0.25f));
        step = Synth.SoftClip(step, 1.6f);
        step = Synth.Reverb(step, 0.35f, 0.6f, 0.18f, 0.25f);
        return Synth.ToClip(left ? "voskar_footleft" : "voskar_footright", Synth.Fade(step, 0.002f, 0.05f), 0.95f);
    }

    /// <summary>Four angry shouts: a rattling growl, a rising roar, a ragged bellow and a choked howl.</summary>
    public static AudioClip[] Shouts() =>
    [
        Shout("voskar_growl", 1.4f, Synth.Vibrato(Synth.Glide(78f, 62f, 1.2f), 5.5f, 0.6f), 21u, formant1: 420f,
            formant2: 950f, rattleHz: 17f, drive: 4f),
        Shout("voskar_roar", 1.7f, t => t < 0.5f ? 95f + 140f * t : 165f - 55f * (t - 0.5f), 37u, formant1: 620f,
            formant2: 1250f, rattleHz: 9f, drive: 6f),
        Shout("voskar_bellow", 1.9f, Synth.Vibrato(Synth.Constant(58f), 3.1f, 1.1f), 53u, formant1: 330f,
            formant2: 780f, rattleHz: 24f, drive: 8f),
        Shout("voskar_howl", 1.5f, Synth.Vibrato(Synth.Glide(150f, 210f, 0.7f), 6.5f, 0.9f), 71u, formant1: 760f,
            formant2: 1600f, rattleHz: 13f, drive: 5f),
    ];

    private static AudioClip Shout(string name, float seconds, Func<float, float> pitch, uint seed, float formant1,
        float formant2, float rattleHz, float drive)
    {
        // Two detuned throats and breath noise, shaped by two vocal-tract formants, then torn by distortion.
        var throatA = Synth.Oscillator(Waveform.Saw, seconds, pitch);
        var throatB = Synth.Oscillator(Waveform.Square, seconds, t => pitch(t) * 1.013f, 0.6f, 0.35f);
        var breath = Synth.Gain(Synth.Noise(NoiseColor.Pink, seconds, seed), 0.7f);
        var source = Synth.Mix(throatA, throatB, breath);
        var voiced = Synth.Mix(Synth.BandPass(source, formant1, 2.2f),
            Synth.Gain(Synth.BandPass(source, formant2, 3f), 0.7f), Synth.Gain(Synth.LowPass(source, 260f), 0.5f));
        voiced = Synth.Tremolo(voiced, rattleHz, 0.45f);
        voiced = Synth.SoftClip(voiced, drive);
        voiced = Synth.Crush(voiced, 48, 2);
        var env = Synth.Adsr(seconds, 0.06f, 0.25f, 0.75f, 0.45f);
        var shout = Synth.Multiply(voiced, env);
        shout = Synth.Reverb(shout, 0.6f, 0.45f, 0.25f, 0.8f);
        return Synth.ToClip(name, Synth.Fade(shout, 0.01f, 0.1f), 0.85f);
    }

    /// <summary>
    /// The peak of the scream clip. It plays over the music and maybe a near footstep, so it keeps headroom of its own
    /// rather than leaning on the output's limiter.
    /// </summary>
    public const float ScreamPeak = 0.8f;

    /// <summary>
    /// The jump scare: a slam, then a shrieking, saturated scream that climbs, over a burst of noise.
    /// </summary>
    public static AudioClip JumpScare()
    {
        const float len = 1.8f;
        var slam = Synth.Multiply(Synth.Mix(Synth.LowPass(Synth.Noise(NoiseColor.Brown, 0.5f, 91u), 200f),
            Synth.Oscillator(Waveform.Sine, 0.5f, Synth.Glide(120f, 38f, 0.25f))), Synth.ExpDecay(0.5f, 0.07f));
        var screamPitch = Synth.Vibrato(Synth.Glide(520f, 980f, 0.9f), 11f, 1.5f);
        var scream = Synth.Mix(
            Synth.Oscillator(Waveform.Saw, len, screamPitch),
            Synth.Oscillator(Waveform.Saw, len, t => screamPitch(t) * 1.06f, 0.8f),
            Synth.Oscillator(Waveform.Square, len, t => screamPitch(t) * 0.5f, 0.5f, 0.3f),
            Synth.Gain(Synth.Noise(NoiseColor.White, len, 97u), 0.6f));
        scream = Synth.Mix(Synth.BandPass(scream, 1800f, 1.5f), Synth.BandPass(scream, 3100f, 2.5f),
            Synth.Gain(Synth.BandPass(scream, 900f, 1.2f), 0.6f));
        scream = Synth.Fold(scream, 2.5f);
        // Saturated, not clipped: tanh keeps the harsh edge without the flat runs of samples a hard clip leaves.
        scream = Synth.SoftClip(scream, 6f);
        scream = Synth.Multiply(scream, Synth.Adsr(len, 0.02f, 0.3f, 0.85f, 0.6f));
        var all = Synth.Mix(Synth.Gain(slam, 1.2f), Synth.Place(Synth.Silence(len), scream, 0.04f));
        all = Synth.Reverb(all, 0.5f, 0.3f, 0.2f, 0.5f);
        return Synth.ToClip("voskar_jumpscare", Synth.Fade(all, 0.001f, 0.15f), ScreamPeak);
    }

    /// <summary>
    /// A door he shoves open: the latch knocks, the hinges groan for a second, the leaf bumps the stop.
    /// </summary>
    public static AudioClip DoorCreak()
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
