using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>The first thing a ray or line met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the collider's rigid body if it has one, else the collider's own object.</summary>
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The name of the object that owns the collider that was hit.</summary>
    public string Name => Collider.GameObject.Name;
}
