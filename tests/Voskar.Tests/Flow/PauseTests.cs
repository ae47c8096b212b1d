/*
 * Drives the pause menu of a FlowLevel by pressing its buttons or setting input keys, and mostly
 * reads two results together: whether pausemenu is active and whether TimeScale is 0 or 1. The
 * menu's buttons act at once, while a key counts only in a frame the host steps. A key set with
 * SetKey stays down until it is cleared, so the order of set, step and clear decides what each
 * test proves. The remaining tests follow the sliders through a level reload, quitting, and the
 * menu's language.
 */
using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Flow;

public class PauseTests
{
    /// <summary>
    /// The intro is asked for through the settings store, so the value has to be there before
    /// FlowLevel.Start builds the level.
    /// </summary>
    private static FlowLevel StartWithIntro(Engine? engine = null)
    {
        engine ??= FlowLevel.NewEngine();
        engine.Settings.SetFloat("introstart", 1);
        return FlowLevel.Start(engine);
    }

    [Fact]
    public void Pause_button_is_refused_during_the_intro_but_Escape_stops_it()
    {
        var f = StartWithIntro();
        f.Host.Step(5);

        f.Level.PauseButton.Press();
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        // Escape is down for exactly one stepped frame. It is cleared before Resume is pressed
        // further on, because a key still held would open the menu again.
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        f.Engine.Input.SetKey(Key.Escape, false);
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        // The intro has switched the touch canvas off, yet the menu shows and can be resumed.
        Assert.False(f.Dc.canvas.Enabled);
        Assert.True(UISystem.IsVisible(f.Level.ResumeButton));

        // The intro stands still while the menu is open.
        float t = f.Dc.introanim.Binding("on")!.Time;
        f.Host.RunSeconds(2);
        Assert.Equal(t, f.Dc.introanim.Binding("on")!.Time);

        f.Level.ResumeButton.Press();
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        // Part of the intro had played before the pause, so a full IntroLength from here is enough
        // to reach its end. The button refused at the start of the test must then work.
        f.Host.RunSeconds(CutScenes.IntroLength);
        Assert.True(f.Dc.introend);

        f.Level.PauseButton.Press();
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Held_Escape_reopens_the_menu_until_released()
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        // The key stays down across the Resume press. Resume shuts the menu, and the next frame
        // still finds Escape held and opens it again.
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();

        f.Level.ResumeButton.Press();
        f.Host.Step();
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        f.Engine.Input.SetKey(Key.Escape, false);
        f.Host.Step();
        // A frame with the key up has passed, so this time Resume holds through three more frames.
        f.Level.ResumeButton.Press();
        f.Host.Step(3);
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    /// <summary>Bug: a second Escape or P press left the pause menu open, so a desktop player had to find Resume.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_pause_key_press_shuts_the_open_menu(bool escape)
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        f.Dc.introend = true;
        var input = f.Engine.Input;
        // Escape is a key held until Release clears it, while the other case adds a Controls.Pause
        // press. Either way one frame runs so that the game can read it.
        void Press()
        {
            if (escape) input.SetKey(Key.Escape, true);
            else input.ControlPresses.Add(Controls.Pause);
            f.Host.Step();
        }
        void Release()
        {
            input.SetKey(Key.Escape, false);
            f.Host.Step();
        }

        if (escape) Press(); else f.Level.PauseButton.Press();
        Release();
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        // Release ran a frame with Escape up, which makes this a new press and not the one that
        // opened the menu. It has to shut the menu, where a key held over from before would leave
        // it open.
        Press();
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // The press that shut it does not open it again while the key stays down.
        f.Host.Step(3);
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        // The small level's pause button takes no key; on the play level P reaches it while the menu is shut.
        Release();
        if (escape) Press(); else f.Level.PauseButton.Press();
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_in_the_options_over_the_pause_menu_steps_back_to_the_menu()
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        f.Level.PauseButton.Press();
        var options = f.Dc.pausemenu.GetComponentsInChildren<OptionsMenu>().Single();
        options.Open();
        f.Host.Step();

        // One press steps back one level: the options shut, and the menu beneath stays open with
        // time stopped. If the menu answered the same press, both would be gone.
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        f.Engine.Input.SetKey(Key.Escape, false);
        f.Host.Step();
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    /// <summary>Bug: Escape during the jump scare opened the menu over it and stopped the kill's clock.</summary>
    [Fact]
    public void Nothing_pauses_during_the_death_scare()
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        // With the intro marked as over, it cannot be what refuses the pause. The button and a key
        // held for three frames are both tried, since they reach the menu by different ways.
        f.Dc.introend = true;
        f.Dc.playerdeath = true;

        f.Level.PauseButton.Press();
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step(3);
        Assert.False(f.Dc.pausemenu.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Sliders_are_stored_and_restored_by_the_next_level_start()
    {
        var engine = FlowLevel.NewEngine();
        var f = FlowLevel.Start(engine);
        // Nothing stored yet: the controller and the music follow the sliders' own values, the store stays empty.
        Assert.Equal(2f, f.Level.Fpsc.LookSensitivityX);
        Assert.Equal(0.5f, f.Dc.bgm.Volume);
        Assert.False(engine.Settings.HasFloat("sensitivityvalue"));
        Assert.False(engine.Settings.HasFloat("soundvalue"));

        // Setting Value is enough to reach the controller, the music and the store, with no frame
        // stepped between. The one sensitivity slider drives both look axes.
        f.Dc.sensitiveslider.Value = 6.5f;
        f.Dc.soundslider.Value = 0.25f;
        Assert.Equal(6.5f, f.Level.Fpsc.LookSensitivityX);
        Assert.Equal(6.5f, f.Level.Fpsc.LookSensitivityY);
        Assert.Equal(0.25f, f.Dc.bgm.Volume);
        Assert.Equal(6.5f, engine.Settings.GetFloat("sensitivityvalue"));
        Assert.Equal(0.25f, engine.Settings.GetFloat("soundvalue"));

        // The same engine loads the level anew, so only the settings store carries the values
        // over. The components are looked up again because those in f belong to the scene that was
        // left.
        engine.LoadScene(GameScenes.InGame);
        f.Host.Step(2);
        var again = engine.ActiveScene!.Find("Manager")!.GetComponent<VoskarGame.State.DataController>()!;
        var fpsc = engine.ActiveScene.Find("Player")!.GetComponent<FirstPersonController>()!;
        Assert.Equal(6.5f, again.sensitiveslider.Value);
        Assert.Equal(0.25f, again.soundslider.Value);
        Assert.Equal(6.5f, fpsc.LookSensitivityX);
        Assert.Equal(6.5f, fpsc.LookSensitivityY);
        Assert.Equal(0.25f, again.bgm.Volume);
    }

    [Fact]
    public void Quit_from_the_open_menu_loads_the_loading_scene_with_time_running()
    {
        var f = FlowLevel.Start(FlowLevel.NewEngine());
        f.Level.PauseButton.Press();
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        f.Level.QuitButton.Press();
        // The scene changes in the stepped frame, not in the press. Time must be running again by
        // then, because the menu had set the scale to 0 and the move on to the title is awaited
        // next.
        f.Host.Step();
        Assert.Equal(GameScenes.Loading, f.Engine.ActiveScene!.Name);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(f.Host.RunUntil(() => f.Engine.ActiveScene!.Name == GameScenes.Title, 3f));
    }

    /// <summary>
    /// 1 is English and 0 Korean, each with its own texts and sizes. 5 is neither, so the labels
    /// keep the scene's text at size 20. No case gives a label a font.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Paused", "Sensitivity", "Bgm", "Resume", "Quit" }, new[] { 20, 20, 20, 100, 100 })]
    [InlineData(0, new[] { "일시정지", "민감도", "음악볼륨", "게임으로", "메인메뉴" }, new[] { 20, 60, 60, 50, 50 })]
    [InlineData(5, new[] { "scene text", "scene text", "scene text", "scene text", "scene text" },
        new[] { 20, 20, 20, 20, 20 })]
    public void Pause_menu_texts_follow_the_stored_language(int english, string[] texts, int[] sizes)
    {
        var engine = FlowLevel.NewEngine();
        engine.Settings.SetInt("English", english);
        var l = FlowLevel.Start(engine).Level;
        var labels = new[] { l.PausedLabel, l.SensitivityLabel, l.BgmLabel, l.ResumeLabel, l.QuitLabel };
        Assert.Equal(texts, labels.Select(x => x.Text));
        Assert.Equal(sizes, labels.Select(x => x.FontSize));
        Assert.All(labels, x => Assert.Null(x.Font));
    }
}
