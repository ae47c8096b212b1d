using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// The look ray every interaction casts at the moment it runs: from the world position of the player's
/// camera along its forward axis. Reaches are in metres (scene units).
/// </summary>
public static class LookRay
{
    /// <summary>
    /// The prompt, doors, cabinets, lockers, the fourth floor, books and putting a tape into the case.
    /// </summary>
    public const float Reach = 2.0f;

    /// <summary>Picking up an item reaches a little further than the prompt offers it.</summary>
    public const float PickUpReach = 2.5f;

    /// <summary>The living-room cabinet prompt.</summary>
    public const float CabinetPromptReach = 3.0f;

    /// <summary>Every layer except the engine's built-in "Ignore Raycast" layer.</summary>
    public const int StandardMask = Layers.DefaultRaycastMask;

    /// <summary>
    /// Every layer except the one named "Player", looked up afresh on each call (a missing layer reads as −1,
    /// which leaves out layer 31). Objects on "Ignore Raycast" are hit with this mask.
    /// </summary>
    public static int PlayerExcludingMask() => Layers.AllExcept(Layers.NameToLayer("Player"));

    /// <summary>
    /// How much further than its reach the ray looks for a fixture whose nearest surface is within reach,
    /// metres: enough for the top of a door seen from its full reach.
    /// </summary>
    public const float SlantAllowance = 1.0f;

    /// <summary>
    /// Casts the ray; false when nothing is within <paramref name="maxDistance"/>. The distance is the one from
    /// the eye to the nearest surface of what the ray meets, not to the point where it meets it: looking up at
    /// the top of a door that stands 1.9 m away, the slanted ray reaches it only after 2.2 m, yet the door is
    /// in reach. Every press and prompt casts this same ray, so what the prompt offers a press can do.
    /// </summary>
    public static bool Cast(DataController dc, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var cam = dc.FPScam.Transform;
        var eye = cam.Position;
        if (!dc.Scene.Physics.Raycast(eye, cam.Forward, out hit, maxDistance + SlantAllowance, layerMask)) return false;
        return hit.Distance <= maxDistance || NearestSurfaceDistance(hit.Collider, eye) <= maxDistance;
    }

    /// <summary>
    /// Metres from <paramref name="point"/> to the nearest point of a box collider (measured in the box's own
    /// frame, exact for unscaled boxes); other shapes count as out of reach beyond their ray hit.
    /// </summary>
    public static float NearestSurfaceDistance(Collider collider, Vector3 point)
    {
        if (collider is not BoxCollider box) return float.PositiveInfinity;
        var t = box.Transform;
        var local = t.InverseTransformPoint(point);
        var half = box.Size / 2;
        var nearest = Vector3.Clamp(local, box.Center - half, box.Center + half);
        return Vector3.Distance(point, t.TransformPoint(nearest));
    }

    /// <summary>The exact name of the object owning the first collider hit, or null when nothing is hit.</summary>
    public static string? HitName(DataController dc, float maxDistance, int layerMask) =>
        Cast(dc, maxDistance, layerMask, out var hit) ? hit.Name : null;

    /// <summary>True when the first collider hit belongs to an object named exactly <paramref name="name"/>.</summary>
    public static bool Hits(DataController dc, string name, float maxDistance, int layerMask) =>
        HitName(dc, maxDistance, layerMask) == name;
}
