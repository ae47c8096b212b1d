using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests;

/// <summary>
/// What the play-level rigs share: the game's scenes registered under the game's own names, the built play level,
/// and the scene-set labels the shared record points at.
/// </summary>
internal static class LevelRig
{
    /// <summary>The text every rig label starts with, to tell "changed" from "kept".</summary>
    public const string SceneText = "scene text";
    public const int SceneFontSize = 20;

    /// <summary>
    /// Registers "InGame" as <paramref name="inGame"/> and the other three scenes: the real title, loading screen and
    /// ending when <paramref name="realFlowScenes"/>, else empty scenes (so a test can load past them cheaply).
    /// </summary>
    public static void RegisterScenes(Engine engine, Action<Scene> inGame, bool realFlowScenes)
    {
        engine.RegisterScene(GameScenes.Title, realFlowScenes ? TitleScene.Build : _ => { });
        engine.RegisterScene(GameScenes.Loading, realFlowScenes ? LoadingScene.Build : _ => { });
        engine.RegisterScene(GameScenes.Ending, realFlowScenes ? EndingScene.Build : _ => { });
        engine.RegisterScene(GameScenes.InGame, inGame);
    }

    /// <summary>Registers the real play level (and empty flow scenes) and loads it; nothing has stepped yet.</summary>
    public static InGameLevel LoadBuilt(Engine engine)
    {
        InGameLevel? level = null;
        RegisterScenes(engine, scene => level = InGameScene.Build(scene), realFlowScenes: false);
        engine.LoadScene(GameScenes.InGame);
        return level!;
    }

    /// <summary>
    /// The whole game registered, Medium written as its mode button writes it, the intro skipped, the play level
    /// loaded and three frames run.
    /// </summary>
    public static (Engine Engine, HeadlessHost Host, Scene Scene) PlayMedium(ulong seed) => Play("Medium", seed);

    /// <summary>As <see cref="PlayMedium"/>, for the mode <paramref name="mode"/> (Easy, Medium, Hard, Sandbox).</summary>
    public static (Engine Engine, HeadlessHost Host, Scene Scene) Play(string mode, ulong seed)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed), new AdvertServices(false));
        GameScenes.Register(engine);
        TitleController.WritePreset(engine.Settings, mode);
        engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
        engine.LoadScene(GameScenes.InGame);
        var host = new HeadlessHost(engine);
        host.Step(3);
        var scene = engine.ActiveScene!;
        Assert.Equal(GameScenes.InGame, scene.Name);
        return (engine, host, scene);
    }

    public static Label NewLabel(Scene scene, string name, FontAsset? font = null)
    {
        var l = scene.CreateObject(name).AddComponent<Label>();
        l.Text = SceneText;
        l.FontSize = SceneFontSize;
        if (font is not null) l.Font = font;
        return l;
    }

    /// <summary>The book pages and sandbox captions of the record, as labels of their own.</summary>
    public static void FillRecordTexts(Scene scene, DataController dc, FontAsset? font = null)
    {
        dc.englishfont = Art.EnglishFont;
        dc.koreanfont = Art.KoreanFont;
        dc.humanfleshtxt = NewLabel(scene, "humanfleshtxt", font);
        dc.cooking1text = NewLabel(scene, "cooking1text", font);
        dc.cooking2text = NewLabel(scene, "cooking2text", font);
        dc.daily1text = NewLabel(scene, "daily1text", font);
        dc.daily2text = NewLabel(scene, "daily2text", font);
        dc.developertext = NewLabel(scene, "developertext", font);
        dc.샌드박스버튼이름 = NewLabel(scene, "sandboxbuttonname", font);
        dc.샌드박스컨트롤러타이틀 = NewLabel(scene, "sandboxtitle", font);
        dc.플레이어스피드텍스트 = NewLabel(scene, "playerspeedtext", font);
        dc.보스카스피드텍스트 = NewLabel(scene, "voskarspeedtext", font);
        dc.플레이어투명텍스트 = NewLabel(scene, "invisibletext", font);
        dc.보스카각성텍스트 = NewLabel(scene, "madtext", font);
    }
}
