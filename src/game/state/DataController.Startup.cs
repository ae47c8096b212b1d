using System.Numerics;
using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.State;

public sealed partial class DataController
{
    /// <summary>The start-up order of the record; <see cref="LightController"/> goes just before it.</summary>
    public const int StartupOrder = 0;

    public override int StartOrder => StartupOrder;

    /// <summary>
    /// Turns what the title menu left in the settings store into the state of the level, in a fixed
    /// order: frame rate, advert request, intro, sandbox panel, resolution, speed copies, pause sliders,
    /// light angle, ambient light, texts and fonts, and the player's layer.
    /// </summary>
    protected override void Start()
    {
        var store = Engine.Settings;

        Engine.Time.TargetFrameRate = 45;

        RequestInterstitial();

        if (store.GetFloat(SettingKeys.IntroStart) == 1f)
        {
            IntroCamera.Enabled = true;
            introanim.SetBool("on", true);
        }

        float sandbox = store.GetFloat(SettingKeys.Sandbox);
        if (sandbox == 1f)
        {
            // The panel keeps its scene state: the button opens it.
            sandboxbut.SetActive(true);
        }
        else if (sandbox == 0f)
        {
            sandboxbut.SetActive(false);
            sandboxpanel.SetActive(false);
        }

        if (store.GetInt(SettingKeys.Resolution1280) == 1) Engine.Display.SetResolution(1280, 720, true);
        else if (store.GetInt(SettingKeys.Resolution1920) == 1) Engine.Display.SetResolution(1920, 1080, true);
        else if (store.GetInt(SettingKeys.Resolution2960) == 1) Engine.Display.SetResolution(2960, 1440, true);

        walkspeed = store.GetFloat(SettingKeys.WalkSpeed);
        chasespeed = store.GetFloat(SettingKeys.ChaseSpeed);

        // Setting the value notifies the pause menu, which applies the sensitivity and the volume.
        sensitiveslider.Value = store.GetFloat(SettingKeys.Sensitivity, sensitiveslider.Value);
        soundslider.Value = store.GetFloat(SettingKeys.Music, soundslider.Value);

        // z, then x, then y: the light then shines along (-cos x, -sin x, 0).
        directlight.Transform.EulerAngles = new Vector3(x, -90f, -180f);

        ApplyAmbient(store);

        ApplyLanguage(store.GetInt(SettingKeys.English));

        float layerMode = store.GetFloat(SettingKeys.Sandbox);
        if (layerMode == 0f) Player.Layer = Layers.NameToLayer("Player");
        else if (layerMode == 1f) Player.Layer = Layers.NameToLayer("Invisible");
    }

    /// <summary>
    /// Escape (the phone's Back key) opens the pause panel; the pause menu itself stops time. Not during the death
    /// scare, and not on a press that shuts an open menu (<see cref="EscapeResumes"/>).
    /// </summary>
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && !playerdeath && !EscapeResumes()) pausemenu.SetActive(true);
    }

    private long _escapeFrame = -1;
    private bool _escapeResumes;

    /// <summary>
    /// Whether this frame's Escape press shuts the pause menu: the key went down while the menu was already open. Judged
    /// once a frame, by whichever Escape check asks first and before either acts, so the check that opens the menu on
    /// the press and the one that keeps it open while the key is held agree whatever order they run in.
    /// </summary>
    internal bool EscapeResumes()
    {
        long frame = Engine.Time.FrameCount;
        if (_escapeFrame != frame)
        {
            _escapeFrame = frame;
            // A panel opened over the menu (its options) takes the press for its own step back.
            _escapeResumes = Engine.Input.GetKeyDown(Key.Escape) && pausemenu.ActiveSelf
                && !pausemenu.GetComponentsInChildren<CursorPanel>().Any(p => p.GameObject != pausemenu
                    && p.GameObject.ActiveInHierarchy);
        }
        return _escapeResumes;
    }

    /// <summary>Asks the display-advert service for an interstitial; nothing in the level shows it.</summary>
    private void RequestInterstitial()
    {
        interstitial_ad = Engine.Adverts.Display.CreateInterstitial(AdvertIds.InterstitialUnit(Engine.Settings));
        interstitial_ad.LoadAd(new AdRequest());
    }

    private void ApplyAmbient(SettingsStore store)
    {
        // One-shot keys: the first that is set decides, and only that one is cleared.
        (string Key, int Grey)[] keys =
            [(SettingKeys.EasyAmbient, 255), (SettingKeys.MediumAmbient, 170), (SettingKeys.HardAmbient, 90)];
        foreach (var (key, grey) in keys)
        {
            if (store.GetInt(key) != 1) continue;
            float c = grey / 255f;
            Scene.AmbientLight = new Vector4(c, c, c, 0f);
            Scene.LightExposure = Lighting.NightExposure(c);
            store.SetInt(key, 0);
            return;
        }
    }

    private void ApplyLanguage(int english)
    {
        bool en;
        if (english == 1) en = true;
        else if (english == 0) en = false;
        else return;

        humanfleshtxt.Text = en ? BookPages.CreedEnglish : BookPages.CreedKorean;
        cooking1text.Text = en ? BookPages.Recipe1English : BookPages.Recipe1Korean;
        cooking2text.Text = en ? BookPages.Recipe2English : BookPages.Recipe2Korean;
        daily1text.Text = en ? BookPages.Diary1English : BookPages.Diary1Korean;
        daily2text.Text = en ? BookPages.Diary2English : BookPages.Diary2Korean;
        developertext.Text = en ? BookPages.DeveloperEnglish : BookPages.DeveloperKorean;

        샌드박스버튼이름.Text = en ? "Sandbox Controller" : "샌드박스 설정";
        샌드박스컨트롤러타이틀.Text = en ? "Sandbox Controller" : "샌드박스 설정";
        보스카스피드텍스트.Text = en ? "Voskar Speed" : "보스카 속도";
        플레이어투명텍스트.Text = en ? "Player Invisible" : "플레이어 투명";
        플레이어투명텍스트.FontSize = en ? 45 : 35;
        보스카각성텍스트.Text = en ? "Voskar Mad" : "보스카 각성";

        var font = en ? englishfont : koreanfont;
        foreach (var label in LanguageLabels) label.Font = font;
    }

    /// <summary>
    /// The eleven labels whose text and font follow the language: six book pages, five sandbox labels.
    /// </summary>
    internal IEnumerable<Label> LanguageLabels =>
    [
        humanfleshtxt, cooking1text, cooking2text, daily1text, daily2text, developertext,
        샌드박스버튼이름, 샌드박스컨트롤러타이틀, 보스카스피드텍스트, 플레이어투명텍스트, 보스카각성텍스트,
    ];
}
