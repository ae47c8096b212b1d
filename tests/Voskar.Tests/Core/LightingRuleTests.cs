using System.Numerics;
using Voskar.Level;
using Voskar.Platform;

namespace Voskar.Tests.Core;

/// <summary>The headless light rule: what lights a point in the built level, as the picture would show it.</summary>
public class LightingRuleTests
{
    [Fact]
    public void A_room_lamp_lights_the_floor_under_it_and_not_the_room_behind_its_wall()
    {
        var (_, _, scene) = LevelRig.PlayMedium(5);
        scene.Find("Voskar")!.SetActive(false);
        var lamp = scene.Find("LivingRoom2FLLamp")!.Transform.Position;
        var room = BuildingPlan.Room("LivingRoom2FL");
        var under = new Vector3(lamp.X, room.Y + 1f, lamp.Z);
        float ambient = Lighting.Luma(Lighting.Ambient(scene.AmbientLight));
        float lit = Lighting.Luma(Lighting.At(scene, under));
        Assert.True(lit > ambient + 0.5f, $"under the lamp {lit:0.000}, the ambient alone {ambient:0.000}");
        // Far down the room, past the lamp's pool, only the ambient is left.
        var far = new Vector3(lamp.X, room.Y + 1f, room.Inside.Z0 + 0.5f);
        Assert.True(Lighting.Luma(Lighting.At(scene, far)) < lit * 0.3f, "the pool does not fall off");
        // Through the wall into the neighbouring room (the same height, 0.5 m past the wall): none of this lamp.
        var behind = new Vector3(room.Inside.X1 + 0.5f, room.Y + 1f, lamp.Z);
        var lampLight = scene.Find("LivingRoom2FLLamp")!.GetComponent<Light>()!;
        Assert.True(Vector3.Distance(lamp, behind) < lampLight.Range, "the point behind the wall is out of the lamp's range");
        float with = Lighting.Luma(Lighting.At(scene, behind));
        lampLight.Enabled = false;
        Assert.Equal(Lighting.Luma(Lighting.At(scene, behind)), with, 4);
    }

    [Theory]
    [InlineData("Easy")]
    [InlineData("Medium")]
    [InlineData("Hard")]
    public void The_torch_lights_what_it_points_at_8_m_off_and_not_what_is_behind_the_player(string mode)
    {
        var (_, host, scene) = LevelRig.Play(mode, 5);
        scene.Find("Voskar")!.SetActive(false);
        var cam = scene.Find("FPScam")!.Transform;
        var torch = scene.Find("flashlight")!;
        var ahead = cam.Position + cam.Forward * 8f;
        var behind = cam.Position - cam.Forward * 2f;
        float before = Lighting.Luma(Lighting.At(scene, ahead)), behindBefore = Lighting.Luma(Lighting.At(scene, behind));
        torch.SetActive(true);
        host.Step(1);
        Assert.True(Lighting.Luma(Lighting.At(scene, ahead)) > before + 0.1f, "the torch does not reach 8 m");
        Assert.Equal(behindBefore, Lighting.Luma(Lighting.At(scene, behind)), 4);
    }
}
