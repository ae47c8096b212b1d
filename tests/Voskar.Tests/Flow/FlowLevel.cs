using System.Numerics;
using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Flow;

/// <summary>
/// A small play level for the flow: the record with the references its start-up and the flow use, the
/// player (with its camera below it), the gate with two leaves and the trigger beyond them, the pause
/// menu's widgets and the cut-scene cameras, wired by the flow alone. "Title", "Loading" and
/// "Ending1(Gate)" are the real scenes.
/// </summary>
internal sealed class FlowLevel
{
    public required Engine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required InGameLevel Level { get; init; }
    public DataController Dc => Level.Dc;
    public Camera GateCamera => Dc.gatecamera.GetComponent<Camera>()!;

    /// <summary>
    /// The gate stands at z = 10 and opens towards the street at larger z; the player starts at the origin.
    /// </summary>
    public static readonly Vector3 GatePosition = new(0, 0, 10);

    public static Engine NewEngine(bool adverts = false) =>
        new(SettingsStore.InMemory(), new GameRandom(1), new AdvertServices(adverts));

    public static void RegisterScenes(Engine engine, Action<Scene> inGame) =>
        LevelRig.RegisterScenes(engine, inGame, realFlowScenes: true);

    /// <summary>Builds and loads the level, then runs its first frame.</summary>
    public static FlowLevel Start(Engine engine)
    {
        InGameLevel? level = null;
        RegisterScenes(engine, scene => level = Build(scene));
        engine.LoadScene(GameScenes.InGame);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        return new FlowLevel { Engine = engine, Host = host, Level = level! };
    }

    private static Label NewLabel(Scene scene, string name) => LevelRig.NewLabel(scene, name);

    private static Button NewButton(Scene scene, string name) => scene.CreateObject(name).AddComponent<Button>();

    private static Button MenuButton(Scene scene, GameObject menu, string name)
    {
        var go = scene.CreateObject(name, menu);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.AddComponent<Image>();
        return button;
    }

    private static InGameLevel Build(Scene scene)
    {
        var manager = scene.CreateObject("Manager");
        var dc = manager.AddComponent<DataController>();

        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = Vector3.Zero;
        var charc = player.AddComponent<CharacterController>();
        var fpsc = player.AddComponent<FirstPersonController>();
        var fpsCam = scene.CreateObject("FPScam", player);
        fpsCam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        dc.Player = player;
        dc.FPScam = fpsCam.AddComponent<Camera>();
        dc.canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();

        var introCam = scene.CreateObject("IntroCamera").AddComponent<Camera>();
        introCam.Enabled = false;
        dc.IntroCamera = introCam;
        dc.introlistener = introCam.GameObject.AddComponent<AudioListener>();
        dc.introlistener.Enabled = false;
        dc.introanim = scene.CreateObject("Intro").AddComponent<Animator>();
        dc.introanim.AddParameter("on");

        var gateCam = scene.CreateObject("GateCamera");
        gateCam.AddComponent<Camera>();
        gateCam.SetActive(false);
        dc.gatecamera = gateCam;
        var gate = scene.CreateObject("Gate");
        gate.Transform.Position = GatePosition;
        dc.gateopenanim = gate.AddComponent<Animator>();
        dc.gateopenanim.AddParameter("on");
        var leaves = new[] { Leaf(scene, gate, "Leaf Left", -1.5f, 1f), Leaf(scene, gate, "Leaf Right", 1.5f, -1f) };
        var trigger = scene.CreateObject("GateTrigger");
        trigger.Transform.Position = GatePosition + new Vector3(0, 1, 2);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;

        dc.sandboxbut = scene.CreateObject("SandboxButton");
        dc.sandboxpanel = scene.CreateObject("SandboxPanel");
        dc.sensitiveslider = scene.CreateObject("Sensitivity").AddComponent<Slider>();
        dc.sensitiveslider.Min = 0.1f;
        dc.sensitiveslider.Max = 10;
        dc.sensitiveslider.SetValueWithoutNotify(2);
        dc.soundslider = scene.CreateObject("Sound").AddComponent<Slider>();
        dc.soundslider.SetValueWithoutNotify(0.5f);
        dc.bgm = scene.CreateObject("Bgm").AddComponent<AudioSource>();
        dc.bgm.Volume = 1f;
        dc.directlight = scene.CreateObject("Directional Light");
        // As in the play level: the pause menu is built on the touch canvas.
        dc.pausemenu = scene.CreateObject("PauseMenu", dc.canvas.GameObject);
        dc.pausemenu.SetActive(false);
        LevelRig.FillRecordTexts(scene, dc);

        var voskar = scene.CreateObject("Voskar");
        var level = new InGameLevel
        {
            Scene = scene,
            Dc = dc,
            Manager = manager,
            Fpsc = fpsc,
            Charc = charc,
            Flashlight = scene.CreateObject("Flashlight"),
            Voskar = voskar,
            VoskarModel = scene.CreateObject("VoskarModel", voskar),
            Jumps = voskar.AddComponent<AudioSource>(),
            FootLeft = voskar.AddComponent<AudioSource>(),
            FootRight = voskar.AddComponent<AudioSource>(),
            TimeForNewPath = 5,
            SpawnPoints = [],
            SuitcaseAnim = scene.CreateObject("Suitcase").AddComponent<Animator>(),
            GateTrigger = trigger,
            GateLeaves = leaves,
            CabinetButton = NewButton(scene, "Cabinet"),
            DropButton = NewButton(scene, "Drop"),
            PauseButton = NewButton(scene, "Pause"),
            ResumeButton = MenuButton(scene, dc.pausemenu, "Resume"),
            QuitButton = MenuButton(scene, dc.pausemenu, "Quit"),
            SandboxButton = NewButton(scene, "Sandbox"),
            SandboxCloseButton = NewButton(scene, "SandboxClose"),
            BookCloseButtons = [],
            PausedLabel = NewLabel(scene, "paused"),
            SensitivityLabel = NewLabel(scene, "sensitivity"),
            BgmLabel = NewLabel(scene, "bgm"),
            ResumeLabel = NewLabel(scene, "resume"),
            QuitLabel = NewLabel(scene, "quit"),
            HintLabel = NewLabel(scene, "hint"),
            ChecklistLabel = NewLabel(scene, "checklist"),
            GoalLabel = NewLabel(scene, "goal"),
        };
        PlayLevelFlow.Wire(level);
        return level;
    }

    /// <summary>
    /// A leaf hinged at its outer post; it draws towards the middle of the opening (<paramref name="inwards"/>).
    /// </summary>
    private static GameObject Leaf(Scene scene, GameObject gate, string name, float x, float inwards)
    {
        var leaf = scene.CreateObject(name, gate);
        leaf.Transform.LocalPosition = new Vector3(x, 0, 0);
        var mr = leaf.AddComponent<MeshRenderer>();
        mr.Offset = new Vector3(inwards * 0.75f, 1.1f, 0);
        mr.Size = new Vector3(1.5f, 2.2f, 0.05f);
        return leaf;
    }

    /// <summary>World position of the middle of a leaf's panel.</summary>
    public static Vector3 LeafMiddle(GameObject leaf)
    {
        var mr = leaf.GetComponent<MeshRenderer>()!;
        return leaf.Transform.TransformPoint(mr.Offset);
    }

    /// <summary>What the fuse switch does to start the gate cut-scene.</summary>
    public void ThrowSwitch()
    {
        Dc.gateopenanim.SetBool("on", true);
        Dc.gatecamera.SetActive(true);
        Dc.Player.SetActive(false);
        Dc.canvas.Enabled = false;
    }
}
