using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace VoskarGame.Platform;

/// <summary>
/// One loaded scene: its objects and components and the systems that step them. Everything in a
/// scene (routines and repeating calls included) is discarded with it when another scene loads.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _snapshot = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<GameObject> Objects => _objects;

    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }

    /// <summary>Flat ambient light colour of the scene, each channel 0 to 1 (alpha unused).</summary>
    public System.Numerics.Vector4 AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 0f);

    /// <summary>
    /// How bright the night's lamps and sky light are against their own settings (1: as set): the play level sets it
    /// from its mode's ambient grey (<see cref="Lighting.NightExposure"/>), so the modes differ under the lamps too and
    /// not only in the faint ambient between them. The carried torch is not scaled.
    /// </summary>
    public float LightExposure { get; set; } = 1f;

    /// <summary>
    /// Colour that distant geometry fades into (linear 0 to 1), and the fog's full-density distance in metres.
    /// </summary>
    public System.Numerics.Vector3 FogColor { get; set; } = new(0f, 0f, 0f);
    public float FogDistance { get; set; } = 40f;

    /// <summary>Sky/clear colour behind everything.</summary>
    public System.Numerics.Vector3 ClearColor { get; set; } = new(0f, 0f, 0f);

    /// <summary>True once the scene has run its first frame.</summary>
    public bool HasStarted { get; private set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>The one active-or-not object of that exact name; null when there is none.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name) return go;
        return null;
    }

    public GameObject FindRequired(string name) =>
        Find(name) ?? throw new InvalidOperationException($"scene '{Name}' has no object named '{name}'");

    public IEnumerable<GameObject> FindAll(string name) => _objects.Where(o => o.Name == name);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IEnumerable<T> ComponentsOf<T>() where T : class
    {
        foreach (var go in _objects)
            foreach (var c in go.Components)
                if (c is T t) yield return t;
    }

    internal void Register(Component c)
    {
        _pendingStart.Add(c);
        switch (c)
        {
            case Camera cam: _cameras.Add(cam); break;
            case Light light: _lights.Add(light); break;
            case MeshRenderer mr: _renderers.Add(mr); break;
        }
        if (Overrides(c.GetType(), nameof(Component.Update))) _updaters.Add(c);
        Physics.Register(c);
        Navigation.Register(c);
        Animation.Register(c);
        Audio.Register(c);
        UI.Register(c);
    }

    internal void OnActivationChanged(GameObject go) => Physics.OnActivationChanged(go);

    /// <summary>
    /// Runs the level-start step of every component that is active and has not started yet, in <see
    /// cref="Component.StartOrder"/>.
    /// </summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components of inactive objects wait here for the whole level: look before building a list.
        bool any = false;
        foreach (var c in _pendingStart)
            if (c.IsActiveAndEnabled) { any = true; break; }
        if (!any) return;
        var ready = _pendingStart.Where(c => c.IsActiveAndEnabled).ToList();
        foreach (var c in ready) _pendingStart.Remove(c);
        // Stable: ties keep insertion order.
        foreach (var c in ready.Select((c, i) => (c, i)).OrderBy(p => p.c.StartOrder).ThenBy(p => p.i).Select(p => p.c))
        {
            if (c.Started) continue;
            c.Started = true;
            c.Start();
        }
    }

    internal void RunUpdates()
    {
        HasStarted = true;
        // A component added during the frame waits for the next one.
        _snapshot.Clear();
        _snapshot.AddRange(_updaters);
        foreach (var c in _snapshot)
        {
            if (Engine.ActiveScene != this) return;
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    internal static bool Overrides([DynamicallyAccessedMembers(Component.Reached)] Type t, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, method), out bool v)) return v;
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            v = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(t, method)] = v;
            return v;
        }
    }
}
