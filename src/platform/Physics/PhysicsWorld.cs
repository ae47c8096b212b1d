using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace VoskarGame.Platform;

/// <summary>
/// The physics of one scene, on Jitter2.
/// <para>
/// Queries (rays, lines) never report trigger volumes: this is a global choice of the engine, so every ray
/// of the game passes through triggers. A ray that starts inside a collider does not hit that collider (it
/// may hit the next one along the ray). Only colliders whose object is on a layer in the query's mask count.
/// </para>
/// <para>
/// Static colliders are bodies in Jitter's static set. Every collider's transform reports its changes to
/// the world (nothing is polled): once a static collider's transform changes (a door swinging, a drawer
/// sliding) it becomes a kinematic body that follows the transform at every step. Dynamic rigid bodies are
/// simulated at <see cref="FixedStep"/> and write their pose back to their transform; the simulation only
/// runs while a dynamic body is awake, so a level at rest costs next to nothing.
/// </para>
/// <para>
/// Triggers are not part of the simulation: after the frame's steps, each active trigger finds the
/// non-trigger colliders overlapping it (tree query plus an exact convex test) and calls
/// <see cref="Component.OnTriggerEnter"/> on every enabled component of its object, once per entry, for
/// each collider that was not overlapping at the previous check. Colliders of the trigger's own object
/// or rigid body are ignored, and triggers do not report other triggers.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private World? _jitter;

    /// <summary>
    /// The Jitter world, made with the first collider: scenes without colliders (menus) carry none. Its solver runs
    /// in the repeatable order: the broad phase hands pairs over in an order that follows the process's random hash
    /// seed, and a body touching two others (a dropped tape against a wall and the player) came out a hair different
    /// from run to run, so a seeded game did not replay.
    /// </summary>
    private World Jitter => _jitter ??= new World { Gravity = _gravity.ToJ(), SolveMode = SolveMode.Deterministic };

    /// <summary>
    /// Frees the Jitter world's unmanaged memory when the scene is discarded, rather than leaving it to the finalizer.
    /// A query made on a discarded scene afterwards finds nothing.
    /// </summary>
    internal void Discard()
    {
        _jitter?.Dispose();
        _jitter = null;
        _bySource.Clear();
        _moved.Clear();
        _rigid.Clear();
        _colliders.Clear();
        _rigidbodies.Clear();
    }
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();

    /// <summary>
    /// The bodies placed by each watched transform, and the watched transforms that changed since the last sync.
    /// </summary>
    private readonly Dictionary<Transform, List<BodyRecord>> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _moved = new();
    private readonly List<BodyRecord> _rigid = new();
    private readonly List<Collider> _triggers = new();

    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(Collider Trigger, Collider Other)> _events = new();
    private readonly Dictionary<Rigidbody, List<Collider>> _rbColliders = new(ReferenceEqualityComparer.Instance);

    private bool _dirty = true;
    private int _seenEpoch = int.MinValue;
    private float _accumulator;
    private bool _wakePending;

    // Ray state for the cached filters (one thread; no allocation per query).
    private int _rayMask;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    // Sweep state for the character controller's cached filters.
    private CharacterController? _sweeper;
    private JVector _sweepDirection;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    /// <summary>Most fixed steps one frame runs; a longer frame drops the rest rather than stalling.</summary>
    private const int MaxStepsPerFrame = 8;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _rayPre = proxy => proxy is IColliderShape cs && Layers.Contains(_rayMask, cs.Owner.GameObject.Layer);
        // A ray from inside a shape reports it at lambda 0 with a zero normal: that shape is skipped.
        _rayPost = result => result.Normal.LengthSquared() > 0f;
        _sweepPre = proxy => proxy is IColliderShape cs && _sweeper is not null && _sweeper.IsBlockedBy(cs.Owner);
        // At a starting overlap only count what the move pushes further into; the controller resolves the rest.
        _sweepPost = result => result.Lambda > 0f || JVector.Dot(result.Normal, _sweepDirection) > 1e-3f;
    }

    /// <summary>Gravity, metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_jitter is not null) _jitter.Gravity = value.ToJ(); }
    }
    private Vector3 _gravity = new(0, -9.81f, 0);

    /// <summary>The fixed step of the simulation, seconds. Frames run as many steps as their game time needs.</summary>
    public const float FixedStep = 1f / 90f;

    /// <summary>Fixed steps run by the last frame (0 while the time scale is 0).</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>
    /// True when the last frame actually ran the rigid-body simulation (some dynamic body was awake).
    /// </summary>
    public bool SimulatedLastFrame { get; private set; }

    /// <summary>
    /// A body of the simulation and what it stands for: one static collider, one character controller, or one rigid
    /// body.
    /// </summary>
    internal sealed class BodyRecord
    {
        public required RigidBody Body;
        /// <summary>The single collider of a static body or controller; null for a rigid body's body.</summary>
        public Collider? Own;
        public Rigidbody? Rb;
        /// <summary>The transform the body follows (or, when dynamic, writes back to).</summary>
        public required Transform Source;
        public int PoseVersion;
        /// <summary>For a rigid body: the colliders whose shapes it carries, in build order.</summary>
        public readonly List<Collider> Colliders = new();
    }

    internal void MarkDirty() => _dirty = true;

    internal void Register(Component c)
    {
        switch (c)
        {
            case Collider col: _colliders.Add(col); _dirty = true; break;
            case Rigidbody rb: _rigidbodies.Add(rb); _dirty = true; break;
        }
    }

    internal void OnActivationChanged(GameObject go) { _ = go; _dirty = true; }

    // ------------------------------------------------------------------ structure

    /// <summary>
    /// Brings the set of bodies and shapes in line with the scene: activation, enabling, triggers, rigid bodies, sizes.
    /// </summary>
    internal void EnsureStructure()
    {
        if (!_dirty && _seenEpoch == GameObject.ActivationEpoch) return;
        _dirty = false;
        _seenEpoch = GameObject.ActivationEpoch;

        _triggers.Clear();
        foreach (var list in _rbColliders.Values) list.Clear();

        foreach (var c in _colliders)
        {
            bool active = c.Enabled && c.GameObject.ActiveInHierarchy;
            if (!active || c.IsTrigger)
            {
                DetachFromBody(c);
                if (active)
                {
                    _triggers.Add(c);
                    EnsureTriggerShape(c);
                }
                else c.Overlaps?.Clear(); // leaving and coming back reports the entries again
                continue;
            }
            c.Overlaps?.Clear();

            var rb = c is CharacterController ? null : c.AttachedRigidbody;
            if (rb is null)
            {
                if (c.Body is { Own: null }) DetachFromBody(c); // it was part of a rigid body that is gone
                if (c.Body is null) CreateOwnBody(c);
                else if (c.BuiltShapeVersion != c.ShapeVersion) RebuildOwnShape(c.Body, c);
            }
            else
            {
                if (c.Body is { Own: not null }) DetachFromBody(c);
                if (!_rbColliders.TryGetValue(rb, out var list)) _rbColliders[rb] = list = new List<Collider>();
                list.Add(c);
            }
        }

        foreach (var rb in _rigidbodies)
        {
            _rbColliders.TryGetValue(rb, out var list);
            if (list is null || list.Count == 0)
            {
                if (rb.Body is not null) RemoveRigidBody(rb);
                continue;
            }
            var rec = rb.Body;
            bool rebuild = rec is null || !rec.Colliders.SequenceEqual(list);
            if (!rebuild)
                foreach (var c in list)
                    if (c.BuiltShapeVersion != c.ShapeVersion) { rebuild = true; break; }
            if (rebuild) BuildRigidBody(rb, list);
        }

        foreach (var (t, recs) in _bySource)
        {
            t.PhysicsWatched = false;
            recs.Clear();
        }
        _rigid.Clear();
        foreach (var c in _colliders)
            if (c.Body is { Own: not null } own) Watch(own);
        foreach (var rb in _rigidbodies)
            if (rb.Body is { } rec) { Watch(rec); _rigid.Add(rec); }
        foreach (var (t, recs) in _bySource)
            if (recs.Count == 0) _bySource.Remove(t);
    }

    /// <summary>
    /// Follows changes of the record's transform from now on (the transform reports them itself, so an idle scene costs
    /// nothing).
    /// </summary>
    private void Watch(BodyRecord rec)
    {
        var t = rec.Source;
        if (!_bySource.TryGetValue(t, out var recs)) _bySource[t] = recs = new List<BodyRecord>(1);
        recs.Add(rec);
        t.PhysicsWatched = true;
        if (t.Version != rec.PoseVersion) QueueMoved(t);
    }

    internal void QueueMoved(Transform t)
    {
        if (t.PhysicsQueued) return;
        t.PhysicsQueued = true;
        _moved.Add(t);
    }

    private void CreateOwnBody(Collider c)
    {
        var body = Jitter.CreateRigidBody();
        var rec = new BodyRecord { Body = body, Own = c, Source = c.Transform };
        body.Tag = rec;
        body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        body.AffectedByGravity = false;
        c.Body = rec;
        RebuildOwnShape(rec, c);
        if (c is CharacterController cc) cc.OnPlaced();
    }

    private void RebuildOwnShape(BodyRecord rec, Collider c)
    {
        var scale = c is CharacterController ? Vector3.One : c.Transform.LossyScale;
        var shape = c.CreateShape(scale);
        rec.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.BuiltScale = scale;
        c.BuiltShapeVersion = c.ShapeVersion;
        PlaceOwn(rec);
    }

    /// <summary>Puts a single-collider body where its collider's centre is now.</summary>
    private static void PlaceOwn(BodyRecord rec)
    {
        var c = rec.Own!;
        var t = c.Transform;
        if (c is CharacterController)
        {
            rec.Body.Position = (t.Position + c.Center).ToJ();
            rec.Body.Orientation = JQuaternion.Identity;
        }
        else
        {
            rec.Body.Position = t.TransformPoint(c.Center).ToJ();
            rec.Body.Orientation = t.Rotation.ToJ();
        }
        rec.PoseVersion = t.Version;
    }

    private void BuildRigidBody(Rigidbody rb, List<Collider> colliders)
    {
        var rec = rb.Body;
        if (rec is null)
        {
            var body = Jitter.CreateRigidBody();
            rec = new BodyRecord { Body = body, Rb = rb, Source = rb.Transform };
            body.Tag = rec;
            rb.Body = rec;
        }
        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var inv = Quaternion.Inverse(rbRot);

        rec.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var old in rec.Colliders)
            if (old.Body == rec) { old.Body = null; old.Shape = null; }
        rec.Colliders.Clear();

        // Shapes go in as a static body so adding them computes nothing; motion and mass are set after.
        rec.Body.MotionType = MotionType.Static;
        foreach (var c in colliders)
        {
            var scale = c.Transform.LossyScale;
            var shape = c.CreateShape(scale);
            var rel = Vector3.Transform(c.Transform.TransformPoint(c.Center) - rbPos, inv);
            var relRot = Quaternion.Normalize(Quaternion.Concatenate(c.Transform.Rotation, inv));
            RigidBodyShape placed = rel.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f
                ? shape
                : new ColliderTransformedShape(c, shape, rel.ToJ(), relRot.ToJMatrix());
            rec.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            c.Body = rec;
            c.Shape = placed;
            c.BuiltScale = scale;
            c.BuiltShapeVersion = c.ShapeVersion;
            rec.Colliders.Add(c);
        }
        rec.Body.Position = rbPos.ToJ();
        rec.Body.Orientation = rbRot.ToJ();
        rec.PoseVersion = t.Version;
        ApplyRigidbodySettings(rec, rb);
    }

    private void ApplyRigidbodySettings(BodyRecord rec, Rigidbody rb)
    {
        var body = rec.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            bool wasDynamic = body.MotionType == MotionType.Dynamic;
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(MathF.Max(rb.Mass, 1e-3f));
            if (!wasDynamic) body.Velocity = rb.VelocityValue.ToJ();
            body.SetActivationState(true);
            _wakePending = true;
        }
        body.AffectedByGravity = rb.UseGravity;
    }

    private void RemoveRigidBody(Rigidbody rb)
    {
        var rec = rb.Body!;
        foreach (var c in rec.Colliders)
            if (c.Body == rec) { c.Body = null; c.Shape = null; }
        rec.Colliders.Clear();
        Jitter.Remove(rec.Body);
        rb.Body = null;
    }

    private void DetachFromBody(Collider c)
    {
        var rec = c.Body;
        if (rec is null) return;
        if (rec.Own is not null)
        {
            Jitter.Remove(rec.Body);
            c.Body = null;
            c.Shape = null;
        }
        else
        {
            // The rigid body is rebuilt without it in the same pass.
            rec.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            rec.Colliders.Remove(c);
            c.Body = null;
            c.Shape = null;
        }
    }

    private static void EnsureTriggerShape(Collider c)
    {
        var scale = c.Transform.LossyScale;
        if (c.Shape is not null && c.BuiltShapeVersion == c.ShapeVersion && c.BuiltScale == scale) return;
        c.Shape = c.CreateShape(scale);
        c.BuiltScale = scale;
        c.BuiltShapeVersion = c.ShapeVersion;
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        if (rb.Body is { } rec) ApplyRigidbodySettings(rec, rb);
        else _dirty = true;
    }

    internal void OnVelocitySet(Rigidbody rb)
    {
        if (rb.Body is not { } rec || rec.Body.MotionType != MotionType.Dynamic) return;
        rec.Body.Velocity = rb.VelocityValue.ToJ();
        rec.Body.SetActivationState(true);
        _wakePending = true;
    }

    // ------------------------------------------------------------------ stepping

    internal void Step(float dt)
    {
        EnsureStructure();
        SyncPoses();
        StepsLastFrame = 0;
        SimulatedLastFrame = false;
        if (!(dt > 0f)) return;

        _accumulator += dt;
        int steps = 0;
        // A hair of tolerance so that a 1/45 s frame is always two 1/90 s steps despite rounding.
        while (_accumulator >= FixedStep * 0.999f && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (_accumulator >= FixedStep) _accumulator = 0f;
        StepsLastFrame = steps;
        if (steps == 0) return;

        if (NeedsSimulation())
        {
            SimulatedLastFrame = true;
            for (int i = 0; i < steps; i++) Jitter.Step(FixedStep, multiThread: false);
            WriteBackDynamicBodies();
        }
        _wakePending = false;
        RunTriggers();
    }

    private bool NeedsSimulation()
    {
        if (_wakePending) return true;
        foreach (var rec in _rigid)
            if (rec.Body.MotionType == MotionType.Dynamic && rec.Body.IsActive) return true;
        return false;
    }

    /// <summary>Follows every watched transform that changed since its bodies were last placed.</summary>
    private void SyncPoses()
    {
        // Indexed: placing a body may queue more (a rebuilt rigid body reads its children).
        for (int i = 0; i < _moved.Count; i++)
        {
            var moved = _moved[i];
            moved.PhysicsQueued = false;
            if (!_bySource.TryGetValue(moved, out var recs)) continue;
            foreach (var rec in recs) SyncPose(rec);
        }
        _moved.Clear();
    }

    private void SyncPose(BodyRecord rec)
    {
        var t = rec.Source;
        if (t.Version == rec.PoseVersion) return;
        if (rec.Own is { } c)
        {
            if (c is not CharacterController && c.Transform.LossyScale != c.BuiltScale)
            {
                RebuildOwnShape(rec, c);
            }
            else PlaceOwn(rec);
            if (rec.Body.MotionType == MotionType.Static) rec.Body.MotionType = MotionType.Kinematic;
            WakeDynamicNear(rec);
        }
        else
        {
            if (ScaleChanged(rec))
            {
                BuildRigidBody(rec.Rb!, rec.Colliders.ToList());
                return;
            }
            rec.Body.Position = t.Position.ToJ();
            rec.Body.Orientation = t.Rotation.ToJ();
            rec.PoseVersion = t.Version;
            if (rec.Body.MotionType == MotionType.Dynamic)
            {
                rec.Body.SetActivationState(true);
                _wakePending = true;
            }
            else WakeDynamicNear(rec);
        }
    }

    private static bool ScaleChanged(BodyRecord rec)
    {
        foreach (var c in rec.Colliders)
            if (c.Transform.LossyScale != c.BuiltScale) return true;
        return false;
    }

    /// <summary>A moving kinematic body wakes the sleeping dynamic bodies it may touch, so they get pushed.</summary>
    private void WakeDynamicNear(BodyRecord mover)
    {
        foreach (var rec in _rigid)
        {
            if (rec == mover || rec.Body.MotionType != MotionType.Dynamic || rec.Body.IsActive) continue;
            foreach (var ms in mover.Body.Shapes)
            {
                var a = ms.WorldBoundingBox;
                bool near = false;
                foreach (var ds in rec.Body.Shapes)
                {
                    var b = ds.WorldBoundingBox;
                    if (!JBoundingBox.Disjoint(in a, in b)) { near = true; break; }
                }
                if (!near) continue;
                rec.Body.SetActivationState(true);
                _wakePending = true;
                break;
            }
        }
    }

    private void WriteBackDynamicBodies()
    {
        foreach (var rec in _rigid)
        {
            var body = rec.Body;
            if (body.MotionType != MotionType.Dynamic) continue;
            var rb = rec.Rb!;
            rb.VelocityValue = body.Velocity.ToNumerics();
            var t = rb.Transform;
            var pos = body.Position.ToNumerics();
            var rot = body.Orientation.ToNumerics();
            if (pos != t.Position || rot != t.Rotation) t.SetPositionAndRotation(pos, rot);
            rec.PoseVersion = t.Version;
        }
    }

    // ------------------------------------------------------------------ triggers

    private void RunTriggers()
    {
        if (_triggers.Count == 0) return;
        _events.Clear();
        foreach (var trig in _triggers)
        {
            EnsureTriggerShape(trig);
            var shape = trig.Shape!;
            var pos = trig.Transform.TransformPoint(trig.Center).ToJ();
            var ori = trig.Transform.Rotation.ToJ();
            shape.CalculateBoundingBox(in ori, in pos, out var box);

            var current = trig.OverlapsScratch ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance);
            var previous = trig.Overlaps ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance);
            current.Clear();
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, in box);
            var ownRb = trig.AttachedRigidbody;
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape cs || proxy is not RigidBodyShape other) continue;
                var col = cs.Owner;
                if (col.GameObject == trig.GameObject || current.Contains(col)) continue;
                if (ownRb is not null && col.Body is { Rb: { } r } && r == ownRb) continue;
                var body = other.RigidBody;
                var bpos = body.Position;
                var bori = body.Orientation;
                if (NarrowPhase.Overlap(in shape, in other, in ori, in bori, in pos, in bpos)) current.Add(col);
            }
            foreach (var col in current)
                if (!previous.Contains(col)) _events.Add((trig, col));
            trig.Overlaps = current;
            trig.OverlapsScratch = previous;
        }

        foreach (var (trig, other) in _events)
        {
            if (_scene.Engine.ActiveScene is { } active && active != _scene) break;
            if (!trig.IsActiveAndEnabled || !other.IsActiveAndEnabled) continue;
            var comps = trig.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].Enabled) comps[i].OnTriggerEnter(other);
        }
        _events.Clear();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The first non-trigger collider on a layer in <paramref name="layerMask"/> along the ray, within <paramref
    /// name="maxDistance"/> metres.
    /// </summary>
    /// <remarks>
    /// Trigger volumes are never reported; a collider that contains <paramref name="origin"/> is skipped. <paramref
    /// name="direction"/> need not be normalised; a zero direction hits nothing.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (_colliders.Count == 0) return false;
        EnsureStructure();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        var d = direction / len;
        _rayMask = layerMask;
        var o = origin.ToJ();
        var dj = d.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(o, dj, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : Jitter.DynamicTree.RayCast(o, dj, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(cs.Owner, origin + d * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// The first non-trigger collider on the straight line from <paramref name="start"/> to <paramref name="end"/>.
    /// </summary>
    /// <remarks>Same rules as <see cref="Raycast"/>; a line of zero length hits nothing.</remarks>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        var d = end - start;
        float len = d.Length();
        if (!(len > 0f))
        {
            hit = default;
            return false;
        }
        return Raycast(start, d, out hit, len, layerMask);
    }

    // ------------------------------------------------------------------ character controller support

    /// <summary>
    /// Sweeps the controller's upright capsule (centre <paramref name="center"/>) along the unit vector
    /// <paramref name="direction"/> up to <paramref name="distance"/> metres against what blocks it.
    /// <paramref name="normal"/> is the surface normal of the obstacle, pointing back at the capsule.
    /// </summary>
    internal bool SweepController(CharacterController cc, Vector3 center, Vector3 direction, float distance,
        out float travelled, out Vector3 normal, out Vector3 point, out RigidBodyShape? shape)
    {
        float r = cc.ShapeRadius, half = cc.ShapeHalfLength;
        var ori = JQuaternion.Identity;
        var pos = center.ToJ();
        var dir = direction.ToJ();
        _sweeper = cc;
        _sweepDirection = dir;
        bool hit = Jitter.DynamicTree.SweepCastCapsule(r, half, in ori, in pos, in dir, distance,
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var n, out var lambda);
        _sweeper = null;
        if (!hit)
        {
            travelled = distance;
            normal = Vector3.Zero;
            point = Vector3.Zero;
            shape = null;
            return false;
        }
        travelled = lambda;
        // Jitter's sweep normal points from the capsule toward the obstacle.
        normal = -n.ToNumerics();
        point = pointB.ToNumerics();
        shape = proxy as RigidBodyShape;
        return true;
    }

    /// <summary>
    /// Pushes the controller's capsule out of whatever blocking shapes it overlaps; returns the corrected centre.
    /// </summary>
    internal Vector3 DepenetrateController(CharacterController cc, Vector3 center, float margin)
    {
        float r = cc.ShapeRadius, half = cc.ShapeHalfLength;
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        var ori = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(r + margin, half + r + margin, r + margin);
            var box = JitterConvert.Box(center - ext, center + ext);
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, in box);
            bool moved = false;
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape cs || proxy is not RigidBodyShape other
                    || !cc.IsBlockedBy(cs.Owner)) continue;
                var body = other.RigidBody;
                var bpos = body.Position;
                var bori = body.Orientation;
                var pos = center.ToJ();
                if (!NarrowPhase.MprEpa(in capsule, in other, in ori, in bori, in pos, in bpos,
                        out _, out _, out var n, out var depth, 0.01f)) continue;
                if (!(depth > 1e-5f)) continue;
                // Moving the obstacle along n separates the two, so the capsule goes the other way.
                center -= n.ToNumerics() * (depth + margin);
                moved = true;
            }
            if (!moved) break;
        }
        return center;
    }

    /// <summary>
    /// Exact surface normal of one shape under a point, by a short ray straight down; false when the ray misses it.
    /// </summary>
    internal static bool SurfaceNormalBelow(RigidBodyShape shape, Vector3 from, out Vector3 normal)
    {
        var o = from.ToJ();
        var d = new JVector(0, -1, 0);
        if (shape.RayCast(in o, in d, out var n, out _) && n.LengthSquared() > 0f)
        {
            normal = n.ToNumerics();
            return true;
        }
        normal = Vector3.Zero;
        return false;
    }

    /// <summary>Places the controller's body where its object now is (after a move).</summary>
    internal void PlaceController(CharacterController cc)
    {
        if (cc.Body is { } rec) PlaceOwn(rec);
    }
}
