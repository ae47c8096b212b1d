using Voskar.Level;
using Voskar.Platform;

namespace Voskar.Flow;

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

        manager.AddComponent<ApplicationControl>().pausemenu = dc.pausemenu;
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

        CutScenes.RankCameras(dc);
        CutScenes.BindIntro(level, manager);
        CutScenes.BindGate(level, manager);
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
