using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar's body below the object that plays his animations: about 2.3 m tall even hunched, gaunt in a stained dark
/// suit a size too small, with thin arms that hang past his knees and three long fingers to a hand, a long narrow grey
/// skull craned forward on a thin neck, a heavy brow over deep sockets in which two small eyes catch the light. Each
/// rigid part is one smooth mesh (<see cref="VoskarFigure"/>) on an empty pivot object, so the clips turn limbs about
/// their roots. The model's origin is between his feet; he faces +z.
/// </summary>
public sealed class VoskarBody
{
    private static readonly Material Eye =
        new(new Vector3(0.22f, 0.19f, 0.09f), Surface.Plain, 1f, VoskarEyes.DarkGlow);
    private static readonly Material Cavity = new(new Vector3(0.012f, 0.004f, 0.005f));
    private static readonly Material Teeth = new(new Vector3(0.3f, 0.26f, 0.16f));
    private static readonly Material Pupil = new(new Vector3(0.004f, 0.002f, 0.001f));
    private static readonly Material Glint = new(new Vector3(1f, 0.97f, 0.9f), Surface.Plain, 1f, VoskarEyes.GlintGlow);

    public required GameObject Root { get; init; }
    public required Transform Hips { get; init; }
    public required Transform Spine { get; init; }
    public required Transform Neck { get; init; }
    public required Transform Head { get; init; }
    public required Transform Jaw { get; init; }
    public required Transform LeftShoulder { get; init; }
    public required Transform LeftElbow { get; init; }
    public required Transform RightShoulder { get; init; }
    public required Transform RightElbow { get; init; }
    public required Transform LeftHip { get; init; }
    public required Transform LeftKnee { get; init; }
    public required Transform RightHip { get; init; }
    public required Transform RightKnee { get; init; }

    /// <summary>The two eyes, which <see cref="VoskarEyes"/> lights.</summary>
    public required IReadOnlyList<MeshRenderer> Eyes { get; init; }

    /// <summary>Height of the top of his head above his feet when he stands in his idle pose, metres.</summary>
    public const float Height = 2.3f;

    /// <summary>Name of the jaw's pivot object, a child of the head.</summary>
    public const string JawName = "VoskarJaw";

    /// <summary>Rest pose of each joint (local rotation), which the clips swing about.</summary>
    public IReadOnlyDictionary<Transform, Quaternion> Rest => _rest;
    private readonly Dictionary<Transform, Quaternion> _rest = new();

    public static VoskarBody Build(GameObject model)
    {
        var scene = model.Scene;

        GameObject Pivot(string name, GameObject parent, Vector3 local, Vector3 eulerDegrees = default)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = local;
            go.Transform.LocalEulerAngles = eulerDegrees;
            return go;
        }

        MeshRenderer Part(string name, GameObject parent, MeshShape shape, Vector3 size, Vector3 offset, Material mat,
            Vector3 eulerDegrees = default)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = offset;
            go.Transform.LocalEulerAngles = eulerDegrees;
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Size = size;
            r.Material = mat;
            return r;
        }

        // The skeleton: hips, long legs, a spine bent forward at the small of the back, a neck craning out of the
        // collar and the head hung in front of the chest, its face tipped down under the brow.
        var hips = Pivot("VoskarHips", model, new Vector3(0, 1.19f, 0));
        var leftHip = Pivot("LeftHip", hips, new Vector3(-0.1f, -0.06f, 0));
        var leftKnee = Pivot("LeftKnee", leftHip, new Vector3(0, -0.6f, 0));
        var rightHip = Pivot("RightHip", hips, new Vector3(0.1f, -0.06f, 0));
        var rightKnee = Pivot("RightKnee", rightHip, new Vector3(0, -0.6f, 0));
        var spine = Pivot("VoskarSpine", hips, new Vector3(0, 0.06f, 0), new Vector3(26f, 0, 0));
        var neck = Pivot("VoskarNeck", spine, new Vector3(0, 0.75f, 0.04f), new Vector3(50f, 0, 0));
        var head = Pivot("VoskarHead", neck, new Vector3(0, 0.26f, 0), new Vector3(-56f, 0, 0));
        // The jaw hangs a little open.
        var jaw = Pivot(JawName, head, new Vector3(0, 0.1f, 0.0f), new Vector3(9f, 0, 0));
        var leftShoulder = Pivot("LeftShoulder", spine, new Vector3(-0.21f, 0.72f, 0.01f), new Vector3(-6f, 0, -4f));
        var leftElbow = Pivot("LeftElbow", leftShoulder, new Vector3(0, -0.58f, 0), new Vector3(-10f, 0, 0));
        var rightShoulder = Pivot("RightShoulder", spine, new Vector3(0.21f, 0.72f, 0.01f), new Vector3(-4f, 0, 4f));
        var rightElbow = Pivot("RightElbow", rightShoulder, new Vector3(0, -0.58f, 0), new Vector3(-10f, 0, 0));
        var joints = new Dictionary<string, GameObject>
        {
            ["Hips"] = hips,
            ["Spine"] = spine,
            ["Neck"] = neck,
            ["Head"] = head,
            ["Jaw"] = jaw,
            ["LeftHip"] = leftHip,
            ["LeftKnee"] = leftKnee,
            ["RightHip"] = rightHip,
            ["RightKnee"] = rightKnee,
            ["LeftShoulder"] =
                leftShoulder,
            ["LeftElbow"] = leftElbow,
            ["RightShoulder"] = rightShoulder,
            ["RightElbow"] = rightElbow,
        };

        // The smooth skin and cloth of each part.
        foreach (var piece in VoskarFigure.Pieces)
        {
            var go = scene.CreateObject(piece.Name, joints[piece.Joint]);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = piece.Mesh;
            r.Material = piece.Material;
            // Dark clothes that read as a silhouette, outlined by the lamps behind him; the pale skin only faintly, so
            // his face shows where a light falls on it and not by its outline.
            r.Rim = piece.Material.Surface == Surface.Skin ? 0.3f : 1f;
        }

        // The mouth: a dark cavity behind a ragged row of small brown teeth, more of them below on the jaw.
        Part("MouthCavity", head, MeshShape.Sphere, new Vector3(0.085f, 0.04f, 0.075f), new Vector3(0, 0.092f, 0.05f),
            Cavity);
        float[] upper = [0.011f, 0.016f, 0.01f, 0.014f, 0.012f, 0.017f, 0.011f];
        for (int i = 0; i < upper.Length; i++)
        {
            float x = -0.03f + i * 0.01f;
            Part($"UpperTooth{i}", head, MeshShape.Box, new Vector3(0.0055f, upper[i], 0.005f),
                new Vector3(x, 0.103f - upper[i] * 0.35f, 0.096f - x * x * 6f), Teeth, new Vector3(0, 0, i % 2 == 0
                    ? 7f : -6f));
        }
        float[] lower = [0.01f, 0.014f, 0.009f, 0.013f, 0.011f];
        for (int i = 0; i < lower.Length; i++)
        {
            float x = -0.022f + i * 0.011f;
            Part($"LowerTooth{i}", jaw, MeshShape.Box, new Vector3(0.0055f, lower[i], 0.005f),
                new Vector3(x, -0.006f + lower[i] * 0.3f, 0.088f - x * x * 6f), Teeth, new Vector3(0, 0, i % 2 == 0
                    ? -6f : 8f));
        }

        // The eyes, small and wet, deep in their sockets: dark until a light looks into them.
        // Each has a slit of a pupil at its front and a glint of wet light up and to one side, so that even lit full
        // in the face an eye is a ball with something looking out of it, not a disc.
        var eyes = new List<MeshRenderer>();
        var glints = new List<MeshRenderer>();
        foreach (var (name, socket, size) in new[] { ("EyeLeft", VoskarFigure.LeftSocket, 0.015f),
            ("EyeRight", VoskarFigure.RightSocket, 0.0135f) })
        {
            var at = socket + new Vector3(0, -0.003f, 0.002f);
            var eye = Part(name, head, MeshShape.Sphere, new Vector3(size), at, Eye);
            eye.CastShadows = false;
            eyes.Add(eye);
            float r = size / 2;
            Part(name + "Pupil", head, MeshShape.Sphere, new Vector3(r * 0.42f, r * 1.25f, r * 0.5f),
                at + new Vector3(0, 0, r * 0.84f), Pupil).CastShadows = false;
            var glint = Part(name + "Glint", head, MeshShape.Sphere, new Vector3(r * 0.5f),
                at + new Vector3(-r * 0.38f, r * 0.42f, r * 0.8f), Glint);
            glint.CastShadows = false;
            glints.Add(glint);
        }
        var shine = head.AddComponent<VoskarEyes>();
        shine.eyes = eyes;
        shine.glints = glints;

        var body = new VoskarBody
        {
            Root = model,
            Hips = hips.Transform,
            Spine =
                spine.Transform,
            Neck = neck.Transform,
            Head = head.Transform,
            Jaw = jaw.Transform,
            LeftShoulder = leftShoulder.Transform,
            LeftElbow = leftElbow.Transform,
            RightShoulder = rightShoulder.Transform,
            RightElbow = rightElbow.Transform,
            LeftHip = leftHip.Transform,
            LeftKnee = leftKnee.Transform,
            RightHip = rightHip.Transform,
            RightKnee = rightKnee.Transform,
            Eyes = eyes,
        };
        foreach (var t in body.Joints) body._rest[t] = t.LocalRotation;
        return body;
    }

    /// <summary>Every joint the clips drive.</summary>
    public IEnumerable<Transform> Joints =>
    [
        Hips, Spine, Neck, Head, Jaw, LeftShoulder, LeftElbow, RightShoulder, RightElbow, LeftHip, LeftKnee, RightHip, RightKnee,
    ];
}
