using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>A convex walkable polygon of the navigation mesh, its corners counter-clockwise seen from above.</summary>
/// <param name="Vertices">Corners in world space, metres, y up.</param>
/// <param name="Area">A free label for debugging ("floor 2 hall", "ramp 1-2").</param>
public sealed record NavPolygon(IReadOnlyList<Vector3> Vertices, string Area = "");

/// <summary>The navigation of one scene: its mesh and its agents.</summary>
public sealed class NavigationSystem
{
    private readonly Scene _scene;
    private readonly List<NavMeshAgent> _agents = new();

    internal NavigationSystem(Scene scene) => _scene = scene;

    /// <summary>
    /// The scene's mesh; null until the scene builds one. Agents find their place on a new mesh at their next step.
    /// </summary>
    public NavMesh? Mesh { get; set; }

    /// <summary>Every agent of the scene, active or not.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal Scene Scene => _scene;

    internal void Register(Component c)
    {
        if (c is NavMeshAgent agent) _agents.Add(agent);
    }

    /// <summary>
    /// Moves every active, enabled agent by <paramref name="dt"/> seconds of game time; nothing moves when it is 0.
    /// </summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || Mesh is null) return;
        foreach (var agent in _agents)
            if (agent.IsActiveAndEnabled) agent.Step(dt);
    }
}
