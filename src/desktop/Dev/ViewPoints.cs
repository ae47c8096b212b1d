using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Dev;

/// <summary>
/// A fixed place for the player's camera: the body's centre (metres, world), its heading in degrees (0 looks along +z,
/// 90 along +x) and the camera's pitch in degrees (positive looks up). With <see cref="VoskarFrom"/> set, Voskar is
/// put there at the same moment and sent walking to <see cref="VoskarTo"/> (his feet, metres, world), and the player is
/// turned invisible to him so that he does not break off to chase.
/// </summary>
internal readonly record struct ViewPoint(string Name, Vector3 Body, float Yaw, float Pitch, Vector3? VoskarFrom = null,
    Vector3 VoskarTo = default)
{
    /// <summary>World position of the eye at this place when standing.</summary>
    public Vector3 Eye => Body + new Vector3(0, LevelPlaces.EyeHeight - LevelPlaces.BodyHalfHeight, 0);
}

/// <summary>
/// The named places of <c>--view</c> and of the draw benchmark, laid out from the building's own plan.
/// </summary>
internal static class ViewPoints
{
    private static float Stand(int floor) => BuildingPlan.FloorY(floor) + LevelPlaces.BodyHalfHeight + 0.02f;

    /// <summary>Where the game begins, looking at the gate and the case.</summary>
    public static ViewPoint Lobby => new("lobby", LevelPlaces.PlayerStart, LevelPlaces.PlayerStartYaw, 0f);

    /// <summary>The back of the left flat's living room on floor 2, looking down its length past the arch.</summary>
    public static ViewPoint Flat
    {
        get
        {
            var r = BuildingPlan.Room(BuildingPlan.FlatRoomName(2, -1, RoomKind.LivingRoom)).Inside;
            return new("flat", new Vector3((r.X0 + r.X1) * 0.5f - 0.4f, Stand(2), r.Z1 - 2.4f), 165f, -8f);
        }
    }

    /// <summary>
    /// Room 1 of the left flat on floor 2 from just inside its door, looking at the double bed against the back wall,
    /// while Voskar walks from beside its head on the near side round its foot to the far side.
    /// </summary>
    public static ViewPoint Bedroom
    {
        get
        {
            var r = BuildingPlan.Room(BuildingPlan.FlatRoomName(2, -1, RoomKind.Room1)).Inside;
            float y = BuildingPlan.FloorY(2);
            return new("bedroom", new Vector3(r.X0 + 3.4f, Stand(2), r.Z0 + 0.6f), -18f, -4f,
                VoskarFrom: new Vector3(r.X1 - 2.1f, y, r.Z1 - 0.6f), VoskarTo: new Vector3(r.X0 + 0.65f, y,
                    r.Z1 - 1.5f));
        }
    }

    /// <summary>Just inside the library's door, looking down its length.</summary>
    public static ViewPoint Library
    {
        get
        {
            var r = BuildingPlan.Room("Library").Inside;
            return new("library", new Vector3(r.X1 - 1.2f, Stand(4), 0.8f), -110f, -5f);
        }
    }

    /// <summary>Inside the management room's door, looking at the fuse wall.</summary>
    public static ViewPoint Management
    {
        get
        {
            var r = BuildingPlan.Room("Management").Inside;
            return new("management", new Vector3(r.X0 + 0.9f, Stand(4), r.Z0 + 1.0f), 60f, -5f);
        }
    }

    /// <summary>The lobby's back, at the foot of the first flight, looking up the stair core.</summary>
    public static ViewPoint Stairs =>
        new("stairs",
            new Vector3((BuildingPlan.DividerHalf + BuildingPlan.CoreHalfWidth) * 0.5f, Stand(1),
                BuildingPlan.StairStartZ - 1.2f), 0f, 18f);

    /// <summary>Out on the street by its far fence, looking back at the gate and the face of the block.</summary>
    public static ViewPoint Street => new("street", new Vector3(1.5f, Stand(1), BuildingPlan.StreetZ + 1.2f), -5f, 16f);

    /// <summary>In the lobby a few steps from the shut gate, looking out through its bars at the forecourt and the street.</summary>
    public static ViewPoint Gate => new("gate", new Vector3(0.4f, Stand(1), BuildingPlan.FrontZ + 3.2f), 184f, 4f);

    /// <summary>
    /// In the forecourt by its railing (short of the gate's trigger, which would end the level), looking out over the
    /// road at the houses across it.
    /// </summary>
    public static ViewPoint Road => new("road", new Vector3(-1.2f, Stand(1), BuildingPlan.StreetZ + 2.4f), 160f, 6f);

    /// <summary>Shut inside the left flat's locker on floor 2, looking out through the slats of its door.</summary>
    public static ViewPoint Locker
    {
        get
        {
            var frame = LevelPlaces.LockerFrame(2, -1);
            return new("locker", new Vector3(frame.X, Stand(2), frame.Z), frame.Yaw, -4f);
        }
    }

    public static IReadOnlyList<ViewPoint> All =>
        [Lobby, Flat, Bedroom, Library, Management, Stairs, Street, Gate, Road, Locker];

    /// <summary>The three views the draw benchmark times.</summary>
    public static IReadOnlyList<ViewPoint> Bench => [Lobby, Flat, Stairs];

    /// <summary>The view of a <c>--view</c> name (any case), or null.</summary>
    public static ViewPoint? Named(string name)
    {
        foreach (var v in All)
            if (string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>
    /// <c>voskarN</c>: N metres (1 to 30) from Voskar where he stands now, level with him, looking at his face; he is
    /// turned to face the camera along the clear line nearest his own heading and held there, the player invisible to
    /// him. Null for any other name, when the scene
    /// has no Voskar, or when no line around him is clear that far.
    /// </summary>
    public static ViewPoint? FacingVoskar(Scene scene, string name)
    {
        const string prefix = "voskar";
        if (!name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            || !float.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float metres)
            || metres is < 1f or > 30f
            || scene.Find("Voskar") is not { } voskar) return null;
        var feet = voskar.Transform.Position;
        var own = voskar.Transform.Forward;
        float ownYaw = MathF.Atan2(own.X, own.Z);
        // Walls only: the player and Voskar himself do not block the line.
        int mask =
            Layers.DefaultRaycastMask & ~(1 << Layers.NameToLayer("Player")) & ~(1 << Layers.NameToLayer("Invisible")) & ~(1 << Layers.NameToLayer("Monster"));
        for (int i = 0; i < 32; i++)
        {
            // 0, +1, −1, +2, −2 … steps of 1/32 turn away from his heading.
            float yaw = ownYaw + ((i + 1) / 2) * (i % 2 == 0 ? 1 : -1) * MathF.Tau / 32f;
            var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            bool clear = true;
            foreach (float h in new[] { 0.5f, 1.65f })
                if (scene.Physics.Raycast(feet + new Vector3(0, h, 0), dir, out _, metres + 0.6f, mask)) clear = false;
            if (!clear) continue;
            voskar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var body = feet + dir * metres + new Vector3(0, LevelPlaces.BodyHalfHeight + 0.02f, 0);
            // His face is at about 2.1 m when he stoops; the eye is lower, so the camera looks up at him.
            float pitch = MathF.Atan2(2.1f - LevelPlaces.EyeHeight, metres) * 180f / MathF.PI;
            // He is held where he stands, and the player made invisible to him: seen at arm's length he would chase
            // and kill before the picture is taken.
            return new ViewPoint(name, body, (yaw + MathF.PI) * 180f / MathF.PI, pitch, VoskarFrom: feet,
                VoskarTo: feet);
        }
        return null;
    }

    /// <summary>
    /// Puts the play level's player at <paramref name="view"/>: body, heading and camera pitch at once, so the next
    /// drawn frame shows it even when the game does not step in between. False when the scene has no player.
    /// </summary>
    public static bool Place(Scene scene, ViewPoint view)
    {
        var player = scene.Find("Player");
        var fpsc = player?.GetComponent<FirstPersonController>();
        if (player is null || fpsc is null) return false;
        player.Transform.Position = view.Body;
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, view.Yaw * MathF.PI / 180f);
        fpsc.Yaw = view.Yaw;
        fpsc.Pitch = view.Pitch;
        // A positive turn about x tips the view down, so looking up is a negative angle.
        if (fpsc.CameraTransform is { } cam) cam.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -view.Pitch * MathF.PI / 180f);
        if (view.VoskarFrom is { } from && scene.ComponentsOf<DataController>().FirstOrDefault() is { } dc)
        {
            player.Layer = Layers.NameToLayer("Invisible");
            dc.voskaragent.Warp(from);
            dc.voskaragent.Destination = view.VoskarTo;
        }
        return true;
    }
}
