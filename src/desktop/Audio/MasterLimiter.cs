namespace VoskarGame.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps every sample of the summed output within <see cref="Ceiling"/>
/// (−1 dBFS), so the loudest moment (the scream over a near footstep and the music) never clips. It works a block at a
/// time: a block that would pass the ceiling is turned down at once to just fit, and the gain climbs back to unity over
/// about a quarter of a second, ramped across each block so it never steps.
/// </summary>
internal sealed class MasterLimiter
{
    /// <summary>The highest absolute sample let through, linear (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Seconds for the gain to come most of the way back to unity after a loud moment.</summary>
    public const float ReleaseSeconds = 0.25f;

    private float _gain = 1f;

    /// <summary>The gain applied at the end of the last block: 1 when nothing needed turning down.</summary>
    public float Gain => _gain;

    /// <summary>Limits a block of interleaved samples in place.</summary>
    public void Process(Span<float> samples, int channels, int sampleRate)
    {
        if (samples.IsEmpty) return;
        channels = Math.Max(1, channels);
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > peak) peak = a;
            else if (float.IsNaN(a)) samples[i] = 0f;
        }
        // A hair under the exact ratio, so rounding never lifts a sample over the ceiling.
        float fits = peak > Ceiling ? Ceiling * 0.99999f / peak : 1f;
        int frames = samples.Length / channels;
        float start = _gain, end;
        if (fits < start)
        {
            // Attack: the whole block at the fitting gain, so no sample of it passes the ceiling.
            start = end = fits;
        }
        else
        {
            float k = 1f - MathF.Exp(-frames / (ReleaseSeconds * Math.Max(1, sampleRate)));
            end = Math.Min(fits, start + (1f - start) * k);
            // The last tenth of a decibel is let go at once, so the gain settles on unity rather than creeping to it.
            if (end > 0.999f && fits >= 1f) end = 1f;
        }
        if (start >= 0.99999f && end >= 0.99999f) { _gain = 1f; return; }
        // Both ends are at or below what fits, so the ramp between them never lets a sample through the ceiling.
        for (int f = 0; f < frames; f++)
        {
            float g = start + (end - start) * (f + 1) / frames;
            for (int c = 0; c < channels; c++) samples[f * channels + c] *= g;
        }
        _gain = end;
    }
}
