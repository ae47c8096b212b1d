using System.Numerics;
using System.Runtime.CompilerServices;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// How the last game ended, kept for the title and the ending beyond the play level's scene (in memory, for this run of
/// the game only): the recap of a death until the title has shown it, and the game time of an escape.
/// </summary>
public sealed class PlayRecord
{
    private static readonly ConditionalWeakTable<Engine, PlayRecord> Records = new();

    /// <summary>The record of the game running in <paramref name="engine"/>.</summary>
    public static PlayRecord For(Engine engine) => Records.GetValue(engine, _ => new PlayRecord());

    /// <summary>The last death, until the title's recap card has taken it.</summary>
    public DeathRecap? PendingRecap { get; set; }

    /// <summary>Seconds of game time from the end of the intro to the walk through the gate, of the last escape.</summary>
    public float? EscapeSeconds { get; set; }
}

/// <summary>
/// What a death teaches: the mode it was played in, where he caught the player (floor and room), after how many seconds
/// of play, how many tapes were in the case, and on that floor (x, z in metres) the last 20 seconds of both paths and
/// where he first saw the player in the chase that ended it.
/// </summary>
public sealed record DeathRecap(string Mode, int Floor, RoomPlace Place, float Seconds, int Tapes,
    IReadOnlyList<Vector2> PlayerPath, IReadOnlyList<Vector2> VoskarPath, Vector2? FirstSeen, Vector2 CaughtAt);

/// <summary>A named part of the building: a room of the plan, the stairs or a half landing.</summary>
public readonly record struct RoomPlace(RoomKind Kind, string? Flat)
{
    /// <summary>The floor (1 to 6) a height in metres stands on: the storey whose floor is at or just below it.</summary>
    public static int FloorAt(float y) =>
        Math.Clamp((int)MathF.Floor((y + 0.5f) / BuildingPlan.StoreyHeight) + 1, 1, BuildingPlan.Floors);

    /// <summary>Where a point of the building is, as a player would name it.</summary>
    public static RoomPlace At(Vector3 p)
    {
        foreach (var f in BuildingPlan.Flights)
            if (p.X > Math.Min(f.X0, f.X1) && p.X < Math.Max(f.X0, f.X1) && p.Z > Math.Min(f.ZFrom, f.ZTo)
                && p.Z < Math.Max(f.ZFrom, f.ZTo) && p.Y > Math.Min(f.YFrom, f.YTo) - 0.5f
                && p.Y < Math.Max(f.YFrom, f.YTo) + 0.5f) return new RoomPlace(RoomKind.StairFlight, null);
        foreach (var l in BuildingPlan.StairLandings)
            if (p.X > l.X0 && p.X < l.X1 && p.Z > l.Z0 && p.Z < l.Z1 && MathF.Abs(p.Y - l.Y) < 1f)
                return new RoomPlace(RoomKind.StairLanding, null);
        int floor = FloorAt(p.Y);
        foreach (var r in BuildingPlan.Rooms)
            if (r.Floor == floor && r.Contains(p.X, p.Z)) return new RoomPlace(r.Kind, FlatOf(r));
        return new RoomPlace(floor == 1 ? RoomKind.Lobby : RoomKind.Landing, null);
    }

    /// <summary>The flat a room belongs to, in the game's numbering ("2FL"), or null outside the flats.</summary>
    private static string? FlatOf(RoomSpec r) =>
        r.Kind is RoomKind.Hallway or RoomKind.LivingRoom or RoomKind.Room1 or RoomKind.Room2 or RoomKind.Bathroom
        && r.Name.Length >= 3 ? r.Name[^3..] : null;

    /// <summary>The place in words, English or Korean.</summary>
    public string Words(bool english) => (Kind, english) switch
    {
        (RoomKind.Lobby, true) => "the lobby",
        (RoomKind.Lobby, false) => "로비",
        (RoomKind.Landing, true) => "the landing",
        (RoomKind.Landing, false) => "계단 앞 복도",
        (RoomKind.Hallway, true) => $"the hall of flat {Flat}",
        (RoomKind.Hallway, false) => $"{Flat}호 현관",
        (RoomKind.LivingRoom, true) => $"the living room of flat {Flat}",
        (RoomKind.LivingRoom, false) => $"{Flat}호 거실",
        (RoomKind.Room1, true) => $"room 1 of flat {Flat}",
        (RoomKind.Room1, false) => $"{Flat}호 방 1",
        (RoomKind.Room2, true) => $"room 2 of flat {Flat}",
        (RoomKind.Room2, false) => $"{Flat}호 방 2",
        (RoomKind.Bathroom, true) => $"the bathroom of flat {Flat}",
        (RoomKind.Bathroom, false) => $"{Flat}호 욕실",
        (RoomKind.Library, true) => "the library",
        (RoomKind.Library, false) => "도서실",
        (RoomKind.Management, true) => "the management room",
        (RoomKind.Management, false) => "관리실",
        (RoomKind.StairFlight, true) => "the stairs",
        (RoomKind.StairFlight, false) => "계단",
        (_, true) => "the half landing",
        (_, false) => "계단 중간참",
    };
}

/// <summary>
/// Keeps what the recap card and the ending show while a game is played: the time played since the intro ended, a trail
/// of both positions four times a second for the last 20 seconds, and where the player stood when Voskar last began to
/// see him after a while unseen. At the kill it leaves the recap in the <see cref="PlayRecord"/>; at the gate the time.
/// </summary>
public sealed class PlayRecorder : Component
{
    public DataController dc = null!;

    /// <summary>Seconds of trail kept, and seconds between two of its points.</summary>
    public const float TrailSeconds = 20f, TrailStep = 0.25f;

    /// <summary>Seconds unseen after which his next sight of the player counts as a new first sight.</summary>
    public const float FreshSightAfter = 3f;

    private readonly Queue<(Vector3 Player, Vector3 Voskar)> _trail = new();
    private float _played, _sinceSample, _unseen = float.PositiveInfinity;
    private Vector3? _firstSeen;
    private bool _recorded;
    private string _mode = "Medium";

    /// <summary>Seconds of game time played since the intro ended.</summary>
    public float Played => _played;

    protected override void Start()
    {
        _mode = ModeOf(Engine.Settings);
        PlayRecord.For(Engine).EscapeSeconds = null;
    }

    /// <summary>
    /// The mode whose preset the store holds ("Easy", "Medium", "Hard", "Sandbox"), by its speeds and sandbox flag as the
    /// mode buttons wrote them; Medium when none matches.
    /// </summary>
    public static string ModeOf(SettingsStore store)
    {
        bool sandbox = store.GetFloat(SettingKeys.Sandbox) == 1f;
        foreach (var mode in (ReadOnlySpan<string>)["Easy", "Medium", "Hard", "Sandbox"])
        {
            var p = TitleController.Preset.Of(mode);
            if (p.Sandbox == sandbox && (sandbox || (store.GetFloat(SettingKeys.WalkSpeed) == p.WalkSpeed
                && store.GetFloat(SettingKeys.ChaseSpeed) == p.ChaseSpeed))) return mode;
        }
        return "Medium";
    }

    protected override void Update()
    {
        if (_recorded || !dc.introend) return;
        var player = dc.Player.Transform.Position;
        // A level without him (the flow's own small test level) keeps a trail of the player alone.
        var voskar = dc.voskaragent is { } agent ? agent.Position : player;
        if (dc.playerdeath)
        {
            // Both trails end where the catch was.
            _trail.Enqueue((player, voskar));
            if (_trail.Count > TrailSeconds / TrailStep + 1) _trail.Dequeue();
            Record(player);
            return;
        }
        float dt = Engine.Time.DeltaTime;
        _played += dt;
        if (dc.found)
        {
            if (_unseen >= FreshSightAfter) _firstSeen = player;
            _unseen = 0;
        }
        else _unseen += dt;
        _sinceSample += dt;
        if (_trail.Count == 0 || _sinceSample >= TrailStep)
        {
            _sinceSample = 0;
            _trail.Enqueue((player, voskar));
            while (_trail.Count > TrailSeconds / TrailStep + 1) _trail.Dequeue();
        }
    }

    /// <summary>The player walks through the gate: the escape's time.</summary>
    public void Escaped() => PlayRecord.For(Engine).EscapeSeconds = _played;

    private void Record(Vector3 caught)
    {
        _recorded = true;
        int floor = RoomPlace.FloorAt(caught.Y);
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        bool OnFloor(Vector3 v) => RoomPlace.FloorAt(v.Y) == floor;
        PlayRecord.For(Engine).PendingRecap = new DeathRecap(_mode, floor, RoomPlace.At(caught), _played,
            EscapeProgress.Of(dc).TapesInCase,
            _trail.Where(t => OnFloor(t.Player)).Select(t => Flat(t.Player)).ToArray(),
            _trail.Where(t => OnFloor(t.Voskar)).Select(t => Flat(t.Voskar)).ToArray(),
            _firstSeen is { } s && OnFloor(s) ? Flat(s) : null, Flat(caught));
    }
}
