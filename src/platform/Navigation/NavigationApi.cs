using System.Numerics;

namespace Voskar.Platform;

/// <summary>A convex walkable polygon of the navigation mesh, its corners counter-clockwise seen from above.</summary>
public sealed record NavPolygon(IReadOnlyList<Vector3> Vertices, string Area = "");

public enum NavPathStatus { Invalid, Partial, Complete }

/// <summary>The result of a path computation: the corners to walk through, start and end included.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}

/// <summary>The navigation of one scene: its mesh and its agents.</summary>
public sealed class NavigationSystem
{
    private readonly Scene _scene;

    internal NavigationSystem(Scene scene) => _scene = scene;

    /// <summary>The scene's mesh; null until the scene builds one.</summary>
    public NavMesh? Mesh { get; set; }

    internal void Register(Component c) { _ = _scene; _ = c; }

    internal void Step(float dt) { _ = dt; }
}

/// <summary>A navigation mesh built from convex polygons; edges shared by two polygons are portals.</summary>
public sealed class NavMesh
{
    public static NavMesh Build(IReadOnlyList<NavPolygon> polygons) => throw new NotImplementedException();
}

/// <summary>Walks its object over the scene's navigation mesh toward a destination.</summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 240f;

    /// <summary>It stops this far short of the destination, metres.</summary>
    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.4f;

    /// <summary>Current velocity, metres per second.</summary>
    public Vector3 Velocity { get; internal set; }

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;

    public Vector3 Destination { get; set; }

    /// <summary>Computes a path from the agent to <paramref name="target"/> into <paramref name="path"/>; true when a complete path was found.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => throw new NotImplementedException();
}
