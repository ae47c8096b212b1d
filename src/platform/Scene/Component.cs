using System.Diagnostics.CodeAnalysis;

namespace VoskarGame.Platform;

/// <summary>
/// A behaviour attached to a scene object. The engine calls <see cref="Start"/> once before the
/// component's first frame (the level-start step), <see cref="Update"/> every frame, and
/// <see cref="OnTriggerEnter"/> when a collider enters a trigger volume on the same object.
/// Nothing runs while the component is disabled or its object is inactive in the hierarchy.
/// Methods sent by name (animation events, <see cref="Invoke"/>) are kept in every component type when the game is
/// trimmed or compiled ahead of time.
/// </summary>
[DynamicallyAccessedMembers(Reached)]
public abstract class Component
{
    /// <summary>The members that the engine finds by name on a component's own type.</summary>
    internal const DynamicallyAccessedMemberTypes Reached =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private Dictionary<string, Action?>? _handlers;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public Engine Engine => GameObject.Scene.Engine;

    /// <summary>Disabled components take no level-start, per-frame or trigger steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Level-start steps run in ascending order of this number; ties keep the order in which the
    /// components were added. Only components whose order matters override it.
    /// </summary>
    public virtual int StartOrder => 0;

    internal bool Started;

    /// <summary>Called right after the component is attached, before the scene runs.</summary>
    protected internal virtual void OnAttached() { }

    protected internal virtual void OnEnabledChanged() { }

    /// <summary>The level-start step.</summary>
    protected internal virtual void Start() { }

    /// <summary>The per-frame step.</summary>
    protected internal virtual void Update() { }

    /// <summary>A collider entered a trigger volume on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>
    /// Starts a timed routine. Its first step runs inside this call; every value it yields is a wait in
    /// seconds of game time, after which the next step runs (after the per-frame steps of the first frame
    /// whose wait has elapsed).
    /// </summary>
    public Routine StartRoutine(IEnumerable<float> steps) => Scene.Routines.Start(this, steps);

    /// <summary>
    /// Calls the named method (public or private, no arguments) once after <paramref name="delay"/> seconds of game
    /// time.
    /// </summary>
    public void Invoke(string method, float delay) => Scene.Invokes.Schedule(this, method, delay, -1f);

    /// <summary>
    /// Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds
    /// of game time.
    /// </summary>
    public void InvokeRepeating(string method, float delay, float interval)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "interval must be positive");
        Scene.Invokes.Schedule(this, method, delay, interval);
    }

    /// <summary>
    /// Cancels every pending call of this component scheduled by <see cref="Invoke"/> or <see cref="InvokeRepeating"/>.
    /// </summary>
    public void CancelInvoke() => Scene.Invokes.CancelAll(this);

    public bool IsInvoking(string method) => Scene.Invokes.IsPending(this, method);

    /// <summary>
    /// The parameterless method of this name (public or private, returning nothing or an object, which is dropped) as a
    /// delegate bound to this component, made on the first call and kept; null when the type has none. A bound
    /// delegate calls the compiled method directly: a call by reflection would have the runtime generate a calling
    /// stub, code it must free again later.
    /// </summary>
    internal Action? Handler(string method)
    {
        _handlers ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!_handlers.TryGetValue(method, out var handler))
            _handlers[method] = handler = Bind(MethodCache.Find(GetType(), method));
        return handler;
    }

    private Action? Bind(System.Reflection.MethodInfo? m)
    {
        if (m is null) return null;
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(this);
        var f = m.CreateDelegate<Func<object?>>(this);
        return () => f();
    }

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
