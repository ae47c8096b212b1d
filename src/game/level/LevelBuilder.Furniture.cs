using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Level;

/// <summary>
/// The furniture's finer looks: chairs on legs, tables on legs, a sofa of cushions, shelves of books and the vending
/// machine's lit front. Each keeps the plain collider boxes the walkways are carved round; what is drawn stays within
/// them or close beside them.
/// </summary>
internal sealed partial class LevelBuilder
{
    private static readonly Material SofaCloth = new(new(0.2f, 0.22f, 0.27f), Surface.Fabric, 1.5f);
    private static readonly Material CushionCloth = new(new(0.27f, 0.29f, 0.34f), Surface.Fabric, 1.5f);

    /// <summary>Four square legs under a top, each <paramref name="thick"/> across, standing in from the corners of
    /// a <paramref name="halfX"/> × <paramref name="halfZ"/> footprint and <paramref name="height"/> tall.</summary>
    private void Legs(string name, GameObject parent, float halfX, float halfZ, float height, float thick,
        Material material, float y0 = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (halfX - thick / 2), z = (i < 2 ? -1 : 1) * (halfZ - thick / 2);
            _kit.Prop($"{name}{i}", parent, new(x, y0 + height / 2, z), new(thick, height, thick), material);
        }
    }

    /// <summary>
    /// A wooden chair drawn on <paramref name="parent"/>: four legs, a seat at 0.45 m and a back of two posts and two
    /// slats on its −z side. Drawn only; the caller keeps its collider.
    /// </summary>
    private void Chair(GameObject parent, Material wood)
    {
        const float half = 0.21f, seat = 0.45f, board = 0.035f, post = 0.035f;
        Legs("ChairLeg", parent, half, half, seat - board, post, wood);
        _kit.Prop("ChairSeatBoard", parent, new(0, seat - board / 2, 0), new(2 * half + 0.01f, board, 2 * half + 0.01f),
            wood);
        foreach (float x in new[] { -half + post / 2, half - post / 2 })
            _kit.Prop("ChairPost", parent, new(x, seat + 0.25f, -half + post / 2), new(post, 0.5f, post), wood);
        foreach (float y in new[] { seat + 0.22f, seat + 0.44f })
            _kit.Prop("ChairSlat", parent, new(0, y, -half + post / 2), new(2 * half - 2 * post, 0.07f, 0.02f), wood);
        // A rail between the front legs, low down, as chairs have.
        _kit.Prop("ChairRail", parent, new(0, 0.14f, half - post / 2), new(2 * half - 2 * post, 0.03f, 0.02f), wood);
    }

    /// <summary>
    /// The living room's sofa: a low frame on small feet, three seat cushions sagging a little each their own way,
    /// three back cushions leaning on the back, and rolled arms. Its four colliders are the boxes it always had.
    /// </summary>
    private void Sofa(GameObject sofa)
    {
        _kit.Solid("SofaSeat", sofa, new(0, 0.22f, 0), new(2.1f, 0.44f, 0.9f));
        _kit.Solid("SofaBack", sofa, new(0, 0.55f, -0.38f), new(2.1f, 0.7f, 0.18f));
        _kit.Solid("SofaArmL", sofa, new(-1.0f, 0.35f, 0), new(0.18f, 0.3f, 0.9f));
        _kit.Solid("SofaArmR", sofa, new(1.0f, 0.35f, 0), new(0.18f, 0.3f, 0.9f));

        _kit.Prop("SofaFrame", sofa, new(0, 0.17f, -0.01f), new(2.04f, 0.22f, 0.86f), SofaCloth);
        for (int i = 0; i < 4; i++)
            _kit.Prop("SofaFoot", sofa, new((i % 2 == 0 ? -1 : 1) * 0.96f, 0.03f, (i < 2 ? -1 : 1) * 0.38f),
                new(0.06f, 0.06f, 0.06f), Finish.DarkWood);
        _kit.Prop("SofaBackFrame", sofa, new(0, 0.6f, -0.375f), new(2.06f, 0.62f, 0.15f), SofaCloth);
        float[] sag = [0.012f, -0.006f, 0.02f], tilt = [-3f, 1.5f, 4f];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 0.6f;
            var seat = _kit.Prop($"SofaCushion{i}", sofa, new(x, 0.355f - sag[i], 0.05f), new(0.585f, 0.15f, 0.7f),
                CushionCloth);
            seat.Transform.LocalRotation = Euler.ToQuaternion(0, 0, tilt[i]);
            var back = _kit.Prop($"SofaBackCushion{i}", sofa, new(x, 0.66f, -0.24f), new(0.575f, 0.44f, 0.15f),
                CushionCloth);
            back.Transform.LocalRotation = Euler.ToQuaternion(-12f + tilt[i], 0, tilt[i] * 0.5f);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            _kit.Prop("SofaArm", sofa, new(side * 0.985f, 0.38f, 0.01f), new(0.17f, 0.4f, 0.84f), SofaCloth);
            var roll = _kit.Prop("SofaArmRoll", sofa, new(side * 0.99f, 0.58f, 0.02f), new(0.21f, 0.86f, 0.16f),
                SofaCloth, MeshShape.Cylinder);
            roll.Transform.LocalRotation = Euler.ToQuaternion(90f, 0, 0);
        }
    }

    /// <summary>
    /// Shelf boards across a bookcase's faces (its body <paramref name="length"/> long, faces at ±<paramref
    /// name="face"/>, <paramref name="height"/> tall) with rows of books standing on them.
    /// </summary>
    private void BookShelves(GameObject bookcase, float length, float face, float height, int seed,
        bool bothFaces = true)
    {
        const int shelves = 4;
        float pitch = (height - 0.1f) / shelves;
        var tops = Enumerable.Range(0, shelves).Select(i => 0.08f + i * pitch + 0.02f).ToArray();
        foreach (float dir in bothFaces ? new[] { -1f, 1f } : new[] { 1f })
        {
            foreach (float top in tops)
                _kit.Prop("BookShelfBoard", bookcase, new(0, top - 0.01f, dir * (face + 0.015f)),
                    new(length - 0.02f, 0.02f, 0.03f), Finish.DarkWood);
            _kit.Prop("BookShelfTop", bookcase, new(0, height - 0.02f, dir * (face + 0.017f)),
                new(length, 0.04f, 0.034f), Finish.DarkWood);
            foreach (float x in new[] { -length / 2 + 0.02f, length / 2 - 0.02f })
                _kit.Prop("BookShelfUpright", bookcase, new(x, height / 2, dir * (face + 0.018f)),
                    new(0.04f, height, 0.036f), Finish.DarkWood);
            var books = _kit.Empty("Books", bookcase, Vector3.Zero);
            books.IsStatic = true;
            var mr = books.AddComponent<MeshRenderer>();
            mr.Mesh = BookRows(length - 0.1f, dir * face, tops, pitch - 0.06f, seed + (dir > 0 ? 1 : 0));
            mr.Material = new(Vector3.One, Surface.Fabric, 3f);
        }
    }

    /// <summary>
    /// The books on one face of a bookcase: rows on each shelf of spines of many widths, heights and colours, a few
    /// leaning, with gaps here and there, as one mesh. <paramref name="face"/> is the z of the case's face (±), the
    /// spines standing a little proud of it; <paramref name="seed"/> varies the rows.
    /// </summary>
    private static SurfaceMesh BookRows(float length, float face, IReadOnlyList<float> shelfTops, float maxHeight,
        int seed)
    {
        var b = new BoxMesh();
        // Its own little generator: the same rows in every run, and nothing drawn from the game's random numbers.
        uint state = (uint)seed * 2654435761u + 12345u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xffffff) / (float)0x1000000;
        }
        float dir = MathF.Sign(face);
        // Cloth and leather of old books: dark reds, greens, blues, browns, the odd faded cream.
        Vector3[] palette =
        [
            new(0.36f, 0.07f, 0.06f), new(0.1f, 0.2f, 0.12f), new(0.1f, 0.12f, 0.25f), new(0.3f, 0.2f, 0.1f),
            new(0.45f, 0.38f, 0.25f), new(0.18f, 0.08f, 0.14f), new(0.08f, 0.08f, 0.07f), new(0.5f, 0.3f, 0.12f),
        ];
        foreach (float shelf in shelfTops)
        {
            float x = -length / 2 + 0.02f;
            while (x < length / 2 - 0.06f)
            {
                if (Next() < 0.06)
                {
                    x += 0.08f + Next() * 0.3f;   // a gap where books were taken
                    continue;
                }
                float w = 0.018f + Next() * (Next() < 0.2 ? 0.06f : 0.03f);
                float h = maxHeight * (0.62f + 0.38f * Next());
                float depth = 0.012f + 0.012f * Next();
                if (x + w > length / 2 - 0.02f) break;
                var colour = palette[(int)(Next() * palette.Length)] * (0.7f + 0.5f * Next());
                // A band near the top of some spines, where the title is.
                float lean = Next() < 0.05 ? 8f + 10f * Next() : 0f;
                b.Book(new Vector3(x + w / 2, shelf + 0.002f, face), w, h, depth * dir, colour,
                    Next() < 0.5 ? colour * 1.6f : colour, lean);
                x += w + (lean > 0 ? 0.03f : 0.0015f);
            }
        }
        return b.ToMesh();
    }

    /// <summary>Open boxes gathered into one mesh, colour per vertex; no bottoms or backs (they sit against wood).</summary>
    private sealed class BoxMesh
    {
        private readonly List<Vector3> _pos = new(), _nor = new(), _tint = new();
        private readonly List<int> _idx = new();

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector3 colour)
        {
            int i = _pos.Count;
            _pos.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++)
            {
                _nor.Add(n);
                _tint.Add(colour);
            }
            // Counter-clockwise seen from outside, whatever order the corners came in.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0) _idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            else _idx.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }

        /// <summary>
        /// A book standing on <paramref name="foot"/> (middle of its spine's bottom edge, on the case's face), its
        /// spine <paramref name="outward"/> metres out from the face (signed), leaning <paramref name="lean"/>
        /// degrees about the spine's normal; a title band in <paramref name="band"/>.
        /// </summary>
        public void Book(Vector3 foot, float width, float height, float outward, Vector3 colour, Vector3 band,
            float lean)
        {
            var nOut = new Vector3(0, 0, MathF.Sign(outward));
            float a = lean * MathF.PI / 180f;
            var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var back = foot - nOut * 0.004f;   // sunk just into the case, never on its face
            var front = foot + nOut * MathF.Abs(outward);
            Vector3 P(Vector3 at, float s, float u) => at + side * s + up * u;
            float hw = width / 2;
            float bandLo = height * 0.78f, bandHi = height * 0.86f;
            // The spine in three bands, the top, and both sides.
            Quad(P(front, -hw, 0), P(front, hw, 0), P(front, hw, bandLo), P(front, -hw, bandLo), nOut, colour);
            Quad(P(front, -hw, bandLo), P(front, hw, bandLo), P(front, hw, bandHi), P(front, -hw, bandHi), nOut, band);
            Quad(P(front, -hw, bandHi), P(front, hw, bandHi), P(front, hw, height), P(front, -hw, height), nOut, colour);
            Quad(P(back, -hw, height), P(back, hw, height), P(front, hw, height), P(front, -hw, height), up,
                new Vector3(0.62f, 0.58f, 0.46f) * 0.8f);
            Quad(P(back, -hw, 0), P(front, -hw, 0), P(front, -hw, height), P(back, -hw, height), -side, colour * 0.7f);
            Quad(P(back, hw, 0), P(front, hw, 0), P(front, hw, height), P(back, hw, height), side, colour * 0.7f);
        }

        public SurfaceMesh ToMesh() => new()
        {
            Positions = _pos.ToArray(),
            Normals = _nor.ToArray(),
            Uvs = _pos.Select(p => new Vector2(p.X, p.Y)).ToArray(),
            Tints = _tint.ToArray(),
            Indices = _idx.ToArray(),
        };
    }

    /// <summary>
    /// The vending machine's front, drawn inside its collider box (<paramref name="size"/>, centred on
    /// <paramref name="machine"/>, front at +z): a lit window with five rows of cans behind glass, a lit sign across the
    /// top, the selection buttons and the coin slot down the right, the take-out flap below.
    /// </summary>
    private void VendingFront(GameObject machine, Vector3 size, Material body)
    {
        float front = size.Z / 2, hx = size.X / 2, hy = size.Y / 2;
        const float recess = 0.09f;
        // The cabinet drawn in parts round a window recessed into it.
        _kit.Prop("VendingCabinet", machine, new(0, 0, -recess / 2), new(size.X, size.Y, size.Z - recess), body);
        float winL = -hx + 0.06f, winR = hx - 0.3f, winB = -hy + 0.5f, winT = hy - 0.28f;
        _kit.Prop("VendingStileL", machine, new((-hx + winL) / 2, 0, front - recess / 2),
            new(winL + hx, size.Y, recess), body);
        _kit.Prop("VendingStileR", machine, new((hx + winR) / 2, 0, front - recess / 2),
            new(hx - winR, size.Y, recess), body);
        _kit.Prop("VendingHeader", machine, new((winL + winR) / 2, (winT + hy) / 2, front - recess / 2),
            new(winR - winL, hy - winT, recess), body);
        _kit.Prop("VendingSill", machine, new((winL + winR) / 2, (winB - hy) / 2, front - recess / 2),
            new(winR - winL, winB + hy, recess), body);
        // The lit back of the window and the sign: they light themselves, the brightest thing in the lobby.
        float back = front - recess + 0.003f;
        _kit.Prop("VendingBacklight", machine, new((winL + winR) / 2, (winB + winT) / 2, back),
            new(winR - winL, winT - winB, 0.004f), Finish.Glow(0.75f, 0.82f, 0.9f, 0.9f));
        _kit.Prop("VendingSign", machine, new((winL + winR) / 2, (winT + hy) / 2, front + 0.004f),
            new(winR - winL - 0.06f, (hy - winT) * 0.6f, 0.006f), Finish.Glow(0.95f, 0.85f, 0.55f, 0.8f));
        // Rows of cans on wire shelves, in the colours of their drinks.
        Vector3[] drinks =
        [
            new(0.75f, 0.08f, 0.06f), new(0.1f, 0.3f, 0.7f), new(0.85f, 0.7f, 0.1f), new(0.1f, 0.5f, 0.2f),
            new(0.85f, 0.85f, 0.82f), new(0.5f, 0.1f, 0.4f),
        ];
        const int rows = 5, perRow = 6;
        float rowH = (winT - winB) / rows;
        float canW = (winR - winL - 0.04f) / perRow;
        for (int row = 0; row < rows; row++)
        {
            float y0 = winB + row * rowH + 0.02f;
            _kit.Prop($"VendingShelf{row}", machine, new((winL + winR) / 2, y0 - 0.008f, back + 0.035f),
                new(winR - winL - 0.01f, 0.012f, 0.06f), Finish.Metal);
            for (int i = 0; i < perRow; i++)
            {
                var drink = drinks[(row * 2 + i / 2) % drinks.Length];
                _kit.Prop($"VendingCan{row}_{i}", machine,
                    new(winL + 0.02f + (i + 0.5f) * canW, y0 + 0.07f, back + 0.036f),
                    new(canW * 0.7f, 0.12f, canW * 0.7f), new(drink, Surface.Metal), MeshShape.Cylinder);
                _kit.Prop($"VendingPrice{row}_{i}", machine,
                    new(winL + 0.02f + (i + 0.5f) * canW, y0 - 0.006f, back + 0.067f),
                    new(canW * 0.45f, 0.012f, 0.004f), Finish.Glow(0.9f, 0.3f, 0.1f, 0.6f));
            }
        }
        _kit.Prop("VendingGlass", machine, new((winL + winR) / 2, (winB + winT) / 2, front - 0.012f),
            new(winR - winL, winT - winB, 0.006f), Finish.Glass);
        // The buttons and the coin slot down the right, a lit display above them.
        float px = (hx + winR) / 2;
        _kit.Prop("VendingDisplay", machine, new(px, winT - 0.12f, front + 0.004f), new(0.16f, 0.07f, 0.006f),
            Finish.Glow(0.2f, 0.9f, 0.35f, 0.7f));
        for (int i = 0; i < 6; i++)
            _kit.Prop($"VendingButton{i}", machine, new(px, winT - 0.27f - i * 0.075f, front + 0.007f),
                new(0.1f, 0.045f, 0.012f), Finish.Glow(0.85f, 0.85f, 0.75f, 0.35f));
        _kit.Prop("VendingCoinSlot", machine, new(px, winB + 0.12f, front + 0.005f), new(0.05f, 0.1f, 0.008f),
            Finish.Black);
        _kit.Prop("VendingFlap", machine, new((winL + winR) / 2, -hy + 0.25f, front + 0.005f),
            new(0.4f, 0.16f, 0.008f), Finish.Black);
    }
}
