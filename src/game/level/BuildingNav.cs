using System.Numerics;
using Voskar.Platform;

namespace Voskar.Level;

/// <summary>
/// The walkable polygons of the block, from the same plan as its walls: every room and landing shrunk by the
/// agent's clearance, a strip through every passable opening, the flights as sloped quads and the half landings.
/// Neighbouring polygons meet along collinear edges, which the navigation mesh turns into portals. Locked doors
/// and the closed gate get no strip, so nothing walks through them.
/// </summary>
public static class BuildingNav
{
    public static IReadOnlyList<NavPolygon> Polygons()
    {
        const float r = BuildingPlan.AgentClearance;
        const float h = BuildingPlan.HalfWall;
        var list = new List<NavPolygon>();

        foreach (var room in BuildingPlan.Rooms)
        {
            var (x0, x1, z0, z1) = room.Inside;
            x0 += r; x1 -= r; z0 += r;
            // The back of a landing is open to the flights: it ends on the line where they begin.
            z1 = room.Kind is RoomKind.Lobby or RoomKind.Landing ? BuildingPlan.StairStartZ : z1 - r;
            list.Add(Rect(x0, x1, z0, z1, room.Y, room.Name));
        }

        foreach (var o in BuildingPlan.Openings)
        {
            if (o.Kind is OpeningKind.Locked or OpeningKind.Gate) continue;
            float a0 = o.Centre - o.Width / 2 + r, a1 = o.Centre + o.Width / 2 - r;
            float c0 = o.Coord - h - r, c1 = o.Coord + h + r;
            string area = $"{o.RoomA}|{o.RoomB}";
            list.Add(o.AlongX ? Rect(a0, a1, c0, c1, o.Y, area) : Rect(c0, c1, a0, a1, o.Y, area));
        }

        foreach (var f in BuildingPlan.Flights)
        {
            float x0 = f.X0 + r, x1 = f.X1 - r;
            var v = new[]
            {
                new Vector3(x0, f.YFrom, f.ZFrom), new Vector3(x1, f.YFrom, f.ZFrom),
                new Vector3(x1, f.YTo, f.ZTo), new Vector3(x0, f.YTo, f.ZTo),
            };
            list.Add(new NavPolygon(CounterClockwise(v), f.Name));
        }

        foreach (var l in BuildingPlan.StairLandings)
            list.Add(Rect(l.X0 + r, l.X1 - r, l.Z0, l.Z1 - r, l.Y, l.Name));

        return list;
    }

    private static NavPolygon Rect(float x0, float x1, float z0, float z1, float y, string area) =>
        new(CounterClockwise([new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1)]), area);

    /// <summary>Orders the corners counter-clockwise seen from above.</summary>
    private static Vector3[] CounterClockwise(Vector3[] v)
    {
        // Seen from above (y towards the eye, x to the right) z points down the page, so counter-clockwise
        // is a negative signed area in (x, z).
        float area = 0;
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            area += a.X * b.Z - b.X * a.Z;
        }
        if (area > 0) Array.Reverse(v);
        return v;
    }
}
