using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

public sealed class CharacterControllerTests
{
    private const float R = 0.35f; // default radius

    /// <summary>Walks the player with the given intent for a while; returns where its feet ended.</summary>
    private static Vector3 Walk(PhysicsFixture f, FirstPersonController fpc, Vector2 intent, float seconds)
    {
        fpc.MoveIntent = intent;
        f.RunSeconds(seconds);
        fpc.MoveIntent = Vector2.Zero;
        return fpc.GameObject.GetComponent<CharacterController>()!.FootPosition;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wall_or_closed_door_stops_it_and_it_slides_along(bool door)
    {
        var f = new PhysicsFixture();
        f.Floor();
        if (door)
        {
            // a door that swung shut: its collider became kinematic by following its hinge
            var hinge = f.Scene.CreateObject("Hinge");
            hinge.Transform.Position = new Vector3(-2, 1, 3);
            hinge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            f.Box("BathRoomDoor1FL", new Vector3(2, 0, 0), new Vector3(4, 2, 0.1f), hinge);
            f.Step();
            hinge.Transform.Rotation = Quaternion.Identity;
        }
        else f.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.1f));
        var (cc, fpc) = f.Player(Vector3.Zero);

        var feet = Walk(f, fpc, new Vector2(0, 1), 1.5f);
        Assert.InRange(feet.Z, 2.95f - R - 0.05f, 2.95f - R);
        Assert.Equal(0f, feet.Y, 0.02f);
        Assert.True(cc.IsGrounded);

        feet = Walk(f, fpc, Vector2.Normalize(new Vector2(1, 1)), 0.3f);
        Assert.True(feet.X > 0.8f, $"slid along to x = {feet.X}");
        Assert.True(feet.Z <= 2.95f - R);
    }

    [Theory]
    // Where the body walks square at a wall with a 1.2 m doorway in it (its middle at x = 0), and whether it gets through.
    [InlineData(0f, true)]
    [InlineData(0.45f, true)]   // its side meets the jamb's edge and slides round it
    [InlineData(0.8f, true)]    // regression: square against the wall a hand's width past the jamb, it stood still
    [InlineData(-0.9f, true)]
    [InlineData(1.1f, false)]   // the opening lies further aside than the body is wide: a wall is a wall
    public void Walking_square_at_a_wall_beside_a_doorway_steps_along_into_it(float x, bool through)
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box("WallLeft", new Vector3(-2.3f, 1.4f, 3f), new Vector3(3.4f, 2.8f, 0.2f));
        f.Box("WallRight", new Vector3(2.3f, 1.4f, 3f), new Vector3(3.4f, 2.8f, 0.2f));
        var (_, fpc) = f.Player(new Vector3(x, 0, 0));
        fpc.WalkSpeed = 3f;

        var feet = Walk(f, fpc, new Vector2(0, 1), 2f);
        Assert.Equal(through, feet.Z > 3.5f);
        if (!through) Assert.Equal(x, feet.X, 0.01f);
    }

    [Fact]
    public void Door_swinging_into_it_pushes_it_out_instead_of_trapping_it()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (cc, fpc) = f.Player(Vector3.Zero);
        f.Step();
        var hinge = f.Scene.CreateObject("Hinge");
        hinge.Transform.Position = new Vector3(-2, 1, 0.2f);
        f.Box("Door", new Vector3(2, 0, 0), new Vector3(4, 2, 0.1f), hinge); // lands across the capsule
        f.Step();

        var feet = Walk(f, fpc, new Vector2(0, -1), 0.5f);
        Assert.True(feet.Z < 0.2f - 0.05f - R + 0.01f, $"pushed out to z = {feet.Z}");
        Assert.True(cc.Velocity.Z <= 0f);
    }

    public static TheoryData<string, float, float, bool> Climbs => new()
    {
        // obstacle, rise of each step or ramp angle, feet height reached on top, reaches the top
        { "stairs", 0.2f, 1.0f, true },
        { "stairs", 0.3f, 1.5f, true },
        { "ledge", 0.5f, 0.5f, false },
        { "ramp", 20f, 1.0f, true },
        { "ramp", 60f, 1.0f, false },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void Climbs_stairs_and_ramps_it_can_step_onto(string kind, float size, float top, bool reaches)
    {
        var f = new PhysicsFixture();
        f.Floor();
        switch (kind)
        {
            case "stairs":
                for (int i = 0; i < 5; i++)
                {
                    float h = size * (i + 1);
                    f.Box($"Step{i}", new Vector3(0, h / 2, 2 + 0.3f * i + 0.15f), new Vector3(2, h, 0.3f));
                }
                f.Box("Landing", new Vector3(0, top / 2, 3.5f + 5), new Vector3(2, top, 10));
                break;
            case "ledge":
                f.Box("Ledge", new Vector3(0, size / 2, 7), new Vector3(2, size, 10));
                break;
            case "ramp":
                float a = size * MathF.PI / 180f, length = top / MathF.Sin(a);
                var ramp = f.Box("Ramp", Vector3.Zero, new Vector3(2, 0.2f, length));
                // tilt about x so it rises toward +z, its top surface starting at the floor at z = 2
                ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
                var up = Vector3.Transform(Vector3.UnitY, ramp.Transform.Rotation);
                var along = Vector3.Transform(Vector3.UnitZ, ramp.Transform.Rotation);
                ramp.Transform.Position = new Vector3(0, 0, 2) + along * (length / 2) - up * 0.1f;
                f.Box("Landing", new Vector3(0, top / 2, 2 + length * MathF.Cos(a) + 5), new Vector3(2, top, 10));
                break;
        }
        var (cc, fpc) = f.Player(Vector3.Zero);
        fpc.WalkSpeed = 3f;

        var feet = Walk(f, fpc, new Vector2(0, 1), 2.5f);
        if (reaches)
        {
            Assert.Equal(top, feet.Y, 0.03f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(feet.Y < 0.3f, $"should not climb, feet at {feet.Y}");
            Assert.True(feet.Z < 2.2f, $"should be held back, feet at z = {feet.Z}");
        }
    }

    [Fact]
    public void Walking_down_stairs_stays_on_the_ground()
    {
        var f = new PhysicsFixture();
        f.Floor();
        for (int i = 0; i < 4; i++) // steps going down toward +z from a 1 m landing
            f.Box($"Step{i}", new Vector3(0, (1f - 0.25f * i) / 2, 0.3f * i), new Vector3(2, 1f - 0.25f * i, 0.3f));
        f.Box("Landing", new Vector3(0, 0.5f, -2.15f), new Vector3(2, 1, 4));
        var (cc, fpc) = f.Player(new Vector3(0, 1, -1));
        fpc.WalkSpeed = 2f;
        f.Step(3);

        fpc.MoveIntent = new Vector2(0, 1);
        bool airborne = false;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Step();
            if (!cc.IsGrounded) airborne = true;
        }
        Assert.False(airborne);
        Assert.Equal(0f, cc.FootPosition.Y, 0.02f);
    }

    [Fact]
    public void Crouching_and_standing_keep_the_feet_on_the_floor()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (cc, fpc) = f.Player(new Vector3(0, 0, 0));
        f.RunSeconds(0.2f);

        cc.Height = 0.4f;
        cc.Transform.LocalScale = new Vector3(1, 0.3f, 1); // as the game shrinks the crouched player
        f.RunSeconds(0.2f);
        Assert.Equal(0f, cc.FootPosition.Y, 0.02f);
        Assert.True(f.World.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var top, 5f));
        Assert.Equal(0.4f, top.Point.Y, 0.02f); // the scale does not shrink the capsule a second time

        cc.Height = 1.8f;
        cc.Transform.LocalScale = Vector3.One;
        var feet = Walk(f, fpc, new Vector2(0, 1), 0.5f);
        Assert.Equal(0f, feet.Y, 0.02f);
        Assert.True(cc.IsGrounded);
        Assert.True(f.World.Raycast(new Vector3(0, 3, feet.Z), -Vector3.UnitY, out var head, 5f));
        Assert.Equal(1.8f, head.Point.Y, 0.02f);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_frame_and_falling_counts()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.1f));
        var (cc, fpc) = f.Player(new Vector3(0, 2, -3)); // starts in the air
        f.Step();
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Velocity.Y < 0f);

        f.RunSeconds(1.5f);
        Assert.True(cc.IsGrounded);
        fpc.MoveIntent = new Vector2(0, 1);
        f.Step(3);
        Assert.Equal(6f, cc.Velocity.Length(), 0.05f);

        f.RunSeconds(1.5f); // against the wall now
        Assert.Equal(0f, cc.Velocity.Length(), 0.05f);
    }
}
