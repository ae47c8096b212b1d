using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Each floor of flats in a colour of its own, so a player knows floor 2 from floor 3 at a glance: the entrance doors'
    /// paint, the living room's papered wall and its rug. Floors 1 to 3 (index 0 to 2).
    /// </summary>
    internal static readonly Vector3[] FloorAccents =
    [
        // As light as the plain wallpaper and wood they replace, so the rooms are no darker for them.
        new(0.30f, 0.46f, 0.30f),   // 1: sage green
        new(0.32f, 0.40f, 0.60f),   // 2: slate blue
        new(0.60f, 0.44f, 0.14f),   // 3: mustard
    ];

    /// <summary>The accent of floor 1 to 3; other floors have none.</summary>
    internal static Vector3? FloorAccent(int floor) => floor is >= 1 and <= 3 ? FloorAccents[floor - 1] : null;

    /// <summary>An entrance door of floors 1 to 3 painted in its floor's colour; every other leaf in plain wood.</summary>
    private static Material DoorPaint(OpeningSpec o) =>
        o.LeafName is { } name && name.StartsWith("EntranceDoor", StringComparison.Ordinal)
        && FloorAccent(o.Floor) is { } accent ? Finish.DoorWood with { Color = accent } : Finish.DoorWood;

    /// <summary>The papered wall of a living room, in its floor's colour.</summary>
    private static Material AccentPaper(int floor) =>
        FloorAccent(floor) is { } a ? Finish.Wallpaper with { Color = a } : Finish.Wallpaper;

    /// <summary>A living room's rug, in a deep shade of its floor's colour.</summary>
    private static Material AccentRug(int floor) =>
        FloorAccent(floor) is { } a ? Finish.Carpet with { Color = a * 0.4f } : Finish.Carpet;

    /// <summary>Height of a flat number's figures, metres, and the middle of its plate above the floor.</summary>
    internal const float FlatNumberHeight = 0.15f, FlatNumberAt = 1.72f;

    /// <summary>
    /// The flat's number in the game's own numbering ("2FL": floor and wing) on both faces of its entrance door, in
    /// luminous paint on a dark plate on the upper panel: outside for whoever looks for the flat on the landing, inside
    /// for whoever wonders where the hall leads out. They swing with the leaf and are drawn only.
    /// </summary>
    private void FlatNumbers(OpeningSpec o, GameObject leaf, GameObject pivot, float panelFace)
    {
        string flat = $"{o.Floor}{Wing(MathF.Sign(o.Coord))}";
        // Which face of the leaf looks into the flat: its local +z turned by the hinge.
        var plusZ = Vector3.Transform(Vector3.UnitZ, pivot.Transform.Rotation);
        bool plusZInside = Vector3.Dot(plusZ, o.Into) > 0;
        foreach (bool inside in new[] { false, true })
        {
            // The face's side of the leaf, and a reader who looks at it from there.
            float face = inside == plusZInside ? 1f : -1f;
            var sign = _kit.Empty($"FlatNumber{flat}{(inside ? "Inside" : "Outside")}", leaf,
                new(o.Width / 2, FlatNumberAt, face * (panelFace + 0.002f)), face > 0 ? 180f : 0f);
            _kit.Prop($"{sign.Name}Band", sign, new(0, 0, -0.002f), new(0.5f, 0.25f, 0.004f), SignBand);
            float step = FlatNumberHeight * 0.8f, x = -step;
            Digit(sign, o.Floor, new(x, 0), FlatNumberHeight, SignPaint);
            foreach (char c in flat[1..])
            {
                x += step;
                Letter(sign, c, new(x, 0), FlatNumberHeight, SignPaint);
            }
        }
    }

    /// <summary>The strokes of F, L and R, in the digits' seven segments; R adds its leg.</summary>
    private static string LetterSegments(char c) => c switch
    {
        'F' => "afeg",
        'L' => "fed",
        _ => "abfeg",
    };

    /// <summary>A stencilled capital F, L or R <paramref name="height"/> metres tall centred at <paramref name="at"/>.</summary>
    private void Letter(GameObject sign, char c, Vector2 at, float height, Material paint)
    {
        float w = height * 0.56f, t = height * 0.14f, gap = t * 0.25f;
        foreach (char s in LetterSegments(c))
        {
            var (centre, size) = s switch
            {
                'a' => (new Vector2(0, height / 2 - t / 2), new Vector2(w - 2 * gap, t)),
                'd' => (new Vector2(0, -height / 2 + t / 2), new Vector2(w - 2 * gap, t)),
                // F's and R's middle bar stops short of the right.
                'g' => (new Vector2(-w * 0.08f, 0), new Vector2(w * 0.84f - 2 * gap, t)),
                'f' => (new Vector2(-w / 2 + t / 2, height / 4), new Vector2(t, height / 2 - 2 * gap)),
                'b' => (new Vector2(w / 2 - t / 2, height / 4), new Vector2(t, height / 2 - 2 * gap)),
                _ => (new Vector2(-w / 2 + t / 2, -height / 4), new Vector2(t, height / 2 - 2 * gap)),
            };
            var p = at + centre;
            _kit.Prop($"{sign.Name}Stroke", sign, new(p.X, p.Y, -0.008f), new(size.X, size.Y, 0.006f), paint);
        }
        if (c != 'R') return;
        // The leg, from the middle bar down to the right foot.
        float leg = MathF.Sqrt(w * w * 0.25f + height * height * 0.25f);
        var stroke = _kit.Prop($"{sign.Name}Leg", sign, new(at.X + w * 0.22f, at.Y - height / 4, -0.008f),
            new(t, leg, 0.006f), paint);
        stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ,
            MathF.Atan2(w * 0.5f, height * 0.5f));
    }
}
