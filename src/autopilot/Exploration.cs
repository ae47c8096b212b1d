using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Finding the items as a first-time player does: it knows the rooms of the plan and sees the furniture in them, but
/// not which pieces open nor where anything lies. It goes from piece to piece, nearest first, and rests the crosshair
/// on each within the prompt's reach: what the interact prompt then offers (outlined, with the hand) is something that
/// opens, what it does not is solid. What opens and is shut is opened and looked into. It remembers only what it has
/// tried, what it found opens (a locker among them, to hide in), and the items it has seen on the way.
/// </summary>
internal sealed class Exploration : IFinder
{
    private readonly Senses _senses;
    private readonly PilotTuning _tuning;
    private readonly NavPath _scratch = new();

    /// <param name="senses">Whose eyes see the items and the prompt.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Exploration(Senses senses, PilotTuning tuning)
    {
        _senses = senses;
        _tuning = tuning;
    }

    /// <summary>Seconds the crosshair rests on a thing, after the prompt could have shown, before it counts as tried.</summary>
    private const double RestSeconds = 0.12;

    /// <summary>Seconds it looks into a thing it opened.</summary>
    private const double LookInSeconds = 0.5;

    /// <summary>A furniture piece in view of a room: its solid part, and the room.</summary>
    private sealed record Piece(GameObject Part, RoomSpec Room);

    /// <summary>Something the prompt offered: where its middle was when found, and the way it faced the pilot then.</summary>
    private sealed record Openable(GameObject Part, Vector3 FoundAt, Vector3 Facing);

    private List<Piece>? _pieces;
    private readonly HashSet<GameObject> _tried = new();
    private readonly Dictionary<GameObject, Openable> _openables = new();
    private readonly HashSet<GameObject> _lookedInto = new();
    private readonly Dictionary<GameObject, int> _failures = new();
    private readonly List<Hideout> _hideouts = new();
    private HashSet<string>? _doorLeaves;
    private GameObject? _under;
    private double _underSince;
    private double _lookingInSince = double.NaN;
    private Goal? _current;

    /// <summary>Things tried and looked into since the last round began.</summary>
    public int LookedCount => _tried.Count + _lookedInto.Count;

    /// <summary>What the prompt was seen to offer, so far (for the tests).</summary>
    public IReadOnlyCollection<GameObject> Openables => _openables.Keys;

    /// <summary>The pieces tried with the crosshair so far (for the tests).</summary>
    public IReadOnlyCollection<GameObject> Tried => _tried;

    /// <summary>Lockers found by the prompt: a tall, wide leaf that is no door of the plan, and the box it shuts.</summary>
    public IEnumerable<Hideout> Hideouts(Scene scene) => _hideouts;

    /// <summary>
    /// The furniture a player sees in the rooms: every solid box standing inside a room of the plan off the landings
    /// and the stairs, above the floor and below the ceiling, that is not a door of the plan (those it knows).
    /// </summary>
    private List<Piece> SeeFurniture(Scene scene)
    {
        var rooms = BuildingPlan.Rooms.Where(r => r.Floor <= 4
            && r.Kind is not (RoomKind.Landing or RoomKind.StairFlight or RoomKind.StairLanding)).ToList();
        var pieces = new List<Piece>();
        int player = Layers.NameToLayer("Player"), monster = Layers.NameToLayer("Monster");
        foreach (var box in scene.ComponentsOf<BoxCollider>())
        {
            var go = box.GameObject;
            if (box.IsTrigger || !go.ActiveInHierarchy || go.Layer == player || go.Layer == monster
                || DoorLeaves().Contains(go.Name)) continue;
            var centre = go.Transform.TransformPoint(box.Center);
            float halfHeight = HalfExtentY(box);
            foreach (var room in rooms)
            {
                var (x0, x1, z0, z1) = room.Inside;
                if (centre.X < x0 + 0.05f || centre.X > x1 - 0.05f || centre.Z < z0 + 0.05f || centre.Z > z1 - 0.05f)
                    continue;
                // Not the floor or the ceiling, not a rug or a skirting board, and nothing over the head (a
                // cupboard's top): what a hand would try to open stands between the knees and the chin.
                if (centre.Y - room.Y < 0.15f || centre.Y - room.Y > 1.6f || centre.Y + halfHeight > room.Y + 2.6f
                    || centre.Y - halfHeight < room.Y - 0.1f)
                    continue;
                pieces.Add(new Piece(go, room));
                break;
            }
        }
        return pieces;
    }

    private static float HalfExtentY(BoxCollider box)
    {
        // The box's height in the world, for a box turned about any axis.
        var t = box.GameObject.Transform;
        var up = Vector3.Abs(Vector3.Transform(Vector3.UnitX, t.Rotation)) * box.Size.X
                 + Vector3.Abs(Vector3.Transform(Vector3.UnitY, t.Rotation)) * box.Size.Y
                 + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, t.Rotation)) * box.Size.Z;
        return up.Y / 2;
    }

    private HashSet<string> DoorLeaves() => _doorLeaves ??=
        BuildingPlan.Openings.Where(o => o.LeafName is not null).Select(o => o.LeafName!).ToHashSet();

    public void LookAround(Scene scene, DataController dc)
    {
        _pieces ??= SeeFurniture(scene);
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return;
        _senses.SeeItems(scene, dc);
        var cam = camera.Transform;
        double now = scene.Engine.Time.Time;
        // What the crosshair rests on within the prompt's reach, and for how long.
        var under = LookRay.Cast(dc, LookRay.Reach, LookRay.PlayerExcludingMask(), out var hit)
            ? hit.Collider.GameObject : null;
        if (under != _under)
        {
            _under = under;
            _underSince = now;
        }
        if (under is not null && !_tried.Contains(under) && now - _underSince >= _senses.ReactionSeconds + RestSeconds)
            Try(scene, dc, under, cam.Position);
        // Looking into what it opened: long enough on the inside, and it has been looked into.
        if (_current is { Probe: true, Aim: { } inside } look && _openables.ContainsKey(look.Target))
        {
            var to = inside - cam.Position;
            bool onIt = to.Length() < 2.6f && Vector3.Dot(Vector3.Normalize(to), cam.Forward) > 0.97f;
            if (!onIt) _lookingInSince = double.NaN;
            else if (double.IsNaN(_lookingInSince)) _lookingInSince = now;
            else if (now - _lookingInSince >= _senses.ReactionSeconds + LookInSeconds)
            {
                _lookedInto.Add(look.Target);
                _lookingInSince = double.NaN;
                _current = null;
            }
        }
    }

    /// <summary>
    /// The crosshair has rested on <paramref name="part"/>: it opens if the prompt offered it (as taken in), else it is
    /// solid. A piece being tried that it stands in front of from here counts as tried too.
    /// </summary>
    private void Try(Scene scene, DataController dc, GameObject part, Vector3 eye)
    {
        _tried.Add(part);
        if (_senses.Offered == part)
        {
            if (IsLockerLeaf(part) && part.Transform.Parent?.Parent?.GameObject is { } box
                && _hideouts.All(h => h.Door != part))
                _hideouts.Add(new Hideout(box, part));
            // Offered and seen shut: something to open and look into (a book, a tape or an open drawer is not).
            if (!_openables.ContainsKey(part) && Senses.IsClosedFixture(dc, part))
            {
                var centre = AimPoint(part);
                var facing = Flat(eye - centre);
                facing = facing.LengthSquared() > 1e-4f ? Vector3.Normalize(facing) : Vector3.UnitZ;
                _openables[part] = new Openable(part, centre, facing);
            }
        }
        if (_current is { Probe: true, Aim: null } probe && probe.Target != part
            && Senses.SightBlocker(scene, eye, probe.Target, LookRay.Reach + 1f) == part)
            _tried.Add(probe.Target);
    }

    /// <summary>
    /// Whether a leaf the prompt offered is a locker's: tall and wide enough to step behind (a cabinet's doors are
    /// narrower), and no door of the plan. The box it shuts hangs it by a hinge: its transform is the inside's middle.
    /// </summary>
    private bool IsLockerLeaf(GameObject part) =>
        part.GetComponent<BoxCollider>() is { } box && box.Size.Y > 1.8f && box.Size.X > 0.9f
        && !DoorLeaves().Contains(part.Name);

    public Goal? NextGoal(Scene scene, DataController dc, NavMesh mesh, Vector3 feet)
    {
        _pieces ??= SeeFurniture(scene);
        _current = Choose(dc, mesh, feet);
        return _current;
    }

    private Goal? Choose(DataController dc, NavMesh mesh, Vector3 feet)
    {
        // Something found to open and still shut: open it; opened, look in.
        Openable? nearest = null;
        float best = float.MaxValue;
        foreach (var o in _openables.Values)
        {
            if (_lookedInto.Contains(o.Part)) continue;
            float d = Crow(o.FoundAt, feet);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        if (nearest is not null && best < 8f)
        {
            var part = nearest.Part;
            if (Senses.IsClosedFixture(dc, part)) return new Goal("open " + part.Name, part, true, LookRay.Reach);
            return new Goal("look into " + part.Name, part, true, LookRay.Reach, Inspect: true, Probe: true,
                Aim: Inside(nearest));
        }
        // The next piece of furniture to try: the closest by the way there, a change of floor counting extra.
        var open = _pieces!.Where(p => !_tried.Contains(p.Part)).ToList();
        if (open.Count == 0)
        {
            if (nearest is not null) return Choose(dc, mesh, feet, nearest);
            // Everything tried and something still missing (missed in the dark, or knocked off): round again.
            _tried.Clear();
            _lookedInto.Clear();
            _failures.Clear();
            open = _pieces!.ToList();
            if (open.Count == 0) return null;
        }
        var start = mesh.ClosestPoint(feet);
        Piece? next = null;
        float shortest = float.MaxValue;
        foreach (var p in open.OrderBy(p => Crow(feet, AimPoint(p.Part))).Take(6))
        {
            // The way to the floor of its room, not to the nearest walkable point, which may be on the floor above.
            var to = mesh.ClosestPoint(AimPoint(p.Part) with { Y = p.Room.Y });
            float length = mesh.CalculatePath(start, to, _scratch, 0.3f)
                ? _scratch.Length + MathF.Abs(to.Y - feet.Y) * 2 : float.MaxValue / 2;
            if (length < shortest)
            {
                shortest = length;
                next = p;
            }
        }
        return next is null ? null
            : new Goal("try " + next.Part.Name + "@" + next.Room.Name, next.Part, true, LookRay.Reach, Inspect: true,
                Probe: true);
    }

    /// <summary>A far openable still to be dealt with once nothing else is left to try.</summary>
    private static Goal? Choose(DataController dc, NavMesh mesh, Vector3 feet, Openable o) =>
        Senses.IsClosedFixture(dc, o.Part)
            ? new Goal("open " + o.Part.Name, o.Part, true, LookRay.Reach)
            : new Goal("look into " + o.Part.Name, o.Part, true, LookRay.Reach, Inspect: true, Probe: true,
                Aim: Inside(o));

    /// <summary>
    /// Where to look into an opened thing: behind where its front was found for a hinged door, in the drawn-out
    /// part for a drawer (its middle has come out along the way it faced).
    /// </summary>
    private static Vector3 Inside(Openable o)
    {
        var now = AimPoint(o.Part);
        float slid = Vector3.Dot(now - o.FoundAt, o.Facing);
        return slid > 0.15f && Flat(now - o.FoundAt - o.Facing * slid).Length() < 0.1f
            ? now - o.Facing * 0.2f - new Vector3(0, 0.08f, 0)
            : o.FoundAt - o.Facing * 0.35f + new Vector3(0, 0.1f, 0);
    }

    public void InspectFailed(GameObject place)
    {
        int n = _failures.GetValueOrDefault(place) + 1;
        _failures[place] = n;
        // A piece that would not come into reach is given up at once (there are many); what opens, after a second go.
        if (n < (_openables.ContainsKey(place) ? 2 : 1)) return;
        if (_openables.ContainsKey(place)) _lookedInto.Add(place);
        else _tried.Add(place);
    }
}
