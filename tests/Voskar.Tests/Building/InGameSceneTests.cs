/*
 * Tests the built in-game level against what game code relies on: object names that rays must
 * find, references on the shared DataController, and doors, cabinets and lockers driven by
 * animator parameters. Each test loads a level through BuiltLevel.Load, finds parts by name with
 * Only, sets animator bools or input, and lets Host advance time before it measures. The order
 * matters, since a parameter shows its effect on positions and rays after the host has run. Two
 * static methods feed rows to the theories.
 */
using System.Numerics;
using System.Reflection;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Building;

public class InGameSceneTests
{
    /// <summary>Every name the game looks up on a ray or trigger hit.</summary>
    public static TheoryData<string> LookedUpNames()
    {
        var data = new TheoryData<string>();
        // Six names for each of three floors and two wings give 36 rows, from EntranceDoor1FL to
        // LockerDoor3FR.
        for (int floor = 1; floor <= 3; floor++)
            foreach (var wing in new[] { "FL", "FR" })
                foreach (var n in new[] { "EntranceDoor", "Room1Door", "Room2Door", "BathRoomDoor", "LivingRoomCabinet",
                    "LockerDoor" })
                    data.Add($"{n}{floor}{wing}");
        // These names don't follow the floor-and-wing pattern, so they are spelt out. Spelling
        // counts, down to the space in "Vending Machine", because objects are found by the exact
        // string.
        foreach (var n in new[]
                 {
                     "LibraryDoor", "ManagementDoor", "CabinetDoor1-1", "CabinetDoor1-2", "CabinetDoor1-3", "FuseCover", "BlueFuseBroken",
                     "FuseSwitch", "EntranceDoor5FL", "EntranceDoor5FR", "EntranceDoor6FL", "EntranceDoor6FR", "HumanFleshBook",
                     "CookingBook", "DailyBook", "AboutDeveloperBook", "SpawnVideoTape1", "SpawnVideoTape2", "SpawnVideoTape3",
                     "SpawnVideoTape4", "DuctTape", "Case1", "Case2", "Vending Machine", "Basket",
                 })
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LookedUpNames))]
    public void Every_looked_up_name_is_one_object_that_carries_a_solid_collider(string name)
    {
        var level = BuiltLevel.Load();
        var go = level.Only(name);
        var collider = go.GetComponent<Collider>();
        // A name is of use only if a ray can report its object, so the object needs a collider
        // that is solid, active through all its parents, and off the layer that rays ignore.
        Assert.NotNull(collider);
        Assert.False(collider.IsTrigger);
        Assert.True(go.ActiveInHierarchy, $"{name} starts inactive");
        Assert.NotEqual(Layers.IgnoreRaycast, go.Layer);
    }

    [Fact]
    public void The_level_builds_with_every_shared_reference_set_and_runs()
    {
        var level = BuiltLevel.Load();
        var dc = level.Dc;
        // Reflection walks the public instance fields, so a reference field added to
        // DataController later is checked without touching this test. Value types can't be null
        // and are skipped. The names are collected so that a failure lists all the unset fields at
        // once.
        var missing = typeof(DataController).GetFields(BindingFlags.Public | BindingFlags.Instance)
            // The fields the game never acts on are left out: nothing is built for them.
            .Where(f => !f.FieldType.IsValueType && f.GetValue(dc) is null
                && f.GetCustomAttribute<NoBehaviourAttribute>() is null)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(missing);
        Assert.Equal(4, dc.tapespawn.Length);
        Assert.NotEmpty(dc.voices);

        // Two simulated seconds give start-up logic time to act; the checks after it then show
        // that the level did not switch to another scene by itself.
        level.Host.RunSeconds(2f);

        Assert.Same(level.Scene, level.Engine.ActiveScene);
        // Without an intro the player's camera is the one that renders.
        Assert.Same(dc.FPScam, Camera.Current(level.Scene));
        Assert.False(dc.gatecamera.ActiveSelf);
        Assert.False(dc.Deathcamera.ActiveSelf);
        Assert.True(level.Level.SpawnPoints.Length >= 20);
    }

    [Fact]
    public void Nothing_that_an_animation_or_a_body_moves_is_merged_as_static()
    {
        var level = BuiltLevel.Load();
        // Two sources of movement are joined: the target of each track in the clips bound to
        // animators, and the objects that carry a Rigidbody.
        var moved =
            level.Scene.Animation.Animators.SelectMany(a => a.Bindings).SelectMany(b => b.Clip.Tracks).Select(t => t.Target.GameObject)
            .Concat(level.Scene.ComponentsOf<Rigidbody>().Select(r => r.GameObject))
            .ToList();
        // Guards the query itself: if it found no animated objects, the final check would pass on
        // an empty list.
        Assert.Contains(level.Only("EntranceDoor1FL"), moved);
        // Yields the object and then all its descendants, since a moving parent carries its
        // children along and a static child would be just as wrong. An object reached through
        // several moved parents appears repeatedly, hence the Distinct below.
        static IEnumerable<GameObject> Below(GameObject go)
            => go.Transform.Children.SelectMany(c => Below(c.GameObject)).Prepend(go);
        var frozen = moved.SelectMany(Below).Where(g => g.IsStatic).Select(g => g.Name).Distinct().ToList();
        Assert.Empty(frozen);
    }

    /// <summary>
    /// (object, animator field of the shared record, parameter) for every fixture the buttons toggle.
    /// </summary>
    public static TheoryData<string, string, string> Fixtures()
    {
        var data = new TheoryData<string, string, string>();
        for (int floor = 1; floor <= 3; floor++)
            foreach (var wing in new[] { "FL", "FR" })
            {
                // The record's fields use the wing in lower case: floor 2, "FR" gives
                // doors2franim.
                string w = wing.ToLowerInvariant();
                // The first flat's door controller has its own parameter names, while the other
                // five flats share open1 to open4. So Room1Door1FL pairs with doors1flanim and
                // room1open, but Room1Door2FR with doors2franim and open2.
                bool special = floor == 1 && wing == "FL";
                data.Add($"EntranceDoor{floor}{wing}", $"doors{floor}{w}anim", special ? "entrancedooropen" : "open1");
                data.Add($"Room1Door{floor}{wing}", $"doors{floor}{w}anim", special ? "room1open" : "open2");
                data.Add($"Room2Door{floor}{wing}", $"doors{floor}{w}anim", special ? "room2open" : "open3");
                data.Add($"BathRoomDoor{floor}{wing}", $"doors{floor}{w}anim", special ? "bathroomopen" : "open4");
                data.Add($"LivingRoomCabinet{floor}{wing}", $"livingroom{floor}{w}anim", "open");
                data.Add($"LockerDoor{floor}{wing}", $"locker{floor}{w}anim", "open");
            }
        data.Add("LibraryDoor", "doors4flanim", "open");
        data.Add("ManagementDoor", "doors4franim", "open");
        // Three cabinet doors hang on one animator and differ by parameter alone, as the four
        // doors of a flat do, so a mixed-up parameter would move the wrong leaf.
        data.Add("CabinetDoor1-1", "cabinet4fr1anim", "open1");
        data.Add("CabinetDoor1-2", "cabinet4fr1anim", "open2");
        data.Add("CabinetDoor1-3", "cabinet4fr1anim", "open3");
        data.Add("FuseCover", "fuseanim", "open");
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_fixture_moves_on_its_own_parameter_and_returns_when_it_is_cleared(string name,
        string animatorField, string parameter)
    {
        var level = BuiltLevel.Load();
        // Voskar is deactivated so that a movement measured below can be put down to the
        // parameter.
        level.Level.Voskar.SetActive(false);
        // A misspelt field name makes GetField return null, so the row fails here with an
        // exception and not at an assertion.
        var anim = (Animator)typeof(DataController).GetField(animatorField)!.GetValue(level.Dc)!;
        var part = level.Only(name);
        var box = (BoxCollider)part.GetComponent<Collider>()!;
        // Measures the middle of the collider, not the transform's position: a leaf that turns
        // about its own origin would leave that position unchanged. Being a function, it gives the
        // current place at each call.
        Vector3 Centre() => part.Transform.TransformPoint(box.Center);
        var closed = Centre();
        // Snapshot of the solid colliders that should stay put. Character controllers and
        // rigidbodies are left out because they can move for reasons unrelated to this animator.
        var others = level.Scene.ComponentsOf<Collider>().Where(c => c != box && !c.IsTrigger
            && c is not CharacterController && c.GameObject.GetComponent<Rigidbody>() is null)
            .ToDictionary(c => c, c => c.GameObject.Transform.Position);

        anim.SetBool(parameter, true);
        level.Host.RunSeconds(1.5f);
        var open = Centre();
        Assert.True(Vector3.Distance(closed, open) > 0.2f,
            $"{name} moved only {Vector3.Distance(closed, open):0.00} m");
        // Nothing else on the same controller moves with it.
        foreach (var (c, pos) in others)
            Assert.True(Vector3.Distance(pos, c.GameObject.Transform.Position) < 1e-4f,
                $"{c.GameObject.Name} moved with {name}");

        anim.SetBool(parameter, false);
        level.Host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(closed, Centre()) < 0.01f);
    }

    [Fact]
    public void Doors_open_a_quarter_turn_into_the_room_they_lead_to_within_a_second()
    {
        var level = BuiltLevel.Load();
        level.Level.Voskar.SetActive(false);
        var doors = BuildingPlan.Openings.Where(o => o.Kind == OpeningKind.Door).ToList();
        // Pins the number of doors, so the loops below can't pass on an empty or shortened plan.
        Assert.Equal(26, doors.Count);
        foreach (var o in doors)
        {
            // All doors are set before time runs, so they swing together and share the one second
            // allowed.
            var (field, parameter) = LevelBuilder.DoorBinding(o.LeafName!);
            ((Animator)typeof(DataController).GetField(field)!.GetValue(level.Dc)!).SetBool(parameter, true);
        }
        level.Host.RunSeconds(1f);
        foreach (var o in doors)
        {
            var leaf = level.Only(o.LeafName!);
            var box = (BoxCollider)leaf.GetComponent<Collider>()!;
            var centre = leaf.Transform.TransformPoint(box.Center);
            var room = BuildingPlan.Room(o.RoomB);
            Assert.True(room.Contains(centre.X, centre.Z),
                $"{o.LeafName} opened to ({centre.X:0.0}, {centre.Z:0.0}), outside {room.Name}");
            // A quarter turn: the leaf now lies across the wall.
            var across = leaf.Transform.TransformDirection(Vector3.UnitX);
            // The leaf's local x runs along its width, so its dot product with the wall is about 1
            // or -1 when shut and 0 at a quarter turn. The 0.05 limit allows roughly 3 degrees of
            // error.
            var wallDir = o.AlongX ? Vector3.UnitX : Vector3.UnitZ;
            Assert.True(MathF.Abs(Vector3.Dot(across, wallDir)) < 0.05f, $"{o.LeafName} is not at 90°");
        }
    }

    [Fact]
    public void The_closed_fuse_cover_hides_the_fuse_and_the_switch_from_every_look_ray_until_it_opens()
    {
        var level = BuiltLevel.Load();
        level.Level.Voskar.SetActive(false);
        var physics = level.Scene.Physics;
        var fuse = level.Only("BlueFuseBroken").Transform.Position;
        var sw = level.Only("FuseSwitch").Transform.Position;
        float y = BuildingPlan.FloorY(4);
        level.Host.Step();

        // Eyes all over the management room, standing and crouched, looking straight at each part.
        var eyes = new List<Vector3>();
        // Twelve steps in x, twelve in z and two heights make 288 eyes, each tried against both
        // targets.
        for (float x = 4.6f; x <= 11.4f; x += 0.6f)
            for (float z = -3.4f; z <= 3.4f; z += 0.6f)
                foreach (float h in new[] { 0.5f, 1.65f })
                    eyes.Add(new Vector3(x, y + h, z));
        // Returns the name of what the ray hits, or null if it hits nothing. The ray runs half a
        // metre past the target's position, so it doesn't stop short when the collider's surface
        // lies a little behind that point.
        string? Seen(Vector3 eye, Vector3 target)
        {
            var d = target - eye;
            return physics.Raycast(eye, Vector3.Normalize(d), out var hit, d.Length() + 0.5f) ? hit.Name : null;
        }
        foreach (var eye in eyes)
        {
            Assert.NotEqual("BlueFuseBroken", Seen(eye, fuse));
            Assert.NotEqual("FuseSwitch", Seen(eye, sw));
        }

        level.Dc.fuseanim.SetBool("open", true);
        level.Host.RunSeconds(1.5f);
        // The counter-check: with the cover open, the same rays do reach both parts, so the misses
        // above were due to the cover and not to rays that could never hit.
        var front = new Vector3(7.5f, y + 1.6f, 2.6f);
        Assert.Equal("BlueFuseBroken", Seen(front, fuse));
        Assert.Equal("FuseSwitch", Seen(front, sw));
    }

    [Fact]
    public void The_player_steps_into_an_open_locker_and_its_closed_door_hides_him_from_the_room()
    {
        var level = BuiltLevel.Load();
        level.Level.Voskar.SetActive(false);
        var dc = level.Dc;
        level.Host.Step();
        var door = level.Only("LockerDoor2FR");
        // The locker's frame: its front faces along its +z.
        var frame = door.Transform.Parent!.Parent!;
        // Both points are taken in the locker's frame, two levels above the door, so the door's
        // swing doesn't shift them. One is the middle of the locker, the other 1.6 m out in front.
        var inside = frame.TransformPoint(new Vector3(0, BuildingNavTests.BodyCentre, 0));
        var front = frame.TransformPoint(new Vector3(0, BuildingNavTests.BodyCentre, 1.6f));

        dc.locker2franim.SetBool("open", true);
        level.Host.RunSeconds(1f);
        dc.Player.Transform.Position = front;
        level.Host.Step();
        // He is walked in from the front, not placed inside, so the test also proves that the
        // opening lets his body through.
        BuildingNavTests.Walk(level, dc, [inside], speedPerFrame: 0.05f);
        var feetXZ = new Vector2(dc.Player.Transform.Position.X, dc.Player.Transform.Position.Z);
        Assert.True(Vector2.Distance(feetXZ, new(inside.X, inside.Z)) < 0.15f, "the player did not get inside");

        dc.locker2franim.SetBool("open", false);
        level.Host.RunSeconds(1f);
        // Read after the door has shut, so the lines aim at where he really stands; the open-door
        // check reuses it.
        var body = dc.Player.Transform.Position;
        for (float x = 10.6f; x <= 15.4f; x += 0.8f)
            for (float z = -1.4f; z <= 8.6f; z += 1f)
            {
                var eye = new Vector3(x, BuildingPlan.FloorY(2) + 2.3f, z);
                bool hit = level.Scene.Physics.Linecast(eye, body, out var h);
                // Fails only when the player is what the line meets. A line stopped by the door or
                // a wall, or one that meets nothing, counts as hidden.
                Assert.False(hit && h.GameObject == dc.Player, $"seen from ({x:0.0}, {z:0.0})");
            }
        // And with the door open he is plain to see from in front.
        dc.locker2franim.SetBool("open", true);
        level.Host.RunSeconds(1f);
        Assert.True(level.Scene.Physics.Linecast(front + new Vector3(0, 1.4f, 0), body, out var seen));
        Assert.Same(dc.Player, seen.GameObject);
    }

    [Fact]
    public void The_sandbox_key_opens_the_panel_and_a_second_press_closes_it()
    {
        // Regression: Tab pressed the gear button again, which only ever opened the panel.
        var level = BuiltLevel.Load(s =>
        {
            State.StartupLevel.WritePreset(s, "Sandbox");
            s.SetFloat("introstart", 0);
        });
        level.Host.Step(2);
        var panel = level.Dc.sandboxpanel;
        Assert.False(panel.ActiveSelf);
        // The third press shows that the panel can be opened again after closing. Each pass adds
        // one press and runs one step, so the panel has to respond within that step.
        foreach (bool open in new[] { true, false, true })
        {
            level.Engine.Input.ControlPresses.Add(Controls.Sandbox);
            level.Host.Step();
            Assert.Equal(open, panel.ActiveSelf);
        }
    }
}
