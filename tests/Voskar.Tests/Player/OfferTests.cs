using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Player;

/// <summary>One play level for the offer tests: nothing is pressed, so the cases share it.</summary>
public sealed class OfferLevel
{
    internal BuiltLevel Level { get; } = BuiltLevel.Load(s => s.SetFloat("introstart", 0));

    public OfferLevel()
    {
        Level.Level.Voskar.SetActive(false);
        Level.Host.Step(2);
    }
}

/// <summary>
/// What the prompt offers is what a desktop outlines: every fixture seen from inside the prompt's reach, and nothing
/// of the furniture that does not open.
/// </summary>
public class OfferTests(OfferLevel shared) : IClassFixture<OfferLevel>
{
    private readonly BuiltLevel _b = shared.Level;

    public static TheoryData<string> FixtureNames => new(VoskarGame.Fixtures.Fixtures.Table.Select(f => f.ObjectName));

    private RaycastingController Prompt => _b.Scene.ComponentsOf<RaycastingController>().Single();

    /// <summary>
    /// Stands the player <paramref name="standOff"/> metres (level) out from the middle of a face of
    /// <paramref name="box"/> on each of its four sides in turn and looks at its middle; the collider first met from the
    /// first side where the player stands clear and sees it, with the eye's distance from it, or null.
    /// </summary>
    private (Collider Hit, float Distance)? LookAt(BoxCollider box, float standOff)
    {
        var t = box.Transform;
        var middle = t.TransformPoint(box.Center);
        var fpsc = _b.Level.Fpsc;
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var out_ = t.TransformDirection(axis);
            out_ = Vector3.Normalize(out_ with { Y = 0 });
            float half = MathF.Abs(Vector3.Dot(t.TransformPoint(box.Center + box.Size / 2 * axis) - middle, out_));
            var stand = middle + out_ * (half + standOff);
            if (!_b.Scene.Physics.Raycast(stand with { Y = middle.Y + 0.3f }, -Vector3.UnitY, out var floor, 3f))
                continue;
            fpsc.Transform.Position = floor.Point + new Vector3(0, LevelPlaces.BodyHalfHeight + 0.02f, 0);
            _b.Host.Step(2);
            var eye = _b.Dc.FPScam.Transform.Position;
            if (Vector2.Distance(new(eye.X, eye.Z), new(stand.X, stand.Z)) > 0.02f) continue;
            var d = middle - eye;
            fpsc.Yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            fpsc.Pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            _b.Host.Step(2);
            var cam = _b.Dc.FPScam.Transform;
            if (!_b.Scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, 4f, LookRay.PlayerExcludingMask()))
                continue;
            if (hit.Collider != box) continue;
            return (hit.Collider, LookRay.NearestSurfaceDistance(box, cam.Position));
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(FixtureNames))]
    public void Every_fixture_seen_from_inside_its_reach_is_the_offer_a_desktop_outlines(string name)
    {
        var box = (BoxCollider)_b.Only(name).GetComponent<Collider>()!;
        var seen = LookAt(box, standOff: 1.2f);
        Assert.True(seen is not null, $"no side of {name} to stand at and see it");
        Assert.InRange(seen.Value.Distance, 0f, LookRay.Reach);
        Assert.Same(box, Prompt.Offered);
        Assert.True(_b.Dc.interactbutimg.Enabled);
    }

    [Theory]
    [InlineData("Wardrobe1FL")]
    [InlineData("Desk2FR")]
    [InlineData("Bed3FL")]
    [InlineData("Sofa1FR")]
    [InlineData("Shelf2FL")]
    public void Furniture_that_does_not_open_is_never_offered(string frame)
    {
        var box = _b.Only(frame).GetComponentsInChildren<BoxCollider>().MaxBy(c => c.Size.X * c.Size.Y * c.Size.Z)!;
        var seen = LookAt(box, standOff: 1.0f);
        Assert.True(seen is not null, $"no side of {frame} to stand at and see it");
        Assert.Null(Prompt.Offered);
        Assert.False(_b.Dc.interactbutimg.Enabled);
    }
}
