using System.Numerics;

namespace Voskar.Desktop.Audio;

/// <summary>How loud and from which side a positional sound is heard.</summary>
internal static class SpatialMix
{
    /// <summary>The strongest side a sound can take, so a source beside the listener is still heard a little in the far ear.</summary>
    public const float MaxSide = 0.8f;

    /// <summary>Gain 0 to 1 at <paramref name="distance"/> metres: 1 up to <paramref name="min"/>, falling as min/d, and fading to 0 at <paramref name="max"/>.</summary>
    public static float Gain(float distance, float min, float max)
    {
        if (max <= 0 || distance >= max) return 0f;
        min = Math.Clamp(min, 0.01f, max);
        if (distance <= min) return 1f;
        float rolloff = min / distance;
        float fadeStart = max * 0.7f;
        float fade = distance <= fadeStart ? 1f : (max - distance) / (max - fadeStart);
        return Math.Clamp(rolloff * fade, 0f, 1f);
    }

    /// <summary>Which side the source is on, −1 fully left to 1 fully right (capped at <see cref="MaxSide"/>), from the listener's right vector.</summary>
    public static float Side(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var to = source - listener;
        float len = to.Length();
        if (len < 1e-4f || listenerRight.LengthSquared() < 1e-8f) return 0f;
        float s = Vector3.Dot(to / len, Vector3.Normalize(listenerRight));
        return Math.Clamp(s, -MaxSide, MaxSide);
    }

    /// <summary>Converts a side (−1 left, 1 right) to raylib's pan value, where 0.5 is the centre and 1 is the left speaker only.</summary>
    public static float RaylibPan(float side) => 0.5f - 0.5f * Math.Clamp(side, -1f, 1f);

    /// <summary>Float samples (−1 to 1, clipped) to signed 16-bit PCM.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        if (pcm.Length < samples.Length) throw new ArgumentException("the PCM buffer is shorter than the samples", nameof(pcm));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
