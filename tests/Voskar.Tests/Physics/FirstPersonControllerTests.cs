/*
 * Checks how the first-person controller turns move and look intents into walking, yaw and pitch.
 * Each test builds its own fixture with a floor and a player, steps the headless host and reads
 * the transforms back. A step runs before yaw or look is set, because the first one takes the
 * heading from the body's rotation.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

public sealed class FirstPersonControllerTests
{
    /// <summary>
    /// Yaw is in degrees from +z towards +x, so forward is (sin yaw, cos yaw) and right is (cos
    /// yaw, -sin yaw).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, -1f)] // strafing right while facing +x goes toward -z
    [InlineData(180f, 0f, 0f, -1f)]
    public void Walks_in_the_frame_of_its_yaw(float yaw, float strafe, float dx, float dz)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (cc, fpc) = f.Player(Vector3.Zero);
        fpc.WalkSpeed = 2f;
        f.Step();
        fpc.Yaw = yaw;
        fpc.MoveIntent = strafe != 0 ? new Vector2(strafe, 0) : new Vector2(0, 1);
        var start = cc.Transform.Position;

        f.RunSeconds(1f);
        var moved = cc.Transform.Position - start;
        Assert.Equal(2f * dx, moved.X, 0.1f);
        Assert.Equal(2f * dz, moved.Z, 0.1f);
        float rad = yaw * MathF.PI / 180f;
        Assert.Equal(MathF.Sin(rad), cc.Transform.Forward.X, 3); // the body faces its yaw
        Assert.Equal(MathF.Cos(rad), cc.Transform.Forward.Z, 3);
    }

    [Fact]
    public void Look_turns_body_and_camera_is_consumed_and_pitch_is_clamped()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (_, fpc) = f.Player(Vector3.Zero);
        fpc.SetLookSensitivity(2f);
        f.Step();

        // One step applies the whole look, not scaled by frame time: 45 × 2 = 90 degrees of yaw
        // and 10 × 2 = 20 of pitch.
        fpc.LookIntent = new Vector2(45f, 10f);
        f.Step();
        Assert.Equal(90f, fpc.Yaw, 3);
        Assert.Equal(20f, fpc.Pitch, 3);
        Assert.Equal(Vector2.Zero, fpc.LookIntent);
        Assert.Equal(1f, fpc.Transform.Forward.X, 3); // body faces +x
        Assert.Equal(MathF.Sin(20f * MathF.PI / 180f), fpc.CameraTransform!.Forward.Y, 3); // camera looks up

        f.Step(5); // consumed: no further turning
        Assert.Equal(90f, fpc.Yaw, 3);

        // Unclamped, the pitch would reach 20 + 100 × 2 = 220 degrees.
        fpc.LookIntent = new Vector2(0f, 100f);
        f.Step();
        Assert.Equal(FirstPersonController.PitchLimit, fpc.Pitch);
        fpc.LookIntent = new Vector2(0f, -500f);
        f.Step();
        Assert.Equal(-FirstPersonController.PitchLimit, fpc.Pitch);
    }

    [Fact]
    public void Nothing_turns_or_moves_while_time_is_stopped()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (cc, fpc) = f.Player(Vector3.Zero);
        f.Step();
        var start = cc.Transform.Position;

        f.Engine.Time.TimeScale = 0f;
        fpc.MoveIntent = new Vector2(0, 1);
        fpc.LookIntent = new Vector2(30f, 0f);
        f.RunSeconds(1f);
        Assert.Equal(start, cc.Transform.Position);
        Assert.Equal(0f, fpc.Yaw);
        // Look made while time is stopped is dropped, so it cannot swing the view on resume.
        // MoveIntent is not consumed, so the single step below already walks towards +z.
        Assert.Equal(Vector2.Zero, fpc.LookIntent);

        f.Engine.Time.TimeScale = 1f;
        f.Step();
        Assert.True(cc.Transform.Position.Z > start.Z);
    }

    [Fact]
    public void Takes_its_heading_from_the_object_at_level_start()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (cc, fpc) = f.Player(Vector3.Zero);
        cc.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        f.Step();
        Assert.Equal(-90f, fpc.Yaw, 2);
        Assert.Equal(-1f, cc.Transform.Forward.X, 3);
    }
}
