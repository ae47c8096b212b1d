using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Player;

/// <summary>The built block with every door swung open and Voskar away, shared by the walks below.</summary>
public sealed class OpenBlock
{
    internal BuiltLevel Level { get; }

    public OpenBlock()
    {
        Level = BuiltLevel.Load(s => s.SetFloat("introstart", 0));
        Level.Level.Voskar.SetActive(false);
        Level.Host.Step(2);
        foreach (var f in VoskarGame.Fixtures.Fixtures.Table)
            if (f.Kind == VoskarGame.Fixtures.FixtureKind.Door) f.Controller(Level.Dc).SetBool(f.Parameter, true);
        Level.Host.RunSeconds(1f);
    }
}

/// <summary>
/// A player holding "forward" at a doorway a little off its middle, or at a slant, gets through: the capsule
/// slides round the jambs instead of stopping against them.
/// </summary>
public class DoorwayWalkTests(OpenBlock block) : IClassFixture<OpenBlock>
{
    public static TheoryData<string, float, float> Walks()
    {
        var data = new TheoryData<string, float, float>();
        var doors = BuildingPlan.Openings.Where(o => o.Kind == OpeningKind.Door).Select(o => o.LeafName!);
        // The mouths of the flights on a landing: up the right-hand flight, down the left-hand one.
        string[] stairs = ["Up1", "Up4", "Down2", "Down6"];
        foreach (var door in doors.Concat(stairs))
            foreach (float angle in new[] { -40f, 0f, 40f })
                foreach (float offset in new[] { -0.45f, 0f, 0.45f })
                    data.Add(door, angle, offset);
        return data;
    }

    /// <summary>
    /// Walks from up to 1.5 m before a doorway's line (nearer when furniture stands there; its feet
    /// <paramref name="rise"/> metres higher per metre back, on a flight), aimed at a point
    /// <paramref name="offset"/> metres along the line from its middle and slanted by <paramref name="angle"/>
    /// degrees towards +<paramref name="across"/>. Null when the body gets <paramref name="beyond"/> metres past
    /// the line within two seconds; otherwise where it stopped.
    /// </summary>
    private string? Walk(Vector3 middle, Vector3 through, Vector3 across, float angle, float offset,
        float beyond = 0.6f, float rise = 0f)
    {
        var b = block.Level;
        var fpsc = b.Level.Fpsc;
        float a = angle * MathF.PI / 180f;
        var heading = through * MathF.Cos(a) + across * MathF.Sin(a);
        Vector3? start = null;
        foreach (float back in new[] { 1.5f, 1.2f, 0.9f })
        {
            var feet = middle + across * offset - heading * back + new Vector3(0, rise * back * MathF.Cos(a), 0);
            fpsc.Transform.Position = feet + new Vector3(0, LevelPlaces.BodyHalfHeight + 0.05f, 0);
            fpsc.Yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
            b.Engine.Input.Move = Vector2.Zero;
            fpsc.MoveIntent = Vector2.Zero; // the stick's intent reaches the controller a frame late
            b.Host.Step(3);
            var settled = fpsc.Transform.Position;
            // Pushed aside on landing: the spot overlaps furniture or a wall.
            if (new Vector2(settled.X - feet.X, settled.Z - feet.Z).Length() > 0.02f) continue;
            start = feet;
            break;
        }
        if (start is null) return "no clear place to start from";

        b.Engine.Input.Move = new Vector2(0, 1);
        bool passed = b.Host.RunUntil(() => Vector3.Dot(fpsc.Transform.Position - middle, through) > beyond, 2f);
        b.Engine.Input.Move = Vector2.Zero;
        if (passed) return null;
        var p = fpsc.Transform.Position - middle;
        return $"from {start} it stopped {Vector3.Dot(p, through):0.00} m through and {Vector3.Dot(p, across):0.00} m across";
    }

    private static void GetsThrough(string? stopped) => Assert.True(stopped is null, stopped);

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_slanted_or_off_middle_walk_gets_through_every_doorway(string doorway, float angle, float offset)
    {
        if (doorway.StartsWith("Up") || doorway.StartsWith("Down"))
        {
            bool up = doorway.StartsWith("Up");
            int floor = doorway[^1] - '0';
            var f = BuildingPlan.Flights.Single(f => f.Name == (up ? $"Stair{floor}a" : $"Stair{floor - 1}b"));
            float slope = f.Rise / f.Run;
            var mouth = new Vector3((f.X0 + f.X1) / 2, BuildingPlan.FloorY(floor), BuildingPlan.StairStartZ);
            // A flight is three times a door's width: the same slants, offsets doubled to come near its sides.
            GetsThrough(Walk(mouth, Vector3.UnitZ, Vector3.UnitX, angle, 2 * offset, beyond: 1.2f));
            // And off it onto the landing, from 1.5 m up or down the flight.
            GetsThrough(Walk(mouth, -Vector3.UnitZ, Vector3.UnitX, angle, 2 * offset, rise: up ? slope : -slope));
            return;
        }

        var o = BuildingPlan.Openings.Single(o => o.LeafName == doorway);
        var middle = o.AlongX ? new Vector3(o.Centre, o.Y, o.Coord) : new Vector3(o.Coord, o.Y, o.Centre);
        var across = o.AlongX ? Vector3.UnitX : Vector3.UnitZ;
        // Into the room the door swung into, and back out past the open leaf, which stands at the hinge, the
        // opening's low end along the wall. Coming back the walk keeps to the leaf's free side: nothing gets
        // to a doorway from behind an open door.
        GetsThrough(Walk(middle, o.Into, across, angle, offset));
        GetsThrough(Walk(middle, -o.Into, across, -MathF.Abs(angle), offset));
    }
}
