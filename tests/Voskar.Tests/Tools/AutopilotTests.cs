using System.Numerics;
using VoskarGame.Autopilot;
using VoskarGame.Autopilot.Checks;
using VoskarGame.Autopilot.Report;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Tools;

/// <summary>
/// Whole games played from the title through the player's own controls (taps, walking, looking, key presses).
/// </summary>
public class AutopilotTests
{
    /// <summary>What a game went through, seen from outside.</summary>
    private sealed record Run(AutopilotResult Result, Engine Engine, List<string> Scenes, bool AllTapesIn, bool Mended,
        bool Raged, double DeathAt, double TitleAgainAt);

    private static Run Play(string mode, ulong seed, Action<Engine, DataController>? onLevel = null,
        double maxSeconds = 1500, double stallSeconds = 180,
        Action<Engine, DataController>? eachFrame = null)
    {
        Engine? seen = null;
        var scenes = new List<string>();
        bool allIn = false, mended = false, raged = false, levelSeen = false;
        double deathAt = double.NaN, titleAgainAt = double.NaN;
        var result = AutopilotGame.Play(mode, seed, maxSeconds, (engine, _) =>
        {
            seen = engine;
            var scene = engine.ActiveScene!;
            if (scenes.Count == 0 || scenes[^1] != scene.Name)
            {
                scenes.Add(scene.Name);
                if (scene.Name == GameScenes.Title && scenes.Count > 1) titleAgainAt = engine.Time.Time;
            }
            if (scene.Name != GameScenes.InGame
                || scene.ComponentsOf<DataController>().FirstOrDefault() is not { } dc) return;
            if (!levelSeen) { levelSeen = true; onLevel?.Invoke(engine, dc); }
            eachFrame?.Invoke(engine, dc);
            allIn |= dc.tape1submit && dc.tape2submit && dc.tape3submit && dc.tape4submit;
            mended |= dc.fuseducted;
            raged |= dc.mad && engine.Settings.GetFloat(SettingKeys.Mad) == 1f;
            if (dc.playerdeath && double.IsNaN(deathAt)) deathAt = engine.Time.Time;
        }, stallSeconds);
        return new Run(result, seen!, scenes, allIn, mended, raged, deathAt, titleAgainAt);
    }

    /// <summary>Puts the player's feet at <paramref name="feet"/>.</summary>
    private static void PutPlayer(DataController dc, Vector3 feet) =>
        dc.Player.Transform.Position += feet - dc.Player.GetRequired<CharacterController>().FootPosition;

    [Theory]
    [InlineData(5UL)]
    [InlineData(8UL)]
    public void In_sandbox_the_autopilot_finds_everything_and_escapes_from_the_title_to_the_ending_and_back(ulong seed)
    {
        var run = Play("Sandbox", seed);

        Assert.Equal(GameOutcome.Escaped, run.Result.Outcome);
        Assert.Equal([GameScenes.Title, GameScenes.InGame, GameScenes.Ending, GameScenes.Title], run.Scenes);
        Assert.True(run.AllTapesIn);
        Assert.True(run.Mended);
        Assert.True(run.Raged);
    }

    [Fact]
    public void From_the_medium_preset_with_voskar_shut_away_the_whole_escape_plays_through()
    {
        // The same game as Medium, but Voskar is taken out of the level once it starts, so only the escape is tested.
        var run = Play("Medium", 8, (_, dc) => dc.voskaragent.GameObject.SetActive(false));

        Assert.Equal(GameOutcome.Escaped, run.Result.Outcome);
        Assert.Equal([GameScenes.Title, GameScenes.InGame, GameScenes.Ending, GameScenes.Title], run.Scenes);
        Assert.True(run.AllTapesIn && run.Mended && run.Raged);
        // The throw stores the Medium speeds plus the rage.
        Assert.Equal(1.5f, run.Engine.Settings.GetFloat(SettingKeys.WalkSpeed));
        Assert.Equal(1f, run.Engine.Settings.GetFloat(SettingKeys.Mad));
        Assert.Equal(0, run.Result.Flights);
    }

    [Fact]
    public void A_voskar_too_fast_to_outrun_catches_the_autopilot_and_the_title_returns_after_the_three_second_scare()
    {
        // Medium, but his speeds raised far past the player's sprint once the level is up.
        var run = Play("Medium", 3, (engine, _) =>
        {
            engine.Settings.SetFloat(SettingKeys.ChaseSpeed, 40f);
            engine.Settings.SetFloat(SettingKeys.WalkSpeed, 40f);
        });

        Assert.Equal(GameOutcome.Caught, run.Result.Outcome);
        Assert.Equal([GameScenes.Title, GameScenes.InGame, GameScenes.Title], run.Scenes);
        Assert.InRange(run.TitleAgainAt - run.DeathAt, 2.99, 3.05);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(4UL)]
    public void Voskar_put_in_the_lobby_in_front_of_the_pilot_is_run_from_and_left_behind_out_of_his_sight(ulong seed)
    {
        // Once the intro has handed over control, he stands 8 m off in the lobby, in view. Standing still or going
        // about its business, the pilot would be caught within seconds at his chasing speed.
        bool placed = false;
        double placedAt = double.NaN, lostAt = double.NaN;
        float closest = float.MaxValue;
        var run = Play("Medium", seed, maxSeconds: 400, eachFrame: (engine, dc) =>
        {
            var player = dc.Player.Transform.Position;
            if (!placed && dc.introend && dc.Player.ActiveInHierarchy)
            {
                placed = true;
                placedAt = engine.Time.Time;
                dc.voskaragent.Warp(new Vector3(0, 0, -7));
            }
            if (!placed || !double.IsNaN(lostAt) || engine.Time.Time - placedAt < 1) return;
            closest = MathF.Min(closest,
                Vector3.Distance(dc.voskaragent.Transform.Position with { Y = 0 }, player with { Y = 0 }));
            if (!dc.found && engine.Time.Time - placedAt > 3) lostAt = engine.Time.Time;
        });

        Assert.True(placed);
        Assert.True(run.Result.Flights >= 1, "it never fled");
        Assert.False(double.IsNaN(lostAt), $"he kept it in sight ({run.Result})");
        Assert.True(lostAt - placedAt < 20, $"out of his sight only after {lostAt - placedAt:0.0} s");
        Assert.True(closest > 1.2f, $"he came within {closest:0.00} m");
    }

    [Fact]
    public void A_pilot_that_gets_nowhere_is_reported_stalled_with_where_it_stood_and_what_it_was_after()
    {
        // Sandbox (nothing to fear), but the player's capsule is switched off once play begins: it cannot take a step.
        var start = Vector3.Zero;
        double frozenAt = double.NaN;
        var run = Play("Sandbox", 5, stallSeconds: 20, maxSeconds: 300, eachFrame: (engine, dc) =>
        {
            if (!dc.introend || !double.IsNaN(frozenAt)) return;
            frozenAt = engine.Time.Time;
            start = dc.Player.GetRequired<CharacterController>().FootPosition;
            dc.Player.GetRequired<CharacterController>().Enabled = false;
        });

        Assert.Equal(GameOutcome.Stalled, run.Result.Outcome);
        var stall = run.Result.Stall!;
        Assert.True(Vector3.Distance(stall.Position, start) < 0.5f, $"reported at {stall.Position}, stood at {start}");
        Assert.StartsWith("SpawnPoint", stall.Target);
        Assert.InRange(stall.GameTime - frozenAt, 20, 30);
        Assert.Contains("short of SpawnPoint", stall.ToString());
    }

    [Fact]
    public void Time_spent_keeping_out_of_his_way_is_not_counted_as_stalled()
    {
        // Medium, seed 5. Once play begins the player's capsule is switched off (it cannot take a step) and he is put
        // 8 m off in the lobby, in view, and held still (both his speeds 0). The pilot spends the game fleeing and
        // lurking without headway: with 20 s allowed without headway while free, it must still be playing at 100 s,
        // where the same frozen capsule with nothing to fear is reported stalled after 20 s (the test above).
        bool placed = false;
        var run = Play("Medium", 5, stallSeconds: 20, maxSeconds: 100, eachFrame: (engine, dc) =>
        {
            if (placed || !dc.introend || !dc.Player.ActiveInHierarchy) return;
            placed = true;
            dc.Player.GetRequired<CharacterController>().Enabled = false;
            engine.Settings.SetFloat(SettingKeys.WalkSpeed, 0f);
            engine.Settings.SetFloat(SettingKeys.ChaseSpeed, 0f);
            dc.voskaragent.Speed = 0f;
            dc.voskaragent.Warp(new Vector3(0, 0, -7));
        });

        Assert.True(placed);
        Assert.True(run.Result.Flights >= 1, "it never fled");
        Assert.Equal(GameOutcome.Unfinished, run.Result.Outcome);
    }

    [Fact]
    public void Regression_pinned_behind_the_open_management_door_it_walks_round_the_leaf()
    {
        // The door swings into the management room and stands open along the wall beside its hinge; the plan's way out
        // from that corner runs straight through the leaf. The step taken must be round its free end; with the door
        // shut, or on a way that does not cross it, the way is kept.
        var (engine, host, scene) = LevelRig.PlayMedium(1);
        var dc = scene.ComponentsOf<DataController>().First();
        var pilot = new Pilot(engine, "Medium");
        var corner = new Vector3(4.5f, 12f, -1.0f);
        var landing = new Vector3(3.0f, 12f, 0f);
        Assert.Equal(landing, pilot.Navigator.AroundLeaf(scene, corner, landing));

        dc.doors4franim.SetBool("open", true);
        host.Step(120);
        var round = pilot.Navigator.AroundLeaf(scene, corner, landing);
        Assert.True(round.X > 5.3f && MathF.Abs(round.Z + 0.6f) < 0.3f, $"stepped to {round}");
        var inward = new Vector3(6.5f, 12f, 0.3f);
        Assert.Equal(inward, pilot.Navigator.AroundLeaf(scene, landing, inward));
    }

    [Theory]
    // Seconds he stands on the landing by the stairs' top on his way (none: straight across).
    [InlineData(0f)]
    [InlineData(9f)]
    public void Unseen_in_the_management_room_it_keeps_out_of_sight_while_he_walks_up_and_over_the_landing(
        float standSeconds)
    {
        // Medium. Once play begins the pilot is put by the fuse box in the management room, its door open, and he on
        // the flight up from the third floor, on his way to the front of the fourth floor's landing: over the stairs'
        // top and past the door. Timeline: placed; some 20 s later he is across; at 30 s (40 s when he stands) he must
        // never have seen it. Standing there silent, he once had the pilot take him for gone after 4 s and walk out
        // of the room into his sight.
        bool placed = false, seen = false;
        double placedAt = double.NaN, arrivedAt = double.NaN;
        var stand = new Vector3(-0.5f, 12f, 1f);
        var run = Play("Medium", 4, maxSeconds: 600, eachFrame: (engine, dc) =>
        {
            double now = engine.Time.Time;
            if (!placed && dc.introend && dc.Player.ActiveInHierarchy)
            {
                placed = true;
                placedAt = now;
                PutPlayer(dc, new Vector3(7.5f, 12f, 2.6f));
                dc.doors4franim.SetBool("open", true);
                dc.voskaragent.Warp(new Vector3(0.9f, 8.4f, 4f));
            }
            if (!placed) return;
            seen |= dc.found;
            var him = dc.voskaragent;
            if (standSeconds > 0 && double.IsNaN(arrivedAt) && Vector3.Distance(him.Position, stand) < 0.4f)
                arrivedAt = now;
            // His own rounds would take him elsewhere: on his way to the landing's front until he is there.
            if (!seen && standSeconds > 0 && (double.IsNaN(arrivedAt) || now - arrivedAt < standSeconds))
                him.Destination = stand;
            else if (!seen && him.Position.Z > -5.5f)
                him.Destination = new Vector3(0f, 12f, -6f);
            if (now - placedAt > (standSeconds > 0 ? 40 : 30)) engine.Quit();
        });

        Assert.True(placed);
        Assert.True(standSeconds == 0 || !double.IsNaN(arrivedAt) || seen, "he never got to where he stands");
        Assert.True(double.IsNaN(run.DeathAt), "caught");
        Assert.False(seen, "he saw it");
    }

    [Theory]
    // The player on a landing's front, he between it and the stairs (x, z of each), both flats' doors shut.
    [InlineData(1.5f, -7f, 0f, 1.5f)]
    [InlineData(-2f, -6f, 1f, 0f)]
    [InlineData(0f, -8f, -1f, 2f)]
    public void Regression_dodging_round_him_it_opened_no_shut_door_and_stood_against_it(float myX, float myZ,
        float hisX, float hisZ)
    {
        // Easy (he chases at 2 m/s). The landing's ways out are the stairs past him and the flats' entrance doors, all
        // shut. Round him with a door as its way out, the pilot pressed into the shut leaf with him two metres behind
        // until he was on it. Timeline: placed once play begins; 20 s later it must be alive and off the landing,
        // through a door it opened or by the stairs once he was drawn off them.
        var (caught, feet, run, level) = FaceOff("Easy", 4f, new(myX, myZ), new(hisX, hisZ), seed: 11);

        Assert.True(double.IsNaN(caught), $"caught {caught:0.0} s after he was put there");
        Assert.True(run.Result.Flights >= 1, "it never fled");
        bool onLanding = MathF.Abs(feet.Y - 4f) < 0.5f
                         && Level.BuildingPlan.Room("Landing2").Contains(feet.X, feet.Z);
        Assert.True(level.entrancedoor2fl || level.entrancedoor2fr || !onLanding,
            $"it left both doors shut and is still on the landing at ({feet.X:0.0}, {feet.Z:0.0})");
    }

    /// <summary>
    /// Once play begins, the player at <paramref name="me"/> facing Voskar, he at <paramref name="him"/> (both on the
    /// floor at <paramref name="y"/>), after <paramref name="setUp"/>; played on for <paramref name="seconds"/>.
    /// When he caught the player (game seconds after the placing, NaN if never), where its feet were at the end, the
    /// game and its level.
    /// </summary>
    private static (double CaughtAfter, Vector3 Feet, Run Run, DataController Level) FaceOff(string mode, float y,
        Vector2 me, Vector2 him, Action<Engine, DataController>? setUp = null, double seconds = 20, ulong seed = 5)
    {
        bool placed = false;
        double placedAt = double.NaN;
        Vector3 feet = default;
        DataController? level = null;
        var run = Play(mode, seed, maxSeconds: 600, eachFrame: (engine, dc) =>
        {
            level = dc;
            if (!placed && dc.introend && dc.Player.ActiveInHierarchy)
            {
                placed = true;
                placedAt = engine.Time.Time;
                PutPlayer(dc, new Vector3(me.X, y, me.Y));
                var rel = him - me;
                dc.Player.GetRequired<FirstPersonController>().Yaw = MathF.Atan2(rel.X, rel.Y) * 180f / MathF.PI;
                dc.voskaragent.Warp(new Vector3(him.X, y, him.Y));
                setUp?.Invoke(engine, dc);
            }
            if (placed) feet = dc.Player.GetRequired<CharacterController>().FootPosition;
            if (placed && engine.Time.Time - placedAt > seconds) engine.Quit();
        });
        Assert.True(placed);
        return (run.DeathAt - placedAt, feet, run, level!);
    }

    [Theory]
    // Mode and room; the player in it, he just inside its one way out, and whether the door is shut behind him (he
    // walks through a shut leaf) or he rages (a metre a second faster).
    [InlineData("Medium", "Management", false)]
    [InlineData("Hard", "Management", false)]
    [InlineData("Hard", "Management", true)]
    [InlineData("Medium", "LivingRoom1FR", true)]
    [InlineData("Medium", "Library", false)]
    public void Regression_with_him_in_the_way_out_of_a_dead_end_room_it_ran_at_the_jamb_or_round_him_for_ever(
        string mode, string room, bool rage)
    {
        // Dodging him step by step, the pilot came at the doorway askew and stuck on the jamb, tried to open the shut
        // door as it came and had the leaf swing into it, or in his rage ran round him until the game ran out; in the
        // library, whose free middle is an aisle too narrow to go round him in, it ran up and down it into him. Six
        // face-offs per room, the pilot placed about the room facing him; each lasts 40 s and is won alive and out of
        // the room or done with him. In the management room and in the library, the pilot before each mend won none
        // of the six.
        bool top = room is "Management" or "Library";
        float y = top ? 12f : 0f;
        // The library is the management room's mirror image across the landing.
        float side = room == "Library" ? -1f : 1f;
        (Vector2 Me, Vector2 Him)[] placings = top
            ? [(new(7.2f * side, 2.2f), new(4.6f * side, 0.2f)), (new(10.3f * side, -1.2f), new(5.1f * side, 0f)),
                (new(7.4f * side, 0.1f), new(5.3f * side, 0.4f)), (new(10f * side, 2f), new(5f * side, 0f)),
                (new(10.5f * side, 0.5f), new(5.2f * side, -0.2f)), (new(9f * side, -2.4f), new(4.8f * side, -0.5f))]
            : [(new(12.4f, 1.7f), new(8.3f, -0.6f)), (new(14.5f, 6f), new(9f, 0.5f)), (new(13f, 3f), new(9.5f, -0.5f)),
                (new(12f, 7f), new(8.5f, 0.8f)), (new(15f, 1f), new(9.2f, 0f)), (new(11.5f, 5f), new(8.8f, -0.9f))];
        var lost = new List<string>();
        foreach (var (me, him) in placings)
        {
            var (caught, feet, faceOff, _) = FaceOff(mode, y, me, him, (engine, dc) =>
            {
                if (rage)
                {
                    engine.Settings.SetFloat(SettingKeys.Mad, 1f);
                    dc.mad = true;
                }
            }, seconds: 40);
            if (!double.IsNaN(caught)) lost.Add($"from {me} caught after {caught:0.0} s");
            // Still in the room and still at odds with him (round him, at the doorway, running); keeping still out
            // of his sight or back at its task once he has gone is a face-off won.
            else if (Level.BuildingPlan.Room(room).Contains(feet.X, feet.Z)
                     && faceOff.Result.LastDeed.Split(':', ' ')[0] is "dodge" or "slip" or "flee")
                lost.Add($"from {me} still in the room at ({feet.X:0.0}, {feet.Z:0.0}): {faceOff.Result.LastDeed}");
        }

        // In his rage he is within a metre a second of the pilot's walk: two may be lost.
        Assert.True(lost.Count <= (rage ? 2 : 1), string.Join("; ", lost));
    }

    [Fact]
    public void Regression_placed_by_the_middle_of_the_room_with_him_in_the_doorway_it_circled_straight_into_him()
    {
        // Hard. The pilot stands by the middle of the management room, he two metres off in its doorway. Going round
        // the room's ring, it made for the point of the ring on its own bearing from the middle, which was his: it
        // ran into him and was caught within a quarter of a second. Timeline: placed once play begins; 5 s on it must
        // be alive and further from him than it started.
        var (caught, feet, _, level) = FaceOff("Hard", 12f, new(7.4f, 0.1f), new(5.3f, 0.4f), seconds: 5);

        Assert.True(double.IsNaN(caught), $"caught {caught:0.0} s after he was put there");
        var him = level.voskaragent.Transform.Position;
        Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(him.X, him.Z)) > 2.2f, $"{feet} is on him at {him}");
    }

    [Fact]
    public void On_a_landing_with_him_between_it_and_the_stairs_it_circles_him_until_a_way_off_is_clear()
    {
        // Hard (he chases at 4 m/s). Six face-offs on the second floor's landing, the pilot at its front, he nearer the
        // stairs, both flats' doors shut; each lasts 40 s and is won alive. Dodging him step by step, the pilot lost
        // most of them; a few may still be lost.
        (Vector2 Me, Vector2 Him)[] placings =
        [
            (new(1.5f, -7f), new(0f, 1.5f)), (new(-2f, -6f), new(1f, 0f)), (new(0f, -8f), new(-1f, 2f)),
            (new(2.5f, -3f), new(-2f, 1f)), (new(-2.5f, -4.5f), new(2f, 2.2f)), (new(0.5f, -2.5f), new(0.5f, 1.5f)),
        ];
        var lost = new List<string>();
        foreach (var (me, him) in placings)
        {
            var (caught, _, _, _) = FaceOff("Hard", 4f, me, him, seconds: 40);
            if (!double.IsNaN(caught)) lost.Add($"from {me} caught after {caught:0.0} s");
        }

        Assert.True(lost.Count <= 2, string.Join("; ", lost));
    }

    [Theory]
    // Eye (x, z at the foot of the second floor's flight, standing), the place of his steps as placed by ear, where
    // he truly stands, and whether the place may be taken for seen empty.
    // The half landing over the floor, at the divider's end: the line to the place grazes the divider's corner, he
    // stands a metre off behind it. The pilot took the place for empty and walked up the flight into him.
    [InlineData(3f, 3f, 0f, 6f, 8.2f, -0.7f, 6f, 8f, false)]
    // The open landing in front, nobody there.
    [InlineData(3f, 3f, -1.5f, 4f, -4f, float.NaN, 0f, 0f, true)]
    public void Regression_a_place_of_his_steps_by_the_divider_was_seen_empty_with_him_behind_its_corner(float eyeX,
        float eyeZ, float x, float y, float z, float hisX, float hisY, float hisZ, bool empty)
    {
        var level = Building.BuiltLevel.Load();
        var scene = level.Scene;
        var eye = new Vector3(eyeX, 4f + 1.6f, eyeZ);
        var place = new Vector3(x, y, z);
        var forward = Vector3.Normalize(new Vector3(place.X - eye.X, 0, place.Z - eye.Z));
        var right = new Vector3(forward.Z, 0, -forward.X);
        float tanV = MathF.Tan(68f * 0.5f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
        if (!float.IsNaN(hisX))
        {
            // The fixture as it was met: the line to the place itself is clear, to him at eye height it is not.
            Assert.False(scene.Physics.Linecast(eye, place + new Vector3(0, 1.4f, 0), out _));
            Assert.True(scene.Physics.Linecast(eye, new Vector3(hisX, hisY + 1.4f, hisZ), out _));
        }

        Assert.Equal(empty, Senses.PlaceInView(scene, eye, forward, right, Vector3.UnitY, tanH, tanV, place));
    }

    [Fact]
    public void Regression_shoved_into_a_locker_by_its_own_leaf_it_pushed_at_the_leaf_until_the_run_stalled()
    {
        // Sandbox. The pilot put before a living room's locker, where it opens it to look inside: the leaf swung open
        // into it and shoved it into the locker's corner, where every way with room led against the leaf. Timeline:
        // placed once play begins; 60 s later it must be out of the locker and about its search.
        bool placed = false;
        double placedAt = double.NaN;
        Vector3 inside = default, feet = default;
        double outAt = double.NaN, inAt = double.NaN;
        Play("Sandbox", 3, maxSeconds: 600, eachFrame: (engine, dc) =>
        {
            if (!placed && dc.introend && dc.Player.ActiveInHierarchy)
            {
                placed = true;
                placedAt = engine.Time.Time;
                inside = engine.ActiveScene!.Find("Locker3FR")!.Transform.Position;
                PutPlayer(dc, new Vector3(15.27f, 8f, 8.33f));
                dc.Player.GetRequired<FirstPersonController>().Yaw = 0f;
            }
            if (!placed) return;
            feet = dc.Player.GetRequired<CharacterController>().FootPosition;
            float fromInside = Vector2.Distance(new(feet.X, feet.Z), new(inside.X, inside.Z));
            if (fromInside < 0.7f && double.IsNaN(inAt)) inAt = engine.Time.Time;
            if (fromInside > 3f && double.IsNaN(outAt)) outAt = engine.Time.Time;
            if (engine.Time.Time - placedAt > 60) engine.Quit();
        });

        Assert.True(placed);
        Assert.True(!double.IsNaN(outAt),
            $"still by the locker at ({feet.X:0.0}, {feet.Z:0.0}); in it from {inAt - placedAt:0.0} s");
    }

    [Theory]
    // metres from the listener → the distance its loudness stands for (full volume inside the near limit)
    [InlineData(0.5f, 1.5f)]
    [InlineData(3f, 3f)]
    [InlineData(7f, 7f)]
    [InlineData(12f, 12f)]
    [InlineData(16f, 16f)]
    // Quieter than the mix's floor (from about 16.2 m on) nothing is played, and nothing is heard; past the far limit
    // there is no sound at all.
    [InlineData(17.5f, float.NaN)]
    [InlineData(19f, float.NaN)]
    public void The_pilot_reads_his_distance_from_the_loudness_of_a_step_as_the_listener_gets_it(float metres,
        float heard)
    {
        var (scene, step) = HearingRig.Step();
        step.Transform.Position = new Vector3(metres * 0.6f, 0, metres * 0.8f);

        var hearing = Senses.Hearing(scene, step);

        if (float.IsNaN(heard)) Assert.Null(hearing);
        else Assert.Equal(heard, hearing!.Value.Distance, 2);
    }

    [Theory]
    // seconds from a sound to its being taken in: the careful pilot, the newcomer
    [InlineData(0.0)]
    [InlineData(Pilot.NewcomerReactionSeconds)]
    public void A_standing_voskar_is_heard_by_his_breathing_no_sooner_than_the_reaction_time(double reaction)
    {
        var (scene, breath) = HearingRig.Breath();
        var engine = scene.Engine;
        // He stands on the listener's floor, 6 m off ahead and to the right; his steps are silent (there are none).
        var soles = new Vector3(3.6f, -Autopilot.Geometry.EyeAboveFeet, 4.8f);
        breath.Transform.Position = soles + new Vector3(0, VoskarGame.Monster.MonsterWiring.BreathHeight, 0);
        var senses = new Senses(engine, PilotTuning.Default, reaction);
        void Frame()
        {
            senses.Listen(scene);
            engine.Step(1 / 60f);
        }
        for (int i = 0; i < 30; i++) Frame();
        Assert.False(senses.BreathNear(20f));

        breath.Play();
        double began = engine.Time.Time, heardAt = double.NaN;
        while (engine.Time.Time - began < 1.0)
        {
            Frame();
            if (double.IsNaN(heardAt) && senses.BreathNear(20f)) heardAt = senses.HeardBreath.At;
        }

        Assert.False(double.IsNaN(heardAt), "his breathing was never taken in");
        Assert.InRange(heardAt - began, reaction - 1e-6, reaction + 0.35);
        var (place, distance, _) = senses.HeardBreath;
        Assert.Equal(Vector3.Distance(breath.Transform.Position, scene.Audio.Ears!.Position), distance, 1);
        Assert.True(Vector2.Distance(new(place.X, place.Z), new(soles.X, soles.Z)) < 1f, $"placed at {place}");
        Assert.True(senses.BreathNear(PilotTuning.Default.StandingNearMetres));
        // He walks on: the breath stops, and soon says nothing more of where he stands.
        breath.Stop();
        for (int i = 0; i < 120; i++) Frame();
        Assert.False(senses.BreathNear(20f));
    }

    [Fact]
    public void The_pilot_places_his_steps_by_ear_near_where_he_truly_walks()
    {
        // A Medium game with the player hidden from him (he never chases, the pilot never runs, so they cross often):
        // at every step the pilot hears from his own storey, where it puts him on the plan by loudness, stereo side
        // and the caption's quarter, against where he is. And, for steps heard near with either of them on the
        // stairs, whether it puts him at his height: halfway up a flight it once counted floors from its feet while
        // the caption counts from the ears, put him a floor too low and walked up into him. And how far off it puts
        // him there: it once took the height between two pairs of soles for the height the loudness-distance spans
        // (soles to ears), and right over a stairwell put him metres out to the side.
        double lastAt = double.NegativeInfinity;
        var errors = new List<float>();
        var stairErrors = new List<float>();
        int onStairs = 0, storeyRight = 0;
        static bool Stairs(Vector3 p) => MathF.Abs(p.X) < Level.BuildingPlan.CoreHalfWidth
                                         && p.Z > Level.BuildingPlan.StairStartZ;
        AutopilotGame.Play("Medium", 3, maxSeconds: 900, onFrame: (engine, pilot) =>
        {
            var (place, distance, at) = pilot.Senses.HeardStep;
            if (engine.ActiveScene?.ComponentsOf<DataController>().FirstOrDefault() is not { } dc) return;
            dc.Player.Layer = Layers.NameToLayer("Invisible");
            if (at <= lastAt) return;
            lastAt = at;
            var him = dc.voskaragent.Transform.Position;
            var me = dc.Player.GetRequired<CharacterController>().FootPosition;
            if (distance < 8f && (Stairs(me) || Stairs(him)))
            {
                onStairs++;
                // The caption says above or below by height, so the height is what the pilot can get right: a storey
                // too low is four metres off.
                if (MathF.Abs(place.Y - him.Y) < 1f) storeyRight++;
                stairErrors.Add(Vector3.Distance(place, him));
            }
            if (distance > 12f || Captions.StoreyOf(him.Y) != Captions.StoreyOf(me.Y)) return;
            errors.Add(Vector2.Distance(new(place.X, place.Z), new(him.X, him.Z)));
        });

        errors.Sort();
        Assert.True(errors.Count >= 30, $"only {errors.Count} steps heard within 12 m on the pilot's storey");
        float median = errors[errors.Count / 2], p85 = errors[errors.Count * 85 / 100];
        Assert.True(median < 1.5f && p85 < 3f, $"placed {median:0.00} m off at the median, {p85:0.00} m at 85 %");
        Assert.True(onStairs >= 20, $"only {onStairs} steps heard near with either on the stairs");
        Assert.True(storeyRight >= onStairs * 0.75f, $"at his height (within 1 m) for {storeyRight} of {onStairs} stair steps");
        stairErrors.Sort();
        float stairMedian = stairErrors[stairErrors.Count / 2];
        Assert.True(stairMedian < 1f, $"near stair steps placed {stairMedian:0.00} m off at the median");
    }

    [Theory]
    // the caption on screen → the floor and the quarter the pilot puts his steps in
    [InlineData("Heavy footsteps — near, left, above", CaptionFloor.Above, CaptionSide.Left)]
    [InlineData("Heavy footsteps — far, behind, below", CaptionFloor.Below, CaptionSide.Behind)]
    [InlineData("Heavy footsteps — very close, ahead", CaptionFloor.Same, CaptionSide.Ahead)]
    [InlineData("무거운 발소리 — 가까이, 오른쪽, 아래쪽", CaptionFloor.Below, CaptionSide.Right)]
    [InlineData("무거운 발소리 — 아주 가까이, 뒤쪽", CaptionFloor.Same, CaptionSide.Behind)]
    // Another sound's words say nothing of his steps.
    [InlineData("The switch clunks on\r\nHeavy footsteps — near, right", CaptionFloor.Same, CaptionSide.Right)]
    [InlineData("A door creaks open — near, left, above\r\nHeavy footsteps — far, behind, below",
        CaptionFloor.Below, CaptionSide.Behind)]
    [InlineData("", CaptionFloor.Same, CaptionSide.Ahead)]
    public void The_pilot_reads_the_floor_and_side_of_his_steps_off_the_footsteps_caption(string caption,
        CaptionFloor floor, CaptionSide side)
    {
        Assert.Equal(floor, Senses.FloorInCaption(caption));
        Assert.Equal(side, Senses.SideInCaption(caption));
    }

    [Fact]
    public void A_short_soak_through_every_mode_keeps_every_rule()
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(11));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine);
        var soak = new Soak(engine, host, 11) { GameMinutes = 5 };

        var breach = soak.Run(gameMinutes: 15);

        Assert.Null(breach);
        Assert.True(soak.Games >= 2, $"only {soak.Games} games in fifteen minutes");
    }

    [Fact]
    public void The_rules_see_a_second_item_in_hand_and_a_submitted_tape_taken_back()
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(1));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine, "Easy");
        host.Step(2);
        var dc = engine.ActiveScene!.ComponentsOf<DataController>().First();
        var rules = new Invariants();
        Assert.Null(rules.Check(dc, engine.Settings));

        dc.tape1get = dc.ducttapeget = dc.playerequiping = true;
        dc.drop.SetActive(true);
        Assert.Contains("2 items", rules.Check(dc, engine.Settings));

        dc.tape1get = dc.ducttapeget = dc.playerequiping = false;
        dc.drop.SetActive(false);
        dc.tape2submit = true;
        dc.tapespawn[1].SetActive(false);
        dc.tape2.SetActive(true);
        Assert.Null(rules.Check(dc, engine.Settings));
        dc.tape2submit = false;
        Assert.Contains("tape2submit", rules.Check(dc, engine.Settings));
    }
}
