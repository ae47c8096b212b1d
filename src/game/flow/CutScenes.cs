using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The play level's two cut-scenes, built from where the level put its gate, its player and its cameras.
/// Camera rule: the cut-scene cameras rank below the player's camera (intro lowest, then the gate camera),
/// so each renders only while the player, and with it the player's camera, is switched off; the hooks
/// that turn the player back on hand the view back without touching the cut-scene cameras.
/// </summary>
internal static class CutScenes
{
    /// <summary>Seconds the intro's flight through the block lasts.</summary>
    public const float IntroLength = 9f;

    /// <summary>Seconds the gate takes to swing open while the gate camera watches.</summary>
    public const float GateLength = 4f;

    /// <summary>Degrees each gate leaf swings outwards.</summary>
    public const float GateSwing = 100f;

    /// <summary>Ranks the cameras: intro below gate below the player's camera.</summary>
    public static void RankCameras(DataController dc)
    {
        int player = dc.FPScam.Depth;
        dc.IntroCamera.Depth = player - 2;
        if (dc.gatecamera.GetComponentInChildren<Camera>() is { } gate) gate.Depth = player - 1;
    }

    /// <summary>
    /// Centre of the gate's opening on the ground, world metres: the middle of its leaves, at the height of their
    /// hinges' feet.
    /// </summary>
    public static Vector3 GateCentre(InGameLevel level)
    {
        if (level.GateLeaves.Length == 0) return level.GateTrigger.Transform.Position;
        var sum = Vector3.Zero;
        float ground = float.PositiveInfinity;
        foreach (var leaf in level.GateLeaves)
        {
            sum += LeafCentre(leaf);
            ground = Math.Min(ground, leaf.Transform.Position.Y);
        }
        var centre = sum / level.GateLeaves.Length;
        return centre with { Y = ground };
    }

    /// <summary>Horizontal unit direction from the gate out to the street (towards the trigger beyond it).</summary>
    public static Vector3 Outwards(InGameLevel level, Vector3 gate)
    {
        var d = level.GateTrigger.Transform.Position - gate;
        d.Y = 0;
        if (d.LengthSquared() < 1e-4f)
        {
            d = gate - level.Dc.FPScam.Transform.Position;
            d.Y = 0;
        }
        return d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>
    /// The intro on "on" of <c>introanim</c>: <c>IntroCamera</c> comes in from the street through the gate,
    /// crosses the lobby, climbs to the first stair flight (the object "Stair1aRamp", when the level has
    /// one), looks back down and settles into the player's view, where it hands over. <c>IntroStart</c> runs
    /// at its first frame and <c>IntroEnd</c> at its last, on <paramref name="receiver"/>.
    /// </summary>
    public static AnimationClip BindIntro(InGameLevel level, GameObject receiver)
    {
        var dc = level.Dc;
        var cam = dc.IntroCamera.Transform;
        var eye = dc.FPScam.Transform.Position;
        var view = dc.FPScam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var gate = GateCentre(level);
        var outwards = Outwards(level, gate);
        var up = Vector3.UnitY;

        var street = gate + outwards * 7f + up * 1.7f + Side(outwards) * 2.5f;
        var atGate = gate + outwards * 0.6f + up * 1.8f;
        var lobby = Vector3.Lerp(gate, eye with { Y = gate.Y }, 0.5f) + up * 2.1f;
        var stairs = level.Scene.Find("Stair1aRamp") is { } ramp
            ? ramp.Transform.Position + up * 1.9f
            : eye - forward * 4f + up * 1.2f;
        var behind = eye - forward * 1.3f + up * 0.2f;

        var clip = new AnimationClip("Intro", IntroLength);
        var track = clip.Track(cam);
        track.Easing = Easing.Linear;
        track.Spline = true;
        Key(track, cam, 0f, street, LookAt(street, gate + up * 2.5f));
        Key(track, cam, 1.9f, atGate, LookAt(atGate, lobby));
        Key(track, cam, 3.7f, lobby, LookAt(lobby, stairs));
        Key(track, cam, 5.9f, stairs, LookAt(stairs, eye));
        Key(track, cam, 7.9f, behind, view);
        Key(track, cam, IntroLength, eye, view);
        clip.Event(0f, nameof(IntroController.IntroStart), receiver);
        clip.Event(IntroLength, nameof(IntroController.IntroEnd), receiver);
        dc.introanim.AddOneShot("on", clip);
        return clip;
    }

    /// <summary>
    /// The gate cut-scene on "on" of <c>gateopenanim</c>: the leaves swing out towards the street while
    /// <c>gatecamera</c> watches from inside, drifting closer; the last frame calls <c>플레이어켜기</c> on
    /// <paramref name="receiver"/>. Leaves that the gate's animator already swings keep that motion, so no
    /// transform is driven twice.
    /// </summary>
    public static AnimationClip BindGate(InGameLevel level, GameObject receiver)
    {
        var dc = level.Dc;
        var gate = GateCentre(level);
        var outwards = Outwards(level, gate);
        var side = Side(outwards);
        var up = Vector3.UnitY;

        var clip = new AnimationClip("Gate Opening", GateLength);
        var driven = dc.gateopenanim.Bindings.SelectMany(b => b.Clip.Tracks).Select(t => t.Target).ToHashSet();
        foreach (var leaf in level.GateLeaves)
        {
            var t = leaf.Transform;
            if (driven.Contains(t)) continue;
            var closed = t.LocalRotation;
            var open = Quaternion.Concatenate(closed,
                Quaternion.CreateFromAxisAngle(up, SwingSign(leaf, outwards) * GateSwing * Euler.Deg2Rad));
            var track = clip.Track(t);
            // Still for a moment (the switch's clunk), then a heavy swing that slows at the end.
            track.Easing = Easing.SmoothStep;
            track.Turn(0f, closed).Turn(0.6f, closed).Turn(GateLength - 0.3f, open);
        }

        var camT = dc.gatecamera.Transform;
        var from = gate - outwards * 7f + side * 2.2f + up * 2.4f;
        var to = gate - outwards * 4.6f - side * 0.8f + up * 1.9f;
        var camTrack = clip.Track(camT);
        camTrack.Easing = Easing.SmoothStep;
        Key(camTrack, camT, 0f, from, LookAt(from, gate + up * 1.2f));
        Key(camTrack, camT, GateLength, to, LookAt(to, gate + outwards * 2f + up * 1f));
        clip.Event(GateLength, nameof(CinematicController.플레이어켜기), receiver);
        dc.gateopenanim.AddOneShot("on", clip);
        return clip;
    }

    /// <summary>The sign of a swing about up that carries the leaf's far edge out towards the street.</summary>
    internal static float SwingSign(GameObject leaf, Vector3 outwards)
    {
        var hinge = leaf.Transform.Position;
        var arm = LeafCentre(leaf) - hinge;
        arm.Y = 0;
        if (arm.LengthSquared() < 1e-6f) return 1f;
        var plus = Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, GateSwing * Euler.Deg2Rad));
        var minus = Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -GateSwing * Euler.Deg2Rad));
        return Vector3.Dot(plus, outwards) >= Vector3.Dot(minus, outwards) ? 1f : -1f;
    }

    /// <summary>The middle of what the leaf draws, world metres (its origin is its hinge).</summary>
    private static Vector3 LeafCentre(GameObject leaf)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var mr in leaf.GetComponentsInChildren<MeshRenderer>())
        {
            sum += mr.Transform.TransformPoint(mr.Offset);
            n++;
        }
        return n == 0 ? leaf.Transform.Position : sum / n;
    }

    private static Vector3 Side(Vector3 outwards) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outwards));

    private static Quaternion LookAt(Vector3 from, Vector3 to) => Euler.LookRotation(to - from);

    /// <summary>A keyframe given in world space, stored in the space of the target's parent.</summary>
    private static void Key(TransformTrack track, Transform target, float time, Vector3 worldPosition,
        Quaternion worldRotation)
    {
        if (target.Parent is { } parent)
        {
            track.Move(time, parent.InverseTransformPoint(worldPosition));
            track.Turn(time, Quaternion.Concatenate(worldRotation, Quaternion.Inverse(parent.Rotation)));
        }
        else
        {
            track.Move(time, worldPosition);
            track.Turn(time, worldRotation);
        }
    }
}
