using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Autopilot;

/// <summary>Small sums on places and views that every part of the pilot uses; none of them reads the game.</summary>
internal static class Geometry
{
    /// <summary>The player's eye above the feet, metres, standing and crouched.</summary>
    public const float EyeAboveFeet = 1.65f;
    public const float EyeAboveFeetCrouched = 0.42f;

    /// <summary>Width over height of the view the pilot imagines (the default window).</summary>
    public const float ScreenAspect = 16f / 9f;

    /// <summary>What blocks a line of sight: everything but the player's own body.</summary>
    public static int SightMask
        => Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.AllExcept(Layers.NameToLayer("Invisible"));

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Where a thing is looked at and pressed: its collider's middle, else its origin.</summary>
    public static Vector3 AimPoint(GameObject target)
    {
        var col = target.GetComponent<Collider>();
        return col is null ? target.Transform.Position : target.Transform.TransformPoint(col.Center);
    }

    /// <summary>
    /// Whether a point at <paramref name="rel"/> from the eye, <paramref name="z"/> metres along its forward axis, lies
    /// within the view of those half-angle tangents about its right and up axes.
    /// </summary>
    public static bool InFrustum(Vector3 rel, float z, Vector3 right, Vector3 up, float tanH, float tanV) =>
        MathF.Abs(Vector3.Dot(rel, right)) <= z * tanH && MathF.Abs(Vector3.Dot(rel, up)) <= z * tanV;

    /// <summary>
    /// Whether a place is in the stair core or at its edge, where the flights of two storeys run side by side and a
    /// step on the next storey may be a few treads away.
    /// </summary>
    public static bool InStairCore(Vector3 p) =>
        MathF.Abs(p.X) < BuildingPlan.CoreHalfWidth && p.Z > BuildingPlan.StairStartZ - 2f;

    /// <summary>Distance with a change of floor counted four times over (the stairs are the long way round).</summary>
    public static float Crow(Vector3 a, Vector3 b) => Vector3.Distance(a, b) + MathF.Abs(a.Y - b.Y) * 4;
    /// <summary>Distance with a change of floor counted three times over.</summary>
    public static float Apart(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z) + MathF.Abs(d.Y) * 3f;
    }
}
