using System.Numerics;
using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// Voskar's body, built from primitives below the object that plays his animations: about 2.4 m tall,
/// gaunt and stooped in a stained dark suit a size too small, with thin arms that hang past his knees and
/// long fingers, a narrow over-long grey skull craned forward on a thin neck, sunken black eye sockets with
/// small glinting pupils and a lipless mouth from cheek to cheek, full of thin uneven teeth.
/// The model's origin is between his feet; he faces +z. The joints are empty pivot objects so that the
/// clips turn limbs about their roots.
/// </summary>
public sealed class VoskarBody
{
    // Colours, linear 0 to 1. Dark, dirty and cold; the only bright points are the pupils.
    private static readonly Material Suit = new(new Vector3(0.035f, 0.034f, 0.04f), Surface.Fabric, 3f);
    private static readonly Material Shirt = new(new Vector3(0.24f, 0.22f, 0.16f), Surface.Fabric, 4f);
    private static readonly Material Tie = new(new Vector3(0.16f, 0.015f, 0.02f), Surface.Fabric, 4f);
    private static readonly Material Stain = new(new Vector3(0.09f, 0.025f, 0.015f), Surface.Fabric, 6f);
    private static readonly Material Skin = new(new Vector3(0.33f, 0.345f, 0.32f), Surface.Skin, 2f);
    private static readonly Material Hollow = new(new Vector3(0.1f, 0.09f, 0.1f), Surface.Skin, 2f);
    private static readonly Material Socket = new(new Vector3(0.008f, 0.005f, 0.006f));
    private static readonly Material Mouth = new(new Vector3(0.03f, 0.0f, 0.005f));
    private static readonly Material Teeth = new(new Vector3(0.62f, 0.57f, 0.4f));
    private static readonly Material Eye = new(new Vector3(1f, 0.62f, 0.14f), Surface.Emissive, 1f, 1.1f);
    private static readonly Material Shoe = new(new Vector3(0.015f, 0.013f, 0.012f), Surface.Plain);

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

    /// <summary>Height of the top of his head above his feet when he stands in his idle pose, metres.</summary>
    public const float Height = 2.4f;

    /// <summary>Where the face is, in the model's space at rest: the point a death camera looks at.</summary>
    public static readonly Vector3 FaceLocal = new(0f, 2.2f, 0.42f);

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

        void Part(string name, GameObject parent, MeshShape shape, Vector3 size, Vector3 offset, Material mat, Vector3 eulerDegrees = default)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = offset;
            go.Transform.LocalEulerAngles = eulerDegrees;
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Size = size;
            r.Material = mat;
        }

        // ---- hips and long thin legs; the trousers stop short of grey bare shins ----
        var hips = Pivot("VoskarHips", model, new Vector3(0, 1.17f, 0));
        Part("Pelvis", hips, MeshShape.Box, new Vector3(0.3f, 0.18f, 0.18f), new Vector3(0, -0.02f, 0), Suit);

        GameObject Leg(string side, float x, out GameObject knee)
        {
            var hip = Pivot(side + "Hip", hips, new Vector3(x, -0.06f, 0));
            Part(side + "Thigh", hip, MeshShape.Capsule, new Vector3(0.12f, 0.62f, 0.12f), new Vector3(0, -0.3f, 0), Suit);
            knee = Pivot(side + "Knee", hip, new Vector3(0, -0.58f, 0));
            Part(side + "Shin", knee, MeshShape.Capsule, new Vector3(0.1f, 0.4f, 0.1f), new Vector3(0, -0.17f, 0), Suit);
            Part(side + "BareShin", knee, MeshShape.Capsule, new Vector3(0.05f, 0.2f, 0.05f), new Vector3(0, -0.4f, -0.005f), Skin);
            // Long, narrow, pointed shoes.
            Part(side + "Shoe", knee, MeshShape.Box, new Vector3(0.09f, 0.07f, 0.36f), new Vector3(0, -0.505f, 0.09f), Shoe);
            return hip;
        }
        var leftHip = Leg("Left", -0.1f, out var leftKnee);
        var rightHip = Leg("Right", 0.1f, out var rightKnee);

        // ---- a narrow torso in a jacket too short for it, bent forward at the small of the back ----
        var spine = Pivot("VoskarSpine", hips, new Vector3(0, 0.06f, 0), new Vector3(18f, 0, 0));
        Part("Jacket", spine, MeshShape.Box, new Vector3(0.34f, 0.6f, 0.19f), new Vector3(0, 0.45f, 0), Suit);
        // The shirt hangs out below the jacket's hem.
        Part("ShirtTail", spine, MeshShape.Box, new Vector3(0.27f, 0.16f, 0.16f), new Vector3(0, 0.12f, 0.005f), Shirt);
        Part("ShirtFront", spine, MeshShape.Box, new Vector3(0.1f, 0.42f, 0.02f), new Vector3(0, 0.53f, 0.096f), Shirt);
        Part("Tie", spine, MeshShape.Box, new Vector3(0.04f, 0.34f, 0.02f), new Vector3(0.012f, 0.55f, 0.107f), Tie, new Vector3(0, 0, 8f));
        Part("StainChest", spine, MeshShape.Sphere, new Vector3(0.1f, 0.13f, 0.03f), new Vector3(-0.08f, 0.47f, 0.094f), Stain);
        Part("StainShirt", spine, MeshShape.Sphere, new Vector3(0.07f, 0.09f, 0.03f), new Vector3(0.03f, 0.4f, 0.1f), Stain);
        // A hump over the shoulder blades and bony shoulders hiked up towards the ears.
        Part("Hunch", spine, MeshShape.Sphere, new Vector3(0.3f, 0.3f, 0.2f), new Vector3(0, 0.7f, -0.05f), Suit);
        Part("ShoulderLeft", spine, MeshShape.Sphere, new Vector3(0.13f, 0.13f, 0.15f), new Vector3(-0.19f, 0.76f, 0), Suit);
        Part("ShoulderRight", spine, MeshShape.Sphere, new Vector3(0.13f, 0.13f, 0.15f), new Vector3(0.19f, 0.76f, 0), Suit);

        // ---- a thin neck craning forward out of the collar, the head hung in front of the chest ----
        var neck = Pivot("VoskarNeck", spine, new Vector3(0, 0.75f, 0.04f), new Vector3(40f, 0, 0));
        Part("NeckSkin", neck, MeshShape.Capsule, new Vector3(0.07f, 0.32f, 0.07f), new Vector3(0, 0.12f, 0), Skin);
        var head = Pivot("VoskarHead", neck, new Vector3(0, 0.26f, 0), new Vector3(-46f, 0, 0));
        // A narrow skull, far too long, swept back into a cranium that runs on behind it.
        Part("Skull", head, MeshShape.Sphere, new Vector3(0.19f, 0.36f, 0.24f), new Vector3(0, 0.165f, 0), Skin);
        Part("Cranium", head, MeshShape.Sphere, new Vector3(0.18f, 0.22f, 0.4f), new Vector3(0, 0.21f, -0.11f), Skin, new Vector3(-20f, 0, 0));
        // Sockets sunk into shadow, drooping at the outer corners, uneven.
        Part("SocketLeft", head, MeshShape.Sphere, new Vector3(0.07f, 0.056f, 0.03f), new Vector3(-0.043f, 0.228f, 0.1f), Hollow, new Vector3(0, 0, 24f));
        Part("SocketRight", head, MeshShape.Sphere, new Vector3(0.066f, 0.06f, 0.03f), new Vector3(0.043f, 0.226f, 0.1f), Hollow, new Vector3(0, 0, -20f));
        Part("PitLeft", head, MeshShape.Sphere, new Vector3(0.04f, 0.034f, 0.03f), new Vector3(-0.041f, 0.226f, 0.107f), Socket, new Vector3(0, 0, 24f));
        Part("PitRight", head, MeshShape.Sphere, new Vector3(0.036f, 0.04f, 0.03f), new Vector3(0.042f, 0.224f, 0.107f), Socket, new Vector3(0, 0, -20f));
        // Pupils: pin points deep in the pits, the only thing that glints in a dark corridor; not quite level.
        Part("EyeLeft", head, MeshShape.Sphere, new Vector3(0.009f, 0.009f, 0.01f), new Vector3(-0.039f, 0.225f, 0.118f), Eye);
        Part("EyeRight", head, MeshShape.Sphere, new Vector3(0.009f, 0.009f, 0.01f), new Vector3(0.043f, 0.229f, 0.118f), Eye);
        // No nose: two slits, as on a skull.
        Part("NoseLeft", head, MeshShape.Box, new Vector3(0.01f, 0.034f, 0.012f), new Vector3(-0.01f, 0.168f, 0.119f), Socket, new Vector3(0, 0, -20f));
        Part("NoseRight", head, MeshShape.Box, new Vector3(0.01f, 0.034f, 0.012f), new Vector3(0.01f, 0.168f, 0.119f), Socket, new Vector3(0, 0, 20f));
        // No lips: a dark slit cut from cheek to cheek, curling up at the ends, hung with a ragged row of thin teeth.
        Part("Mouth", head, MeshShape.Box, new Vector3(0.12f, 0.026f, 0.02f), new Vector3(0, 0.1f, 0.106f), Mouth);
        Part("MouthLeft", head, MeshShape.Box, new Vector3(0.045f, 0.016f, 0.02f), new Vector3(-0.06f, 0.108f, 0.09f), Mouth, new Vector3(0, -30f, -22f));
        Part("MouthRight", head, MeshShape.Box, new Vector3(0.045f, 0.016f, 0.02f), new Vector3(0.06f, 0.108f, 0.09f), Mouth, new Vector3(0, 30f, 22f));
        float[] upper = [0.022f, 0.034f, 0.02f, 0.03f, 0.026f, 0.036f];
        for (int i = 0; i < upper.Length; i++)
        {
            float x = -0.066f + i * 0.0264f;
            Part($"UpperTooth{i}", head, MeshShape.Box, new Vector3(0.007f, upper[i], 0.007f),
                new Vector3(x, 0.112f - upper[i] / 2, 0.118f - MathF.Abs(x) * 0.15f), Teeth, new Vector3(0, 0, (i % 2 == 0 ? 9f : -7f)));
        }
        var jaw = Pivot(JawName, head, new Vector3(0, 0.1f, 0.0f));
        Part("Chin", jaw, MeshShape.Sphere, new Vector3(0.13f, 0.11f, 0.15f), new Vector3(0, -0.04f, 0.04f), Skin);
        float[] lower = [0.024f, 0.018f, 0.03f, 0.02f, 0.028f];
        for (int i = 0; i < lower.Length; i++)
        {
            float x = -0.056f + i * 0.028f;
            Part($"LowerTooth{i}", jaw, MeshShape.Box, new Vector3(0.007f, lower[i], 0.007f),
                new Vector3(x, -0.01f + lower[i] / 2, 0.113f - MathF.Abs(x) * 0.15f), Teeth, new Vector3(0, 0, (i % 2 == 0 ? -8f : 10f)));
        }

        // ---- thin arms far too long for the sleeves: the fingers hang below his knees ----
        GameObject Arm(string side, float x, out GameObject elbow)
        {
            var shoulder = Pivot(side + "Shoulder", spine, new Vector3(x, 0.73f, 0.01f), new Vector3(0, 0, x < 0 ? -5f : 5f));
            Part(side + "UpperArm", shoulder, MeshShape.Capsule, new Vector3(0.085f, 0.62f, 0.085f), new Vector3(0, -0.29f, 0), Suit);
            elbow = Pivot(side + "Elbow", shoulder, new Vector3(0, -0.58f, 0), new Vector3(-10f, 0, 0));
            Part(side + "Forearm", elbow, MeshShape.Capsule, new Vector3(0.075f, 0.42f, 0.075f), new Vector3(0, -0.19f, 0), Suit);
            Part(side + "Wrist", elbow, MeshShape.Capsule, new Vector3(0.04f, 0.24f, 0.04f), new Vector3(0, -0.46f, 0), Skin);
            Part(side + "Hand", elbow, MeshShape.Box, new Vector3(0.03f, 0.11f, 0.075f), new Vector3(0, -0.61f, 0.005f), Skin);
            for (int f = 0; f < 3; f++)
            {
                float z = -0.022f + f * 0.024f;
                Part($"{side}Finger{f}", elbow, MeshShape.Capsule, new Vector3(0.013f, 0.26f, 0.013f),
                    new Vector3(0, -0.78f, z + 0.012f), Skin, new Vector3(-10f + f * 6f, 0, (x < 0 ? 3f : -3f) * (f - 1)));
            }
            return shoulder;
        }
        var leftShoulder = Arm("Left", -0.22f, out var leftElbow);
        var rightShoulder = Arm("Right", 0.22f, out var rightElbow);

        var body = new VoskarBody
        {
            Root = model,
            Hips = hips.Transform, Spine = spine.Transform, Neck = neck.Transform, Head = head.Transform, Jaw = jaw.Transform,
            LeftShoulder = leftShoulder.Transform, LeftElbow = leftElbow.Transform,
            RightShoulder = rightShoulder.Transform, RightElbow = rightElbow.Transform,
            LeftHip = leftHip.Transform, LeftKnee = leftKnee.Transform,
            RightHip = rightHip.Transform, RightKnee = rightKnee.Transform,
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
