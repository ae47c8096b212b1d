using Voskar.Platform;
using Voskar.State;

namespace Voskar.Monster;

/// <summary>
/// The 24 doors of floors 1 to 3 that Voskar opens, in the order both of his door checks compare them:
/// the object's exact name, the wing's door controller and the parameter set to true.
/// </summary>
public static class VoskarDoors
{
    /// <summary>One door: object name, the wing controller it belongs to, the parameter that opens it.</summary>
    public sealed record Row(string ObjectName, Func<DataController, Animator> Controller, string Parameter);

    public static readonly IReadOnlyList<Row> Table =
    [
        new("EntranceDoor1FL", dc => dc.doors1flanim, "entrancedooropen"),
        new("Room1Door1FL", dc => dc.doors1flanim, "room1open"),
        new("Room2Door1FL", dc => dc.doors1flanim, "room2open"),
        new("BathRoomDoor1FL", dc => dc.doors1flanim, "bathroomopen"),
        new("EntranceDoor1FR", dc => dc.doors1franim, "open1"),
        new("Room1Door1FR", dc => dc.doors1franim, "open2"),
        new("Room2Door1FR", dc => dc.doors1franim, "open3"),
        new("BathRoomDoor1FR", dc => dc.doors1franim, "open4"),
        new("EntranceDoor2FL", dc => dc.doors2flanim, "open1"),
        new("Room1Door2FL", dc => dc.doors2flanim, "open2"),
        new("Room2Door2FL", dc => dc.doors2flanim, "open3"),
        new("BathRoomDoor2FL", dc => dc.doors2flanim, "open4"),
        new("EntranceDoor2FR", dc => dc.doors2franim, "open1"),
        new("Room1Door2FR", dc => dc.doors2franim, "open2"),
        new("Room2Door2FR", dc => dc.doors2franim, "open3"),
        new("BathRoomDoor2FR", dc => dc.doors2franim, "open4"),
        new("EntranceDoor3FL", dc => dc.doors3flanim, "open1"),
        new("Room1Door3FL", dc => dc.doors3flanim, "open2"),
        new("Room2Door3FL", dc => dc.doors3flanim, "open3"),
        new("BathRoomDoor3FL", dc => dc.doors3flanim, "open4"),
        new("EntranceDoor3FR", dc => dc.doors3franim, "open1"),
        new("Room1Door3FR", dc => dc.doors3franim, "open2"),
        new("Room2Door3FR", dc => dc.doors3franim, "open3"),
        new("BathRoomDoor3FR", dc => dc.doors3franim, "open4"),
    ];

    /// <summary>
    /// Opens the door whose object bears <paramref name="objectName"/> (exact, case-sensitive) by setting its
    /// row's parameter to true; a door that was closed creaks. The open flags of the player's buttons are left alone. False when the name is
    /// not one of the table's doors.
    /// </summary>
    public static bool Open(DataController dc, string objectName)
    {
        // Indexed: both door checks run every frame, and an interface enumerator would be garbage each time.
        for (int i = 0; i < Table.Count; i++)
        {
            var row = Table[i];
            if (row.ObjectName != objectName) continue;
            var controller = row.Controller(dc);
            // A closed door he shoves open creaks; one already open stays quiet however often he passes it.
            if (!controller.GetBool(row.Parameter)) dc.Scene.Find(objectName)?.GetComponent<AudioSource>()?.Play();
            controller.SetBool(row.Parameter, true);
            return true;
        }
        return false;
    }
}
