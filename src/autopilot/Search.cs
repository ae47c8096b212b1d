using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;
using static VoskarGame.Autopilot.Geometry;

namespace VoskarGame.Autopilot;

/// <summary>
/// Finding the items as a player does: the hiding places are part of the plan a player learns (every game puts
/// the tapes and the duct tape on some of them), but which ones hold something this game is only known once
/// the pilot has seen it. Places are ticked off as they come into view; a closed drawer or locker is opened to
/// look inside.
/// </summary>
internal sealed class Search : IFinder
{
    private readonly PilotTuning _tuning;
    private readonly Senses _senses;
    private readonly NavPath _scratch = new();

    /// <param name="senses">Whose eyes note the items while the places are looked at.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Search(Senses senses, PilotTuning tuning)
    {
        _senses = senses;
        _tuning = tuning;
    }

    /// <summary>How many hiding places have been looked at (since the last round began).</summary>
    public int LookedCount => _looked.Count;

    private readonly List<GameObject> _places = new();
    private readonly HashSet<GameObject> _looked = new();
    private GameObject? _searchTarget;
    private readonly Dictionary<GameObject, int> _inspectFailures = new();

    /// <summary>The hiding places of the plan: "SpawnPoint1", "SpawnPoint2", … in the level.</summary>
    private void LearnPlaces(Scene scene)
    {
        if (_places.Count > 0) return;
        for (int i = 1; scene.Find($"SpawnPoint{i}") is { } p; i++) _places.Add(p);
    }

    private List<Hideout>? _hideouts;

    /// <summary>The flats' lockers of the plan, one in each flat's living room.</summary>
    public IEnumerable<Hideout> Hideouts(Scene scene)
    {
        if (_hideouts is null)
        {
            _hideouts = new();
            for (int floor = 1; floor <= 3; floor++)
                foreach (string w in new[] { "FL", "FR" })
                    if (scene.Find($"Locker{floor}{w}") is { } frame && scene.Find($"LockerDoor{floor}{w}") is { } door)
                        _hideouts.Add(new Hideout(frame, door));
        }
        return _hideouts;
    }

    /// <summary>Ticks off the places and notes the items that are in view now.</summary>
    public void LookAround(Scene scene, DataController dc)
    {
        LearnPlaces(scene);
        var camera = dc.FPScam;
        if (!camera.IsActiveAndEnabled) return;
        var cam = dc.FPScam.Transform;
        _senses.SeeItems(scene, dc);
        foreach (var place in _places)
        {
            if (_looked.Contains(place)) continue;
            var p = place.Transform.Position + new Vector3(0, 0.06f, 0);
            if (!Senses.InView(camera, cam, p, _tuning.SpotRange)) continue;
            // Clear to the spot, or the first thing on the way is an item lying on it.
            if (scene.Physics.Linecast(cam.Position, p, out var hit, SightMask)
                && !(Senses.IsLooseItem(dc, hit.GameObject) && Vector3.Distance(hit.Point, p) < 0.25f))
                continue;
            _looked.Add(place);
        }
    }

    public Goal? NextGoal(Scene scene, DataController dc, NavMesh mesh, Vector3 feet) =>
        NextPlace(mesh, feet) is { } place ? new Goal("look " + place.Name, place, true, 2.2f, Inspect: true) : null;

    /// <summary>
    /// The next hiding place to look at: the closest by the way there, a change of floor counting extra.
    /// </summary>
    private GameObject? NextPlace(NavMesh mesh, Vector3 feet)
    {
        if (_searchTarget is { } current && !_looked.Contains(current)) return current;
        _searchTarget = null;
        var open = _places.Where(p => !_looked.Contains(p)).ToList();
        if (open.Count == 0)
        {
            // Everything looked at and something still missing (knocked off, or missed in the dark): look again.
            _looked.Clear();
            _inspectFailures.Clear();
            open = _places.ToList();
        }
        // The closest few by the crow's flight, then the closest of those by the walk.
        var start = mesh.ClosestPoint(feet);
        float best = float.MaxValue;
        foreach (var p in open.OrderBy(p => Crow(feet, p.Transform.Position)).Take(6))
        {
            var to = mesh.ClosestPoint(p.Transform.Position);
            float length = mesh.CalculatePath(start, to, _scratch, 0.3f)
                ? _scratch.Length + MathF.Abs(to.Y - feet.Y) * 2 : float.MaxValue / 2;
            if (length < best)
            {
                best = length;
                _searchTarget = p;
            }
        }
        return _searchTarget;
    }

    /// <summary>
    /// A place that would not come into view from where the pilot stood: give it up after a few tries.
    /// </summary>
    public void InspectFailed(GameObject place)
    {
        int n = _inspectFailures.GetValueOrDefault(place) + 1;
        _inspectFailures[place] = n;
        if (n >= 3) _looked.Add(place);
    }
}
