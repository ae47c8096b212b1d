namespace VoskarGame.Platform;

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
