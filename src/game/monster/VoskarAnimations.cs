using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar's three looping clips over his primitive body: a swaying idle broken by twitches, a heavy lurching walk that
/// drops onto one weak leg, and a shaking rage with the arms raised and clawing and the jaw open. Each clip drives
/// every joint (so a crossfade never leaves a limb in another clip's pose) and the two walking clips call <c>왼쪽발</c>
/// and <c>오른쪽발</c> at each footfall. Swings are added to each joint's rest pose, in degrees about the joint's own axes.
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

    /// <summary>
    /// A clip that samples each joint's swing (degrees, a function of the phase 0 to 1) at <paramref name="keys"/>
    /// points.
    /// </summary>
    private static AnimationClip Clip(string name, float length, int keys, VoskarBody body,
        IReadOnlyDictionary<Transform, Swing> swings, Func<float, float>? hipLift = null)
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

    /// <summary>
    /// A sharp jerk, 1 at <paramref name="at"/> and gone within a few hundredths of the cycle either side (wrapping).
    /// </summary>
    private static float Jerk(float phase, float at, float width = 0.03f)
    {
        float d = phase - at;
        d -= MathF.Round(d);
        return MathF.Exp(-(d * d) / (width * width));
    }

    /// <summary>Deterministic jitter in −1 to 1 that changes many times a cycle: a shudder, not a sway.</summary>
    private static float Shudder(float phase, float seed) =>
        0.6f * MathF.Sin((phase * 11f + seed) * MathF.Tau) + 0.4f * MathF.Sin((phase * 17f + seed * 1.7f) * MathF.Tau);

    public static AnimationClip Idle(VoskarBody b)
    {
        var s = new Dictionary<Transform, Swing>
        {
            // Slow, laboured breathing that bends the back; the head tilts as if listening, then twitches
            // sideways, once hard and once less, the way nothing alive holds still.
            [b.Spine] = p => new Vector3(2.5f * Wave(p), 0, 0),
            [b.Neck] = p => new Vector3(-1.5f * Wave(p) + 6f * Jerk(p, 0.62f, 0.05f), 0, 0),
            [b.Head] = p => new Vector3(
                -5f * Jerk(p, 0.62f, 0.05f),
                9f * Wave(p, 0.1f) + 14f * Jerk(p, 0.3f),
                7f * Wave(2 * p, 0.3f) + 26f * Jerk(p, 0.31f, 0.04f) - 12f * Jerk(p, 0.8f)),
            [b.Jaw] = p => new Vector3(3f + 3f * Wave(2 * p) + 10f * Jerk(p, 0.64f, 0.05f), 0, 0),
            [b.LeftShoulder] = p => new Vector3(3f * Wave(p, 0.25f), 0, 0),
            [b.RightShoulder] = p => new Vector3(3f * Wave(p, 0.75f), 0, 0),
            [b.LeftElbow] = p => new Vector3(-4f * Wave(p, 0.4f) - 10f * Jerk(p, 0.33f), 0, 0),
            [b.RightElbow] = p => new Vector3(-4f * Wave(p, 0.9f), 0, 0),
            [b.LeftKnee] = p => new Vector3(4f, 0, 0),
            [b.RightKnee] = p => new Vector3(4f, 0, 0),
        };
        return Clip("idle", IdleSeconds, 64, b, s, p => 0.008f * Wave(p));
    }

    public static AnimationClip Walk(VoskarBody b)
    {
        // Phase 0: left heel strikes (left leg fully forward); phase 0.5: the right one. A lurch: the right
        // leg is weak, so its stride is shorter, he drops onto it and his whole body rolls over it, while the
        // left leg throws him forward again. The head hangs and lags, the arms swing dead from the shoulder.
        float Cos(float p) => MathF.Cos(p * MathF.Tau);
        // Weight on the right leg peaks a little after the right heel strikes.
        float OnRight(float p) => MathF.Max(0, -MathF.Cos((p - 0.06f) * MathF.Tau));
        var s = new Dictionary<Transform, Swing>
        {
            [b.LeftHip] = p => new Vector3(-30f * Cos(p), 0, 0),
            [b.RightHip] = p => new Vector3(20f * Cos(p), 0, 0),
            // Knees fold while the leg swings through, straight at the strike; the weak one buckles under him.
            [b.LeftKnee] = p => new Vector3(6f + 44f * MathF.Max(0, Wave(p, 0.5f)), 0, 0),
            [b.RightKnee] = p => new Vector3(8f + 30f * MathF.Max(0, Wave(p)) + 14f * OnRight(p), 0, 0),
            [b.LeftShoulder] = p => new Vector3(18f * Cos(p - 0.08f), 0, -4f * OnRight(p)),
            [b.RightShoulder] = p => new Vector3(-14f * Cos(p - 0.08f), 0, 10f * OnRight(p)),
            [b.LeftElbow] = p => new Vector3(-8f - 8f * Cos(p - 0.12f), 0, 0),
            [b.RightElbow] = p => new Vector3(-8f + 8f * Cos(p - 0.12f), 0, 0),
            [b.Hips] = p => new Vector3(0, -7f * Cos(p), -7f * OnRight(p) + 3f * Cos(p)),
            [b.Spine] = p => new Vector3(5f * OnRight(p) + 2f * Wave(2 * p), 6f * Cos(p), 9f * OnRight(p) - 3f),
            [b.Neck] = p => new Vector3(4f * Wave(2 * p, 0.15f), 0, 0),
            [b.Head] = p => new Vector3(-3f * Wave(2 * p, 0.2f), -5f * Cos(p), -8f * OnRight(p - 0.08f) + 3f),
            [b.Jaw] = p => new Vector3(5f + 3f * OnRight(p), 0, 0),
        };
        // He sinks hard onto the weak leg and is hauled up by the strong one.
        var clip = Clip("walking", WalkSeconds, 24, b, s, p => -0.025f * MathF.Abs(Cos(p)) - 0.05f * OnRight(p));
        AddFootfalls(clip, WalkSeconds);
        return clip;
    }

    public static AnimationClip Rage(VoskarBody b)
    {
        float Cos(float p) => MathF.Cos(p * MathF.Tau);
        var s = new Dictionary<Transform, Swing>
        {
            [b.LeftHip] = p => new Vector3(-36f * Cos(p), 0, 0),
            [b.RightHip] = p => new Vector3(36f * Cos(p), 0, 0),
            [b.LeftKnee] = p => new Vector3(12f + 52f * MathF.Max(0, Wave(p, 0.5f)), 0, 0),
            [b.RightKnee] = p => new Vector3(12f + 52f * MathF.Max(0, Wave(p)), 0, 0),
            // Both arms raised high and spread, hooked forward over the player, clawing down in turn, shuddering.
            [b.LeftShoulder] =
                p => new Vector3(-128f + 22f * Cos(p) + 6f * Shudder(p, 0.1f), 0, -26f + 6f * Shudder(p, 0.4f)),
            [b.RightShoulder] =
                p => new Vector3(-128f - 22f * Cos(p) + 6f * Shudder(p, 0.7f), 0, 26f + 6f * Shudder(p, 0.9f)),
            [b.LeftElbow] = p => new Vector3(-42f - 20f * Wave(p) + 6f * Shudder(p, 0.3f), 0, 0),
            [b.RightElbow] = p => new Vector3(-42f + 20f * Wave(p) + 6f * Shudder(p, 0.5f), 0, 0),
            // Bent low over his stride, the whole body shaking, the head thrashing and the jaw gaping.
            [b.Spine] =
                p => new Vector3(16f + 4f * Wave(2 * p) + 3f * Shudder(p, 0.2f), 9f * Cos(p), 4f * Shudder(p, 0.6f)),
            [b.Hips] = p => new Vector3(0, -10f * Cos(p), 3f * Shudder(p, 0.8f)),
            [b.Neck] = p => new Vector3(-12f + 4f * Shudder(p, 0.35f), 0, 0),
            [b.Head] = p => new Vector3(-8f + 7f * Shudder(p, 0.15f), 18f * Wave(3 * p),
                22f * Wave(2 * p, 0.2f) + 8f * Shudder(p, 0.55f)),
            [b.Jaw] = p => new Vector3(30f + 10f * Shudder(p, 0.45f), 0, 0),
        };
        var clip = Clip("mad", RageSeconds, 48, b, s, p => -0.06f * MathF.Abs(Cos(p)));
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
