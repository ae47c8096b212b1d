using System.Numerics;
using Voskar.Monster;
using Voskar.Platform;
using Voskar.Player;
using Voskar.State;

namespace Voskar.Tools;

/// <summary>
/// What the pilot knows of Voskar: only what a player gets. He is seen when part of him is inside the camera's
/// view and the straight line from the camera to that part is clear; he is heard by his footsteps, as loud and
/// from the side the listener gets them. Nothing else of him is read.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Heights above his feet that count as "him" on screen: knees, chest, head (metres).</summary>
    private static readonly float[] BodyHeights = [0.6f, 1.4f, 2.2f];

    /// <summary>Last time (game seconds) he was on screen; −∞ before the first sighting.</summary>
    private double _seenAt = double.NegativeInfinity;

    /// <summary>Where his feet were when last on screen.</summary>
    private Vector3 _seenPos;

    /// <summary>His velocity estimated from two sightings, m/s (horizontal).</summary>
    private Vector3 _seenVel;

    private double _heardAt = double.NegativeInfinity;

    /// <summary>Distance, metres, that the loudness of his last step stands for.</summary>
    private float _heardDistance = float.PositiveInfinity;

    /// <summary>Side of his last step: −1 left, +1 right of the listener.</summary>
    private float _heardPan;

    /// <summary>The loudness-distance of the step before the last one, for whether he is coming closer.</summary>
    private float _heardDistanceBefore = float.PositiveInfinity;

    private int _stepCountLeft = -1, _stepCountRight = -1;

    /// <summary>Seconds since he was last on screen.</summary>
    private double SinceSeen => _engine.Time.Time - _seenAt;

    /// <summary>Seconds since his last footstep was heard.</summary>
    private double SinceHeard => _engine.Time.Time - _heardAt;

    /// <summary>True when his last two steps grew louder.</summary>
    private bool Approaching => _heardDistance < _heardDistanceBefore - 0.05f;

    /// <summary>Where the pilot itself stood when he was last in view: where he goes once he has lost it.</summary>
    private Vector3 _mySeenPos;

    /// <summary>
    /// Where he probably is now: the last sighting carried on by his velocity for a moment, then on his way to where
    /// he last saw the pilot (he goes there when he loses it), at the speed he walks.
    /// </summary>
    private Vector3 GuessedPosition
    {
        get
        {
            double t = SinceSeen;
            if (t < 1.0) return _seenPos + _seenVel * (float)t;
            var from = _seenPos + _seenVel;
            var to = _mySeenPos;
            float d = Vector3.Distance(from, to);
            float k = d < 0.1f ? 1f : MathF.Min(1f, 2.5f * (float)(t - 1.0) / d);
            return Vector3.Lerp(from, to, k);
        }
    }

    private void Sense(Scene scene, DataController dc)
    {
        SeeVoskar(scene, dc);
        HearVoskar(scene);
    }

    private void SeeVoskar(Scene scene, DataController dc)
    {
        var agent = dc.voskaragent;
        if (!agent.GameObject.ActiveInHierarchy) return;
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return;
        var cam = dc.FPScam.Transform;
        var feet = agent.Transform.Position;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Euler.Deg2Rad);
        float tanH = tanV * ScreenAspect;
        int mask = SightMask;
        foreach (float h in BodyHeights)
        {
            var p = feet + new Vector3(0, h, 0);
            var rel = p - cam.Position;
            float z = Vector3.Dot(rel, cam.Forward);
            if (z < 0.1f || z > camera.Far) continue;
            if (MathF.Abs(Vector3.Dot(rel, cam.Right)) > z * tanH
                || MathF.Abs(Vector3.Dot(rel, cam.Up)) > z * tanV) continue;
            // His body has only a trigger volume, which no line test reports: a clear line means he is in view.
            if (scene.Physics.Linecast(cam.Position, p, out _, mask)) continue;
            double now = _engine.Time.Time;
            double dt = now - _seenAt;
            if (dt is > 0.05 and < 0.6) _seenVel = Flat(feet - _seenPos) / (float)dt;
            else if (dt >= 0.6) _seenVel = Vector3.Zero;
            _seenPos = feet;
            _seenAt = now;
            _mySeenPos = dc.Player.GetRequired<CharacterController>().FootPosition;
            return;
        }
    }

    private void HearVoskar(Scene scene)
    {
        var feet = scene.ComponentsOf<VoskarSound>().FirstOrDefault();
        if (feet is null) return;
        Hear(scene, feet.footleft, ref _stepCountLeft);
        Hear(scene, feet.footright, ref _stepCountRight);
    }

    private void Hear(Scene scene, AudioSource step, ref int lastCount)
    {
        if (step.PlayCount == lastCount) return;
        bool first = lastCount < 0;
        lastCount = step.PlayCount;
        if (first && step.PlayCount == 0) return;
        var (gain, pan) = scene.Audio.Audibility(step);
        if (gain <= 1e-4f) return;
        _heardFloor = CaptionedFloor(scene);
        _heardDistanceBefore = SinceHeard < 2.0 ? _heardDistance : float.PositiveInfinity;
        _heardRaw =
            _heardDistance = DistanceForGain(gain / Math.Max(1e-3f, step.Volume), step.MinDistance, step.MaxDistance);
        // The loudness has no up or down; the caption's floor word does. A step on another floor is a flight of stairs
        // away, however loud it sounds.
        if (_heardFloor != CaptionFloor.Same) _heardDistance += OtherFloorMetres;
        _heardPan = pan;
        _heardAt = _engine.Time.Time;
    }

    /// <summary>
    /// Metres added to the loudness-distance of a step captioned upstairs or downstairs: the way round by the stairs.
    /// </summary>
    internal const float OtherFloorMetres = 8f;

    /// <summary>
    /// The floor the caption on screen puts his footsteps on; the same floor when no caption says otherwise.
    /// </summary>
    private CaptionFloor _heardFloor;

    /// <summary>The loudness-distance of his last step as heard, metres, before any allowance for the floor.</summary>
    private float _heardRaw = float.PositiveInfinity;

    /// <summary>
    /// The floor word of the footsteps caption now on screen (either language), as a player reads it.
    /// </summary>
    internal static CaptionFloor CaptionedFloor(Scene scene)
    {
        var captions = scene.ComponentsOf<Captions>().FirstOrDefault();
        if (captions is null || !captions.label.Enabled) return CaptionFloor.Same;
        return FloorInCaption(captions.label.Text);
    }

    /// <summary>The floor word on the footsteps line of a caption text.</summary>
    internal static CaptionFloor FloorInCaption(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            bool steps = line.Contains(CaptionTexts.What(CaptionKinds.Footsteps, true))
                || line.Contains(CaptionTexts.What(CaptionKinds.Footsteps, false));
            if (!steps) continue;
            foreach (bool english in new[] { true, false })
            {
                if (line.Contains(CaptionTexts.Floor(CaptionFloor.Above, english))) return CaptionFloor.Above;
                if (line.Contains(CaptionTexts.Floor(CaptionFloor.Below, english))) return CaptionFloor.Below;
            }
        }
        return CaptionFloor.Same;
    }

    /// <summary>
    /// The distance a step heard at <paramref name="gain"/> (of its full volume) comes from, by the falloff every
    /// spatial sound follows: full up to <paramref name="min"/>, then min/d tapered to silence at <paramref
    /// name="max"/>.
    /// </summary>
    internal static float DistanceForGain(float gain, float min, float max)
    {
        if (gain >= 1f) return min;
        if (gain <= 0f) return max;
        // gain = min/d · (max − d)/(max − min)  ⇒  d = min·max / (gain·(max − min) + min)
        return min * max / (gain * (max - min) + min);
    }

    /// <summary>Width over height of the view the pilot imagines (the default window).</summary>
    private const float ScreenAspect = 16f / 9f;

    /// <summary>What blocks a line of sight: everything but the player's own body.</summary>
    private static int SightMask
        => Layers.AllExcept(Layers.NameToLayer("Player")) & Layers.AllExcept(Layers.NameToLayer("Invisible"));
}
