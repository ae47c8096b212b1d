using System.Numerics;
using VoskarGame.Autopilot;
using VoskarGame.Autopilot.Report;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Tools;

/// <summary>
/// The newcomer plays as a first-time player: it takes in what it sees a reaction time late, turns no faster than a
/// hand, and knows of what opens (a locker among it) only what the interact prompt has offered it.
/// </summary>
public class NewcomerTests
{
    [Theory]
    // Reaction time, seconds: he is taken in that long after he came into view, to within a frame.
    [InlineData(0.0)]
    [InlineData(Pilot.NewcomerReactionSeconds)]
    public void A_sighting_is_taken_in_no_sooner_than_the_reaction_time(double reaction)
    {
        var (engine, host, scene) = LevelRig.PlayMedium(4);
        var dc = scene.ComponentsOf<DataController>().First();
        // Lit or not, a clear line in view is a sighting: only the time it is taken in is tested.
        var senses = new Senses(engine, PilotTuning.Default with { SeenLuma = 0f }, reaction);
        double? inViewAt = null, takenInAt = null;
        for (int frame = 0; frame < 60 && takenInAt is null; frame++)
        {
            // From frame 10 on, he stands in front of the camera in the lobby.
            var cam = dc.FPScam.Transform;
            cam.Position = new Vector3(0, 1.65f, -1f);
            cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            if (frame >= 10)
            {
                dc.voskaragent.Warp(new Vector3(0, 0, -7f));
                inViewAt ??= engine.Time.Time;
            }
            senses.Sense(scene, dc);
            if (double.IsFinite(senses.SinceSeen)) takenInAt = engine.Time.Time;
            host.Step();
        }

        Assert.NotNull(inViewAt);
        Assert.NotNull(takenInAt);
        double late = takenInAt.Value - inViewAt.Value;
        Assert.InRange(late, reaction - 1e-6, reaction + 1.0 / 45 + 1e-6);
    }

    [Fact]
    public void A_tape_in_a_shut_drawer_is_known_only_once_the_drawer_is_open_and_it_has_been_in_view()
    {
        var (engine, host, scene) = LevelRig.PlayMedium(6);
        var dc = scene.ComponentsOf<DataController>().First();
        var spec = VoskarGame.Fixtures.Fixtures.Spec(VoskarGame.Fixtures.FixtureId.LivingRoomCabinet1FL);
        var drawer = scene.FindRequired(spec.ObjectName);
        // Tape 1 put on the bottom of the shut drawer, where it slides out with it.
        var tape = dc.tapespawn[0];
        var point = drawer.Transform.Children.Select(c => c.GameObject)
            .First(g => g.Name.StartsWith("SpawnPoint", StringComparison.Ordinal));
        tape.Transform.Position = point.Transform.Position;
        tape.Transform.SetParent(point.Transform, worldPositionStays: true);
        var senses = new Senses(engine, PilotTuning.Newcomer, Pilot.NewcomerReactionSeconds);
        // Standing in front of the sideboard, looking down at the tape's place.
        var front = Vector3.Normalize(Autopilot.Geometry.Flat(drawer.Transform.Forward));
        var eye = point.Transform.Position + front * 1.1f + new Vector3(0, 1.1f, 0);
        void Look(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var cam = dc.FPScam.Transform;
                cam.Position = eye;
                var to = tape.Transform.Position - eye;
                cam.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(to.X, to.Z),
                    -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()), 0);
                senses.Sense(scene, dc);
                senses.SeeItems(scene, dc);
                host.Step();
            }
        }

        Look(45);
        Assert.Null(senses.KnownTape(dc, 0));

        spec.Controller(dc).SetBool(spec.Parameter, true);
        Look(2);
        // Slid out and in view: not yet taken in within the reaction time, known after it.
        Assert.Null(senses.KnownTape(dc, 0));
        Look(45);
        Assert.Same(tape, senses.KnownTape(dc, 0));
    }

    [Theory]
    // A turn asked for all at once (as the navigator asks, up to 40° a frame), degrees of yaw and pitch.
    [InlineData(180f, 0f)]
    [InlineData(-90f, 30f)]
    [InlineData(10f, 0f)]
    public void The_hand_turns_no_faster_than_its_peak_eases_in_and_out_and_stops_on_the_mark(float yaw, float pitch)
    {
        var hand = Hand.Newcomer();
        const float dt = 1f / 45;
        var left = new Vector2(yaw, pitch);
        float speed = 0, fastest = 0;
        int frames = 0;
        for (; frames < 200 && left.Length() > 0.01f; frames++)
        {
            var asked = left.Length() > 40f ? Vector2.Normalize(left) * 40f : left;
            var step = hand.Turn(asked, dt);
            float now = step.Length() / dt;
            Assert.True(now <= hand.Peak + 1e-3f, $"{now:0.0}°/s over the peak");
            Assert.True(MathF.Abs(now - speed) <= hand.Acceleration * dt + 1e-2f,
                $"from {speed:0.0} to {now:0.0}°/s in a frame");
            Assert.True(Vector2.Dot(step, left) <= left.LengthSquared() + 1e-3f, "past the mark");
            left -= step;
            speed = now;
            fastest = MathF.Max(fastest, now);
        }

        Assert.True(left.Length() <= 0.01f, $"{left.Length():0.00}° short after {frames} frames");
        // The fastest a turn of this size can be done at that peak and acceleration, and not much slower.
        float angle = new Vector2(yaw, pitch).Length();
        float ramp = hand.Peak / hand.Acceleration;
        float least = angle >= hand.Peak * ramp
            ? angle / hand.Peak + ramp
            : 2 * MathF.Sqrt(angle / hand.Acceleration);
        Assert.InRange(frames * dt, least - dt, least + 0.15f);
    }

    [Fact]
    public void A_newcomer_s_view_turns_no_faster_than_its_hand_in_play()
    {
        float fastest = 0;
        float? lastYaw = null, lastPitch = null;
        AutopilotGame.Play("Easy", 2, maxSeconds: 90, profile: PilotProfile.Newcomer, onFrame: (engine, _) =>
        {
            var dc = engine.ActiveScene?.ComponentsOf<DataController>().FirstOrDefault();
            var fpsc = dc?.Player.GetComponent<FirstPersonController>();
            if (fpsc is null || !dc!.introend || engine.Time.DeltaTime <= 0)
            {
                lastYaw = null;
                return;
            }
            if (lastYaw is { } y && lastPitch is { } p)
            {
                var turned = new Vector2(Euler.DeltaAngle(y, fpsc.Yaw), fpsc.Pitch - p);
                fastest = MathF.Max(fastest, turned.Length() / engine.Time.DeltaTime);
            }
            (lastYaw, lastPitch) = (fpsc.Yaw, fpsc.Pitch);
        });

        Assert.InRange(fastest, 100f, Hand.Newcomer().Peak + 0.5f);
    }

    [Fact]
    public void A_newcomer_knows_what_opens_and_where_to_hide_only_once_the_prompt_has_offered_it()
    {
        var offered = new HashSet<GameObject>();
        var breaches = new List<string>();
        Exploration? exploration = null;
        Scene? last = null;
        var result = AutopilotGame.Play("Easy", 3, maxSeconds: 420, profile: PilotProfile.Newcomer,
            onFrame: (engine, pilot) =>
            {
                var scene = engine.ActiveScene;
                if (scene?.ComponentsOf<RaycastingController>().FirstOrDefault()?.Offered is { } c)
                    offered.Add(c.GameObject);
                exploration = pilot.Exploration;
                if (exploration is null || scene is null) return;
                last = scene;
                foreach (var o in exploration.Openables)
                    if (!offered.Contains(o)) breaches.Add($"{o.Name} known to open, never offered");
                foreach (var h in exploration.Hideouts(scene))
                    if (!offered.Contains(h.Door)) breaches.Add($"{h.Door.Name} hidden in, never offered");
            });

        Assert.Empty(breaches);
        Assert.NotNull(exploration);
        // Not an empty check: in that time it has found things to open, a locker among them.
        Assert.NotEmpty(exploration!.Openables);
        Assert.Contains(exploration.Hideouts(last!), h => h.Door.Name.StartsWith("LockerDoor", StringComparison.Ordinal));
        Assert.True(result.GameSeconds > 0);
    }
}
