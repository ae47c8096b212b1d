/*
 * Walks the player through the built level and queries its navigation mesh, to show that the
 * building can be played from end to end. The walking tests drive the real first-person controller
 * through the input, one host step at a time, with Voskar switched off so that he can't interfere.
 * The mesh tests load the level without stepping it and compare paths and nearest points with the
 * rooms, openings, flights and landings of the building plan. Each test loads a level of its own,
 * so none depends on what another left behind.
 */
using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Building;

public class BuildingNavTests
{
    /// <summary>
    /// Height of the standing body's centre above the floor (half of 1.8 m, plus the controller's skin).
    /// </summary>
    public const float BodyCentre = 0.92f;

    /// <summary>
    /// Walks the player through <paramref name="waypoints"/> (only x and z count) with the first-person controller, one
    /// frame at a time, and fails when a waypoint is not reached within a few seconds.
    /// </summary>
    internal static void Walk(BuiltLevel level, DataController dc, IEnumerable<Vector3> waypoints,
        float speedPerFrame = 0.1f)
    {
        // Callers step the host a few frames before the first walk, since a freshly loaded level
        // has not started yet.
        var fpsc = level.Level.Fpsc;
        foreach (var wp in waypoints)
        {
            int frames = 0;
            while (true)
            {
                // Read again on every pass, because the controller and the collisions decide where
                // the player really ends up.
                var p = dc.Player.Transform.Position;
                var d = new Vector2(wp.X - p.X, wp.Z - p.Z);
                // Checked before stepping, so a waypoint he already stands within 12 cm of costs
                // no frame.
                if (d.Length() < 0.12f) break;
                // The count starts again at each waypoint, so a long route isn't penalised, and a
                // blocked player fails with the place where he stuck.
                Assert.True(++frames < 400,
                    $"stuck at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) on the way to ({wp.X}, {wp.Z})");
                // Yaw 0 faces +Z and 90 faces +X, hence x before z in the arctangent. A waypoint
                // straight towards -Z gives 180.
                fpsc.Yaw = MathF.Atan2(d.X, d.Y) * Euler.Rad2Deg;
                fpsc.Pitch = 0;
                // Slow down near the point so as not to overshoot it.
                float perFrame = MathF.Max(0.01f, fpsc.WalkSpeed * TestEngine.Frame);
                // The input is a fraction of walking speed, at most 1, and the 0.01 floor above
                // keeps the divisions finite. If full speed covers 0.2 m a frame, the default 0.1
                // gives an input of 0.5. The distance is at least 0.12 here, so its term decides
                // only for callers that pass a larger speedPerFrame.
                level.Engine.Input.Move =
                    new Vector2(0, MathF.Min(MathF.Min(1f, speedPerFrame / perFrame), d.Length() / perFrame));
                level.Host.Step();
            }
        }
        // The input keeps its value between steps; left as it was, it would walk the player on
        // past the last waypoint.
        level.Engine.Input.Move = Vector2.Zero;
    }

    /// <summary>From a landing to the landing above: up the right flight, across, up the left flight.</summary>
    private static IEnumerable<Vector3> OneStoreyUp() =>
    [
        new(2.2f, 0, 2.4f), new(2.2f, 0, 3.6f), new(2.2f, 0, 7.6f), new(2.2f, 0, 9.0f),
        new(-2.2f, 0, 9.0f), new(-2.2f, 0, 7.6f), new(-2.2f, 0, 3.4f), new(-2.2f, 0, 2.4f),
    ];

    [Fact]
    public void The_player_climbs_from_the_lobby_to_the_sixth_floor_and_comes_back_down()
    {
        // The host has to step before the feet are measured, so that the level starts and the body
        // settles on the floor.
        var level = BuiltLevel.Load();
        level.Level.Voskar.SetActive(false);
        var dc = level.Dc;
        level.Host.Step(3);
        float Feet() => dc.Player.Transform.Position.Y - BodyCentre;
        Assert.InRange(Feet(), -0.05f, 0.05f);

        for (int floor = 1; floor < BuildingPlan.Floors; floor++)
        {
            // The route's heights are all 0 because Walk ignores them, so the same eight points
            // serve every storey.
            Walk(level, dc, OneStoreyUp());
            level.Host.Step(10);
            // Arriving at the right x and z proves nothing about height, so the floor is checked
            // after each storey. The ten idle frames before it let the body come to rest.
            Assert.InRange(Feet(), BuildingPlan.FloorY(floor + 1) - 0.08f, BuildingPlan.FloorY(floor + 1) + 0.08f);
        }
        // On the top landing, at the locked doors.
        Walk(level, dc, [new(-3.0f, 0, 0f), new(3.0f, 0, 0f), new(-2.2f, 0, 2.4f)]);
        Assert.InRange(Feet(), BuildingPlan.FloorY(6) - 0.08f, BuildingPlan.FloorY(6) + 0.08f);

        for (int floor = BuildingPlan.Floors; floor > 1; floor--)
        {
            // The same route backwards: down the left flight, across, and down the right one.
            Walk(level, dc, OneStoreyUp().Reverse());
            level.Host.Step(10);
            Assert.InRange(Feet(), BuildingPlan.FloorY(floor - 1) - 0.08f, BuildingPlan.FloorY(floor - 1) + 0.08f);
        }
        Walk(level, dc, [new(0, 0, -6f)]);
        Assert.InRange(Feet(), -0.08f, 0.08f);
    }

    [Fact]
    public void The_closed_gate_stops_the_player_and_the_opened_one_lets_him_out_to_the_ending()
    {
        var level = BuiltLevel.Load();
        level.Level.Voskar.SetActive(false);
        var dc = level.Dc;
        var fpsc = level.Level.Fpsc;
        level.Host.Step(3);
        // Straight at the gate for three seconds.
        fpsc.Yaw = 180;
        level.Engine.Input.Move = new Vector2(0, 1);
        level.Host.RunSeconds(3f);
        // He has to have reached the gate and been held by it: no further out than the front
        // plane, and no more than 0.6 m inside it.
        Assert.InRange(dc.Player.Transform.Position.Z, BuildingPlan.FrontZ, BuildingPlan.FrontZ + 0.6f);

        // Once it has swung open, the street is reachable, and walking on into it reaches the gate's trigger.
        dc.gateopenanim.SetBool("on", true);
        // He stands still while the gate swings, and sets off only once the opening has had 4.5
        // seconds.
        level.Engine.Input.Move = Vector2.Zero;
        level.Host.RunSeconds(4.5f);
        Walk(level, dc, [new(0, 0, -11f)]);
        // Eleven metres out the level is still running, so the ending below is set off by the
        // steps that follow.
        Assert.Equal("InGame", level.Engine.ActiveScene!.Name);
        // Walk left the yaw pointing at its last waypoint, so it is set straight out again.
        fpsc.Yaw = 180;
        level.Engine.Input.Move = new Vector2(0, 1);
        Assert.True(level.Host.RunUntil(() => level.Engine.ActiveScene!.Name == "Ending1(Gate)", 2f),
            "the gate's trigger never fired");
    }

    [Fact]
    public void Every_room_doorway_and_flight_of_every_floor_is_reachable_on_the_navigation_mesh_from_the_lobby()
    {
        var level = BuiltLevel.Load();
        var mesh = level.Scene.Navigation.Mesh!;
        // A single island means that no walkable patch is cut off from the rest.
        Assert.Equal(1, mesh.IslandCount);
        var from = new Vector3(0, 0, 0);
        var path = new NavPath();
        // A room's centre may lie under furniture: its walkable point nearest the centre must still be in the room.
        foreach (var room in BuildingPlan.Rooms)
        {
            var at = mesh.ClosestPoint(room.Centre);
            Assert.True(room.Contains(at.X, at.Z) && MathF.Abs(at.Y - room.Y) < 0.01f,
                $"{room.Name} has no walkable floor near its centre ({at})");
            // One path object is filled again by each query, so its status and corners belong to
            // the latest call.
            Assert.True(mesh.CalculatePath(from, at, path), $"no path to {room.Name}");
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
        // An opening stores its place along the wall in Centre and the wall's own position in
        // Coord, so AlongX decides which of them is x. A flight is tested at the middle of its
        // slope, halfway between its two heights.
        var middles = BuildingPlan.Openings.Where(o => o.Kind is OpeningKind.Door or OpeningKind.Arch)
            .Select(o => ($"{o.RoomA}|{o.RoomB}", o.AlongX ? new Vector3(o.Centre, o.Y, o.Coord)
                : new Vector3(o.Coord, o.Y, o.Centre)))
            .Concat(BuildingPlan.Flights.Select(f => (f.Name,
                new Vector3((f.X0 + f.X1) / 2, (f.YFrom + f.YTo) / 2, (f.ZFrom + f.ZTo) / 2))))
            .Concat(BuildingPlan.StairLandings.Select(l => (l.Name, new Vector3(0, l.Y, 9f))));
        foreach (var (name, at) in middles)
        {
            Assert.True(mesh.CalculatePath(from, at, path), $"no path to {name}");
            // Unlike the rooms, these points aren't moved to the nearest walkable place first: the
            // path has to end within 1 cm of the point itself, so a blocked doorway fails.
            Assert.True(Vector3.Distance(at, path.Corners[^1]) < 0.01f,
                $"the walk to {name} ends at {path.Corners[^1]}, not {at}");
        }
    }

    [Fact]
    public void The_mesh_stays_out_of_the_street_and_the_locked_flats_and_lies_on_whole_metres_inside_the_roaming_cube()
    {
        var level = BuiltLevel.Load();
        var mesh = level.Scene.Navigation.Mesh!;
        var path = new NavPath();
        Assert.False(mesh.CalculatePath(Vector3.Zero, new Vector3(0, 0, -14f), path), "a path through the closed gate");
        Assert.False(mesh.IsOnMesh(new Vector3(-10f, BuildingPlan.FloorY(5), 0)),
            "the locked flat of floor 5 is walkable");
        Assert.False(mesh.IsOnMesh(new Vector3(10f, BuildingPlan.FloorY(6), 0)),
            "the locked flat of floor 6 is walkable");

        foreach (var poly in mesh.Polygons)
        {
            // The bounds match whole-metre draws from -30 to 29, the range that the loops below
            // cover.
            foreach (var v in poly.Vertices)
                Assert.True(v is { X: >= -30 and <= 29, Y: >= -30 and <= 29, Z: >= -30 and <= 29 },
                    $"{poly.Area} leaves the cube at {v}");
            // Only level polygons are held to a whole height; sloping ones are skipped. A floor at
            // 3.5, say, would never contain a whole-metre point.
            if (poly.Vertices.All(v => v.Y == poly.Vertices[0].Y))
                Assert.Equal(MathF.Round(poly.Vertices[0].Y), poly.Vertices[0].Y);
        }

        // Voskar draws whole-metre points of the cube: plenty of them must land on every floor.
        var perFloor = new int[BuildingPlan.Floors + 1];
        // Floors count from 1, so entry 0 of the array stays unused. Each floor is tried at 60 x
        // 60 = 3600 points.
        for (int x = -30; x < 30; x++)
            for (int z = -30; z < 30; z++)
                for (int floor = 1; floor <= BuildingPlan.Floors; floor++)
                    if (mesh.IsOnMesh(new Vector3(x, BuildingPlan.FloorY(floor), z))) perFloor[floor]++;
        for (int floor = 1; floor <= BuildingPlan.Floors; floor++)
            Assert.True(perFloor[floor] >= 20, $"only {perFloor[floor]} roaming points on floor {floor}");
    }

    [Fact]
    public void Every_spawn_point_is_within_pick_up_reach_of_a_place_the_player_can_stand()
    {
        var level = BuiltLevel.Load();
        var mesh = level.Scene.Navigation.Mesh!;
        var points = level.Level.SpawnPoints;
        Assert.True(points.Length >= 20);
        // No two spawn points may share a position.
        Assert.Equal(points.Length, points.Select(p => p.Transform.Position).Distinct().Count());
        foreach (var p in points)
        {
            var at = p.Transform.Position;
            var stand = mesh.ClosestPoint(at);
            // The eye is taken 1.65 m above the walkable point. Something lying on that same floor
            // may then be up to about 1.88 m away sideways, since 1.65² + 1.88² is about 2.5².
            var eye = stand + new Vector3(0, 1.65f, 0);
            Assert.True(Vector3.Distance(eye, at) <= 2.5f,
                $"{p.Name} at {at} is {Vector3.Distance(eye, at):0.00} m from the nearest eye");
            // The nearest walkable point is sought in three dimensions and might lie a storey
            // above or below, where the player couldn't reach the item.
            Assert.True(MathF.Abs(stand.Y - at.Y) < 2f,
                $"{p.Name} is on another floor than the nearest walkable place");
        }
    }
}
