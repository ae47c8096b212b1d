using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Height of the street's space above the pavement, metres: higher than the roof, so the whole face of the block is
    /// seen from it.
    /// </summary>
    private const float StreetSkyHeight = 40f;

    /// <summary>
    /// Publishes the block's spaces as data for the drawing, from the same plan the walls are built from: every room,
    /// lobby and landing, each storey of the stair core (its two flights and the half landing between them) and the
    /// street are cells; doorways, arches, the gate and the openings of the stair core are portals, and a door's leaf
    /// closes its portal while it rests shut. Behind each locked door the empty wing is a cell of its own.
    /// </summary>
    private void BuildCells()
    {
        var map = _kit.Empty("Cells", null, Vector3.Zero).AddComponent<CellMap>();
        float inner = CoreHalfWidth - HalfWall;

        for (int floor = 1; floor <= Floors; floor++)
            map.Storeys.Add(new Storey(FloorY(floor) - SlabThickness, FloorY(floor + 1) - SlabThickness));

        foreach (var room in Rooms)
        {
            var (x0, x1, z0, z1) = room.Inside;
            // The lobby and the landings have no wall on the stair side: they run up to the first step.
            if (room.Kind is RoomKind.Lobby or RoomKind.Landing) z1 = StairStartZ;
            map.Add(new Cell(room.Name, new(x0, room.Y, z0), new(x1, room.Y + RoomHeight, z1), room.Floor - 1));
        }

        for (int floor = 1; floor <= Floors; floor++)
        {
            int well = map.Add(new Cell(StairwellName(floor), new(-inner, FloorY(floor) - SlabThickness, StairStartZ),
                new(inner, FloorY(floor + 1) - SlabThickness, BackZ - HalfWall), floor - 1));
            int core = map.IndexOf(CoreName(floor));
            float y = FloorY(floor);
            map.Portals.Add(new Portal(core, well, new(-inner, y, StairStartZ),
                new(inner, y + RoomHeight, StairStartZ)));
            // The stairwell is open from storey to storey: the slabs leave it free.
            if (floor > 1)
            {
                float cut = FloorY(floor) - SlabThickness;
                map.Portals.Add(new Portal(well - 1, well, new(-inner, cut, StairStartZ),
                    new(inner, cut, BackZ - HalfWall)));
            }
        }

        map.OutsideCell = map.Add(new Cell("Street", new(-6f, -SlabThickness, StreetZ),
            new(6f, StreetSkyHeight, FrontZ - HalfWall), -1));

        foreach (var o in Openings)
        {
            if (o.Kind == OpeningKind.Locked)
            {
                // Behind a locked door lies an empty wing; its leaf stands short of the frame like any other, so the
                // wing is a cell too, seen through the slit.
                int side = Math.Sign(o.Into.X);
                float near = CoreHalfWidth + HalfWall, far = OuterX - HalfWall;
                var wing = map.Add(new Cell($"ShutWing{o.Floor}{Wing(side)}",
                    new(side < 0 ? -far : near, o.Y, FrontZ + HalfWall), new(side < 0 ? -near : far, o.Y + RoomHeight,
                        BackZ - HalfWall),
                    o.Floor - 1));
                var shut = _doorLeaves[o.LeafName!].Transform;
                map.Portals.Add(new Portal(map.IndexOf(o.RoomA), wing, new(o.Coord, o.Y, o.Centre - o.Width / 2),
                    new(o.Coord, o.Y + o.Height, o.Centre + o.Width / 2), shut)
                { ShutRotation = shut.LocalRotation });
                continue;
            }
            if (o.RoomB.Length == 0) continue;
            int a = map.IndexOf(o.RoomA), b = map.IndexOf(o.RoomB);
            if (a < 0
                || b < 0) throw new InvalidOperationException($"the opening between '{o.RoomA}' and '{o.RoomB}' has no cell on one side");
            float lo = o.Centre - o.Width / 2, hi = o.Centre + o.Width / 2;
            var (min, max) = o.AlongX
                ? (new Vector3(lo, o.Y, o.Coord), new Vector3(hi, o.Y + o.Height, o.Coord))
                : (new Vector3(o.Coord, o.Y, lo), new Vector3(o.Coord, o.Y + o.Height, hi));
            // The gate's leaves are bars: the street shows through them shut or open.
            var leaf = o.Kind == OpeningKind.Door ? _doorLeaves[o.LeafName!].Transform : null;
            map.Portals.Add(new Portal(a, b, min, max, leaf)
            {
                ShutRotation = leaf?.LocalRotation
                ?? Quaternion.Identity
            });
        }
    }

    /// <summary>
    /// The cell of the stair core's storey above <paramref name="floor"/>'s landing: its two flights and the half
    /// landing.
    /// </summary>
    public static string StairwellName(int floor) => $"Stairwell{floor}";
}
