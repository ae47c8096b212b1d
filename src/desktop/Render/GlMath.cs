using System.Numerics;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Matrices in the graphics library's convention: column vectors, so <c>M41..M44</c> is the bottom row and translation
/// sits in <c>M14, M24, M34</c>; products read right to left (<c>P * V</c> applies V first). These go to raylib as they
/// are. The game's world has +z forward, +x right and +y up, which the view turns into the library's eye space (−z
/// forward).
/// </summary>
internal static class GlMath
{
    /// <summary>
    /// The view of an eye at <paramref name="eye"/> with the given right, up and forward directions (a mirror of a
    /// right-handed look-at, since the world is left-handed).
    /// </summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, right.Y, right.Z, -Vector3.Dot(right, eye),
        up.X, up.Y, up.Z, -Vector3.Dot(up, eye),
        -forward.X, -forward.Y, -forward.Z, Vector3.Dot(forward, eye),
        0, 0, 0, 1);

    /// <summary>
    /// Perspective projection with a vertical field of view in degrees; depth maps to −1 (near) to 1 (far).
    /// </summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>
    /// Orthographic box of half-width <paramref name="halfExtent"/> around the eye, depth from −<paramref
    /// name="halfDepth"/> to +<paramref name="halfDepth"/> along the view.
    /// </summary>
    public static Matrix4x4 Ortho(float halfExtent, float halfDepth) => new(
        1 / halfExtent, 0, 0, 0,
        0, 1 / halfExtent, 0, 0,
        0, 0, -1 / halfDepth, 0,
        0, 0, 0, 1);

    /// <summary>A row-vector (System.Numerics) transform in this convention.</summary>
    public static Matrix4x4 FromNumerics(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Clip-space position of a world point under the view-projection <paramref name="m"/>.</summary>
    public static Vector4 Apply(Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34,
        m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44);
}

/// <summary>The six planes of a view volume; a sphere outside any of them cannot be seen.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum From(Matrix4x4 vp)
    {
        var r0 = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        var r1 = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        var r2 = new Vector4(vp.M31, vp.M32, vp.M33, vp.M34);
        var r3 = new Vector4(vp.M41, vp.M42, vp.M43, vp.M44);
        return new Frustum
        {
            _p0 = Norm(r3 + r0),
            _p1 = Norm(r3 - r0),
            _p2 = Norm(r3 + r1),
            _p3 = Norm(r3 - r1),
            _p4 = Norm(r3 + r2),
            _p5 = Norm(r3 - r2),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    public readonly bool Sees(Vector3 c, float r) =>
        D(_p0, c) > -r && D(_p1, c) > -r && D(_p2, c) > -r && D(_p3, c) > -r && D(_p4, c) > -r && D(_p5, c) > -r;

    private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
