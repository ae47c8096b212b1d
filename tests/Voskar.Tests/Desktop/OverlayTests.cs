/*
 * Checks what the desktop lays over the 3D view: which interface graphics are drawn, where the
 * state icons sit, whether lines of text can be read, and when the key hints stop. The overlay
 * tests start from Playing, which loads a level and forces the phone's controls into view, then
 * question DesktopOverlay about the scene's draw list or its icons. Hiding concerns drawing alone:
 * the controls stay active in the scene, so the game can go on using them.
 */
using System.Numerics;
using VoskarGame.Desktop.Ui;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Desktop;

/// <summary>The play level's interface as a desktop draws it: touch controls, state icons, plates, key hints.</summary>
public class OverlayTests
{
    /// <summary>
    /// Names are matched exactly, case included, so Interactbut and interact are two entries. The
    /// first test expects each to turn up on a touch screen, so a name added here must also be
    /// visible after Playing.
    /// </summary>
    private static readonly string[] TouchControlNames =
        ["Interactbut", "interact", "drop", "walkbut", "crouchbut", "flashlightbut", "pausebut", "staminaui"];

    /// <summary>
    /// The caller's changes come last, so they can undo what is switched on here, and no step
    /// follows them, so the game cannot revise them before the test looks.
    /// </summary>
    private static BuiltLevel Playing(Action<BuiltLevel>? state = null)
    {
        var level = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, 1));
        level.Host.Step(2);
        // Everything the touch screen would show: the interact offer, something in hand, the stamina bar.
        level.Dc.interactbutimg.Enabled = true;
        level.Dc.interact.SetActive(true);
        level.Dc.drop.SetActive(true);
        level.Dc.staminaui.SetActive(true);
        state?.Invoke(level);
        return level;
    }

    /// <summary>
    /// Climbs from each drawn graphic through its parents, so an icon nested inside a button counts
    /// as that button being drawn.
    /// </summary>
    private static HashSet<string> DrawnUnderTouchControls(BuiltLevel level, bool touch, bool scare = false)
    {
        var drawn = new HashSet<string>();
        foreach (var g in level.Scene.UI.DrawList())
        {
            if (!DesktopOverlay.Drawn(g, touch, scare)) continue;
            for (var t = g.Transform; t is not null; t = t.Parent)
                if (TouchControlNames.Contains(t.GameObject.Name)) drawn.Add(t.GameObject.Name);
        }
        return drawn;
    }

    /// <summary>Bug: with keys and mouse the phone's buttons stayed on screen and covered Voskar and the signs.</summary>
    [Fact]
    public void With_keys_every_touch_control_goes_undrawn_and_keeps_its_state_and_its_key()
    {
        var level = Playing();
        // Shows that the setup really puts all the controls on screen; without it the empty result
        // on the next line could come from a level that draws none.
        Assert.Equal(TouchControlNames.Order(), DrawnUnderTouchControls(level, touch: true).Order());
        Assert.Empty(DrawnUnderTouchControls(level, touch: false));

        // Still what it was for the game: shown, so its key presses it.
        Assert.True(UISystem.IsVisible(level.Dc.flashlightbut));
        level.Engine.Input.ControlPresses.Add(Controls.Flashlight);
        level.Host.Step();
        Assert.Same(level.Dc.flashlightonimg, level.Dc.flashlightbut.Picture);
    }

    /// <summary>
    /// Torch, crouched, running, then the expected icons in their order, which the comparison
    /// checks too.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[]> States => new()
    {
        { false, false, false, [] },
        { true, false, false, ["flashlightonimg"] },
        { true, true, false, ["flashlightonimg", "crouchimg"] },
        { false, false, true, ["runimg", "staminaicon"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_state_shows_as_small_icons_at_the_edge_never_over_the_middle_third(bool torch, bool crouched,
        bool running, string[] pictures)
    {
        // A wide, a nearly square and an extra-wide window. Each gets a fresh level, so presses
        // made for one size do not carry over to the next.
        foreach (var size in new[] { (1920, 1080), (1280, 1024), (2560, 1080) })
        {
            var level = Playing(l =>
            {
                l.Engine.Display.Size = size;
                l.Dc.staminaui.SetActive(false);
            });
            var dc = level.Dc;
            if (torch) dc.flashlightbut.Press();
            if (crouched) dc.crouchbut.Press();
            if (running)
            {
                dc.walkbut.Picture = dc.runimg;
                dc.staminaui.SetActive(true);
                dc.staminaslider.Value = dc.maxstamina / 2f;
            }
            var canvas = level.Scene.UI.CanvasRect;
            var icons = DesktopOverlay.StateIcons(dc, new Vector2(canvas.Width, canvas.Height), touchControls: false);
            Assert.Equal(pictures, icons.Select(i => i.Picture));
            foreach (var icon in icons)
            {
                var r = icon.Rect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= canvas.Width / 3f
                    && r.Y + r.Height <= canvas.Height, $"{icon.Picture} at {r} in a {size} window");
            }
            if (running) Assert.Equal(0.5f, icons.Single(i => i.Fill is not null).Fill!.Value, 3);
            Assert.Empty(DesktopOverlay.StateIcons(dc, new Vector2(canvas.Width, canvas.Height), touchControls: true));
        }
    }

    /// <summary>Bug: captions, the goal line and the buttons' icons lay over Voskar's face in the jump scare.</summary>
    [Fact]
    public void Nothing_is_drawn_over_the_jump_scare()
    {
        var level = Playing(l => l.Dc.flashlightbut.Press());
        level.Level.GoalLabel.Enabled = true;
        level.Level.GoalLabel.Text = "Find the tapes";
        level.Dc.playerdeath = true;
        var dc = level.Dc;
        bool scare = DesktopOverlay.Scare(DesktopOverlay.Record(level.Scene));
        Assert.True(scare);
        Assert.DoesNotContain(level.Scene.UI.DrawList(), g => DesktopOverlay.Drawn(g, true, scare)
            || DesktopOverlay.Drawn(g, false, scare));
        // No scare flag is passed here: the icons must work it out from dc, and the torch is on,
        // which would otherwise give flashlightonimg.
        Assert.Empty(DesktopOverlay.StateIcons(dc, new Vector2(1920, 1080), touchControls: false));
    }

    /// <summary>
    /// Relative luminance: each sRGB channel is made linear, then weighted by how bright the eye
    /// finds it. Black gives 0, white 1, and a grey of 0.5 only about 0.21.
    /// </summary>
    private static float Luminance(Vector3 srgb)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(srgb.X) + 0.7152f * Lin(srgb.Y) + 0.0722f * Lin(srgb.Z);
    }

    /// <summary>Bug: captions had no plate and were unreadable over the torch's spot.</summary>
    [Theory]
    [InlineData("captions")]
    [InlineData("GoalLine")]
    [InlineData("HintLine")]
    public void Lines_over_the_view_stand_on_a_plate_readable_over_any_view(string name)
    {
        var level = BuiltLevel.Load();
        var label = level.Scene.FindRequired(name).GetComponent<Label>()!;
        var plate = label.PlateColor;
        Assert.True(label.PlatePadding > 0, "the plate reaches past the letters");
        // The worst views: a white wall under the torch, and black.
        foreach (var view in new[] { Vector3.One, Vector3.Zero, new Vector3(1f, 0.9f, 0.6f) })
        {
            // Mixes plate and view by the plate's alpha. A black plate of alpha 0.7 over white
            // leaves a grey of 0.3, luminance about 0.07, and white text on it has 1.05 / 0.123,
            // about 8.5:1.
            var under = new Vector3(plate.X, plate.Y, plate.Z) * plate.W + view * (1 - plate.W);
            float text = Luminance(new Vector3(label.Color.X, label.Color.Y, label.Color.Z));
            float back = Luminance(under);
            // Lighter over darker, so dark text on a light plate is judged alike; 4.5:1 is the
            // usual accessibility minimum for body text.
            float contrast = (Math.Max(text, back) + 0.05f) / (Math.Min(text, back) + 0.05f);
            Assert.True(contrast >= 4.5f, $"{name} over {view}: {contrast:0.0}:1");
        }
    }

    [Fact]
    public void The_key_hints_show_until_each_control_has_been_used_once_and_that_is_kept()
    {
        var store = SettingsStore.InMemory();
        var input = new InputState();
        Assert.True(KeyHintTutor.ShowsInPlay(store));
        foreach (var control in KeyHintTutor.Lessons)
        {
            Assert.True(KeyHintTutor.ShowsInPlay(store), $"still to learn: {control}");
            // Emptied each round so that one control alone is seen; leftovers would give an
            // earlier lesson a second chance to register.
            input.ControlPresses.Clear();
            input.ControlsHeld.Clear();
            // The run key is held, the others pressed.
            if (control == Controls.Sprint) input.ControlsHeld.Add(control);
            else input.ControlPresses.Add(control);
            KeyHintTutor.Saw(input, store);
        }
        Assert.False(KeyHintTutor.ShowsInPlay(store));
        // One bit per lesson, all set: five lessons, for instance, would store 31.
        Assert.Equal((1 << KeyHintTutor.Lessons.Length) - 1, store.GetInt(SettingKeys.KeyHintsLearned));
    }
}
