using System.Numerics;

namespace Voskar.Platform;

/// <summary>
/// A collision shape on a scene object. Static unless its object (or one above it) carries a
/// <see cref="Rigidbody"/>; static colliders whose object moves (an animated door) follow their
/// object's transform as kinematic bodies, so a swinging door's collider swings with it.
/// A trigger volume reports each collider that enters it and is never reported by queries.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space, metres (before scale).</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger volume: no collision response; <see cref="Component.OnTriggerEnter"/> is called on its object's components when a collider enters it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to (on its own object or above), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>An axis-aligned box in the object's local space; <see cref="Size"/> is its full extent (before scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the object's local y axis; <see cref="Height"/> is the full height including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A physics body. Without it a collider is static. Kinematic bodies follow their transform; dynamic ones are moved by the simulation.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Linear velocity, metres per second (dynamic bodies).</summary>
    public Vector3 Velocity { get; set; }
}

/// <summary>The first thing a ray or line met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the collider's rigid body if it has one, else the collider's own object.</summary>
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The name of the object that owns the collider that was hit.</summary>
    public string Name => Collider.GameObject.Name;
}
