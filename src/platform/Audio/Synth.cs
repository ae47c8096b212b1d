namespace VoskarGame.Platform;

/// <summary>Shape of a periodic oscillator.</summary>
public enum Waveform { Sine, Saw, Square, Triangle }

/// <summary>Spectral colour of noise: white (flat), pink (−3 dB per octave), brown (−6 dB per octave).</summary>
public enum NoiseColor { White, Pink, Brown }

/// <summary>
/// Deterministic procedural synthesis. Every primitive works on mono sample buffers at
/// <see cref="SampleRate"/> samples per second (times are seconds, frequencies hertz, amplitudes linear);
/// functions that take a buffer return a new one and never change their input. The same arguments
/// (and noise seed) always give the same samples, so every sound of the game is rebuilt identically
/// at each start. <see cref="ToClip"/> turns a buffer into an <see cref="AudioClip"/>, clamped to −1..1.
/// </summary>
public static class Synth
{
    /// <summary>Samples per second of every buffer made here.</summary>
    public const int SampleRate = 22050;

    private const float Dt = 1f / SampleRate;

    /// <summary>Number of samples that last <paramref name="seconds"/> (rounded; never negative).</summary>
    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Silence of the given length.</summary>
    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    // ---------------------------------------------------------------- oscillators

    /// <summary>A sine at a fixed frequency.</summary>
    public static float[] Sine(float seconds, float hz, float amplitude = 1f)
        => Oscillator(Waveform.Sine, seconds, _ => hz, amplitude);

    /// <summary>A rising sawtooth at a fixed frequency.</summary>
    public static float[] Saw(float seconds, float hz, float amplitude = 1f)
        => Oscillator(Waveform.Saw, seconds, _ => hz, amplitude);

    /// <summary>
    /// A square wave at a fixed frequency; <paramref name="duty"/> is the fraction of the cycle spent high.
    /// </summary>
    public static float[] Square(float seconds, float hz, float amplitude = 1f, float duty = 0.5f) =>
        Oscillator(Waveform.Square, seconds, _ => hz, amplitude, duty);

    /// <summary>A triangle wave at a fixed frequency.</summary>
    public static float[] Triangle(float seconds, float hz, float amplitude = 1f)
        => Oscillator(Waveform.Triangle, seconds, _ => hz, amplitude);

    /// <summary>
    /// An oscillator whose frequency follows <paramref name="hzAt"/> (hertz as a function of seconds since the start);
    /// the phase is accumulated, so glides and vibrato stay continuous.
    /// </summary>
    public static float[] Oscillator(Waveform shape, float seconds, Func<float, float> hzAt, float amplitude = 1f,
        float duty = 0.5f, float startPhase = 0f)
    {
        var o = new float[Samples(seconds)];
        double phase = startPhase - Math.Floor(startPhase);
        for (int i = 0; i < o.Length; i++)
        {
            float p = (float)phase;
            o[i] = amplitude * shape switch
            {
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Saw => 2 * p - 1,
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Triangle => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
                _ => 0f,
            };
            phase += Math.Max(0f, hzAt(i * Dt)) * Dt;
            phase -= Math.Floor(phase);
        }
        return o;
    }

    /// <summary>
    /// A frequency sliding from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="seconds"/>,
    /// then holding; exponential glides sound even in pitch.
    /// </summary>
    public static Func<float, float> Glide(float fromHz, float toHz, float seconds, bool exponential = true)
    {
        return t =>
        {
            float u = seconds <= 0 ? 1 : Math.Clamp(t / seconds, 0, 1);
            return exponential && fromHz > 0 && toHz > 0
                ? fromHz * MathF.Pow(toHz / fromHz, u)
                : fromHz + (toHz - fromHz) * u;
        };
    }

    /// <summary>Wobbles a frequency by ±<paramref name="depthSemitones"/> at <paramref name="rateHz"/>.</summary>
    public static Func<float, float> Vibrato(Func<float, float> hzAt, float rateHz, float depthSemitones) =>
        t => hzAt(t) * MathF.Pow(2, depthSemitones * MathF.Sin(2 * MathF.PI * rateHz * t) / 12f);

    /// <summary>Frequency of a MIDI note number in equal temperament (69 is A4 at 440 Hz, 60 middle C).</summary>
    public static float NoteHz(float midiNote) => 440f * MathF.Pow(2, (midiNote - 69) / 12f);

    /// <summary>A fixed frequency as a function of time.</summary>
    public static Func<float, float> Constant(float hz) => _ => hz;

    /// <summary>
    /// A throat: the buzz of vocal folds at the pitch <paramref name="hzAt"/>, made of its harmonics up to
    /// <paramref name="topHz"/> (so it never aliases into whistles), each weaker by <paramref name="tilt"/> (the
    /// spectral slope, 1 to 2) than the one below. <paramref name="jitter"/> (a fraction of the pitch) wobbles it from
    /// cycle to cycle as a real throat does; <paramref name="fry"/> (0 to 1) adds the half-pitch of a growl's rattle.
    /// Peak about 1.
    /// </summary>
    public static float[] Glottal(float seconds, Func<float, float> hzAt, uint seed, float tilt = 1.3f,
        float jitter = 0.02f, float fry = 0f, float topHz = 5000f)
    {
        var o = new float[Samples(seconds)];
        var rng = new NoiseSource(seed);
        var weight = new float[512];
        for (int k = 1; k < weight.Length; k++) weight[k] = 1f / MathF.Pow(k, tilt);
        double phase = 0;
        float wobble = 0, target = 0;
        int nextWobble = 0;
        for (int i = 0; i < o.Length; i++)
        {
            if (i >= nextWobble)
            {
                target = rng.Next() * jitter;
                nextWobble = i + SampleRate / 40;
            }
            wobble += (target - wobble) * 0.002f;
            float hz = Math.Max(1f, hzAt(i * Dt)) * (1 + wobble);
            double p = phase;
            int top = Math.Clamp((int)(topHz / hz), 1, weight.Length / 2 - 1);
            float w = 2 * MathF.PI * (float)(p - Math.Floor(p));
            float sum = 0;
            for (int k = 1; k <= top; k++) sum += MathF.Sin(k * w) * weight[k];
            if (fry > 0)
            {
                // The odd harmonics of half the pitch: a cycle in two pushed harder than the one between.
                double half = p * 0.5;
                float wh = 2 * MathF.PI * (float)(half - Math.Floor(half));
                float sub = 0;
                for (int k = 1; k <= top * 2; k += 2) sub += MathF.Sin(k * wh) * weight[k];
                sum += fry * sub;
            }
            o[i] = sum * 0.5f;
            phase += hz * Dt;
        }
        return Normalize(o, 1f);
    }

    /// <summary>
    /// A vocal tract: the sum of band-passes at the formants' centres (hertz), each of bandwidth
    /// <c>Width</c> hertz and weight <c>Gain</c>; fed a <see cref="Glottal"/> throat it speaks a vowel.
    /// </summary>
    public static float[] Formants(float[] x, params (float Hz, float Width, float Gain)[] formants)
    {
        var o = new float[x.Length];
        foreach (var (hz, width, gain) in formants)
        {
            var band = BandPass(x, hz, Math.Max(0.3f, hz / Math.Max(1f, width)));
            for (int i = 0; i < o.Length; i++) o[i] += band[i] * gain;
        }
        return o;
    }

    // ---------------------------------------------------------------- noise

    /// <summary>
    /// Noise of a colour, peak about <paramref name="amplitude"/>; the same seed gives the same samples.
    /// </summary>
    public static float[] Noise(NoiseColor color, float seconds, uint seed, float amplitude = 1f)
    {
        var o = new float[Samples(seconds)];
        var rng = new NoiseSource(seed);
        switch (color)
        {
            case NoiseColor.White:
                for (int i = 0; i < o.Length; i++) o[i] = rng.Next();
                break;
            case NoiseColor.Pink:
                {
                    // Paul Kellet's economy filter: three leaky stages approximate −3 dB per octave.
                    float b0 = 0, b1 = 0, b2 = 0;
                    for (int i = 0; i < o.Length; i++)
                    {
                        float w = rng.Next();
                        b0 = 0.99765f * b0 + w * 0.0990460f;
                        b1 = 0.96300f * b1 + w * 0.2965164f;
                        b2 = 0.57000f * b2 + w * 1.0526913f;
                        o[i] = (b0 + b1 + b2 + w * 0.1848f) * 0.25f;
                    }
                    break;
                }
            case NoiseColor.Brown:
                {
                    // A leaky integrator of white noise; the leak keeps it from wandering off.
                    float y = 0;
                    for (int i = 0; i < o.Length; i++)
                    {
                        y = 0.995f * y + 0.06f * rng.Next();
                        o[i] = y;
                    }
                    break;
                }
        }
        if (color != NoiseColor.White) o = Normalize(o, 1f);
        if (amplitude != 1f) o = Gain(o, amplitude);
        return o;
    }

    /// <summary>xorshift32: our own tiny generator, so noise never depends on a library's random numbers.</summary>
    private struct NoiseSource
    {
        private uint _s;

        public NoiseSource(uint seed) => _s = seed * 2654435761u ^ 0x9E3779B9u | 1u;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    // ---------------------------------------------------------------- envelopes

    /// <summary>
    /// An attack–decay–sustain–release envelope lasting <paramref name="seconds"/>: rises 0→1 in <paramref
    /// name="attack"/>, falls to <paramref name="sustain"/> in <paramref name="decay"/>, holds, and falls to 0 over the
    /// last <paramref name="release"/> seconds.
    /// </summary>
    public static float[] Adsr(float seconds, float attack, float decay, float sustain, float release)
    {
        var o = new float[Samples(seconds)];
        float releaseStart = Math.Max(0, seconds - release);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float level;
            if (t < attack) level = t / attack;
            else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
            else level = sustain;
            if (t >= releaseStart && release > 0)
            {
                // Release from wherever the envelope stood when it began.
                float atRelease = releaseStart < attack ? releaseStart / attack
                    : releaseStart < attack + decay ? 1 - (1 - sustain) * (releaseStart - attack) / decay
                    : sustain;
                level = atRelease * Math.Max(0, 1 - (t - releaseStart) / release);
            }
            o[i] = Math.Clamp(level, 0, 1);
        }
        return o;
    }

    /// <summary>
    /// An exponential decay from 1 that halves every <paramref name="halfLife"/> seconds, after an optional linear
    /// attack.
    /// </summary>
    public static float[] ExpDecay(float seconds, float halfLife, float attack = 0f)
    {
        var o = new float[Samples(seconds)];
        float k = MathF.Log(2) / Math.Max(1e-5f, halfLife);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            o[i] = t < attack ? t / attack : MathF.Exp(-k * (t - attack));
        }
        return o;
    }

    /// <summary>A straight line from <paramref name="from"/> to <paramref name="to"/> over the length.</summary>
    public static float[] Ramp(float seconds, float from, float to)
    {
        var o = new float[Samples(seconds)];
        for (int i = 0; i < o.Length; i++) o[i] = from + (to - from) * (o.Length <= 1 ? 1 : i / (float)(o.Length - 1));
        return o;
    }

    // ---------------------------------------------------------------- combining

    /// <summary>
    /// Sample-by-sample product (a signal times an envelope); the result is as long as the shorter one.
    /// </summary>
    public static float[] Multiply(float[] a, float[] b)
    {
        var o = new float[Math.Min(a.Length, b.Length)];
        for (int i = 0; i < o.Length; i++) o[i] = a[i] * b[i];
        return o;
    }

    /// <summary>Every sample times <paramref name="gain"/>.</summary>
    public static float[] Gain(float[] x, float gain)
    {
        var o = new float[x.Length];
        for (int i = 0; i < o.Length; i++) o[i] = x[i] * gain;
        return o;
    }

    /// <summary>Sums buffers (as long as the longest).</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var o = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) o[i] += p[i];
        return o;
    }

    /// <summary>
    /// Adds <paramref name="part"/> times <paramref name="gain"/> into a copy of <paramref name="bed"/> starting at
    /// <paramref name="atSeconds"/>, growing it when the part runs past its end.
    /// </summary>
    public static float[] Place(float[] bed, float[] part, float atSeconds, float gain = 1f)
    {
        int start = Samples(atSeconds);
        var o = new float[Math.Max(bed.Length, start + part.Length)];
        Array.Copy(bed, o, bed.Length);
        for (int i = 0; i < part.Length; i++) o[start + i] += part[i] * gain;
        return o;
    }

    /// <summary>The buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var o = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, o, at, p.Length); at += p.Length; }
        return o;
    }

    /// <summary>Cuts or pads with silence to exactly <paramref name="seconds"/>.</summary>
    public static float[] Fit(float[] x, float seconds)
    {
        var o = new float[Samples(seconds)];
        Array.Copy(x, o, Math.Min(x.Length, o.Length));
        return o;
    }

    /// <summary>Linear fade in over the first and fade out over the last seconds (avoids clicks at the ends).</summary>
    public static float[] Fade(float[] x, float fadeIn, float fadeOut)
    {
        var o = (float[])x.Clone();
        int a = Math.Min(o.Length, Samples(fadeIn)), b = Math.Min(o.Length, Samples(fadeOut));
        for (int i = 0; i < a; i++) o[i] *= i / (float)a;
        for (int i = 0; i < b; i++) o[o.Length - 1 - i] *= i / (float)b;
        return o;
    }

    /// <summary>
    /// Makes a buffer loop without a click: its last <paramref name="crossfadeSeconds"/> are faded into its beginning
    /// and cut off, so playing it over and over runs on seamlessly (hums, drones, music beds). The result is shorter by
    /// the crossfade.
    /// </summary>
    public static float[] Loopable(float[] x, float crossfadeSeconds)
    {
        int n = Math.Min(Samples(crossfadeSeconds), x.Length / 2);
        var o = new float[x.Length - n];
        Array.Copy(x, o, o.Length);
        for (int i = 0; i < n; i++)
        {
            float w = (i + 0.5f) / n;
            // The tail continues where the start picks up: blend tail→start across the first n samples.
            o[i] = x[o.Length + i] * (1 - w) + x[i] * w;
        }
        return o;
    }

    /// <summary>
    /// Folds a buffer onto a loop of <paramref name="seconds"/>: what runs past the end (a note's decay, a reverb's
    /// tail) is added back in at the start, so the loop played over and over sounds as if it had always been playing.
    /// Material that repeats with the loop's period (oscillators of whole cycles per loop, notes, their echoes) then
    /// joins at the seam exactly.
    /// </summary>
    public static float[] Wrap(float[] x, float seconds)
    {
        int n = Math.Max(1, Samples(seconds));
        var o = new float[n];
        for (int i = 0; i < x.Length; i++) o[i % n] += x[i];
        return o;
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/> from a longer stretch of material that does not repeat (noise, wind): the
    /// <paramref name="crossfadeSeconds"/> after the loop's end are faded into its beginning at equal power, so unlike
    /// <see cref="Loopable"/> the seam keeps its loudness for uncorrelated sound rather than dipping 3 dB. The input
    /// must run at least the loop plus the crossfade.
    /// </summary>
    public static float[] LoopSeamless(float[] x, float seconds, float crossfadeSeconds)
    {
        int n = Samples(seconds), c = Samples(crossfadeSeconds);
        if (x.Length < n + c)
            throw new ArgumentException("the material is shorter than the loop and its crossfade", nameof(x));
        var o = new float[n];
        Array.Copy(x, o, n);
        for (int i = 0; i < c; i++)
        {
            float w = (i + 0.5f) / c * MathF.PI / 2;
            o[i] = x[n + i] * MathF.Cos(w) + x[i] * MathF.Sin(w);
        }
        return o;
    }

    /// <summary>The buffer backwards.</summary>
    public static float[] Reverse(float[] x)
    {
        var o = (float[])x.Clone();
        Array.Reverse(o);
        return o;
    }

    /// <summary>
    /// Plays the buffer <paramref name="ratio"/> times faster (higher and shorter; linear interpolation).
    /// </summary>
    public static float[] Resample(float[] x, float ratio)
    {
        if (ratio <= 0) throw new ArgumentOutOfRangeException(nameof(ratio), "ratio must be positive");
        var o = new float[(int)(x.Length / ratio)];
        for (int i = 0; i < o.Length; i++)
        {
            float src = i * ratio;
            int j = (int)src;
            float f = src - j;
            float a = x[Math.Min(j, x.Length - 1)], b = x[Math.Min(j + 1, x.Length - 1)];
            o[i] = a + (b - a) * f;
        }
        return o;
    }

    /// <summary>Scales so the largest absolute sample equals <paramref name="peak"/> (silence stays silence).</summary>
    public static float[] Normalize(float[] x, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in x) if (float.IsFinite(v)) max = Math.Max(max, MathF.Abs(v));
        var o = new float[x.Length];
        if (max <= 1e-12f) return o;
        float g = peak / max;
        for (int i = 0; i < o.Length; i++) o[i] = float.IsFinite(x[i]) ? x[i] * g : 0f;
        return o;
    }

    // ---------------------------------------------------------------- filters

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/> (gentle, 6 dB per octave).</summary>
    public static float[] OnePoleLowPass(float[] x, float cutoffHz)
    {
        var o = new float[x.Length];
        float a = 1 - MathF.Exp(-2 * MathF.PI * Math.Clamp(cutoffHz, 1, SampleRate / 2f) * Dt);
        float y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); o[i] = y; }
        return o;
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/>: the input minus its one-pole low-pass.</summary>
    public static float[] OnePoleHighPass(float[] x, float cutoffHz)
    {
        var low = OnePoleLowPass(x, cutoffHz);
        for (int i = 0; i < low.Length; i++) low[i] = x[i] - low[i];
        return low;
    }

    /// <summary>Kinds of the second-order (biquad) filter.</summary>
    public enum FilterKind { LowPass, HighPass, BandPass }

    /// <summary>
    /// Biquad low-pass (12 dB per octave); <paramref name="q"/> 0.707 is flat, higher rings at the cutoff.
    /// </summary>
    public static float[] LowPass(float[] x, float cutoffHz, float q = 0.7071f)
        => Biquad(x, FilterKind.LowPass, _ => cutoffHz, q);

    /// <summary>Biquad high-pass (12 dB per octave).</summary>
    public static float[] HighPass(float[] x, float cutoffHz, float q = 0.7071f)
        => Biquad(x, FilterKind.HighPass, _ => cutoffHz, q);

    /// <summary>
    /// Biquad band-pass around <paramref name="centreHz"/> (peak gain 1); higher <paramref name="q"/> is narrower.
    /// </summary>
    public static float[] BandPass(float[] x, float centreHz, float q = 1f)
        => Biquad(x, FilterKind.BandPass, _ => centreHz, q);

    /// <summary>
    /// A biquad (RBJ cookbook) whose cutoff follows <paramref name="cutoffAt"/> (hertz by seconds since the start), for
    /// sweeps; the coefficients are recomputed every 32 samples.
    /// </summary>
    public static float[] Biquad(float[] x, FilterKind kind, Func<float, float> cutoffAt, float q = 0.7071f)
    {
        var o = new float[x.Length];
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        q = Math.Max(0.05f, q);
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 31) == 0)
            {
                float f = Math.Clamp(cutoffAt(i * Dt), 5f, SampleRate * 0.49f);
                float w = 2 * MathF.PI * f * Dt, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
                float a0 = 1 + alpha;
                (b0, b1, b2) = kind switch
                {
                    FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
                    FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
                    _ => (alpha, 0f, -alpha),
                };
                b0 /= a0; b1 /= a0; b2 /= a0;
                a1 = -2 * cos / a0;
                a2 = (1 - alpha) / a0;
            }
            float xi = x[i];
            float y = b0 * xi + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = xi; y2 = y1; y1 = y;
            o[i] = y;
        }
        return o;
    }

    // ---------------------------------------------------------------- shaping

    /// <summary>
    /// Soft saturation: tanh of the signal times <paramref name="drive"/>, scaled back so a full-scale input stays full
    /// scale.
    /// </summary>
    public static float[] SoftClip(float[] x, float drive)
    {
        var o = new float[x.Length];
        float norm = MathF.Tanh(Math.Max(1e-3f, drive));
        for (int i = 0; i < o.Length; i++) o[i] = MathF.Tanh(x[i] * drive) / norm;
        return o;
    }

    /// <summary>Hard clipping at ±<paramref name="threshold"/>.</summary>
    public static float[] HardClip(float[] x, float threshold)
    {
        var o = new float[x.Length];
        for (int i = 0; i < o.Length; i++) o[i] = Math.Clamp(x[i], -threshold, threshold);
        return o;
    }

    /// <summary>
    /// Wave folding: the signal times <paramref name="gain"/> reflected back whenever it passes ±1 (a harsh, metallic
    /// edge).
    /// </summary>
    public static float[] Fold(float[] x, float gain)
    {
        var o = new float[x.Length];
        for (int i = 0; i < o.Length; i++)
        {
            float v = x[i] * gain;
            // Triangle-shaped reflection with period 4: maps any value back into −1..1.
            float m = ((v + 1) % 4 + 4) % 4;
            o[i] = m < 2 ? m - 1 : 3 - m;
        }
        return o;
    }

    /// <summary>
    /// Quantises to <paramref name="levels"/> steps per unit and holds each value for <paramref name="hold"/> samples:
    /// lo-fi grit.
    /// </summary>
    public static float[] Crush(float[] x, int levels, int hold = 1)
    {
        var o = new float[x.Length];
        hold = Math.Max(1, hold);
        levels = Math.Max(1, levels);
        for (int i = 0; i < o.Length; i++)
        {
            float v = x[i - i % hold];
            o[i] = MathF.Round(v * levels) / levels;
        }
        return o;
    }

    /// <summary>
    /// Amplitude modulation: multiplies by 1 − depth·(½ − ½·sin), a tremolo at <paramref name="rateHz"/>.
    /// </summary>
    public static float[] Tremolo(float[] x, float rateHz, float depth)
    {
        var o = new float[x.Length];
        for (int i = 0; i < o.Length; i++)
            o[i] = x[i] * (1 - depth * (0.5f - 0.5f * MathF.Sin(2 * MathF.PI * rateHz * i * Dt)));
        return o;
    }

    // ---------------------------------------------------------------- space

    /// <summary>
    /// A feedback echo: repeats every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the last,
    /// mixed in at <paramref name="wet"/>; the result is longer by <paramref name="tailSeconds"/> so the repeats can
    /// die away.
    /// </summary>
    public static float[] Echo(float[] x, float delaySeconds, float feedback, float wet, float tailSeconds = 0f)
    {
        int d = Math.Max(1, Samples(delaySeconds));
        var o = new float[x.Length + Samples(tailSeconds)];
        var line = new float[o.Length];
        feedback = Math.Clamp(feedback, 0, 0.98f);
        for (int i = 0; i < o.Length; i++)
        {
            float dry = i < x.Length ? x[i] : 0;
            float delayed = i >= d ? line[i - d] : 0;
            line[i] = dry + delayed * feedback;
            o[i] = dry + delayed * wet;
        }
        return o;
    }

    /// <summary>
    /// A small room (Schroeder: four parallel damped combs into two all-passes). <paramref name="roomSize"/> 0..1 sets
    /// the decay, <paramref name="damping"/> 0..1 darkens the tail, <paramref name="wet"/> is the reverberant share.
    /// </summary>
    public static float[] Reverb(float[] x, float roomSize, float damping, float wet, float tailSeconds = 1f)
    {
        int n = x.Length + Samples(tailSeconds);
        var input = new float[n];
        Array.Copy(x, input, x.Length);
        float fb = 0.7f + 0.28f * Math.Clamp(roomSize, 0, 1);
        float damp = Math.Clamp(damping, 0, 1) * 0.6f;
        int[] combs = { 1116, 1188, 1277, 1356 };
        var sum = new float[n];
        foreach (var len0 in combs)
        {
            int len = len0 * SampleRate / 44100;
            var buf = new float[len];
            int idx = 0;
            float store = 0;
            for (int i = 0; i < n; i++)
            {
                float y = buf[idx];
                store = y * (1 - damp) + store * damp;
                buf[idx] = input[i] + store * fb;
                idx = (idx + 1) % len;
                sum[i] += y * 0.25f;
            }
        }
        foreach (var len0 in new[] { 556, 441 })
        {
            int len = len0 * SampleRate / 44100;
            var buf = new float[len];
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                float b = buf[idx];
                float y = -sum[i] + b;
                buf[idx] = sum[i] + b * 0.5f;
                idx = (idx + 1) % len;
                sum[i] = y;
            }
        }
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = input[i] * (1 - wet) + sum[i] * wet;
        return o;
    }

    // ---------------------------------------------------------------- output

    /// <summary>
    /// Makes a clip of the samples: non-finite values become 0 and everything is clamped to −1..1; with
    /// <paramref name="normalizePeak"/> the buffer is first scaled to that peak.
    /// </summary>
    public static AudioClip ToClip(string name, float[] samples, float? normalizePeak = null)
    {
        var s = normalizePeak is float peak ? Normalize(samples, peak) : (float[])samples.Clone();
        for (int i = 0; i < s.Length; i++) s[i] = float.IsFinite(s[i]) ? Math.Clamp(s[i], -1f, 1f) : 0f;
        return new AudioClip(name, s, SampleRate);
    }
}
