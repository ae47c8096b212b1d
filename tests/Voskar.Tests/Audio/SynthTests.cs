/*
 * Tests the sound synthesiser by feeding it known signals and measuring the sample arrays that
 * come back. Patch chains the generators, filters, shapers and effects into one long signal for
 * the checks on range, length and repeatability, while the other tests take a few primitives at a
 * time. Rms measures level and Cycles measures pitch, and most tolerances follow from how those
 * two count. Noise is drawn from explicit seeds, so a failure repeats.
 */
using CsCheck;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// One length for the patch's tone, noise and envelope, so that they line up sample for sample
    /// when mixed or multiplied.
    /// </summary>
    private const float Len = 0.5f;

    /// <summary>A patch that runs every primitive once, so a fault in any of them shows in the clip checks.</summary>
    private static float[] Patch(uint seed)
    {
        var tone = Synth.Mix(
            Synth.Oscillator(Waveform.Saw, Len, Synth.Vibrato(Synth.Glide(110, 440, Len), 6, 0.5f)),
            Synth.Square(Len, 220, 0.5f, 0.3f),
            Synth.Triangle(Len, 330, 0.5f),
            Synth.Sine(Len, 55));
        // Neighbouring seeds keep the three noises from sharing one random sequence.
        var noise = Synth.Mix(
            Synth.Noise(NoiseColor.White, Len, seed, 0.3f),
            Synth.Noise(NoiseColor.Pink, Len, seed + 1, 0.3f),
            Synth.Noise(NoiseColor.Brown, Len, seed + 2, 0.3f));
        // The last filter sweeps its cutoff from 200 to 8000 Hz, so changing coefficients are
        // exercised as well as fixed ones.
        var filtered = Synth.Mix(
            Synth.LowPass(noise, 800, 4f),
            Synth.HighPass(noise, 3000),
            Synth.BandPass(noise, 1200, 8f),
            Synth.OnePoleLowPass(tone, 500),
            Synth.OnePoleHighPass(tone, 200),
            Synth.Biquad(noise, Synth.FilterKind.LowPass, Synth.Glide(200, 8000, Len)));
        var shaped = Synth.Mix(
            Synth.SoftClip(filtered, 8),
            Synth.Fold(tone, 3),
            Synth.Crush(tone, 4, 3),
            Synth.HardClip(tone, 0.2f),
            Synth.Tremolo(tone, 5, 1));
        var env = Synth.Multiply(shaped, Synth.Adsr(Len, 0.02f, 0.1f, 0.6f, 0.2f));
        // The echo and reverb add tails, so from here on the signal is longer than Len.
        var spaced = Synth.Reverb(Synth.Echo(env, 0.12f, 0.6f, 0.5f, 0.5f), 0.8f, 0.4f, 0.4f, 1f);
        var placed = Synth.Place(Synth.Silence(0.1f), Synth.Resample(spaced, 1.5f), 0.05f);
        // Fit comes last and sets the length to 2 s whatever the tails and resampling made of it.
        // The clip test expects that figure.
        return Synth.Fit(Synth.Fade(Synth.Concat(placed, Synth.Multiply(tone, Synth.ExpDecay(Len, 0.05f, 0.01f))),
            0.01f, 0.05f), 2f);
    }

    [Fact]
    public void Clips_are_finite_in_range_of_the_asked_length_and_deterministic()
    {
        // The first two clips share a seed and must match sample for sample. The third differs in
        // seed alone, and must differ in sound, which shows that the seed reaches the noise.
        var a = Synth.ToClip("patch", Patch(7));
        var b = Synth.ToClip("patch", Patch(7));
        var c = Synth.ToClip("patch", Patch(8));

        Assert.Equal(Synth.SampleRate, a.SampleRate);
        Assert.Equal(2f, a.Length, 3);
        Assert.All(a.Samples, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        // The patch is far louder than full scale before the clamp; it must not have collapsed to silence.
        Assert.Contains(a.Samples, s => MathF.Abs(s) > 0.5f);
    }

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Noise_stays_within_its_amplitude_and_centres_on_zero(NoiseColor color)
    {
        var n = Synth.Noise(color, 2f, 3, 0.5f);
        Assert.Equal(Synth.Samples(2f), n.Length);
        Assert.All(n, s => Assert.InRange(s, -0.5f, 0.5f));
        Assert.InRange(n.Average(), -0.1, 0.1);
        // Silence would pass the range and average checks above, so a minimum level is asked for
        // too.
        Assert.True(Rms(n) > 0.02f);
    }

    [Fact]
    public void Coloured_noise_puts_more_of_its_energy_low()
    {
        // Dividing by the noise's own level cancels differences in loudness between the colours
        // and leaves the share below about 300 Hz.
        float LowShare(NoiseColor c)
        {
            var n = Synth.Noise(c, 1f, 11);
            return Rms(Synth.LowPass(n, 300)) / Rms(n);
        }
        float white = LowShare(NoiseColor.White), pink = LowShare(NoiseColor.Pink), brown = LowShare(NoiseColor.Brown);
        Assert.True(white < pink && pink < brown, $"low-band share white {white}, pink {pink}, brown {brown}");
    }

    [Theory]
    // kind, cutoff, tone that should pass, tone that should be cut
    [InlineData(Synth.FilterKind.LowPass, 500f, 100f, 4000f)]
    [InlineData(Synth.FilterKind.HighPass, 2000f, 6000f, 200f)]
    [InlineData(Synth.FilterKind.BandPass, 1000f, 1000f, 8000f)]
    [InlineData(Synth.FilterKind.BandPass, 1000f, 1000f, 100f)]
    public void Biquads_pass_their_band_and_cut_the_rest(Synth.FilterKind kind, float cutoff, float passHz, float cutHz)
    {
        // The first 2000 samples are dropped so that the filter's settling does not count. A
        // full-scale sine has an RMS of about 0.707, so the 0.5 floor allows a loss of roughly 3
        // dB, and the 0.15 ceiling means less than about a fifth gets through.
        float Through(float hz) => Rms(Synth.Biquad(Synth.Sine(1f, hz), kind, _ => cutoff, 1f)[2000..]);
        Assert.InRange(Through(passHz), 0.5f, 1.0f);
        Assert.True(Through(cutHz) < 0.15f, $"{cutHz} Hz came through at {Through(cutHz)}");
    }

    [Fact]
    public void One_pole_filters_split_a_signal_into_complementary_parts()
    {
        // The tone lies 50 times above the cutoff, where a one-pole filter passes about a
        // fiftieth: an RMS near 0.014, well under 0.05. The high-pass tone lies about 33 times
        // below its cutoff and leaves about 0.021.
        var low = Rms(Synth.OnePoleLowPass(Synth.Sine(1f, 5000), 100)[2000..]);
        var high = Rms(Synth.OnePoleHighPass(Synth.Sine(1f, 30), 1000)[2000..]);
        Assert.True(low < 0.05f && high < 0.05f, $"low-pass left {low}, high-pass left {high}");
        var x = Synth.Noise(NoiseColor.White, 0.2f, 1);
        // At the same cutoff the two outputs must add up to the input again, within rounding.
        var sum = Synth.Mix(Synth.OnePoleLowPass(x, 700), Synth.OnePoleHighPass(x, 700));
        for (int i = 0; i < x.Length; i++) Assert.Equal(x[i], sum[i], 4);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_and_glides_reach_the_target(Waveform shape)
    {
        // Counting crossings over one second can miss one at the ends, hence the margin of one
        // cycle.
        Assert.InRange(Cycles(Synth.Oscillator(shape, 1f, Synth.Constant(200))), 199, 201);
        // The last quarter of a glide that finishes half-way sits at the target pitch.
        var glide = Synth.Oscillator(shape, 1f, Synth.Glide(100, 400, 0.5f));
        // A quarter of a second at 400 Hz holds 100 cycles, so one missed crossing shifts the
        // result by 4 Hz. That gives the range 396 to 404.
        Assert.InRange(Cycles(glide[Synth.Samples(0.75f)..]), 396, 404);
        Assert.All(glide, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Adsr_follows_its_stages()
    {
        // Attack ends at 0.1 s and decay at 0.3 s, the level holds at 0.5 until 0.7 s, and release
        // ends at 1 s. The probe at 0.2 s is halfway from 1 to 0.5, giving 0.75, and the one at
        // 0.85 s is halfway from 0.5 to 0, giving 0.25.
        var e = Synth.Adsr(1f, 0.1f, 0.2f, 0.5f, 0.3f);
        // The index is capped because t = 1 would land one past the last sample.
        float At(float t) => e[Math.Min(e.Length - 1, Synth.Samples(t))];
        Assert.Equal(0f, At(0), 3);
        Assert.Equal(0.5f, At(0.05f), 2);
        Assert.Equal(1f, At(0.1f), 2);
        Assert.Equal(0.75f, At(0.2f), 2);
        Assert.Equal(0.5f, At(0.5f), 2);
        Assert.Equal(0.25f, At(0.85f), 2);
        Assert.Equal(0f, At(1f), 2);
        // The second argument acts as a half-life: 0.25 s halves the level once, and 0.75 s three
        // times, to 0.125.
        var d = Synth.ExpDecay(1f, 0.25f);
        Assert.Equal(0.5f, d[Synth.Samples(0.25f)], 2);
        Assert.Equal(0.125f, d[Synth.Samples(0.75f)], 2);
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_its_delay_with_feedback()
    {
        var click = new float[10];
        click[0] = 1;
        // The first repeat comes at the wet level, 0.8, and the second is that times the feedback:
        // 0.8 × 0.5 = 0.4. The tail adds 0.5 s to the length.
        var e = Synth.Echo(click, 0.1f, 0.5f, 0.8f, 0.5f);
        int d = Synth.Samples(0.1f);
        Assert.Equal(click.Length + Synth.Samples(0.5f), e.Length);
        Assert.Equal(1f, e[0]);
        Assert.Equal(0.8f, e[d], 4);
        Assert.Equal(0.4f, e[2 * d], 4);
        // Halfway between the click and its first repeat there must be exact silence.
        Assert.Equal(0f, e[d / 2]);
        var r = Synth.Reverb(click, 0.9f, 0.3f, 1f, 1f);
        // A reverberant tail keeps sounding well after the click.
        Assert.True(Rms(r[Synth.Samples(0.3f)..Synth.Samples(0.5f)]) > 1e-3f);
    }

    [Fact]
    public void Normalize_scales_to_the_peak_and_ToClip_clamps_and_drops_non_finite()
    {
        // The peak is 0.4 in size, so reaching 0.8 doubles each sample and keeps its sign.
        var n = Synth.Normalize(new[] { 0.1f, -0.4f, 0.2f }, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, n);
        // Silence has no peak to divide by and must come back as zeros, not NaN.
        Assert.Equal(new float[3], Synth.Normalize(new float[3]));
        var clip = Synth.ToClip("x", new[] { 3f, -2f, float.NaN, float.PositiveInfinity, 0.5f });
        Assert.Equal(new[] { 1f, -1f, 0f, 0f, 0.5f }, clip.Samples);
        // Twice as fast: half as long, every other sample; half as fast interpolates between them.
        Assert.Equal(new[] { 0f, 1f }, Synth.Resample(new[] { 0f, 0.5f, 1f, 1f }, 2f));
        // Reading positions are 0, 0.5, 1 and 1.5. The last lies past the end and holds the final
        // sample.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1f }, Synth.Resample(new[] { 0f, 1f }, 0.5f));
    }

    [Fact]
    public void Filters_stay_stable_across_their_whole_range_even_when_swept()
    {
        var noise = Synth.Noise(NoiseColor.White, 0.3f, 5);
        // The two frequencies are drawn independently, so sweeps run upwards as well as downwards.
        Gen.Select(Gen.Enum<Synth.FilterKind>(), Gen.Float[1f, 12000f], Gen.Float[1f, 12000f], Gen.Float[0.05f, 30f])
            .Sample((kind, from, to, q) =>
            {
                var y = Synth.Biquad(noise, kind, Synth.Glide(from, to, 0.3f), q);
                var lp = Synth.OnePoleLowPass(noise, from);
                // The high-pass is the input less its low-pass part. Both stay within 1, so the
                // difference may reach 2, which is the bound used below.
                var hp = Synth.OnePoleHighPass(noise, to);
                // Resonance may ring above full scale, but a stable filter never runs away.
                return y.Length == noise.Length
                    && y.All(v => float.IsFinite(v) && MathF.Abs(v) < 60f)
                    && lp.All(v => MathF.Abs(v) <= 1f) && hp.All(v => MathF.Abs(v) <= 2f);
            }, iter: 200);
    }

    /// <summary>
    /// An empty array gives 0, since dividing by its length would give NaN.
    /// </summary>
    private static float Rms(float[] x) => x.Length == 0 ? 0 : MathF.Sqrt(x.Sum(v => v * v) / x.Length);

    /// <summary>Cycles per second counted by upward zero crossings.</summary>
    private static double Cycles(float[] x)
    {
        // A crossing needs a negative sample before it, so a wave that starts at zero does not
        // count its own start.
        int n = 0;
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0 && x[i] >= 0) n++;
        // The count is divided by the duration in seconds. The cast keeps that duration from being
        // cut to whole seconds.
        return n / (x.Length / (double)Synth.SampleRate);
    }
}
