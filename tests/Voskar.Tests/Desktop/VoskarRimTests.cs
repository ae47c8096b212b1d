using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Monster;
using VoskarGame.Platform;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

[Collection(InProcessWindow.Name)]
public class VoskarRimTests(InProcessWindow.Gl gl)
{
    private const int Width = 160, Height = 120;

    /// <summary>
    /// Voskar alone in the dark, seen from 3 m in front at chest height, one lamp <paramref name="lampBehind"/> metres
    /// behind his back (negative: in front of him, by the eye); his figure's rim at <paramref name="rim"/>.
    /// </summary>
    private static Color[,] Draw(float rim, float lampBehind)
    {
        var (_, host, scene) = TestEngine.WithScene(scene =>
        {
            scene.AmbientLight = Vector4.Zero;
            scene.FogDistance = 60f;
            var model = scene.CreateObject("VoskarModel");
            var body = VoskarBody.Build(model);
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>()) if (r.Rim > 0) r.Rim = rim;
            var eye = scene.CreateObject("Eye");
            eye.AddComponent<Camera>().FieldOfView = 60f;
            eye.Transform.SetPositionAndRotation(new Vector3(0, 1.45f, 3f),
                Euler.LookRotation(new Vector3(0, 1.45f, 0) - new Vector3(0, 1.45f, 3f)));
            var lamp = scene.CreateObject("Lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Intensity = 4f; // as the stair and room lamps
            lamp.Range = 8f;
            lamp.Transform.Position = new Vector3(0.3f, 2.1f, -lampBehind);
        });
        host.Step();
        using var renderer = new Renderer();
        return InProcessWindow.Draw(renderer, scene, Width, Height, quality: 1);
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [DisplayFact]
    public void A_lamp_behind_him_outlines_his_figure_and_leaves_his_front_in_shadow()
    {
        gl.Open();
        var with = Draw(1f, 1.5f);
        var without = Draw(0f, 1.5f);
        float brightest = 0, added = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = Luma(with[y, x]) - Luma(without[y, x]);
                brightest = MathF.Max(brightest, Luma(with[y, x]));
                if (d > 0) added += d;
            }
        // The outline reads: some of it stands well out of the dark.
        Assert.True(brightest > 45f, $"the brightest pixel of his figure is {brightest:0} of 255");
        Assert.True(added > 2000f, $"the rim adds only {added:0} grey levels over the whole picture");
        // His chest, turned to the eye, stays dark: a rim, not a light on him.
        float chest = 0;
        for (int y = Height / 2 - 3; y <= Height / 2 + 3; y++)
            for (int x = Width / 2 - 3; x <= Width / 2 + 3; x++)
                chest = MathF.Max(chest, Luma(with[y, x]));
        Assert.True(chest < 12f, $"the middle of his chest is {chest:0} of 255");
    }

    [DisplayFact]
    public void A_lamp_by_the_eye_lights_his_front_more_than_the_rim_does()
    {
        gl.Open();
        // The rim is the light from beyond him: with the lamp on the eye's side it adds little to what the lamp lights.
        var with = Draw(1f, -2.5f);
        var without = Draw(0f, -2.5f);
        float lit = 0, added = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                lit += Luma(without[y, x]);
                added += MathF.Max(0, Luma(with[y, x]) - Luma(without[y, x]));
            }
        Assert.True(added < lit * 0.35f, $"the rim adds {added:0} to the {lit:0} the lamp lights");
    }
}
