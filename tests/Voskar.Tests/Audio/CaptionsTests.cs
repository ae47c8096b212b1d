/*
 * Checks the spoken-sound captions against the sources behind them, first in a small scene with
 * two feet and a scream, then in the loaded level, then along the stair core. A test places the
 * listener and sources, calls Play, steps the host and reads the label or the captions' Shown
 * collection, so whatever should affect the result has to be set before that step. Fixture builds
 * the small scene, and its Steps method plays both feet and steps once. The level tests compare
 * the captions with the volume the mix gives and with the button layout. The stair tests take
 * their points from the building plan and their expected words from CaptionTexts.
 */
using System.Numerics;
using CsCheck;
using VoskarGame.Desktop.Audio;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Audio;

public class CaptionsTests
{
    /// <summary>
    /// A listener at head height looking along +z, two feet and a scream, and the captions over them.
    /// </summary>
    private sealed class Fixture
    {
        public required Engine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required Transform Ears { get; init; }
        public required AudioSource Left { get; init; }
        public required AudioSource Right { get; init; }
        public required AudioSource Scream { get; init; }
        public required Captions Captions { get; init; }
        public Label Label => Captions.label;

        /// <summary>
        /// The settings callback and the sound flag are applied after the scene is built but before
        /// the first step, so the captions' first update already sees them. With no callback the
        /// store keeps what the test engine gave it.
        /// </summary>
        public static Fixture Make(Action<SettingsStore>? settings = null, bool soundPresent = false)
        {
            AudioSource Source(Scene s, string name, string caption, bool spatial)
            {
                var src = s.CreateObject(name).AddComponent<AudioSource>();
                // The clip lasts half a second, so a sound that is not looped ends by itself. The
                // test that runs 0.6 s relies on this.
                src.Clip = Synth.ToClip(name, Synth.Sine(0.5f, 60f));
                src.Caption = caption;
                src.Spatial = spatial;
                src.MinDistance = 2;
                src.MaxDistance = 28;
                return src;
            }
            // These are filled in by the scene callback, which must have run before WithScene
            // returns, because the initializer below reads them.
            AudioSource l = null!, r = null!, scream = null!;
            Captions captions = null!;
            Transform ears = null!;
            var (engine, host, _) = TestEngine.WithScene(s =>
            {
                var listener = s.CreateObject("ears");
                listener.AddComponent<AudioListener>();
                // The ears sit 1.6 above the origin while offsets are measured from the floor
                // below them. A foot at offset y = 4 is therefore at 4.05, which is 2.45 above the
                // ears.
                listener.Transform.Position = new Vector3(0, 1.6f, 0);
                ears = listener.Transform;
                l = Source(s, "FootLeft", CaptionKinds.Footsteps, true);
                r = Source(s, "FootRight", CaptionKinds.Footsteps, true);
                // The scream is not spatial, so it has no side, floor or nearness to put in its
                // caption.
                scream = Source(s, "jumps", CaptionKinds.Scream, false);
                captions = s.CreateObject("manager").AddComponent<Captions>();
                captions.label = s.CreateObject("captions").AddComponent<Label>();
            });
            settings?.Invoke(engine.Settings);
            engine.Sound.Present = soundPresent;
            host.Step();
            return new Fixture
            {
                Engine = engine,
                Host = host,
                Ears = ears,
                Left = l,
                Right = r,
                Scream = scream,
                Captions = captions
            };
        }

        /// <summary>Both feet at <paramref name="offset"/> from the ears' foot point, stepping.</summary>
        public void Steps(Vector3 offset)
        {
            // The feet are 0.3 apart in x, so an offset of -6 puts them at -6 and -5.7. Offsets
            // need to be large enough that both feet fall in the same direction and nearness, or
            // they would not share one caption.
            Left.Transform.Position = new Vector3(0, 0.05f, 0) + offset;
            Right.Transform.Position = new Vector3(0.3f, 0.05f, 0) + offset;
            // Both feet start before the same step, so the captions meet two sources of one kind
            // at once.
            Left.Play();
            Right.Play();
            Host.Step();
        }
    }

    /// <summary>
    /// Height counts towards nearness as well as giving above or below. Feet 3 behind on the same
    /// floor are about 3.4 from the ears and read "very close", while feet 3 to the left and 4 down
    /// are about 6.3 away and read "near". A yaw of 180 turns feet at x = 6 from right to left.
    /// </summary>
    [Theory]
    // where the feet are (from the listener's feet), which way he looks, language → the caption
    [InlineData(-6f, 0f, 0f, 0f, 1, "Heavy footsteps — near, left")]
    [InlineData(6f, 0f, 0f, 0f, 1, "Heavy footsteps — near, right")]
    [InlineData(0f, 0f, 20f, 0f, 1, "Heavy footsteps — far, ahead")]
    [InlineData(0f, 0f, -3f, 0f, 1, "Heavy footsteps — very close, behind")]
    [InlineData(6f, 0f, 0f, 180f, 1, "Heavy footsteps — near, left")]
    [InlineData(0f, 4f, 6f, 0f, 1, "Heavy footsteps — near, ahead, above")]
    [InlineData(-3f, -4f, 0f, 0f, 1, "Heavy footsteps — near, left, below")]
    [InlineData(-6f, 0f, 0f, 0f, 0, "무거운 발소리 — 가까이, 왼쪽")]
    [InlineData(0f, 4f, -20f, 0f, 0, "무거운 발소리 — 멀리, 뒤쪽, 위쪽")]
    public void Footsteps_are_captioned_with_their_side_floor_and_nearness_in_the_stored_language(float x, float y,
        float z, float yaw, int english, string caption)
    {
        // No captions setting is stored here. The fixture runs without sound, and that is what
        // turns the captions on.
        var f = Fixture.Make(s => s.SetInt(SettingKeys.English, english));
        // The turn must come before Steps, whose single step computes the side from the listener's
        // rotation.
        f.Ears.Rotation = Euler.YawPitch(yaw, 0);
        f.Steps(new Vector3(x, y, z));
        Assert.True(f.Label.Enabled);
        Assert.Equal(caption, f.Label.Text);
        // The text equals one caption exactly although two sources are shown, so sources with the
        // same words share a line while Shown still lists both.
        Assert.Equal(2, f.Captions.Shown.Count);

        // The scream over them: the most urgent first, on its own line, without a place.
        f.Scream.Play();
        f.Host.Step();
        // The line break after the scream proves that the footsteps are still captioned below it.
        // Their half-second clips have run for a step or two at this point.
        Assert.StartsWith(english == 1 ? "A piercing scream!\r\n" : "날카로운 비명!\r\n", f.Label.Text);
    }

    [Fact]
    public void A_caption_goes_when_its_sound_ends_or_fades_out_of_hearing()
    {
        var f = Fixture.Make(s => s.SetInt(SettingKeys.English, 1));
        f.Steps(new Vector3(3, 0, 3));
        Assert.True(f.Label.Enabled);
        // 0.6 s outlasts the 0.5 s clips, so both feet have finished and nothing is left to
        // caption.
        f.Host.RunSeconds(0.6f);
        Assert.False(f.Label.Enabled);
        Assert.Empty(f.Captions.Shown);

        // Just inside the far limit the fall-off is below what the mix plays: neither heard nor captioned.
        f.Steps(new Vector3(0, 0, 27.5f));
        // The feet are about 27.54 from the ears here, still under the MaxDistance of 28.
        Assert.False(f.Label.Enabled);
    }

    /// <summary>
    /// A stored 1 or 0 wins whether or not there is sound. A stored 7 is neither, so it acts like
    /// an absent value and the answer is the opposite of soundPresent.
    /// </summary>
    [Theory]
    // stored "captions" (null: absent), whether the game has sound → shown
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(0, true, false)]
    [InlineData(7, false, true)]
    [InlineData(7, true, false)]
    public void Captions_are_on_by_default_exactly_when_the_game_runs_silent(int? stored, bool soundPresent, bool shown)
    {
        // For null the key is left unwritten, which tests the absent case and not some stored
        // default.
        var f = Fixture.Make(s => { if (stored is { } v) s.SetInt(SettingKeys.Captions, v); }, soundPresent);
        f.Steps(new Vector3(2, 0, 2));
        Assert.Equal(shown, f.Label.Enabled);
        // The static rule is asked directly too, so the label and Captions.On cannot drift apart.
        Assert.Equal(shown, Captions.On(f.Engine.Settings, soundPresent));
    }

    [Fact]
    public void In_the_level_the_captions_show_exactly_the_sounds_the_mix_plays()
    {
        var built = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, 1));
        built.Host.Step();
        var scene = built.Scene;
        var dc = built.Dc;
        var captions = scene.ComponentsOf<Captions>().Single();
        var audio = scene.Audio;
        // Every captioned sound; the uncaptioned ones (the room tone, the player's own) are the mix's alone.
        var sounds = audio.Sources.Where(s => s.Caption is not null).ToArray();
        // These two checks keep the comparison below from passing on a level whose doors or gate
        // have lost their captions.
        Assert.Contains(sounds, s => s.Caption == CaptionKinds.Door);
        Assert.Contains(sounds, s => s.Caption == CaptionKinds.Gate);

        // He may walk into the player here and there: no death, or the level would end under the test.
        dc.trigger.Enabled = false;
        var player = dc.Player.Transform;
        var voskar = dc.voskaragent.Transform;
        // The samples share one loaded level and move its objects, which is why they run on a
        // single thread. The draw gives the player's place, floor and yaw, then his place and
        // floor, then a bit mask of sources to start and whether a cut-scene is on.
        Gen.Select(Gen.Float[-16f, 16f], Gen.Int[0, 5], Gen.Float[-10f, 10f], Gen.Float[-180f, 180f],
            Gen.Float[-16f, 16f], Gen.Int[0, 3], Gen.Float[-10f, 10f])
            .Select(Gen.ULong, Gen.Bool)
            .Sample(((float px, int pFloor, float pz, float yaw, float vx, int vFloor, float vz) where, ulong playing,
                bool cutScene) =>
            {
                // Storeys are 4 high. Floor 2 puts the player's centre at 8.92, while the same
                // floor puts him at 8, because his position is at his feet.
                player.Position = new Vector3(where.px, 4f * where.pFloor + 0.92f, where.pz);
                player.Rotation = Euler.YawPitch(where.yaw, 0);
                voskar.Position = new Vector3(where.vx, 4f * where.vFloor, where.vz);
                // During a cut-scene the player is away and the cut-scene camera hears.
                dc.Player.SetActive(!cutScene);
                dc.gatecamera.SetActive(cutScene);
                // Bit i of the mask starts source i, so a mask of 5 starts sources 0 and 2. The
                // index wraps at 64, so source 64 shares bit 0. Sources without a clip are left
                // alone.
                for (int i = 0; i < sounds.Length; i++)
                    if ((playing >> (i % 64) & 1) == 1 && sounds[i].Clip is not null) sounds[i].Play();
                built.Host.Step();
                // If the step had changed the scene, the sources and captions read below would
                // belong to a scene that is no longer active.
                Assert.Same(scene, built.Engine.ActiveScene);

                // The mix's own volume is the reference: above zero means heard. Effects are
                // passed as 1 so that this factor does not silence anything.
                var mixed = sounds.Where(s => SpatialMix.Volume(audio, s, effects: 1f) > 0).ToHashSet();
                // Sets are compared because the captions order their sounds by urgency and the
                // source list does not.
                var captioned = captions.Shown.ToHashSet();
                Assert.True(mixed.SetEquals(captioned),
                    $"mixed [{string.Join(", ", mixed.Select(s => s.GameObject.Name))}] but captioned [{string.Join(", ", captioned.Select(s => s.GameObject.Name))}]");
                Assert.Equal(mixed.Count > 0, captions.label.Enabled);
                // Stopping the sounds and stepping once more clears the captions, so the next
                // sample does not inherit sounds from this one.
                foreach (var s in sounds) s.Stop();
                built.Host.Step();
            }, iter: 120, threads: 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1080)]
    public void The_caption_line_never_covers_a_button_and_stays_up_when_a_cut_scene_hides_the_controls(int width,
        int height)
    {
        var built = BuiltLevel.Load();
        // The size is set before any rectangle is asked for, so that the layout is worked out for
        // this screen.
        built.Engine.Display.Size = (width, height);
        var ui = built.Scene.UI;
        var label = built.Scene.FindRequired("captions").GetComponent<Label>()!;
        var area = ui.RectOf(label);
        foreach (var button in built.Scene.ComponentsOf<Button>())
        {
            // Buttons on other canvases are skipped, and the next check leaves out those nested in
            // panels, so the test covers the buttons placed directly on the main canvas.
            if (button.GameObject.GetComponentInParent<Canvas>() != built.Dc.canvas) continue;
            // panels' own buttons
            if (button.GameObject.Transform.Parent?.GameObject != built.Dc.canvas.GameObject) continue;
            var b = ui.RectOf(button);
            // The comparisons are strict, so rectangles that merely touch do not overlap: an area
            // ending at x = 10 clears a button starting at 10.
            bool overlap = area.X < b.X + b.Width && b.X < area.X + area.Width && area.Y < b.Y + b.Height
                && b.Y < area.Y + area.Height;
            Assert.False(overlap, $"the captions ({area}) cover {button.GameObject.Name} ({b}) at {width}x{height}");
        }
        // The && binds before the ||, so the label either lies within the canvas's width or is
        // itself wider than the canvas.
        Assert.True(area.X >= 0 && area.X + area.Width <= ui.CanvasRect.Width || area.Width > ui.CanvasRect.Width,
            $"the captions ({area}) run off the {ui.CanvasRect} canvas");

        // Nothing is playing, so the label is switched on by hand. Hiding the main canvas must
        // then leave it visible, which requires that it does not hang under that canvas.
        label.Enabled = true;
        built.Dc.canvas.Enabled = false;
        Assert.True(UISystem.IsVisible(label));
    }
}

/// <summary>
/// The caption's above and below on the stairs, where the old floor-by-storey words went wrong: over points along every
/// flight, half landing and landing of the core, with him beside the listener, a flight above and a flight below.
/// </summary>
public class StairCaptionTests
{
    /// <summary>A point of the stair core: where the ground is and what it belongs to.</summary>
    public sealed record Spot(string Where, Vector3 Ground);

    /// <summary>Points of the core in order of height: landing, first flight, half landing, second flight, …</summary>
    public static IReadOnlyList<Spot> Spots()
    {
        // Each storey but the top adds eight spots: a landing, three on the first flight, a half
        // landing and three on the second. Two floors would give nine. The rising order must be
        // kept, because the stair test searches this list for the nearest spot above and below.
        var spots = new List<Spot>();
        var plan = Level.BuildingPlan.Flights;
        for (int floor = 1; floor <= Level.BuildingPlan.Floors; floor++)
        {
            float y = Level.BuildingPlan.FloorY(floor);
            spots.Add(new Spot($"landing {floor}", new Vector3(0f, y, 1f)));
            // The top floor has a landing but no flight leading on from it.
            if (floor == Level.BuildingPlan.Floors) break;
            foreach (var half in new[] { "a", "b" })
            {
                // Single makes a missing or doubled flight in the plan fail here instead of
                // quietly dropping spots.
                var f = plan.Single(s => s.Name == $"Stair{floor}{half}");
                // Here u is the share of the flight covered, applied to height and z alike, so 0.5
                // is halfway up and halfway along. The values stay clear of the ends, where the
                // flight meets a landing.
                foreach (float u in new[] { 0.15f, 0.5f, 0.85f })
                    spots.Add(new Spot($"{f.Name} at {u:P0}", new Vector3((f.X0 + f.X1) / 2,
                        f.YFrom + u * f.Rise, f.ZFrom + u * (f.ZTo - f.ZFrom))));
                if (half == "a")
                {
                    var h = Level.BuildingPlan.StairLandings.Single(s => s.Name == $"HalfLanding{floor}");
                    spots.Add(new Spot(h.Name, new Vector3((h.X0 + h.X1) / 2, h.Y, (h.Z0 + h.Z1) / 2)));
                }
            }
        }
        return spots;
    }

    /// <summary>
    /// A case carries an index into Spots, not the spot itself. The test builds the list again, so
    /// Spots must return the same order on each call.
    /// </summary>
    public static TheoryData<int, int> Cases()
    {
        var data = new TheoryData<int, int>();
        int n = Spots().Count;
        for (int i = 0; i < n; i++)
            foreach (int english in new[] { 1, 0 })
                data.Add(i, english);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void On_the_stairs_his_breath_is_above_below_or_level_by_the_height_of_the_ground_under_him(int spot,
        int english)
    {
        var spots = Spots();
        var me = spots[spot];
        AudioSource breath = null!;
        Transform ears = null!;
        var (engine, host, _) = TestEngine.WithScene(s =>
        {
            var listener = s.CreateObject("ears");
            listener.AddComponent<AudioListener>();
            ears = listener.Transform;
            breath = s.CreateObject("breath").AddComponent<AudioSource>()
                .MakeSpatial(Synth.ToClip("breath", Synth.Sine(0.5f, 60f)), 1f, 2f, 28f, CaptionKinds.Breathing);
            breath.Loop = true;
            // Heard lifts the source by this same amount, so the ground under him is the source's
            // height less AboveGround.
            breath.AboveGround = VoskarGame.Monster.MonsterWiring.BreathHeight;
            var captions = s.CreateObject("manager").AddComponent<Captions>();
            captions.label = s.CreateObject("captions").AddComponent<Label>();
        });
        engine.Settings.SetInt(SettingKeys.English, english);
        // Captions are stored as on, so the result does not depend on whether the engine has
        // sound.
        engine.Settings.SetInt(SettingKeys.Captions, 1);
        ears.Position = me.Ground + new Vector3(0, Level.LevelPlaces.EyeHeight, 0);
        var label = engine.ActiveScene!.FindRequired("captions").GetComponent<Label>()!;
        bool en = english == 1;
        // The expected words come from the captions' own table, so one set of checks serves both
        // languages.
        string above = CaptionTexts.Floor(CaptionFloor.Above, en), below = CaptionTexts.Floor(CaptionFloor.Below, en);

        // Moves the breath over the given ground, restarts it and steps once, so the returned text
        // belongs to that place. An absent caption fails here, naming both positions.
        string Heard(Vector3 ground)
        {
            breath.Transform.Position = ground + new Vector3(0, breath.AboveGround, 0);
            breath.Play();
            host.Step();
            Assert.True(label.Enabled, $"nothing captioned with him at {ground} and the listener at {me.Where}");
            return label.Text;
        }

        // Beside the listener on the same flight, landing or half landing, and a little further up it: level.
        foreach (var beside in new[] { new Vector3(0.6f, 0, 0), new Vector3(0, 0, 0.5f) })
        {
            var ground = me.Ground + beside;
            // On a flight half a metre along it is a step or two higher; the point stays on the flight.
            var flight = Level.BuildingPlan.Flights.FirstOrDefault(f => me.Where.StartsWith(f.Name));
            // The height is read off the flight's slope at the new z. With YFrom 0, Rise 2 and z
            // running from 0 to 4, a point at z = 2.5 stands at 1.25. The sideways offset leaves z
            // and so the height unchanged. Landing names match no flight and keep their own
            // height.
            if (flight is not null) ground.Y = flight.YFrom + (ground.Z - flight.ZFrom) / (flight.ZTo - flight.ZFrom) * flight.Rise;
            string line = Heard(ground);
            Assert.DoesNotContain(above, line);
            Assert.DoesNotContain(below, line);
        }
        // The nearest point a half storey or more up the core, and down it.
        var up = spots.FirstOrDefault(s => s.Ground.Y >= me.Ground.Y + 1.9f);
        if (up is not null) Assert.EndsWith($", {above}", Heard(up.Ground));
        var down = spots.LastOrDefault(s => s.Ground.Y <= me.Ground.Y - 1.9f);
        if (down is not null) Assert.EndsWith($", {below}", Heard(down.Ground));
    }
}
