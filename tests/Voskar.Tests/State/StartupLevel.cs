using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.State;

/// <summary>
/// The smallest play level the start-up needs: a shared record whose references point at real objects and
/// widgets, and a light controller. The engine keeps its store, so a test writes settings first and then loads.
/// </summary>
internal sealed class StartupLevel
{
    public required Engine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required DataController Dc { get; init; }

    /// <summary>The scene texts every label starts with, to tell "changed" from "kept".</summary>
    public const string SceneText = LevelRig.SceneText;
    public const int SceneFontSize = LevelRig.SceneFontSize;
    public static readonly FontAsset SceneFont = new("scenefont");

    public static Engine NewEngine() => TestEngine.Create();

    /// <summary>
    /// Builds the level in <paramref name="engine"/> and runs its first frame (the level-start steps).
    /// </summary>
    public static StartupLevel Start(Engine engine, bool lightControllerFirst = false,
        Action<DataController>? configure = null)
    {
        DataController? dc = null;
        engine.RegisterScene(GameScenes.Title, _ => { });
        engine.RegisterScene("Test", scene =>
        {
            var manager = scene.CreateObject("Manager");
            LightController? light = null;
            if (lightControllerFirst) light = manager.AddComponent<LightController>();
            dc = manager.AddComponent<DataController>();
            // Added after the record on purpose: the start order, not the order of attachment, must decide.
            light ??= manager.AddComponent<LightController>();
            light.dc = dc;
            Fill(scene, dc);
            configure?.Invoke(dc);
        });
        engine.Time.TargetFrameRate = 30;
        bool running = engine.ActiveScene is not null;
        engine.LoadScene("Test");
        var host = new HeadlessHost(engine, TestEngine.Frame);
        // A load asked for while a scene runs happens at the end of that scene's frame.
        if (running) host.Step();
        host.Step();
        return new StartupLevel { Engine = engine, Host = host, Dc = dc! };
    }

    private static void Fill(Scene scene, DataController dc)
    {
        var introCam = scene.CreateObject("IntroCamera").AddComponent<Camera>();
        introCam.Enabled = false;
        dc.IntroCamera = introCam;
        dc.introanim = scene.CreateObject("Intro").AddComponent<Animator>();
        dc.introanim.AddParameter("on");
        dc.sandboxbut = scene.CreateObject("SandboxButton");
        dc.sandboxpanel = scene.CreateObject("SandboxPanel");
        dc.sensitiveslider = scene.CreateObject("Sensitivity").AddComponent<Slider>();
        dc.sensitiveslider.Max = 10;
        dc.sensitiveslider.Value = 2;
        dc.soundslider = scene.CreateObject("Sound").AddComponent<Slider>();
        dc.soundslider.Value = 0.5f;
        dc.directlight = scene.CreateObject("Directional Light");
        dc.directlight.AddComponent<Light>().Kind = LightKind.Directional;
        dc.Player = scene.CreateObject("Player");
        dc.pausemenu = scene.CreateObject("PauseMenu");
        dc.pausemenu.SetActive(false);
        LevelRig.FillRecordTexts(scene, dc, SceneFont);
    }

    /// <summary>Writes a title-menu mode preset the way the mode buttons do.</summary>
    public static void WritePreset(SettingsStore s, string mode)
    {
        (string ambient, float walk, float chase, float x, float sandbox) = mode switch
        {
            "Easy" => ("easyambient", 1f, 2f, 90f, 0f),
            "Medium" => ("mediumambient", 1.5f, 3f, 180f, 0f),
            "Hard" => ("hardambient", 2f, 4f, 270f, 0f),
            "Sandbox" => ("easyambient", 1f, 2f, 90f, 1f),
            _ => throw new ArgumentException(mode),
        };
        s.SetInt(ambient, 1);
        s.SetFloat("walkspeed", walk);
        s.SetFloat("chasespeed", chase);
        s.SetFloat("x", x);
        s.SetFloat("introstart", 1);
        s.SetFloat("mad", 0);
        s.SetFloat("sandbox", sandbox);
    }
}
