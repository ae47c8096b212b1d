using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>Seconds a door takes to swing open.</summary>
    public const float DoorSeconds = 0.6f;

    private readonly Dictionary<string, Animator> _doorAnimators = new();
    private readonly Dictionary<string, GameObject> _doorLeaves = new();
    private readonly List<GameObject> _spawnPoints = new();

    /// <summary>
    /// The record field of the animator that drives an opening door, and the door's parameter on it, as the
    /// fixture table gives them.
    /// </summary>
    public static (string Animator, string Parameter) DoorBinding(string doorName)
    {
        var spec = Fixtures.Fixtures.Named(doorName)
            ?? throw new ArgumentException($"{doorName} is no fixture", nameof(doorName));
        // One animator per wing: "EntranceDoor2FL" → doors2flanim; the library is floor 4's left wing.
        string wing =
            doorName switch { "LibraryDoor" => "fl", "ManagementDoor" => "fr", _ => doorName[^2..].ToLowerInvariant() };
        return ($"doors{spec.Floor}{wing}anim", spec.Parameter);
    }

    private Animator AnimatorNamed(string name)
    {
        if (_doorAnimators.TryGetValue(name, out var a)) return a;
        a = _kit.Empty(name, _fixtures, Vector3.Zero).AddComponent<Animator>();
        _doorAnimators[name] = a;
        return a;
    }

    private void BuildDoors()
    {
        foreach (var o in Openings)
        {
            switch (o.Kind)
            {
                case OpeningKind.Door:
                    {
                        var leaf = DoorLeaf(o, o.LeafName!, DoorPaint(o), out var pivot);
                        if (o.LeafName!.StartsWith("EntranceDoor", StringComparison.Ordinal))
                            FlatNumbers(o, leaf, pivot, panelFace: 0.031f);
                        var (animName, parameter) = DoorBinding(o.LeafName!);
                        float angle = SwingAngle(pivot.Transform.Rotation, o.Into, 90f);
                        AnimatorNamed(animName).AddToggle(parameter,
                            AnimationClip.Hinge(leaf.Transform, angle, DoorSeconds, Vector3.UnitY));
                        _doorLeaves[o.LeafName!] = leaf;
                        break;
                    }
                case OpeningKind.Locked:
                    {
                        var leaf = DoorLeaf(o, o.LeafName!, Finish.DarkWood, out _);
                        leaf.IsStatic = true;
                        // A chain and padlock across the leaf say at a glance that it stays shut.
                        _kit.Prop($"{o.LeafName}Chain", leaf, new(o.Width / 2, 1.1f, 0.05f),
                            new(o.Width * 0.8f, 0.04f, 0.03f), Finish.RustyMetal);
                        _kit.Prop($"{o.LeafName}Padlock", leaf, new(o.Width / 2, 1.05f, 0.07f), new(0.08f, 0.1f, 0.04f),
                            Finish.Metal);
                        _kit.Prop($"{o.LeafName}Boards", leaf, new(o.Width / 2, 1.6f, -0.05f), new(o.Width, 0.15f, 0.03f),
                            Finish.DarkWood);
                        _doorLeaves[o.LeafName!] = leaf;
                        break;
                    }
                case OpeningKind.Gate:
                    BuildGate(o);
                    break;
            }
        }
    }

    /// <summary>
    /// The angle about y that swings a leaf lying along its pivot's +x towards <paramref name="into"/>.
    /// </summary>
    private static float SwingAngle(Quaternion pivot, Vector3 into, float degrees)
    {
        var turned = Vector3.Transform(Vector3.UnitX,
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.Deg2Rad), pivot));
        return Vector3.Dot(turned, into) > 0 ? degrees : -degrees;
    }

    /// <summary>
    /// A door leaf in an opening: a pivot at the hinge side (its +x along the wall, across the opening) and the leaf
    /// below it, whose origin is the hinge and whose collider and drawing are offset to fill the opening.
    /// </summary>
    private GameObject DoorLeaf(OpeningSpec o, string name, Material material, out GameObject pivot)
    {
        float y = o.Y, a = o.Centre - o.Width / 2;
        var hinge = o.AlongX ? new Vector3(a, y, o.Coord) : new Vector3(o.Coord, y, a);
        pivot = _kit.Empty($"{name}Hinge", _fixtures, hinge, o.AlongX ? 0 : -90);
        var leaf = Moving(_kit.Empty(name, pivot, Vector3.Zero));
        var size = new Vector3(o.Width - 0.04f, o.Height - 0.02f, 0.05f);
        var centre = new Vector3(o.Width / 2, o.Height / 2, 0);
        _kit.Panel(leaf, size, centre, material);
        // Raised panels laid from the leaf's own origin, so their planks run on from the leaf's; a shade darker to
        // read as panels.
        var panelWood = material with { Color = material.Color * 0.82f };
        float panelW = o.Width * 0.62f;
        _kit.Inlay($"{name}PanelHigh", leaf, new(o.Width / 2, o.Height * 0.7f, 0),
            new(panelW, o.Height * 0.38f, 0.062f), panelWood);
        _kit.Inlay($"{name}PanelLow", leaf, new(o.Width / 2, o.Height * 0.25f, 0),
            new(panelW, o.Height * 0.3f, 0.062f), panelWood);
        if (o.Kind == OpeningKind.Door) DoorHandles(name, leaf, o.Width - 0.1f, 0.025f);
        DoorSeals(o, name, pivot, panelWood);
        return leaf;
    }

    /// <summary>
    /// Half the depth, metres, of the seal strips round a door's opening: they lie within this of the wall's middle
    /// plane, where the static drawing holds them in the cells on both sides of the doorway.
    /// </summary>
    public const float DoorSealHalfDepth = 0.018f;

    /// <summary>Clearance, metres, left between a seal strip and the shut leaf's edge, so the leaf swings free.</summary>
    public const float DoorSealClearance = 0.0005f;

    /// <summary>
    /// The seal strips of a door's opening: a liner on each jamb and the head and a low sill, filling the slit the
    /// leaf stands short of its frame by (it must, to swing) to within half a millimetre of its edges, so a shut door
    /// hides the room behind it completely and the drawing can skip that room. Drawn only: the walkway through the
    /// doorway stays as wide and as flat as it was.
    /// </summary>
    private void DoorSeals(OpeningSpec o, string name, GameObject pivot, Material material)
    {
        // The leaf's edges stand 2 cm inside the jambs and 1 cm clear of the floor and of the head.
        const float side = 0.02f, foot = 0.01f, tuck = 0.01f;
        float w = o.Width, h = o.Height, depth = 2 * DoorSealHalfDepth;
        float across = side - DoorSealClearance, upDown = foot - DoorSealClearance;
        // The jambs' liners run a little into the wall, the floor and the head, so no seam opens at their ends; the
        // head's and the sill's run between them (overlapping, their faces would fight).
        _kit.Prop($"{name}SealHinge", pivot, new((across - tuck) / 2, h / 2, 0),
            new(across + tuck, h + 2 * tuck, depth), material);
        _kit.Prop($"{name}SealLatch", pivot, new(w - (across - tuck) / 2, h / 2, 0),
            new(across + tuck, h + 2 * tuck, depth), material);
        _kit.Prop($"{name}SealHead", pivot, new(w / 2, h - (upDown - tuck) / 2, 0),
            new(w - 2 * across, upDown + tuck, depth), material);
        _kit.Prop($"{name}SealSill", pivot, new(w / 2, (upDown - tuck) / 2, 0),
            new(w - 2 * across, upDown + tuck, depth), material);
    }

    /// <summary>
    /// A lever handle on each face of a door leaf, <paramref name="x"/> along it from the hinge, the leaf's faces
    /// <paramref name="halfThickness"/> either side of its middle: a round rose on the wood and the lever pointing
    /// back towards the hinge.
    /// </summary>
    private void DoorHandles(string name, GameObject leaf, float x, float halfThickness)
    {
        foreach (var (face, side) in new[] { (1f, "Front"), (-1f, "Back") })
        {
            var rose = _kit.Handle($"{name}HandleRose{side}", leaf, new(x, 1.0f, face * (halfThickness + 0.006f)),
                new(0.065f, 0.012f, 0.065f), MeshShape.Cylinder);
            rose.Transform.LocalRotation = Euler.ToQuaternion(90f, 0, 0);
            _kit.Handle($"{name}HandleNeck{side}", leaf, new(x, 1.0f, face * (halfThickness + 0.03f)),
                new(0.024f, 0.024f, 0.05f));
            _kit.Handle($"{name}Handle{side}", leaf, new(x - 0.055f, 1.0f, face * (halfThickness + 0.055f)),
                new(0.13f, 0.024f, 0.024f));
        }
    }

    /// <summary>
    /// The gate: two barred leaves that swing out to the street on "on" of <c>gateopenanim</c>; their colliders block
    /// until then.
    /// </summary>
    private void BuildGate(OpeningSpec o)
    {
        var gate = _kit.Empty("Gate", _fixtures, new(o.Centre, o.Y, o.Coord));
        _gateAnim = gate.AddComponent<Animator>();
        var clip = new AnimationClip("gate open", 2.5f);
        float half = o.Width / 2;
        var leaves = new List<GameObject>();
        for (int side = -1; side <= 1; side += 2)
        {
            // Left leaf hinged at −half pointing +x; right leaf hinged at +half pointing −x.
            var pivot = _kit.Empty(side < 0 ? "GateHingeLeft" : "GateHingeRight", gate, new(side * half, 0, 0),
                side < 0 ? 0 : 180);
            var leaf = Moving(_kit.Empty(side < 0 ? "GateLeafLeft" : "GateLeafRight", pivot, Vector3.Zero));
            var box = leaf.AddComponent<BoxCollider>();
            box.Size = new(half - 0.02f, o.Height - 0.05f, 0.08f);
            box.Center = new(half / 2, o.Height / 2, 0);
            for (int i = 0; i < 7; i++)
                _kit.Prop($"GateBar{side}_{i}", leaf, new(0.1f + i * (half - 0.15f) / 6, o.Height / 2, 0),
                    new(0.04f, o.Height - 0.05f, 0.04f),
                    Finish.RustyMetal, MeshShape.Cylinder);
            _kit.Prop($"GateRailTop{side}", leaf, new(half / 2, o.Height - 0.1f, 0), new(half, 0.08f, 0.06f),
                Finish.RustyMetal);
            _kit.Prop($"GateRailLow{side}", leaf, new(half / 2, 0.3f, 0), new(half, 0.08f, 0.06f), Finish.RustyMetal);
            _kit.Prop($"GateChain{side}", leaf, new(half - 0.1f, 1.2f, -0.06f), new(0.2f, 0.3f, 0.04f), Finish.Metal);
            float angle = SwingAngle(pivot.Transform.Rotation, o.Into, 100f);
            var hinge = AnimationClip.Hinge(leaf.Transform, angle, clip.Length, Vector3.UnitY);
            clip.Tracks.AddRange(hinge.Tracks);
            leaves.Add(leaf);
        }
        _gateAnim.AddToggle("on", clip);
        _gateLeaves = leaves.ToArray();

        // Beyond the gate: the trigger the ending waits on.
        _gateTrigger = _kit.Empty("GateTrigger", _fixtures, new(0, 1.2f, -13.5f));
        var trigger = _gateTrigger.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new(7f, 2.4f, 3f);
        _gateTrigger.Layer = Layers.IgnoreRaycast;
    }

    // ---------------------------------------------------------------- items that move

    private GameObject SpawnPoint(GameObject parent, Vector3 localPosition)
    {
        var p = _kit.Empty($"SpawnPoint{_spawnPoints.Count + 1}", parent, localPosition);
        _spawnPoints.Add(p);
        return p;
    }

    /// <summary>How far a sideboard's drawer slides out, metres: most of its box, the back still inside.</summary>
    public const float DrawerTravel = 0.38f;

    /// <summary>Gap between a shut drawer's back and the sideboard's back panel, metres.</summary>
    private const float DrawerClearance = 0.01f;

    /// <summary>
    /// The living-room sideboard: a static body and one drawer (the named moving part, its front panel the collider)
    /// that slides out on "open" of its own animator. A spawn point lies on the drawer's bottom.
    /// </summary>
    private void BuildSideboard(GameObject parent, string drawerName, string animName, out Animator anim)
    {
        var body = parent;
        const float w = 1.6f, d = 0.5f, h = 0.8f;
        _kit.Box("SideboardTop", body, new(0, h - 0.02f, 0), new(w, 0.04f, d), Finish.Wood);
        _kit.Box("SideboardBase", body, new(0, 0.22f, 0), new(w, 0.44f, d), Finish.Wood);
        _kit.Box("SideboardSideL", body, new(-w / 2 + 0.02f, h / 2, 0), new(0.04f, h, d), Finish.Wood);
        _kit.Box("SideboardSideR", body, new(w / 2 - 0.02f, h / 2, 0), new(0.04f, h, d), Finish.Wood);
        _kit.Box("SideboardBack", body, new(0, h / 2, -d / 2 + 0.02f), new(w, h, 0.04f), Finish.Wood);

        var drawer = Moving(_kit.Empty(drawerName, body, new(0, 0.46f, 0)));
        var front = new Vector3(0, 0.14f, d / 2 - 0.015f);
        var frontSize = new Vector3(w - 0.1f, 0.28f, 0.03f);
        _kit.Panel(drawer, frontSize, front, Finish.DarkWood);
        // The box behind the front runs from just inside the back panel to the front, clear of the sides by a
        // centimetre: shut it stands inside the carcass, open it slides out on the same line.
        float inside = d / 2 - 0.03f - (-d / 2 + 0.04f + DrawerClearance);
        float mid = (d / 2 - 0.03f + (-d / 2 + 0.04f + DrawerClearance)) / 2;
        _kit.Prop("DrawerBottom", drawer, new(0, 0.01f, mid), new(w - 0.14f, 0.02f, inside), Finish.Wood);
        _kit.Prop("DrawerSideL", drawer, new(-w / 2 + 0.08f, 0.1f, mid), new(0.02f, 0.2f, inside), Finish.Wood);
        _kit.Prop("DrawerSideR", drawer, new(w / 2 - 0.08f, 0.1f, mid), new(0.02f, 0.2f, inside), Finish.Wood);
        _kit.Prop("DrawerBack", drawer, new(0, 0.1f, mid - inside / 2 + 0.01f), new(w - 0.14f, 0.2f, 0.02f),
            Finish.Wood);
        // A bar pull on two posts, standing off the front so the fingers go behind it.
        _kit.Handle("DrawerHandle", drawer, new(0, 0.16f, d / 2 + 0.035f), new(0.32f, 0.028f, 0.022f));
        foreach (float px in new[] { -0.14f, 0.14f })
            _kit.Handle("DrawerHandlePost", drawer, new(px, 0.16f, d / 2 + 0.015f), new(0.022f, 0.022f, 0.03f));
        SpawnPoint(drawer, new(0.35f, 0.035f, 0));

        anim = _kit.Empty(animName, _fixtures, Vector3.Zero).AddComponent<Animator>();
        var slide = AnimationClip.Slide(drawer.Transform, new(0, 0, DrawerTravel), 0.5f);
        anim.AddToggle("open", slide);
    }

    /// <summary>
    /// A tall steel locker the player can step into: 1 × 1 m inside and 2.1 m tall, closed on every side but the front,
    /// where the named door (hinged on the left, "open" on its own animator) shuts it, hiding whoever stands inside.
    /// </summary>
    private void BuildLocker(GameObject parent, string doorName, string animName, out Animator anim)
    {
        const float w = 1.1f, d = 1.1f, h = 2.25f, t = 0.05f;
        var mat = Finish.Metal;
        _kit.Box("LockerBack", parent, new(0, h / 2, -d / 2 + t / 2), new(w, h, t), mat);
        _kit.Box("LockerSideL", parent, new(-w / 2 + t / 2, h / 2, 0), new(t, h, d), mat);
        _kit.Box("LockerSideR", parent, new(w / 2 - t / 2, h / 2, 0), new(t, h, d), mat);
        _kit.Box("LockerTop", parent, new(0, h - t / 2, 0), new(w, t, d), mat);
        _kit.Box("LockerFloor", parent, new(0, 0.02f, 0), new(w - 2 * t, 0.04f, d - t), Finish.DarkConcrete);
        _kit.Prop("LockerHeader", parent, new(0, h - 0.06f, d / 2 - 0.02f), new(w, 0.12f, 0.04f), mat);

        var pivot = _kit.Empty($"{doorName}Hinge", parent, new(-w / 2 + t, 0.05f, d / 2 - 0.01f));
        var door = Moving(_kit.Empty(doorName, pivot, Vector3.Zero));
        float dw = w - 2 * t, dh = h - 0.2f;
        var size = new Vector3(dw, dh, 0.03f);
        var centre = new Vector3(dw / 2, dh / 2, 0);
        LockerDoorLeaf(door, size, centre);
        // A turn handle in a recessed plate on the free side, and a small one inside to pull the door to.
        _kit.Prop("LockerLatchPlate", door, new(dw - 0.1f, 1.05f, 0.018f), new(0.06f, 0.24f, 0.006f), Finish.Black);
        _kit.Handle("LockerHandle", door, new(dw - 0.1f, 1.05f, 0.035f), new(0.032f, 0.2f, 0.03f));
        _kit.Handle("LockerHandleInside", door, new(dw - 0.1f, 1.05f, -0.03f), new(0.025f, 0.14f, 0.025f));
        // A narrow shelf at the back at chest height: what lies on it is in reach from the open door, and a
        // player standing inside still fits in front of it.
        _kit.Box("LockerShelf", parent, new(0, 1.3f, -d / 2 + t + 0.12f), new(w - 2 * t, 0.03f, 0.24f), mat);
        SpawnPoint(parent, new(0.2f, 1.335f, -d / 2 + t + 0.12f));

        anim = _kit.Empty(animName, _fixtures, Vector3.Zero).AddComponent<Animator>();
        // Outwards, towards the locker's front (+z of its frame).
        anim.AddToggle("open",
            AnimationClip.Hinge(door.Transform, SwingAngle(pivot.Transform.LocalRotation, Vector3.UnitZ, 105f),
                DoorSeconds, Vector3.UnitY));
    }

    /// <summary>
    /// A locker's door leaf: solid to every ray and look (one collider over the whole leaf), drawn as a sheet with a
    /// band of slats at eye height whose gaps show the room, so a player shut inside looks out between them and
    /// light falls in through them.
    /// </summary>
    private void LockerDoorLeaf(GameObject door, Vector3 size, Vector3 centre)
    {
        var box = door.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        const float slat = 0.035f, gap = 0.03f;
        const int slats = 8;
        float bandLow = 1.42f, bandHigh = bandLow + slats * slat + (slats - 1) * gap;
        float x0 = centre.X - size.X / 2, x1 = centre.X + size.X / 2, z = centre.Z;
        const float frame = 0.08f;
        void Piece(string name, float ax, float bx, float ay, float by) => _kit.Prop(name, door,
            new((ax + bx) / 2, (ay + by) / 2, z), new(bx - ax, by - ay, size.Z), Finish.RustyMetal);
        Piece("LockerLeafLow", x0, x1, centre.Y - size.Y / 2, bandLow);
        Piece("LockerLeafHigh", x0, x1, bandHigh, centre.Y + size.Y / 2);
        Piece("LockerLeafStileL", x0, x0 + frame, bandLow, bandHigh);
        Piece("LockerLeafStileR", x1 - frame, x1, bandLow, bandHigh);
        for (int i = 0; i < slats; i++)
        {
            float y = bandLow + i * (slat + gap);
            // Tipped down towards the outside like a vent's louvres: no straight look in from standing height outside.
            var louvre = _kit.Prop($"LockerSlat{i}", door, new(centre.X, y + slat / 2, z),
                new(size.X - 2 * frame + 0.01f, slat, 0.012f), Finish.RustyMetal);
            louvre.Transform.LocalRotation = Euler.ToQuaternion(-25f, 0, 0);
        }
    }

    /// <summary>
    /// A loose item (videotape or duct tape): a box collider on a dynamic body that starts kinematic without gravity.
    /// </summary>
    private (GameObject Item, Rigidbody Body) LooseItem(string name, Vector3 position, Vector3 size, Material material,
        MeshShape shape = MeshShape.Box)
    {
        var go = Moving(_kit.Empty(name, null, position));
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.Material = material;
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.IsKinematic = true;
        body.UseGravity = false;
        return (go, body);
    }

    private void BuildItems()
    {
        var tapeSize = new Vector3(0.19f, 0.03f, 0.105f);
        var tapes = new GameObject[4];
        var bodies = new Rigidbody[4];
        for (int i = 0; i < 4; i++)
        {
            // Until the level start scatters them, the tapes wait at the first spawn points.
            var at = _spawnPoints[i % _spawnPoints.Count].Transform.Position;
            var (tape, body) = LooseItem($"SpawnVideoTape{i + 1}", at, tapeSize, Finish.Black);
            // A wide label on top and a strip along the spine: from above or from the side a tape shows pale paint.
            _kit.Prop("Label", tape, new(0, 0.016f, 0.005f), new(0.15f, 0.002f, 0.07f), Finish.TapeLabel);
            _kit.Prop("SpineLabel", tape, new(0, 0, 0.0535f), new(0.15f, 0.018f, 0.002f), Finish.TapeLabel);
            tapes[i] = tape;
            bodies[i] = body;
        }
        var (duct, ductBody) =
            LooseItem("DuctTape", _spawnPoints[4 % _spawnPoints.Count].Transform.Position, new(0.12f, 0.05f, 0.12f),
            Finish.DuctTape, MeshShape.Cylinder);
        _kit.Prop("Core", duct, new(0, 0.001f, 0), new(0.06f, 0.052f, 0.06f), Finish.Paper, MeshShape.Cylinder);

        _dc.tapespawn = tapes;
        _dc.tape1rigid = bodies[0];
        _dc.tape2rigid = bodies[1];
        _dc.tape3rigid = bodies[2];
        _dc.tape4rigid = bodies[3];
        _dc.ducttape = duct;
        _dc.ducttaperigid = ductBody;
    }
}
