using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace VoskarGame.Platform;

/// <summary>A Jitter shape that knows the collider it stands for, so queries can map a hit back to the scene.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A capsule along local y; <paramref name="length"/> is the straight part between the two caps.</summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length)
    : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A collider's shape placed off the origin of the rigid body that carries it.</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation,
    JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
