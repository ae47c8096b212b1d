using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// A marked time of a clip at which a named method (no arguments, public or private) of the receiver's components is
/// called.
/// </summary>
public sealed record AnimationEvent(float Time, string Method, GameObject? Receiver = null);

/// <summary>
/// An animation: transform tracks (a camera path is a track on the camera) and events; all in seconds of game time.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts some time");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<TransformTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>The track of <paramref name="target"/>, added when the clip has none yet.</summary>
    public TransformTrack Track(Transform target)
    {
        foreach (var t in Tracks)
            if (t.Target == target) return t;
        var track = new TransformTrack(target);
        Tracks.Add(track);
        return track;
    }

    /// <summary>
    /// Marks <paramref name="time"/> (clamped into the clip) to call <paramref name="method"/> on the receiver (null:
    /// the animator's object).
    /// </summary>
    public AnimationClip Event(float time, string method, GameObject? receiver = null)
    {
        Events.Add(new AnimationEvent(Math.Clamp(time, 0, Length), method, receiver));
        return this;
    }

    /// <summary>
    /// A hinge: from the door's current local rotation to that rotation turned by <paramref name="degrees"/> about
    /// <paramref name="axis"/> (in the parent's space) over <paramref name="seconds"/>. The door object's origin is its
    /// hinge, so its collider and children swing with it.
    /// </summary>
    public static AnimationClip Hinge(Transform door, float degrees, float seconds, Vector3 axis)
    {
        var clip = new AnimationClip($"{door.GameObject.Name} hinge", seconds);
        var closed = door.LocalRotation;
        var open = Quaternion.Concatenate(closed,
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f));
        clip.Track(door).Turn(0, closed).Turn(seconds, open);
        return clip;
    }

    /// <summary>
    /// A slide: from the current local position to that position plus <paramref name="offset"/> (parent's space) over
    /// <paramref name="seconds"/> (drawers, a gate).
    /// </summary>
    public static AnimationClip Slide(Transform target, Vector3 offset, float seconds)
    {
        var clip = new AnimationClip($"{target.GameObject.Name} slide", seconds);
        var from = target.LocalPosition;
        clip.Track(target).Move(0, from).Move(seconds, from + offset);
        return clip;
    }

    /// <summary>
    /// A path through keyframes of local position and Euler rotation (degrees), at an even pace along a smooth curve;
    /// the clip lasts until the last keyframe. Used for cut-scene cameras.
    /// </summary>
    public static AnimationClip Path(string name, Transform target,
        params (float Time, Vector3 Position, Vector3 EulerDegrees)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a path needs keyframes", nameof(keys));
        var clip = new AnimationClip(name, Math.Max(1e-3f, keys.Max(k => k.Time)));
        var track = clip.Track(target);
        track.Easing = Easing.Linear;
        track.Spline = true;
        foreach (var k in keys) track.Move(k.Time, k.Position).Turn(k.Time, k.EulerDegrees);
        return clip;
    }

    /// <summary>
    /// A loop that moves nothing and only fires its events every cycle (footsteps on a walk without a rig).
    /// </summary>
    public static AnimationClip Beat(string name, float length) => new(name, length, loop: true);

    internal void Sample(float time, Dictionary<Transform, Pose> into)
    {
        foreach (var track in Tracks)
        {
            var p = new Pose(track.SamplePosition(time), track.SampleRotation(time), track.SampleScale(time));
            if (into.TryGetValue(track.Target, out var existing)) p = existing.Override(p);
            into[track.Target] = p;
        }
    }

    internal void Apply(float time)
    {
        foreach (var track in Tracks)
            new Pose(track.SamplePosition(time), track.SampleRotation(time),
                track.SampleScale(time)).ApplyTo(track.Target);
    }
}

/// <summary>The channels a clip sets on one transform at one moment; null channels are not driven.</summary>
internal readonly record struct Pose(Vector3? Position, Quaternion? Rotation, Vector3? Scale)
{
    public Pose Override(Pose p) => new(p.Position ?? Position, p.Rotation ?? Rotation, p.Scale ?? Scale);

    public void ApplyTo(Transform t)
    {
        if (Position is Vector3 pos && t.LocalPosition != pos) t.LocalPosition = pos;
        if (Rotation is Quaternion rot && t.LocalRotation != rot) t.LocalRotation = rot;
        if (Scale is Vector3 s && t.LocalScale != s) t.LocalScale = s;
    }

    /// <summary>
    /// Blends from <paramref name="a"/> to <paramref name="b"/>; a channel one side lacks is taken from the transform
    /// as it stands.
    /// </summary>
    public static Pose Blend(Transform t, Pose a, Pose b, float w) => new(
        Vector3.Lerp(a.Position ?? t.LocalPosition, b.Position ?? t.LocalPosition, w),
        Quaternion.Slerp(a.Rotation ?? t.LocalRotation, b.Rotation ?? t.LocalRotation, w),
        Vector3.Lerp(a.Scale ?? t.LocalScale, b.Scale ?? t.LocalScale, w));
}
