/*
 * Runs the title scene on a headless host and checks its texts, fonts, panels, settings and the
 * modes it starts. Open loads the scene and hands back its two controllers; the tests then Tap
 * buttons by name, or call a controller, and read the labels, the settings store, the display or
 * the active scene. The store lives in the engine, so opening the title twice on one engine shows
 * what a later visit picks up. Texts and Sizes are keyed by the label fields' names, and several
 * tests share them.
 */
using System.Reflection;
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

public class TitleTests
{
    /// <summary>
    /// Tlc and Tc belong to the scene that was open when the record was made. After another Open on
    /// the same engine, use the newer record for labels.
    /// </summary>
    private sealed record Title(Engine Engine, HeadlessHost Host, TitleLanguageController Tlc, TitleController Tc);

    /// <summary>
    /// Accepts a used engine, and registers the scenes only if the title is not known yet. On a
    /// fresh engine one step runs the title's first frame. On a running one two are needed: the
    /// first ends the old scene's frame and swaps the scenes, the second runs the title.
    /// </summary>
    private static Title Open(Engine? engine = null)
    {
        engine ??= FlowLevel.NewEngine();
        if (!engine.HasScene(GameScenes.Title)) FlowLevel.RegisterScenes(engine, _ => { });
        // Read before LoadScene, because afterwards the active scene no longer tells whether one
        // was running.
        bool running = engine.ActiveScene is not null;
        engine.LoadScene(GameScenes.Title);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        // A load asked for while a scene runs happens at the end of that scene's frame.
        if (running) host.Step();
        host.Step();
        var scene = engine.ActiveScene!;
        return new Title(engine, host, scene.ComponentsOf<TitleLanguageController>().Single(),
            scene.ComponentsOf<TitleController>().Single());
    }

    /// <summary>
    /// Looks the button up in whichever scene is active now and presses it directly, without
    /// stepping a frame. A test whose result needs a frame, such as a scene load, steps the host
    /// itself.
    /// </summary>
    private static void Tap(Engine engine, string button) =>
        engine.ActiveScene!.FindRequired(button).GetComponent<Button>()!.Press();

    /// <summary>Every label with its English and Korean text.</summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        { "title", "Voskar", "보스카" },
        { "play", "Play", "플레이" },
        { "setting", "Setting", "설정" },
        { "exit", "Exit", "나가기" },
        { "difficulty", "Difficulty", "난이도" },
        { "easy", "Easy", "쉬움" },
        { "med", "med", "보통" },
        { "hard", "hard", "어려움" },
        { "back", "Back", "뒤로" },
        { "settinginside", "Setting", "설정" },
        { "graphics", "Graphics", "그래픽" },
        { "low", "Low", "낮음" },
        { "medium", "Medium", "중간" },
        { "high", "High", "높음" },
        { "language", "Languages", "언어 설정" },
        { "back2", "Back", "뒤로" },
        { "resolution", "Resolution", "해상도" },
        { "modselecttitle", "Mode Select", "모드 선택" },
        { "normalmod", "Normal Mode", "일반 모드" },
        { "sandboxmod", "Sandbox Mode", "샌드박스 모드" },
        { "normalmoddes", "Just normal game mode\r\n-Threatening\r\n-Voskar chases you\r\n-You need to escape",
            "일반적인 모드\r\n-위협적입니다\r\n-보스카가 당신을 쫓아옵니다\r\n-당신은 탈출해야 합니다" },
        { "sandboxmoddes", "Sandbox mode\r\n-No Threat\r\n-Voskar won't chase you\r\n-You can manage the game",
            "샌드박스 모드\r\n-평화롭습니다\r\n-보스카가 당신을 쫓지 않습니다\r\n-당신은 게임을 마음대로 조정할 수 있습니다" },
        { "modselectback", "Back", "뒤로" },
    };

    /// <summary>Font sizes: English at title start, English on the button (null: unchanged), Korean.</summary>
    private static readonly Dictionary<string, (int Start, int? Button, int Korean)> Sizes = new()
    {
        ["play"] = (150, 150, 90),
        ["setting"] = (145, 140, 100),
        ["exit"] = (150, 150, 100),
        ["modselecttitle"] = (100, 100, 90),
        ["sandboxmod"] = (100, null, 60),
        ["normalmoddes"] = (50, 50, 35),
        ["sandboxmoddes"] = (50, 50, 35),
    };

    /// <summary>
    /// Finds a public field by its name, so the strings in Texts and Sizes must match the fields
    /// exactly. A name that matches none gives a null field and fails the test.
    /// </summary>
    private static Label LabelOf(TitleLanguageController tlc, string field) =>
        (Label)typeof(TitleLanguageController).GetField(field,
            BindingFlags.Public | BindingFlags.Instance)!.GetValue(tlc)!;

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_label_reads_its_text_in_both_languages_with_the_languages_font(string field, string english,
        string korean)
    {
        // The language is stored before each Open because the title picks it up as it starts. The
        // second Open builds the scene again, so the Korean half tests a fresh start and not a
        // switch made on the English labels. Fields missing from Sizes get no size check.
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetInt("English", 1);
        var en = LabelOf(Open(engine).Tlc, field);
        Assert.Equal(english, en.Text);
        Assert.Equal(Art.EnglishFont, en.Font);
        if (Sizes.TryGetValue(field, out var s)) Assert.Equal(s.Start, en.FontSize);

        engine.Settings.SetInt("English", 0);
        var ko = LabelOf(Open(engine).Tlc, field);
        Assert.Equal(korean, ko.Text);
        Assert.Equal(Art.KoreanFont, ko.Font);
        if (Sizes.TryGetValue(field, out s)) Assert.Equal(s.Korean, ko.FontSize);
    }

    /// <summary>
    /// Keeps Texts complete: a Label field added to the controller without a row in the same place
    /// fails here, where otherwise its texts would go unchecked.
    /// </summary>
    [Fact]
    public void The_controller_declares_the_23_labels_in_order()
    {
        var fields = typeof(TitleLanguageController).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Label)).Select(f => f.Name);
        Assert.Equal(Texts.Select(row => (string)row[0]), fields);
    }

    [Fact]
    public void First_run_shows_Korean_and_keeps_the_screen()
    {
        // With an empty store the language falls to Korean, seen by the text and the Korean size
        // 90, and no resolution is requested because none was chosen.
        var t = Open();
        Assert.Equal("플레이", t.Tlc.play.Text);
        Assert.Equal(90, t.Tlc.play.FontSize);
        Assert.Null(t.Engine.Display.RequestedResolution);
        Assert.Equal(45, t.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void Another_stored_language_leaves_the_scene_texts()
    {
        // 3 is neither English (1) nor Korean (0), so neither texts nor fonts are written.
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetInt("English", 3);
        var t = Open(engine);
        // The descriptions start empty in the scene; no language filled them.
        Assert.Equal("", t.Tlc.normalmoddes.Text);
        Assert.Null(t.Tlc.play.Font);
    }

    [Fact]
    public void Korean_then_English_keeps_two_sizes_until_the_title_is_entered_again()
    {
        // Korean first puts all the listed sizes at their Korean values, so any size the English
        // button leaves alone shows up.
        var t = Open();
        t.Tc.Korean();
        t.Tc.English();
        Assert.Equal(1, t.Engine.Settings.GetInt("English"));
        Assert.Equal("Sandbox Mode", t.Tlc.sandboxmod.Text);
        // A null Button size means the Korean one stays: sandboxmod remains at 60. The setting
        // label goes from 100 to 140, not to the 145 it has at title start. Opening the title
        // again gives 100 and 145.
        foreach (var (field, s) in Sizes)
            Assert.Equal(s.Button ?? s.Korean, LabelOf(t.Tlc, field).FontSize);

        var again = Open(t.Engine);
        Assert.Equal(145, again.Tlc.setting.FontSize);
        Assert.Equal(100, again.Tlc.sandboxmod.FontSize);
    }

    [Theory]
    [InlineData("Easy", "easyambient", 1f, 2f, 90f, 0f, new[] { "Play Button", "Normal Mode Button", "Easy Button" })]
    [InlineData("Medium", "mediumambient", 1.5f, 3f, 180f, 0f,
        new[] { "Play Button", "Normal Mode Button", "Medium Button" })]
    [InlineData("Hard", "hardambient", 2f, 4f, 270f, 0f, new[] { "Play Button", "Normal Mode Button", "Hard Button" })]
    [InlineData("Sandbox", "easyambient", 1f, 2f, 90f, 1f, new[] { "Play Button", "Sandbox Mode Button" })]
    public void A_mode_writes_its_preset_and_only_its_ambient_key_then_starts_the_level(
        string mode, string ambient, float walk, float chase, float x, float sandbox, string[] taps)
    {
        string[] ambients = ["easyambient", "mediumambient", "hardambient"];
        // Each mode runs twice on a new engine, once through the panels' buttons and once through
        // StartMode, and both ways must leave the same store.
        foreach (bool byTaps in new[] { true, false })
        {
            var engine = FlowLevel.NewEngine();
            // Left over from an earlier game: an unused ambient key of another mode and an enraged monster.
            foreach (var k in ambients) engine.Settings.SetInt(k, 7);
            engine.Settings.SetFloat("mad", 1);
            var t = Open(engine);

            if (byTaps) foreach (var b in taps) Tap(engine, b);
            else TitleController.StartMode(engine, mode);
            // Both ways only ask for the level; this frame carries out the load.
            t.Host.Step();

            Assert.Equal(GameScenes.InGame, engine.ActiveScene!.Name);
            var s = engine.Settings;
            // 7 is neither the 1 a preset writes nor the 0 of a missing key, so it reveals a key
            // that was touched. For Hard, hardambient becomes 1 and the other two must still read
            // 7.
            foreach (var k in ambients) Assert.Equal(k == ambient ? 1 : 7, s.GetInt(k));
            // Each mode asks for the intro (1) and puts mad, set to 1 above, back to 0. Only
            // Sandbox stores sandbox as 1; its speeds and x equal those of Easy.
            Assert.Equal((walk, chase, x, 1f, 0f, sandbox),
                (s.GetFloat("walkspeed"), s.GetFloat("chasespeed"), s.GetFloat("x"), s.GetFloat("introstart"),
                    s.GetFloat("mad"), s.GetFloat("sandbox")));
        }
    }

    [Theory]
    [InlineData("1280 Button", "Resolution1280", 1280, 720)]
    [InlineData("1920 Button", "Resolution1920", 1920, 1080)]
    [InlineData("2960 Button", "Resolution2960", 2960, 1440)]
    public void A_resolution_button_stores_its_key_alone_and_the_next_title_chooses_it_again(string button, string key,
        int w, int h)
    {
        var t = Open();
        // All three are pressed first, so the other keys have been chosen once and the last press
        // has to set them back to 0.
        foreach (var other in new[] { "1280 Button", "1920 Button", "2960 Button" }) Tap(t.Engine, other);
        Tap(t.Engine, button);
        foreach (var k in new[] { "Resolution1280", "Resolution1920", "Resolution2960" })
            Assert.Equal(k == key ? 1 : 0, t.Engine.Settings.GetInt(k));
        Assert.Equal((w, h, true), t.Engine.Display.RequestedResolution);

        // Overwrites the requested resolution, so the final check can pass only if the next title
        // start reads the stored key and asks again.
        t.Engine.Display.SetResolution(800, 600, false);
        Open(t.Engine);
        Assert.Equal((w, h, true), t.Engine.Display.RequestedResolution);
    }

    [Fact]
    public void Settings_panel_sets_quality_and_language_and_Exit_quits()
    {
        // Effects are read straight after each press, with no frame between. The title starts in
        // Korean, so English is tapped first; the Korean tap then has a real change to make.
        var t = Open();
        Tap(t.Engine, "Setting Button");
        Tap(t.Engine, "High Button");
        Assert.Equal(2, t.Engine.Display.QualityLevel);
        Tap(t.Engine, "Low Button");
        Assert.Equal(0, t.Engine.Display.QualityLevel);
        Tap(t.Engine, "English Button");
        Assert.Equal("Play", t.Tlc.play.Text);
        Tap(t.Engine, "Korean Button");
        Assert.Equal("플레이", t.Tlc.play.Text);
        Assert.Equal(0, t.Engine.Settings.GetInt("English"));

        Tap(t.Engine, "Settings Back Button");
        Tap(t.Engine, "Exit Button");
        Assert.True(t.Engine.QuitRequested);
    }

    [Fact]
    public void Panels_open_one_at_a_time_and_Escape_steps_back()
    {
        var t = Open();
        var menu = t.Engine.ActiveScene!.ComponentsOf<TitleMenu>().Single();
        GameObject[] panels = [menu.main, menu.modeSelect, menu.difficulty, menu.settings];
        // Compares one flag for each panel, so it fails both when the wanted panel is hidden and
        // when a second one is open.
        void OnlyShows(GameObject p) => Assert.Equal(panels.Select(x => x == p), panels.Select(x => x.ActiveSelf));

        OnlyShows(menu.main);
        Tap(t.Engine, "Play Button");
        Tap(t.Engine, "Normal Mode Button");
        OnlyShows(menu.difficulty);

        // Escape is down for one frame, and a further frame runs after its release. The single
        // press must go back one panel, from difficulty to mode select, and not on to main.
        t.Engine.Input.SetKey(Key.Escape, true);
        t.Host.Step();
        t.Engine.Input.SetKey(Key.Escape, false);
        t.Host.Step();
        OnlyShows(menu.modeSelect);
        Tap(t.Engine, "Mode Select Back Button");
        OnlyShows(menu.main);
    }

    [Theory]
    [InlineData("English Button", "Korean Button")]
    [InlineData("Korean Button", "English Button")]
    public void The_chosen_language_button_is_marked_and_the_other_not(string chosen, string other)
    {
        // The title opens in Korean, so one row moves the mark to the other button, while the
        // other picks the language already in force and must find it still marked. A frame runs
        // before the colours are read.
        var t = Open();
        Tap(t.Engine, "Setting Button");
        Tap(t.Engine, chosen);
        t.Host.Step();
        Image Face(string name) => t.Engine.ActiveScene!.FindRequired(name).GetComponent<Button>()!.TargetGraphic!;
        Assert.Equal(MenuKit.SelectedColour, Face(chosen).Color);
        Assert.Equal(MenuKit.ButtonColour, Face(other).Color);
    }
}
