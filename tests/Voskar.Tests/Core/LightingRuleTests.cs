using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Core;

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

/// <summary>The stair core lit enough to read someone on it from the landing at its foot.</summary>
public class StairLightTests
{
    [Fact]
    public void Someone_on_any_flight_stands_in_light_three_times_the_ambient_seen_from_the_foot_of_it()
    {
        var (_, _, scene) = LevelRig.PlayMedium(5);
        scene.Find("Voskar")!.SetActive(false);
        float ambient = Lighting.Luma(Lighting.Ambient(scene.AmbientLight));
        int walls = Layers.DefaultRaycastMask & ~(1 << Layers.NameToLayer("Player"));
        var dark = new List<string>();
        foreach (var f in BuildingPlan.Flights)
        {
            var foot = new Vector3((f.X0 + f.X1) / 2, f.YFrom + LevelPlaces.EyeHeight, f.ZFrom - MathF.Sign(f.ZTo - f.ZFrom) * 1f);
            // A figure's chest a quarter, half and three quarters of the way up.
            foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
            {
                var on = new Vector3((f.X0 + f.X1) / 2, f.YFrom + (f.YTo - f.YFrom) * t + 1.3f,
                    f.ZFrom + (f.ZTo - f.ZFrom) * t);
                Assert.False(scene.Physics.Linecast(foot, on, out var h, walls),
                    $"{f.Name}: {h.Collider?.GameObject.Name} hides {t:P0} of the way up from its foot");
                float lit = Lighting.Luma(Lighting.At(scene, on));
                if (lit < ambient * 3f) dark.Add($"{f.Name} at {t:P0}: {lit:0.000} (ambient {ambient:0.000})");
            }
        }
        Assert.True(dark.Count == 0, "too dark to read a figure:\n" + string.Join("\n", dark));
    }
}
