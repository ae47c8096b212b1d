using System.Numerics;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

/// <summary>
/// The high quality's shadow maps are drawn again only when something they hold moved: a mover in the key lamp's
/// reach, the hand holding the torch; not for a mover elsewhere, nor for a frame in which nothing moved.
/// </summary>
[Collection(InProcessWindow.Name)]
public class ShadowCacheTests(InProcessWindow.Gl gl)
{
    [DisplayFact]
    public void A_map_is_drawn_again_when_a_mover_in_its_reach_moves_and_not_otherwise()
    {
        gl.Open();
        var (_, host, scene) = LevelRig.Play("Medium", 5);
        scene.Find("Voskar")!.SetActive(false);
        var torch = scene.Find("flashlight")!;
        torch.SetActive(false);
        Assert.True(ViewPoints.Place(scene, ViewPoints.Flat));
        host.Step(1);
        Assert.True(ViewPoints.Place(scene, ViewPoints.Flat));
        var eye = ViewPoints.Flat.Eye;
        // The lamp lighting the eye most is, in the flat's living room, the nearest one.
        var lamp = scene.Lights.Where(l => l.IsActiveAndEnabled && l.Kind == LightKind.Point)
            .MinBy(l => Vector3.Distance(l.Transform.Position, eye))!;
        var near = Crate(scene, "Near Crate", lamp.Transform.Position - new Vector3(0, 1.2f, 0));
        var far = Crate(scene, "Far Crate", eye + new Vector3(0, 9f, 0));

        using var renderer = new Renderer();
        InProcessWindow.SettleCells(renderer, scene);
        long Draw()
        {
            long before = renderer.ShadowRedraws;
            InProcessWindow.Draw(renderer, scene, 64, 36, quality: 2);
            return renderer.ShadowRedraws - before;
        }
        Draw();
        Assert.Equal(0, Draw());

        far.Transform.Position += new Vector3(0.4f, 0, 0);
        Assert.Equal(0, Draw());

        near.Transform.Position += new Vector3(0.3f, 0, 0);
        Assert.Equal(1, Draw());
        Assert.Equal(0, Draw());

        // The torch's map comes with the torch and follows the hand; the lamp's stays as it is.
        torch.SetActive(true);
        Assert.Equal(1, Draw());
        Assert.Equal(0, Draw());
        Assert.True(ViewPoints.Place(scene, ViewPoints.Flat with { Yaw = ViewPoints.Flat.Yaw + 8f }));
        Assert.Equal(1, Draw());
        torch.SetActive(false);
    }

    /// <summary>A kinematic crate: it moves only when the test moves it, and is drawn as a mover.</summary>
    private static GameObject Crate(Scene scene, string name, Vector3 at)
    {
        var crate = scene.CreateObject(name);
        crate.Transform.Position = at;
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        var mr = crate.AddComponent<MeshRenderer>();
        mr.Size = new Vector3(0.4f, 0.4f, 0.4f);
        return crate;
    }
}
