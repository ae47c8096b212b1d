using System.Numerics;
using Jitter2.Collision.Shapes;

namespace VoskarGame.Platform;

/// <summary>
/// A collision shape on a scene object. Static unless its object (or one above it) carries a
/// <see cref="Rigidbody"/>; static colliders whose object moves (an animated door) follow their
/// object's transform as kinematic bodies, so a swinging door's collider swings with it.
/// A trigger volume reports each collider that enters it and is never reported by queries.
/// The shape is sized by the object's world scale (<see cref="Transform.LossyScale"/>), except for the
/// <see cref="CharacterController"/>, whose capsule is its own <c>Height</c> and <c>Radius</c>.
/// Disabled colliders and colliders of inactive objects take no part in queries, triggers or collisions.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space, metres (before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>
    /// A trigger volume: no collision response; <see cref="Component.OnTriggerEnter"/> is called on its object's
    /// components when a collider enters it.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>
    /// The rigid body this collider belongs to (on its own object or above), or null for a static collider.
    /// </summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    // --- bookkeeping of the physics world (one thread, no locking) ---

    /// <summary>
    /// Bumped by every change of size, centre or trigger flag; the world rebuilds the shape when it differs from <see
    /// cref="BuiltShapeVersion"/>.
    /// </summary>
    internal int ShapeVersion;
    internal int BuiltShapeVersion = -1;
    internal Vector3 BuiltScale;

    /// <summary>
    /// The body that carries this collider's shape in the simulation, or null while it takes no part.
    /// </summary>
    internal PhysicsWorld.BodyRecord? Body;

    /// <summary>This collider's shape as placed in <see cref="Body"/> (or, for a trigger, its query shape).</summary>
    internal RigidBodyShape? Shape;

    /// <summary>For a trigger: the colliders that overlapped it at the last check.</summary>
    internal HashSet<Collider>? Overlaps;
    internal HashSet<Collider>? OverlapsScratch;

    /// <summary>
    /// Builds a Jitter shape for this collider at the given world scale; the shape knows its collider.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Marks the shape for rebuilding and tells the world to look at its colliders again.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (GameObject is not null) Scene.Physics.MarkDirty();
    }

    protected internal override void OnEnabledChanged()
    {
        if (GameObject is not null) Scene.Physics.MarkDirty();
    }

    /// <summary>Smallest extent Jitter accepts for a shape, metres; a zero scale collapses a shape to this.</summary>
    internal const float MinExtent = 1e-4f;

    private protected static float Extent(float v) => MathF.Max(MathF.Abs(v), MinExtent);
}

/// <summary>
/// An axis-aligned box in the object's local space; <see cref="Size"/> is its full extent (before scale).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderBoxShape(this,
            new(Extent(_size.X * scale.X), Extent(_size.Y * scale.Y), Extent(_size.Z * scale.Z)));
}

/// <summary>A sphere; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new ColliderSphereShape(this, Extent(_radius * s));
    }
}

/// <summary>
/// A capsule along the object's local y axis; <see cref="Height"/> is the full height including both caps.
/// The height is scaled by the object's y scale and the radius by the larger of its x and z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = Extent(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Abs(_height * scale.Y);
        return new ColliderCapsuleShape(this, r, MathF.Max(0f, h - 2f * r));
    }
}
