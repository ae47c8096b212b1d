/*
 * Checks what the first frame of a play level does with the stored settings: speeds, light angle,
 * ambient light, resolution, sliders, advert, language and intro. The tests write settings into an
 * engine's store and then call StartupLevel.Start, which builds a small scene and runs its first
 * frame; the order matters because the settings are read during that frame. Assertions then look
 * at the shared DataController, the engine's services and the store, since some keys are cleared
 * once used.
 */
using System.Numerics;
using VoskarGame.Fixtures;
using VoskarGame.Platform;

namespace VoskarGame.Tests.State;

public class LevelStartTests
{
    /// <summary>
    /// StartupLevel's own scene set-up assigns no ambient light, so this is the value expected when
    /// no ambient key is stored.
    /// </summary>
    private static readonly Vector4 SceneAmbient = new(0.2f, 0.2f, 0.2f, 0f);

    public static TheoryData<string?, float, float, bool, bool, int, string> Modes => new()
    {
        // mode, walk, chase, intro, sandbox button, ambient grey (-1: the scene's), player layer
        { "Easy", 1f, 2f, true, false, 255, "Player" },
        { "Medium", 1.5f, 3f, true, false, 170, "Player" },
        { "Hard", 2f, 4f, true, false, 90, "Player" },
        { "Sandbox", 1f, 2f, true, true, 255, "Invisible" },
        { null, 0f, 0f, false, false, -1, "Player" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_preset_sets_up_the_level(string? mode, float walk, float chase, bool intro, bool sandbox,
        int grey, string layer)
    {
        var engine = StartupLevel.NewEngine();
        if (mode is not null) StartupLevel.WritePreset(engine.Settings, mode);
        var level = StartupLevel.Start(engine);
        var dc = level.Dc;

        // The fixture sets 30 before loading, so 45 shows that the level start changed it.
        Assert.Equal(45, engine.Time.TargetFrameRate);
        Assert.Equal(intro, dc.IntroCamera.Enabled);
        Assert.Equal(intro, dc.introanim.GetBool("on"));
        Assert.Equal(sandbox, dc.sandboxbut.ActiveSelf);
        // In Sandbox mode the panel keeps the scene's state (active here); otherwise it is hidden.
        Assert.Equal(sandbox, dc.sandboxpanel.ActiveSelf);
        Assert.Equal(walk, dc.walkspeed);
        Assert.Equal(chase, dc.chasespeed);
        Assert.Equal(Layers.NameToLayer(layer), dc.Player.Layer);

        // The stored angle is in degrees. Easy's 90 gives (0, -1, 0), straight down; Hard's 270
        // gives (0, 1, 0); with no preset the angle reads as 0 and gives (-1, 0, 0).
        float x = engine.Settings.GetFloat("x") * MathF.PI / 180f;
        var expected = new Vector3(-MathF.Cos(x), -MathF.Sin(x), 0);
        var actual = dc.directlight.Transform.Forward;
        // The cosine of a float quarter turn is not exactly zero, so the directions are compared
        // within a small distance.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"light shines along {actual}, expected {expected}");

        if (grey < 0)
        {
            Assert.Equal(SceneAmbient, engine.ActiveScene!.AmbientLight);
        }
        else
        {
            // The grey is a byte level scaled to the range 0 to 1: Hard's 90 becomes about 0.353.
            float c = grey / 255f;
            Assert.Equal(new Vector4(c, c, c, 0f), engine.ActiveScene!.AmbientLight);
        }
        // An ambient key works for one start: the level clears the key it used, and the others
        // were never set here.
        foreach (var key in new[] { "easyambient", "mediumambient", "hardambient" })
            Assert.Equal(0, engine.Settings.GetInt(key));
        Assert.Null(engine.Display.RequestedResolution);
    }

    [Fact]
    public void Sandbox_start_shows_the_button_but_leaves_a_hidden_panel_hidden()
    {
        var engine = StartupLevel.NewEngine();
        StartupLevel.WritePreset(engine.Settings, "Sandbox");
        // The configure callback runs while the scene is being built, before the first frame, so
        // the start-up meets both objects already hidden.
        var dc = StartupLevel.Start(engine,
            configure: d => { d.sandboxbut.SetActive(false); d.sandboxpanel.SetActive(false); }).Dc;
        Assert.True(dc.sandboxbut.ActiveSelf);
        Assert.False(dc.sandboxpanel.ActiveSelf);
    }

    [Fact]
    public void Earlier_ambient_key_wins_and_only_it_is_cleared()
    {
        var engine = StartupLevel.NewEngine();
        engine.Settings.SetInt("easyambient", 1);
        engine.Settings.SetInt("hardambient", 1);
        StartupLevel.Start(engine);
        // The easy key stands for full white and is looked at before the hard one, whose grey
        // would be about 0.353.
        Assert.Equal(new Vector4(1, 1, 1, 0), engine.ActiveScene!.AmbientLight);
        Assert.Equal(0, engine.Settings.GetInt("easyambient"));
        Assert.Equal(1, engine.Settings.GetInt("hardambient"));

        // The next start finds only the hard key left.
        StartupLevel.Start(engine);
        // The second start loads the scene anew on the same engine and store, so this grey can
        // come only from the key the first start left.
        float c = 90 / 255f;
        Assert.Equal(new Vector4(c, c, c, 0), engine.ActiveScene!.AmbientLight);
        Assert.Equal(0, engine.Settings.GetInt("hardambient"));
    }

    /// <summary>
    /// The keys stand in the order 1280, 1920, 2960. With 0, 1, 1 the middle one decides and the
    /// last is not reached. In the final row the stored 2 does not count as set, and a width of 0
    /// marks that no resolution is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 1280, 720)]
    [InlineData(new[] { 0, 1, 1 }, 1920, 1080)]
    [InlineData(new[] { 0, 0, 1 }, 2960, 1440)]
    [InlineData(new[] { 2, 0, 0 }, 0, 0)]
    public void Resolution_keys_are_read_in_order_and_the_first_set_one_decides(int[] keys, int width, int height)
    {
        var engine = StartupLevel.NewEngine();
        engine.Settings.SetInt("Resolution1280", keys[0]);
        engine.Settings.SetInt("Resolution1920", keys[1]);
        engine.Settings.SetInt("Resolution2960", keys[2]);
        StartupLevel.Start(engine);
        if (width == 0) Assert.Null(engine.Display.RequestedResolution);
        else Assert.Equal((width, height, true), engine.Display.RequestedResolution);
    }

    [Fact]
    public void Pause_sliders_take_the_stored_values_and_notify_or_keep_their_own()
    {
        var engine = StartupLevel.NewEngine();
        engine.Settings.SetFloat("sensitivityvalue", 7.5f);
        var level = StartupLevel.Start(engine);
        Assert.Equal(7.5f, level.Dc.sensitiveslider.Value);
        // No sound value is stored, so the slider keeps the 0.5 the fixture gave it.
        Assert.Equal(0.5f, level.Dc.soundslider.Value);
        // Keeping the slider's own value must not write it to the store as a side effect.
        Assert.False(engine.Settings.HasFloat("soundvalue"));
    }

    [Fact]
    public void Light_controller_fills_the_angle_before_the_start_up_whatever_the_order_of_attachment()
    {
        // Both orders of attachment must give the same result. The controller has to pass the
        // stored angle to the record before the light is turned: an angle still at 0 would point
        // it along (-1, 0, 0) instead of straight up.
        foreach (bool first in new[] { true, false })
        {
            var engine = StartupLevel.NewEngine();
            engine.Settings.SetFloat("x", 270);
            var level = StartupLevel.Start(engine, lightControllerFirst: first);
            Assert.Equal(270f, level.Dc.x);
            Assert.True(Vector3.Distance(new Vector3(0, 1, 0), level.Dc.directlight.Transform.Forward) < 1e-4f);
        }
    }

    [Fact]
    public void An_interstitial_is_requested_for_the_configured_unit_and_not_shown()
    {
        // Built by hand because the shared helper passes no advert services. A load time of 0 lets
        // the advert be ready when the first frame is over.
        var engine =
            new Engine(SettingsStore.InMemory(), new GameRandom(1), new AdvertServices(enabled: true, loadSeconds: 0));
        engine.Settings.SetConfig("interstitialUnitId", "unit-under-test");
        var level = StartupLevel.Start(engine);
        Assert.Equal(1, engine.Adverts.Display.Created);
        Assert.Equal("unit-under-test", level.Dc.interstitial_ad!.UnitId);
        Assert.True(level.Dc.interstitial_ad.IsLoaded());
        // Further frames are run so that an advert shown late would be counted too.
        level.Host.Step(10);
        Assert.Equal(0, engine.Adverts.ShownCount);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_without_stopping_time()
    {
        var level = StartupLevel.Start(StartupLevel.NewEngine());
        level.Host.Step(3);
        Assert.False(level.Dc.pausemenu.ActiveSelf);
        // The key is never released in this test, so the later frames see it held and not newly
        // pressed.
        level.Engine.Input.SetKey(Key.Escape, true);
        level.Host.Step();
        Assert.True(level.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, level.Engine.Time.TimeScale);

        // Held, not pressed again: a panel closed meanwhile stays closed.
        level.Dc.pausemenu.SetActive(false);
        level.Host.Step(2);
        Assert.False(level.Dc.pausemenu.ActiveSelf);
    }

    /// <summary>
    /// 1 selects English and 0 Korean; 2 is neither, and the level start then leaves the labels as
    /// the scene made them.
    /// </summary>
    public static TheoryData<int> LanguageValues => new() { 1, 0, 2 };

    [Theory]
    [MemberData(nameof(LanguageValues))]
    public void Language_sets_texts_fonts_and_the_invisible_label_size(int english)
    {
        var engine = StartupLevel.NewEngine();
        engine.Settings.SetInt("English", english);
        var dc = StartupLevel.Start(engine).Dc;

        var eleven = dc.LanguageLabels.ToList();
        Assert.Equal(11, eleven.Distinct().Count());
        // The player speed label is outside the translated set and keeps its scene text in every
        // language.
        Assert.DoesNotContain(dc.플레이어스피드텍스트, eleven);
        Assert.Equal(StartupLevel.SceneText, dc.플레이어스피드텍스트.Text);

        if (english == 2)
        {
            Assert.All(eleven,
                l => Assert.Equal((StartupLevel.SceneText, StartupLevel.SceneFont, StartupLevel.SceneFontSize),
                    (l.Text, l.Font, l.FontSize)));
            return;
        }

        bool en = english == 1;
        Assert.All(eleven, l => Assert.Equal(en ? Art.EnglishFont : Art.KoreanFont, l.Font));
        // The invisible label gets a size of its own for each language, while the label checked
        // next keeps the scene's size.
        Assert.Equal(en ? 45 : 35, dc.플레이어투명텍스트.FontSize);
        Assert.Equal(StartupLevel.SceneFontSize, dc.보스카각성텍스트.FontSize);
        // The button's name and the panel's title share one wording, so the first two entries are
        // equal in both languages.
        string[] sandbox =
            [dc.샌드박스버튼이름.Text, dc.샌드박스컨트롤러타이틀.Text, dc.보스카스피드텍스트.Text, dc.플레이어투명텍스트.Text, dc.보스카각성텍스트.Text];
        Assert.Equal(en
            ? ["Sandbox Controller", "Sandbox Controller", "Voskar Speed", "Player Invisible", "Voskar Mad"]
            : ["샌드박스 설정", "샌드박스 설정", "보스카 속도", "플레이어 투명", "보스카 각성"], sandbox);
        Assert.Equal(en ? BookPages.CreedEnglish : BookPages.CreedKorean, dc.humanfleshtxt.Text);
        Assert.Equal(en ? BookPages.DeveloperEnglish : BookPages.DeveloperKorean, dc.developertext.Text);
        Assert.Equal(en ? BookPages.Diary2English : BookPages.Diary2Korean, dc.daily2text.Text);
    }
}
