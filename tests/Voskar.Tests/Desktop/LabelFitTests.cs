/*
 * Lays out the game's captions without drawing them and checks that the ink stays where it
 * belongs: inside picture frames, inside the window, and clear of other widgets. A test loads the
 * title or a built level in one language, opens the panels it wants, and hands the scene to
 * Overflows or OutsideTheWindow, which return descriptions of what strays. Both set the display
 * size before reading rectangles and skip what is hidden, so a panel must be shown before it is
 * checked. Rectangles come in canvas units; text is measured in window pixels, after Scale.
 */
using VoskarGame.Desktop.Ui;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Building;
using VoskarGame.Tests.Flow;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// Every caption inside its frame: each label's ink, laid out exactly as it is drawn (the fonts' real glyph boxes, the
/// wrapping, the frame's rim at the window's scale), lies within the rim of the nearest framed picture it sits on.
/// </summary>
public class LabelFitTests
{
    /// <summary>
    /// Shared by the test cases, so each font file is read once per baked size. Overflows is
    /// internal and test classes can run in parallel, hence the lock: a Dictionary does not stand
    /// concurrent writes.
    /// </summary>
    private static readonly Dictionary<(string, int), FileMetrics> Metrics = new();

    private static IGlyphMetrics MetricsFor(string? font, float pixels)
    {
        // Measures with the size FontCache picks for this pixel height, not with the height
        // itself, so the metrics match the atlas in use.
        int baseSize = FontCache.Sizes[FontCache.AtlasIndex(pixels)];
        string file = FontCache.FileFor(font);
        lock (Metrics)
        {
            if (!Metrics.TryGetValue((file, baseSize), out var m))
                Metrics[(file, baseSize)] =
                    m = new FileMetrics(Path.Combine(RepoRoot(), "assets", "fonts", file), baseSize);
            return m;
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the first one holding Voskar.slnx. The tests
        // must therefore run from inside the repository tree; with no such folder above, dir ends
        // as null and the next line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Voskar.slnx"))) dir = dir.Parent;
        return dir!.FullName;
    }

    /// <summary>
    /// The captions of the visible interface that cross their frame, described, at a window of <paramref name="w"/> ×
    /// <paramref name="h"/>.
    /// </summary>
    internal static List<string> Overflows(Scene scene, int w, int h)
    {
        // Must come before the RectOf calls, so the rectangles are those of this window size.
        scene.Engine.Display.Size = (w, h);
        float k = UISystem.ScaleFor(w, h);
        var ui = scene.UI;
        var bad = new List<string>();
        foreach (var label in scene.ComponentsOf<Label>())
        {
            if (!UISystem.IsVisible(label) || string.IsNullOrEmpty(label.Text)) continue;
            var frame = FrameOf(label);
            // A caption on no framed picture has no rim to cross and is not judged.
            if (frame is null) continue;
            var pic = frame.Picture!.Name;
            var fr = Scale(ui.RectOf(frame), k);
            // The limit is the area within the painted rim, not the picture's full rectangle, so
            // ink over the border counts as an overflow.
            var inside = UiRenderer.FrameInside(pic, PictureArt.FrameBorder(pic), fr, k);
            var r = Scale(ui.RectOf(label), k);
            float size = label.FontSize * k;
            var m = MetricsFor(label.Font?.Name, size);
            var lines = TextLayout.Lines(m, label.Text, size, r.Width);
            var (_, ink) = TextLayout.Place(m, lines, size, r, label.Align, label.VerticalAlign);
            // In window pixels: ink may stick out by up to half a pixel before it is reported.
            const float slack = 0.5f;
            if (ink.X < inside.X - slack || ink.Y < inside.Y - slack
                || ink.X + ink.Width > inside.X + inside.Width + slack
                    || ink.Y + ink.Height > inside.Y + inside.Height + slack)
                bad.Add($"{label.GameObject.Name} \"{label.Text.Replace("\r\n", "/")}\" at {w}x{h}: ink {ink} outside {inside}");
        }
        return bad;
    }

    /// <summary>
    /// Starts at the label's own object and climbs through its parents. A picture without a frame
    /// border is passed over, so a label on a plain image inside a framed panel is measured against
    /// the panel.
    /// </summary>
    private static Image? FrameOf(Label label)
    {
        for (var t = label.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Image>() is { Picture: { } p } img
                && PictureArt.FrameBorder(p.Name) > 0) return img;
        return null;
    }

    private static Rect Scale(Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    /// <summary>
    /// Two languages (1 is English) times three window sizes gives six cases.
    /// </summary>
    public static TheoryData<int, int, int> Screens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int english in new[] { 1, 0 })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (2960, 1440) })
                data.Add(english, w, h);
        return data;
    }

    /// <summary>The title scene in the given language, one frame run.</summary>
    private static (Scene Scene, TitleMenu Menu) Title(int english)
    {
        // The language is set before the scene loads, so the captions are made under it, and the
        // one step lets the scene run a frame before it is measured.
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetInt(SettingKeys.English, english);
        FlowLevel.RegisterScenes(engine, _ => { });
        engine.LoadScene(GameScenes.Title);
        new HeadlessHost(engine, TestEngine.Frame).Step();
        var scene = engine.ActiveScene!;
        return (scene, scene.ComponentsOf<TitleMenu>().Single());
    }

    /// <summary>What <paramref name="check"/> finds with each of the title's panels shown in turn.</summary>
    private static List<string> EveryPanel(Scene scene, TitleMenu menu, Func<List<string>> check)
    {
        // The check runs after Show because it sees only visible widgets. The last panel is still
        // showing on return.
        var bad = new List<string>();
        foreach (var panel in menu.Panels)
        {
            menu.Show(panel);
            bad.AddRange(check());
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_title_caption_stays_inside_its_frame(int english, int w, int h)
    {
        var (scene, menu) = Title(english);
        var bad = EveryPanel(scene, menu, () => Overflows(scene, w, h));
        // EveryPanel leaves the last panel up, so the main one is brought back before the
        // calibration is opened over it.
        menu.Show(menu.main);
        menu.calibration.Open();
        bad.AddRange(Overflows(scene, w, h));
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_pause_and_sandbox_caption_stays_inside_its_frame(int english, int w, int h)
    {
        var level = BuiltLevel.Load(s =>
        {
            s.SetInt(SettingKeys.English, english);
            s.SetFloat(SettingKeys.Sandbox, 1f);
        });
        level.Host.Step(2);
        // Both panels can be open at once here: each label is compared only with its own frame, so
        // overlap between panels does not matter.
        level.Dc.pausemenu.SetActive(true);
        level.Dc.sandboxpanel.SetActive(true);
        var bad = Overflows(level.Scene, w, h);
        level.Scene.FindRequired("pauseoptions").SetActive(true);
        level.Host.Step();
        bad.AddRange(Overflows(level.Scene, w, h));
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>Relative luminance of an sRGB colour (0 to 1 per channel), as the contrast ratio defines it.</summary>
    private static double Luminance(System.Numerics.Vector3 c)
    {
        // Undoes the sRGB curve, straight near black and a power above: 0 stays 0, 1 stays 1, and
        // 0.5 becomes about 0.214.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.X) + 0.7152 * Lin(c.Y) + 0.0722 * Lin(c.Z);
    }

    private static double Contrast(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        // Taking the lighter over the darker makes the order of arguments irrelevant. White and
        // black give 1.05 / 0.05 = 21; equal colours give 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_hint_line_is_at_least_18_pixels_high_at_720p_reads_at_4_5_to_1_on_any_view_and_keeps_to_one_line(int english)
    {
        var level = BuiltLevel.Load(s =>
        {
            s.SetInt(SettingKeys.English, english);
            // The longest key names the line can carry.
            KeyBindings.Bind(s, Controls.Sprint, KeyBindings.RightShift);
            KeyBindings.Bind(s, Controls.Crouch, KeyBindings.RightControl);
        });
        var hint = level.Level.HintLabel;
        hint.Text = HintLine.For(level.Engine.Settings);
        // 18 pixels at 720p means a font size of at least 27, as 27 × 720 / 1080 = 18.
        Assert.True(hint.FontSize * 720 / 1080f >= 18f, $"the hint is {hint.FontSize * 720 / 1080f} px high at 720p");

        // The plate lies right behind the ink; whatever the view shows, the text sits on the plate blended over it.
        var plate = hint.PlateColor;
        var text = new System.Numerics.Vector3(hint.Color.X, hint.Color.Y, hint.Color.Z);
        // Black and white are the two extremes of what can lie behind. With a plate alpha of 0.8,
        // the white view would add 0.2 to each channel of the ground under the text.
        foreach (float behind in new[] { 0f, 1f })
        {
            var under = new System.Numerics.Vector3(plate.X, plate.Y,
                plate.Z) * plate.W + new System.Numerics.Vector3(behind) * (1 - plate.W);
            Assert.True(Contrast(text, under) >= 4.5, $"contrast {Contrast(text, under):0.0} over a view of {behind}");
        }
        // The contrast above uses the text's RGB alone, which holds only if the text is fully
        // opaque.
        Assert.Equal(1f, hint.Color.W);

        level.Engine.Display.Size = (1280, 720);
        float k = 720 / 1080f;
        var r = Scale(level.Scene.UI.RectOf(hint), k);
        var m = MetricsFor(hint.Font?.Name, hint.FontSize * k);
        var lines = TextLayout.Lines(m, hint.Text, hint.FontSize * k, r.Width);
        Assert.Single(lines);
        var (_, ink) = TextLayout.Place(m, lines, hint.FontSize * k, r, hint.Align, hint.VerticalAlign);
        Assert.True(ink.X >= 0 && ink.X + ink.Width <= 1280 && ink.Y + ink.Height <= 720,
            $"hint ink {ink} leaves the window");
    }

    [Theory]
    [InlineData(1, 1920, 1080)]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1024, 768)]
    [InlineData(0, 2560, 1080)]
    [InlineData(1, 1080, 1080)]
    [InlineData(0, 1080, 1080)]
    public void The_goal_line_keeps_to_its_box_clear_of_the_buttons_the_captions_and_the_crosshair(int english, int w,
        int h)
    {
        var level = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, english));
        level.Engine.Display.Size = (w, h);
        var ui = level.Scene.UI;
        var goal = level.Level.GoalLabel;
        var box = ui.RectOf(goal);
        // The comparisons are strict, so boxes that merely touch do not overlap: spans 0–10 and
        // 10–20 fail on 10 < 10.
        static bool Overlap(Rect a, Rect b) =>
            a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        foreach (var button in level.Scene.ComponentsOf<Button>())
        {
            // Only buttons directly under the canvas count; those nested in menus and panels are
            // skipped.
            if (button.GameObject.Transform.Parent?.GameObject != level.Dc.canvas.GameObject) continue;
            Assert.False(Overlap(box, ui.RectOf(button)),
                $"the goal line ({box}) covers {button.GameObject.Name} at {w}x{h}");
        }
        var captions = ui.RectOf(level.Scene.FindRequired("captions").GetComponent<Label>()!);
        // Y grows downwards, so the goal line has to start at or below the captions' lower edge.
        Assert.True(box.Y >= captions.Y + captions.Height,
            $"the goal line ({box}) runs into the captions ({captions})");
        var canvas = ui.CanvasRect;
        // Leaves more than 8 canvas units before the middle; on a canvas 1920 wide the box must
        // end before 952.
        Assert.True(box.X + box.Width < canvas.Width / 2 - 8,
            $"the goal line ({box}) reaches the crosshair at {w}x{h}");

        // Every line it can say fits its box, laid out as it is drawn.
        float k = UISystem.ScaleFor(w, h);
        var r = Scale(box, k);
        float size = goal.FontSize * k;
        var m = MetricsFor(goal.Font?.Name, size);
        bool en = english == 1;
        var texts = new List<string>();
        foreach (var (tapes, carrying, mended, thrown) in new[]
                 {
                     (0, false, false, false), (3, false, false, false), (1, true, false, false),
                     (4, false, false, false), (4, false, true, false), (4, false, true, true),
                 })
        {
            // Six states with two wordings each make twelve texts for the case's language.
            texts.Add(GoalLine.Next(tapes, carrying, mended, thrown, en));
            texts.Add(GoalLine.First(tapes, carrying, mended, thrown, en));
        }
        foreach (var text in texts)
        {
            var lines = TextLayout.Lines(m, text, size, r.Width);
            var (_, ink) = TextLayout.Place(m, lines, size, r, goal.Align, goal.VerticalAlign);
            Assert.True(ink.X >= r.X - 0.5f && ink.X + ink.Width <= r.X + r.Width + 0.5f && ink.Y >= r.Y - 0.5f
                && ink.Y + ink.Height <= r.Y + r.Height + 0.5f, $"\"{text}\" at {w}x{h}: ink {ink} outside {r}");
        }
    }

    /// <summary>The visible widgets of <paramref name="scene"/> that reach outside the window, described.</summary>
    private static List<string> OutsideTheWindow(Scene scene, int w, int h)
    {
        scene.Engine.Display.Size = (w, h);
        var ui = scene.UI;
        // This check stays in canvas units on both sides, so no scaling is needed and the
        // half-unit slack is not in window pixels.
        var c = ui.CanvasRect;
        var bad = new List<string>();
        foreach (var g in scene.ComponentsOf<Graphic>())
        {
            // The look pad is an invisible touch area, deliberately longer than a 16:9 canvas.
            if (g is LookPad || !UISystem.IsVisible(g) || g is Label { Text: "" }) continue;
            var r = ui.RectOf(g);
            if (r.X < c.X - 0.5f || r.Y < c.Y - 0.5f || r.X + r.Width > c.X + c.Width + 0.5f
                || r.Y + r.Height > c.Y + c.Height + 0.5f)
                bad.Add($"{g.GameObject.Name} {r} outside {c} at {w}x{h}");
        }
        return bad;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1080, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Every_menu_panel_and_button_lies_inside_the_window_whatever_its_shape(int w, int h)
    {
        var (title, menu) = Title(english: 1);
        var bad = EveryPanel(title, menu, () => OutsideTheWindow(title, w, h));

        // The level is checked in four states: playing, paused, paused with options, and the
        // sandbox panel alone. The pause menu and its options are closed before the last, so that
        // it is seen by itself.
        var level = BuiltLevel.Load(s => s.SetFloat(SettingKeys.Sandbox, 1f));
        level.Host.Step(2);
        bad.AddRange(OutsideTheWindow(level.Scene, w, h));
        level.Dc.pausemenu.SetActive(true);
        bad.AddRange(OutsideTheWindow(level.Scene, w, h));
        level.Scene.FindRequired("pauseoptions").SetActive(true);
        bad.AddRange(OutsideTheWindow(level.Scene, w, h));
        level.Scene.FindRequired("pauseoptions").SetActive(false);
        level.Dc.pausemenu.SetActive(false);
        level.Dc.sandboxpanel.SetActive(true);
        bad.AddRange(OutsideTheWindow(level.Scene, w, h));
        // A widget visible in several states is reported with the same text each time; Distinct
        // leaves one line for it.
        Assert.True(bad.Count == 0, string.Join("\n", bad.Distinct()));
    }
}
