using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Primitive shapes the renderer can draw. Sizes come from the object's scale: a unit shape is 1 m across.
/// </summary>
public enum MeshShape { Box, Cylinder, Sphere, Capsule, Plane, Quad }

/// <summary>Draws a primitive shape scaled by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Material Material { get; set; } = Material.Of(0.7f, 0.7f, 0.7f);

    /// <summary>Offset of the shape's centre in the object's local space, metres (before scale).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Size of the shape in the object's local space (before scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// When set, drawn instead of <see cref="Shape"/> (and <see cref="Offset"/> and <see cref="Size"/> are ignored).
    /// </summary>
    public SurfaceMesh? Mesh { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// How strongly (0 to 1) the lamps beyond the shape draw a rim of light round its outline as the eye sees it, so a
    /// dark figure against the light reads by its edges while its front stays in shadow; 0 for an ordinary surface.
    /// </summary>
    public float Rim { get; set; }
}
