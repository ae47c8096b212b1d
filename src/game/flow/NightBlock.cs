using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Flow;

/// <summary>
/// The apartment block seen from the street at night, for the title's backdrop and the ending: six
/// floors of dark windows with a few lit ones, the fenced yard with its gate, the street and its lamps.
/// The block's front faces +z; its gate stands at <see cref="Gate"/>, the street runs along x in front of it.
/// </summary>
internal static class NightBlock
{
    public const float FloorHeight = 3f;
    public const int Floors = 6;
    public const float Width = 26f;
    public const float Depth = 14f;

    /// <summary>Depth of the front wall, metres: the window panes sit this far back in their openings.</summary>
    public const float Reveal = 0.16f;

    public const float WindowWidth = 1.6f, WindowHeight = 1.3f;

    /// <summary>Centres of the window columns along the front, metres.</summary>
    public static readonly float[] Columns = [-10.5f, -7.5f, -4.5f, 4.5f, 7.5f, 10.5f];

    /// <summary>
    /// Height of the middle of floor <paramref name="floor"/>'s windows (0 is the ground floor), metres.
    /// </summary>
    public static float WindowMiddle(int floor) => floor * FloorHeight + 1.7f;

    /// <summary>Centre of the gate's opening on the ground, metres.</summary>
    public static readonly Vector3 Gate = new(0f, 0f, 7f);

    /// <summary>Middle of the street, in front of the gate.</summary>
    public static readonly Vector3 Street = new(0f, 0f, 13f);

    private static readonly Material Concrete = new(new Vector3(0.34f, 0.34f, 0.36f), Surface.Concrete, 0.5f);
    private static readonly Material Plaster = new(new Vector3(0.42f, 0.40f, 0.37f), Surface.Plaster, 0.4f);
    private static readonly Material DarkGlass = new(new Vector3(0.05f, 0.06f, 0.08f), Surface.Glass);
    private static readonly Material LitGlass = new(new Vector3(0.95f, 0.72f, 0.38f), Surface.Emissive, 1f, 0.9f);
    private static readonly Material RevealGlow = new(new Vector3(0.55f, 0.42f, 0.28f), Surface.Emissive, 1f, 0.35f);
    private static readonly Material ShopGlass = new(new Vector3(0.55f, 0.62f, 0.58f), Surface.Emissive, 1f, 0.55f);
    private static readonly Material Asphalt = new(new Vector3(0.17f, 0.17f, 0.18f), Surface.Concrete, 0.25f);
    private static readonly Material Pavement = new(new Vector3(0.30f, 0.29f, 0.28f), Surface.Tiles, 0.5f);
    private static readonly Material Iron = new(new Vector3(0.16f, 0.17f, 0.18f), Surface.Metal);
    private static readonly Material Bulb = new(new Vector3(1f, 0.78f, 0.45f), Surface.Emissive, 1f, 1f);

    /// <summary>
    /// Builds the block, the yard, the street and the night's lights; returns the window that flickers.
    /// </summary>
    public static WindowFlicker Build(Scene scene, bool gateOpen)
    {
        // A blue night grey: the sky's glow on everything, the lamps' pools over it.
        scene.AmbientLight = new Vector4(0.95f, 1.0f, 1.2f, 0f);
        // A city sky, never quite black; the haze thin enough that the block and its street read from across it.
        scene.ClearColor = new Vector3(0.045f, 0.055f, 0.09f);
        scene.FogColor = new Vector3(0.05f, 0.058f, 0.085f);
        scene.FogDistance = 150f;

        var root = scene.CreateObject("Night Block");

        var moon = scene.CreateObject("Moon", root).AddComponent<Light>();
        moon.Kind = LightKind.Directional;
        moon.Color = new Vector3(0.45f, 0.52f, 0.75f);
        moon.Intensity = 0.35f;
        moon.Transform.EulerAngles = new Vector3(35f, 200f, 0f);

        Box(root, "Street", new Vector3(0, -0.05f, 14f), new Vector3(120f, 0.1f, 14f), Asphalt);
        Box(root, "Pavement", new Vector3(0, 0.02f, 7.5f), new Vector3(119.6f, 0.1f, 2.2f), Pavement);
        Box(root, "Yard", new Vector3(0, -0.04f, 3f), new Vector3(Width + 8f, 0.1f, 8f), Concrete);

        // The block: one body with a parapet, and a front wall whose windows are set into it, two flats per floor.
        Box(root, "Block", new Vector3(0, Floors * FloorHeight / 2f, -(Depth + Reveal) / 2f),
            new Vector3(Width, Floors * FloorHeight, Depth - Reveal), Plaster);
        BuildFrontWall(root);
        Box(root, "Parapet", new Vector3(0, Floors * FloorHeight + 0.4f, -Depth / 2f),
            new Vector3(Width + 0.4f, 0.8f, Depth + 0.4f), Concrete);
        Box(root, "Entrance", new Vector3(0, 1.4f, 0.05f), new Vector3(2.4f, 2.8f, 0.12f), DarkGlass);
        Box(root, "Canopy", new Vector3(0, 3f, 0.8f), new Vector3(3.4f, 0.15f, 1.6f), Concrete);

        WindowFlicker? flicker = null;
        for (int floor = 0; floor < Floors; floor++)
        {
            float y = WindowMiddle(floor);
            for (int c = 0; c < Columns.Length; c++)
            {
                // A fixed pattern of lit flats: the block looks inhabited, but only just.
                int room = LitRoom(floor, c);
                bool lit = room >= 0;
                bool flickering = (floor, c) == (2, 2);
                // The pane stands at the back of its opening in the front wall.
                var window = Box(root, $"Window {floor}-{c}", new Vector3(Columns[c], y, -Reveal + 0.02f),
                    new Vector3(WindowWidth, WindowHeight, 0.04f),
                    lit ? Rooms[room].Light : flickering ? LitGlass : DarkGlass);
                if (lit) Interior(root, $"{floor}-{c}", Columns[c], y, Rooms[room]);
                // Its top a centimetre over the band under the opening, which it would otherwise stripe.
                Box(root, $"Sill {floor}-{c}",
                    new Vector3(Columns[c], y - WindowHeight / 2 - 0.04f,
                        -Reveal / 2 + 0.09f), new Vector3(WindowWidth + 0.2f, 0.1f, Reveal + 0.18f), Concrete);
                var glow = lit || flickering ? Reveals(root, $"{floor}-{c}", Columns[c], y) : [];

                if (flickering)
                {
                    var lamp = scene.CreateObject("Window Lamp", root).AddComponent<Light>();
                    lamp.Kind = LightKind.Point;
                    lamp.Color = new Vector3(1f, 0.75f, 0.45f);
                    lamp.Range = 6f;
                    lamp.Intensity = 3.5f;
                    lamp.Transform.Position = new Vector3(Columns[c], y, 1.2f);
                    flicker = window.GameObject.AddComponent<WindowFlicker>();
                    flicker.window = window;
                    flicker.lamp = lamp;
                    flicker.glow = glow;
                }
            }
        }

        // The yard's fence with the gate in the middle of it.
        Box(root, "Fence Left", new Vector3(-(Width / 2f + 4f + 1.6f) / 2f - 0.4f, 1.1f, Gate.Z),
            new Vector3(Width / 2f + 2.4f, 2.2f, 0.12f), Iron);
        Box(root, "Fence Right", new Vector3((Width / 2f + 4f + 1.6f) / 2f + 0.4f, 1.1f, Gate.Z),
            new Vector3(Width / 2f + 2.4f, 2.2f, 0.12f), Iron);
        Box(root, "Gate Post Left", new Vector3(-1.7f, 1.3f, Gate.Z), new Vector3(0.3f, 2.6f, 0.3f), Concrete);
        Box(root, "Gate Post Right", new Vector3(1.7f, 1.3f, Gate.Z), new Vector3(0.3f, 2.6f, 0.3f), Concrete);
        GateLeaf(root, "Gate Leaf Left", new Vector3(-1.55f, 0f, Gate.Z), 1f, gateOpen);
        GateLeaf(root, "Gate Leaf Right", new Vector3(1.55f, 0f, Gate.Z), -1f, gateOpen);

        // A caged lamp on a bar across the gate posts and one under the entrance canopy: the way out reads from the
        // first frame of the ending (which starts in the yard, facing the gate) instead of opening on near-black.
        Box(root, "Gate Bar", new Vector3(0, 2.75f, Gate.Z), new Vector3(3.7f, 0.12f, 0.12f), Iron);
        Box(root, "Gate Lamp Head", new Vector3(0, 2.6f, Gate.Z), new Vector3(0.26f, 0.2f, 0.26f), Bulb);
        PointLamp(root, "Gate Lamp", new Vector3(0, 2.3f, Gate.Z - 0.4f), new Vector3(1f, 0.72f, 0.42f), 5f, 9f);
        Box(root, "Entrance Lamp Head", new Vector3(0, 2.86f, 0.5f), new Vector3(0.3f, 0.08f, 0.3f), Bulb);
        PointLamp(root, "Entrance Lamp", new Vector3(0, 2.6f, 1.0f), new Vector3(1f, 0.8f, 0.55f), 4f, 8f);

        for (int i = -2; i <= 2; i++) StreetLamp(root, new Vector3(i * 14f + 5f, 0, 8.9f), i == 0);
        FarSide(root);
        return flicker!;
    }

    /// <summary>
    /// A lit room seen through its window: the colour of its light (warm lamps, a cold television), its curtains (0 to
    /// 1 of the pane each side) and whether someone stands in it.
    /// </summary>
    private readonly record struct LitWindow(Material Light, Material Curtain, float Left, float Right, bool Figure);

    private static readonly LitWindow[] Rooms =
    [
        new(new(new(1f, 0.7f, 0.36f), Surface.Emissive, 1f, 0.9f), new(new(0.55f, 0.16f, 0.1f), Surface.Emissive, 1f,
            0.45f), 0.28f, 0.2f, false),
        new(new(new(0.95f, 0.82f, 0.55f), Surface.Emissive, 1f, 0.8f), new(new(0.6f, 0.5f, 0.3f), Surface.Emissive, 1f,
            0.5f), 0.15f, 0.42f, true),
        new(new(new(0.45f, 0.6f, 0.85f), Surface.Emissive, 1f, 0.55f), new(new(0.12f, 0.16f, 0.24f), Surface.Emissive,
            1f, 0.35f), 0.22f, 0.22f, false),
        new(new(new(1f, 0.55f, 0.25f), Surface.Emissive, 1f, 0.7f), new(new(0.35f, 0.3f, 0.12f), Surface.Emissive, 1f,
            0.4f), 0.46f, 0f, false),
        new(new(new(0.9f, 0.75f, 0.5f), Surface.Emissive, 1f, 0.65f), new(new(0.42f, 0.12f, 0.16f), Surface.Emissive,
            1f, 0.4f), 0.2f, 0.3f, true),
    ];

    /// <summary>Which of <see cref="Rooms"/> a window shows, or −1 for a dark one.</summary>
    private static int LitRoom(int floor, int column) => (floor, column) switch
    {
        (0, 0) => 0,
        (1, 4) => 1,
        (3, 1) => 2,
        (4, 5) => 3,
        (5, 2) => 4,
        (1, 1) => 3,
        (3, 4) => 0,
        _ => -1,
    };

    /// <summary>
    /// What shows of a lit room in front of its pane: the curtains drawn part way, the window's cross bars, and in a
    /// few a figure standing dark against the light. Each layer stands a few millimetres before the last.
    /// </summary>
    private static void Interior(GameObject root, string name, float x, float y, LitWindow room)
    {
        float w = WindowWidth, h = WindowHeight, z = -Reveal + 0.045f;
        if (room.Left > 0)
            Box(root, $"Curtain Left {name}", new Vector3(x - w / 2 + w * room.Left / 2, y, z),
                new Vector3(w * room.Left, h, 0.01f), room.Curtain);
        if (room.Right > 0)
            Box(root, $"Curtain Right {name}", new Vector3(x + w / 2 - w * room.Right / 2, y, z + 0.003f),
                new Vector3(w * room.Right, h, 0.01f), room.Curtain);
        if (room.Figure)
        {
            // Head and shoulders against the light, a little off the middle of the gap between the curtains.
            float fx = x - w / 2 + w * (room.Left + (1 - room.Left - room.Right) * 0.62f);
            Box(root, $"Figure Body {name}", new Vector3(fx, y - h * 0.22f, z - 0.012f), new Vector3(0.34f, h * 0.56f,
                0.01f), Shadow);
            Box(root, $"Figure Head {name}", new Vector3(fx, y + h * 0.16f, z - 0.012f), new Vector3(0.15f, 0.2f, 0.01f),
                Shadow);
        }
        Box(root, $"Bar {name}", new Vector3(x, y, z + 0.012f), new Vector3(0.05f, h, 0.012f), Iron);
        Box(root, $"Rail {name}", new Vector3(x, y + h * 0.18f, z + 0.016f), new Vector3(w, 0.05f, 0.012f),
            Iron);
    }

    private static readonly Material Shadow = new(new Vector3(0.02f, 0.018f, 0.02f), Surface.Plain);

    /// <summary>
    /// The front wall, z from −<see cref="Reveal"/> to 0, in pieces around the window openings: a band under, between
    /// and over the rows of windows, and piers between the windows of a row.
    /// </summary>
    private static void BuildFrontWall(GameObject root)
    {
        float half = Width / 2, top = Floors * FloorHeight;
        void Piece(string name, float x0, float x1, float y0, float y1)
        {
            if (x1 - x0 < 1e-3f || y1 - y0 < 1e-3f) return;
            Box(root, name, new Vector3((x0 + x1) / 2, (y0 + y1) / 2, -Reveal / 2),
                new Vector3(x1 - x0, y1 - y0, Reveal), Plaster);
        }
        float below = 0;
        for (int floor = 0; floor < Floors; floor++)
        {
            float y0 = WindowMiddle(floor) - WindowHeight / 2, y1 = WindowMiddle(floor) + WindowHeight / 2;
            Piece($"Front Band {floor}", -half, half, below, y0);
            float left = -half;
            foreach (float c in Columns)
            {
                Piece($"Front Pier {floor}", left, c - WindowWidth / 2, y0, y1);
                left = c + WindowWidth / 2;
            }
            Piece($"Front Pier {floor}", left, half, y0, y1);
            below = y1;
        }
        Piece("Front Band Top", -half, half, below, top);
    }

    /// <summary>
    /// Across the street: a pavement, a wall of shuttered shop fronts with a few lit windows above and their own lamps,
    /// so a view along or across the street meets something instead of the void.
    /// </summary>
    private static void FarSide(GameObject root)
    {
        Box(root, "Far Pavement", new Vector3(0, 0.02f, 21.6f), new Vector3(119.6f, 0.1f, 2.2f), Pavement);
        Box(root, "Far Row", new Vector3(0, 3.5f, 26f), new Vector3(120f, 7f, 6.6f), Plaster);
        for (int i = -7; i <= 7; i++)
        {
            float x = i * 7f + 1.5f;
            // Most shops are shuttered for the night; a few still have their window lit.
            bool open = i is -3 or 0 or 2 or 5;
            Box(root, $"Shop Front {i}", new Vector3(x, 1.3f, 22.66f), new Vector3(4.2f, 2.6f, 0.1f), open ? ShopGlass
                : Iron);
            // Upstairs, a lit room here and there: they read at once, whatever the lamps reach.
            bool lit = i is -5 or -2 or 1 or 4 or 6;
            Box(root, $"Far Window {i}", new Vector3(x, 4.6f, 22.68f), new Vector3(1.4f, 1.2f, 0.06f), lit ? LitGlass
                : DarkGlass);
        }
        for (int i = -2; i <= 2; i++) StreetLamp(root, new Vector3(i * 14f - 2f, 0, 20.8f), false, farSide: true);
    }

    /// <summary>
    /// The sides, head and sill of a lit window's opening, catching the room's light: a warm frame that ties the bright
    /// pane into the dark wall around it.
    /// </summary>
    private static MeshRenderer[] Reveals(GameObject root, string name, float x, float y)
    {
        const float t = 0.05f;
        float w = WindowWidth / 2, h = WindowHeight / 2, z = -Reveal / 2;
        return
        [
            Box(root, $"Reveal Left {name}", new Vector3(x - w + t / 2, y, z), new Vector3(t, WindowHeight, Reveal),
                RevealGlow),
            Box(root, $"Reveal Right {name}", new Vector3(x + w - t / 2, y, z), new Vector3(t, WindowHeight, Reveal),
                RevealGlow),
            Box(root, $"Reveal Head {name}", new Vector3(x, y + h - t / 2, z), new Vector3(WindowWidth, t, Reveal),
                RevealGlow),
            Box(root, $"Reveal Foot {name}", new Vector3(x, y - h + t / 2, z), new Vector3(WindowWidth, t, Reveal),
                RevealGlow),
        ];
    }

    private static void GateLeaf(GameObject root, string name, Vector3 hinge, float side, bool open)
    {
        var leaf = root.Scene.CreateObject(name, root);
        leaf.Transform.LocalPosition = hinge;
        // Swung outwards, towards the street.
        if (open) leaf.Transform.LocalEulerAngles = new Vector3(0, side * -100f, 0);
        var mr = leaf.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Box;
        mr.Material = Iron;
        mr.Offset = new Vector3(side * 0.7f, 1.1f, 0);
        mr.Size = new Vector3(1.4f, 2.2f, 0.06f);
    }

    /// <summary>
    /// A lamp post at <paramref name="foot"/> whose arm reaches out over the street (towards +z, or −z on the far
    /// side).
    /// </summary>
    private static void StreetLamp(GameObject root, Vector3 foot, bool dim, bool farSide = false)
    {
        float arm = farSide ? -1f : 1f;
        Box(root, "Lamp Pole", foot + new Vector3(0, 2.5f, 0), new Vector3(0.14f, 5f, 0.14f), Iron);
        Box(root, "Lamp Arm", foot + new Vector3(0, 5f, 0.6f * arm), new Vector3(0.1f, 0.1f, 1.3f), Iron);
        Box(root, "Lamp Head", foot + new Vector3(0, 4.92f, 1.2f * arm), new Vector3(0.35f, 0.12f, 0.5f), Bulb);
        var light = root.Scene.CreateObject("Lamp Light", root).AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Color = new Vector3(1f, 0.7f, 0.4f);
        // A pool on the pavement under each: the falloff is a softened inverse square, 4.8 m down to the ground.
        light.Intensity = dim ? 13f : 22f;
        light.Range = 16f;
        light.SpotAngle = 110f;
        light.Flicker = dim ? 0.25f : 0f;
        light.Transform.Position = foot + new Vector3(0, 4.8f, 1.2f * arm);
        light.Transform.EulerAngles = new Vector3(90f, 0, 0);
    }

    private static void PointLamp(GameObject root, string name, Vector3 position, Vector3 colour, float intensity,
        float range)
    {
        var light = root.Scene.CreateObject(name, root).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = colour;
        light.Intensity = intensity;
        light.Range = range;
        light.Transform.Position = position;
    }

    private static MeshRenderer Box(GameObject root, string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = root.Scene.CreateObject(name, root);
        go.IsStatic = true;
        go.Transform.LocalPosition = centre;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Box;
        mr.Size = size;
        mr.Material = material;
        return mr;
    }
}

/// <summary>A lit window whose lamp is failing: now and then it stutters off for a moment.</summary>
internal sealed class WindowFlicker : Component
{
    public MeshRenderer window = null!;
    public Light lamp = null!;

    /// <summary>The lit sides of the window's opening, which go dark with it.</summary>
    public MeshRenderer[] glow = [];

    private Material _lit, _glow;
    private float _next = 1.5f, _offFor;

    protected override void Start()
    {
        _lit = window.Material;
        if (glow.Length > 0) _glow = glow[0].Material;
    }

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        if (_offFor > 0)
        {
            _offFor -= dt;
            if (_offFor <= 0) Set(true);
            return;
        }
        _next -= dt;
        if (_next > 0) return;
        _offFor = Engine.Cosmetic.Range(0.05f, 0.25f);
        _next = Engine.Cosmetic.Range(0.3f, 3.5f);
        Set(false);
    }

    private void Set(bool on)
    {
        window.Material = on ? _lit : _lit with { Emission = 0.05f, Color = _lit.Color * 0.25f };
        foreach (var g in glow) g.Material = on ? _glow : _glow with { Emission = 0.02f, Color = _glow.Color * 0.25f };
        lamp.Enabled = on;
    }
}
