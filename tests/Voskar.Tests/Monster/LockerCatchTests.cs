using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.Tests.Building;
using VoskarGame.Tests.State;

namespace VoskarGame.Tests.Monster;

/// <summary>A locker is a refuge only while its door is shut.</summary>
public class LockerCatchTests
{
    public static TheoryData<string, bool> Lockers()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var f in VoskarGame.Fixtures.Fixtures.Table.Where(f => f.Kind == VoskarGame.Fixtures.FixtureKind.Locker))
        {
            cases.Add(f.ObjectName, true);
            cases.Add(f.ObjectName, false);
        }
        return cases;
    }

    /// <summary>
    /// Bug: a player standing in a locker with its door open was never caught; he saw the player but the carved
    /// floor kept him 1.25 m from the locker's middle, beyond his 0.9 m contact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lockers))]
    public void He_catches_a_player_in_an_open_locker_and_never_one_shut_in(string door, bool open)
    {
        var b = BuiltLevel.Load(s =>
        {
            StartupLevel.WritePreset(s, "Medium");
            s.SetFloat("introstart", 0);
        });
        b.Host.Step(2);
        var dc = b.Dc;
        var frame = b.Only(door).Transform.Parent!.Parent!;
        var fpsc = b.Level.Fpsc;
        // Inside, a little back from the middle, facing the door.
        fpsc.Transform.Position = frame.TransformPoint(new Vector3(0, LevelPlaces.BodyHalfHeight + 0.06f, -0.15f));
        var outward = frame.TransformPoint(Vector3.UnitZ) - frame.Position;
        fpsc.Yaw = MathF.Atan2(outward.X, outward.Z) * 180f / MathF.PI;
        fpsc.Pitch = 0;
        b.Host.Step(2);
        var spec = VoskarGame.Fixtures.Fixtures.Named(door)!;
        if (open)
        {
            b.Engine.Input.ControlPresses.Add(Controls.Interact);
            b.Host.RunSeconds(1.2f);
            Assert.True(spec.Flag(dc), "the door opened from inside");
        }
        Assert.False(spec.Flag(dc) != open);

        // He comes in through the living room, a few metres in front of the locker.
        Assert.True(dc.voskaragent.Warp(frame.TransformPoint(new Vector3(0, 0, 2.6f))), "his start is on his floor");
        bool caught = b.Host.RunUntil(() => dc.playerdeath, 12f);
        Assert.Equal(open, caught);
        if (!open)
        {
            Assert.False(dc.found);
            var p = dc.voskaragent.Position;
            var local = frame.InverseTransformPoint(p);
            Assert.True(local.Z > VoskarGame.Monster.Voskar.LockerInsideHalf, "he never stood inside the locker");
        }
    }
}
