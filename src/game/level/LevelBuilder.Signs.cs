using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Stencilled numbers and arrows: pale luminous paint that reads in the dark and shines under the torch.
    /// </summary>
    private static readonly Material SignPaint = new(new(0.92f, 0.90f, 0.80f), Surface.Plain, 1f, 0.5f);

    /// <summary>The way down to the lobby and the street, in the green of an exit sign.</summary>
    private static readonly Material ExitPaint = new(new(0.25f, 0.85f, 0.40f), Surface.Plain, 1f, 0.5f);

    /// <summary>The dark band the paint is laid on, so it stands out from the concrete in any light.</summary>
    private static readonly Material SignBand = new(new(0.05f, 0.05f, 0.06f), Surface.Plain);

    /// <summary>Which way an arrow points on its sign, as the reader sees it.</summary>
    private enum Arrow { Up, Down, Left, Right }

    /// <summary>Depth of the beam over the flights' mouths, metres; its faces carry the landing's signs.</summary>
    private const float HeaderDepth = 0.1f;

    /// <summary>
    /// Floor numbers where each flight arrives, as real blocks paint them, and the way down marked in green:
    /// <list type="bullet">
    /// <item>on every landing a beam hangs over the mouths of the two flights; its stair side shows the floor's
    /// number to whoever comes up the left flight or down the right one, with a green arrow to the flight that
    /// goes on down; its landing side shows which flight goes up and which goes down, and to which floor;</item>
    /// <item>on the back wall of every half landing, above each flight, its floor with an arrow up or down.</item>
    /// </list>
    /// Drawn only: nothing here is solid, so no walk, ray or path meets it.
    /// </summary>
    private void BuildStairSigns(GameObject stairs)
    {
        const float inner = CoreHalfWidth - HalfWall;
        float leftMiddle = -(inner + DividerHalf) / 2, rightMiddle = -leftMiddle;
        for (int floor = 1; floor <= Floors; floor++)
        {
            float y = FloorY(floor);
            float top = FloorY(floor + 1) - SlabThickness;
            const float bottom = 2.85f;
            float z0 = StairStartZ - 0.15f;
            _kit.Span($"StairHeader{floor}", stairs, new(-inner, y + bottom, z0 - HeaderDepth), new(inner, top, z0),
                Finish.Concrete, solid: false);
            float mid = (y + bottom + top) / 2;

            // The stair side, read looking back towards the landing (−z): the reader's right is −x.
            var stairSide = Sign($"StairHeaderNumbers{floor}", stairs, new(0, mid, z0 + 0.001f), 180f,
                new(2 * inner, top - y - bottom));
            bool lobby = floor == 1;
            var numberPaint = lobby ? ExitPaint : SignPaint;
            // Arriving up the left flight (world −x, the reader's right).
            if (floor > 1) Digit(stairSide, floor, new(-leftMiddle, 0), 0.62f, numberPaint);
            // Arriving down the right flight (world +x, the reader's left): the way on down is to the reader's right.
            if (floor < Floors)
            {
                Digit(stairSide, floor, new(-rightMiddle - (lobby ? 0f : 0.35f), 0), 0.62f, numberPaint);
                if (!lobby) ArrowGlyph(stairSide, Arrow.Right, new(-rightMiddle + 0.4f, 0), 0.5f, ExitPaint);
            }

            // The landing side, read looking at the stairs (+z): the reader's right is +x.
            var landingSide = Sign($"StairHeaderWays{floor}", stairs, new(0, mid, z0 - HeaderDepth - 0.001f), 0f,
                new(2 * inner, top - y - bottom), band: false);
            if (floor < Floors)
            {
                ArrowGlyph(landingSide, Arrow.Up, new(rightMiddle - 0.35f, 0), 0.55f, SignPaint);
                Digit(landingSide, floor + 1, new(rightMiddle + 0.35f, 0), 0.55f, SignPaint);
            }
            if (floor > 1)
            {
                ArrowGlyph(landingSide, Arrow.Down, new(leftMiddle - 0.35f, 0), 0.55f, ExitPaint);
                Digit(landingSide, floor - 1, new(leftMiddle + 0.35f, 0), 0.55f, ExitPaint);
            }
        }

        foreach (var l in StairLandings)
        {
            // Half landing between floor k and k + 1: up the left flight to k + 1, down the right one to k.
            int below = int.Parse(l.Name["HalfLanding".Length..]);
            var wall = Sign($"{l.Name}Sign", stairs, new(0, l.Y + 1.75f, BackZ - HalfWall - 0.001f), 0f,
                new(2 * inner - 0.4f, 0.75f));
            ArrowGlyph(wall, Arrow.Up, new(leftMiddle - 0.35f, 0), 0.5f, SignPaint);
            Digit(wall, below + 1, new(leftMiddle + 0.35f, 0), 0.55f, SignPaint);
            ArrowGlyph(wall, Arrow.Down, new(rightMiddle - 0.35f, 0), 0.5f, ExitPaint);
            Digit(wall, below, new(rightMiddle + 0.35f, 0), 0.55f, below == 1 ? ExitPaint : SignPaint);
        }
    }

    /// <summary>
    /// A sign's frame on a wall: its origin on the wall's face, +z the way its reader looks (<paramref name="yaw"/>, 0
    /// looks along +z), +x the reader's right. With <paramref name="band"/> a dark band of <paramref name="size"/> lies
    /// under the paint.
    /// </summary>
    private GameObject Sign(string name, GameObject parent, Vector3 onWall, float yaw, Vector2 size, bool band = true)
    {
        var frame = _kit.Empty(name, parent, onWall, yaw);
        frame.IsStatic = true;
        if (band) _kit.Prop($"{name}Band", frame, new(0, 0, -0.003f), new(size.X, size.Y, 0.004f), SignBand);
        return frame;
    }

    /// <summary>
    /// Seven-segment strokes of each digit: top, upper right, lower right, bottom, lower left, upper left, middle.
    /// </summary>
    private static readonly string[] Segments =
        ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>
    /// A stencilled digit <paramref name="height"/> metres tall centred at <paramref name="at"/> on the sign.
    /// </summary>
    private void Digit(GameObject sign, int digit, Vector2 at, float height, Material paint)
    {
        float w = height * 0.56f, t = height * 0.14f, gap = t * 0.25f;
        if (digit == 1)
        {
            // Two stacked strokes read as a dashed line: a one is a single stroke with its flag.
            _kit.Prop($"{sign.Name}Stroke", sign, new(at.X + w * 0.12f, at.Y, -0.008f), new(t, height, 0.006f), paint);
            var flag = _kit.Prop($"{sign.Name}Flag", sign, new(at.X - w * 0.08f, at.Y + height * 0.36f, -0.008f),
                new(t, height * 0.32f, 0.006f), paint);
            flag.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -50f * Euler.Deg2Rad);
            return;
        }
        foreach (char s in Segments[digit])
        {
            var (centre, size) = s switch
            {
                'a' => (new Vector2(0, height / 2 - t / 2), new Vector2(w - 2 * gap, t)),
                'd' => (new Vector2(0, -height / 2 + t / 2), new Vector2(w - 2 * gap, t)),
                'g' => (Vector2.Zero, new Vector2(w - 2 * gap, t)),
                'f' => (new Vector2(-w / 2 + t / 2, height / 4), new Vector2(t, height / 2 - 2 * gap)),
                'b' => (new Vector2(w / 2 - t / 2, height / 4), new Vector2(t, height / 2 - 2 * gap)),
                'e' => (new Vector2(-w / 2 + t / 2, -height / 4), new Vector2(t, height / 2 - 2 * gap)),
                _ => (new Vector2(w / 2 - t / 2, -height / 4), new Vector2(t, height / 2 - 2 * gap)),
            };
            var p = at + centre;
            _kit.Prop($"{sign.Name}Stroke", sign, new(p.X, p.Y, -0.008f), new(size.X, size.Y, 0.006f), paint);
        }
    }

    /// <summary>
    /// An arrow <paramref name="height"/> metres long centred at <paramref name="at"/>, pointing as the reader sees it.
    /// </summary>
    private void ArrowGlyph(GameObject sign, Arrow arrow, Vector2 at, float height, Material paint)
    {
        float turn = arrow switch { Arrow.Up => 0f, Arrow.Left => 90f, Arrow.Down => 180f, _ => -90f };
        var frame = _kit.Empty($"{sign.Name}Arrow", sign, new(at.X, at.Y, 0));
        frame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * Euler.Deg2Rad);
        frame.IsStatic = true;
        float t = height * 0.15f;
        _kit.Prop($"{sign.Name}Shaft", frame, new(0, -height * 0.08f, -0.008f), new(t, height * 0.84f, 0.006f), paint);
        foreach (int side in new[] { -1, 1 })
        {
            float head = height * 0.5f;
            var stroke =
                _kit.Prop($"{sign.Name}Head", frame, new(side * head * 0.33f, height * 0.5f - head * 0.36f, -0.008f),
                new(t, head, 0.006f), paint);
            stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 45f * Euler.Deg2Rad);
        }
    }
}
