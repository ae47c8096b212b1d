using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// A physics body. Without it a collider is static. Kinematic bodies follow their transform; dynamic ones are
/// moved by the simulation and write their pose back to the transform. Its colliders are those on its own
/// object and below (their placement relative to the body is taken when the body is built). A rigid body
/// without any active collider takes no part in the simulation.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    internal Vector3 VelocityValue;

    /// <summary>Mass, kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set { if (_mass == value) return; _mass = value; Changed(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity == value) return; _useGravity = value; Changed(); }
    }

    /// <summary>
    /// A kinematic body is not moved by the simulation: it follows its transform (an item carried in the hand).
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Changed(); }
    }

    /// <summary>Linear velocity, metres per second (dynamic bodies); as of the last physics step.</summary>
    public Vector3 Velocity
    {
        get => VelocityValue;
        set { VelocityValue = value; if (GameObject is not null) Scene.Physics.OnVelocitySet(this); }
    }

    /// <summary>The simulated body built for this rigid body, or null while it has no active collider.</summary>
    internal PhysicsWorld.BodyRecord? Body;

    private void Changed()
    {
        if (GameObject is not null) Scene.Physics.OnRigidbodyChanged(this);
    }
}
