using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>The game flow's part of the play level.</summary>
internal static class PlayLevelFlow
{
    /// <summary>
    /// The pause menu, the intro and gate cut-scenes and the gate's trigger. Runs while the level is being
    /// built, before any level start, so the sliders' notifications are bound before the record restores them.
    /// </summary>
    public static void Wire(InGameLevel level)
    {
        var dc = level.Dc;
        var manager = level.Manager;

        var pause = manager.AddComponent<PauseController>();
        pause.dc = dc;
        pause.fpsc = level.Fpsc;

        var texts = manager.AddComponent<PauseLanguageController>();
        texts.paused = level.PausedLabel;
        texts.sensitivity = level.SensitivityLabel;
        texts.bgm = level.BgmLabel;
        texts.resume = level.ResumeLabel;
        texts.quit = level.QuitLabel;

        var checklist = manager.AddComponent<PauseChecklist>();
        checklist.dc = dc;
        checklist.text = level.ChecklistLabel;

        var goal = manager.AddComponent<GoalLine>();
        goal.dc = dc;
        goal.text = level.GoalLabel;

        manager.AddComponent<PlayRecorder>().dc = dc;

        var escape = manager.AddComponent<ApplicationControl>();
        escape.dc = dc;
        escape.pausemenu = dc.pausemenu;
        // The pause key shuts the menu it opened: while the menu shows, its Resume takes the key.
        level.ResumeButton.Control = Controls.Pause;
        level.ResumeButton.ControlPriority = 1;
        manager.AddComponent<IntroController>().dc = dc;
        manager.AddComponent<CinematicController>().dc = dc;
        level.GateTrigger.AddComponent<FirstGateEnding>().dc = dc;

        level.PauseButton.OnClick.Add(pause.Pause);
        level.ResumeButton.OnClick.Add(pause.Resume);
        level.QuitButton.OnClick.Add(pause.ToTitle);
        dc.sensitiveslider.OnValueChanged.Add(_ => pause.ChangeSensitivity());
        dc.soundslider.OnValueChanged.Add(_ => pause.Sound());

        // A stored value equal to the slider's own sends no notification at level start, so the controller
        // and the music begin from what the sliders show; the store stays untouched until the player moves one.
        level.Fpsc.SetLookSensitivity(dc.sensitiveslider.Value);
        dc.bgm.Volume = dc.soundslider.Value;

        KeepPauseMenuVisible(level);
        AddOptions(level, manager);

        CutScenes.RankCameras(dc);
        CutScenes.BindIntro(level, manager);
        CutScenes.BindGate(level, manager);
    }

    /// <summary>
    /// The options button beside the pause menu, the options panel and the brightness picture over it, and the
    /// component that applies the options to the level.
    /// </summary>
    private static void AddOptions(InGameLevel level, GameObject manager)
    {
        var dc = level.Dc;
        var menu = dc.pausemenu;
        var (open, caption) = MenuKit.Button(menu, "pauseoptionsbut", new System.Numerics.Vector2(700, 250),
            new System.Numerics.Vector2(440, 110), "", 70);
        // The pause menu keeps one font in both languages.
        caption.Font = Art.EnglishFont;
        var options = OptionsMenu.Build(menu, "pauseoptions");
        var calibration = BrightnessCalibration.Build(menu);
        options.back = () => options.GameObject.SetActive(false);
        options.calibrate = calibration.Open;
        open.OnClick.Add(options.Open);
        // The pause menu's own texts are set once at level start; this caption goes with them.
        caption.Text = level.Scene.Engine.Settings.GetInt(SettingKeys.English) == 1 ? OptionsMenu.Words["open"].English
            : OptionsMenu.Words["open"].Korean;
        var apply = manager.AddComponent<PlayOptions>();
        apply.dc = dc;
        apply.input = level.Fpsc.GameObject.GetComponent<FirstPersonInput>();
    }

    /// <summary>
    /// The cut-scenes switch the touch canvas off, but Escape opens the pause menu during them too and stops
    /// time: on that canvas the menu would be open yet invisible, and its Resume could never be pressed. The
    /// menu gets a canvas of its own, drawn above the touch controls.
    /// </summary>
    private static void KeepPauseMenuVisible(InGameLevel level)
    {
        var dc = level.Dc;
        var menu = dc.pausemenu;
        if (menu.GetComponentInParent<Canvas>() is not { } host) return;
        var own = level.Scene.CreateObject("pausecanvas").AddComponent<Canvas>();
        own.SortOrder = host.SortOrder + 10;
        menu.Transform.SetParent(own.Transform, worldPositionStays: false);
    }
}
