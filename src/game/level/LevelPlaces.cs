using System.Numerics;

namespace VoskarGame.Level;

/// <summary>
/// Where the player and Voskar start, and the player's body and eye heights: for the builder and for views placed from
/// outside.
/// </summary>
public static class LevelPlaces
{
    /// <summary>Half the standing body's height: the player's origin is the middle of its capsule.</summary>
    public const float BodyHalfHeight = 0.9f;

    /// <summary>
    /// Where the player starts (the body's centre): in the lobby, facing the gate and the case (yaw 180 looks along
    /// −z).
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0, BodyHalfHeight + 0.02f, 1f);
    public const float PlayerStartYaw = 180f;

    /// <summary>Where Voskar starts: the right flat of floor 3, as far from the lobby as the block allows.</summary>
    public static readonly Vector3 VoskarStart = new(13f, BuildingPlan.FloorY(3), 7f);

    /// <summary>
    /// Where the locker of a flat stands (the middle of its floor, metres) and its heading in degrees: against the back
    /// wall of the living room, its door facing into the room.
    /// </summary>
    public static (float X, float Y, float Z, float Yaw) LockerFrame(int floor, int side) =>
        (side * 14.9f, BuildingPlan.FloorY(floor), BuildingPlan.BackZ - BuildingPlan.HalfWall - 0.56f, 180f);

    /// <summary>Eye height of the player's camera above the feet when standing, metres.</summary>
    public const float EyeHeight = 1.65f;
}
