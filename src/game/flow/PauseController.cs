using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The pause menu's operations: the on-screen pause button, resume, quit to the title through the loading
/// scene, and the two sliders, whose values are remembered in the settings store.
/// </summary>
public sealed class PauseController : Component
{
    public DataController dc = null!;

    /// <summary>The player's first-person controller, whose look sensitivity the slider sets.</summary>
    public FirstPersonController fpsc = null!;

    /// <summary>Stops the game and opens the menu; refused until the intro has ended.</summary>
    public void Pause()
    {
        // The death scare plays on to the title: a menu over it would hold the kill off.
        if (!dc.introend || dc.playerdeath) return;
        dc.pausemenu.SetActive(true);
        Engine.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        dc.pausemenu.SetActive(false);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Leaves for the loading scene; time runs again so that scene's waits elapse.</summary>
    public void ToTitle()
    {
        Engine.LoadScene(GameScenes.Loading);
        Engine.Time.TimeScale = 1f;
    }

    public void ChangeSensitivity()
    {
        float v = dc.sensitiveslider.Value;
        fpsc.SetLookSensitivity(v);
        Engine.Settings.SetFloat(SettingKeys.Sensitivity, v);
    }

    public void Sound()
    {
        float v = dc.soundslider.Value;
        dc.bgm.Volume = v;
        Engine.Settings.SetFloat(SettingKeys.Music, v);
    }
}

/// <summary>The pause menu's five texts in the stored language; fonts stay as the scene gives them.</summary>
public sealed class PauseLanguageController : Component
{
    public Label paused = null!;
    public Label sensitivity = null!;
    public Label bgm = null!;
    public Label resume = null!;
    public Label quit = null!;

    protected override void Start()
    {
        int english = Engine.Settings.GetInt(SettingKeys.English);
        if (english == 1)
        {
            paused.Text = "Paused";
            sensitivity.Text = "Sensitivity";
            bgm.Text = "Bgm";
            resume.Text = "Resume";
            resume.FontSize = 100;
            quit.Text = "Quit";
            quit.FontSize = 100;
        }
        else if (english == 0)
        {
            paused.Text = "일시정지";
            sensitivity.Text = "민감도";
            sensitivity.FontSize = 60;
            bgm.Text = "음악볼륨";
            bgm.FontSize = 60;
            resume.Text = "게임으로";
            resume.FontSize = 50;
            quit.Text = "메인메뉴";
            quit.FontSize = 50;
        }
    }
}

/// <summary>
/// The Escape (Back) key: on every frame it is held the pause menu opens and time stops, during the intro
/// too. So while it stays held, the menu cannot be resumed. A fresh press while the menu is open shuts it, the
/// way a desktop player expects, and that press opens nothing again until the key is let go. Nothing opens
/// during the death scare.
/// </summary>
public sealed class ApplicationControl : Component
{
    public DataController dc = null!;
    public GameObject pausemenu = null!;

    /// <summary>The key is still down from the press that shut the menu.</summary>
    private bool _shutByThisPress;

    protected override void Update()
    {
        if (!Engine.Input.GetKey(Key.Escape))
        {
            _shutByThisPress = false;
            return;
        }
        if (dc.playerdeath) return;
        if (dc.EscapeResumes())
        {
            pausemenu.SetActive(false);
            Engine.Time.TimeScale = 1f;
            _shutByThisPress = true;
            return;
        }
        if (_shutByThisPress) return;
        pausemenu.SetActive(true);
        Engine.Time.TimeScale = 0f;
    }
}
