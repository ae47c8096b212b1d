using System.Numerics;
using Raylib_cs;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// What shows a desktop player that the interact key will act: a faint warm outline round what the prompt offers, drawn
/// in the 3D view so what stands in front of it hides it, and the crosshair turned into the hand with the key's name.
/// </summary>
internal static class OfferMarks
{
    /// <summary>How far the outline stands off the offered box, metres: clear of its faces' depth.</summary>
    public const float Grow = 0.012f;

    /// <summary>
    /// The eight corners of <paramref name="box"/> in world space, grown by <paramref name="grow"/> metres on every
    /// side; corner i has the box's +x half for bit 0, +y for bit 1, +z for bit 2.
    /// </summary>
    public static Vector3[] Corners(BoxCollider box, float grow = Grow)
    {
        var t = box.Transform;
        var corners = new Vector3[8];
        var centre = t.TransformPoint(box.Center);
        for (int i = 0; i < 8; i++)
        {
            var local = box.Center + box.Size / 2 * new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1,
                (i & 4) != 0 ? 1 : -1);
            var p = t.TransformPoint(local);
            var outward = p - centre;
            float len = outward.Length();
            corners[i] = len > 1e-5f ? p + outward / len * grow * 1.7320508f : p;
        }
        return corners;
    }

    private static readonly (int A, int B)[] Edges =
        [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    private static readonly Color Line = new(255, 220, 165, 210);
    private static readonly Color Lift = new(255, 190, 120, 26);

    /// <summary>The six faces as corner quads.</summary>
    private static readonly (int A, int B, int C, int D)[] Faces =
        [(0, 1, 3, 2), (4, 5, 7, 6), (0, 1, 5, 4), (2, 3, 7, 6), (0, 2, 6, 4), (1, 3, 7, 5)];

    /// <summary>
    /// The outline, with the view's projection and model-view matrices current and depth testing on; a collider other
    /// than a box draws none.
    /// </summary>
    public static void DrawOutline(Collider? offered)
    {
        if (offered is not BoxCollider box || !offered.GameObject.ActiveInHierarchy) return;
        // A faint warm lift over its faces, added to the light it has, so it reads in the dark and under the torch.
        var f = Corners(box);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var (a, b, c, d) in Faces)
        {
            Raylib.DrawTriangle3D(f[a], f[b], f[c], Lift);
            Raylib.DrawTriangle3D(f[a], f[c], f[d], Lift);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        // Three shells a few millimetres apart read as a soft line rather than a hairline.
        foreach (float grow in (ReadOnlySpan<float>)[Grow, Grow + 0.005f, Grow + 0.01f])
        {
            var c = Corners(box, grow);
            foreach (var (a, b) in Edges) Raylib.DrawLine3D(c[a], c[b], Line);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
