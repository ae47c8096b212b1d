using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Walks its object over the scene's navigation mesh toward a destination. Each frame (game time) it
/// speeds up or slows down toward <see cref="Speed"/> at <see cref="Acceleration"/>, brakes so as to stop
/// <see cref="StoppingDistance"/> short of the end of its path, turns its facing about y toward its motion
/// at <see cref="AngularSpeed"/>, and keeps its object on the mesh surface. Physics is not consulted:
/// doors and bodies do not block it.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far above and below its object an agent looks for the surface it stands on, metres.</summary>
    public const float PlacementVerticalExtent = 2.0f;

    /// <summary>An agent at rest counts as arrived this close to its stopping point, metres.</summary>
    private const float ArrivalTolerance = 1e-3f;

    private readonly NavPath _path = new();
    private readonly List<int> _corridor = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _replan;
    private NavMesh? _mesh;
    private int _poly = -1;
    private int _corridorIdx;
    private int _corner;
    private float _speed;
    private Vector3 _placedAt;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared, for speeding up and for braking alike.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 240f;

    /// <summary>It stops this far short of the destination, metres (along the path).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>
    /// Body radius, metres: its paths keep this far from the wall corners they turn round (door jambs, wall ends).
    /// </summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Height of the object's origin above the mesh surface, metres.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Current velocity, metres per second; zero when standing.</summary>
    public Vector3 Velocity { get; internal set; }

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;

    /// <summary>
    /// Where the agent is to walk. Setting it plans a path from where the agent stands (planned once, before
    /// the agent's next move or the next question about its path, however often it is set in between); a
    /// point off the mesh, or in a region it cannot reach, sends it toward the nearest point it can reach.
    /// Reads back the point as set.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            // The same point again (a chase that holds still) keeps the path it has.
            if (_hasDestination && value == _destination && _path.Status != NavPathStatus.Invalid) return;
            _destination = value;
            _hasDestination = true;
            _replan = true;
        }
    }

    /// <summary>
    /// True while the agent has a path: Complete to the destination itself, Partial toward the nearest reachable point.
    /// Kept after arrival.
    /// </summary>
    public bool HasPath
    {
        get
        {
            Refresh();
            return _path.Status != NavPathStatus.Invalid;
        }
    }

    /// <summary>The status of the current path (Invalid without one).</summary>
    public NavPathStatus PathStatus
    {
        get
        {
            Refresh();
            return _path.Status;
        }
    }

    /// <summary>Corners of the current path, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners
    {
        get
        {
            Refresh();
            return _path.Corners;
        }
    }

    /// <summary>Paths are computed at once, so none is ever pending.</summary>
    public bool PathPending => false;

    /// <summary>Distance along the path from the agent to its end, metres; infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            Refresh();
            if (_path.Status == NavPathStatus.Invalid) return float.PositiveInfinity;
            return Remaining(Transform.Position - new Vector3(0, BaseOffset, 0));
        }
    }

    /// <summary>The mesh polygon the agent stands on, or −1 before it has been placed on a mesh.</summary>
    public int CurrentPolygon
    {
        get
        {
            Refresh();
            return _poly;
        }
    }

    /// <summary>
    /// Computes a path from the agent to <paramref name="target"/> into <paramref name="path"/>; true when a complete
    /// path was found. The agent's own path is not touched.
    /// </summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Refresh();
        if (_mesh is null || _poly < 0)
        {
            path.Clear();
            return false;
        }
        return _mesh.CalculatePath(Transform.Position - new Vector3(0, BaseOffset, 0), _poly, target, path, null,
            Radius);
    }

    /// <summary>Forgets the path and the destination; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _replan = false;
        _path.Clear();
        _corridor.Clear();
    }

    /// <summary>
    /// Moves the agent at once to the mesh point nearest <paramref name="position"/>, keeping no speed; false when
    /// there is no mesh.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Scene.Navigation.Mesh;
        if (mesh is null) return false;
        Transform.Position = position;
        _mesh = mesh;
        Place(mesh);
        _speed = 0;
        Velocity = Vector3.Zero;
        if (_hasDestination) _replan = true;
        return true;
    }

    /// <summary>
    /// Brings the agent in line with the scene's mesh and its own object: placed on the surface, pending plan made.
    /// </summary>
    private void Refresh()
    {
        var mesh = Scene.Navigation.Mesh;
        if (!ReferenceEquals(mesh, _mesh))
        {
            _mesh = mesh;
            _poly = -1;
            _path.Clear();
            _corridor.Clear();
            _replan = _hasDestination;
        }
        if (mesh is null) return;
        if (_poly < 0 || Transform.Position != _placedAt)
        {
            // First placement, or something else moved the object: find the surface again.
            Place(mesh);
            if (_hasDestination) _replan = true;
        }
        if (_replan) Plan(mesh);
    }

    private void Place(NavMesh mesh)
    {
        var feet = Transform.Position - new Vector3(0, BaseOffset, 0);
        int p = mesh.FindPolygon(feet, NavMesh.QueryHorizontalExtent, PlacementVerticalExtent, out var onSurface);
        if (p < 0 && mesh.Polygons.Count > 0)
        {
            var closest = mesh.ClosestPoint(feet);
            p = mesh.FindPolygon(closest, 0.01f, 0.01f, out onSurface);
        }
        _poly = p;
        if (p < 0) return;
        SetFeet(onSurface);
    }

    private void Plan(NavMesh mesh)
    {
        _replan = false;
        _path.Clear();
        _corridor.Clear();
        _corner = 1;
        _corridorIdx = 0;
        if (_poly < 0 || !_hasDestination) return;
        var feet = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (mesh.CalculatePath(feet, _poly, _destination, _path, _corridor, Radius)) return;
        // Off the mesh or out of reach: head for the nearest point of the region the agent stands in.
        var reachable = mesh.ClosestPointInIslandOf(_poly, _destination);
        if (mesh.CalculatePath(feet, _poly, reachable, _path, _corridor, Radius)) _path.Status = NavPathStatus.Partial;
    }

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        Refresh();
        var mesh = _mesh;
        if (mesh is null || _poly < 0) return;

        var corners = _path.Corners;
        if (_path.Status == NavPathStatus.Invalid || _corner >= corners.Count)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
            return;
        }

        var feet = Transform.Position - new Vector3(0, BaseOffset, 0);
        float remaining = Remaining(feet);
        float toStop = remaining - StoppingDistance;
        if (toStop <= ArrivalTolerance && _speed <= 0)
        {
            // Standing at the stopping point: rounding must not creep it on.
            Velocity = Vector3.Zero;
            return;
        }
        float accel = MathF.Max(0, Acceleration);
        float top = MathF.Max(0, Speed);
        if (toStop <= 0)
        {
            // Already within the stopping distance (the destination moved close): brake.
            _speed = MathF.Max(0, _speed - accel * dt);
            toStop = remaining;
        }
        else
        {
            // The speed from which braking at the acceleration, frame by frame, just stops at the stopping
            // point: v with v² = 2·a·(s − v·dt), so the distance this frame is already counted.
            float adt = accel * dt;
            float brake = MathF.Sqrt(adt * adt + 2f * accel * toStop) - adt;
            float want = MathF.Min(top, brake);
            _speed = _speed < want ? MathF.Min(want, _speed + accel * dt) : MathF.Max(want, _speed - accel * dt);
        }

        float advance = _speed * dt;
        bool arrived = false;
        if (advance >= toStop - ArrivalTolerance)
        {
            advance = toStop;
            arrived = true;
        }

        var dir = Vector3.Zero;
        var pos = feet;
        while (_corner < corners.Count)
        {
            var leg = corners[_corner] - pos;
            float len = leg.Length();
            if (len > 1e-6f) dir = leg / len;
            if (advance < len)
            {
                pos += dir * advance;
                break;
            }
            advance -= len;
            pos = corners[_corner];
            if (_corner == corners.Count - 1) break;
            _corner++;
        }
        if (dir == Vector3.Zero && _corner < corners.Count)
        {
            var leg = corners[_corner] - pos;
            if (leg.LengthSquared() > 1e-12f) dir = Vector3.Normalize(leg);
        }

        pos = OntoSurface(mesh, pos);
        SetFeet(pos);

        if (arrived || _speed <= 0)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
        }
        else
        {
            Velocity = AtLeast(dir * _speed, _speed);
        }
        Turn(dir, dt);
    }

    /// <summary>Path length from <paramref name="feet"/> through the corners still ahead.</summary>
    private float Remaining(Vector3 feet)
    {
        var corners = _path.Corners;
        if (_corner >= corners.Count) return 0;
        float sum = Vector3.Distance(feet, corners[_corner]);
        for (int i = _corner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>
    /// The surface point under (or nearest) <paramref name="pos"/>; updates the polygon the agent stands on.
    /// </summary>
    private Vector3 OntoSurface(NavMesh mesh, Vector3 pos)
    {
        // Along the planned corridor first: exact on stacked floors, and cheap.
        for (int i = Math.Max(0, _corridorIdx - 1); i < _corridor.Count; i++)
        {
            int p = _corridor[i];
            if (!mesh.ContainsXZ(p, pos.X, pos.Z)) continue;
            _corridorIdx = i;
            _poly = p;
            return new Vector3(pos.X, mesh.HeightAt(p, pos.X, pos.Z), pos.Z);
        }
        int found =
            mesh.FindPolygon(pos, NavMesh.QueryHorizontalExtent, NavMesh.QueryVerticalExtent, out var onSurface);
        if (found < 0)
        {
            var closest = mesh.ClosestPoint(pos);
            found = mesh.FindPolygon(closest, 0.01f, 0.01f, out onSurface);
            if (found < 0) return pos;
        }
        _poly = found;
        return onSurface;
    }

    private void SetFeet(Vector3 feet)
    {
        Transform.Position = feet + new Vector3(0, BaseOffset, 0);
        _placedAt = Transform.Position;
    }

    /// <summary>
    /// Turns the facing about y toward the horizontal part of <paramref name="dir"/>, at most <see
    /// cref="AngularSpeed"/> × dt degrees.
    /// </summary>
    private void Turn(Vector3 dir, float dt)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-8f) return;
        var f = Transform.Forward;
        float current = f.X * f.X + f.Z * f.Z < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z) * Euler.Rad2Deg;
        float target = MathF.Atan2(dir.X, dir.Z) * Euler.Rad2Deg;
        float yaw = Euler.MoveTowardsAngle(current, target, MathF.Max(0, AngularSpeed) * dt);
        Transform.Rotation = Euler.YawPitch(yaw, 0);
        _placedAt = Transform.Position;
    }

    /// <summary>
    /// <paramref name="v"/> nudged so that its length is not below <paramref name="length"/> by rounding:
    /// callers compare the speed of a walking agent with its set speed.
    /// </summary>
    private static Vector3 AtLeast(Vector3 v, float length)
    {
        float l = v.Length();
        if (l <= 0 || l >= length) return v;
        v *= length / l;
        for (int i = 0; i < 4 && v.Length() < length; i++) v *= 1.000001f;
        return v;
    }
}
