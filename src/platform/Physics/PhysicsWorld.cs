using System.Numerics;

namespace Voskar.Platform;

/// <summary>
/// The physics of one scene, on Jitter2. Queries (rays, lines) never report trigger volumes, and a ray
/// that starts inside a collider does not hit that collider.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The fixed step of the simulation, seconds. Frames run as many steps as their game time needs.</summary>
    public const float FixedStep = 1f / 90f;

    internal void Register(Component c) { _ = _scene; _ = c; }

    internal void OnActivationChanged(GameObject go) { _ = go; }

    internal void Step(float dt) { _ = dt; }

    /// <summary>The first non-trigger collider on a layer in <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => throw new NotImplementedException();

    /// <summary>The first non-trigger collider on the straight line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
        => throw new NotImplementedException();
}
