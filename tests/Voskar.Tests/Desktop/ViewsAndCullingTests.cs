/*
 * Places the camera at every named view in one running level and checks that it stays there after
 * the game has stepped, in the right room and with a clear look ahead. The fixed views come from
 * ViewPoints.All; those whose names start with "voskar" are worked out by ViewPoints.FacingVoskar
 * from where he stands. All views share one scene, so each Place starts from whatever the view
 * before it left behind.
 */
using System.Numerics;
using VoskarGame.Desktop;
using VoskarGame.Desktop.Dev;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class ViewsAndCullingTests
{
    [Fact]
    public void Every_view_stands_in_its_place_with_open_sight_and_survives_a_game_frame()
    {
        var (engine, host, scene) = LevelRig.PlayMedium(3);
        var cam = scene.Find("FPScam")!.Transform;

        var facing = GameOptions.Views.Where(n => n.StartsWith("voskar", StringComparison.Ordinal)).ToList();
        // Both sides are sorted, so only the names matter: a view listed in one place but not the
        // other fails here.
        Assert.Equal(GameOptions.Views.Except(facing).OrderBy(n => n),
            ViewPoints.All.Select(v => v.Name).OrderBy(n => n));
        foreach (var view in ViewPoints.All)
        {
            Assert.True(ViewPoints.Place(scene, view));
            // The steps give the game a chance to move the player; an eye put inside something
            // solid or above the floor could drift past the 0.3 m allowed below.
            host.Step(2);
            var eye = cam.Position;
            Assert.True(Vector3.Distance(view.Eye, eye) < 0.3f,
                $"{view.Name}: the eye drifted to {eye} from {view.Eye}");
            Assert.True(Where(view.Name, eye), $"{view.Name}: the eye {eye} is not where the view is named for");
            // Not staring into a wall: the first thing along the look lies a couple of metres off at least.
            bool hit = scene.Physics.Raycast(eye, cam.Forward, out var h, 2.5f,
                Layers.AllExcept(Layers.NameToLayer("Player")));
            // The locker is the one view that must meet something within the 2.5 m ray, and it
            // must be this door by name.
            if (view.Name == "locker")
                // Shut in, looking out through the slats of its own door.
                Assert.True(hit && h.Collider.GameObject.Name == "LockerDoor2FL",
                    $"locker: the look meets {(hit ? h.Collider.GameObject.Name : "nothing")}, not the shut door");
            else
                Assert.False(hit && !h.Collider.IsTrigger, $"{view.Name}: the view is blocked by {(hit ? h.Collider.GameObject.Name : "")} at {(hit ? h.Distance : 0):0.0} m");
        }

        // Facing Voskar: that far from him, looking at his face, with nothing but him in between.
        var voskar = scene.Find("Voskar")!.Transform;
        // The player stands at the eye and Voskar at the other end of the line, so both layers are
        // left out or they could count as obstacles.
        var walls =
            Layers.DefaultRaycastMask & ~(1 << Layers.NameToLayer("Player")) & ~(1 << Layers.NameToLayer("Monster"));
        foreach (var name in facing)
        {
            // The rest of the name is the distance, so "voskar3" would mean 3 m; the invariant
            // culture keeps a decimal point readable on any machine.
            float metres = float.Parse(name["voskar".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Where he starts, whatever his walk did meanwhile: the far view needs a long room.
            voskar.Position = LevelPlaces.VoskarStart;
            // The view depends on his position at this moment, so he has to be put back before it
            // is asked for.
            var view = ViewPoints.FacingVoskar(scene, name);
            Assert.True(view is not null, $"{name}: no clear line from him at {voskar.Position}");
            Assert.True(ViewPoints.Place(scene, view.Value));
            host.Step(2);
            var eye = cam.Position;
            // Read again after the steps, since he may have moved in them.
            var feet = voskar.Position;
            // Measured on the ground plane, so the eye's height above his feet does not add to the
            // distance.
            Assert.Equal(metres, Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(feet.X, feet.Z)), 0.3f);
            var face = feet + new Vector3(0, 2.1f, 0);
            // A dot product above 0.99 keeps the look within about 8 degrees of his face.
            Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(face - eye)) > 0.99f,
                $"{name}: the camera does not look at his face");
            var level = eye - feet;
            // Without its height the direction lies flat, so the eye being above his feet does not
            // count against him; 0.95 then allows about 18 degrees.
            level.Y = 0;
            Assert.True(Vector3.Dot(voskar.Forward, Vector3.Normalize(level)) > 0.95f,
                $"{name}: he does not face the camera");
            Assert.False(scene.Physics.Linecast(eye, face, out var h, walls),
                $"{name}: {(h.Collider?.GameObject.Name)} stands between");
        }
        // A name without a distance, or with one too long for the level, yields null rather than a
        // view.
        Assert.Null(ViewPoints.FacingVoskar(scene, "voskar"));
        Assert.Null(ViewPoints.FacingVoskar(scene, "voskar99"));
    }

    /// <summary>
    /// Tells whether the eye is in the place its view is named for, by the room's ground outline
    /// and, for most, the height of its storey. An unlisted name gives false, so a new fixed view
    /// needs a case here.
    /// </summary>
    private static bool Where(string view, Vector3 eye) => view switch
    {
        "lobby" => BuildingPlan.Room("Lobby").Contains(eye.X, eye.Z) && eye.Y < BuildingPlan.StoreyHeight,
        "flat" => BuildingPlan.Room("LivingRoom2FL").Contains(eye.X, eye.Z) && eye.Y > BuildingPlan.FloorY(2)
            && eye.Y < BuildingPlan.FloorY(3),
        "bedroom" => BuildingPlan.Room("Room12FL").Contains(eye.X, eye.Z) && eye.Y > BuildingPlan.FloorY(2)
            && eye.Y < BuildingPlan.FloorY(3),
        "library" => BuildingPlan.Room("Library").Contains(eye.X, eye.Z) && eye.Y > BuildingPlan.FloorY(4),
        "management" => BuildingPlan.Room("Management").Contains(eye.X, eye.Z) && eye.Y > BuildingPlan.FloorY(4),
        "stairs" => MathF.Abs(eye.X) < BuildingPlan.CoreHalfWidth && eye.Y < BuildingPlan.StoreyHeight,
        "street" or "road" => eye.Z < BuildingPlan.FrontZ && eye.Z > BuildingPlan.StreetZ,
        "gate" => BuildingPlan.Room("Lobby").Contains(eye.X, eye.Z) && eye.Z < BuildingPlan.FrontZ + 4f,
        "locker" => Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(LevelPlaces.LockerFrame(2, -1).X,
            LevelPlaces.LockerFrame(2, -1).Z)) < 0.4f && eye.Y > BuildingPlan.FloorY(2) && eye.Y < BuildingPlan.FloorY(3),
        _ => false,
    };
}
