using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.State;

/// <summary>
/// The one shared record of the play level. Every other component of the level holds it in its field
/// <c>dc</c> and talks to the rest of the game only through these fields and the objects and widgets
/// they reference. References are set when the scene is built and never reassigned by code; flags
/// start false and numbers 0 unless the scene gives them a value.
/// </summary>
public sealed partial class DataController : Component
{
    // ---- Advert handle ----

    /// <summary>The interstitial requested when the level begins.</summary>
    internal Interstitial? interstitial_ad { get; private set; }

    // ---- Button pictures ----

    /// <summary>Picture of the interact button.</summary>
    public Picture interactimg = null!;

    /// <summary>Sprint button picture, walking.</summary>
    public Picture walkimg = null!;

    /// <summary>Sprint button picture, running.</summary>
    public Picture runimg = null!;

    /// <summary>Crouch button picture while crouched.</summary>
    public Picture crouchimg = null!;

    /// <summary>Crouch button picture while standing.</summary>
    public Picture standimg = null!;

    /// <summary>Flashlight button picture, light off.</summary>
    public Picture flashlightoffimg = null!;

    /// <summary>Flashlight button picture, light on.</summary>
    public Picture flashlightonimg = null!;

    // ---- Interface, sound, camera and player references ----

    /// <summary>The touch interface layer.</summary>
    public Canvas canvas = null!;

    /// <summary>The remark line where short remarks are shown ("You need to connect fuse first").</summary>
    public Label talk = null!;

    /// <summary>The stamina display, shown while stamina is used or refilling.</summary>
    public GameObject staminaui = null!;

    /// <summary>Font for English texts.</summary>
    public FontAsset englishfont = null!;

    /// <summary>Font for Korean texts.</summary>
    public FontAsset koreanfont = null!;

    /// <summary>Look-sensitivity slider of the pause menu.</summary>
    public Slider sensitiveslider = null!;

    /// <summary>Music-volume slider of the pause menu.</summary>
    public Slider soundslider = null!;

    /// <summary>The pause menu panel.</summary>
    public GameObject pausemenu = null!;

    /// <summary>The background music.</summary>
    public AudioSource bgm = null!;

    /// <summary>The monster's angry shouts.</summary>
    public AudioClip[] voices = [];

    /// <summary>The monster's voice emitter.</summary>
    public AudioSource voskarvoice = null!;

    /// <summary>The player's first-person camera; origin and direction of every look ray.</summary>
    public Camera FPScam = null!;

    /// <summary>The player's body, the first-person character.</summary>
    public GameObject Player = null!;

    /// <summary>The camera of the intro cut-scene.</summary>
    public Camera IntroCamera = null!;

    /// <summary>Hears sound during the intro.</summary>
    public AudioListener introlistener = null!;

    /// <summary>The holder: the object to which a carried item is attached.</summary>
    public GameObject playerequipingitem = null!;

    /// <summary>The stamina bar (0 to maxstamina).</summary>
    public Slider staminaslider = null!;

    // ---- Stamina tuning ----

    /// <summary>Full stamina; the stamina bar's maximum and starting value.</summary>
    public int maxstamina;

    /// <summary>Divisor of the stamina loss per second.</summary>
    public int staminafallrate;

    /// <summary>Multiplier of the stamina loss per second.</summary>
    public int staminafallmult;

    /// <summary>Divisor of the stamina regain per second.</summary>
    public int staminaregainrate;

    /// <summary>Multiplier of the stamina regain per second.</summary>
    public int staminaregainmult;

    // ---- Player state ----

    /// <summary>The sprint button is held down.</summary>
    public bool isrunning;

    /// <summary>The player is crouched.</summary>
    public bool iscrouching;

    /// <summary>The flashlight is on.</summary>
    public bool flashlighton;

    /// <summary>The player carries an item (a videotape or the duct tape).</summary>
    public bool playerequiping;

    /// <summary>True from the start of the death sequence until it returns to the title.</summary>
    public bool playerdeath;

    // ---- Touch buttons ----

    /// <summary>The interact button.</summary>
    public Button Interactbut = null!;

    /// <summary>The flashlight button (its picture shows the light state).</summary>
    public Button flashlightbut = null!;

    /// <summary>
    /// The tracker button: the game has no tracker, so the level builds none and this stays null. Nothing reads it.
    /// </summary>
    [NoBehaviour]
    public Button? trackerbut;

    /// <summary>The sprint button (its picture shows walking or running).</summary>
    public Button walkbut = null!;

    /// <summary>The crouch button (its picture shows the state).</summary>
    public Button crouchbut = null!;

    /// <summary>
    /// An interface object that the cabinet prompt activates while a living-room cabinet is in reach and deactivates
    /// otherwise.
    /// </summary>
    public GameObject interact = null!;

    /// <summary>The drop button, shown while an item is carried.</summary>
    public GameObject drop = null!;

    /// <summary>The interact button's image; enabled when something interactable is in reach.</summary>
    public Image interactbutimg = null!;

    // ---- Mode flags ----

    /// <summary>
    /// Never set. The mode chosen on the title (Easy) reaches the level as its stored preset (the speeds, the light
    /// angle, the ambient key, "sandbox"), which the level start reads; read those instead.
    /// </summary>
    [NoBehaviour]
    public bool starteasy;

    /// <summary>
    /// Never set. The mode chosen on the title (Medium) reaches the level as its stored preset (the speeds, the light
    /// angle, the ambient key, "sandbox"), which the level start reads; read those instead.
    /// </summary>
    [NoBehaviour]
    public bool startmedium;

    /// <summary>
    /// Never set. The mode chosen on the title (Hard) reaches the level as its stored preset (the speeds, the light
    /// angle, the ambient key, "sandbox"), which the level start reads; read those instead.
    /// </summary>
    [NoBehaviour]
    public bool starthard;

    /// <summary>Never set: the game has no tracker (see <see cref="trackerbut"/>).</summary>
    [NoBehaviour]
    public bool trackerbool;

    // ---- Doors, living-room cabinets and lockers of floors 1 to 3 ----

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool entrancedoor1fl;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool roomdoor1fl1;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool roomdoor1fl2;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool bathroomdoor1fl;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public Animator doors1flanim = null!;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool livingroomcabinet1fl;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public Animator livingroom1flanim = null!;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public bool locker1fl;

    /// <summary>Floors 1 to 3, wing 1 FL.</summary>
    public Animator locker1flanim = null!;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool entrancedoor1fr;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool roomdoor1fr1;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool roomdoor1fr2;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool bathroomdoor1fr;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public Animator doors1franim = null!;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool livingroomcabinet1fr;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public Animator livingroom1franim = null!;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public bool locker1fr;

    /// <summary>Floors 1 to 3, wing 1 FR.</summary>
    public Animator locker1franim = null!;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool entrancedoor2fl;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool roomdoor2fl1;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool roomdoor2fl2;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool bathroomdoor2fl;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public Animator doors2flanim = null!;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool livingroomcabinet2fl;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public Animator livingroom2flanim = null!;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public bool locker2fl;

    /// <summary>Floors 1 to 3, wing 2 FL.</summary>
    public Animator locker2flanim = null!;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool entrancedoor2fr;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool roomdoor2fr1;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool roomdoor2fr2;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool bathroomdoor2fr;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public Animator doors2franim = null!;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool livingroomcabinet2fr;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public Animator livingroom2franim = null!;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public bool locker2fr;

    /// <summary>Floors 1 to 3, wing 2 FR.</summary>
    public Animator locker2franim = null!;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool entrancedoor3fl;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool roomdoor3fl1;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool roomdoor3fl2;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool bathroomdoor3fl;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public Animator doors3flanim = null!;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool livingroomcabinet3fl;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public Animator livingroom3flanim = null!;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public bool locker3fl;

    /// <summary>Floors 1 to 3, wing 3 FL.</summary>
    public Animator locker3flanim = null!;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool entrancedoor3fr;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool roomdoor3fr1;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool roomdoor3fr2;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool bathroomdoor3fr;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public Animator doors3franim = null!;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool livingroomcabinet3fr;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public Animator livingroom3franim = null!;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public bool locker3fr;

    /// <summary>Floors 1 to 3, wing 3 FR.</summary>
    public Animator locker3franim = null!;

    // ---- Fourth floor ----

    /// <summary>The library door is open.</summary>
    public bool entrancedoor4fl;

    /// <summary>The library door.</summary>
    public Animator doors4flanim = null!;

    /// <summary>The management-room door is open.</summary>
    public bool entrancedoor4fr;

    /// <summary>Management-room cabinet door 1-1 is open.</summary>
    public bool cabinet4fr11;

    /// <summary>Cabinet door 1-2 is open.</summary>
    public bool cabinet4fr12;

    /// <summary>Cabinet door 1-3 is open.</summary>
    public bool cabinet4fr13;

    /// <summary>The cabinet with the three doors.</summary>
    public Animator cabinet4fr1anim = null!;

    /// <summary>The management-room door.</summary>
    public Animator doors4franim = null!;

    // ---- Books ----

    /// <summary>The open view of the cult book.</summary>
    public GameObject humanfleshbook = null!;

    /// <summary>The open view of the recipe book.</summary>
    public GameObject cookingbook = null!;

    /// <summary>The open view of the diary.</summary>
    public GameObject dailybook = null!;

    /// <summary>The open view of the book about the game's maker.</summary>
    public GameObject developerbook = null!;

    /// <summary>The cult book's text.</summary>
    public Label humanfleshtxt = null!;

    /// <summary>First recipe page.</summary>
    public Label cooking1text = null!;

    /// <summary>Second recipe page.</summary>
    public Label cooking2text = null!;

    /// <summary>First diary page.</summary>
    public Label daily1text = null!;

    /// <summary>Second diary page.</summary>
    public Label daily2text = null!;

    /// <summary>The maker's page (credits and contact).</summary>
    public Label developertext = null!;

    // ---- Fuse ----

    /// <summary>The broken blue fuse, hidden once mended.</summary>
    public GameObject brokenfuse = null!;

    /// <summary>The mended fuse, shown once mended.</summary>
    public GameObject cleanfuse = null!;

    /// <summary>The fuse box (cover, switch).</summary>
    public Animator fuseanim = null!;

    /// <summary>The fuse-box cover is open.</summary>
    public bool fuseopen;

    /// <summary>The broken fuse has been mended with the duct tape.</summary>
    public bool fuseducted;

    /// <summary>
    /// Never set: the throw leaves it alone. Whether the switch is thrown is <see cref="EscapeProgress.SwitchThrown"/>
    /// (the switch's own "on" of <see cref="fuseanim"/>).
    /// </summary>
    [NoBehaviour]
    public bool fuseon;

    // ---- Items and videotapes ----

    /// <summary>The loose duct tape.</summary>
    public GameObject ducttape = null!;

    /// <summary>The duct tape's body.</summary>
    public Rigidbody ducttaperigid = null!;

    /// <summary>The player carries the duct tape.</summary>
    public bool ducttapeget;

    /// <summary>The player carries videotape 1.</summary>
    public bool tape1get;

    /// <summary>The player carries videotape 2.</summary>
    public bool tape2get;

    /// <summary>The player carries videotape 3.</summary>
    public bool tape3get;

    /// <summary>The player carries videotape 4.</summary>
    public bool tape4get;

    /// <summary>Case display tape 1: videotape 1 as shown inside the case, hidden until submitted.</summary>
    public GameObject tape1 = null!;

    /// <summary>Case display tape 2.</summary>
    public GameObject tape2 = null!;

    /// <summary>Case display tape 3.</summary>
    public GameObject tape3 = null!;

    /// <summary>Case display tape 4.</summary>
    public GameObject tape4 = null!;

    /// <summary>The four loose videotapes, entry 0 = videotape 1 … entry 3 = videotape 4.</summary>
    public GameObject[] tapespawn = [];

    /// <summary>Loose videotape 1's body.</summary>
    public Rigidbody tape1rigid = null!;

    /// <summary>Loose videotape 2's body.</summary>
    public Rigidbody tape2rigid = null!;

    /// <summary>Loose videotape 3's body.</summary>
    public Rigidbody tape3rigid = null!;

    /// <summary>Loose videotape 4's body.</summary>
    public Rigidbody tape4rigid = null!;

    /// <summary>Videotape 1 has been put into the case.</summary>
    public bool tape1submit;

    /// <summary>Videotape 2 has been put into the case.</summary>
    public bool tape2submit;

    /// <summary>Videotape 3 has been put into the case.</summary>
    public bool tape3submit;

    /// <summary>Videotape 4 has been put into the case.</summary>
    public bool tape4submit;

    // ---- Monster ----

    /// <summary>The monster is in its wandering state.</summary>
    public bool wander;

    /// <summary>
    /// "The monster heard the player": cleared when the level begins and read by his roaming test, but nothing sets it,
    /// so it never holds him. He notices the player by sight alone: read <see cref="found"/>.
    /// </summary>
    [NoBehaviour]
    public bool heard;

    /// <summary>The monster has seen the player and chases.</summary>
    public bool found;

    /// <summary>A wandering step (wait, then new path) is in progress.</summary>
    public bool coroutining;

    /// <summary>The monster is enraged.</summary>
    public bool mad;

    /// <summary>The monster's agent.</summary>
    public NavMeshAgent voskaragent = null!;

    /// <summary>The monster's eye point, start of its sight line and of its door ray.</summary>
    public GameObject voskarsight = null!;

    /// <summary>The monster's animation ("walking", "mad").</summary>
    public Animator voskaranim = null!;

    /// <summary>
    /// The chase speed read from the settings when the level begins, raised by the rage. Nothing reads it: Voskar takes
    /// his chasing speed afresh from the store each time (<see cref="Monster.VoskarSpeeds.Chasing"/>).
    /// </summary>
    public float chasespeed;

    /// <summary>The wandering speed; the monster's animation compares its current speed against this value.</summary>
    public float walkspeed;

    /// <summary>
    /// Voskar's trigger volume, set by the level; the game never reads it here. His catch is the trigger's own entry
    /// call on his controller.
    /// </summary>
    [NoBehaviour]
    public Collider trigger = null!;

    // ---- Gate, intro and death ----

    /// <summary>The gate (parameter "on").</summary>
    public Animator gateopenanim = null!;

    /// <summary>The intro cut-scene (parameter "on").</summary>
    public Animator introanim = null!;

    /// <summary>The camera of the gate-opening cut-scene.</summary>
    public GameObject gatecamera = null!;

    /// <summary>
    /// Never set: the throw opens the gate without it. Whether the gate is open is
    /// <see cref="EscapeProgress.GateOpen"/> (the "on" of <see cref="gateopenanim"/>).
    /// </summary>
    [NoBehaviour]
    public bool gateopened;

    /// <summary>
    /// Set when a press closes the full case's lid; nothing of the game waits for it (the lid is looks only). Whether
    /// the tapes are all in is <see cref="EscapeProgress.AllTapesInCase"/>.
    /// </summary>
    public bool caseclosed;

    /// <summary>The intro has finished and play has begun.</summary>
    public bool introend;

    /// <summary>The camera of the death scene.</summary>
    public GameObject Deathcamera = null!;

    // ---- Light ----

    /// <summary>The level's directional light (sun or moon).</summary>
    public GameObject directlight = null!;

    /// <summary>The light's rotation about its horizontal axis, in degrees.</summary>
    public float x;

    // ---- Sandbox panel ----

    /// <summary>The button that opens the sandbox panel.</summary>
    public GameObject sandboxbut = null!;

    /// <summary>The sandbox panel.</summary>
    public GameObject sandboxpanel = null!;

    /// <summary>The player's walking speed.</summary>
    public Slider playerspeedslider = null!;

    /// <summary>The monster's wandering speed (chasing is twice it).</summary>
    public Slider voskarspeedslider = null!;

    /// <summary>The player is invisible to the monster.</summary>
    public Toggle playerinvisibletoggle = null!;

    /// <summary>The monster is enraged.</summary>
    public Toggle voskarmadtoggle = null!;

    /// <summary>Caption of the sandbox button (sandbox button name).</summary>
    public Label 샌드박스버튼이름 = null!;

    /// <summary>Title of the sandbox panel (sandbox controller title).</summary>
    public Label 샌드박스컨트롤러타이틀 = null!;

    /// <summary>Label of the player-speed slider (player speed text); keeps the text the scene gives it.</summary>
    public Label 플레이어스피드텍스트 = null!;

    /// <summary>Label of the monster-speed slider (monster speed text).</summary>
    public Label 보스카스피드텍스트 = null!;

    /// <summary>Label of the invisibility toggle (player invisible text).</summary>
    public Label 플레이어투명텍스트 = null!;

    /// <summary>Label of the rage toggle (monster awakening text).</summary>
    public Label 보스카각성텍스트 = null!;

    // ---- Advert identifiers ----

    /// <summary>The video-advert service's game identifier: a setting of the game ("videoGameId").</summary>
    public string android_game_id => Engine.Settings.Config("videoGameId", AdvertIds.VideoGameId);
}
