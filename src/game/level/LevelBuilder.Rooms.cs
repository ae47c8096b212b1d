/*
 * Furnishes the building: mirrored flats on floors 1 to 3, a library and a management room on
 * floor 4, and the lobby. Furniture is mostly hung from a Frame at floor height, so the offsets
 * inside a piece are local, with +z as its front, and the piece moves or turns as a whole. The
 * room builders do not depend on each other's results; only the management room delegates, to
 * BuildFuseBox. Besides filling the scene they store animators, fuses and tapes in fields of the
 * builder. The kit and the parent objects _furniture and _fixtures have to exist before any of
 * them runs.
 */
using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>A furniture frame: its +z faces <paramref name="yaw"/> degrees from +z (90 faces +x).</summary>
    private GameObject Frame(string name, float x, float y, float z, float yaw)
        => _kit.Empty(name, _furniture, new(x, y, z), yaw);

    /// <summary>
    /// Side -1 is the wing at negative x and side 1 the wing at positive x, so this makes 3 x 2 = 6
    /// flats.
    /// </summary>
    private void BuildFlats()
    {
        for (int floor = 1; floor <= 3; floor++)
            for (int side = -1; side <= 1; side += 2)
                BuildFlat(floor, side);
    }

    /// <summary>
    /// Builds one flat for either wing. The side must be -1 or 1, because it multiplies each x
    /// position as a mirror: the sofa stands at x = -11.3 or 11.3. Heights and z positions are the
    /// same in both wings.
    /// </summary>
    private void BuildFlat(int floor, int side)
    {
        float s = side, y = FloorY(floor);
        string w = Wing(side);
        // Floor number plus lower-case wing name. It goes into the animation names and is also the
        // key under which both animators are stored below, so the two stay in step.
        string key = $"{floor}{w.ToLowerInvariant()}";
        // With side -1 the outer wall is at negative x, so inwards is +x, which is yaw 90; the
        // other wing gets -90. Using faceIn and faceOut keeps fronts mirrored along with
        // positions.
        float faceIn = s < 0 ? 90 : -90;   // from the outer wall towards the core
        float faceOut = -faceIn;

        // Living room: sideboard with the drawer and the TV on it, the sofa facing it, the locker in the back corner.
        var sideboard = Frame($"Sideboard{floor}{w}", s * (OuterX - HalfWall - 0.26f), y, 4f, faceIn);
        BuildSideboard(sideboard, $"LivingRoomCabinet{floor}{w}", $"livingroom{key}anim", out var cabinetAnim);
        _kit.Prop("TV", sideboard, new(0, 1.12f, -0.08f), new(0.95f, 0.6f, 0.1f), Finish.Black);
        // The TV's front face is at -0.08 + 0.05 = -0.03. The screen spans -0.03 to -0.02, so it
        // sits on that face instead of inside the set.
        _kit.Prop("TVScreen", sideboard, new(0, 1.12f, -0.025f), new(0.85f, 0.5f, 0.01f),
            Finish.Glow(0.12f, 0.16f, 0.2f, 0.25f));
        var sofa = Frame($"Sofa{floor}{w}", s * 11.3f, y, 4f, faceOut);
        Sofa(sofa);
        var table = Frame($"CoffeeTable{floor}{w}", s * 13.4f, y, 4f, 0);
        _kit.Box("CoffeeTableTop", table, new(0, 0.42f, 0), new(0.6f, 0.05f, 1.1f), Finish.DarkWood);
        // The 0.395 is the underside of the top, 0.42 - 0.05 / 2. Other tables here follow the
        // same sum, so a change to a top's height or thickness needs the matching change in its
        // legs.
        Legs("CoffeeTableLeg", table, 0.27f, 0.5f, 0.395f, 0.05f, Finish.DarkWood);
        _kit.Prop("CoffeeTableShelf", table, new(0, 0.12f, 0), new(0.5f, 0.02f, 0.95f), Finish.DarkWood);
        _kit.Prop($"Rug{floor}{w}", _furniture, new(s * 13f, y + 0.015f, 4f), new(3.2f, 0.01f, 2.4f), AccentRug(floor));
        // The locker's position and yaw come from LevelPlaces, not from numbers here, so move it
        // there.
        var lockerAt = LevelPlaces.LockerFrame(floor, side);
        var locker = Frame($"Locker{floor}{w}", lockerAt.X, lockerAt.Y, lockerAt.Z, lockerAt.Yaw);
        BuildLocker(locker, $"LockerDoor{floor}{w}", $"locker{key}anim", out var lockerAnim);
        // Mirroring across x reverses the sense of a turn, hence 30 * s: the chair lies at -30
        // degrees in one wing and 30 in the other.
        var chair = Frame($"FallenChair{floor}{w}", s * 12f, y, 8f, 30 * s);
        // This block stays upright in the chair's frame, while the visible model hangs from its
        // own tilted child. Changing the tilt leaves the block as it is, so adjust both together.
        _kit.Solid("ChairSeat", chair, new(0, 0.2f, 0), new(0.45f, 0.4f, 0.45f));
        // Knocked over on its back: the seat stands on edge, the legs point across the room.
        var fallen = _kit.Empty("ChairModel", chair, new(0, 0.235f, 0.22f));
        fallen.IsStatic = true;
        fallen.Transform.LocalRotation = Euler.ToQuaternion(-90f, 0, 0);
        Chair(fallen, Finish.Wood);
        // Floor and wing together are unique, so no flat overwrites another's entry.
        _cabinetAnims[key] = cabinetAnim;
        _lockerAnims[key] = lockerAnim;

        // Room 1: a bedroom with a double bed against the back wall, a night stand and a wardrobe.
        var bed = Frame($"Bed{floor}{w}", s * 7.8f, y, BackZ - HalfWall - 1.05f, 0);
        // Half the bed's length is 1.05, the same as the offset from the wall in its frame, so the
        // head end meets the wall's face. A longer bed needs a larger offset.
        _kit.Box("BedFrame", bed, new(0, 0.25f, 0), new(1.6f, 0.5f, 2.1f), Finish.DarkWood);
        _kit.Prop("Mattress", bed, new(0, 0.56f, 0), new(1.5f, 0.14f, 2.0f), Finish.Linen);
        _kit.Prop("Pillow", bed, new(0, 0.68f, 0.8f), new(1.2f, 0.12f, 0.35f), Finish.Linen);
        // The mattress top is at 0.56 + 0.07 = 0.63, and the stain spans 0.63 to 0.64, a thin
        // layer resting on it.
        _kit.Prop("Stain", bed, new(0.2f, 0.635f, -0.1f), new(0.6f, 0.01f, 0.5f), Finish.Blood);
        var stand = Frame($"NightStand{floor}{w}", s * 9.35f, y, BackZ - HalfWall - 0.35f, 180);
        _kit.Box("NightStandBody", stand, new(0, 0.28f, 0), new(0.5f, 0.56f, 0.45f), Finish.Wood);
        // The offset is local to the stand, which is turned 180 degrees, so +x here is -x in the
        // world. The point is 1.5 cm above the top at 0.56; the desk and the sink keep the same
        // clearance.
        SpawnPoint(stand, new(0.05f, 0.575f, 0));
        var wardrobe = Frame($"Wardrobe{floor}{w}", s * (CoreHalfWidth + HalfWall + 0.32f), y, 6.5f, faceOut);
        _kit.Box("WardrobeBody", wardrobe, new(0, 1.0f, 0), new(1.4f, 2.0f, 0.6f), Finish.DarkWood);

        // Room 2: a child's room with a desk under the front wall, a narrow bed and a shelf.
        var desk = Frame($"Desk{floor}{w}", s * 7.6f, y, FrontZ + HalfWall + 0.38f, 0);
        _kit.Box("DeskTop", desk, new(0, 0.73f, 0), new(1.4f, 0.04f, 0.7f), Finish.Wood);
        Legs("DeskLeg", desk, 0.66f, 0.31f, 0.71f, 0.05f, Finish.Wood);
        _kit.Prop("DeskApron", desk, new(0, 0.66f, -0.3f), new(1.22f, 0.1f, 0.02f), Finish.Wood);
        SpawnPoint(desk, new(-0.3f, 0.765f, 0.05f));
        // Shares the desk's x and is turned 180 degrees, so it faces the desk and the front wall.
        // Move the two together.
        var deskChair = Frame($"DeskChair{floor}{w}", s * 7.6f, y, FrontZ + 1.4f, 180);
        _kit.Solid("DeskChairSeat", deskChair, new(0, 0.22f, 0), new(0.45f, 0.44f, 0.45f));
        Chair(deskChair, Finish.Wood);
        var kidBed = Frame($"SmallBed{floor}{w}", s * (CoreHalfWidth + HalfWall + 0.5f), y, -5.5f, 0);
        _kit.Box("SmallBedFrame", kidBed, new(0, 0.22f, 0), new(0.95f, 0.44f, 1.9f), Finish.Wood);
        _kit.Prop("SmallBedSheet", kidBed, new(0, 0.48f, 0), new(0.9f, 0.1f, 1.85f),
            new(new(0.35f, 0.45f, 0.6f), Surface.Fabric));
        var shelf = Frame($"Shelf{floor}{w}", s * (10 - HalfWall - 0.2f), y, -6f, faceOut);
        _kit.Box("ShelfBody", shelf, new(0, 0.9f, 0), new(1.2f, 1.8f, 0.35f), Finish.Wood);
        // The body is a full block whose front is at 0.175, so the toys show only because they
        // reach 0.11 + 0.075 = 0.185. They climb to the right: the first is at (-0.3, 0.5), the
        // last at (0.3, 1.5).
        for (int i = 0; i < 3; i++)
            _kit.Prop($"ShelfToys{i}", shelf, new(-0.3f + i * 0.3f, 0.5f + i * 0.5f, 0.11f), new(0.2f, 0.2f, 0.15f),
                new(new(0.5f - i * 0.1f, 0.2f + i * 0.15f, 0.2f), Surface.Plain));

        // Bathroom: bath along the front wall, toilet on the outer wall, a sink by the inner wall.
        var bath = Frame($"Bath{floor}{w}", s * 13.2f, y, FrontZ + HalfWall + 0.4f, 0);
        _kit.Box("BathTub", bath, new(0, 0.3f, 0), new(1.7f, 0.6f, 0.75f), Finish.Porcelain);
        // The tub is a full block 0.6 high, so the water is centred on its top face and its upper
        // half shows above it.
        _kit.Prop("BathWater", bath, new(0, 0.6f, 0), new(1.5f, 0.01f, 0.6f),
            new(new(0.18f, 0.05f, 0.04f), Surface.Glass));
        var toilet = Frame($"Toilet{floor}{w}", s * (OuterX - HalfWall - 0.35f), y, -5f, faceIn);
        _kit.Box("ToiletBowl", toilet, new(0, 0.2f, 0.05f), new(0.4f, 0.4f, 0.55f), Finish.Porcelain);
        _kit.Box("ToiletTank", toilet, new(0, 0.6f, -0.25f), new(0.45f, 0.4f, 0.18f), Finish.Porcelain);
        var sink = Frame($"Sink{floor}{w}", s * (10 + HalfWall + 0.28f), y, -6.5f, faceOut);
        _kit.Box("SinkCabinet", sink, new(0, 0.4f, 0), new(0.8f, 0.8f, 0.5f), Finish.Wood);
        _kit.Prop("SinkBasin", sink, new(0, 0.83f, 0.02f), new(0.6f, 0.06f, 0.42f), Finish.Porcelain);
        _kit.Prop("Mirror", sink, new(0, 1.5f, -0.24f), new(0.6f, 0.7f, 0.02f), Finish.Glass);
        SpawnPoint(sink, new(0.28f, 0.875f, 0.1f));

        // Hallway: a shoe rack and coat hooks.
        var rack = Frame($"ShoeRack{floor}{w}", s * 5.2f, y, 2f - HalfWall - 0.2f, 180);
        _kit.Box("ShoeRackBody", rack, new(0, 0.25f, 0), new(0.9f, 0.5f, 0.3f), Finish.Wood);
    }

    /// <summary>
    /// Furnishes the floor 4 side at negative x; BuildManagementRoom does the side at positive x.
    /// </summary>
    private void BuildLibrary()
    {
        float y = FloorY(4);
        // Rows of tall bookcases, and cases along the outer wall.
        float[] rows = [-7.5f, -4.5f, 4.5f, 7.5f];
        foreach (float z in rows)
        {
            // The row's z is part of its name, so moving a row also renames it.
            var row = Frame($"Bookcase{z}", -12f, y, z, 0);
            _kit.Box("BookcaseBody", row, new(0, 1.1f, 0), new(6f, 2.2f, 0.45f), Finish.DarkWood);
            // The 0.225 is half the case's depth, and the 6 and 2.2 repeat its width and height,
            // so they must follow the body's size. The last argument differs per row: -75, -45, 45
            // and 75.
            BookShelves(row, 6f, 0.225f, 2.2f, (int)(z * 10));
        }
        var wallCase = Frame("WallBookcase", -OuterX + HalfWall + 0.25f, y, 0, 90);
        _kit.Box("WallBookcaseBody", wallCase, new(0, 1.2f, 0), new(8f, 2.4f, 0.45f), Finish.DarkWood);
        // This case stands with its back 2.5 cm from the wall, so only the front gets books,
        // unlike the free-standing rows.
        BookShelves(wallCase, 8f, 0.225f, 2.4f, 99, bothFaces: false);

        // Yaw 90 lays the 2 m length along the world's z, so the long edges are at x = -9.5 and
        // -8.5. The chairs below are placed in world coordinates from that and do not follow if
        // the table moves.
        var table = Frame("ReadingTable", -9f, y, 0, 90);
        _kit.Box("ReadingTableTop", table, new(0, 0.76f, 0), new(2.0f, 0.05f, 1.0f), Finish.Wood);
        Legs("ReadingTableLeg", table, 0.94f, 0.44f, 0.735f, 0.07f, Finish.Wood);
        _kit.Prop("ReadingTableApron", table, new(0, 0.68f, 0), new(1.8f, 0.1f, 0.8f), Finish.Wood);
        Book("HumanFleshBook", table, new(-0.5f, 0.805f, 0.1f), new(0.45f, 0.05f, 0.05f), 20);
        Book("CookingBook", table, new(0.1f, 0.805f, -0.15f), new(0.6f, 0.5f, 0.2f), -10);
        Book("DailyBook", table, new(0.6f, 0.805f, 0.15f), new(0.25f, 0.3f, 0.45f), 5);
        SpawnPoint(table, new(0.2f, 0.8f, 0.3f));
        _kit.Prop("Candle", table, new(-0.1f, 0.86f, 0.3f), new(0.04f, 0.12f, 0.04f), Finish.Porcelain,
            MeshShape.Cylinder);
        // The candle's tip is at 0.86 + 0.06 = 0.92, so the light hangs 8 cm above it, where a
        // flame would be.
        _kit.Lamp("CandleLight", table, new(-0.1f, 1.0f, 0.3f), new(1f, 0.6f, 0.3f), 1.2f, 4f, flicker: 0.9f);

        var lectern = Frame("Lectern", -6f, y, -6f, 90);
        _kit.Box("LecternBody", lectern, new(0, 0.55f, 0), new(0.5f, 1.1f, 0.4f), Finish.DarkWood);
        Book("AboutDeveloperBook", lectern, new(0, 1.125f, 0), new(0.2f, 0.3f, 0.35f), 0);
        for (int i = 0; i < 4; i++)
        {
            // Even i is the -x side and odd i the +x side; the first two are at z = -0.6, the last
            // two at 0.6. So i = 3 gives x = -8.2, z = 0.6.
            var at = new Vector3(-9f + (i % 2 == 0 ? -0.8f : 0.8f), y, i < 2 ? -0.6f : 0.6f);
            _kit.Solid($"LibraryChair{i}", _furniture, at + new Vector3(0, 0.23f, 0), new(0.45f, 0.46f, 0.45f));
            // Pulled up to the table from either side, backs away from it.
            var model = _kit.Empty($"LibraryChairModel{i}", _furniture, at, i % 2 == 0 ? 90f : -90f);
            model.IsStatic = true;
            Chair(model, Finish.Wood);
        }
    }

    /// <summary>
    /// The position is the centre of the book's underside: half the thickness is added before the
    /// box is placed, so callers pass a resting height.
    /// </summary>
    private void Book(string name, GameObject parent, Vector3 position, Vector3 colour, float yaw)
    {
        var size = new Vector3(0.22f, 0.045f, 0.16f);
        var book = _kit.Box(name, parent, position + new Vector3(0, size.Y / 2, 0), size, new(colour, Surface.Fabric),
            yaw: yaw);
        book.IsStatic = true;
        _kit.Prop("Pages", book, new(0.005f, 0, 0), new(0.2f, 0.035f, 0.15f), Finish.Paper);
    }

    /// <summary>
    /// Besides the furniture this sets _cabinet4Anim, and through BuildFuseBox also _fuseAnim,
    /// _brokenFuse and _cleanFuse.
    /// </summary>
    private void BuildManagementRoom()
    {
        float y = FloorY(4);
        // The three-door cabinet on the far wall.
        var cabinet = Frame("ManagementCabinet", 12f - HalfWall - 0.26f, y, 1.4f, -90);
        // Width, height and depth drive the shell, dividers and doors. Shelf heights, the spawn
        // points and the binders are plain numbers, so a new height does not move them.
        const float cw = 2.4f, ch = 2.0f, cd = 0.5f;
        _kit.Box("CabinetBack", cabinet, new(0, ch / 2, -cd / 2 + 0.02f), new(cw, ch, 0.04f), Finish.Metal);
        _kit.Box("CabinetSideL", cabinet, new(-cw / 2 + 0.02f, ch / 2, 0), new(0.04f, ch, cd), Finish.Metal);
        _kit.Box("CabinetSideR", cabinet, new(cw / 2 - 0.02f, ch / 2, 0), new(0.04f, ch, cd), Finish.Metal);
        _kit.Box("CabinetTop", cabinet, new(0, ch - 0.02f, 0), new(cw, 0.04f, cd), Finish.Metal);
        _kit.Box("CabinetBottom", cabinet, new(0, 0.05f, 0), new(cw, 0.1f, cd), Finish.Metal);
        _kit.Box("CabinetShelf1", cabinet, new(0, 0.7f, 0), new(cw - 0.08f, 0.03f, cd - 0.06f), Finish.Metal);
        _kit.Box("CabinetShelf2", cabinet, new(0, 1.35f, 0), new(cw - 0.08f, 0.03f, cd - 0.06f), Finish.Metal);
        // Two dividers at x = -0.4 and 0.4 make three bays 0.8 wide, one for each door below.
        for (int i = 1; i < 3; i++)
            _kit.Box($"CabinetDivider{i}", cabinet, new(-cw / 2 + i * cw / 3, ch / 2, 0),
                new(0.03f, ch - 0.1f, cd - 0.06f), Finish.Metal);
        // Each point is 1.5 cm above a shelf's top: 0.7 + 0.015 + 0.015 = 0.73 in the left bay,
        // and 1.38 on the upper shelf in the right one. Both are behind doors.
        SpawnPoint(cabinet, new(-0.8f, 0.73f, 0.05f));
        SpawnPoint(cabinet, new(0.8f, 1.38f, 0.05f));
        _kit.Prop("Binders", cabinet, new(0, 1.55f, 0), new(0.6f, 0.3f, 0.25f),
            new(new(0.15f, 0.2f, 0.35f), Surface.Plain));

        // One animator serves all three doors, each with its own toggle, open1 to open3, so a door
        // can move without the others.
        _cabinet4Anim = _kit.Empty("cabinet4fr1anim", _fixtures, Vector3.Zero).AddComponent<Animator>();
        for (int i = 1; i <= 3; i++)
        {
            float left = -cw / 2 + (i - 1) * cw / 3;
            var pivot = _kit.Empty($"CabinetDoor1-{i}Hinge", cabinet, new(left + 0.02f, 0.1f, cd / 2));
            var door = Moving(_kit.Empty($"CabinetDoor1-{i}", pivot, Vector3.Zero));
            // Leaves 2 cm beside each bay line. The height of 1.86, starting at 0.1, ends at 1.96,
            // exactly under the top panel.
            var size = new Vector3(cw / 3 - 0.04f, ch - 0.14f, 0.025f);
            // The door's origin is on its hinge edge and the panel is shifted by half its width,
            // so turning the door swings it from that edge rather than about its middle.
            var centre = new Vector3(size.X / 2, size.Y / 2, 0);
            _kit.Panel(door, size, centre, Finish.Metal);
            _kit.Handle("CabinetHandle", door, new(size.X - 0.08f, 1.0f, 0.03f), new(0.03f, 0.16f, 0.03f));
            _cabinet4Anim.AddToggle($"open{i}",
                AnimationClip.Hinge(door.Transform, SwingAngle(Quaternion.Identity, Vector3.UnitZ, 100f), DoorSeconds,
                    Vector3.UnitY));
        }

        BuildFuseBox(y);

        var desk = Frame("ManagerDesk", 6.8f, y, -4f + HalfWall + 0.45f, 0);
        _kit.Box("ManagerDeskTop", desk, new(0, 0.74f, 0), new(1.6f, 0.05f, 0.8f), Finish.DarkWood);
        _kit.Prop("ManagerDeskBody", desk, new(0, 0.36f, 0), new(1.5f, 0.72f, 0.7f), Finish.DarkWood);
        _kit.Prop("Ledger", desk, new(0.4f, 0.78f, 0), new(0.3f, 0.03f, 0.22f), Finish.Blood);
        SpawnPoint(desk, new(-0.4f, 0.78f, 0.1f));
        _kit.Box("FilingCabinet", _furniture, new(11.5f, y + 0.65f, -3.4f), new(0.5f, 1.3f, 0.6f), Finish.Metal);
        _kit.Prop("Monitor", desk, new(0, 1.0f, -0.2f), new(0.5f, 0.4f, 0.05f), Finish.Black);
    }

    /// <summary>
    /// The fuse box on the management room's back wall: a shallow steel box whose sides and cover enclose the broken
    /// blue fuse and the switch, so no look ray reaches them until the cover ("open" on <c>fuseanim</c>) has swung
    /// aside.
    /// </summary>
    private void BuildFuseBox(float y)
    {
        // The frame is at the middle of the box's lower back edge, turned 180 degrees. Local +z
        // therefore points out of the wall into the room, and parts run from 0 to h in height and
        // 0 to d in depth.
        var box = Frame("FuseBox", 7.5f, y + 1.1f, 4f - HalfWall, 180);
        const float w = 0.6f, h = 0.8f, d = 0.2f, t = 0.02f;
        _kit.Box("FuseBoxBack", box, new(0, h / 2, t / 2), new(w, h, t), Finish.Metal);
        _kit.Box("FuseBoxSideL", box, new(-w / 2 + t / 2, h / 2, d / 2), new(t, h, d), Finish.Metal);
        _kit.Box("FuseBoxSideR", box, new(w / 2 - t / 2, h / 2, d / 2), new(t, h, d), Finish.Metal);
        _kit.Box("FuseBoxTop", box, new(0, h - t / 2, d / 2), new(w, t, d), Finish.Metal);
        _kit.Box("FuseBoxBottom", box, new(0, t / 2, d / 2), new(w, t, d), Finish.Metal);

        var broken = _kit.Box("BlueFuseBroken", box, new(-0.14f, 0.42f, 0.08f), new(0.07f, 0.2f, 0.07f),
            new(new(0.1f, 0.2f, 0.7f), Surface.Plain),
            isStatic: false, shape: MeshShape.Cylinder);
        Moving(broken);
        _kit.Prop("FuseCrack", broken, new(0, 0.02f, 0.036f), new(0.08f, 0.015f, 0.005f), Finish.Black);
        // Has the same place, size and colour as the broken fuse, so one can stand in for the
        // other without a visible jump. It starts inactive, leaving the broken one in view.
        var clean = _kit.Prop("CleanFuse", box, new(-0.14f, 0.42f, 0.08f), new(0.07f, 0.2f, 0.07f),
            new(new(0.1f, 0.2f, 0.7f), Surface.Plain),
            MeshShape.Cylinder);
        Moving(clean);
        _kit.Prop("Tape", clean, new(0, 0, 0), new(0.075f, 0.06f, 0.075f), Finish.DuctTape, MeshShape.Cylinder);
        clean.SetActive(false);

        var sw = _kit.Box("FuseSwitch", box, new(0.14f, 0.4f, 0.06f), new(0.1f, 0.18f, 0.08f), Finish.Black,
            isStatic: false);
        var lever = Moving(_kit.Empty("FuseLever", sw, new(0, 0, 0.04f)));
        _kit.Prop("FuseLeverArm", lever, new(0, 0.07f, 0.02f), new(0.025f, 0.14f, 0.025f),
            Finish.Glow(0.8f, 0.1f, 0.05f, 0.3f));

        // The cover is 2 cm thick, so with its centre 1.2 cm past the box's front its back clears
        // the sides by 2 mm.
        var pivot = _kit.Empty("FuseCoverHinge", box, new(-w / 2, 0, d + 0.012f));
        var cover = Moving(_kit.Empty("FuseCover", pivot, Vector3.Zero));
        var size = new Vector3(w, h, 0.02f);
        var centre = new Vector3(w / 2, h / 2, 0);
        _kit.Panel(cover, size, centre, Finish.Metal);
        _kit.Prop("HazardSign", cover, new(w / 2, h * 0.6f, 0.012f), new(0.2f, 0.2f, 0.003f),
            Finish.Glow(0.8f, 0.6f, 0.05f, 0.1f));

        _fuseAnim = box.AddComponent<Animator>();
        _fuseAnim.AddToggle("open",
            AnimationClip.Hinge(cover.Transform, SwingAngle(Quaternion.Identity, Vector3.UnitZ, 115f), 0.8f,
                Vector3.UnitY));
        // The lever pivots 0.1 from the back and its arm is 0.14 long, so halfway through the
        // swing it reaches about 0.24, beyond the closed cover. It needs the cover out of the way.
        _fuseAnim.AddToggle("on", AnimationClip.Hinge(lever.Transform, 150f, 0.4f, Vector3.UnitX));
        _brokenFuse = broken;
        _cleanFuse = clean;
    }

    /// <summary>
    /// Heights start from a literal 0 rather than FloorY, so this room does not follow a change
    /// there. Sets _suitcaseAnim and _caseTapes.
    /// </summary>
    private void BuildLobby()
    {
        // The case on its table, facing the player's start.
        var table = Frame("CaseTable", 2.4f, 0, -6.2f, 0);
        _kit.Box("CaseTableTop", table, new(0, 0.74f, 0), new(1.2f, 0.05f, 0.7f), Finish.DarkWood);
        Legs("CaseTableLeg", table, 0.56f, 0.31f, 0.715f, 0.05f, Finish.DarkWood);
        var caseRoot = _kit.Empty("Case", table, new(0, 0.765f, 0));
        var body = _kit.Box("Case1", caseRoot, new(0, 0.06f, 0), new(0.62f, 0.12f, 0.42f),
            new(new(0.12f, 0.1f, 0.09f), Surface.Fabric));
        var tapes = new GameObject[4];
        // Four tapes side by side at x = -0.21, -0.07, 0.07 and 0.21, all hidden at first. Array
        // index i holds the object named tape i + 1, so index 0 is tape1.
        for (int i = 0; i < 4; i++)
        {
            var t = _kit.Prop($"tape{i + 1}", body, new(-0.21f + i * 0.14f, 0.062f, 0), new(0.105f, 0.03f, 0.19f),
                Finish.Black);
            t.SetActive(false);
            Moving(t);
            tapes[i] = t;
        }
        _kit.Prop("CaseLining", body, new(0, 0.061f, 0), new(0.58f, 0.002f, 0.38f),
            new(new(0.3f, 0.02f, 0.03f), Surface.Fabric));
        var lidHinge = Moving(_kit.Empty("CaseLidHinge", caseRoot, new(0, 0.12f, -0.21f)));
        // The lid is built flat from the hinge at the case's back top edge, so zero rotation means
        // shut. It starts open at -100, and the 100 degree close clip brings it back to 0; change
        // both angles together.
        lidHinge.Transform.LocalRotation = Euler.ToQuaternion(-100, 0, 0);
        _kit.Box("Case2", lidHinge, new(0, 0.015f, 0.21f), new(0.62f, 0.03f, 0.42f),
            new(new(0.12f, 0.1f, 0.09f), Surface.Fabric));
        _suitcaseAnim = caseRoot.AddComponent<Animator>();
        // Closing swings the lid back down over the tapes; nothing drives it yet.
        _suitcaseAnim.AddToggle("close", AnimationClip.Hinge(lidHinge.Transform, 100f, 1.0f, Vector3.UnitX));
        _caseTapes = tapes;

        var vending = Frame("VendingFrame", CoreHalfWidth - HalfWall - 0.45f, 0, -3f, -90);
        var machineSize = new Vector3(0.95f, 1.9f, 0.85f);
        // The same size goes to the block and to VendingFront, so the drawn front fits the block.
        var machine = _kit.Solid("Vending Machine", vending, new(0, 0.95f, 0), machineSize);
        VendingFront(machine, machineSize, new(new(0.45f, 0.06f, 0.05f), Surface.Metal));
        _kit.Lamp("VendingGlow", vending, new(0, 1.2f, 0.8f), new(0.6f, 0.7f, 1f), 0.8f, 3f, flicker: 0.5f);

        // The basket: a tangle of bones and a skull.
        var basketFrame = Frame("BasketFrame", -CoreHalfWidth + HalfWall + 0.5f, 0, -6.8f, 0);
        var basket = _kit.Box("Basket", basketFrame, new(0, 0.25f, 0), new(0.7f, 0.5f, 0.7f),
            new(new(0.35f, 0.26f, 0.14f), Surface.Fabric),
            shape: MeshShape.Cylinder);
        // The remainders scatter the bones without random numbers, so the tangle is the same on
        // every run. Bone 6, for example, is at (0.22, 0.27, -0.05), turned (160, 240, 0).
        for (int i = 0; i < 7; i++)
        {
            var bone =
                _kit.Prop($"Bone{i}", basket, new(-0.2f + 0.07f * i, 0.27f + 0.02f * (i % 3), -0.15f + 0.05f * (i % 4)),
                new(0.05f, 0.42f, 0.05f), Finish.Bone, MeshShape.Capsule);
            bone.Transform.LocalRotation = Euler.ToQuaternion(70 + 15 * i, 40 * i, 20 * (i % 2));
        }
        _kit.Prop("Skull", basket, new(0.1f, 0.34f, 0.08f), new(0.2f, 0.22f, 0.24f), Finish.Bone, MeshShape.Sphere);
        _kit.Prop("BasketBlood", basketFrame, new(0.2f, 0.005f, 0.5f), new(0.9f, 0.005f, 0.6f), Finish.Blood);

        // Mailboxes and a bench below them make it read as an entrance hall. The bench keeps well clear of the
        // left flat's door: knee-high and dark, it stopped players walking in beside the jamb.
        _kit.Prop("Mailboxes", _furniture, new(-CoreHalfWidth + HalfWall + 0.08f, 1.4f, -3.2f), new(0.15f, 0.9f, 1.6f),
            Finish.Metal);
        // Spans z from -4.0 to -2.4, matching the mailboxes above. Lengthening or shifting it
        // towards the door brings back the obstruction described above.
        _kit.Box("Bench", _furniture, new(-CoreHalfWidth + HalfWall + 0.3f, 0.23f, -3.2f), new(0.45f, 0.46f, 1.6f),
            Finish.Wood);
    }
}
