using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>A value at a time of a clip, seconds.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>How a track moves between two keyframes.</summary>
public enum Easing { Linear, SmoothStep, EaseIn, EaseOut }

/// <summary>
/// Drives one transform's local position, rotation and/or scale from keyframes (kept in time order).
/// A channel without keyframes is left alone; before the first keyframe the first value holds, after the
/// last the last value holds.
/// </summary>
public sealed class TransformTrack
{
    public TransformTrack(Transform target) => Target = target;

    public Transform Target { get; }
    public List<Keyframe<Vector3>> Positions { get; } = new();
    public List<Keyframe<Quaternion>> Rotations { get; } = new();
    public List<Keyframe<Vector3>> Scales { get; } = new();

    /// <summary>Shape of the motion within each segment between two keyframes.</summary>
    public Easing Easing { get; set; } = Easing.SmoothStep;

    /// <summary>
    /// Positions follow a Catmull-Rom curve through the keyframes instead of straight segments, so a camera
    /// path turns smoothly through its points (use with <see cref="Easing.Linear"/> to keep an even pace).
    /// </summary>
    public bool Spline { get; set; }

    /// <summary>Adds a local position keyframe (kept in time order).</summary>
    public TransformTrack Move(float time, Vector3 localPosition)
    {
        Insert(Positions, new Keyframe<Vector3>(time, localPosition));
        return this;
    }

    /// <summary>Adds a local rotation keyframe.</summary>
    public TransformTrack Turn(float time, Quaternion localRotation)
    {
        Insert(Rotations, new Keyframe<Quaternion>(time, Quaternion.Normalize(localRotation)));
        return this;
    }

    /// <summary>Adds a local rotation keyframe from Euler angles in degrees (z, then x, then y).</summary>
    public TransformTrack Turn(float time, Vector3 localEulerDegrees)
        => Turn(time, Euler.ToQuaternion(localEulerDegrees));

    /// <summary>Adds a local scale keyframe.</summary>
    public TransformTrack Scale(float time, Vector3 localScale)
    {
        Insert(Scales, new Keyframe<Vector3>(time, localScale));
        return this;
    }

    private static void Insert<T>(List<Keyframe<T>> keys, Keyframe<T> k)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > k.Time) i--;
        keys.Insert(i, k);
    }

    internal Vector3? SamplePosition(float t)
    {
        if (Positions.Count == 0) return null;
        if (!Spline || Positions.Count < 3) return SampleVector(Positions, t);
        int i = Segment(Positions, t, out float u);
        if (i < 0) return Positions[u <= 0 ? 0 : Positions.Count - 1].Value;
        Vector3 p0 = Positions[Math.Max(0, i - 1)].Value, p1 = Positions[i].Value, p2 = Positions[i + 1].Value;
        Vector3 p3 = Positions[Math.Min(Positions.Count - 1, i + 2)].Value;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }

    internal Quaternion? SampleRotation(float t)
    {
        if (Rotations.Count == 0) return null;
        int i = Segment(Rotations, t, out float u);
        if (i < 0) return Rotations[u <= 0 ? 0 : Rotations.Count - 1].Value;
        return Quaternion.Slerp(Rotations[i].Value, Rotations[i + 1].Value, u);
    }

    internal Vector3? SampleScale(float t) => Scales.Count == 0 ? null : SampleVector(Scales, t);

    private Vector3 SampleVector(List<Keyframe<Vector3>> keys, float t)
    {
        int i = Segment(keys, t, out float u);
        if (i < 0) return keys[u <= 0 ? 0 : keys.Count - 1].Value;
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, u);
    }

    /// <summary>
    /// Index of the segment holding <paramref name="t"/> and the eased fraction along it; −1 outside (u 0 before, 1
    /// after).
    /// </summary>
    private int Segment<T>(List<Keyframe<T>> keys, float t, out float u)
    {
        if (keys.Count == 1 || t <= keys[0].Time) { u = 0; return -1; }
        if (t >= keys[^1].Time) { u = 1; return -1; }
        int i = 0;
        while (keys[i + 1].Time <= t) i++;
        float span = keys[i + 1].Time - keys[i].Time;
        float x = span <= 0 ? 1 : (t - keys[i].Time) / span;
        u = Easing switch
        {
            Easing.Linear => x,
            Easing.SmoothStep => x * x * (3 - 2 * x),
            Easing.EaseIn => x * x,
            Easing.EaseOut => 1 - (1 - x) * (1 - x),
            _ => x,
        };
        return i;
    }
}
