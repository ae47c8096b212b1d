using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Player;

/// <summary>
/// Standing where a fixture fills the view, within the 2 m the prompt reaches, every part of it that can be
/// seen offers the hand, and the press it offers acts.
/// </summary>
public class ReachTests
{
    [Theory]
    // Fixture, the way from it to where the player stands (x, z), metres from its face to the eye.
    [InlineData("LibraryDoor", 1f, 0f, 1.9f)]
    [InlineData("ManagementDoor", -1f, 0f, 1.9f)]
    [InlineData("EntranceDoor2FR", -1f, 0f, 1.9f)]
    [InlineData("Room1Door3FL", 0f, -1f, 1.9f)]
    [InlineData("LockerDoor1FL", 0f, -1f, 1.9f)]
    [InlineData("Case2", 0f, 1f, 1.85f)]
    public void Every_visible_part_of_a_fixture_in_reach_offers_the_hand_and_the_press_acts(string name, float x,
        float z, float standOff)
    {
        var b = BuiltLevel.Load(s => s.SetFloat("introstart", 0));
        b.Level.Voskar.SetActive(false);
        b.Host.Step(2);
        var dc = b.Dc;
        // The lid is offered once the four tapes are in.
        (dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit) = (true, true, true, true);
        var target = b.Only(name);
        var box = (BoxCollider)target.GetComponent<Collider>()!;
        var t = target.Transform;
        var away = new Vector3(x, 0, z);

        // The face turned to the player, and the eye level with the fixture's middle, standOff metres out.
        Vector3 Local(float u, float v, float w) => t.TransformPoint(box.Center + box.Size / 2 * new Vector3(u, v, w));
        var corners = new List<Vector3>();
        foreach (int i in new[] { -1, 1 }) foreach (int j in new[] { -1, 1 }) foreach (int k in new[] { -1,
            1 }) corners.Add(Local(i, j, k));
        float face = corners.Max(c => Vector3.Dot(c, away));
        var middle = Local(0, 0, 0);
        float floorY = b.Scene.Physics.Raycast(middle + away * (standOff + 0.1f) + new Vector3(0, 0.5f, 0),
            -Vector3.UnitY, out var floor, 4f) ? floor.Point.Y : 0f;
        var eyeXZ = middle + away * (face - Vector3.Dot(middle, away) + standOff);
        var feet = new Vector3(eyeXZ.X, floorY, eyeXZ.Z);
        var fpsc = b.Level.Fpsc;
        fpsc.Transform.Position = feet + new Vector3(0, LevelPlaces.BodyHalfHeight + 0.02f, 0);
        b.Host.Step(2);
        var eye = dc.FPScam.Transform.Position;
        Assert.True(Vector2.Distance(new(eye.X, eye.Z), new(eyeXZ.X, eyeXZ.Z)) < 0.02f, "the place to stand is clear");

        // Points over its face: the middle, near each edge and near the corners.
        int seen = 0;
        Vector3? hardest = null;
        float longest = 0f;
        foreach (float u in new[] { -0.9f, 0f, 0.9f })
            foreach (float v in new[] { -0.9f, 0f, 0.9f })
            {
                // The face's two long axes are the box's axes other than the one nearest to the way out.
                var point = PointOnFace(t, box, away, u, v);
                var d = point - eye;
                fpsc.Yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                fpsc.Pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                b.Host.Step(2);
                var cam = dc.FPScam.Transform;
                // Only what the eye can see counts: the case's body hides the foot of its lid.
                if (!b.Scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, 10f,
                    LookRay.PlayerExcludingMask()) || hit.Name != name) continue;
                seen++;
                Assert.True(dc.interactbutimg.Enabled,
                    $"no hand at {u}, {v} of {name}: the ray meets it after {hit.Distance:0.00} m");
                if (hit.Distance > longest) (longest, hardest) = (hit.Distance, point);
            }
        Assert.True(seen >= 3, $"only {seen} points of {name} in view");
        Assert.True(longest > LookRay.Reach,
            $"every look at {name} was shorter than the reach ({longest:0.00} m): nothing tested");

        // A press on the part seen from furthest acts.
        var far = hardest!.Value - eye;
        fpsc.Yaw = MathF.Atan2(far.X, far.Z) * 180f / MathF.PI;
        fpsc.Pitch = MathF.Atan2(far.Y, new Vector2(far.X, far.Z).Length()) * 180f / MathF.PI;
        b.Host.Step(2);
        var spec = VoskarGame.Fixtures.Fixtures.Named(name);
        bool before = spec is null ? dc.caseclosed : spec.Flag(dc);
        b.Engine.Input.ControlPresses.Add(Controls.Interact);
        b.Host.Step();
        Assert.NotEqual(before, spec is null ? dc.caseclosed : spec.Flag(dc));
    }

    /// <summary>
    /// A point on the box face that looks along <paramref name="away"/>, at (u, v) of its two other half-axes.
    /// </summary>
    private static Vector3 PointOnFace(Transform t, BoxCollider box, Vector3 away, float u, float v)
    {
        var axes = new[] { t.TransformDirection(Vector3.UnitX), t.TransformDirection(Vector3.UnitY),
            t.TransformDirection(Vector3.UnitZ) };
        var half = box.Size / 2;
        float[] h = [half.X, half.Y, half.Z];
        int normal = Enumerable.Range(0, 3).MaxBy(i => MathF.Abs(Vector3.Dot(axes[i], away)));
        var others = Enumerable.Range(0, 3).Where(i => i != normal).ToArray();
        var centre = t.TransformPoint(box.Center);
        float sign = MathF.Sign(Vector3.Dot(axes[normal], away));
        // Just off the face, so the aim lands on it and not on its edge.
        return centre + axes[normal] * sign * (h[normal] - 0.001f)
               + axes[others[0]] * h[others[0]] * u + axes[others[1]] * h[others[1]] * v;
    }
}
