/*
 * Checks what rays and linecasts report against box colliders: which box comes first, where it is
 * struck, and which boxes are passed over. Each test places boxes in a fresh fixture, mostly along
 * +z from a shared eye point, and queries the physics world directly. Several tests query straight
 * after a change, without a step, so the world must answer from the current state of the objects
 * and not from that of the last frame.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly Vector3 Eye = new(0, 1, 0);

    /// <summary>
    /// The near box stands in front of the far one, so "Far" means the mask left out the near box's
    /// layer. The default mask skips IgnoreRaycast but keeps Player. PlayerMask leaves out Player
    /// alone, so it does hit IgnoreRaycast and Invisible.
    /// </summary>
    public static TheoryData<int, int, string> MaskCases => new()
    {
        // layer of the near box, mask, name expected first
        { Layers.Default, Layers.DefaultRaycastMask, "Near" },
        { Layers.IgnoreRaycast, Layers.DefaultRaycastMask, "Far" },
        { Layers.NameToLayer("Player"), Layers.DefaultRaycastMask, "Near" },
        { Layers.NameToLayer("Player"), PhysicsFixture.PlayerMask, "Far" },
        { Layers.IgnoreRaycast, PhysicsFixture.PlayerMask, "Near" },
        { Layers.NameToLayer("Invisible"), PhysicsFixture.PlayerMask, "Near" },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Mask_decides_by_the_layer_of_the_collider_object(int nearLayer, int mask, string expected)
    {
        var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0, 1, 2), Vector3.One, layer: nearLayer);
        f.Box("Far", new Vector3(0, 1, 5), Vector3.One);

        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var hit, 10f, mask));
        Assert.Equal(expected, hit.Name);
    }

    [Fact]
    public void Hit_reports_point_normal_and_distance_and_respects_the_length()
    {
        var f = new PhysicsFixture();
        f.Box("Door", new Vector3(0, 1, 2.4f), new Vector3(1, 2, 1)); // near face at z = 1.9

        // Length and distance are in metres, not in multiples of the direction vector: the hit is
        // at 1.9, where counting in vectors of length 3 would give about 0.63.
        Assert.True(f.World.Raycast(Eye, new Vector3(0, 0, 3), out var hit, 2f)); // direction need not be unit
        Assert.Equal("Door", hit.Name);
        Assert.Equal(1.9f, hit.Distance, 3);
        Assert.Equal(1.9f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(f.World.Raycast(Eye, Vector3.UnitZ, out _, 1.85f));
    }

    [Fact]
    public void Ray_from_inside_a_collider_skips_it_and_hits_the_next()
    {
        var f = new PhysicsFixture();
        // The eye is at the centre of this box, as it would be inside a player's own body.
        f.Box("Body", Eye, new Vector3(0.7f, 1.8f, 0.7f));
        f.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 4, 0.2f));

        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.Name);
        // The wall is 0.2 thick and centred at z = 3, so its near face is at 2.9.
        Assert.Equal(2.9f, hit.Distance, 3);
        // Behind the eye there is only the inner side of Body, which does not count as a hit.
        Assert.False(f.World.Raycast(Eye, -Vector3.UnitZ, out _, 10f));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Hidden { Trigger, InactiveObject, InactiveParent, DisabledCollider }

    [Theory]
    [InlineData(Hidden.Trigger)]
    [InlineData(Hidden.InactiveObject)]
    [InlineData(Hidden.InactiveParent)]
    [InlineData(Hidden.DisabledCollider)]
    public void Rays_pass_through_triggers_and_colliders_that_take_no_part(Hidden how)
    {
        var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("Parent");
        // The parent stays at the origin, so the local position is also the world position. Having
        // a parent lets one case switch off the parent alone.
        var near = f.Box("Near", new Vector3(0, 1, 2), Vector3.One, parent);
        f.Box("Far", new Vector3(0, 1, 5), Vector3.One);
        // Shows that Near does block the ray beforehand, so the later "Far" can only come from the
        // change.
        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var before, 10f));
        Assert.Equal("Near", before.Name);

        switch (how)
        {
            case Hidden.Trigger: near.IsTrigger = true; break;
            case Hidden.InactiveObject: near.GameObject.SetActive(false); break;
            case Hidden.InactiveParent: parent.SetActive(false); break;
            case Hidden.DisabledCollider: near.Enabled = false; break;
        }

        // No step runs after the change, so the query has to notice it at once.
        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var after, 10f));
        Assert.Equal("Far", after.Name);
        Assert.True(f.World.Linecast(Eye, new Vector3(0, 1, 6), out var line));
        Assert.Equal("Far", line.Name);
    }

    [Fact]
    public void Reactivated_collider_is_hit_again()
    {
        var f = new PhysicsFixture();
        var near = f.Box("Near", new Vector3(0, 1, 2), Vector3.One);
        near.GameObject.SetActive(false);
        f.Step();
        Assert.False(f.World.Raycast(Eye, Vector3.UnitZ, out _, 10f));
        near.GameObject.SetActive(true);
        // Again no step: switching the object back on is enough for the next query to find it.
        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Near", hit.Name);
    }

    [Fact]
    public void Linecast_is_blocked_only_by_what_lies_between_the_points()
    {
        var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 4, 0.2f));

        Assert.True(f.World.Linecast(Eye, new Vector3(0, 1, 6), out var blocked));
        Assert.Equal("Wall", blocked.Name);
        // The end point is 0.1 short of the wall's near face at 2.9.
        Assert.False(f.World.Linecast(Eye, new Vector3(0, 1, 2.8f), out _));
        // A line of zero length has no direction, and must give a plain miss.
        Assert.False(f.World.Linecast(Eye, Eye, out _));
    }

    [Fact]
    public void Shape_follows_world_scale_rotation_and_centre()
    {
        var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("Scaled");
        parent.Transform.LocalScale = new Vector3(1, 1, 4);
        var box = f.Box("Slab", Vector3.Zero, Vector3.One, parent);
        box.Center = new Vector3(0, 0, 0.5f); // before scale: 2 m ahead of the parent, 4 m deep
        // The scale multiplies the centre as well as the size: 0.5 × 4 puts the middle 2 m ahead,
        // at z = 3, and 1 × 4 makes it 4 m deep.
        parent.Transform.Position = new Vector3(0, 1, 1);

        Assert.True(f.World.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out var back, 20f));
        Assert.Equal(5f, back.Point.Z, 3); // spans z 1 to 5

        // Turned a quarter about y, the 4 m slab lies along x.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Step();
        // The turn carries local +z to +x about the parent at (0, 1, 1), so the slab now spans x 0
        // to 4.
        Assert.True(f.World.Raycast(new Vector3(10, 1, 1), -Vector3.UnitX, out var side, 20f));
        Assert.Equal(4f, side.Point.X, 3);
    }

    [Fact]
    public void Swinging_door_blocks_then_frees_the_ray()
    {
        var f = new PhysicsFixture();
        var hinge = f.Scene.CreateObject("Hinge");
        hinge.Transform.Position = new Vector3(-0.5f, 1, 2);
        f.Box("EntranceDoor1FL", new Vector3(0.5f, 0, 0), new Vector3(1, 2, 0.05f), hinge);
        f.Step();
        // Shut, the panel spans x -0.5 to 0.5 and its near face is at 1.975, just within the 2 m
        // ray.
        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var closed, 2f));
        Assert.Equal("EntranceDoor1FL", closed.Name);

        hinge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2); // swings open
        f.Step();
        Assert.False(f.World.Raycast(Eye, Vector3.UnitZ, out _, 2f));
        Assert.True(f.World.Raycast(new Vector3(-0.5f, 1, 0), Vector3.UnitZ, out var open, 3f));
        Assert.Equal("EntranceDoor1FL", open.Name);
        Assert.Equal(2f, open.Distance, 2); // the panel now runs along z from the hinge (2) to 3

        hinge.Transform.Rotation = Quaternion.Identity; // and shut again
        f.Step();
        Assert.True(f.World.Raycast(Eye, Vector3.UnitZ, out var shut, 2f));
        Assert.Equal("EntranceDoor1FL", shut.Name);
    }
}
