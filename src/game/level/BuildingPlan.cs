using System.Numerics;

namespace VoskarGame.Level;

/// <summary>The kind of room, which decides its finish and furniture.</summary>
public enum RoomKind
{
    Lobby, Landing, Hallway, LivingRoom, Room1, Room2, Bathroom, Library, Management, StairFlight,
    StairLanding
}

/// <summary>What fills a wall opening.</summary>
public enum OpeningKind
{
    /// <summary>An open arch: no leaf.</summary>
    Arch,

    /// <summary>A hinged door that opens (floors 1 to 4).</summary>
    Door,

    /// <summary>A door that never opens (floors 5 and 6): a fixed leaf, no passage.</summary>
    Locked,

    /// <summary>The gate to the street: two leaves that open only at the end.</summary>
    Gate,
}

/// <summary>
/// A rectangular room, by the centre lines of its walls (metres, world x and z), on a floor whose walking
/// surface is at <see cref="Y"/>. Its inside is the rectangle shrunk by half a wall's thickness.
/// </summary>
public sealed record RoomSpec(string Name, int Floor, RoomKind Kind, float X0, float X1, float Z0, float Z1)
{
    public float Y => BuildingPlan.FloorY(Floor);

    /// <summary>Inside faces of the walls: (xmin, xmax, zmin, zmax).</summary>
    public (float X0, float X1, float Z0, float Z1) Inside =>
        (X0 + BuildingPlan.HalfWall, X1 - BuildingPlan.HalfWall, Z0 + BuildingPlan.HalfWall,
            Z1 - BuildingPlan.HalfWall);

    public Vector3 Centre => new((X0 + X1) / 2, Y, (Z0 + Z1) / 2);

    public bool Contains(float x, float z) => x > X0 && x < X1 && z > Z0 && z < Z1;
}

/// <summary>
/// A straight wall on a floor: along x (at z = <see cref="Coord"/>, from x = From to To) or along z (at x = Coord).
/// It rises from the floor to the ceiling; openings cut it.
/// </summary>
public sealed record WallSpec(int Floor, bool AlongX, float Coord, float From, float To, bool Exterior = false);

/// <summary>
/// An opening in a wall, centred at <see cref="Centre"/> along the wall, between room <see cref="RoomA"/> and
/// <see cref="RoomB"/>. <see cref="Into"/> is the world direction (±x or ±z) a door swings to: into the room,
/// away from the corridor.
/// </summary>
public sealed record OpeningSpec(
    int Floor, bool AlongX, float Coord, float Centre, float Width, float Height, OpeningKind Kind,
    string RoomA, string RoomB, string? LeafName, Vector3 Into)
{
    public float Y => BuildingPlan.FloorY(Floor);

    /// <summary>The middle of the opening at floor level, world coordinates.</summary>
    public Vector3 Middle => AlongX ? new Vector3(Centre, Y, Coord) : new Vector3(Coord, Y, Centre);

    /// <summary>How far <paramref name="p"/> lies from the opening's wall, metres, signed by its side.</summary>
    public float Across(Vector3 p) => AlongX ? p.Z - Coord : p.X - Coord;

    /// <summary>The unit normal of the opening's wall (world ±z or ±x) on the side <paramref name="p"/> is on.</summary>
    public Vector3 Facing(Vector3 p) => (AlongX ? Vector3.UnitZ : Vector3.UnitX) * MathF.Sign(Across(p));
}

/// <summary>
/// One flight of the stair core: a straight ramp (drawn as steps) from (x0..x1, <see cref="ZFrom"/>) at
/// height <see cref="YFrom"/> to <see cref="ZTo"/> at <see cref="YTo"/>.
/// </summary>
public sealed record FlightSpec(string Name, float X0, float X1, float ZFrom, float ZTo, float YFrom, float YTo)
{
    public float Rise => YTo - YFrom;
    public float Run => MathF.Abs(ZTo - ZFrom);
}

/// <summary>A level surface of the stair core between two flights.</summary>
public sealed record StairLandingSpec(string Name, float X0, float X1, float Z0, float Z1, float Y);

/// <summary>
/// The layout of the apartment block as data: rooms, walls, openings and the stair core. The geometry, the
/// colliders, the doors and the navigation mesh are all generated from it.
///
/// Six floors; floor k walks at y = 4(k − 1). The core (x −4..4) holds the lobby or landing at the front
/// (z −10..3) and a switchback stair at the back (z 3..10). Floors 1 to 3 have a flat on each side
/// (left x −16..−4, right x 4..16, mirrored); floor 4 has the library on the left and the management room on
/// the right; floors 5 and 6 have only the locked entrance doors.
/// </summary>
public static class BuildingPlan
{
    public const int Floors = 6;
    public const float StoreyHeight = 4f;
    public const float SlabThickness = 0.3f;
    public const float WallThickness = 0.2f;
    public const float HalfWall = WallThickness / 2;

    /// <summary>Clear height of a storey, floor to ceiling.</summary>
    public const float RoomHeight = StoreyHeight - SlabThickness;

    public const float DoorWidth = 1.2f;
    public const float DoorHeight = 2.8f;
    public const float ArchWidth = 1.6f;
    public const float GateWidth = 3.2f;
    public const float GateHeight = 3.2f;

    /// <summary>Clearance kept between the walls and the centre line of a walking agent, metres.</summary>
    public const float AgentClearance = 0.4f;

    // Core and flats.
    public const float CoreHalfWidth = 4f;
    public const float FrontZ = -10f;
    public const float BackZ = 10f;
    public const float OuterX = 16f;

    /// <summary>Where the flights begin (the landing ends) and end (the half landing begins).</summary>
    public const float StairStartZ = 3f;
    public const float StairEndZ = 8f;
    public const float DividerHalf = 0.1f;

    /// <summary>The street beyond the gate: z from <see cref="StreetZ"/> to the front wall.</summary>
    public const float StreetZ = -18f;

    public static float FloorY(int floor) => StoreyHeight * (floor - 1);

    /// <summary>Wing suffix of a side: −1 is the left flat "FL", +1 the right flat "FR".</summary>
    public static string Wing(int side) => side < 0 ? "FL" : "FR";

    public static IReadOnlyList<RoomSpec> Rooms { get; }
    public static IReadOnlyList<WallSpec> Walls { get; }
    public static IReadOnlyList<OpeningSpec> Openings { get; }
    public static IReadOnlyList<FlightSpec> Flights { get; }
    public static IReadOnlyList<StairLandingSpec> StairLandings { get; }

    static BuildingPlan()
    {
        var rooms = new List<RoomSpec>();
        var walls = new List<WallSpec>();
        var openings = new List<OpeningSpec>();

        for (int floor = 1; floor <= Floors; floor++)
        {
            string core = CoreName(floor);
            rooms.Add(new RoomSpec(core, floor, floor == 1 ? RoomKind.Lobby : RoomKind.Landing, -CoreHalfWidth,
                CoreHalfWidth, FrontZ, StairStartZ));

            // Shell of the block and of the core.
            walls.Add(new WallSpec(floor, true, FrontZ, -OuterX, OuterX, Exterior: true));
            walls.Add(new WallSpec(floor, true, BackZ, -OuterX, OuterX, Exterior: true));
            walls.Add(new WallSpec(floor, false, -OuterX, FrontZ, BackZ, Exterior: true));
            walls.Add(new WallSpec(floor, false, OuterX, FrontZ, BackZ, Exterior: true));
            walls.Add(new WallSpec(floor, false, -CoreHalfWidth, FrontZ, BackZ));
            walls.Add(new WallSpec(floor, false, CoreHalfWidth, FrontZ, BackZ));

            for (int side = -1; side <= 1; side += 2)
            {
                if (floor <= 3) AddFlat(floor, side, rooms, walls, openings);
                else if (floor == 4) AddFourthFloorWing(side, rooms, walls, openings);
                else
                {
                    string name = $"EntranceDoor{floor}{Wing(side)}";
                    openings.Add(new OpeningSpec(floor, false, side * CoreHalfWidth, 0f, DoorWidth, DoorHeight,
                        OpeningKind.Locked,
                        core, "", name, new Vector3(side, 0, 0)));
                }
            }
        }

        // The gate in the lobby's front wall, to the street.
        openings.Add(new OpeningSpec(1, true, FrontZ, 0f, GateWidth, GateHeight, OpeningKind.Gate, CoreName(1),
            "Street", null,
            new Vector3(0, 0, -1)));

        var flights = new List<FlightSpec>();
        var halfLandings = new List<StairLandingSpec>();
        float inner = CoreHalfWidth - HalfWall;
        for (int floor = 1; floor < Floors; floor++)
        {
            float y = FloorY(floor);
            // Up along +z on the right, across the half landing, back along −z on the left to the next floor.
            flights.Add(new FlightSpec($"Stair{floor}a", DividerHalf, inner, StairStartZ, StairEndZ, y,
                y + StoreyHeight / 2));
            halfLandings.Add(new StairLandingSpec($"HalfLanding{floor}", -inner, inner, StairEndZ, BackZ - HalfWall,
                y + StoreyHeight / 2));
            flights.Add(new FlightSpec($"Stair{floor}b", -inner, -DividerHalf, StairEndZ, StairStartZ,
                y + StoreyHeight / 2, y + StoreyHeight));
        }

        Rooms = rooms;
        Walls = walls;
        Openings = openings;
        Flights = flights;
        StairLandings = halfLandings;
    }

    public static string CoreName(int floor) => floor == 1 ? "Lobby" : $"Landing{floor}";

    public static string FlatRoomName(int floor, int side, RoomKind kind) => $"{kind}{floor}{Wing(side)}";

    /// <summary>
    /// One flat, drawn for the left side and mirrored for the right: hallway behind the entrance door, living
    /// room through an arch, room 1 behind, room 2 in front, the bathroom off the living room.
    /// </summary>
    private static void AddFlat(int floor, int side, List<RoomSpec> rooms, List<WallSpec> walls,
        List<OpeningSpec> openings)
    {
        float s = side;
        RoomSpec Room(RoomKind kind, float xa, float xb, float z0, float z1)
        {
            float x0 = MathF.Min(xa * s, xb * s), x1 = MathF.Max(xa * s, xb * s);
            var r = new RoomSpec(FlatRoomName(floor, side, kind), floor, kind, x0, x1, z0, z1);
            rooms.Add(r);
            return r;
        }

        // x values are distances from the centre line (always positive); the side gives the sign.
        var hall = Room(RoomKind.Hallway, 4, 10, -2, 2);
        var living = Room(RoomKind.LivingRoom, 10, 16, -2, 10);
        var room1 = Room(RoomKind.Room1, 4, 10, 2, 10);
        var room2 = Room(RoomKind.Room2, 4, 10, -10, -2);
        var bath = Room(RoomKind.Bathroom, 10, 16, -10, -2);

        walls.Add(new WallSpec(floor, false, 10 * s, FrontZ, BackZ));
        walls.Add(new WallSpec(floor, true, -2, MathF.Min(4 * s, 16 * s), MathF.Max(4 * s, 16 * s)));
        walls.Add(new WallSpec(floor, true, 2, MathF.Min(4 * s, 10 * s), MathF.Max(4 * s, 10 * s)));

        string w = Wing(side);
        openings.Add(new OpeningSpec(floor, false, 4 * s, 0, DoorWidth, DoorHeight, OpeningKind.Door, CoreName(floor),
            hall.Name,
            $"EntranceDoor{floor}{w}", new Vector3(s, 0, 0)));
        openings.Add(new OpeningSpec(floor, false, 10 * s, 0, ArchWidth, DoorHeight, OpeningKind.Arch, hall.Name,
            living.Name, null,
            new Vector3(s, 0, 0)));
        openings.Add(new OpeningSpec(floor, true, 2, 7 * s, DoorWidth, DoorHeight, OpeningKind.Door, hall.Name,
            room1.Name,
            $"Room1Door{floor}{w}", Vector3.UnitZ));
        openings.Add(new OpeningSpec(floor, true, -2, 7 * s, DoorWidth, DoorHeight, OpeningKind.Door, hall.Name,
            room2.Name,
            $"Room2Door{floor}{w}", -Vector3.UnitZ));
        openings.Add(new OpeningSpec(floor, true, -2, 13 * s, DoorWidth, DoorHeight, OpeningKind.Door, living.Name,
            bath.Name,
            $"BathRoomDoor{floor}{w}", -Vector3.UnitZ));
    }

    /// <summary>
    /// The library fills the left wing of floor 4; the management room takes the middle of the right wing.
    /// </summary>
    private static void AddFourthFloorWing(int side, List<RoomSpec> rooms, List<WallSpec> walls,
        List<OpeningSpec> openings)
    {
        const int floor = 4;
        if (side < 0)
        {
            var library = new RoomSpec("Library", floor, RoomKind.Library, -OuterX, -CoreHalfWidth, FrontZ, BackZ);
            rooms.Add(library);
            openings.Add(new OpeningSpec(floor, false, -CoreHalfWidth, 0, DoorWidth, DoorHeight, OpeningKind.Door,
                CoreName(floor),
                library.Name, "LibraryDoor", -Vector3.UnitX));
        }
        else
        {
            var management = new RoomSpec("Management", floor, RoomKind.Management, CoreHalfWidth, 12, -4, 4);
            rooms.Add(management);
            walls.Add(new WallSpec(floor, false, 12, -4, 4));
            walls.Add(new WallSpec(floor, true, -4, CoreHalfWidth, 12));
            walls.Add(new WallSpec(floor, true, 4, CoreHalfWidth, 12));
            openings.Add(new OpeningSpec(floor, false, CoreHalfWidth, 0, DoorWidth, DoorHeight, OpeningKind.Door,
                CoreName(floor),
                management.Name, "ManagementDoor", Vector3.UnitX));
        }
    }

    public static RoomSpec Room(string name) => Rooms.First(r => r.Name == name);

    /// <summary>
    /// The openings that cut <paramref name="wall"/> (same floor, same line, centre within its span).
    /// </summary>
    public static IEnumerable<OpeningSpec> OpeningsIn(WallSpec wall) =>
        Openings.Where(o => o.Floor == wall.Floor && o.AlongX == wall.AlongX && MathF.Abs(o.Coord - wall.Coord) < 1e-3f
                            && o.Centre > wall.From && o.Centre < wall.To);
}
