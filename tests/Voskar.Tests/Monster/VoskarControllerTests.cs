/*
 * Pins down the monster's behaviour frame by frame: roaming, sighting, chasing, the waits of his
 * routines and his animation choice. His state is read as three flags (wander, found, coroutining)
 * together with the agent's speed, while a.Routines counts the routines still running. Tests
 * change the arena between host steps, and the order inside a frame matters: a routine that ends
 * does so after the sight test and can overwrite what that test set.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Monster;

public class VoskarControllerTests
{
    /// <summary>
    /// Short names keep the flag triples in the table below readable.
    /// </summary>
    private const bool T = true, F = false;

    [Fact]
    public void State_machine_follows_its_table_through_sighting_loss_and_chase_end()
    {
        var a = MonsterArena.Create(invisible: true);
        var start = a.Agent.Position;
        // The rows run in order on one arena, and each starts from the state the previous one
        // left, so they cannot be reordered or run alone. The flags are given as (wander, found,
        // coroutining).
        var script = new (string What, Action Do, (bool, bool, bool) Flags, float Speed)[]
        {
            ("first frame: Ready becomes Roaming", () => a.Host.Step(), (T, F, T), a.WalkingSpeed),
            ("the wandering wait runs", () => a.Host.RunSeconds(1.5f), (T, F, T), a.WalkingSpeed),
            ("the player shows himself: Pursuing", () => { a.Show(); a.Host.Step(); }, (F, T, T), a.ChasingSpeed),
            ("sight in further frames keeps him Pursuing", () => a.Host.Step(3), (F, T, T), a.ChasingSpeed),
            ("sight lost while the wandering routine runs: Roaming at chasing speed",
                () => { a.Hide(); a.Host.Step(); }, (T, F, T), a.ChasingSpeed),
            ("the routine finds a path: Ready", () => Assert.True(a.Host.RunUntil(() => !a.Dc.coroutining, 20)),
                (T, F, F), a.ChasingSpeed),
            ("next frame roaming starts at walking speed", () => a.Host.Step(), (T, F, T), a.WalkingSpeed),
        };
        foreach (var (what, act, flags, speed) in script)
        {
            act();
            Assert.True(flags == a.Flags, $"{what}: flags (wander, found, coroutining) {a.Flags}, expected {flags}");
            Assert.True(speed == a.Agent.Speed, $"{what}: speed {a.Agent.Speed}, expected {speed}");
            // During the wait no destination has been drawn yet, so he must still stand exactly
            // where he started.
            if (what.StartsWith("the wandering wait")) Assert.Equal(start, a.Agent.Position);
        }
    }

    [Fact]
    public void A_chase_end_holds_him_one_more_frame_before_roaming_restarts()
    {
        var a = MonsterArena.Create();
        // Seen for 11 s: the first wandering routine ends meanwhile and no new one may start.
        a.Host.RunSeconds(11f);
        Assert.False(a.Dc.coroutining);
        a.Hide();
        // Every frame of the next 10 s a chasing routine started 10 s earlier ends and sets Pursuing again.
        a.Host.RunSeconds(10f);
        // Chasing routines last 10 s and one starts in each frame of sight, so the last, begun at
        // about 11 s, ends at about 21 s, in the final frame of this run. It ends after the sight
        // test, which is why found is true although the player is hidden, and why the speed is
        // already the walking one.
        Assert.Equal((F, T, F), a.Flags);
        Assert.Equal(a.WalkingSpeed, a.Agent.Speed);
        a.Host.Step();
        Assert.Equal((T, F, F), a.Flags); // the sight test clears it, but roaming waits
        Assert.Equal(0, a.Routines);
        // No chasing routine is left to end, so this frame can start a single wandering routine.
        a.Host.Step();
        Assert.Equal((T, F, T), a.Flags);
        Assert.Equal(1, a.Routines);
    }

    /// <summary>
    /// Columns are the label for the failure message, the player's position, the obstacle key read
    /// by the switch in the test, and whether he should be seen. An empty key leaves the view open.
    /// </summary>
    public static TheoryData<string, Vector3, string, bool> SightCases => new()
    {
        { "ahead at 30 m", new Vector3(0, 1, 30), "", true },
        { "behind his back", new Vector3(0, 1, -5), "", true },
        { "beside him at 12 m", new Vector3(12, 1, 0), "", true },
        { "behind a wall", new Vector3(0, 1, 6), "wall", false },
        { "behind a closed door", new Vector3(0, 1, 6), "door", false },
        { "on the layer Invisible", new Vector3(0, 1, 6), "invisible", false },
        { "inactive", new Vector3(0, 1, 6), "inactive", false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void Sight_reaches_every_direction_and_range_but_not_through_walls_doors_or_invisibility(string what,
        Vector3 player, string obstacle, bool seen)
    {
        var a = MonsterArena.Create();
        a.Player.Transform.Position = player;
        switch (obstacle)
        {
            case "wall": a.Wall.SetActive(true); break;
            case "door": a.PlaceDoorAhead(1.5f); break;
            case "invisible": a.Hide(); break;
            case "inactive": a.Player.SetActive(false); break;
        }
        // A single frame is run, so the result is that of the first sight test, before he has
        // moved or a second look could change it.
        a.Host.Step();
        Assert.True(seen == a.Dc.found, $"player {what}: found {a.Dc.found}");
        Assert.Equal(!seen, a.Dc.wander);
        Assert.Equal(seen ? a.ChasingSpeed : a.WalkingSpeed, a.Agent.Speed);
        // When he sees the player, the destination is the player's exact position, height
        // included, in the same frame.
        if (seen) Assert.Equal(player, a.Agent.Destination);
    }

    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 4f, 0f)]
    [InlineData(1.5f, 3f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void Speeds_are_the_stored_ones_plus_the_rage(float walk, float chase, float mad)
    {
        // With walk 1.5, chase 3 and mad 1, he roams at 2.5 and chases at 4. These values are
        // exact in binary, so the sums can be compared without a tolerance.
        var a = MonsterArena.Create(walk, chase, mad, invisible: true);
        a.Host.Step();
        Assert.Equal(walk + mad, a.Agent.Speed);
        a.Show();
        a.Host.Step();
        Assert.Equal(chase + mad, a.Agent.Speed);
        // A change in the store shows at his next change of speed, not before.
        a.Engine.Settings.SetFloat("chasespeed", chase + 5);
        Assert.Equal(chase + mad, a.Agent.Speed);
        // Sight sets the speed again in this frame and so picks up the stored value: 3 + 5 + 1 = 9
        // in the third case.
        a.Host.Step();
        Assert.Equal(chase + 5 + mad, a.Agent.Speed);
    }

    [Fact]
    public void Failing_destinations_are_redrawn_every_tenth_of_a_second_by_one_routine()
    {
        // On the island no random destination can be reached, so the routine keeps drawing. The
        // replay generator has the same seed as the arena, which matches only as long as nothing
        // else draws a number before the first target.
        var a = MonsterArena.Create(island: true, invisible: true, seed: 99);
        var replay = new GameRandom(99);
        a.Host.Step();
        // Zero stands for "nothing drawn yet" here. The first draw must come within 0.05 s of the
        // end of the wait, roughly two frames at 45 a second.
        a.Host.RunUntil(() => a.Voskar.target != Vector3.Zero, 3);
        // The first draw: (first, third, second) of three integers in [-30, 30).
        int d1 = replay.Range(-30, 30), d2 = replay.Range(-30, 30), d3 = replay.Range(-30, 30);
        // The second number drawn becomes Z and the third Y, so swapping the draws in the routine
        // would break this even with the same seed.
        Assert.Equal(new Vector3(d1, d3, d2), a.Voskar.target);
        Assert.InRange(a.Engine.Time.Time, MonsterArena.TimeForNewPath, MonsterArena.TimeForNewPath + 0.05);

        var targets = new List<Vector3> { a.Voskar.target };
        for (int i = 0; i < 45; i++)
        {
            a.Host.Step();
            // Only changes are recorded, so a redraw that hit the same point twice would not be
            // counted. 45 frames at one redraw per 5 frames give 9 changes, 10 with the first
            // target, and the range below allows one either way.
            if (a.Voskar.target != targets[^1]) targets.Add(a.Voskar.target);
            Assert.Equal(a.Voskar.target, a.Agent.Destination);
            Assert.Equal(1, a.Routines);
            Assert.True(a.Dc.coroutining);
        }
        // 1 s of redraws at 0.1 s (each wait ends on the 5th frame at 45 frames a second).
        Assert.InRange(targets.Count, 9, 11);
        Assert.All(targets, t => Assert.True(
            t.X == MathF.Round(t.X) && t.Y == MathF.Round(t.Y) && t.Z == MathF.Round(t.Z)
            && new[] { t.X, t.Y, t.Z }.All(c => c is >= -30 and <= 29), $"{t} is not an integer point of the cube"));
    }

    [Fact]
    public void Chasing_routines_pile_up_and_each_ends_at_walking_speed_even_in_sight()
    {
        var a = MonsterArena.Create(island: true);
        a.Host.Step(45 * 3);
        // One chasing routine per frame of sight, plus the wandering one.
        Assert.Equal(45 * 3 + 1, a.Routines);
        // The wandering routine finds no path on the island and so never ends, which accounts for
        // the extra one: 135 + 1 = 136.
        Assert.Equal(a.ChasingSpeed, a.Agent.Speed);
        // The first chasing routine began in the first frame, so from just after 10 s on, one ends
        // in each frame while sight starts another.
        a.Host.RunUntil(() => a.Engine.Time.Time >= 10.1, 12);
        for (int i = 0; i < 20; i++)
        {
            a.Host.Step();
            // The routine started 10 s ago ended after this frame's sight test.
            Assert.Equal(a.WalkingSpeed, a.Agent.Speed);
            // Found stays true because the player is still in sight, and coroutining because the
            // wandering routine is still searching.
            Assert.Equal((F, T, T), a.Flags);
        }
    }

    [Fact]
    public void Waits_stand_still_while_the_time_scale_is_zero()
    {
        var a = MonsterArena.Create(island: true, invisible: true);
        // One frame starts the wandering routine, so that its wait is already running when time
        // stops.
        a.Host.Step();
        a.Engine.Time.TimeScale = 0;
        a.Host.RunSeconds(30);
        Assert.Equal(Vector3.Zero, a.Voskar.target);
        Assert.Equal(1, a.Routines);
        a.Engine.Time.TimeScale = 1;
        // The wait has to run almost in full after time resumes. The extra 0.1 s covers frame
        // rounding.
        a.Host.RunSeconds(MonsterArena.TimeForNewPath + 0.1f);
        Assert.NotEqual(Vector3.Zero, a.Voskar.target);
    }

    [Theory]
    [InlineData(false, 1.5f, false, true, false)]  // standing, positive threshold: not walking
    [InlineData(false, 0f, false, false, true)]    // threshold 0: "walking" even at rest
    [InlineData(true, 0f, false, true, true)]      // rage drives "mad"; "walking" keeps its last value
    [InlineData(true, 1.5f, false, true, false)]
    [InlineData(false, 1.5f, true, false, true)]   // on his way at walking speed
    public void Animation_parameter_follows_his_speed_against_the_threshold(bool mad, float threshold, bool moving,
        bool walkingBefore, bool expected)
    {
        // On the island he gets no path and stands still, while off it he can find one and walk.
        var a = MonsterArena.Create(island: !moving, invisible: true);
        a.Host.Step(); // the roaming start: no animation choice this frame
        // Setting the parameter beforehand shows whether the frame wrote it or left it alone.
        a.Dc.voskaranim.SetBool("walking", walkingBefore);
        a.Dc.mad = mad;
        // The threshold compared with his speed is dc.walkspeed, and equality counts as walking:
        // at rest, 0 against 0 gives true.
        a.Dc.walkspeed = threshold;
        if (moving) Assert.True(a.Host.RunUntil(() => a.Agent.Velocity.Length() >= threshold, 10));
        a.Host.Step();
        // Rage decides which parameter receives the comparison. In the third case "mad" becomes
        // true while "walking" keeps the value set above.
        Assert.Equal(expected, a.Dc.voskaranim.GetBool(mad ? "mad" : "walking"));
        if (mad) Assert.Equal(walkingBefore, a.Dc.voskaranim.GetBool("walking"));
        else Assert.False(a.Dc.voskaranim.GetBool("mad"));
    }
}
