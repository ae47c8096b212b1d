using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// The pilot's eyes, ears and hands: the only part of it that reads the game's own objects, and it turns them into
/// what a player perceives. Voskar is seen when part of him is inside the camera's view and the straight line from
/// the camera to that part is clear, and he or what is behind him there is lit enough to make him out
/// (<see cref="VoskarInView"/>); he is heard by his footsteps and, standing, by his breathing, as loud and from the
/// side the listener gets them, with the caption on screen (<see cref="Hearing"/>, <see cref="BreathHearing"/>).
/// Nothing else of him is read. An item
/// is known once it has been on screen near enough to make out; a door or drawer is seen shut or open; the breath is
/// the bar on screen, the hands hold what the game shows held. Everything else in the pilot steers by these percepts
/// and the fixed plan of the block.
/// </summary>
public sealed class Senses
{
    private readonly PilotTuning _tuning;
    private readonly Engine _engine;

    /// <param name="engine">The engine whose clock times the percepts.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    /// <param name="reactionSeconds">How long after it happens a sight or a sound is taken in (0: at once).</param>
    public Senses(Engine engine, PilotTuning tuning, double reactionSeconds = 0)
    {
        _engine = engine;
        _tuning = tuning;
        ReactionSeconds = reactionSeconds;
    }

    /// <summary>
    /// Game seconds between a sight or a sound and the moment it is taken in and can be acted on: what is on screen
    /// and heard now is held back that long, then taken in as if it had just happened (a player reacts to what they
    /// saw a moment ago as to what is there).
    /// </summary>
    public double ReactionSeconds { get; }

    /// <summary>What was seen or heard and not yet taken in, oldest first, with when it happened.</summary>
    private readonly Queue<(double At, Action TakeIn)> _pending = new();

    /// <summary>Takes in <paramref name="percept"/> now or, with a reaction time, once that has passed.</summary>
    private void Perceive(Action percept)
    {
        if (ReactionSeconds <= 0)
        {
            percept();
            return;
        }
        _pending.Enqueue((_engine.Time.Time, percept));
    }

    /// <summary>Takes in everything seen or heard at least the reaction time ago.</summary>
    private void TakeInDue()
    {
        double now = _engine.Time.Time;
        // A hair's slack so that a reaction time of whole frames is not a frame late by rounding.
        while (_pending.TryPeek(out var p) && now - p.At >= ReactionSeconds - 1e-6)
        {
            _pending.Dequeue();
            p.TakeIn();
        }
    }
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
    public double SinceSeen => _engine.Time.Time - _seenAt;

    /// <summary>Seconds since his last footstep was heard.</summary>
    public double SinceHeard => _engine.Time.Time - _heardAt;

    /// <summary>True when his last two steps grew louder.</summary>
    public bool Approaching => _heardDistance < _heardDistanceBefore - 0.05f;

    /// <summary>Where the pilot itself stood when he was last in view: where he goes once he has lost it.</summary>
    private Vector3 _mySeenPos;

    /// <summary>Where the pilot itself stood when he was last in view.</summary>
    public Vector3 MySeenPos => _mySeenPos;

    /// <summary>Where his feet were when last on screen.</summary>
    public Vector3 SeenPos => _seenPos;

    /// <summary>Distance, metres, his last step sounded from, with the way round by the stairs for another floor.</summary>
    public float HeardDistance => _heardDistance;

    /// <summary>The loudness-distance of his last step as heard, metres, before any allowance for the floor.</summary>
    public float HeardRaw => _heardRaw;

    /// <summary>Side of his last step as the output gives it: −1 left, +1 right of the listener.</summary>
    public float HeardPan => _heardPan;

    /// <summary>The floor the caption put his last step on.</summary>
    public CaptionFloor HeardFloor => _heardFloor;

    /// <summary>The quarter the caption put his last step in.</summary>
    public CaptionSide HeardSide => _heardSide;

    /// <summary>Where his last step was placed by ear.</summary>
    public Vector3 HeardPlace => _heardPlace;

    /// <summary>Forgets the last sighting: after a long wait he is most likely elsewhere.</summary>
    public void ForgetSighting() => _seenAt = double.NegativeInfinity;

    /// <summary>
    /// Where he probably is now: the last sighting carried on by his velocity for a moment, then on his way to where
    /// he last saw the pilot (he goes there when he loses it), at the speed he walks.
    /// </summary>
    public Vector3 GuessedPosition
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

    /// <summary>Takes in what is on screen and heard of him this frame.</summary>
    public void Sense(Scene scene, DataController dc)
    {
        SeeVoskar(scene, dc);
        SeePrompt(dc);
        Listen(scene);
    }

    /// <summary>Takes in what is heard of him this frame (and whatever else is due).</summary>
    internal void Listen(Scene scene)
    {
        HearVoskar(scene);
        TakeInDue();
    }

    private void SeeVoskar(Scene scene, DataController dc)
    {
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return;
        var cam = camera.Transform;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Euler.Deg2Rad);
        float tanH = tanV * ScreenAspect;
        if (VoskarInView(scene, dc, _tuning.SeenLuma) is { } feet)
        {
            bool mad = dc.mad;
            var mine = dc.Player.GetRequired<CharacterController>().FootPosition;
            Perceive(() => TakeInSighting(feet, mad, mine));
            return;
        }
        // Not in view: if the place his steps came from is, he is not there (the view as it was then).
        var (eye, forward, right, up) = (cam.Position, cam.Forward, cam.Right, cam.Up);
        Perceive(() =>
        {
            if (_heardAt > _seenAt && _heardPlaceEmptyAt < _heardAt
                && PlaceInView(scene, eye, forward, right, up, tanH, tanV, _heardPlace))
                _heardPlaceEmptyAt = _engine.Time.Time;
        });
    }

    /// <summary>Takes in a sighting of his feet, with his rage and where the pilot itself stood when it saw him.</summary>
    private void TakeInSighting(Vector3 feet, bool mad, Vector3 mine)
    {
        double now = _engine.Time.Time;
        double dt = now - _seenAt;
        WatchRun(feet, now, dt, mad);
        if (dt is > 0.05 and < 0.6) _seenVel = Flat(feet - _seenPos) / (float)dt;
        else if (dt >= 0.6) _seenVel = Vector3.Zero;
        _seenPos = feet;
        _seenAt = now;
        _mySeenPos = mine;
    }

    /// <summary>Where and when the stretch of his run now watched began, and since when he has been in view.</summary>
    private Vector3 _runFrom;
    private double _runFromAt = double.NegativeInfinity, _inViewSince;

    /// <summary>The fastest run watched and how many stretches were watched, before his rage and in it.</summary>
    private readonly float[] _fastest = new float[2];
    private readonly int[] _runs = new int[2];

    /// <summary>Stretches of his run watched, seconds each: long enough that a frame's jitter does not count.</summary>
    private const double RunStretchSeconds = 0.5;

    /// <summary>Faster than this, m/s, a stretch was no run but a jump of the view (he was put elsewhere).</summary>
    private const float FastestBelievable = 8f;

    /// <summary>
    /// Times his pace from sighting to sighting: the distance his feet went between two sightings half a second to two
    /// seconds apart (a glance back counts), once he has been about long enough to be after the pilot (he sees it
    /// whenever it sees him). A way round a corner is longer than the straight line, so a stretch never reads him
    /// faster than he is; the fastest of them is his run. <paramref name="sinceSeen"/>: seconds since the sighting
    /// before this one.
    /// </summary>
    private void WatchRun(Vector3 feet, double now, double sinceSeen, bool raging)
    {
        // Out of sight for a while: a new meeting, and he has to see the pilot again before he runs at it.
        if (sinceSeen > MeetingGapSeconds) _inViewSince = now;
        double dt = now - _runFromAt;
        if (dt < RunStretchSeconds) return;
        if (dt <= LongestStretchSeconds)
        {
            float speed = Flat(feet - _runFrom).Length() / (float)dt;
            if (_runFromAt - _inViewSince >= _tuning.ChaseSettleSeconds && speed < FastestBelievable)
            {
                int k = raging ? 1 : 0;
                _fastest[k] = MathF.Max(_fastest[k], speed);
                _runs[k]++;
            }
        }
        _runFrom = feet;
        _runFromAt = now;
    }

    /// <summary>Longest stretch between two sightings that is timed, seconds: over a longer one he may have turned.</summary>
    private const double LongestStretchSeconds = 2;

    /// <summary>Seconds out of sight after which the next sighting is a new meeting.</summary>
    private const double MeetingGapSeconds = 3;

    /// <summary>
    /// The fastest he has been watched running, m/s (0 before any), before his rage or in it, and over how many
    /// stretches of half a second.
    /// </summary>
    public float FastestRun(bool raging, out int runs)
    {
        runs = _runs[raging ? 1 : 0];
        return _fastest[raging ? 1 : 0];
    }

    /// <summary>The longest he was heard to stand between two walks, seconds, and how often a stand was heard.</summary>
    private double _longestStand;
    private int _stands;

    /// <summary>
    /// How long his steps may stay silent while he still stands where they stopped: the longest stand heard, once a few
    /// were; until then the guess of <see cref="PilotTuning.StoppedSeconds"/>.
    /// </summary>
    public double StandSeconds => _stands >= _tuning.RunsToTrust ? _longestStand : _tuning.StoppedSeconds;

    /// <summary>
    /// The one view test of him: where his feet are when some part of him (<see cref="BodyHeights"/>) is inside the
    /// camera's view, no further than its far plane nor the fog's distance (nothing is drawn past it), with a clear
    /// straight line from the camera to it, and lit enough to stand out on screen (<see cref="StandsOut"/>); null when
    /// he is not seen.
    /// </summary>
    /// <param name="scene">The play level.</param>
    /// <param name="dc">The level's controller, which holds him and the camera.</param>
    /// <param name="seenLuma">The least light (a grey level of <see cref="Lighting.Luma"/>) on him or behind him
    /// that makes him out (<see cref="PilotTuning.SeenLuma"/>).</param>
    internal static Vector3? VoskarInView(Scene scene, DataController dc, float seenLuma)
    {
        var agent = dc.voskaragent;
        if (!agent.GameObject.ActiveInHierarchy) return null;
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return null;
        var cam = camera.Transform;
        var feet = agent.Transform.Position;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Euler.Deg2Rad);
        float tanH = tanV * ScreenAspect;
        int mask = SightMask;
        foreach (float h in BodyHeights)
        {
            var p = feet + new Vector3(0, h, 0);
            var rel = p - cam.Position;
            float z = Vector3.Dot(rel, cam.Forward);
            if (z < 0.1f || z > camera.Far || rel.Length() > scene.FogDistance) continue;
            if (!InFrustum(rel, z, cam.Right, cam.Up, tanH, tanV)) continue;
            // His body has only a trigger volume, which no line test reports: a clear line means he is in view.
            if (scene.Physics.Linecast(cam.Position, p, out _, mask)) continue;
            if (!StandsOut(scene, cam.Position, p, seenLuma, mask)) continue;
            return feet;
        }
        return null;
    }

    /// <summary>
    /// Whether a part of him at <paramref name="part"/> shows on screen from <paramref name="eye"/>: lit enough where
    /// it is (a lamp's pool, the torch's beam), or dark against something lit enough behind it along the line of
    /// sight (the first surface the line meets past him, short of the fog), so that his outline stands out.
    /// </summary>
    private static bool StandsOut(Scene scene, Vector3 eye, Vector3 part, float seenLuma, int mask)
    {
        if (Lighting.Luma(Lighting.At(scene, part, mask)) >= seenLuma) return true;
        var dir = Vector3.Normalize(part - eye);
        float left = scene.FogDistance - Vector3.Distance(eye, part);
        // Past the fog the backdrop is the fog's own dark.
        if (left <= 0.2f || !scene.Physics.Raycast(part + dir * 0.1f, dir, out var hit, left, mask)) return false;
        // The light on the surface itself, taken a hand's breadth in front of it so the wall does not shade it.
        return Lighting.Luma(Lighting.At(scene, hit.Point - dir * 0.1f, mask)) >= seenLuma;
    }

    private void HearVoskar(Scene scene)
    {
        if (scene.ComponentsOf<VoskarSound>().FirstOrDefault() is { } feet)
        {
            Hear(scene, feet.footleft, ref _stepCountLeft);
            Hear(scene, feet.footright, ref _stepCountRight);
        }
        if (_engine.Time.Time - _breathListenedAt < BreathListenSeconds) return;
        _breathListenedAt = _engine.Time.Time;
        if (scene.ComponentsOf<VoskarBreath>().FirstOrDefault() is { } breathing
            && BreathHearing(scene, breathing.breath) is var (distance, pan))
            HearBreath(scene, distance, pan);
    }

    /// <summary>How often his breathing is listened for, seconds: a player tells where a steady sound is no faster.</summary>
    private const double BreathListenSeconds = 0.25;

    private double _breathListenedAt = double.NegativeInfinity, _breathAt = double.NegativeInfinity;

    /// <summary>The loudness-distance of his breathing when last heard, metres.</summary>
    private float _breathRaw = float.PositiveInfinity;

    private Vector3 _breathPlace;
    private CaptionFloor _breathFloor;

    /// <summary>Seconds since his breathing was last heard (he breathes so only while he stands).</summary>
    public double SinceBreathHeard => _engine.Time.Time - _breathAt;

    /// <summary>The loudness-distance of his breathing when last heard, metres.</summary>
    public float BreathRaw => _breathRaw;

    /// <summary>Where his soles were placed by the ear from his breathing when last heard.</summary>
    public Vector3 BreathPlace => _breathPlace;

    /// <summary>The floor the caption put his breathing on when last heard.</summary>
    public CaptionFloor BreathFloor => _breathFloor;

    /// <summary>Where his breathing was placed by ear, how far it sounded, and when it was heard; for the tests.</summary>
    internal (Vector3 Place, float Distance, double At) HeardBreath => (_breathPlace, _breathRaw, _breathAt);

    /// <summary>
    /// Whether his breathing, heard just now, says he stands within <paramref name="metres"/> (as it sounds): a
    /// standing Voskar makes no steps, and his breath is all a player hears of him behind a divider.
    /// </summary>
    public bool BreathNear(float metres) => SinceBreathHeard < BreathHeldSeconds && _breathRaw < metres;

    /// <summary>
    /// How long a breath heard says he still stands there, seconds: a little over the time between two listens and
    /// the gap of the loop between an exhale and the next draw.
    /// </summary>
    private const double BreathHeldSeconds = 1.5;

    /// <summary>Takes in his breathing, heard <paramref name="distance"/> metres off on side <paramref name="pan"/>.</summary>
    private void HearBreath(Scene scene, float distance, float pan)
    {
        string caption = CaptionOnScreen(scene);
        bool inCore = EarsInStairCore(scene);
        var ears = scene.Audio.Ears;
        var (at, forward) = (ears?.Position, ears?.Forward ?? Vector3.UnitZ);
        Perceive(() =>
        {
            _breathFloor = FloorInCaption(caption, CaptionKinds.Breathing);
            var side = SideInCaption(caption, CaptionKinds.Breathing);
            var heard = new Heard(distance, pan, _breathFloor, side, MonsterWiring.BreathHeight);
            if (PlaceByEar(scene, inCore, at, forward, heard, SinceBreathHeard < 2.5 ? _breathPlace : null) is { } place)
                _breathPlace = place;
            _breathRaw = distance;
            _breathAt = _engine.Time.Time;
        });
    }

    private void Hear(Scene scene, AudioSource step, ref int lastCount)
    {
        if (step.PlayCount == lastCount) return;
        bool first = lastCount < 0;
        lastCount = step.PlayCount;
        if (first && step.PlayCount == 0) return;
        if (Hearing(scene, step) is not var (distance, pan)) return;
        string caption = CaptionOnScreen(scene);
        bool inCore = EarsInStairCore(scene);
        var ears = scene.Audio.Ears;
        var (at, forward) = (ears?.Position, ears?.Forward ?? Vector3.UnitZ);
        Perceive(() => TakeInStep(scene, distance, pan, caption, inCore, at, forward));
    }

    /// <summary>
    /// Takes in a step heard <paramref name="distance"/> metres off on side <paramref name="pan"/>, with the caption on
    /// screen then and where the ears were (<paramref name="ears"/>, facing <paramref name="earsForward"/>).
    /// </summary>
    private void TakeInStep(Scene scene, float distance, float pan, string caption, bool inCore, Vector3? ears,
        Vector3 earsForward)
    {
        // Near steps falling silent and starting again near: he stood that long between two walks.
        double silent = _engine.Time.Time - _heardAt;
        if (silent is > 1.5 and < 60 && _heardRaw < _tuning.StandingNearMetres && distance < _tuning.StandingNearMetres)
        {
            _longestStand = Math.Max(_longestStand, silent);
            _stands++;
        }
        _heardFloor = FloorInCaption(caption);
        _heardDistanceBefore = SinceHeard < 2.0 ? _heardDistance : float.PositiveInfinity;
        _heardRaw = _heardDistance = distance;
        // The loudness has no up or down; the caption's floor word does. A step on another floor is a flight of stairs
        // away, however loud it sounds.
        if (_heardFloor != CaptionFloor.Same && !inCore) _heardDistance += _tuning.OtherFloorMetres;
        _heardPan = pan;
        _heardSide = SideInCaption(caption);
        if (PlaceByEar(scene, inCore, ears, earsForward, new Heard(_heardRaw, _heardPan, _heardFloor, _heardSide,
                StepAboveFeet), SinceHeard < 2.5 ? _heardPlace : null) is { } place) _heardPlace = place;
        _heardAt = _engine.Time.Time;
    }

    /// <summary>
    /// The one hearing of him: how far off (metres, by how loud it is against the step's full volume) and from which
    /// side (−1 left, +1 right) the listener gets a step that just began; null when it is too quiet to hear.
    /// </summary>
    internal static (float Distance, float Pan)? Hearing(Scene scene, AudioSource step)
    {
        var heard = scene.Audio.Hear(step);
        // Below the mix's floor nothing is played and no caption shows (a step that just began is playing).
        if (heard.Gain < AudioSystem.AudibleFloor) return null;
        // The output puts no side past its cap: a side at the cap may be anything from there to straight beside, so it
        // is read as the middle of that.
        float side = Math.Clamp(heard.Pan, -AudioSystem.MaxSide, AudioSystem.MaxSide);
        if (MathF.Abs(side) >= AudioSystem.MaxSide) side = MathF.Sign(side) * (AudioSystem.MaxSide + 1f) / 2f;
        return (DistanceForGain(heard.Gain / Math.Max(1e-3f, step.Volume), step.MinDistance, step.MaxDistance), side);
    }

    /// <summary>
    /// The hearing of his breathing, as of his steps (<see cref="Hearing"/>): how far off and from which side the
    /// listener gets it; null while it does not play or is too quiet to hear.
    /// </summary>
    internal static (float Distance, float Pan)? BreathHearing(Scene scene, AudioSource breath) =>
        scene.Audio.IsAudible(breath) ? Hearing(scene, breath) : null;

    /// <summary>
    /// A sound of him as heard: its loudness-distance (metres), side (−1 left, +1 right), the caption's floor and
    /// quarter, and how high over his soles it sounds from (metres).
    /// </summary>
    private readonly record struct Heard(float Distance, float Pan, CaptionFloor Floor, CaptionSide Side, float Above);

    /// <summary>
    /// Where a sound of him came from, as a player places it: the loudness gives the distance, the stereo side and the
    /// caption's quarter (ahead, behind, left, right) the bearing, the caption's floor word the storey. Left or right
    /// leaves ahead-of or behind-the-shoulder open; the reading nearest <paramref name="last"/> (the place of the
    /// same sound a moment ago, if any) is taken, else the one ahead. Where his soles are; null without ears.
    /// </summary>
    private static Vector3? PlaceByEar(Scene scene, bool inCore, Vector3? earsAt, Vector3 earsForward, Heard heard,
        Vector3? last)
    {
        if (earsAt is not { } ears) return null;
        float d = heard.Distance;
        if (!float.IsFinite(d)) return null;
        var fwd = Flat(earsForward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        // The storey the caption names (one up or down), and a height on it, refined once from where the bearing lands.
        // The caption counts storeys from the ears, not the feet: halfway up a flight the head is on the next floor.
        int storey = Captions.StoreyOf(ears.Y) + heard.Floor switch
        {
            CaptionFloor.Above => 1,
            CaptionFloor.Below => -1,
            _ => 0,
        };
        // The height his soles would stand at on a storey; on the ears' own, named as the same floor, the pilot's.
        float SolesAt(int k) => heard.Floor == CaptionFloor.Same && k == storey
            ? ears.Y - EyeAboveFeet
            : k * BuildingPlan.StoreyHeight;
        // His soles, at height y, by the bearing. The step sounds from his soles and is heard at the ears: the height
        // between those is what the loudness-distance leaves for the level (right over a stairwell, most of it).
        Vector3 Bearing(float y)
        {
            float drop = Math.Clamp(y + heard.Above - ears.Y, -d * 0.95f, d * 0.95f);
            float h = MathF.Sqrt(MathF.Max(0, d * d - drop * drop));
            float s = Math.Clamp(heard.Pan * d / MathF.Max(h, 0.5f), -1f, 1f);
            float front = MathF.Asin(s), back = MathF.PI - front;
            Vector3 At(float a) => ears + (fwd * MathF.Cos(a) + right * MathF.Sin(a)) * h
                                   + new Vector3(0, drop - heard.Above, 0);
            return heard.Side switch
            {
                CaptionSide.Behind => At(back),
                CaptionSide.Ahead => At(front),
                _ when last is { } l && Flat(At(back) - l).Length() < Flat(At(front) - l).Length() => At(back),
                _ => At(front),
            };
        }
        var mesh = scene.Navigation.Mesh;
        Vector3 place = Bearing(SolesAt(storey));
        if (mesh is null) return place;
        if (inCore && PlaceInCore(mesh, Bearing, ears, heard) is { } inCorePlace) return inCorePlace;
        // Out of the core (or nothing found in it): the storey named, its walkable heights tried in turn.
        float bestError = float.MaxValue;
        int spread = inCore ? 1 : 0;
        for (int k = storey - spread; k <= storey + spread; k++)
        {
            var p = Bearing(SolesAt(k));
            for (float y = k * BuildingPlan.StoreyHeight; y < (k + 1) * BuildingPlan.StoreyHeight; y += 1f)
            {
                if (!OnStorey(mesh, p, k, y, out var on)) continue;
                // Once more from the height found there.
                if (OnStorey(mesh, Bearing(on.Y), k, on.Y, out var on2)) on = on2;
                float error = MathF.Abs(Vector3.Distance(on + new Vector3(0, heard.Above, 0), ears) - d)
                    + (k == storey ? 0f : 1f);
                if (error < bestError) { bestError = error; place = on; }
                if (!inCore) break;
            }
        }
        return place;
    }

    /// <summary>
    /// In the stair core, where flights lie over each other: his soles are tried at every height the caption's word
    /// allows (above or below the pilot's ground by the captions' margin, or within it), half a metre apart; at each,
    /// the bearing gives a point, and the walkable point there that stands at that height and lies as far as the step
    /// sounded wins. Null when none does.
    /// </summary>
    private static Vector3? PlaceInCore(NavMesh mesh, Func<float, Vector3> bearing, Vector3 ears, Heard heard)
    {
        float d = heard.Distance;
        float ground = ears.Y - EyeAboveFeet, margin = Captions.AboveBelowMetres;
        var (lo, hi) = heard.Floor switch
        {
            CaptionFloor.Above => (ground + margin, ground + 2 * BuildingPlan.StoreyHeight),
            CaptionFloor.Below => (ground - 2 * BuildingPlan.StoreyHeight, ground - margin),
            _ => (ground - margin + 0.01f, ground + margin - 0.01f),
        };
        Vector3? best = null;
        float bestError = float.MaxValue;
        for (float y = lo; y <= hi; y += 0.5f)
        {
            if (!mesh.SamplePosition(bearing(y) with { Y = y }, 1f, out var on)) continue;
            if (on.Y < lo - 0.25f || on.Y > hi + 0.25f || MathF.Abs(on.Y - y) > 0.75f) continue;
            float error = MathF.Abs(Vector3.Distance(on + new Vector3(0, heard.Above, 0), ears) - d);
            if (error < bestError) { bestError = error; best = on; }
        }
        return best;
    }

    /// <summary>
    /// Whether a place on the floor, placed by ear, is in plain view from an eye (position and axes; tangents of half
    /// the view's angles), near enough to tell a body there. Placed by ear it is good to a metre or so: the place and
    /// a step to either side of it across the line of sight must all be in view, or he may stand just behind the
    /// corner the line grazes.
    /// </summary>
    internal static bool PlaceInView(Scene scene, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanH,
        float tanV, Vector3 place)
    {
        var p = place + new Vector3(0, 1.4f, 0);
        var across = Flat(p - eye);
        across = across.LengthSquared() > 1e-4f
            ? Vector3.Normalize(new Vector3(across.Z, 0, -across.X)) * EmptyAcrossMetres
            : Vector3.Zero;
        bool InView(Vector3 q)
        {
            var rel = q - eye;
            float z = Vector3.Dot(rel, forward);
            return z > 0.5f && z < 14f && InFrustum(rel, z, right, up, tanH * 0.8f, tanV * 0.8f)
                && !scene.Physics.Linecast(eye, q, out _, SightMask);
        }
        return InView(p) && InView(p + across) && InView(p - across);
    }

    /// <summary>Height of his footsteps' sound over his soles, metres (where the level hangs them).</summary>
    private const float StepAboveFeet = 0.05f;

    /// <summary>
    /// The walkable point nearest <paramref name="p"/> (x, z) at height <paramref name="y"/>, if it lies on the
    /// storey.
    /// </summary>
    private static bool OnStorey(NavMesh mesh, Vector3 p, int storey, float y, out Vector3 on) =>
        mesh.SamplePosition(p with { Y = y }, 2f, out on) && Captions.StoreyOf(on.Y) == storey;

    /// <summary>
    /// Whether the place his steps were last heard from still tells where he is: heard since he was last seen, and
    /// either walking now or, near enough that his going would have been heard, fallen silent (standing) and not
    /// seen to be empty since; and near enough to the pilot to matter.
    /// </summary>
    /// <param name="feet">The pilot's feet.</param>
    /// <param name="held">Game seconds the pilot has been held up without headway.</param>
    public bool HeardPlaceHolds(Vector3 feet, double held)
    {
        if (_heardAt <= _seenAt) return false;
        bool walking = SinceHeard < 1.5;
        // Seen empty, the guessed spot was wrong, not the steps: a loud one says he is within a few metres all the
        // same (round the turn of a flight, behind a jamb), and walking on towards it is how a player is caught.
        if (_heardPlaceEmptyAt > _heardAt && !(walking && _heardRaw < _tuning.LoudStepMetres)) return false;
        bool standing = _heardRaw < _tuning.StandingNearMetres && SinceHeard < 40;
        // Heard from further off, his steps stopping say as much once the pilot has come near where they stopped:
        // he stands there for a while (on a half landing, say), and walking on is walking into him.
        bool stopped = SinceHeard < StandSeconds && held < _tuning.HeldLonger
            && Vector3.Distance(feet + new Vector3(0, EyeAboveFeet, 0), _heardPlace) < _tuning.StandingNearMetres;
        return (walking || standing || stopped) && Apart(_heardPlace, feet) < 16f;
    }

    /// <summary>How far to either side of the place of his last steps, metres, must be in view to see it empty.</summary>
    private const float EmptyAcrossMetres = 0.9f;

    /// <summary>When the place of his last steps was last in view with nobody there.</summary>
    private double _heardPlaceEmptyAt = double.NegativeInfinity;

    /// <summary>Where his last step was placed by ear (<see cref="PlaceByEar"/>).</summary>
    private Vector3 _heardPlace;

    /// <summary>Where his last step was placed by ear, and when (game seconds) it was heard; for the tests.</summary>
    internal (Vector3 Place, float Distance, double At) HeardStep => (_heardPlace, _heardRaw, _heardAt);

    /// <summary>The quarter the caption puts his last step in.</summary>
    private CaptionSide _heardSide;

    /// <summary>The quarter word on the line of a caption text that tells of <paramref name="kind"/>; ahead when none.</summary>
    internal static CaptionSide SideInCaption(string text, string kind = CaptionKinds.Footsteps)
    {
        if (CaptionLine(text, kind) is not { } line) return CaptionSide.Ahead;
        foreach (bool english in new[] { true, false })
            foreach (var side in Enum.GetValues<CaptionSide>())
                if (line.Contains(", " + CaptionTexts.Side(side, english))) return side;
        return CaptionSide.Ahead;
    }

    /// <summary>Whether the ears are in the stair core or at its edge (<see cref="InStairCore(Vector3)"/>).</summary>
    private static bool EarsInStairCore(Scene scene) => scene.Audio.Ears is { } e && InStairCore(e.Position);

    /// <summary>
    /// The floor the caption on screen puts his footsteps on; the same floor when no caption says otherwise.
    /// </summary>
    private CaptionFloor _heardFloor;

    /// <summary>The loudness-distance of his last step as heard, metres, before any allowance for the floor.</summary>
    private float _heardRaw = float.PositiveInfinity;

    /// <summary>The caption text on screen as a player reads it (either language); empty when none shows.</summary>
    internal static string CaptionOnScreen(Scene scene) =>
        scene.ComponentsOf<Captions>().FirstOrDefault() is { label.Enabled: true } captions ? captions.label.Text : "";

    /// <summary>The line of a caption text that tells of <paramref name="kind"/> (his footsteps, his breathing), if any.</summary>
    private static string? CaptionLine(string text, string kind)
    {
        foreach (var line in text.Split('\n'))
            if (line.Contains(CaptionTexts.What(kind, true)) || line.Contains(CaptionTexts.What(kind, false)))
                return line;
        return null;
    }

    /// <summary>The floor word on the line of a caption text that tells of <paramref name="kind"/>; the same floor when none.</summary>
    internal static CaptionFloor FloorInCaption(string text, string kind = CaptionKinds.Footsteps)
    {
        if (CaptionLine(text, kind) is not { } line) return CaptionFloor.Same;
        foreach (bool english in new[] { true, false })
        {
            if (line.Contains(CaptionTexts.Floor(CaptionFloor.Above, english))) return CaptionFloor.Above;
            if (line.Contains(CaptionTexts.Floor(CaptionFloor.Below, english))) return CaptionFloor.Below;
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

    // ---- the prompt ----

    private RaycastingController? _prompt;
    private GameObject? _offered;
    private bool _promptUp;

    /// <summary>
    /// What the interact prompt offers as the pilot has taken it in: the thing outlined under the crosshair, or null.
    /// </summary>
    public GameObject? Offered => _offered;

    /// <summary>Whether the interact button was on screen, as the pilot has taken it in.</summary>
    public bool PromptUp => _promptUp;

    /// <summary>Notes the interact button and the outlined thing on screen now.</summary>
    private void SeePrompt(DataController dc)
    {
        if (_prompt is null || _prompt.Scene != dc.Scene) _prompt = dc.Scene.ComponentsOf<RaycastingController>().FirstOrDefault();
        var offered = _prompt?.Offered?.GameObject;
        bool up = UISystem.IsVisible(dc.Interactbut);
        Perceive(() =>
        {
            _offered = offered;
            _promptUp = up;
        });
    }

    // ---- items, doors, hands and breath ----

    private readonly HashSet<GameObject> _knownItems = new();

    /// <summary>How many of the items have been made out on screen so far.</summary>
    public int KnownItemCount => _knownItems.Count;

    /// <summary>Notes the items still to be used that are on screen now, near enough to make out.</summary>
    public void SeeItems(Scene scene, DataController dc)
    {
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return;
        var cam = camera.Transform;
        foreach (var item in LooseItems(dc))
        {
            if (_knownItems.Contains(item) || !item.ActiveInHierarchy) continue;
            if (_itemsPending.Contains(item)) continue;
            if (InView(camera, cam, AimPoint(item), _tuning.SpotRange)
                && SightBlocker(scene, cam.Position, item, _tuning.SpotRange + 0.5f) is null)
            {
                _itemsPending.Add(item);
                Perceive(() =>
                {
                    _itemsPending.Remove(item);
                    _knownItems.Add(item);
                });
            }
        }
    }

    /// <summary>Items seen and not yet taken in.</summary>
    private readonly HashSet<GameObject> _itemsPending = new();

    /// <summary>Tape <paramref name="i"/> (0–3) when it has been seen and is not yet in the case; else null.</summary>
    public GameObject? KnownTape(DataController dc, int i) =>
        !TapeSubmitted(dc, i) && _knownItems.Contains(dc.tapespawn[i]) ? dc.tapespawn[i] : null;

    /// <summary>The duct tape when it has been seen and is not yet used; else null.</summary>
    public GameObject? KnownDuctTape(DataController dc) =>
        !dc.fuseducted && _knownItems.Contains(dc.ducttape) ? dc.ducttape : null;

    /// <summary>Whether tape <paramref name="i"/> (0–3) is in the pilot's hand.</summary>
    public static bool TapeInHand(DataController dc, int i) => i switch
    {
        0 => dc.tape1get,
        1 => dc.tape2get,
        2 => dc.tape3get,
        _ => dc.tape4get,
    };

    /// <summary>Whether the duct tape is in the pilot's hand.</summary>
    public static bool DuctTapeInHand(DataController dc) => dc.ducttapeget;

    /// <summary>The breath left, as the bar on screen shows it, and the bar's full length.</summary>
    public static float Breath(DataController dc) => dc.staminaslider.Value;

    public static float FullBreath(DataController dc) => dc.staminaslider.Max;

    private static bool TapeSubmitted(DataController dc, int i) => i switch
    {
        0 => dc.tape1submit,
        1 => dc.tape2submit,
        2 => dc.tape3submit,
        _ => dc.tape4submit,
    };

    /// <summary>Whether a point is on screen within <paramref name="range"/> metres (a little in from the edges).</summary>
    internal static bool InView(Camera camera, Transform cam, Vector3 p, float range)
    {
        var rel = p - cam.Position;
        if (rel.Length() > range) return false;
        float z = Vector3.Dot(rel, cam.Forward);
        if (z < 0.05f) return false;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Euler.Deg2Rad) * 0.9f;
        float tanH = tanV * ScreenAspect;
        return InFrustum(rel, z, cam.Right, cam.Up, tanH, tanV);
    }

    /// <summary>The tapes not yet in the case and the duct tape not yet used.</summary>
    private static IEnumerable<GameObject> LooseItems(DataController dc)
    {
        for (int i = 0; i < 4; i++)
            if (!TapeSubmitted(dc, i)) yield return dc.tapespawn[i];
        if (!dc.fuseducted) yield return dc.ducttape;
    }

    /// <summary>What stands between the eye and the target, or null when the target is the first thing seen.</summary>
    internal static GameObject? SightBlocker(Scene scene, Vector3 eye, GameObject target, float reach,
        bool fromElsewhere = false)
    {
        var aim = AimPoint(target);
        var dir = aim - eye;
        // Seen from a place the player is not, the player's own body (on either layer) is no obstacle.
        int mask = Layers.AllExcept(Layers.NameToLayer("Player"));
        if (fromElsewhere) mask &= Layers.AllExcept(Layers.NameToLayer("Invisible"));
        if (!scene.Physics.Raycast(eye, Vector3.Normalize(dir), out var hit, reach, mask))
            return null;
        return hit.Collider.GameObject == target || hit.Distance > dir.Length() - 0.05f ? null
            : hit.Collider.GameObject;
    }

    /// <summary>A videotape still to be put in the case, or the duct tape still to be used, as the pilot sees it.</summary>
    public static bool IsLooseItem(DataController dc, GameObject go)
    {
        for (int i = 0; i < 4; i++)
            if (dc.tapespawn[i] == go) return !TapeSubmitted(dc, i);
        return go == dc.ducttape && !dc.fuseducted;
    }

    /// <summary>Whether a door, drawer, cabinet or locker is seen shut.</summary>
    public static bool IsClosedFixture(DataController dc, GameObject go)
    {
        foreach (var f in Fixtures.Fixtures.Table)
            if (f.ObjectName == go.Name) return !f.Controller(dc).GetBool(f.Parameter);
        return false;
    }

    /// <summary>A shut door, drawer, cabinet or locker straight ahead within arm's length, if any.</summary>
    public static GameObject? DoorAhead(Scene scene, DataController dc, Transform cam)
    {
        var fwd = cam.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 1e-4f, 0));
        if (!scene.Physics.Raycast(cam.Position - new Vector3(0, 0.4f, 0), flat, out var hit, 1.3f,
            Layers.AllExcept(Layers.NameToLayer("Player"))))
            return null;
        var name = hit.Collider.GameObject.Name;
        foreach (var f in Fixtures.Fixtures.Table)
        {
            if (f.ObjectName != name) continue;
            return f.Controller(dc).GetBool(f.Parameter) ? null : hit.Collider.GameObject;
        }
        return null;
    }

    /// <summary>The shut drawer, cabinet or locker that <paramref name="target"/> lies in, if any.</summary>
    public static GameObject? ClosedContainerOf(DataController dc, GameObject target)
    {
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var f in Fixtures.Fixtures.Table)
            {
                if (f.ObjectName != t.GameObject.Name) continue;
                return f.Controller(dc).GetBool(f.Parameter) ? null : t.GameObject;
            }
        }
        return null;
    }
}
