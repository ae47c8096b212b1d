using System.Numerics;
using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// Voskar's three looping clips over his primitive body: a swaying idle, a heavy long-legged walk and a
/// lurching rage with clawing arms and open jaw. Each clip drives every joint (so a crossfade never leaves
/// a limb in another clip's pose) and the two walking clips call <c>왼쪽발</c> and <c>오른쪽발</c> at each
/// footfall. Swings are added to each joint's rest pose, in degrees about the joint's own axes.
/// </summary>
public static class VoskarAnimations
{
    public const float IdleSeconds = 3.2f;
    public const float WalkSeconds = 1.2f;
    public const float RageSeconds = 0.72f;

    /// <summary>Binds the loops in priority "mad", "walking", then the idle fallback.</summary>
    public static void Bind(Animator animator, VoskarBody body)
    {
        animator.AddLoop("mad", Rage(body));
        animator.AddLoop("walking", Walk(body));
        animator.AddLoop(null, Idle(body));
    }

    private delegate Vector3 Swing(float phase);

    /// <summary>A clip that samples each joint's swing (degrees, a function of the phase 0 to 1) at <paramref name="keys"/> points.</summary>
    private static AnimationClip Clip(string name, float length, int keys, VoskarBody body, IReadOnlyDictionary<Transform, Swing> swings, Func<float, float>? hipLift = null)
    {
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var joint in body.Joints)
        {
            var track = clip.Track(joint);
            // Even pace between the sampled keys: a cycle must not stall at every keyframe.
            track.Easing = Easing.Linear;
            var rest = body.Rest[joint];
            swings.TryGetValue(joint, out var swing);
            for (int k = 0; k <= keys; k++)
            {
                float phase = k / (float)keys;
                var delta = swing is null ? Quaternion.Identity : Euler.ToQuaternion(swing(phase));
                track.Turn(phase * length, Quaternion.Concatenate(delta, rest));
            }
        }
        if (hipLift is not null)
        {
            var hips = clip.Track(body.Hips);
            var basePos = body.Hips.LocalPosition;
            for (int k = 0; k <= keys; k++)
            {
                float phase = k / (float)keys;
                hips.Move(phase * length, basePos + new Vector3(0, hipLift(phase), 0));
            }
        }
        return clip;
    }

    private static float Wave(float phase, float offset = 0f) => MathF.Sin((phase + offset) * MathF.Tau);

    public static AnimationClip Idle(VoskarBody b)
    {
        var s = new Dictionary<Transform, Swing>
        {
            // Slow, laboured breathing that bends the back, and a head that tilts as if listening.
            [b.Spine] = p => new Vector3(2.5f * Wave(p), 0, 0),
            [b.Neck] = p => new Vector3(-1.5f * Wave(p), 0, 0),
            [b.Head] = p => new Vector3(0, 9f * Wave(p, 0.1f), 7f * Wave(2 * p, 0.3f)),
            [b.Jaw] = p => new Vector3(3f + 3f * Wave(2 * p), 0, 0),
            [b.LeftShoulder] = p => new Vector3(3f * Wave(p, 0.25f), 0, 0),
            [b.RightShoulder] = p => new Vector3(3f * Wave(p, 0.75f), 0, 0),
            [b.LeftElbow] = p => new Vector3(-4f * Wave(p, 0.4f), 0, 0),
            [b.RightElbow] = p => new Vector3(-4f * Wave(p, 0.9f), 0, 0),
            [b.LeftKnee] = p => new Vector3(4f, 0, 0),
            [b.RightKnee] = p => new Vector3(4f, 0, 0),
        };
        return Clip("idle", IdleSeconds, 8, b, s, p => 0.008f * Wave(p));
    }

    public static AnimationClip Walk(VoskarBody b)
    {
        // Phase 0: left heel strikes (left leg fully forward); phase 0.5: the right one.
        var s = new Dictionary<Transform, Swing>
        {
            [b.LeftHip] = p => new Vector3(-26f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.RightHip] = p => new Vector3(26f * MathF.Cos(p * MathF.Tau), 0, 0),
            // Knees fold while the leg swings through, straight at the strike.
            [b.LeftKnee] = p => new Vector3(6f + 38f * MathF.Max(0, Wave(p, 0.5f)), 0, 0),
            [b.RightKnee] = p => new Vector3(6f + 38f * MathF.Max(0, Wave(p)), 0, 0),
            // Long arms swing against the legs, loose at the elbow.
            [b.LeftShoulder] = p => new Vector3(20f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.RightShoulder] = p => new Vector3(-20f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.LeftElbow] = p => new Vector3(-8f - 8f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.RightElbow] = p => new Vector3(-8f + 8f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.Spine] = p => new Vector3(2f * Wave(2 * p), 5f * MathF.Cos(p * MathF.Tau), 0),
            [b.Hips] = p => new Vector3(0, -6f * MathF.Cos(p * MathF.Tau), 3f * MathF.Cos(p * MathF.Tau)),
            [b.Head] = p => new Vector3(-2f * Wave(2 * p), -4f * MathF.Cos(p * MathF.Tau), 0),
            [b.Jaw] = p => new Vector3(4f, 0, 0),
        };
        var clip = Clip("walking", WalkSeconds, 12, b, s, p => -0.035f * MathF.Abs(MathF.Cos(p * MathF.Tau)));
        AddFootfalls(clip, WalkSeconds);
        return clip;
    }

    public static AnimationClip Rage(VoskarBody b)
    {
        var s = new Dictionary<Transform, Swing>
        {
            [b.LeftHip] = p => new Vector3(-34f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.RightHip] = p => new Vector3(34f * MathF.Cos(p * MathF.Tau), 0, 0),
            [b.LeftKnee] = p => new Vector3(10f + 50f * MathF.Max(0, Wave(p, 0.5f)), 0, 0),
            [b.RightKnee] = p => new Vector3(10f + 50f * MathF.Max(0, Wave(p)), 0, 0),
            // Both arms thrown forward and up, hooked hands clawing in turn.
            [b.LeftShoulder] = p => new Vector3(-72f + 18f * MathF.Cos(p * MathF.Tau), 0, -10f),
            [b.RightShoulder] = p => new Vector3(-72f - 18f * MathF.Cos(p * MathF.Tau), 0, 10f),
            [b.LeftElbow] = p => new Vector3(-30f - 15f * Wave(p), 0, 0),
            [b.RightElbow] = p => new Vector3(-30f + 15f * Wave(p), 0, 0),
            // Bent low over his stride, the head jerking, the jaw hanging open.
            [b.Spine] = p => new Vector3(14f + 4f * Wave(2 * p), 8f * MathF.Cos(p * MathF.Tau), 0),
            [b.Hips] = p => new Vector3(0, -9f * MathF.Cos(p * MathF.Tau), 0),
            [b.Neck] = p => new Vector3(-10f, 0, 0),
            [b.Head] = p => new Vector3(-6f + 5f * Wave(4 * p), 7f * Wave(3 * p), 9f * Wave(2 * p, 0.2f)),
            [b.Jaw] = p => new Vector3(24f + 8f * Wave(4 * p), 0, 0),
        };
        var clip = Clip("mad", RageSeconds, 16, b, s, p => -0.06f * MathF.Abs(MathF.Cos(p * MathF.Tau)));
        AddFootfalls(clip, RageSeconds);
        return clip;
    }

    private static void AddFootfalls(AnimationClip clip, float length)
    {
        // Just after each strike, so the event never sits on the loop's seam.
        clip.Event(length * 0.02f, "왼쪽발");
        clip.Event(length * 0.52f, "오른쪽발");
    }
}
