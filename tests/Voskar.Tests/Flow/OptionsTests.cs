/*
 * Checks that options travel from the panel's widgets to the settings store and from the store to
 * the title, the display and the play level. The title tests use a bare engine with the real title
 * scene, while the play-level tests load the built level. Many checks read the store or a label
 * straight after a press or a value change, so where a test steps a frame is part of what it
 * proves.
 */
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Flow;

/// <summary>
/// The options panel on the title, the play level following the stored options and the kept quality.
/// </summary>
public class OptionsTests
{
    /// <summary>
    /// The settings callback runs before the scene loads, so the menu is built and runs its first
    /// frame on those values, as it would with choices kept from an earlier session.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, TitleMenu Menu) Title(Action<SettingsStore>? settings = null)
    {
        var engine = FlowLevel.NewEngine();
        settings?.Invoke(engine.Settings);
        FlowLevel.RegisterScenes(engine, _ => { });
        engine.LoadScene(GameScenes.Title);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        return (engine, host, engine.ActiveScene!.ComponentsOf<TitleMenu>().Single());
    }

    /// <summary>
    /// Presses the button without running a frame, so whatever a test reads next was done by the
    /// press itself.
    /// </summary>
    private static void Tap(Engine engine, string button)
        => engine.ActiveScene!.FindRequired(button).GetComponent<Button>()!.Press();

    /// <summary>
    /// The key is queued first because the frame that follows is the one that reads it.
    /// </summary>
    private static void PressKey(HeadlessHost host, int key)
    {
        host.Engine.Input.KeysTyped.Add(key);
        host.Step();
    }

    [Fact]
    public void A_key_button_waits_for_the_next_bindable_key_and_Escape_gives_up_without_leaving_the_panel()
    {
        var (engine, host, menu) = Title();
        // The options are reached by way of the settings panel, which is where Escape must lead
        // back to at the end.
        Tap(engine, "Setting Button");
        Tap(engine, "Options Button");
        Assert.Same(menu.options.GameObject, menu.Current);

        Tap(engine, "Key Button flashlight");
        host.Step();
        Assert.Equal(Controls.Flashlight, menu.options.Listening);
        // The key labels stand in the same order as Controls.All, so a control's index there finds
        // its label.
        Assert.Equal(OptionsMenu.PressKorean,
            menu.options.keyNames[Controls.All.ToList().IndexOf(Controls.Flashlight)].Text);
        // W moves and cannot be bound: still waiting. K binds.
        PressKey(host, 'W');
        Assert.Equal(Controls.Flashlight, menu.options.Listening);
        PressKey(host, 'K');
        Assert.Null(menu.options.Listening);
        Assert.Equal('K', KeyBindings.KeyOf(engine.Settings, Controls.Flashlight));
        Assert.Equal("K", menu.options.keyNames[Controls.All.ToList().IndexOf(Controls.Flashlight)].Text);

        Tap(engine, "Key Button drop");
        // Escape is given both as a held key and as a typed one in the same frame. The waiting
        // button must use it up: drop keeps Q, and the menu must not also take it as a step back.
        engine.Input.SetKey(Key.Escape, true);
        PressKey(host, KeyBindings.Escape);
        engine.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.Null(menu.options.Listening);
        Assert.Equal('Q', KeyBindings.KeyOf(engine.Settings, Controls.Drop));
        Assert.Same(menu.options.GameObject, menu.Current);

        // Escape while nothing waits steps back to the settings panel.
        engine.Input.SetKey(Key.Escape, true);
        host.Step();
        engine.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.Same(menu.settings, menu.Current);

        Tap(engine, "Options Button");
        Tap(engine, "Reset Keys Button");
        // Flashlight was bound to K above, so reading F shows that the reset replaced a changed
        // key.
        Assert.Equal('F', KeyBindings.KeyOf(engine.Settings, Controls.Flashlight));
    }

    [Fact]
    public void Each_choice_is_stored_at_once_and_the_panel_opens_on_the_stored_values()
    {
        var (engine, host, menu) =
            Title(s => { s.SetFloat(SettingKeys.Music, 0.25f); s.SetInt(SettingKeys.HeadBob, 0); });
        var o = menu.options;
        // Opens the panel directly, without the buttons that lead to it.
        menu.Show(o.GameObject);
        host.Step();
        Assert.Equal(0.25f, o.music.Value);
        Assert.False(o.headBob.IsOn);
        Assert.Equal(OptionsMenu.DefaultFieldOfView, o.fieldOfView.Value);
        // Captions never chosen show as the captions decide: on while there is no sound.
        Assert.Equal(!engine.Sound.Present, o.captions.IsOn);

        // Assigning Value or IsOn notifies the panel as a player's change would. No frame runs
        // before the store is read, so each choice must be written by the change itself.
        o.brightness.Value = 1.4f;
        o.fieldOfView.Value = 90f;
        o.effects.Value = 0.3f;
        o.invertLook.IsOn = true;
        o.captions.IsOn = false;
        o.headBob.IsOn = true;
        var s = engine.Settings;
        Assert.Equal(1.4f, s.GetFloat(SettingKeys.Brightness));
        Assert.Equal(90f, s.GetFloat(SettingKeys.FieldOfView));
        Assert.Equal(0.3f, s.GetFloat(SettingKeys.Effects));
        Assert.Equal(1, s.GetInt(SettingKeys.InvertLook));
        // A stored 0 has to be told apart from no choice at all, since without a choice the
        // captions follow whether there is sound.
        Assert.True(s.HasInt(SettingKeys.Captions));
        Assert.Equal(0, s.GetInt(SettingKeys.Captions));
        Assert.Equal(1, s.GetInt(SettingKeys.HeadBob));
        // The label is read after a frame. It is in Korean because this test stores no language.
        host.Step();
        Assert.Equal("시야각 90°", o.fieldOfViewLabel.Text);
    }

    [Fact]
    public void The_brightness_picture_greets_a_first_start_only_where_a_player_sits_and_done_keeps_the_choice()
    {
        var (_, _, quiet) = Title();
        Assert.False(quiet.calibration.GameObject.ActiveSelf);

        // Built by hand because GreetsPlayer must be set before the title loads, and Title only
        // gives access to the settings.
        var engine = FlowLevel.NewEngine();
        engine.Display.GreetsPlayer = true;
        FlowLevel.RegisterScenes(engine, _ => { });
        engine.LoadScene(GameScenes.Title);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        var menu = engine.ActiveScene!.ComponentsOf<TitleMenu>().Single();
        Assert.True(menu.calibration.GameObject.ActiveSelf);
        menu.calibration.brightness.Value = 1.6f;
        // The slider stores its value while the picture is still open; the done button then closes
        // it and records that the calibration is no longer owed.
        Assert.Equal(1.6f, engine.Settings.GetFloat(SettingKeys.Brightness));
        Tap(engine, "Brightness Done Button");
        Assert.False(menu.calibration.GameObject.ActiveSelf);
        Assert.Equal(1, engine.Settings.GetInt(SettingKeys.BrightnessCalibrated));
        Assert.False(BrightnessCalibration.Owed(engine.Settings));
    }

    [Fact]
    public void The_quality_chosen_on_the_title_is_stored_and_applied_at_the_next_start()
    {
        var (engine, _, _) = Title();
        Tap(engine, "High Button");
        Assert.Equal(2, engine.Settings.GetInt(SettingKeys.Quality));

        // A second engine plays the next start. It has its own in-memory store, so the chosen
        // level is written into it by hand.
        var next = FlowLevel.NewEngine();
        next.Settings.SetInt(SettingKeys.Quality, 2);
        TitleController.ApplyStoredQuality(next);
        Assert.Equal(2, next.Display.QualityLevel);
        // Nothing stored: the engine's own level stays.
        var fresh = FlowLevel.NewEngine();
        TitleController.ApplyStoredQuality(fresh);
        Assert.Equal(1, fresh.Display.QualityLevel);
    }

    [Fact]
    public void The_play_level_follows_the_stored_field_of_view_inverted_look_head_bob_and_music()
    {
        var level = BuiltLevel.Load();
        level.Host.Step(2);
        var s = level.Engine.Settings;
        var input = level.Level.Fpsc.GameObject.GetComponent<FirstPersonInput>()!;
        var sway = level.Dc.playerequipingitem.GetComponent<VoskarGame.Player.HeldItemSway>()!;
        Assert.Equal(OptionsMenu.DefaultFieldOfView, level.Dc.FPScam.FieldOfView);
        // The bob has to be above zero first, or the zero below would not show that the setting
        // had any effect.
        Assert.True(sway.bobamplitude > 0);

        // These go straight into the store with no menu involved, and a single frame must carry
        // all four into the level. Music reaches both the pause menu's slider and the volume of
        // the source.
        s.SetFloat(SettingKeys.FieldOfView, 85f);
        s.SetInt(SettingKeys.InvertLook, 1);
        s.SetInt(SettingKeys.HeadBob, 0);
        s.SetFloat(SettingKeys.Music, 0.2f);
        level.Host.Step();
        Assert.Equal(85f, level.Dc.FPScam.FieldOfView);
        Assert.True(input.InvertY);
        Assert.Equal(0f, sway.bobamplitude);
        Assert.Equal(0.2f, level.Dc.soundslider.Value);
        Assert.Equal(0.2f, level.Dc.bgm.Volume);
    }

    [Fact]
    public void The_pause_menu_opens_the_options_over_itself_and_back_returns_to_it()
    {
        var level = BuiltLevel.Load();
        level.Host.Step(2);
        level.Dc.pausemenu.SetActive(true);
        level.Scene.FindRequired("pauseoptionsbut").GetComponent<Button>()!.Press();
        var panel = level.Scene.FindRequired("pauseoptions");
        // ActiveInHierarchy also requires every parent to be active, so the panel really shows.
        // After going back, ActiveSelf proves that the panel itself was closed while the pause
        // menu stayed open.
        Assert.True(panel.ActiveInHierarchy);
        level.Scene.FindRequired("Options Back Button").GetComponent<Button>()!.Press();
        Assert.False(panel.ActiveSelf);
        Assert.True(level.Dc.pausemenu.ActiveSelf);
    }

    /// <summary>Bug: the options panel drew no words on the frame it opened.</summary>
    [Fact]
    public void Regression_the_options_panel_has_its_words_on_the_frame_it_opens()
    {
        var level = BuiltLevel.Load(s => s.SetInt(SettingKeys.English, 1));
        level.Host.Step(2);
        level.Dc.pausemenu.SetActive(true);
        // This frame runs with the pause menu open and the options still closed. None may run
        // between the press and the checks below, since a later frame could fill in the words and
        // hide the fault.
        level.Host.Step();
        level.Scene.FindRequired("pauseoptionsbut").GetComponent<Button>()!.Press();
        var options = level.Scene.FindRequired("pauseoptions").GetComponent<OptionsMenu>()!;
        // English was stored before loading, so each label must already hold its English text.
        Assert.All(options.texts, t => Assert.Equal(t.English, t.Label.Text));
        Assert.All(options.controlNames, l => Assert.False(string.IsNullOrEmpty(l.Text)));
        Assert.All(options.keyNames, l => Assert.False(string.IsNullOrEmpty(l.Text)));
        Assert.StartsWith("Field of view", options.fieldOfViewLabel.Text);
    }
}
