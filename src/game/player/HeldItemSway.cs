using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Player;

/// <summary>
/// Looks only: the holder of the carried item bobs gently with the walk, a sine of the distance walked. The
/// offset stays within a centimetre or two of the holder's rest position, well clear of the look ray's axis,
/// so it never changes what an interaction meets; standing still it settles back to rest.
/// </summary>
public sealed class HeldItemSway : Component
{
    /// <summary>The body whose walking drives the sway.</summary>
    public CharacterController charc = null!;

    /// <summary>Side-to-side reach of the sway, metres.</summary>
    public float sideamplitude = 0.012f;

    /// <summary>Up-and-down reach of the sway, metres.</summary>
    public float bobamplitude = 0.008f;

    /// <summary>Metres walked for one full side-to-side swing (two steps).</summary>
    public float stridelength = 1.6f;

    /// <summary>Walking speed (m/s) at which the sway reaches its full size.</summary>
    public float fullswayspeed = 6f;

    private Vector3 _rest;
    private float _phase;
    private float _weight;

    /// <summary>The holder's local position when the level began; the sway is drawn around it.</summary>
    public Vector3 RestPosition => _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0) return;
        var v = charc.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        _phase = (_phase + speed * dt / stridelength * MathF.Tau) % MathF.Tau;
        // Eases in and out over about a quarter of a second rather than snapping.
        float target = Math.Clamp(speed / fullswayspeed, 0f, 1f);
        _weight += (target - _weight) * Math.Clamp(dt * 8f, 0f, 1f);
        if (_weight < 1e-4f) _weight = 0;
        var offset = new Vector3(
            MathF.Sin(_phase) * sideamplitude,
            -MathF.Abs(MathF.Sin(_phase)) * bobamplitude,
            0f) * _weight;
        Transform.LocalPosition = _rest + offset;
    }
}
