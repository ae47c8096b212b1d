using System.Numerics;

namespace Voskar.Platform;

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

/// <summary>
/// The animation system of one scene: advances every active, enabled animator in game time (nothing moves at a time
/// scale of 0).
/// </summary>
public sealed class AnimationSystem
{
    private readonly Scene _scene;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    internal AnimationSystem(Scene scene) => _scene = scene;

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Component c)
    {
        if (c is Animator a) _animators.Add(a);
    }

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot)
        {
            // An event may load another scene; what is left of this one stops.
            if (_scene.Engine.ActiveScene != _scene && _scene.Engine.ActiveScene is not null) return;
            if (a.IsActiveAndEnabled) a.Advance(dt * a.Speed);
        }
    }
}

/// <summary>How a binding plays its clip.</summary>
public enum AnimatorBindingKind { Toggle, OneShot, Loop }

/// <summary>One clip bound to a parameter of an <see cref="Animator"/>, with its playback state.</summary>
public sealed class AnimatorBinding
{
    internal AnimatorBinding(AnimatorBindingKind kind, string? parameter, AnimationClip clip)
    {
        Kind = kind;
        Parameter = parameter;
        Clip = clip;
    }

    public AnimatorBindingKind Kind { get; }

    /// <summary>
    /// The boolean parameter that drives it; null for a fallback loop or a one-shot that plays on the first step.
    /// </summary>
    public string? Parameter { get; }
    public AnimationClip Clip { get; }

    /// <summary>Playback position, seconds of the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Playback position as a fraction of the clip, 0 to 1.</summary>
    public float Progress => Math.Clamp(Time / Clip.Length, 0, 1);

    /// <summary>
    /// True while the clip is moving: a toggle on its way, a one-shot before its end, the current loop.
    /// </summary>
    public bool IsPlaying { get; internal set; }

    internal bool LastParameter;
    internal bool Started;
}

/// <summary>
/// An animation state machine driven by named boolean parameters. Clips are bound to parameters as
/// toggles (open/close), one-shots (cut-scenes) or prioritised loops (idle, walk, rage); the animator's
/// object receives the events unless an event names its own receiver.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Seconds a switch between loops blends the two poses.</summary>
    public const float CrossfadeSeconds = 0.2f;

    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorBinding> _bindings = new();
    private readonly List<AnimatorBinding> _loops = new();
    private readonly Dictionary<Transform, Pose> _poseA = new(), _poseB = new();
    private AnimatorBinding? _currentLoop, _fadingFrom;
    private float _fade = 1f;

    public IReadOnlyDictionary<string, bool> Parameters => _parameters;
    public IReadOnlyList<AnimatorBinding> Bindings => _bindings;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True while any binding is moving.</summary>
    public bool IsPlaying => _bindings.Any(b => b.IsPlaying);

    /// <summary>The loop that plays now, or null.</summary>
    public AnimatorBinding? CurrentLoop => _currentLoop;

    /// <summary>Declares a parameter (false). Setting an undeclared parameter is an error of the scene.</summary>
    public void AddParameter(string name) => _parameters.TryAdd(name, false);

    public bool GetBool(string name) => _parameters.TryGetValue(name, out var v) ? v
        : throw new KeyNotFoundException($"animator on '{GameObject.Name}' has no parameter \"{name}\"");

    public void SetBool(string name, bool value)
    {
        if (!_parameters.ContainsKey(name))
            throw new KeyNotFoundException($"animator on '{GameObject.Name}' has no parameter \"{name}\"");
        _parameters[name] = value;
    }

    /// <summary>
    /// While <paramref name="parameter"/> is true the clip plays forward to its end and holds; while false it plays
    /// back to its start and holds. A change mid-way turns back from where it is. Events fire when crossed going
    /// forward.
    /// </summary>
    public AnimatorBinding AddToggle(string parameter, AnimationClip clip)
        => Bind(AnimatorBindingKind.Toggle, parameter, clip);

    /// <summary>
    /// Each time <paramref name="parameter"/> becomes true the clip plays once from its start and holds its last pose;
    /// events fire as playback crosses them (one at 0 on the first step, one at the end when the end is reached). A
    /// null parameter plays once on the animator's first step.
    /// </summary>
    public AnimatorBinding AddOneShot(string? parameter, AnimationClip clip)
        => Bind(AnimatorBindingKind.OneShot, parameter, clip);

    /// <summary>
    /// A looping state. Loops are taken in the order added: the first whose parameter is true plays; the one with a
    /// null parameter is the fallback. Switching blends the poses over <see cref="CrossfadeSeconds"/>; events fire
    /// every cycle.
    /// </summary>
    public AnimatorBinding AddLoop(string? parameter, AnimationClip clip)
    {
        var b = Bind(AnimatorBindingKind.Loop, parameter, clip);
        _loops.Add(b);
        return b;
    }

    /// <summary>The first binding driven by <paramref name="parameter"/>.</summary>
    public AnimatorBinding? Binding(string parameter) => _bindings.FirstOrDefault(b => b.Parameter == parameter);

    /// <summary>Progress 0 to 1 of the binding driven by <paramref name="parameter"/>.</summary>
    public float Progress(string parameter) =>
        (Binding(parameter)
            ?? throw new KeyNotFoundException($"animator on '{GameObject.Name}' binds nothing to \"{parameter}\"")).Progress;

    private AnimatorBinding Bind(AnimatorBindingKind kind, string? parameter, AnimationClip clip)
    {
        if (parameter is not null) AddParameter(parameter);
        var b = new AnimatorBinding(kind, parameter, clip);
        _bindings.Add(b);
        return b;
    }

    private bool Value(string? parameter) => parameter is null || _parameters[parameter];

    internal void Advance(float dt)
    {
        if (dt <= 0) return;
        foreach (var b in _bindings)
        {
            if (b.Kind == AnimatorBindingKind.Toggle) StepToggle(b, dt);
            else if (b.Kind == AnimatorBindingKind.OneShot) StepOneShot(b, dt);
        }
        if (_loops.Count > 0) StepLoops(dt);
    }

    private void StepToggle(AnimatorBinding b, float dt)
    {
        float target = Value(b.Parameter) ? b.Clip.Length : 0f;
        float from = b.Time;
        if (from == target) { b.IsPlaying = false; return; }
        float to = target > from ? Math.Min(target, from + dt) : Math.Max(target, from - dt);
        b.Time = to;
        b.IsPlaying = to != target;
        b.Clip.Apply(to);
        if (to > from) Fire(b.Clip, from, to, includeStart: from == 0);
    }

    private void StepOneShot(AnimatorBinding b, float dt)
    {
        bool on = Value(b.Parameter);
        bool rising = on && (b.Parameter is null ? !b.Started : !b.LastParameter);
        b.LastParameter = on;
        if (rising)
        {
            b.Started = true;
            b.Time = 0;
            b.IsPlaying = true;
            float to0 = Math.Min(b.Clip.Length, dt);
            b.Time = to0;
            b.Clip.Apply(to0);
            b.IsPlaying = to0 < b.Clip.Length;
            Fire(b.Clip, 0, to0, includeStart: true);
            return;
        }
        if (!b.IsPlaying) return;
        float from = b.Time, to = Math.Min(b.Clip.Length, from + dt);
        b.Time = to;
        b.IsPlaying = to < b.Clip.Length;
        b.Clip.Apply(to);
        Fire(b.Clip, from, to, includeStart: false);
    }

    private void StepLoops(float dt)
    {
        AnimatorBinding? want = null;
        foreach (var l in _loops)
            if (Value(l.Parameter)) { want = l; break; }

        if (want != _currentLoop)
        {
            if (_currentLoop is not null)
            {
                _currentLoop.IsPlaying = false;
                _fadingFrom = _currentLoop;
                _fade = 0;
            }
            _currentLoop = want;
            if (want is not null)
            {
                want.Time = 0;
                want.Started = false;
                want.IsPlaying = true;
            }
        }
        if (_currentLoop is null) { _fadingFrom = null; return; }

        var cur = _currentLoop;
        float len = cur.Clip.Length;
        float from = cur.Time, to = from + dt;
        bool first = !cur.Started;
        cur.Started = true;
        // Wrap once per cycle crossed, firing that cycle's events.
        while (to >= len)
        {
            Fire(cur.Clip, from, len, includeStart: first);
            first = true;
            from = 0;
            to -= len;
            if (len <= 0) break;
        }
        cur.Time = to;

        if (_fadingFrom is not null && _fade < 1)
        {
            var old = _fadingFrom;
            old.Time = (old.Time + dt) % old.Clip.Length;
            _fade = Math.Min(1, _fade + dt / CrossfadeSeconds);
            _poseA.Clear();
            _poseB.Clear();
            old.Clip.Sample(old.Time, _poseA);
            cur.Clip.Sample(cur.Time, _poseB);
            foreach (var (t, pa) in _poseA)
                Pose.Blend(t, pa, _poseB.TryGetValue(t, out var pb) ? pb : default, _fade).ApplyTo(t);
            foreach (var (t, pb) in _poseB)
                if (!_poseA.ContainsKey(t)) Pose.Blend(t, default, pb, _fade).ApplyTo(t);
            if (_fade >= 1) _fadingFrom = null;
        }
        else
        {
            _fadingFrom = null;
            cur.Clip.Apply(cur.Time);
        }
        Fire(cur.Clip, from, to, includeStart: first);
    }

    /// <summary>
    /// Calls the events in (<paramref name="from"/>, <paramref name="to"/>], and at <paramref name="from"/> too when
    /// <paramref name="includeStart"/>.
    /// </summary>
    private void Fire(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        // Most steps cross no event: find that out before copying the list (a receiver may change it).
        bool any = false;
        for (int i = 0; i < events.Count && !any; i++) any = Crosses(events[i], from, to, includeStart);
        if (!any) return;
        int count = events.Count;
        var snapshot = System.Buffers.ArrayPool<AnimationEvent>.Shared.Rent(count);
        events.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var e = snapshot[i];
                if (!Crosses(e, from, to, includeStart)) continue;
                (e.Receiver ?? GameObject).SendMessage(e.Method);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<AnimationEvent>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static bool Crosses(AnimationEvent e, float from, float to, bool includeStart) =>
        (e.Time > from || (includeStart && e.Time >= from)) && e.Time <= to;
}
