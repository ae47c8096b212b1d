using System.Numerics;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Render;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using Color = Raylib_cs.Color;

namespace VoskarGame.Tests.Desktop;

[Collection(InProcessWindow.Name)]
public class HeldItemDrawTests(InProcessWindow.Gl gl)
{
    private const int Width = 160, Height = 90;

    /// <summary>Set to a folder to keep the pictures of the held tape.</summary>
    private static readonly string? Dump = Environment.GetEnvironmentVariable("HELD_DUMP");

    /// <summary>
    /// The play level seen by the player's camera alone, with the first tape picked up (lying as
    /// <paramref name="lying"/> when given) and lit by itself, so it shows the same wherever it is held.
    /// </summary>
    private static (Scene Scene, DataController Dc, GameObject Tape) HoldWhiteTape(Quaternion? lying)
    {
        var scene = InProcessWindow.PlayLevel();
        var dc = scene.ComponentsOf<DataController>().Single();
        foreach (var cam in scene.Cameras) cam.Enabled = cam == dc.FPScam;
        var tape = dc.tapespawn[0];
        var holder = dc.playerequipingitem.Transform;
        if (lying is { } rotation) tape.Transform.Rotation = rotation;
        tape.Transform.Position = holder.Position;
        tape.Transform.SetParent(holder, worldPositionStays: true);
        foreach (var r in tape.GetComponentsInChildren<MeshRenderer>())
            r.Material = new Material(new Vector3(1f, 1f, 1f), Surface.Emissive, 1f, 1f);
        return (scene, dc, tape);
    }

    [DisplayFact]
    public void A_carried_tape_stays_whole_in_its_view_against_a_wall_but_other_cameras_see_it_in_the_world()
    {
        gl.Open();
        var (scene, dc, tape) = HoldWhiteTape(null);

        float stand = BuildingPlan.FloorY(1) + LevelPlaces.BodyHalfHeight + 0.02f;
        using var renderer = new Renderer();
        // The tape alone: the hand's skin against the wall's plaster is not what this is about.
        renderer.HeldItems.DrawHand = false;
        InProcessWindow.SettleCells(renderer, scene);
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

        // Seen from above by another camera (as the jump scare's sees the player), the tape is part of the world, and
        // the wall it has sunk into hides it.
        var other = scene.CreateObject("Other Camera").AddComponent<Camera>();
        other.Depth = 100;
        var tapeAt = dc.playerequipingitem.Transform.Position;
        other.Transform.Position = new Vector3(wall - 1.5f, 3.2f, tapeAt.Z);
        other.Transform.Rotation = Euler.LookRotation(tapeAt - other.Transform.Position);
        Assert.Equal(0, TapePixels(new ViewPoint("wall", new Vector3(wall - 0.37f, stand, -6.5f), 90f, 0f)));
    }

    [DisplayFact]
    public void A_carried_tape_is_drawn_whole_low_on_the_right_in_windows_of_every_shape()
    {
        gl.Open();
        // Picked up lying on its end at an angle: the way it lay must not turn it out of the frame.
        var (scene, dc, tape) = HoldWhiteTape(Euler.ToQuaternion(70f, 35f, 20f));
        float stand = BuildingPlan.FloorY(1) + LevelPlaces.BodyHalfHeight + 0.02f;
        ViewPoints.Place(scene, new ViewPoint("open", new Vector3(0f, stand, -4f), 180f, 0f));
        using var renderer = new Renderer();
        // The tape alone: the hand that holds it comes in from the edge of the view, and has a test of its own.
        renderer.HeldItems.DrawHand = false;
        InProcessWindow.SettleCells(renderer, scene);
        foreach (var (w, h) in Shapes)
        {
            tape.SetActive(true);
            var with = InProcessWindow.Draw(renderer, scene, w, h);
            tape.SetActive(false);
            var without = InProcessWindow.Draw(renderer, scene, w, h);
            int n = 0, left = w, top = h, right = 0, bottom = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!Differs(with[y, x], without[y, x])) continue;
                    n++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            string at = $"{w}x{h}: {n} px from x {left}-{right}, y {top}-{bottom}";
            // Of a size set by the window's narrower side.
            Assert.True(n > Math.Min(w, h) * Math.Min(w, h) / 40, at);
            // Whole: clear of every edge; low and to the right, off the crosshair and the middle of the view.
            Assert.True(left > 1 && top > 1 && right < w - 2 && bottom < h - 2, at);
            Assert.True(left > w / 2 && top > h / 2, at);
            // Clear of the icons along the right edge and the key hints along the bottom.
            Assert.True(right < w * 0.9f && bottom < h * 0.95f, at);
        }
    }

    /// <summary>Windows of every shape: wide, 4:3, portrait, tall and narrow, very wide.</summary>
    private static readonly (int W, int H)[] Shapes = [(160, 90), (120, 90), (90, 120), (60, 120), (240, 90)];

    [DisplayFact]
    public void A_hand_holds_the_carried_tape_from_its_lower_right_with_the_arm_coming_in_from_that_edge()
    {
        gl.Open();
        var (scene, _, tape) = HoldWhiteTape(Euler.ToQuaternion(70f, 35f, 20f));
        float stand = BuildingPlan.FloorY(1) + LevelPlaces.BodyHalfHeight + 0.02f;
        ViewPoints.Place(scene, new ViewPoint("open", new Vector3(0f, stand, -4f), 180f, 0f));
        using var renderer = new Renderer();
        InProcessWindow.SettleCells(renderer, scene);
        foreach (var (w, h) in Shapes)
        {
            renderer.HeldItems.DrawHand = false;
            var alone = InProcessWindow.Draw(renderer, scene, w, h);
            renderer.HeldItems.DrawHand = true;
            var held = InProcessWindow.Draw(renderer, scene, w, h);
            if (Dump is { } dir)
            {
                Directory.CreateDirectory(dir);
                InProcessWindow.Save(held, Path.Combine(dir, $"held-{w}x{h}.png"));
                InProcessWindow.Save(InProcessWindow.Draw(renderer, scene, w * 6, h * 6),
                    Path.Combine(dir, $"held-{w * 6}x{h * 6}.png"));
            }
            tape.SetActive(false);
            var empty = InProcessWindow.Draw(renderer, scene, w, h);
            tape.SetActive(true);
            int hand = 0, onTape = 0, left = w, top = h, right = 0, bottom = 0;
            int tapeLeft = w, tapeTop = h, tapeRight = 0, tapeBottom = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!Differs(alone[y, x], empty[y, x])) continue;
                    tapeLeft = Math.Min(tapeLeft, x);
                    tapeRight = Math.Max(tapeRight, x);
                    tapeTop = Math.Min(tapeTop, y);
                    tapeBottom = Math.Max(tapeBottom, y);
                }
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!Differs(held[y, x], alone[y, x])) continue;
                    hand++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                    if (x >= tapeLeft && x <= tapeRight && y >= tapeTop && y <= tapeBottom
                        && Differs(alone[y, x], empty[y, x])) onTape++;
                }
            string at = $"{w}x{h}: hand {hand} px x {left}-{right}, y {top}-{bottom}, {onTape} px over the tape; "
                + $"tape x {tapeLeft}-{tapeRight}, y {tapeTop}-{tapeBottom}";
            // A hand of some size, whose thumb lies over the tape, but that leaves most of the tape in view.
            Assert.True(hand > Math.Min(w, h) * Math.Min(w, h) / 60, at);
            Assert.True(onTape > 0, at);
            int tapeArea = (tapeRight - tapeLeft + 1) * (tapeBottom - tapeTop + 1);
            Assert.True(onTape < tapeArea / 3, at);
            // Not a hand hung in the air with a cut wrist: the sleeve runs on out of the view, at the bottom edge.
            Assert.True(bottom >= h - 1, at);
            // From the lower right only: right of the middle, no higher than the tape, clear of the bottom left's icons.
            Assert.True(left > w / 2 && top >= tapeTop, at);
        }
    }

    private static bool Differs(Color a, Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;
}
