using System.Numerics;

namespace VoskarGame.Platform;

public enum LightKind { Directional, Spot, Point }

/// <summary>
/// A light. Directional lights shine along the object's forward axis; spot lights from its position along forward.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Vector3 Color { get; set; } = Vector3.One;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights, metres.</summary>
    public float Range { get; set; } = 8f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    public bool CastShadows { get; set; }

    /// <summary>Slight flicker for old lamps, 0 for none; the front end applies it.</summary>
    public float Flicker { get; set; }
}
