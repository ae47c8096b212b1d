namespace VoskarGame.Platform;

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
