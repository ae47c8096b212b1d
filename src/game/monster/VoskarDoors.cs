using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Monster;

/// <summary>
/// The doors Voskar opens, in the order both of his door checks compare them: the rows of the fixture table
/// marked <see cref="FixtureSpec.VoskarOpens"/> (the 24 doors of floors 1 to 3), with their exact object
/// names, the wing controllers and the parameters the player's buttons use.
/// </summary>
public static class VoskarDoors
{
    public static readonly IReadOnlyList<FixtureSpec> Table =
        Fixtures.Fixtures.Table.Where(f => f.VoskarOpens).ToArray();

    /// <summary>
    /// Opens the door whose object bears <paramref name="objectName"/> (exact, case-sensitive) by setting its row's
    /// parameter to true; a door that was closed creaks. The open flags of the player's buttons are left alone. False
    /// when the name is not one of the table's doors.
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
