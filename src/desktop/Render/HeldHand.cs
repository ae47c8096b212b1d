using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The right hand that holds the carried item by its right edge: the palm on the edge with the back of the hand to
/// the right, the fingers curled round behind the item, the thumb over its front, then the wrist in a shirt's cuff and
/// a sleeve that runs on out of the view's bottom edge, the way a held-out forearm would. Built once, and placed in the
/// camera's space by the item it holds.
/// </summary>
internal static class HeldHand
{
    // A faint light of their own, as the items have, so the hand still reads in a dark room (the torch does the rest).
    private static readonly Material Skin = new(new Vector3(0.52f, 0.42f, 0.37f), Surface.Skin, 1f, 0.14f);
    private static readonly Material Sleeve = new(new Vector3(0.24f, 0.25f, 0.29f), Surface.Fabric, 4f, 0.06f);
    private static readonly Material Cuff = new(new Vector3(0.46f, 0.45f, 0.42f), Surface.Fabric, 4f, 0.1f);

    /// <summary>Length of the sleeve from the cuff back towards the elbow, metres: long enough to leave the view.</summary>
    public const float SleeveLength = 0.5f;

    /// <summary>
    /// The hand's meshes, one per surface, in the camera's axes (x right, y up, z away from the eye), metres, about
    /// the point it grips: the item's right edge.
    /// </summary>
    public static IEnumerable<(Surface Surface, MeshData Data)> Build()
    {
        var skin = new MeshData();
        var cloth = new MeshData();
        // The palm edge-on to the eye, facing left onto the item's edge: the back of the hand is what shows.
        Append(skin, MeshShape.Sphere, new Vector3(0.034f, 0.095f, 0.085f), new Vector3(0.026f, -0.03f, 0.01f), Skin);
        Append(skin, MeshShape.Box, new Vector3(0.024f, 0.07f, 0.07f), new Vector3(0.028f, -0.03f, 0.01f), Skin);
        // Four fingers from the knuckles at its top, the index nearest the eye, curled left round behind the item.
        (float Z, float Length, float Radius)[] fingers =
            [(-0.022f, 0.95f, 0.0088f), (-0.002f, 1f, 0.0092f), (0.018f, 0.92f, 0.009f), (0.037f, 0.75f, 0.0078f)];
        foreach (var (z, length, r) in fingers)
        {
            var a = new Vector3(0.03f, 0.012f, z + 0.012f);
            var b = a + new Vector3(-0.012f, 0.036f, 0.012f) * length;
            var c = b + new Vector3(-0.03f, 0.012f, 0.012f) * length;
            var d = c + new Vector3(-0.022f, -0.012f, 0.014f) * length;
            Segment(skin, a, b, r, Skin);
            Segment(skin, b, c, r * 0.95f, Skin);
            Segment(skin, c, d, r * 0.9f, Skin);
        }
        // The thumb from the heel of the palm, up and over the item's front, nearer the eye than the rest.
        var t0 = new Vector3(0.024f, -0.062f, -0.03f);
        var t1 = new Vector3(0.002f, -0.03f, -0.05f);
        var t2 = new Vector3(-0.026f, -0.012f, -0.05f);
        Segment(skin, t0, t1, 0.0125f, Skin);
        Segment(skin, t1, t2, 0.0105f, Skin);
        // The wrist down and to the right towards the eye, into the cuff; the cuff's edge stands a little proud of it,
        // and the sleeve runs on the same way out of the view.
        var arm = Vector3.Normalize(new Vector3(0.34f, -0.86f, -0.38f));
        var wrist = new Vector3(0.03f, -0.07f, 0.008f);
        Segment(skin, wrist, wrist + arm * 0.06f, 0.025f, Skin);
        var cuff = wrist + arm * 0.045f;
        Cylinder(cloth, cuff, cuff + arm * 0.012f, 0.043f, Cuff);
        Cylinder(cloth, cuff + arm * 0.006f, cuff + arm * 0.06f, 0.04f, Cuff);
        Cylinder(cloth, cuff + arm * 0.055f, cuff + arm * (0.055f + SleeveLength), 0.047f, Sleeve);
        yield return (Surface.Skin, skin);
        yield return (Surface.Fabric, cloth);
    }

    /// <summary>
    /// The hand's pose in the camera's space for an item whose middle is held at <paramref name="middle"/> (camera
    /// space, metres) within a sphere of <paramref name="radius"/>: gripping its right edge a little below the
    /// middle. Small items get a smaller hand, so it never dwarfs the view.
    /// </summary>
    public static Matrix4x4 Place(Vector3 middle, float radius)
    {
        float r = MathF.Max(radius, 0.02f);
        float size = Math.Clamp(r / 0.1f, 0.6f, 1f);
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(middle + new Vector3(0.66f, -0.14f, 0.02f) * r);
    }

    private static void Append(MeshData mesh, MeshShape shape, Vector3 size, Vector3 at, Material material) =>
        ShapeBuilder.Append(mesh, shape, size, at, Matrix4x4.Identity, Vector3.One, material, UvSpace.Object);

    private static void Segment(MeshData mesh, Vector3 a, Vector3 b, float radius, Material material) =>
        ShapeBuilder.Append(mesh, MeshShape.Capsule, new Vector3(2 * radius, Vector3.Distance(a, b) + 2 * radius,
            2 * radius), Vector3.Zero, Along(a, b), Vector3.One, material, UvSpace.Object);

    private static void Cylinder(MeshData mesh, Vector3 a, Vector3 b, float radius, Material material) =>
        ShapeBuilder.Append(mesh, MeshShape.Cylinder, new Vector3(2 * radius, Vector3.Distance(a, b), 2 * radius),
            Vector3.Zero, Along(a, b), Vector3.One, material, UvSpace.Object);

    /// <summary>Turns a shape's own y axis onto the line from <paramref name="a"/> to <paramref name="b"/>, centred on it.</summary>
    private static Matrix4x4 Along(Vector3 a, Vector3 b)
    {
        var dir = Vector3.Normalize(b - a);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float sin = axis.Length(), cos = Vector3.Dot(Vector3.UnitY, dir);
        var turn = sin < 1e-5f
            ? (cos > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
        return Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((a + b) * 0.5f);
    }
}
