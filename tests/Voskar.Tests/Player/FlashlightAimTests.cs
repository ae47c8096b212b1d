using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.Tests.Building;

namespace VoskarGame.Tests.Player;

public class FlashlightAimTests
{
    /// <summary>The screen height the error is counted in: a 1080-line window.</summary>
    private const float ScreenHeight = 1080f;

    [Theory]
    [InlineData(180f, 0f, false)]
    [InlineData(37f, 30f, false)]
    [InlineData(-120f, -60f, false)]
    [InlineData(90f, 20f, true)]
    [InlineData(250f, -45f, true)]
    public void The_torch_spot_sits_on_the_crosshair_from_one_to_five_metres(float yaw, float pitch, bool crouched)
    {
        var b = BuiltLevel.Load();
        b.Host.Step(2);
        var scene = b.Scene;
        scene.ComponentsOf<PlayerFlashlightController>().Single().lighton();
        if (crouched) scene.ComponentsOf<PlayerCrouchController>().Single().Crouch();
        b.Level.Fpsc.Yaw = yaw;
        b.Level.Fpsc.Pitch = pitch;
        b.Host.Step(2);

        var cam = b.Dc.FPScam;
        var light = b.Level.Flashlight.GetComponent<Light>()!;
        Assert.True(light.IsActiveAndEnabled);
        Vector3 eye = cam.Transform.Position, look = Vector3.Normalize(cam.Transform.Forward);
        Vector3 from = light.Transform.Position, beam = Vector3.Normalize(light.Transform.Forward);
        // Pixels per radian near the centre of the view, at the game camera's field of view.
        float focal = ScreenHeight / 2 / MathF.Tan(cam.FieldOfView / 2 * MathF.PI / 180f);
        for (float d = 1f; d <= 5f; d += 0.5f)
        {
            // Where the beam's axis crosses a wall square to the look at d metres, against where the crosshair lands.
            float t = (d - Vector3.Dot(from - eye, look)) / Vector3.Dot(beam, look);
            var spot = from + beam * t;
            float px = Vector3.Distance(spot, eye + look * d) / d * focal;
            Assert.True(px < 3f, $"at {d} m the spot's centre is {px:0} px from the crosshair");
        }
    }
}
