using System.Numerics;
using System.Reflection;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Player;

/// <summary>
/// A small play scene for the player's and the fixtures' components: a camera at eye height looking along +z,
/// the shared record with every widget, picture, font, item and animator these components touch, and helpers
/// to place named box colliders and turn the camera. The record's own start-up is left out (it is disabled),
/// so only the components under test run.
/// </summary>
internal sealed class PlayerRig
{
    public static readonly Vector3 Eye = new(0, 1.6f, 0);

    public Engine Engine { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public Scene Scene { get; private set; } = null!;
    public DataController Dc { get; private set; } = null!;
    public GameObject Manager { get; private set; } = null!;
    public GameObject Body { get; private set; } = null!;
    public CharacterController Charc { get; private set; } = null!;
    public FirstPersonController Fpsc { get; private set; } = null!;

    public Transform Camera => Dc.FPScam.Transform;

    /// <summary>
    /// Builds the scene; <paramref name="build"/> adds objects and components before the first frame, which then runs.
    /// </summary>
    public static PlayerRig Create(Action<PlayerRig>? build = null, ulong seed = 1, int english = 1)
    {
        var rig = new PlayerRig { Engine = TestEngine.Create(seed) };
        rig.Engine.Settings.SetInt("English", english);
        rig.Engine.RegisterScene("Test", scene =>
        {
            rig.Scene = scene;
            rig.Manager = scene.CreateObject("Manager");
            rig.Dc = rig.Manager.AddComponent<DataController>();
            rig.Dc.Enabled = false;
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            // The body's capsule holds the camera, which rays skip.
            rig.Body = scene.CreateObject("Player");
            rig.Body.Layer = Layers.NameToLayer("Player");
            rig.Body.Transform.Position = new Vector3(0, 0.9f, 0);
            rig.Charc = rig.Body.AddComponent<CharacterController>();
            rig.Fpsc = rig.Body.AddComponent<FirstPersonController>();
            Fill(scene, rig.Dc, rig.Body);
            build?.Invoke(rig);
        });
        rig.Engine.LoadScene("Test");
        rig.Host = new HeadlessHost(rig.Engine, TestEngine.Frame);
        rig.Host.Step();
        return rig;
    }

    /// <summary>A static box collider named <paramref name="name"/> centred at <paramref name="center"/>.</summary>
    public GameObject Box(string name, Vector3 center, float size = 0.5f, int layer = Layers.Default)
    {
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go;
    }

    /// <summary>A box straight ahead of the eye whose near face is <paramref name="distance"/> metres away.</summary>
    public GameObject BoxAhead(string name, float distance, float size = 0.5f, int layer = Layers.Default) =>
        Box(name, Eye + new Vector3(0, 0, distance + size / 2), size, layer);

    /// <summary>Turns the camera to look at <paramref name="point"/>.</summary>
    public void LookAt(Vector3 point)
    {
        var d = Vector3.Normalize(point - Camera.Position);
        Camera.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(d.Y), 0);
    }

    /// <summary>Turns the camera towards empty space (straight up).</summary>
    public void LookAway() => Camera.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);

    /// <summary>Runs one frame so physics takes in moved or new colliders and the per-frame steps run.</summary>
    public void Frame(int n = 1) => Host.Step(n);

    public T Add<T>() where T : Component, new()
    {
        var c = Manager.AddComponent<T>();
        typeof(T).GetField("dc")?.SetValue(c, Dc);
        return c;
    }

    private static Image NewImage(Scene scene, string name) => scene.CreateObject(name).AddComponent<Image>();

    private static Button NewButton(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = go.AddComponent<Image>();
        return b;
    }

    private static void Fill(Scene scene, DataController dc, GameObject body)
    {
        LevelBuilder.GiveArt(dc);

        var canvasGo = scene.CreateObject("Canvas");
        dc.canvas = canvasGo.AddComponent<Canvas>();
        dc.talk = scene.CreateObject("talk", canvasGo).AddComponent<Label>();
        dc.talk.Text = "scene text";
        dc.talk.Enabled = false;
        dc.Interactbut = NewButton(scene, "Interact");
        dc.Interactbut.Control = "interact";
        dc.interactbutimg = dc.Interactbut.TargetGraphic!;
        dc.interactbutimg.Enabled = false;
        dc.walkbut = NewButton(scene, "Walk");
        dc.crouchbut = NewButton(scene, "Crouch");
        dc.flashlightbut = NewButton(scene, "Flashlight");
        dc.interact = scene.CreateObject("CabinetControl");
        dc.interact.SetActive(false);
        dc.drop = scene.CreateObject("Drop");
        dc.drop.SetActive(false);
        dc.staminaui = scene.CreateObject("StaminaUI");
        dc.staminaui.SetActive(false);
        dc.staminaslider = scene.CreateObject("Stamina").AddComponent<Slider>();

        var cam = scene.CreateObject("FPScam", body);
        cam.Transform.Position = Eye;
        dc.FPScam = cam.AddComponent<Camera>();
        dc.Player = body;
        dc.playerequipingitem = scene.CreateObject("playerequipingitem", cam);
        // Low and to the right of the view, off the look ray's axis.
        dc.playerequipingitem.Transform.LocalPosition = new Vector3(0.3f, -0.35f, 0.5f);

        // Loose items, parked far below until a test places them.
        dc.tapespawn = new GameObject[4];
        var bodies = new Rigidbody[5];
        for (int i = 0; i < 5; i++)
        {
            var item = scene.CreateObject(i < 4 ? $"SpawnVideoTape{i + 1}" : "DuctTape");
            item.Transform.Position = new Vector3(20 + i, -50, 0);
            item.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.12f);
            bodies[i] = item.AddComponent<Rigidbody>();
            bodies[i].IsKinematic = true;
            bodies[i].UseGravity = false;
            if (i < 4) dc.tapespawn[i] = item; else dc.ducttape = item;
        }
        (dc.tape1rigid, dc.tape2rigid, dc.tape3rigid, dc.tape4rigid, dc.ducttaperigid) =
            (bodies[0], bodies[1], bodies[2], bodies[3], bodies[4]);
        GameObject CaseCopy(string n) { var t = scene.CreateObject(n); t.SetActive(false); return t; }
        (dc.tape1, dc.tape2, dc.tape3, dc.tape4) =
            (CaseCopy("CaseTape1"), CaseCopy("CaseTape2"), CaseCopy("CaseTape3"), CaseCopy("CaseTape4"));

        dc.brokenfuse = scene.CreateObject("BrokenFuseModel");
        dc.cleanfuse = scene.CreateObject("CleanFuseModel");
        dc.cleanfuse.SetActive(false);
        dc.gatecamera = scene.CreateObject("GateCamera");
        dc.gatecamera.SetActive(false);
        dc.humanfleshbook = CaseCopy("HumanFleshPanel");
        dc.cookingbook = CaseCopy("CookingPanel");
        dc.dailybook = CaseCopy("DailyPanel");
        dc.developerbook = CaseCopy("DeveloperPanel");

        var sound = scene.CreateObject("Sound");
        dc.bgm = sound.AddComponent<AudioSource>();
        dc.voskarvoice = sound.AddComponent<AudioSource>();
        dc.voices = [new AudioClip("shout0", new float[100]), new AudioClip("shout1", new float[100]),
            new AudioClip("shout2", new float[100])];
        dc.voskaragent = scene.CreateObject("Voskar").AddComponent<NavMeshAgent>();

        // Every animator of the record, with the parameters the fixtures, the fuse box and the gate use.
        foreach (var f in typeof(DataController).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(Animator))
                f.SetValue(dc, scene.CreateObject(f.Name).AddComponent<Animator>());
        foreach (var spec in VoskarGame.Fixtures.Fixtures.Table) spec.Controller(dc).AddParameter(spec.Parameter);
        dc.fuseanim.AddParameter("open");
        dc.fuseanim.AddParameter("on");
        dc.gateopenanim.AddParameter("on");
    }
}
