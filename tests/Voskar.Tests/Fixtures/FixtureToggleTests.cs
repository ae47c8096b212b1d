/*
 * Checks that doors, closets, lockers and cabinets each flip one bool in DataController and one
 * animator parameter, and nothing else. A box with the fixture's object name is placed ahead of
 * the player, a frame is run, and buttons are pressed through FixtureRig. Snapshots taken before
 * and after show every bool that changed. Fields and methods are reached by reflection from the
 * names in the test rows, so renaming one in the game code breaks these tests at run time, not at
 * compile time. Further tests pin down what happens when flag and parameter disagree, and which of
 * them is written first.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Player;

namespace VoskarGame.Tests.Fixtures;

public class FixtureToggleTests
{
    /// <summary>
    /// Reads a public field by name; a misspelt name gives no field and ends in a null reference,
    /// not a failed assertion.
    /// </summary>
    private static bool Flag(DataController dc, string field)
        => (bool)typeof(DataController).GetField(field)!.GetValue(dc)!;

    private static Animator Controller(DataController dc, string field)
        => (Animator)typeof(DataController).GetField(field)!.GetValue(dc)!;

    /// <summary>
    /// Each row names the class and method to press, the object to aim at, the flag, the animator
    /// field and its parameter, the ray mask, and whether a press hides the interact button. The
    /// class is needed beside the method because a method name can occur in two classes, as 거실서랍3FL
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Doors1FLButton", "현관문1층왼쪽", "EntranceDoor1FL", "entrancedoor1fl", "doors1flanim", "entrancedooropen",
        "std", true)]
    [InlineData("Doors1FLButton", "방11층왼쪽", "Room1Door1FL", "roomdoor1fl1", "doors1flanim", "room1open", "std", true)]
    [InlineData("Doors1FLButton", "방21층왼쪽", "Room2Door1FL", "roomdoor1fl2", "doors1flanim", "room2open", "std", true)]
    [InlineData("Doors1FLButton", "화장실1층왼쪽", "BathRoomDoor1FL", "bathroomdoor1fl", "doors1flanim", "bathroomopen",
        "std", true)]
    [InlineData("Doors1FRButton", "현관문1층오른쪽", "EntranceDoor1FR", "entrancedoor1fr", "doors1franim", "open1", "std",
        false)]
    [InlineData("Doors1FRButton", "방11층오른쪽", "Room1Door1FR", "roomdoor1fr1", "doors1franim", "open2", "std", false)]
    [InlineData("Doors1FRButton", "방21층오른쪽", "Room2Door1FR", "roomdoor1fr2", "doors1franim", "open3", "std", false)]
    [InlineData("Doors1FRButton", "화장실1층오른쪽", "BathRoomDoor1FR", "bathroomdoor1fr", "doors1franim", "open4", "std",
        false)]
    [InlineData("Doors2FLButton", "현관문2층왼쪽", "EntranceDoor2FL", "entrancedoor2fl", "doors2flanim", "open1", "std",
        false)]
    [InlineData("Doors2FLButton", "방12층왼쪽", "Room1Door2FL", "roomdoor2fl1", "doors2flanim", "open2", "std", false)]
    [InlineData("Doors2FLButton", "방22층왼쪽", "Room2Door2FL", "roomdoor2fl2", "doors2flanim", "open3", "std", false)]
    [InlineData("Doors2FLButton", "화장실2층왼쪽", "BathRoomDoor2FL", "bathroomdoor2fl", "doors2flanim", "open4", "std",
        false)]
    [InlineData("Doors2FRButton", "현관문2층오른쪽", "EntranceDoor2FR", "entrancedoor2fr", "doors2franim", "open1", "std",
        false)]
    [InlineData("Doors2FRButton", "방12층오른쪽", "Room1Door2FR", "roomdoor2fr1", "doors2franim", "open2", "std", false)]
    [InlineData("Doors2FRButton", "방22층오른쪽", "Room2Door2FR", "roomdoor2fr2", "doors2franim", "open3", "std", false)]
    [InlineData("Doors2FRButton", "화장실2층오른쪽", "BathRoomDoor2FR", "bathroomdoor2fr", "doors2franim", "open4", "std",
        false)]
    [InlineData("Doors3FLButton", "현관문3층왼쪽", "EntranceDoor3FL", "entrancedoor3fl", "doors3flanim", "open1", "std",
        false)]
    [InlineData("Doors3FLButton", "방13층왼쪽", "Room1Door3FL", "roomdoor3fl1", "doors3flanim", "open2", "std", false)]
    [InlineData("Doors3FLButton", "방23층왼쪽", "Room2Door3FL", "roomdoor3fl2", "doors3flanim", "open3", "std", false)]
    [InlineData("Doors3FLButton", "화장실3층왼쪽", "BathRoomDoor3FL", "bathroomdoor3fl", "doors3flanim", "open4", "noplayer",
        false)]
    [InlineData("Doors3FRButton", "현관문3층오른쪽", "EntranceDoor3FR", "entrancedoor3fr", "doors3franim", "open1", "std",
        false)]
    [InlineData("Doors3FRButton", "방13층오른쪽", "Room1Door3FR", "roomdoor3fr1", "doors3franim", "open2", "std", false)]
    [InlineData("Doors3FRButton", "방23층오른쪽", "Room2Door3FR", "roomdoor3fr2", "doors3franim", "open3", "std", false)]
    [InlineData("Doors3FRButton", "화장실3층오른쪽", "BathRoomDoor3FR", "bathroomdoor3fr", "doors3franim", "open4", "std",
        false)]
    [InlineData("LivingRoomClosetButton1FL", "거실서랍1FL", "LivingRoomCabinet1FL", "livingroomcabinet1fl",
        "livingroom1flanim", "open", "noplayer", false)]
    [InlineData("LivingRoomClosetButton1FR", "거실서랍1FR", "LivingRoomCabinet1FR", "livingroomcabinet1fr",
        "livingroom1franim", "open", "noplayer", false)]
    [InlineData("LivingRoomClosetButton2FL", "거실서랍2FL", "LivingRoomCabinet2FL", "livingroomcabinet2fl",
        "livingroom2flanim", "open", "noplayer", false)]
    [InlineData("LivingRoomClosetButton2FR", "거실서랍2FR", "LivingRoomCabinet2FR", "livingroomcabinet2fr",
        "livingroom2franim", "open", "noplayer", false)]
    [InlineData("LivingRoomClosetButton3FL", "거실서랍3FL", "LivingRoomCabinet3FL", "livingroomcabinet3fl",
        "livingroom3flanim", "open", "noplayer", false)]
    [InlineData("LivingRoomClosetButton3FR", "거실서랍3FL", "LivingRoomCabinet3FR", "livingroomcabinet3fr",
        "livingroom3franim", "open", "noplayer", false)]
    [InlineData("LockerButton1FL", "라커1FL", "LockerDoor1FL", "locker1fl", "locker1flanim", "open", "std", false)]
    [InlineData("LockerButton1FR", "라커1FR", "LockerDoor1FR", "locker1fr", "locker1franim", "open", "std", false)]
    [InlineData("LockerButton2FL", "라커2FL", "LockerDoor2FL", "locker2fl", "locker2flanim", "open", "std", false)]
    [InlineData("LockerButton2FR", "라커2FR", "LockerDoor2FR", "locker2fr", "locker2franim", "open", "std", false)]
    [InlineData("LockerButton3FL", "라커3FL", "LockerDoor3FL", "locker3fl", "locker3flanim", "open", "std", false)]
    [InlineData("LockerButton3FR", "라커3FR", "LockerDoor3FR", "locker3fr", "locker3franim", "open", "std", false)]
    [InlineData("LibraryRoom4FL", "현관문4FL", "LibraryDoor", "entrancedoor4fl", "doors4flanim", "open", "noplayer",
        false)]
    [InlineData("ManagementRoom4FR", "현관문4FR", "ManagementDoor", "entrancedoor4fr", "doors4franim", "open", "noplayer",
        false)]
    [InlineData("ManagementRoom4FR", "Cabinet4FR11", "CabinetDoor1-1", "cabinet4fr11", "cabinet4fr1anim", "open1",
        "noplayer", false)]
    [InlineData("ManagementRoom4FR", "Cabinet4FR12", "CabinetDoor1-2", "cabinet4fr12", "cabinet4fr1anim", "open2",
        "noplayer", false)]
    [InlineData("ManagementRoom4FR", "Cabinet4FR13", "CabinetDoor1-3", "cabinet4fr13", "cabinet4fr1anim", "open3",
        "noplayer", false)]
    public void Each_fixture_toggles_its_own_flag_and_parameter_through_its_mask(
        string className, string method, string objectName, string flag, string controller, string parameter, string mask, bool hidesButton)
    {
        var r = FixtureRig.Create();
        var dc = r.Dc;
        // 2.3 units is beyond reach for the rows here; the box is later moved to 1.25, which is
        // within it.
        var fixture = r.BoxAhead(objectName, 2.3f);
        r.Frame();
        // Switched on by hand so that a press that hides the button can be told from one that
        // leaves it alone.
        dc.interactbutimg.Enabled = true;

        // Out of reach, every bound method runs and nothing changes.
        var before = FixtureRig.Snapshot(dc);
        FixtureRig.PressAll(r);
        Assert.Empty(FixtureRig.Changes(before, FixtureRig.Snapshot(dc)));
        Assert.True(dc.interactbutimg.Enabled);

        fixture.Transform.Position = PlayerRig.Eye + new Vector3(0, 0, 1.25f);
        r.Frame();
        FixtureRig.PressAll(r);
        // Exactly two entries may differ although all fixtures were pressed, which proves that the
        // others ignored this object. Changes returns its keys in ordinal order, so the expected
        // pair is sorted the same way.
        Assert.Equal(new[] { $"{controller}.{parameter}", flag }.Order(StringComparer.Ordinal),
            FixtureRig.Changes(before, FixtureRig.Snapshot(dc)));
        Assert.True(Flag(dc, flag));
        Assert.True(Controller(dc, controller).GetBool(parameter));
        Assert.Equal(!hidesButton, dc.interactbutimg.Enabled);

        // The first press may have hidden the button, so it is shown again to check that the
        // closing press treats it in the same way.
        dc.interactbutimg.Enabled = true;
        FixtureRig.Call(r, className, method);
        // Compared with the snapshot from before the first press: the second press must restore
        // both flag and parameter.
        Assert.Empty(FixtureRig.Changes(before, FixtureRig.Snapshot(dc)));
        Assert.Equal(!hidesButton, dc.interactbutimg.Enabled);

        // A body on "Player" in the way stops the standard mask; an "Ignore Raycast" one stops the other.
        var blocker = r.BoxAhead("Blocker", 0.5f, size: 0.2f, layer: Layers.NameToLayer("Player"));
        r.Frame();
        FixtureRig.Call(r, className, method);
        // The fixture is closed at this point. With "noplayer" the ray passes the blocker and the
        // flag turns true; with "std" it is stopped and the flag stays false.
        Assert.Equal(mask == "noplayer", Flag(dc, flag));
        // Closes a fixture that was just opened, so the next check starts from closed for both
        // masks. Without it, a "noplayer" row would still be open from this step and fail below.
        if (Flag(dc, flag)) FixtureRig.Call(r, className, method);

        blocker.Layer = Layers.IgnoreRaycast;
        r.Frame();
        FixtureRig.Call(r, className, method);
        // The reverse case: "std" now passes the blocker and opens, while "noplayer" is stopped
        // and stays closed. The parameter has to agree with the flag.
        Assert.Equal(mask == "std", Flag(dc, flag));
        Assert.Equal(mask == "std", Controller(dc, controller).GetBool(parameter));
    }

    [Fact]
    public void A_door_the_monster_opened_stays_open_on_the_first_press_and_closes_on_the_second()
    {
        var r = FixtureRig.Create();
        r.BoxAhead("Room1Door2FR", 1f);
        r.Frame();
        // Sets only the parameter, as an opening from elsewhere would, so the animator says open
        // while the flag still says closed.
        r.Dc.doors2franim.SetBool("open2", true);

        FixtureRig.PressAll(r);
        // The press flips the flag from false to true and copies it to the parameter, which was
        // already true, so the door does not move. The next press turns both false. A toggle of
        // the parameter itself would have closed the door at once.
        Assert.True(r.Dc.roomdoor2fr1);
        Assert.True(r.Dc.doors2franim.GetBool("open2"));
        FixtureRig.PressAll(r);
        Assert.False(r.Dc.roomdoor2fr1);
        Assert.False(r.Dc.doors2franim.GetBool("open2"));
    }

    /// <summary>
    /// The last column tells whether the flag has already changed when setting the parameter fails.
    /// The second-floor door is the contrast case: it sets the parameter first, so its flag stays
    /// false.
    /// </summary>
    [Theory]
    [InlineData("EntranceDoor2FL", "entrancedoor2fl", "doors2flanim", false)]
    [InlineData("ManagementDoor", "entrancedoor4fr", "doors4franim", true)]
    [InlineData("CabinetDoor1-3", "cabinet4fr13", "cabinet4fr1anim", true)]
    public void Fourth_floor_fixtures_write_the_flag_before_the_parameter(string objectName, string flag,
        string controller, bool flagWritten)
    {
        var r = FixtureRig.Create();
        r.BoxAhead(objectName, 1f);
        // A controller without the parameter fails the press at the moment the parameter is set.
        var bare = r.Scene.CreateObject("Bare").AddComponent<Animator>();
        // Swapped in after the rig is built, so only this controller lacks its parameters.
        typeof(DataController).GetField(controller)!.SetValue(r.Dc, bare);
        r.Frame();
        // Reflection wraps whatever the pressed method throws in this exception type. It also ends
        // PressAll at that point, so fixtures later in the list are not pressed.
        Assert.Throws<System.Reflection.TargetInvocationException>(() => FixtureRig.PressAll(r));
        Assert.Equal(flagWritten, Flag(r.Dc, flag));
    }
}
