using System.Numerics;
using Voskar.Desktop;
using Voskar.Desktop.Render;
using Voskar.Level;
using Voskar.Platform;
using Voskar.State;
using Color = Raylib_cs.Color;

namespace Voskar.Tests.Desktop;

[Collection(InProcessWindow.Name)]
public class HeldItemDrawTests(InProcessWindow.Gl gl)
{
    private const int Width = 160, Height = 90;

    [DisplayFact]
    public void A_carried_tape_stays_whole_in_view_with_the_face_against_a_wall()
    {
        gl.Open();
        var scene = InProcessWindow.PlayLevel();
        var dc = scene.ComponentsOf<DataController>().Single();
        foreach (var cam in scene.Cameras) cam.Enabled = cam == dc.FPScam;
        var tape = dc.tapespawn[0];
        var holder = dc.playerequipingitem.Transform;
        tape.Transform.Position = holder.Position;
        tape.Transform.SetParent(holder, worldPositionStays: true);
        // Lit by itself, so the tape shows the same wherever it is held.
        foreach (var r in tape.GetComponentsInChildren<MeshRenderer>())
            r.Material = new Material(new Vector3(1f, 1f, 1f), Surface.Emissive, 1f, 1f);

        float stand = BuildingPlan.FloorY(1) + LevelPlaces.BodyHalfHeight + 0.02f;
        using var renderer = new Renderer();
        int TapePixels(ViewPoint at)
        {
            ViewPoints.Place(scene, at);
            tape.SetActive(true);
            var with = InProcessWindow.Draw(renderer, scene, Width, Height);
            tape.SetActive(false);
            var without = InProcessWindow.Draw(renderer, scene, Width, Height);
            int n = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (Differs(with[y, x], without[y, x])) n++;
            return n;
        }

        // In the open lobby, then with the eye a body's radius from its right-hand wall, looking at it.
        int open = TapePixels(new ViewPoint("open", new Vector3(0f, stand, -4f), 180f, 0f));
        float wall = BuildingPlan.CoreHalfWidth - BuildingPlan.HalfWall;
        int close = TapePixels(new ViewPoint("wall", new Vector3(wall - 0.37f, stand, -6.5f), 90f, 0f));
        Assert.True(open > 100, $"the tape covers only {open} px in the open");
        Assert.True(close >= open * 0.9f, $"against the wall the tape shows {close} px of its {open}");
    }

    private static bool Differs(Color a, Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;
}
