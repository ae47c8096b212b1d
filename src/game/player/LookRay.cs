using Voskar.Platform;
using Voskar.State;

namespace Voskar.Player;

/// <summary>
/// The look ray every interaction casts at the moment it runs: from the world position of the player's
/// camera along its forward axis. Reaches are in metres (scene units).
/// </summary>
public static class LookRay
{
    /// <summary>The prompt, doors, cabinets, lockers, the fourth floor, books and putting a tape into the case.</summary>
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

    /// <summary>Casts the ray; false when nothing is within <paramref name="maxDistance"/>.</summary>
    public static bool Cast(DataController dc, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var cam = dc.FPScam.Transform;
        return dc.Scene.Physics.Raycast(cam.Position, cam.Forward, out hit, maxDistance, layerMask);
    }

    /// <summary>The exact name of the object owning the first collider hit, or null when nothing is hit.</summary>
    public static string? HitName(DataController dc, float maxDistance, int layerMask) =>
        Cast(dc, maxDistance, layerMask, out var hit) ? hit.Name : null;

    /// <summary>True when the first collider hit belongs to an object named exactly <paramref name="name"/>.</summary>
    public static bool Hits(DataController dc, string name, float maxDistance, int layerMask) =>
        HitName(dc, maxDistance, layerMask) == name;
}
