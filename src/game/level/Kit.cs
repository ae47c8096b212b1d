using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Level;

/// <summary>The finishes of the block, linear colours with their procedural surfaces.</summary>
internal static class Finish
{
    public static readonly Material Plaster = new(new(0.62f, 0.60f, 0.55f), Surface.Plaster, 0.5f);
    public static readonly Material DirtyPlaster = new(new(0.45f, 0.43f, 0.38f), Surface.Plaster, 0.5f);
    public static readonly Material Wallpaper = new(new(0.42f, 0.36f, 0.30f), Surface.Wallpaper, 0.8f);
    public static readonly Material Concrete = new(new(0.40f, 0.40f, 0.39f), Surface.Concrete, 0.4f);
    public static readonly Material DarkConcrete = new(new(0.26f, 0.26f, 0.26f), Surface.Concrete, 0.4f);
    public static readonly Material FloorWood = new(new(0.36f, 0.24f, 0.15f), Surface.Wood, 0.6f);
    public static readonly Material Wood = new(new(0.42f, 0.28f, 0.17f), Surface.Wood, 1f);
    public static readonly Material DarkWood = new(new(0.22f, 0.14f, 0.09f), Surface.Wood, 1f);
    public static readonly Material DoorWood = new(new(0.50f, 0.36f, 0.24f), Surface.Wood, 1f);
    public static readonly Material Tiles = new(new(0.70f, 0.72f, 0.70f), Surface.Tiles, 2f);
    public static readonly Material FloorTiles = new(new(0.35f, 0.38f, 0.38f), Surface.Tiles, 2f);
    public static readonly Material Carpet = new(new(0.30f, 0.08f, 0.08f), Surface.Carpet, 1f);
    public static readonly Material Fabric = new(new(0.25f, 0.27f, 0.32f), Surface.Fabric, 1f);
    public static readonly Material Linen = new(new(0.66f, 0.64f, 0.58f), Surface.Fabric, 1f);
    public static readonly Material Metal = new(new(0.35f, 0.36f, 0.38f), Surface.Metal, 1f);
    public static readonly Material RustyMetal = new(new(0.33f, 0.20f, 0.12f), Surface.Metal, 1f);
    public static readonly Material Porcelain = new(new(0.85f, 0.85f, 0.82f), Surface.Plain);
    public static readonly Material Black = new(new(0.03f, 0.03f, 0.03f), Surface.Plain);
    public static readonly Material Glass = new(new(0.20f, 0.25f, 0.28f), Surface.Glass);
    public static readonly Material Bone = new(new(0.80f, 0.76f, 0.62f), Surface.Plain);
    public static readonly Material Blood = new(new(0.25f, 0.02f, 0.02f), Surface.Plain);
    public static readonly Material Paper = new(new(0.72f, 0.68f, 0.55f), Surface.Plain);
    public static readonly Material Asphalt = new(new(0.12f, 0.12f, 0.13f), Surface.Concrete, 0.3f);

    /// <summary>
    /// The duct tape: cloth tape in a strong yellow with a faint glow of its own, so the roll stands out from a
    /// grey shelf in a dark locker in any mode's light, and shines under the torch.
    /// </summary>
    public static readonly Material DuctTape = new(new(0.88f, 0.62f, 0.10f), Surface.Fabric, 1f, 0.2f);

    /// <summary>
    /// A videotape's label: near-white with a faint glow, the part of a black tape that catches the eye.
    /// </summary>
    public static readonly Material TapeLabel = new(new(0.95f, 0.92f, 0.82f), Surface.Plain, 1f, 0.25f);

    /// <summary>
    /// Handles and knobs of what opens: pale brass with a faint glow of its own, so a handle shows as a small bright
    /// mark on a door in the dark and flashes under the torch, and the player learns what can be opened.
    /// </summary>
    public static readonly Material Brass = new(new(0.86f, 0.68f, 0.36f), Surface.Metal, 1f, 0.35f);

    public static Material Glow(float r, float g, float b, float emission = 1f)
        => new(new(r, g, b), Surface.Emissive, 1f, emission);
}

/// <summary>Makes the boxes, lights and empties the block is built of.</summary>
internal sealed class Kit
{
    public Kit(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public GameObject Empty(string name, GameObject? parent, Vector3 localPosition, float yaw = 0)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (yaw != 0) go.Transform.LocalRotation = Euler.YawPitch(yaw, 0);
        return go;
    }

    /// <summary>
    /// A box <paramref name="size"/> metres across centred at <paramref name="centre"/> (in the parent's space), drawn
    /// in <paramref name="material"/>, with a matching collider unless <paramref name="solid"/> is false. Static unless
    /// told otherwise.
    /// </summary>
    public GameObject Box(string name, GameObject? parent, Vector3 centre, Vector3 size, Material material,
        bool solid = true,
        bool isStatic = true, float yaw = 0, MeshShape shape = MeshShape.Box)
    {
        var go = Empty(name, parent, centre, yaw);
        go.IsStatic = isStatic;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.Material = material;
        if (solid) go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Gives a moving part (a door leaf, a drawer front, a cover) its look and its collider: a box of <paramref
    /// name="size"/> whose centre sits at <paramref name="centre"/> from the part's pivot, so the part turns or slides
    /// about its own origin.
    /// </summary>
    public void Panel(GameObject part, Vector3 size, Vector3 centre, Material material)
    {
        var mr = part.AddComponent<MeshRenderer>();
        mr.Size = size;
        mr.Offset = centre;
        mr.Material = material;
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    /// <summary>A box spanning two corners (world-aligned in the parent's space).</summary>
    public GameObject Span(string name, GameObject? parent, Vector3 min, Vector3 max, Material material,
        bool solid = true, bool isStatic = true) =>
        Box(name, parent, (min + max) / 2, Vector3.Abs(max - min), material, solid, isStatic);

    /// <summary>A drawn-only shape (no collider): trims, knobs, bottles.</summary>
    public GameObject Prop(string name, GameObject? parent, Vector3 centre, Vector3 size, Material material,
        MeshShape shape = MeshShape.Box, float yaw = 0) =>
        Box(name, parent, centre, size, material, solid: false, yaw: yaw, shape: shape);

    /// <summary>Every handle and knob is named with this word, and nothing else is.</summary>
    public const string HandleWord = "Handle";

    /// <summary>Whether <paramref name="go"/> is a handle or knob (see <see cref="Handle"/>).</summary>
    public static bool IsHandle(GameObject go) => go.Name.Contains(HandleWord, StringComparison.Ordinal);

    /// <summary>
    /// A handle or knob of something that opens, drawn only, in <see cref="Finish.Brass"/>: <paramref name="name"/>
    /// must hold <see cref="HandleWord"/>, the one mark that says a piece opens.
    /// </summary>
    public GameObject Handle(string name, GameObject parent, Vector3 centre, Vector3 size,
        MeshShape shape = MeshShape.Box)
    {
        if (!name.Contains(HandleWord, StringComparison.Ordinal))
            throw new ArgumentException($"a handle's name holds \"{HandleWord}\": {name}", nameof(name));
        return Prop(name, parent, centre, size, Finish.Brass, shape);
    }

    /// <summary>
    /// A collider alone (static, nothing drawn): what stops bodies and carves the walkways, for furniture drawn in
    /// finer parts than its box.
    /// </summary>
    public GameObject Solid(string name, GameObject? parent, Vector3 centre, Vector3 size)
    {
        var go = Empty(name, parent, centre);
        go.IsStatic = true;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// A drawn-only box on an object at the parent's origin, its centre at <paramref name="centre"/>: its texture is
    /// laid from the parent's origin, so planks and grain run on from the parent's own box (a door's raised panel).
    /// </summary>
    public GameObject Inlay(string name, GameObject parent, Vector3 centre, Vector3 size, Material material)
    {
        var go = Empty(name, parent, Vector3.Zero);
        go.IsStatic = true;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Size = size;
        mr.Offset = centre;
        mr.Material = material;
        return go;
    }

    public Light Lamp(string name, GameObject? parent, Vector3 position, Vector3 colour, float intensity, float range,
        float flicker = 0)
    {
        var go = Empty(name, parent, position);
        var l = go.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = colour;
        l.Intensity = intensity;
        l.Range = range;
        l.Flicker = flicker;
        return l;
    }
}
