/*
 * Checks which animator parameter VoskarDoors.Open sets for a door's object name, and that other
 * names set none. A test makes a scene, gives a DataController eight wing animators through Wings,
 * calls Open once and reads back with OpenParameters the parameters that are now true. The full
 * list is compared, so a second parameter set by mistake fails the test just as a missing one
 * does.
 */
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Monster;

public class DoorTableTests
{
    /// <summary>
    /// The six wing controllers with the parameters the door buttons use, and the fourth floor's two, which he must
    /// leave alone.
    /// </summary>
    private static DataController Wings(Scene scene)
    {
        var dc = scene.CreateObject("dc").AddComponent<DataController>();
        // Resolves to the extension method in ArenaWings, which makes floors 1 to 3; it is not a
        // recursive call.
        dc.Wings(scene);
        foreach (var (wing, set) in new (string, Action<Animator>)[] { ("doors4fl", a => dc.doors4flanim = a),
            ("doors4fr", a => dc.doors4franim = a) })
        {
            var a = scene.CreateObject(wing).AddComponent<Animator>();
            a.AddParameter("open");
            set(a);
        }
        return dc;
    }

    /// <summary>
    /// Reports a controller by its object's name, so the names used in Wings must agree with those
    /// Doors builds.
    /// </summary>
    private static IEnumerable<(string Controller, string Parameter)> OpenParameters(DataController dc) =>
        new[] { dc.doors1flanim, dc.doors1franim, dc.doors2flanim, dc.doors2franim, dc.doors3flanim, dc.doors3franim,
            dc.doors4flanim, dc.doors4franim }
            .SelectMany(a => a.Parameters.Where(p => p.Value).Select(p => (a.GameObject.Name, p.Key)));

    public static TheoryData<string, string, string> Doors()
    {
        var data = new TheoryData<string, string, string>();
        string[] rooms = ["EntranceDoor", "Room1Door", "Room2Door", "BathRoomDoor"];
        string[] floor1Left = ["entrancedooropen", "room1open", "room2open", "bathroomopen"];
        // 3 floors x 2 wings x 4 rooms = 24 rows. Floor 2, FR, i = 2 gives Room2Door2FR, doors2fr,
        // open3; the same room in floor 1's left wing expects room2open instead.
        foreach (int floor in new[] { 1, 2, 3 })
            foreach (string wing in new[] { "FL", "FR" })
                for (int i = 0; i < 4; i++)
                    data.Add($"{rooms[i]}{floor}{wing}", $"doors{floor}{wing.ToLowerInvariant()}", floor == 1
                        && wing == "FL" ? floor1Left[i] : $"open{i + 1}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Doors))]
    public void Each_of_the_24_doors_sets_exactly_its_own_parameter(string objectName, string controller,
        string parameter)
    {
        var (_, _, scene) = TestEngine.WithScene(_ => { });
        var dc = Wings(scene);
        Assert.True(VoskarDoors.Open(dc, objectName));
        Assert.Equal([(controller, parameter)], OpenParameters(dc));
        // The player's open flags are left alone.
        Assert.False(dc.entrancedoor1fl || dc.roomdoor2fr1 || dc.bathroomdoor3fl);
    }

    /// <summary>
    /// The last two names differ from a real door by case and by a trailing space, so the lookup
    /// has to match exactly.
    /// </summary>
    [Theory]
    [InlineData("LibraryDoor")]
    [InlineData("ManagementDoor")]
    [InlineData("EntranceDoor5FL")]
    [InlineData("EntranceDoor5FR")]
    [InlineData("EntranceDoor6FL")]
    [InlineData("EntranceDoor6FR")]
    [InlineData("LivingRoomCabinet1FL")]
    [InlineData("Locker2FR")]
    [InlineData("entrancedoor1fl")]
    [InlineData("EntranceDoor1FL ")]
    public void Other_objects_and_near_miss_names_open_nothing(string objectName)
    {
        var (_, _, scene) = TestEngine.WithScene(_ => { });
        var dc = Wings(scene);
        Assert.False(VoskarDoors.Open(dc, objectName));
        Assert.Empty(OpenParameters(dc));
    }
}
