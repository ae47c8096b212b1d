using System.Numerics;
using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// Voskar's body, built from primitives below the object that plays his animations: about 2.4 m tall,
/// gaunt, hunched in a manager's dark suit, with long arms that hang to his knees, a pale elongated head,
/// a wide lipless mouth and eyes that glow. The model's origin is between his feet; he faces +z.
/// The joints are empty pivot objects so that the clips turn limbs about their roots.
/// </summary>
public sealed class VoskarBody
{
    // Colours, linear 0 to 1.
    private static readonly Material Suit = new(new Vector3(0.05f, 0.05f, 0.065f), Surface.Fabric, 3f);
    private static readonly Material Shirt = new(new Vector3(0.62f, 0.6f, 0.55f), Surface.Fabric, 4f);
    private static readonly Material Tie = new(new Vector3(0.28f, 0.02f, 0.03f), Surface.Fabric, 4f);
    private static readonly Material Skin = new(new Vector3(0.78f, 0.76f, 0.7f), Surface.Skin);
    private static readonly Material Bruise = new(new Vector3(0.42f, 0.36f, 0.38f), Surface.Skin);
    private static readonly Material Mouth = new(new Vector3(0.06f, 0.0f, 0.01f));
    private static readonly Material Teeth = new(new Vector3(0.82f, 0.78f, 0.62f));
    private static readonly Material Eye = new(new Vector3(1f, 0.92f, 0.55f), Surface.Emissive, 1f, 2.5f);
    private static readonly Material Shoe = new(new Vector3(0.02f, 0.02f, 0.02f), Surface.Plain);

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

    /// <summary>Where the face is, in the model's space: the point a death camera looks at.</summary>
    public static readonly Vector3 FaceLocal = new(0f, 2.2f, 0.32f);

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

        // ---- hips and legs ----
        var hips = Pivot("VoskarHips", model, new Vector3(0, 1.17f, 0));
        Part("Pelvis", hips, MeshShape.Box, new Vector3(0.36f, 0.2f, 0.2f), new Vector3(0, -0.02f, 0), Suit);

        GameObject Leg(string side, float x, out GameObject knee)
        {
            var hip = Pivot(side + "Hip", hips, new Vector3(x, -0.06f, 0));
            Part(side + "Thigh", hip, MeshShape.Capsule, new Vector3(0.15f, 0.62f, 0.15f), new Vector3(0, -0.3f, 0), Suit);
            knee = Pivot(side + "Knee", hip, new Vector3(0, -0.58f, 0));
            Part(side + "Shin", knee, MeshShape.Capsule, new Vector3(0.12f, 0.56f, 0.12f), new Vector3(0, -0.27f, 0), Suit);
            Part(side + "Ankle", knee, MeshShape.Sphere, new Vector3(0.09f, 0.09f, 0.09f), new Vector3(0, -0.5f, 0), Bruise);
            Part(side + "Shoe", knee, MeshShape.Box, new Vector3(0.13f, 0.08f, 0.34f), new Vector3(0, -0.5f, 0.07f), Shoe);
            return hip;
        }
        var leftHip = Leg("Left", -0.12f, out var leftKnee);
        var rightHip = Leg("Right", 0.12f, out var rightKnee);

        // ---- a long, narrow torso, bent forward at the small of the back ----
        var spine = Pivot("VoskarSpine", hips, new Vector3(0, 0.06f, 0), new Vector3(16f, 0, 0));
        Part("Jacket", spine, MeshShape.Box, new Vector3(0.42f, 0.78f, 0.22f), new Vector3(0, 0.39f, 0), Suit);
        Part("ShirtFront", spine, MeshShape.Box, new Vector3(0.12f, 0.5f, 0.02f), new Vector3(0, 0.5f, 0.115f), Shirt);
        Part("Tie", spine, MeshShape.Box, new Vector3(0.05f, 0.42f, 0.02f), new Vector3(0, 0.48f, 0.127f), Tie);
        Part("LapelLeft", spine, MeshShape.Box, new Vector3(0.07f, 0.36f, 0.02f), new Vector3(-0.09f, 0.56f, 0.118f), Suit, new Vector3(0, 0, -12f));
        Part("LapelRight", spine, MeshShape.Box, new Vector3(0.07f, 0.36f, 0.02f), new Vector3(0.09f, 0.56f, 0.118f), Suit, new Vector3(0, 0, 12f));
        // Hunched shoulders: a wide yoke pushed up and forward of the chest.
        Part("ShoulderYoke", spine, MeshShape.Capsule, new Vector3(0.2f, 0.68f, 0.2f), new Vector3(0, 0.78f, 0.03f), Suit, new Vector3(0, 0, 90f));

        // ---- a thin neck craning forward, a tall pale head ----
        var neck = Pivot("VoskarNeck", spine, new Vector3(0, 0.82f, 0.05f), new Vector3(28f, 0, 0));
        Part("NeckSkin", neck, MeshShape.Capsule, new Vector3(0.08f, 0.24f, 0.08f), new Vector3(0, 0.1f, 0), Skin);
        var head = Pivot("VoskarHead", neck, new Vector3(0, 0.2f, 0), new Vector3(-30f, 0, 0));
        Part("Skull", head, MeshShape.Sphere, new Vector3(0.24f, 0.36f, 0.27f), new Vector3(0, 0.16f, 0.01f), Skin);
        Part("BrowRidge", head, MeshShape.Box, new Vector3(0.2f, 0.03f, 0.05f), new Vector3(0, 0.25f, 0.11f), Bruise);
        Part("SunkenCheekLeft", head, MeshShape.Sphere, new Vector3(0.05f, 0.12f, 0.04f), new Vector3(-0.085f, 0.13f, 0.1f), Bruise);
        Part("SunkenCheekRight", head, MeshShape.Sphere, new Vector3(0.05f, 0.12f, 0.04f), new Vector3(0.085f, 0.13f, 0.1f), Bruise);
        // Eyes: small, set deep and close, glowing so they catch any light in a dark corridor.
        Part("EyeLeft", head, MeshShape.Sphere, new Vector3(0.035f, 0.03f, 0.02f), new Vector3(-0.045f, 0.22f, 0.128f), Eye);
        Part("EyeRight", head, MeshShape.Sphere, new Vector3(0.035f, 0.03f, 0.02f), new Vector3(0.045f, 0.22f, 0.128f), Eye);
        // A mouth far too wide for the face, cut from ear to ear, with a row of teeth.
        Part("Mouth", head, MeshShape.Box, new Vector3(0.2f, 0.035f, 0.03f), new Vector3(0, 0.07f, 0.118f), Mouth);
        Part("UpperTeeth", head, MeshShape.Box, new Vector3(0.17f, 0.014f, 0.02f), new Vector3(0, 0.083f, 0.128f), Teeth);
        var jaw = Pivot("VoskarJaw", head, new Vector3(0, 0.07f, 0.02f));
        Part("Chin", jaw, MeshShape.Box, new Vector3(0.16f, 0.07f, 0.12f), new Vector3(0, -0.04f, 0.05f), Skin);
        Part("LowerTeeth", jaw, MeshShape.Box, new Vector3(0.16f, 0.014f, 0.02f), new Vector3(0, -0.012f, 0.108f), Teeth);
        Part("Tongue", jaw, MeshShape.Box, new Vector3(0.1f, 0.012f, 0.08f), new Vector3(0, -0.018f, 0.06f), Mouth);

        // ---- arms far too long: the hands hang at his knees ----
        GameObject Arm(string side, float x, out GameObject elbow)
        {
            var shoulder = Pivot(side + "Shoulder", spine, new Vector3(x, 0.76f, 0.03f), new Vector3(0, 0, x < 0 ? -6f : 6f));
            Part(side + "UpperArm", shoulder, MeshShape.Capsule, new Vector3(0.11f, 0.6f, 0.11f), new Vector3(0, -0.28f, 0), Suit);
            elbow = Pivot(side + "Elbow", shoulder, new Vector3(0, -0.56f, 0), new Vector3(-12f, 0, 0));
            Part(side + "Forearm", elbow, MeshShape.Capsule, new Vector3(0.09f, 0.56f, 0.09f), new Vector3(0, -0.26f, 0), Suit);
            Part(side + "Cuff", elbow, MeshShape.Cylinder, new Vector3(0.085f, 0.04f, 0.085f), new Vector3(0, -0.52f, 0), Shirt);
            Part(side + "Hand", elbow, MeshShape.Box, new Vector3(0.07f, 0.12f, 0.09f), new Vector3(0, -0.6f, 0), Skin);
            for (int f = 0; f < 4; f++)
            {
                float z = -0.03f + f * 0.02f;
                Part($"{side}Finger{f}", elbow, MeshShape.Capsule, new Vector3(0.016f, 0.2f, 0.016f), new Vector3(0, -0.74f, z), Skin, new Vector3(-8f + f * 5f, 0, 0));
            }
            return shoulder;
        }
        var leftShoulder = Arm("Left", -0.27f, out var leftElbow);
        var rightShoulder = Arm("Right", 0.27f, out var rightElbow);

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
