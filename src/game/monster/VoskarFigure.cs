using System.Diagnostics;
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// The meshes of Voskar's body, one smooth solid per rigid part (each in its joint's own space), sculpted from blended
/// distance fields and meshed once per run: the first level of a run builds them, later levels reuse them. Colours are
/// painted into the vertices (suit, shirt, tie, stains, grey skin bruised round the eyes), darkened in every fold, so
/// the face stays in the shadow of its brow unless a light looks straight into it.
/// </summary>
public static class VoskarFigure
{
    /// <summary>
    /// A piece of the body: the joint it rides on, its name, how it is drawn and its mesh in the joint's space.
    /// </summary>
    public readonly record struct Piece(string Joint, string Name, Material Material, SurfaceMesh Mesh);

    /// <summary>Skin, suit cloth and shoe leather; the colours live in the vertices.</summary>
    public static readonly Material Skin = new(Vector3.One, Surface.Skin, 5f);
    public static readonly Material Cloth = new(Vector3.One, Surface.Fabric, 4f);
    public static readonly Material Leather = new(Vector3.One, Surface.Plain);

    private static readonly Lazy<(IReadOnlyList<Piece> Pieces, double Milliseconds)> Built = new(() =>
    {
        long t0 = Stopwatch.GetTimestamp();
        var pieces = BuildPieces();
        return (pieces, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    });

    /// <summary>
    /// Starts sculpting on a pool thread, so the first level of the run finds his body made (or waits only for the
    /// rest).
    /// </summary>
    public static void SculptAhead()
    {
        if (Built.IsValueCreated) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = Built.Value;
                _ = Maw.Value;
            }
            catch (Exception) { /* kept by the Lazy: the level's build meets it again */ }
        }, null);
    }

    /// <summary>Every piece, built on first use.</summary>
    public static IReadOnlyList<Piece> Pieces => Built.Value.Pieces;

    /// <summary>How long the first build took, milliseconds.</summary>
    public static double BuildMilliseconds => Built.Value.Milliseconds;

    // Colours, linear 0 to 1.
    private static readonly Vector3 SkinTone = new(0.37f, 0.38f, 0.34f);
    private static readonly Vector3 Bruise = new(0.2f, 0.15f, 0.17f);
    private static readonly Vector3 SuitTone = new(0.05f, 0.048f, 0.055f);
    private static readonly Vector3 ShirtTone = new(0.17f, 0.155f, 0.11f);
    private static readonly Vector3 TieTone = new(0.15f, 0.015f, 0.02f);
    private static readonly Vector3 StainTone = new(0.06f, 0.032f, 0.022f);
    private static readonly Vector3 ShoeTone = new(0.022f, 0.02f, 0.018f);
    private static readonly Vector3 HairTone = new(0.03f, 0.028f, 0.026f);
    private static readonly Vector3 GumTone = new(0.035f, 0.012f, 0.013f);

    /// <summary>Centres of the eye sockets in the head's space (left, right): the eyes sit in them.</summary>
    public static readonly Vector3 LeftSocket = new(-0.037f, 0.2f, 0.083f), RightSocket = new(0.037f, 0.198f, 0.083f);

    /// <summary>Openness to shade: folds go darkest, but never quite black.</summary>
    private static float Shade(float open) => 0.2f + 0.8f * open * open;

    private static Vector3 SkinPaint(Vector3 p, float open, int seed)
    {
        float mottle = 0.86f + 0.2f * Sculpt.Noise(p, 18f, seed) + 0.06f * Sculpt.Noise(p, 60f, seed + 1);
        return SkinTone * mottle * Shade(open);
    }

    private static Vector3 SuitPaint(Vector3 p, float open, int seed)
    {
        float wear = 0.85f + 0.3f * Sculpt.Noise(p, 9f, seed);
        float stain = Math.Clamp((Sculpt.Noise(p, 6f, seed + 7) - 0.72f) * 4f, 0f, 1f);
        return Vector3.Lerp(SuitTone * wear, StainTone, stain * 0.8f) * Shade(open);
    }

    /// <summary>Sculpts and meshes every piece afresh (the level uses the cached <see cref="Pieces"/>).</summary>
    public static IReadOnlyList<Piece> BuildPieces()
    {
        // Each piece is meshed on its own, all at once on the machine's cores; a mirrored pair shares one sculpt.
        var jobs = new List<(string Joint, string Name, Material Material, Func<SurfaceMesh> Make)>();
        void Add(string joint, string name, Material m, Func<SurfaceMesh> make) => jobs.Add((joint, name, m, make));
        static Lazy<SurfaceMesh> Shared(Func<SurfaceMesh> make)
            => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

        // ---- pelvis: narrow hips in the suit's trousers ----
        Add("Hips", "Pelvis", Cloth, () => new Sculpt()
            .Egg(new(0, -0.01f, 0), new(0.13f, 0.1f, 0.085f))
            .Limb(new(-0.095f, -0.07f, 0), new(0.095f, -0.07f, 0), 0.068f, 0.068f, 0.05f)
            .Egg(new(0, 0.09f, 0.005f), new(0.115f, 0.08f, 0.075f), 0.06f)
            .Mesh(0.035f, 160, (p, n, o) => SuitPaint(p, o, 11)));

        // ---- one leg, mirrored for the other: a thin thigh, a bony knee, trousers stopping short of a grey shin ----
        var thigh = Shared(() => new Sculpt()
            .Limb(new(0, 0.03f, 0), new(0, -0.57f, 0.012f), 0.066f, 0.046f)
            .Egg(new(0, -0.595f, 0.018f), new(0.044f, 0.05f, 0.045f), 0.03f)
            // The kneecap, standing out through the thin cloth.
            .Egg(new(0, -0.6f, 0.05f), new(0.03f, 0.034f, 0.02f), 0.02f)
            .Mesh(0.034f, 180, (p, n, o) => SuitPaint(p, o, 21)));
        var shin = Shared(() => new Sculpt()
            .Limb(new(0, 0.01f, 0.005f), new(0, -0.35f, -0.006f), 0.046f, 0.04f)
            .Mesh(0.03f, 100, (p, n, o) => SuitPaint(p, o, 23)));
        var ankle = Shared(() => new Sculpt()
            .Limb(new(0, -0.3f, -0.006f), new(0, -0.47f, -0.012f), 0.025f, 0.021f)
            .Egg(new(0, -0.465f, -0.012f), new(0.026f, 0.022f, 0.024f), 0.015f)
            .Mesh(0.02f, 70, (p, n, o) => SkinPaint(p, o, 25)));
        // Long, narrow, pointed shoes, flat underneath.
        var shoe = Shared(() => new Sculpt()
            .Egg(new(0, -0.5f, -0.01f), new(0.04f, 0.033f, 0.06f))
            .Limb(new(0, -0.5f, 0.02f), new(0, -0.515f, 0.25f), 0.042f, 0.012f, 0.03f)
            .Hollow(new(0, -1.536f, 0.05f), new(1f, 1f, 1f), 0.004f)
            .Mesh(0.022f, 110, (p, n, o) => ShoeTone * (0.8f + 0.4f * MathF.Max(0, n.Y)) * Shade(o)));
        foreach (var (side, flip) in new[] { ("Left", false), ("Right", true) })
        {
            Add(side + "Hip", side + "Thigh", Cloth, () => Mirror(thigh.Value, flip));
            Add(side + "Knee", side + "Shin", Cloth, () => Mirror(shin.Value, flip));
            Add(side + "Knee", side + "Ankle", Skin, () => Mirror(ankle.Value, flip));
            Add(side + "Knee", side + "Shoe", Leather, () => Mirror(shoe.Value, flip));
        }

        // ---- the torso, bent at the small of the back: a narrow chest under a hump, bony shoulders hiked high ----
        Add("Spine", "Torso", Cloth, () => new Sculpt()
            .Egg(new(0, 0.17f, 0), new(0.125f, 0.13f, 0.082f))
            .Egg(new(0, 0.43f, 0.005f), new(0.155f, 0.22f, 0.098f), 0.08f)
            .Egg(new(0, 0.6f, -0.07f), new(0.15f, 0.16f, 0.1f), 0.08f)
            // Shoulders sloping down from the neck to bony knobs.
            .Limb(new(0, 0.77f, 0.01f), new(-0.2f, 0.7f, 0), 0.055f, 0.045f, 0.07f)
            .Limb(new(0, 0.77f, 0.01f), new(0.2f, 0.7f, 0), 0.055f, 0.045f, 0.07f)
            // Round shoulders, the bone under the cloth rather than a point.
            .Egg(new(-0.19f, 0.69f, 0.005f), new(0.058f, 0.05f, 0.058f), 0.06f)
            .Egg(new(0.19f, 0.69f, 0.005f), new(0.058f, 0.05f, 0.058f), 0.06f)
            .Limb(new(0, 0.66f, 0.01f), new(0, 0.8f, 0.045f), 0.075f, 0.052f, 0.05f)
            .Limb(new(-0.13f, 0.72f, -0.01f), new(-0.03f, 0.8f, 0.03f), 0.04f, 0.035f, 0.05f)
            .Limb(new(0.13f, 0.72f, -0.01f), new(0.03f, 0.8f, 0.03f), 0.04f, 0.035f, 0.05f)
            // Hollow flanks under the ribs.
            .Hollow(new(-0.16f, 0.3f, 0.02f), new(0.04f, 0.09f, 0.08f), 0.04f)
            .Hollow(new(0.16f, 0.3f, 0.02f), new(0.04f, 0.09f, 0.08f), 0.04f)
            .Mesh(0.032f, 650, (p, n, o) => TorsoPaint(p, n, o)));

        // ---- arms far too long for the sleeves; hands of three long fingers hang below his knees ----
        var upperArm = Shared(() => new Sculpt()
            .Limb(new(0, 0.02f, 0), new(0, -0.56f, 0), 0.05f, 0.039f)
            .Egg(new(0, -0.58f, -0.012f), new(0.036f, 0.04f, 0.038f), 0.025f)
            .Egg(new(0, -0.59f, -0.035f), new(0.024f, 0.026f, 0.02f), 0.02f)
            .Mesh(0.03f, 160, (p, n, o) => SuitPaint(p, o, 31)));
        var forearm = Shared(() => new Sculpt()
            .Limb(new(0, 0.01f, 0), new(0, -0.31f, 0.006f), 0.04f, 0.036f)
            // The cuff, a size too short, standing off the bony wrist.
            .Egg(new(0, -0.3f, 0.006f), new(0.04f, 0.028f, 0.04f), 0.015f)
            .Mesh(0.027f, 120, (p, n, o) => SuitPaint(p, o, 33)));
        foreach (var (side, flip) in new[] { ("Left", false), ("Right", true) })
        {
            Add(side + "Shoulder", side + "UpperArm", Cloth, () => Mirror(upperArm.Value, flip));
            Add(side + "Elbow", side + "Forearm", Cloth, () => Mirror(forearm.Value, flip));
        }
        var hand = Shared(Hand);
        Add("LeftElbow", "LeftHand", Skin, () => hand.Value);
        Add("RightElbow", "RightHand", Skin, () => Mirror(hand.Value, true));

        // ---- a thin neck craning out of the collar, its cords standing out ----
        Add("Neck", "NeckSkin", Skin, () => new Sculpt()
            .Limb(new(0, -0.04f, -0.005f), new(0, 0.27f, 0), 0.046f, 0.036f)
            // Flaring into the collar below and into the skull's base above.
            .Egg(new(0, -0.02f, -0.005f), new(0.058f, 0.035f, 0.05f), 0.03f)
            .Egg(new(0, 0.25f, -0.02f), new(0.045f, 0.03f, 0.045f), 0.025f)
            .Limb(new(-0.024f, -0.01f, 0.016f), new(-0.009f, 0.24f, 0.022f), 0.012f, 0.01f, 0.015f)
            .Limb(new(0.024f, -0.01f, 0.016f), new(0.009f, 0.24f, 0.022f), 0.012f, 0.01f, 0.015f)
            .Egg(new(0, 0.13f, 0.034f), new(0.013f, 0.02f, 0.013f), 0.012f)
            .Mesh(0.016f, 180, (p, n, o) => SkinPaint(p, o, 41)));

        // ---- the head: a long narrow skull, a heavy brow over deep sockets, hollow temples and cheeks ----
        var head = new Sculpt()
            .Egg(new(0, 0.2f, -0.035f), new(0.08f, 0.125f, 0.115f))
            // A flat crown and a ridge along it, not an egg.
            .Limb(new(0, 0.295f, 0.02f), new(0, 0.305f, -0.1f), 0.048f, 0.058f, 0.06f)
            .Egg(new(0, 0.24f, -0.085f), new(0.075f, 0.1f, 0.095f), 0.05f, new(-25f, 0, 0))
            .Egg(new(0, 0.14f, 0.035f), new(0.06f, 0.085f, 0.07f), 0.05f)
            .Limb(new(-0.048f, 0.228f, 0.083f), new(0.048f, 0.228f, 0.083f), 0.02f, 0.02f, 0.03f)
            .Egg(new(-0.056f, 0.178f, 0.062f), new(0.02f, 0.016f, 0.028f), 0.02f)
            .Egg(new(0.056f, 0.178f, 0.062f), new(0.02f, 0.016f, 0.028f), 0.02f)
            .Limb(new(0, 0.215f, 0.098f), new(0, 0.15f, 0.123f), 0.008f, 0.013f, 0.018f)
            // The ears, small and flat against the skull.
            .Egg(new(-0.08f, 0.18f, -0.02f), new(0.01f, 0.03f, 0.017f), 0.012f, new(0, -15f, 0))
            .Egg(new(0.08f, 0.18f, -0.02f), new(0.01f, 0.03f, 0.017f), 0.012f, new(0, 15f, 0))
            .Hollow(LeftSocket, new(0.026f, 0.021f, 0.028f), 0.012f)
            .Hollow(RightSocket, new(0.025f, 0.022f, 0.028f), 0.012f)
            .Hollow(new(-0.078f, 0.215f, 0.03f), new(0.014f, 0.03f, 0.035f), 0.02f)
            .Hollow(new(0.078f, 0.215f, 0.03f), new(0.014f, 0.03f, 0.035f), 0.02f)
            .Hollow(new(-0.066f, 0.13f, 0.05f), new(0.02f, 0.035f, 0.035f), 0.025f)
            .Hollow(new(0.066f, 0.13f, 0.05f), new(0.02f, 0.035f, 0.035f), 0.025f)
            // Under the nose the face stops at the mouth; the jaw below hangs from its hinge.
            .Hollow(new(0, 0.062f, 0.06f), new(0.05f, 0.036f, 0.08f), 0.014f)
            // The base of the skull, down into the neck.
            .Limb(new(0, -0.01f, -0.02f), new(0, 0.13f, -0.035f), 0.04f, 0.05f, 0.04f);
        Add("Head", "Skull", Skin, () => head.Mesh(0.012f, 1300, (p, n, o) => HeadPaint(p, o)));

        Add("Jaw", "Chin", Skin, () => new Sculpt()
            .Egg(new(0, -0.042f, 0.076f), new(0.036f, 0.03f, 0.033f))
            .Limb(new(-0.056f, -0.005f, 0.0f), new(-0.02f, -0.05f, 0.07f), 0.018f, 0.022f, 0.03f)
            .Limb(new(0.056f, -0.005f, 0.0f), new(0.02f, -0.05f, 0.07f), 0.018f, 0.022f, 0.03f)
            .Egg(new(0, -0.03f, 0.035f), new(0.05f, 0.026f, 0.055f), 0.03f)
            .Hollow(new(0, 0.012f, 0.045f), new(0.04f, 0.02f, 0.045f), 0.01f)
            .Mesh(0.011f, 260, (p, n, o) => p.Y > -0.012f && n.Y > 0.3f ? GumTone * Shade(o)
                : SkinPaint(p, o, 51) * 0.9f));
        var meshes = new SurfaceMesh[jobs.Count];
        // The slowest pieces first, so no core is left with the head at the end.
        var order = Enumerable.Range(0, jobs.Count).OrderBy(i => jobs[i].Name is "Skull" or "Torso" ? 0 : 1).ToArray();
        Parallel.ForEach(order, i => meshes[i] = jobs[i].Make());
        return jobs.Select((j, i) => new Piece(j.Joint, j.Name, j.Material, meshes[i])).ToList();
    }

    private static readonly Lazy<(SurfaceMesh Jaw, SurfaceMesh UpperFangs, SurfaceMesh LowerFangs)> Maw = new(MakeMaw);

    /// <summary>
    /// The jump scare's lower jaw, in the space of its hinge (where his own jaw hangs): longer than his own, gums and
    /// tongue dark.
    /// </summary>
    public static SurfaceMesh MawJaw => Maw.Value.Jaw;

    /// <summary>The scare's upper fangs in the head's space, hanging from the roof of his mouth.</summary>
    public static SurfaceMesh MawUpperFangs => Maw.Value.UpperFangs;

    /// <summary>The scare's lower fangs in the jaw's space.</summary>
    public static SurfaceMesh MawLowerFangs => Maw.Value.LowerFangs;

    private static (SurfaceMesh, SurfaceMesh, SurfaceMesh) MakeMaw()
    {
        var jaw = new Sculpt()
            .Egg(new(0, -0.05f, 0.078f), new(0.038f, 0.032f, 0.036f))
            .Limb(new(-0.056f, -0.005f, 0.0f), new(-0.022f, -0.056f, 0.07f), 0.018f, 0.022f, 0.03f)
            .Limb(new(0.056f, -0.005f, 0.0f), new(0.022f, -0.056f, 0.07f), 0.018f, 0.022f, 0.03f)
            .Egg(new(0, -0.034f, 0.035f), new(0.05f, 0.028f, 0.058f), 0.03f)
            .Hollow(new(0, 0.008f, 0.04f), new(0.042f, 0.024f, 0.05f), 0.01f)
            // The tongue, black-red, lolling in the hollow.
            .Egg(new(0, -0.014f, 0.035f), new(0.026f, 0.011f, 0.045f), 0.012f)
            .Mesh(0.008f, 500, (p, n, o) => p.Y > -0.022f && n.Y > 0.2f ? GumTone * Shade(o)
                : SkinPaint(p, o, 51) * 0.9f);

        Vector3 Yellowed(float t) => Vector3.Lerp(new Vector3(0.2f, 0.13f, 0.08f), new Vector3(0.5f, 0.45f, 0.3f), t);
        var upper = new List<(Vector3, Vector3, float)>();
        float[] up = [0.042f, 0.06f, 0.034f, 0.064f, 0.048f, 0.038f];
        for (int i = 0; i < up.Length; i++)
        {
            float x = -0.037f + i * 0.0148f;
            float z = 0.093f - x * x * 7f;
            upper.Add((new Vector3(x, 0.104f, z),
                new Vector3(x * 0.85f + (i % 2 == 0 ? 0.003f : -0.003f), 0.104f - up[i], z + 0.006f), 0.0042f));
        }
        var lower = new List<(Vector3, Vector3, float)>();
        float[] low = [0.036f, 0.05f, 0.03f, 0.054f, 0.04f];
        for (int i = 0; i < low.Length; i++)
        {
            float x = -0.03f + i * 0.015f;
            float z = 0.085f - x * x * 7f;
            lower.Add((new Vector3(x, -0.014f, z),
                new Vector3(x * 0.85f + (i % 2 == 0 ? -0.003f : 0.003f), -0.014f + low[i], z + 0.004f), 0.004f));
        }
        return (jaw, Sculpt.Spikes(upper, Yellowed), Sculpt.Spikes(lower, Yellowed));
    }

    private static SurfaceMesh Hand()
    {
        // The bony wrist out of the cuff, a long narrow palm, knuckles standing out.
        var palm = new Sculpt()
            .Limb(new(0, -0.3f, 0), new(0, -0.5f, 0.004f), 0.019f, 0.017f)
            .Egg(new(0, -0.36f, -0.002f), new(0.024f, 0.02f, 0.022f), 0.015f)
            .Egg(new(0.012f, -0.37f, 0.014f), new(0.01f, 0.012f, 0.01f), 0.008f)
            .Egg(new(0, -0.56f, 0.006f), new(0.016f, 0.06f, 0.036f), 0.025f)
            .Limb(new(0.002f, -0.61f, -0.027f), new(0.002f, -0.61f, 0.029f), 0.012f, 0.012f, 0.012f)
            .Mesh(0.011f, 200, (p, n, o) => SkinPaint(p, o, 61));
        // The thumb, then four long fingers of three joints each, curling in towards his thigh to a point.
        var digits = new List<SurfaceMesh> { palm };
        Vector3 Paint(Vector3 p, Vector3 n) => SkinPaint(p, 0.85f, 62) * 0.92f;
        digits.Add(Sculpt.Tube([new(0.004f, -0.52f, 0.03f), new(0.01f, -0.57f, 0.046f), new(0.016f, -0.62f, 0.054f),
            new(0.02f, -0.655f, 0.056f)], [0.0095f, 0.0088f, 0.0075f, 0.0058f], 6, Paint));
        float[] lengths = [0.2f, 0.235f, 0.225f, 0.18f];
        for (int f = 0; f < 4; f++)
        {
            float z = -0.026f + f * 0.0175f, len = lengths[f];
            float bend = 0.02f + 0.004f * f;
            digits.Add(Sculpt.Tube(
                [new(0, -0.6f, z), new(0.001f, -0.6f - len * 0.38f, z * 1.05f),
                    new(bend * 0.5f, -0.6f - len * 0.7f, z * 1.1f), new(bend, -0.6f - len, z * 1.15f)],
                [0.0098f, 0.0092f, 0.0082f, 0.006f], 6, Paint));
            // The knuckles of the middle joints, small bumps the light catches.
            digits.Add(Sculpt.Tube([new(-0.004f, -0.6f - len * 0.38f, z * 1.05f), new(-0.009f, -0.6f - len * 0.4f,
                z * 1.05f)], [0.0085f, 0.006f], 5, Paint));
        }
        return Sculpt.Merge([.. digits]);
    }

    private static Vector3 TorsoPaint(Vector3 p, Vector3 n, float open)
    {
        // The shirt's front in the jacket's open V, the tie down its middle.
        float v = (p.Y - 0.36f) / 0.42f;
        bool front = n.Z > 0.2f && p.Z > 0.03f;
        if (front && v is > 0f and < 1.02f && MathF.Abs(p.X) < 0.012f + 0.045f * v)
        {
            bool tie = MathF.Abs(p.X - 0.006f) < 0.013f + 0.012f * (1f - v) && v > 0.06f;
            var cloth = tie ? TieTone : ShirtTone;
            float stain = Math.Clamp((Sculpt.Noise(p, 14f, 77) - 0.55f) * 4f, 0f, 1f);
            return Vector3.Lerp(cloth * (0.85f + 0.2f * Sculpt.Noise(p, 30f, 78)), StainTone, stain) * Shade(open);
        }
        return SuitPaint(p, open, 71);
    }

    private static Vector3 HeadPaint(Vector3 p, float open)
    {
        // Bruised round the eyes and sunk grey in the temples.
        float near = MathF.Min(Vector3.Distance(p, LeftSocket), Vector3.Distance(p, RightSocket));
        float bruise = Math.Clamp(1f - (near - 0.02f) / 0.03f, 0f, 1f);
        var skin = SkinPaint(p, open, 81);
        skin = Vector3.Lerp(skin, Bruise * Shade(open), bruise * 0.85f);
        // Lank, thinning dark hair over the crown and the back of the skull, the scalp showing through in patches.
        float hairline = p.Y - 0.27f + 0.6f * MathF.Max(0f, -p.Z);
        if (hairline > 0f)
        {
            float strands = Sculpt.Noise(p, 90f, 83) * 0.6f + Sculpt.Noise(p, 25f, 84) * 0.4f;
            float hair = Math.Clamp(hairline * 40f, 0f, 1f) * (0.55f + 0.45f * Math.Clamp((strands - 0.3f) * 3f, 0f, 1f));
            skin = Vector3.Lerp(skin, HairTone * Shade(open), hair);
        }
        return skin;
    }

    /// <summary>
    /// The mesh mirrored left to right (x negated), its triangles turned to face out again; the same mesh when not
    /// <paramref name="flip"/>.
    /// </summary>
    private static SurfaceMesh Mirror(SurfaceMesh m, bool flip)
    {
        if (!flip) return m;
        var x = new Vector3(-1, 1, 1);
        var idx = (int[])m.Indices.Clone();
        for (int t = 0; t + 2 < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        return new SurfaceMesh
        {
            Positions = m.Positions.Select(p => p * x).ToArray(),
            Normals = m.Normals.Select(n => n * x).ToArray(),
            Uvs = m.Uvs,
            Tints = m.Tints,
            Indices = idx,
        };
    }
}
