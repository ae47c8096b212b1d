using System.Numerics;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Monster;

/// <summary>
/// A small test level for Voskar: a 40 m floor with its navigation mesh, a wall that can be raised
/// between him and the player, a door of the table ("EntranceDoor2FL") on a hinge, a player capsule and
/// Voskar himself with his agent, trigger volume and eye point. He stands at the origin facing +z.
/// </summary>
internal sealed class MonsterArena
{
    public required Engine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required Scene Scene { get; init; }
    public required DataController Dc { get; init; }
    public required Voskar Voskar { get; init; }
    public required NavMeshAgent Agent { get; init; }
    public required GameObject Player { get; init; }
    public required GameObject Wall { get; init; }
    public required GameObject Door { get; init; }
    public required GameObject Sight { get; init; }

    /// <summary>Below the top of the doors (2.2 m), so his forward ray meets them.</summary>
    public const float EyeHeight = 2.0f;

    /// <summary>How far in front of his centre the eye point sits, metres.</summary>
    public const float EyeForward = 0.3f;
    public const float TimeForNewPath = 2f;

    public static readonly Vector3 PlayerStart = new(0, 1f, 35f);
    public const float DoorThickness = 0.05f;

    /// <summary>A wall 3 m in front of Voskar (down +z), inactive until a test raises it.</summary>
    public const float WallZ = 3f;

    public Scene ActiveScene => Engine.ActiveScene!;

    /// <summary>
    /// The arena. The player stands 35 m ahead, beyond the end of the mesh, so a chase never reaches him;
    /// <paramref name="island"/> shrinks the mesh to 2 m around Voskar so random destinations all fail.
    /// </summary>
    public static MonsterArena Create(float walk = 1.5f, float chase = 3f, float mad = 0f, bool island = false,
        bool invisible = false, bool adverts = false, ulong seed = 7)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed),
            new AdvertServices(enabled: adverts, loadSeconds: 0));
        engine.Settings.SetFloat("walkspeed", walk);
        engine.Settings.SetFloat("chasespeed", chase);
        engine.Settings.SetFloat("mad", mad);
        engine.RegisterScene("Title", _ => { });
        MonsterArena? arena = null;
        engine.RegisterScene("Arena", scene => arena = Build(engine, scene, island, invisible));
        engine.LoadScene("Arena");
        return arena!;
    }

    private static MonsterArena Build(Engine engine, Scene scene, bool island, bool invisible)
    {
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 0.2f, 80);
        float r = island ? 1f : 20f;
        scene.Navigation.Mesh =
            NavMesh.Build([new NavPolygon([new(-r, 0, -r), new(r, 0, -r), new(r, 0, r), new(-r, 0, r)], "floor")]);

        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, WallZ);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 0.2f);
        wall.SetActive(false);

        // A door leaf whose object origin is its hinge; parked far away until a test places it.
        var door = scene.CreateObject("EntranceDoor2FL");
        door.Transform.Position = new Vector3(50, 0, 50);
        var leaf = door.AddComponent<BoxCollider>();
        leaf.Center = new Vector3(0.45f, 1.1f, 0);
        leaf.Size = new Vector3(0.9f, 2.2f, DoorThickness);

        var player = scene.CreateObject("Player");
        player.Transform.Position = PlayerStart;
        player.Layer = Layers.NameToLayer(invisible ? "Invisible" : "Player");
        player.Tag = "Player";
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 1.8f;

        var voskarGo = scene.CreateObject("Voskar");
        voskarGo.Layer = Layers.NameToLayer("Monster");
        var agent = voskarGo.AddComponent<NavMeshAgent>();
        voskarGo.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = voskarGo.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        trigger.Height = 2.4f;
        trigger.Center = new Vector3(0, 1.2f, 0);
        var sight = scene.CreateObject("VoskarSight", voskarGo);
        sight.Transform.LocalPosition = new Vector3(0, EyeHeight, EyeForward);
        var model = scene.CreateObject("VoskarModel", voskarGo);
        var anim = model.AddComponent<Animator>();
        anim.AddParameter("walking");
        anim.AddParameter("mad");

        var dcGo = scene.CreateObject("DataController");
        var dc = dcGo.AddComponent<DataController>();
        dc.voskaragent = agent;
        dc.voskarsight = sight;
        dc.voskaranim = anim;
        dc.Player = player;
        dc.walkspeed = engine.Settings.GetFloat("walkspeed");
        dc.canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        dc.Deathcamera = scene.CreateObject("Deathcamera");
        dc.Deathcamera.AddComponent<Camera>();
        dc.Deathcamera.SetActive(false);
        dc.Wings(scene);
        // The record's own start-up needs the whole level; here only the monster runs.
        dc.Enabled = false;

        var voskar = voskarGo.AddComponent<Voskar>();
        voskar.dc = dc;
        voskar.timeForNewPath = TimeForNewPath;
        voskar.jumps = voskarGo.AddComponent<AudioSource>();
        voskar.jumps.Clip = new AudioClip("scream", new float[2205]);

        return new MonsterArena
        {
            Engine = engine,
            Host = new HeadlessHost(engine, TestEngine.Frame),
            Scene = scene,
            Dc = dc,
            Voskar = voskar,
            Agent = agent,
            Player = player,
            Wall = wall,
            Door = door,
            Sight = sight,
        };
    }

    /// <summary>(wander, found, coroutining).</summary>
    public (bool, bool, bool) Flags => (Dc.wander, Dc.found, Dc.coroutining);

    public int Routines => Scene.Routines.CountOwnedBy(Voskar);

    /// <summary>
    /// Places the door leaf across his line of sight, its near face <paramref name="distance"/> metres ahead of his eye
    /// point.
    /// </summary>
    public void PlaceDoorAhead(float distance) =>
        Door.Transform.Position = new Vector3(-0.45f, 0, Sight.Transform.Position.Z + distance + DoorThickness / 2);

    public bool DoorOpen => Dc.doors2flanim.GetBool("open1");

    public void Hide() => Player.Layer = Layers.NameToLayer("Invisible");

    public void Show() => Player.Layer = Layers.NameToLayer("Player");

    public float WalkingSpeed => Engine.Settings.GetFloat("walkspeed") + Engine.Settings.GetFloat("mad");

    public float ChasingSpeed => Engine.Settings.GetFloat("chasespeed") + Engine.Settings.GetFloat("mad");
}

internal static class ArenaWings
{
    /// <summary>The six wing controllers of floors 1 to 3 with the parameters of the door table.</summary>
    public static void Wings(this DataController dc, Scene scene)
    {
        Animator Wing(string name, params string[] ps)
        {
            var a = scene.CreateObject(name).AddComponent<Animator>();
            foreach (var p in ps) a.AddParameter(p);
            return a;
        }
        string[] common = ["open1", "open2", "open3", "open4"];
        dc.doors1flanim = Wing("doors1fl", "entrancedooropen", "room1open", "room2open", "bathroomopen");
        dc.doors1franim = Wing("doors1fr", common);
        dc.doors2flanim = Wing("doors2fl", common);
        dc.doors2franim = Wing("doors2fr", common);
        dc.doors3flanim = Wing("doors3fl", common);
        dc.doors3franim = Wing("doors3fr", common);
    }
}
