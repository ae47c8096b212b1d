/*
 * Builds the playable level in a scene and hands back an InGameLevel holding the references play
 * needs. The constructor makes the scene's root objects and the shared DataController; Build then
 * runs the construction steps, which leave their results in private fields for later steps to
 * read. Navigation is computed on a worker thread meanwhile and joined before Build returns.
 * Objects registered through Moving while building lose their static flag at the end, together
 * with all their descendants.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    private readonly Scene _scene;
    private readonly Kit _kit;
    private readonly GameObject _manager;
    private readonly DataController _dc;
    private readonly GameObject _fixtures;
    /// <summary>
    /// Root handed to the navigation obstacle search, so a piece has to hang below it before that
    /// search to count.
    /// </summary>
    private readonly GameObject _furniture;

    /// <summary>
    /// Objects that move or switch on and off: they and everything below them are never merged as static.
    /// </summary>
    private readonly HashSet<GameObject> _moving = new();

    /// <summary>
    /// Keyed by unit number and leaf, such as "1fl". Lockers reuse the same keys, hence the
    /// separate dictionaries.
    /// </summary>
    private readonly Dictionary<string, Animator> _cabinetAnims = new();
    private readonly Dictionary<string, Animator> _lockerAnims = new();
    /// <summary>
    /// The null! only quiets the compiler: these stay null until a build step sets them, so a step
    /// that reads one must run after the step that fills it.
    /// </summary>
    private Animator _gateAnim = null!, _cabinet4Anim = null!, _fuseAnim = null!, _suitcaseAnim = null!;
    private GameObject[] _gateLeaves = [];
    private GameObject _gateTrigger = null!, _brokenFuse = null!, _cleanFuse = null!;
    private GameObject[] _caseTapes = [];

    private GameObject _player = null!, _holder = null!, _flashlight = null!;
    private CharacterController _charc = null!;
    private FirstPersonController _fpsc = null!;
    private Camera _fpsCam = null!;
    private GameObject _voskar = null!, _voskarModel = null!;
    private AudioSource _jumps = null!, _footLeft = null!, _footRight = null!;

    private Joystick _joystick = null!;
    private LookPad _lookPad = null!;
    private Button _cabinetButton =
        null!, _dropButton = null!, _pauseButton = null!, _resumeButton = null!, _quitButton = null!;
    private Button _sandboxButton = null!, _sandboxClose = null!;
    private Button[] _bookCloses = [];
    private Label _pausedLabel = null!, _sensitivityLabel =
        null!, _bgmLabel = null!, _resumeLabel = null!, _quitLabel = null!, _hint = null!, _checklist = null!, _goal = null!;

    /// <summary>
    /// The kit comes first because it creates the objects below, and the record exists before any
    /// build step runs.
    /// </summary>
    public LevelBuilder(Scene scene)
    {
        _scene = scene;
        _kit = new Kit(scene);
        _manager = _kit.Empty("GameManager", null, Vector3.Zero);
        _dc = _manager.AddComponent<DataController>();
        _fixtures = _kit.Empty("Fixtures", null, Vector3.Zero);
        _furniture = _kit.Empty("Furniture", null, Vector3.Zero);
    }

    public InGameLevel Build()
    {
        BuildStructure();
        BuildFlats();
        BuildLibrary();
        BuildManagementRoom();
        BuildLobby();
        // Every piece of furniture stands: the mesh is cut round it on a worker while the rest of the level is built.
        var obstacles = BuildingNav.Obstacles(_furniture, _moving.Contains);
        // Runs beside the steps below, so they must not rely on the scene's mesh yet. An exception
        // in the worker stays in the task until the result is fetched.
        var mesh = Task.Run(() => NavMesh.Build(BuildingNav.Polygons(obstacles)));
        BuildDoors();
        BuildItems();
        BuildPlayer();
        BuildVoskar();
        BuildCamerasAndLight();
        BuildMusic();
        BuildHud();
        // Reads the animators and tapes stored by earlier steps, so it cannot move ahead of them.
        AssignFixtures();
        BuildCells();

        // Blocks until the worker is done and rethrows its own exception, unwrapped, on this
        // thread.
        _scene.Navigation.Mesh = mesh.GetAwaiter().GetResult();
        // Comes after the construction steps so that it sees their objects and their moving marks.
        UnmarkMovingParts();

        // The first-person input reads the stick and the pad.
        var input = _player.AddComponent<FirstPersonInput>();
        input.Controller = _fpsc;
        input.Joystick = _joystick;
        input.LookPad = _lookPad;

        _dc.FPScam = _fpsCam;
        _dc.Player = _player;
        _dc.playerequipingitem = _holder;

        // Fields are copied as they stand now. Spawn points become an array, so later additions to
        // the list would not reach the level.
        return new InGameLevel
        {
            Scene = _scene,
            Dc = _dc,
            Manager = _manager,
            Fpsc = _fpsc,
            Charc = _charc,
            Flashlight = _flashlight,
            Voskar = _voskar,
            VoskarModel = _voskarModel,
            Jumps = _jumps,
            FootLeft = _footLeft,
            FootRight = _footRight,
            TimeForNewPath = InGameScene.TimeForNewPath,
            SpawnPoints = _spawnPoints.ToArray(),
            SuitcaseAnim = _suitcaseAnim,
            GateTrigger = _gateTrigger,
            GateLeaves = _gateLeaves,
            CabinetButton = _cabinetButton,
            DropButton = _dropButton,
            PauseButton = _pauseButton,
            ResumeButton = _resumeButton,
            QuitButton = _quitButton,
            SandboxButton = _sandboxButton,
            SandboxCloseButton = _sandboxClose,
            BookCloseButtons = _bookCloses,
            PausedLabel = _pausedLabel,
            SensitivityLabel = _sensitivityLabel,
            BgmLabel = _bgmLabel,
            ResumeLabel = _resumeLabel,
            QuitLabel = _quitLabel,
            HintLabel = _hint,
            ChecklistLabel = _checklist,
            GoalLabel = _goal,
        };
    }

    /// <summary>
    /// Returns its argument so a creation call can be wrapped in place; marking an object twice
    /// changes nothing.
    /// </summary>
    private GameObject Moving(GameObject go)
    {
        _moving.Add(go);
        return go;
    }

    /// <summary>
    /// Drawn parts of doors, drawers, the gate and the like ride on their moving part, so they must stay out of the
    /// static merge.
    /// </summary>
    private void UnmarkMovingParts()
    {
        foreach (var go in _scene.Objects)
        {
            if (!go.IsStatic) continue;
            // Starts at the object itself, then climbs. With a handle under a leaf under a marked
            // hinge, the handle and leaf miss, the hinge matches, and the handle's flag is
            // cleared.
            for (var t = go.Transform; t is not null; t = t.Parent)
                if (_moving.Contains(t.GameObject)) { go.IsStatic = false; break; }
        }
    }

    /// <summary>Puts every fixture's animator into the shared record under its field.</summary>
    private void AssignFixtures()
    {
        var dc = _dc;
        // A missing key throws here, so a misnamed door stops the build instead of leaving a null
        // animator in the record.
        dc.doors1flanim = _doorAnimators["doors1flanim"];
        dc.doors1franim = _doorAnimators["doors1franim"];
        dc.doors2flanim = _doorAnimators["doors2flanim"];
        dc.doors2franim = _doorAnimators["doors2franim"];
        dc.doors3flanim = _doorAnimators["doors3flanim"];
        dc.doors3franim = _doorAnimators["doors3franim"];
        dc.doors4flanim = _doorAnimators["doors4flanim"];
        dc.doors4franim = _doorAnimators["doors4franim"];
        dc.livingroom1flanim = _cabinetAnims["1fl"];
        dc.livingroom1franim = _cabinetAnims["1fr"];
        dc.livingroom2flanim = _cabinetAnims["2fl"];
        dc.livingroom2franim = _cabinetAnims["2fr"];
        dc.livingroom3flanim = _cabinetAnims["3fl"];
        dc.livingroom3franim = _cabinetAnims["3fr"];
        dc.locker1flanim = _lockerAnims["1fl"];
        dc.locker1franim = _lockerAnims["1fr"];
        dc.locker2flanim = _lockerAnims["2fl"];
        dc.locker2franim = _lockerAnims["2fr"];
        dc.locker3flanim = _lockerAnims["3fl"];
        dc.locker3franim = _lockerAnims["3fr"];
        dc.cabinet4fr1anim = _cabinet4Anim;
        dc.fuseanim = _fuseAnim;
        dc.brokenfuse = _brokenFuse;
        dc.cleanfuse = _cleanFuse;
        dc.gateopenanim = _gateAnim;
        // Array positions run one behind the field numbers, and fewer than four tapes throws.
        dc.tape1 = _caseTapes[0];
        dc.tape2 = _caseTapes[1];
        dc.tape3 = _caseTapes[2];
        dc.tape4 = _caseTapes[3];
        // Starts as an empty collection, not null.
        dc.voices = [];
    }
}
