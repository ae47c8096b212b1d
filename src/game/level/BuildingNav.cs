using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Level;

/// <summary>
/// The walkable polygons of the block, from the same plan as its walls: every room and landing shrunk by the
/// agent's clearance, a strip through every passable opening, the flights as sloped quads and the half landings,
/// with the furniture cut out. Neighbouring polygons meet along collinear edges, which the navigation mesh turns
/// into portals. Locked doors and the closed gate get no strip, so nothing walks through them.
/// </summary>
public static class BuildingNav
{
    /// <summary>
    /// Voskar, whom the mesh is cut for: he keeps <see cref="BuildingPlan.AgentClearance"/> from furniture, which
    /// blocks him when it reaches between ankle height and the top of his head (metres above the floor).
    /// </summary>
    public static readonly NavWalker Walker = new(BuildingPlan.AgentClearance, Height: 2.5f, Step: 0.2f);

    private static int _prepared;

    /// <summary>
    /// Runs the mesh build once per run on a worker thread, on the empty block with a box in every room, so that its
    /// code is compiled while the title shows: the level's own build then runs at full speed (compiling it there costs
    /// some 30 ms). The result is thrown away; a failure shows again in the level's build.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Interlocked.Exchange(ref _prepared, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                var boxes = BuildingPlan.Rooms.Select(r => NavObstacle.Box(Matrix4x4.CreateTranslation(r.Centre),
                    new(-0.5f, 0, -0.5f), new(0.5f, 1, 0.5f), r.Name)).ToList();
                var mesh = NavMesh.Build(Polygons(boxes));
                mesh.CalculatePath(BuildingPlan.Rooms[0].Centre, BuildingPlan.Rooms[^1].Centre, new NavPath(),
                    Walker.Radius);
            }
            catch (Exception) { /* met again, and reported, when the level is built */ }
        }, null);
    }

    /// <summary>
    /// The walkable polygons with <paramref name="furniture"/> (see <see cref="Obstacles"/>) cut out.
    /// </summary>
    public static IReadOnlyList<NavPolygon> Polygons(IReadOnlyList<NavObstacle> furniture) =>
        NavMeshCarving.Carve(Polygons(), furniture, Walker);

    /// <summary>
    /// What each piece of furniture covers: every child of <paramref name="furnitureRoot"/> is one piece (a bed, a
    /// locker, a chair), and its obstacle is the box, in the piece's own frame, round all its solid static colliders.
    /// So a locker or a cabinet counts whole, hollow inside or not; the doors and drawers that move (objects that
    /// <paramref name="moves"/> picks out, with everything on them, and objects not marked static) are left out, as are
    /// triggers and anything that is switched off.
    /// </summary>
    public static List<NavObstacle> Obstacles(GameObject furnitureRoot, Func<GameObject, bool>? moves = null)
    {
        var obstacles = new List<NavObstacle>();
        foreach (var child in furnitureRoot.Transform.Children)
        {
            var piece = child.GameObject;
            if (!piece.ActiveInHierarchy) continue;
            Matrix4x4.Invert(child.LocalToWorld, out var toPiece);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var collider in piece.GetComponentsInChildren<Collider>())
            {
                if (collider.IsTrigger || !collider.IsActiveAndEnabled || !collider.GameObject.IsStatic
                    || collider.AttachedRigidbody is not null) continue;
                if (moves is not null && Rides(collider.Transform, child, moves)) continue;
                var (lo, hi) = LocalBounds(collider);
                var toPieceSpace = collider.Transform.LocalToWorld * toPiece;
                for (int i = 0; i < 8; i++)
                {
                    var corner =
                        new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                    var p = Vector3.Transform(corner, toPieceSpace);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            if (min.X <= max.X) obstacles.Add(NavObstacle.Box(child.LocalToWorld, min, max, piece.Name));
        }
        return obstacles;
    }

    /// <summary>True when <paramref name="t"/> or one of its parents up to <paramref name="piece"/> moves.</summary>
    private static bool Rides(Transform t, Transform piece, Func<GameObject, bool> moves)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (moves(at.GameObject)) return true;
            if (at == piece) break;
        }
        return false;
    }

    /// <summary>A collider's extent in its own object's space (before scale), as a box.</summary>
    private static (Vector3 Min, Vector3 Max) LocalBounds(Collider c) => c switch
    {
        BoxCollider b => (b.Center - b.Size / 2, b.Center + b.Size / 2),
        SphereCollider s => (s.Center - new Vector3(s.Radius), s.Center + new Vector3(s.Radius)),
        CapsuleCollider k => (k.Center - new Vector3(k.Radius, k.Height / 2, k.Radius),
            k.Center + new Vector3(k.Radius, k.Height / 2, k.Radius)),
        _ => (c.Center, c.Center),
    };

    /// <summary>
    /// The walkable polygons of the empty block: rooms, openings, flights and half landings, before any furniture is
    /// cut out.
    /// </summary>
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
