using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// The plan of the block as a player learns it (rooms, doorways, the ways out of rooms, lockers, the stairs, the
/// places to run to) and what the body feels of its surroundings (room to stand, furniture ahead). Reads the level's
/// geometry and the plan, never what moves in it but the door leaves.
/// </summary>
internal static class BlockMap
{
    /// <summary>Of <paramref name="lockers"/>, the one whose inside the feet stand in, if any.</summary>
    public static GameObject? LockerAt(IEnumerable<Hideout> lockers, Vector3 foot) => lockers.Select(h => h.Frame)
        .FirstOrDefault(frame => MathF.Abs(frame.Transform.Position.Y - foot.Y) < 1f
            && Flat(frame.Transform.Position - foot).Length() < 0.7f);

    /// <summary>
    /// The horizontal direction with the most room around the feet; <paramref name="salt"/> turns the choice between
    /// equals.
    /// </summary>
    public static Vector3 FreeDirection(Scene scene, Vector3 foot, int salt)
    {
        int mask = SightMask;
        var best = Vector3.UnitZ;
        float bestRoom = -1;
        for (int i = 0; i < 12; i++)
        {
            float a = (i + salt * 5) * MathF.Tau / 12;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float room = 3f;
            foreach (float h in FeelHeightsAt(foot))
                if (scene.Physics.Raycast(foot + new Vector3(0, h, 0), dir, out var hit, 3f, mask)) room =
                    MathF.Min(room, hit.Distance);
            if (room > bestRoom + 0.3f)
            {
                bestRoom = room;
                best = dir;
            }
        }
        return best;
    }

    /// <summary>
    /// How far a door leaf lies along its doorway: 1 shut, 0 swung square to the wall (and 1 for a leaf with no
    /// horizontal extent, which cannot be told).
    /// </summary>
    public static float LeafAcross(GameObject leaf, OpeningSpec opening)
    {
        var along = Flat(leaf.Transform.Right);
        if (along.LengthSquared() < 1e-6f) return 1f;
        along = Vector3.Normalize(along);
        return MathF.Abs(opening.AlongX ? along.X : along.Z);
    }

    /// <summary>The heading, degrees about y, of the horizontal part of <paramref name="d"/>.</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;

    /// <summary>Whether the flat segments a–b and c–d cross.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        static float Cross(Vector3 o, Vector3 p, Vector3 q) => (p.X - o.X) * (q.Z - o.Z) - (p.Z - o.Z) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }

    /// <summary>
    /// Whether a standing player fits at <paramref name="feet"/>: nothing within a body's width around the knees and
    /// chest (the mesh runs under furniture).
    /// </summary>
    public static bool HasRoom(Scene scene, Vector3 feet)
    {
        int mask = SightMask;
        foreach (float h in FeelHeightsAt(feet))
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                if (scene.Physics.Raycast(feet + new Vector3(0, h, 0), dir, out _, 0.42f, mask)) return false;
            }
        // Nothing over the spot: a ray from above the head down to the ankles meets no furniture (a ray that
        // starts inside a box does not see it, so this is what finds a spot inside a locker's wall or a bed).
        return !scene.Physics.Raycast(feet + new Vector3(0, 2.5f, 0), -Vector3.UnitY, out _, 2.4f, mask);
    }

    /// <summary>
    /// Heights above the feet at which the pilot feels for obstacles, metres: a low table top or sofa, a chest-high
    /// shelf.
    /// </summary>
    public static readonly float[] FeelHeights = [0.18f, 0.42f, 1.2f];

    /// <summary>On and by the stairs the low feeler would meet the next step: it feels higher there.</summary>
    public static readonly float[] StairFeelHeights = [0.55f, 1.2f];

    public static float[] FeelHeightsAt(Vector3 feet) =>
        MathF.Abs(feet.X) < BuildingPlan.CoreHalfWidth && feet.Z > BuildingPlan.StairStartZ - 1.5f ? StairFeelHeights
            : FeelHeights;

    public static bool Blocked(Scene scene, Vector3 foot, Vector3 dir, float distance) =>
        Feels(scene, foot, dir, distance + 0.35f, FeelHeightsAt(foot), SightMask);

    /// <summary>
    /// Whether anything in <paramref name="mask"/> lies within <paramref name="reach"/> metres along the horizontal
    /// <paramref name="dir"/> from a body's middle or either side of it (0.3 m), at each of <paramref name="heights"/>
    /// over <paramref name="foot"/>.
    /// </summary>
    public static bool Feels(Scene scene, Vector3 foot, Vector3 dir, float reach, float[] heights, int mask)
    {
        var side = new Vector3(dir.Z, 0, -dir.X) * 0.3f;
        foreach (var h in heights)
            for (int k = -1; k <= 1; k++)
                if (scene.Physics.Raycast(foot + new Vector3(0, h, 0) + side * k, dir, out _, reach, mask)) return true;
        return false;
    }

    public static bool RayMeets(Scene scene, Transform cam, GameObject target, float reach) =>
        scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, reach,
            Layers.AllExcept(Layers.NameToLayer("Player")))
        && hit.Collider.GameObject == target;

    /// <summary>
    /// How far apart two places are for his reach: <see cref="Apart"/>, except in the stair core, where the flights
    /// of two storeys lie a few treads from each other and the straight line is what counts.
    /// </summary>
    public static float Reach(Vector3 a, Vector3 b) =>
        InStairCore(a) || InStairCore(b) ? MathF.Min(Apart(a, b), Vector3.Distance(a, b)) : Apart(a, b);

    public static RoomSpec? RoomAt(Vector3 feet)
    {
        foreach (var r in BuildingPlan.Rooms)
            if (MathF.Abs(r.Y - feet.Y) < 1f && r.Contains(feet.X, feet.Z)) return r;
        return null;
    }

    /// <summary>The one door of a room off a flat's hall or living room.</summary>
    public static OpeningSpec? DoorOf(RoomSpec room) =>
        BuildingPlan.Openings.FirstOrDefault(o => o.Kind == OpeningKind.Door
            && (o.RoomA == room.Name || o.RoomB == room.Name));

    /// <summary>
    /// Whether a body runs straight from <paramref name="from"/> to <paramref name="to"/> without meeting furniture or
    /// a wall: from a ring round the furniture the straight line to the door may cross the table.
    /// </summary>
    public static bool RunIsClear(Scene scene, Vector3 from, Vector3 to)
    {
        var d = Flat(to - from);
        float length = d.Length();
        if (length < 0.3f) return true;
        d /= length;
        // He is no furniture: the run's clearance of him is the pursuit's to judge.
        int mask = SightMask & Layers.AllExcept(Layers.NameToLayer("Monster"));
        return !Feels(scene, from, d, length, RunFeelHeights, mask);
    }

    /// <summary>Heights above the feet, metres, felt along a run: knees, a table's top, the chest.</summary>
    public static readonly float[] RunFeelHeights = [0.45f, 0.77f, 1.2f];

    /// <summary>
    /// Whether a door leaf stands square to its wall, swung right open (while it swings, it is in the way).
    /// </summary>
    public static bool SwungOpen(GameObject leaf, OpeningSpec opening) => LeafAcross(leaf, opening) < 0.25f;

    /// <summary>Of each room off a landing or a flat's hall, the opening that leads back towards the landing.</summary>
    public static readonly Dictionary<string, OpeningSpec> WaysOut = BuildingPlan.Openings
        .Where(o => o.Kind is OpeningKind.Door or OpeningKind.Arch && o.RoomB != "")
        .GroupBy(o => o.RoomB).ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// The opening that leads from <paramref name="room"/> towards the landing: its door, or the arch.
    /// </summary>
    public static OpeningSpec? WayOut(RoomSpec room) => WaysOut.GetValueOrDefault(room.Name);

    /// <summary>Whether a point is on the stair core's flights or half landings.</summary>
    public static bool OnStairs(Vector3 p) =>
        MathF.Abs(p.X) < BuildingPlan.CoreHalfWidth && p.Z > BuildingPlan.StairStartZ - 0.3f;

    /// <summary>The point <paramref name="metres"/> along <paramref name="path"/> from <paramref name="from"/>.</summary>
    public static Vector3 PointAlong(NavPath path, Vector3 from, float metres)
    {
        var prev = from;
        foreach (var c in path.Corners)
        {
            float seg = Vector3.Distance(prev, c);
            if (seg >= metres) return Vector3.Lerp(prev, c, metres / MathF.Max(seg, 1e-3f));
            metres -= seg;
            prev = c;
        }
        return prev;
    }

    public static List<(Vector3 P, bool DeadEnd)> Waypoints(Scene scene, NavMesh mesh)
    {
        var list = new List<(Vector3, bool)>();
        bool deadEnd = false;
        void Add(Vector3 p)
        {
            // Not inside furniture (the mesh runs under it).
            if (mesh.SamplePosition(p, 0.8f, out var on) && HasRoom(scene, on)) list.Add((on, deadEnd));
        }
        foreach (var room in BuildingPlan.Rooms)
        {
            var (x0, x1, z0, z1) = room.Inside;
            float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
            if (room.Kind is RoomKind.Landing && room.Floor >= 5) continue;
            deadEnd =
                room.Kind is RoomKind.Bathroom or RoomKind.Room1 or RoomKind.Room2 or RoomKind.Library or RoomKind.Management;
            // The middle of a room, where there is space all round to slip past him; a long room gets two.
            if (z1 - z0 > 10f)
            {
                Add(new Vector3(cx, room.Y, z0 + (z1 - z0) * 0.3f));
                Add(new Vector3(cx, room.Y, z0 + (z1 - z0) * 0.7f));
            }
            else Add(new Vector3(cx, room.Y, cz));
        }
        // Not the stairs: they are his way between floors, no place to wait.
        return list;
    }
}
