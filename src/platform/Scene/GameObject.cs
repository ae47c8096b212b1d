using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace VoskarGame.Platform;

/// <summary>
/// An object of a scene: a name (exact, case-sensitive), a transform, a layer, a tag,
/// an activation flag and its components. An inactive object, or one below an inactive
/// parent, takes no part in per-frame steps, physics queries, triggers or drawing.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Merged into shared static meshes by the renderer; must not move after the scene is built.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Collision layer, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every object above it are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Bumped whenever the activation of this object or of one above it may have changed.</summary>
    internal static int ActivationEpoch;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        ActivationEpoch++;
        Scene.OnActivationChanged(this);
    }

    internal void OnHierarchyChanged() => ActivationEpoch++;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (for components whose constructor takes arguments).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        _components.Add(component);
        Scene.Register(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
        foreach (var child in Transform.Children)
            foreach (var t in child.GameObject.GetComponentsInChildren<T>())
                yield return t;
    }

    /// <summary>
    /// Calls the method of that name (public or private, no arguments) on every enabled component of this
    /// object, the way animation events reach their handlers. Returns how many methods ran. Each component binds a
    /// delegate to the method once (see <see cref="Component.Handler"/>): no call generates code at run time.
    /// </summary>
    public int SendMessage(string method)
    {
        int n = 0;
        // A handler may add or remove components: call those there were when the message was sent. The copy is
        // pooled, since animation events (footsteps) send messages all through play.
        int count = _components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (!c.Enabled) continue;
                var handler = c.Handler(method);
                if (handler is null) continue;
                handler();
                n++;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        return n;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Looks up parameterless instance methods by name, once per type: the component's own (public or not) and the public
/// and protected ones it inherits, returning nothing or an object (whatever they return is dropped).
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Handlers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find([DynamicallyAccessedMembers(Component.Reached)] Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out var m))
                Cache[(type, name)] = m = type.GetMethod(name, Handlers, Type.EmptyTypes) is { ReturnType: var r } found
                    && (r == typeof(void) || !r.IsValueType) ? found : null;
            return m;
        }
    }
}
