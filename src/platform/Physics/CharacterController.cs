using System.Numerics;
using Jitter2.Collision.Shapes;

namespace VoskarGame.Platform;

/// <summary>
/// A capsule that walks: moved by <see cref="Move"/>, it slides along walls, furniture and closed doors,
/// steps up stairs and ramps, and stays on the ground. It is a collider, so rays and triggers see it.
/// <para>
/// Shape: an upright capsule of <see cref="Height"/> and <see cref="Radius"/> whose centre is the object's
/// position plus <see cref="Collider.Center"/>; its bottom (the feet) is at that centre minus half the
/// height. The object's rotation and scale do not change it (a crouching player is scaled down for the
/// eye, and the controller must not shrink twice).
/// </para>
/// <para>
/// It is blocked by every active non-trigger collider on any layer except its own and those of objects
/// below its own (an item carried in front of the camera).
/// </para>
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 1.8f;
    private float _radius = 0.35f;
    private bool _placed;

    /// <summary>Gap kept between the capsule and what it touches, metres.</summary>
    internal const float Skin = 0.01f;

    /// <summary>
    /// Full height, metres (1.8 standing, 0.4 crouched). Once the controller is in the physics world a change
    /// moves the object by half the difference, so the feet stay where they are: standing up never sinks it
    /// into the floor. No room is checked above the head.
    /// </summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            float old = _height;
            _height = value;
            if (_placed) Transform.Position += new Vector3(0f, (value - old) * 0.5f, 0f);
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    /// <summary>Highest ledge it steps onto without jumping, metres.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>Steepest ground it walks up and stands on, degrees from horizontal.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>
    /// Velocity of the last move, metres per second (all three axes): the distance moved over the frame's game time.
    /// </summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>World position of the bottom of the capsule.</summary>
    public Vector3 FootPosition => Transform.Position + Center - new Vector3(0f, _height * 0.5f, 0f);

    internal float ShapeRadius => MathF.Max(MinExtent, MathF.Min(_radius, _height * 0.5f));
    internal float ShapeHalfLength => MathF.Max(0f, _height * 0.5f - ShapeRadius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        _ = scale; // the controller ignores its object's scale
        return new ColliderCapsuleShape(this, ShapeRadius, 2f * ShapeHalfLength);
    }

    internal void OnPlaced() => _placed = true;

    /// <summary>
    /// True when <paramref name="other"/> stops this controller: not itself, not a trigger, not below its own object.
    /// </summary>
    internal bool IsBlockedBy(Collider other)
    {
        if (other == this || other.IsTrigger) return false;
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t == Transform) return false;
        return true;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> metres, colliding with the world: slides along what it meets, steps
    /// up ledges of up to <see cref="StepOffset"/> and ramps up to <see cref="SlopeLimit"/>, and when it was
    /// grounded follows the ground down (stairs, ramps) by up to <see cref="StepOffset"/>. Sets
    /// <see cref="Velocity"/> and <see cref="IsGrounded"/>. A disabled or inactive controller does not move.
    /// </summary>
    public void Move(Vector3 motion)
    {
        var world = Scene.Physics;
        world.EnsureStructure();
        if (Body is null) return; // disabled or inactive

        float dt = Engine.Time.DeltaTime;
        var start = Transform.Position;
        var center = world.DepenetrateController(this, start + Center, Skin);
        var startCenter = center;

        bool wasGrounded = IsGrounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool walking = horizontal.LengthSquared() > 1e-12f;
        float stepUp = walking && wasGrounded ? MathF.Max(0f, StepOffset) : 0f;

        var end = Attempt(world, center, horizontal, motion.Y, stepUp, wasGrounded, out bool grounded,
            out bool steepLanding, out float groundY);
        float feet = startCenter.Y - _height * 0.5f;
        bool tooHigh = grounded && groundY > feet + StepOffset + 2f * Skin;
        if (stepUp > 0f && (steepLanding || tooHigh) && end.Y > startCenter.Y + 1e-3f)
        {
            // The step put it on ground too steep, or perched it on a ledge higher than a step: walk it again without stepping.
            end = Attempt(world, center, horizontal, motion.Y, 0f, wasGrounded, out grounded, out _, out _);
        }

        var final = end - Center;
        Transform.Position = final;
        world.PlaceController(this);
        IsGrounded = grounded;
        Velocity = dt > 0f ? (final - start) / dt : Vector3.Zero;
    }

    /// <summary>One up–across–down pass from <paramref name="center"/>; returns the new capsule centre.</summary>
    private Vector3 Attempt(PhysicsWorld world, Vector3 center, Vector3 horizontal, float vertical, float stepUp,
        bool wasGrounded, out bool grounded, out bool steepLanding, out float groundY)
    {
        grounded = false;
        steepLanding = false;
        groundY = float.NegativeInfinity;
        float minWalkY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f) - 1e-4f;

        // Up: the step height (and any upward motion), as far as the ceiling allows.
        float up = stepUp + MathF.Max(0f, vertical);
        float climbed = 0f;
        if (up > 0f)
        {
            climbed = world.SweepController(this, center, Vector3.UnitY, up + Skin, out float t, out _, out _, out _)
                ? MathF.Max(0f, t - Skin) : up;
            climbed = MathF.Min(climbed, up);
            center.Y += climbed;
        }
        float stepped = MathF.Max(0f, climbed - MathF.Max(0f, vertical));

        // Across: collide and slide, walls treated as vertical so they never lift or sink it.
        if (horizontal.LengthSquared() > 1e-12f) center = Slide(world, center, horizontal);

        // Down: undo the step, apply the fall, and when grounded look a step further for the ground.
        float down = stepped + MathF.Max(0f, -vertical);
        float snap = wasGrounded && vertical <= 0f ? MathF.Max(0f, StepOffset) : 0f;
        float probe = down + snap + 2f * Skin;
        if (world.SweepController(this, center, -Vector3.UnitY, probe + Skin, out float hitAt, out var n, out var point,
            out var shape))
        {
            float land = MathF.Max(0f, hitAt - Skin);
            var ground = n;
            // A capsule resting on an edge reports the edge's normal; the face under the contact tells the real slope.
            if (shape is not null && ground.Y < minWalkY)
            {
                var toAxis = new Vector3(center.X - point.X, 0f, center.Z - point.Z);
                var inward = toAxis.LengthSquared() > 1e-10f ? Vector3.Normalize(toAxis) * 0.01f : Vector3.Zero;
                var above = point + new Vector3(0f, 0.05f, 0f);
                // Either side of an edge may be the face it stands on (walking up onto it, or down off it).
                if (PhysicsWorld.SurfaceNormalBelow(shape, above + inward, out var face)
                    && face.Y >= minWalkY) ground = face;
                else if (PhysicsWorld.SurfaceNormalBelow(shape, above - inward, out face)
                    && face.Y >= minWalkY) ground = face;
            }
            bool walkable = ground.Y >= minWalkY;
            if (walkable || land <= down)
            {
                center.Y -= MathF.Min(land, walkable ? probe : down);
                grounded = walkable;
                steepLanding = !walkable;
                groundY = point.Y;
            }
            else center.Y -= down;
        }
        else center.Y -= down;
        return center;
    }

    /// <summary>
    /// Cosine of the widest angle between a move and a wall's normal that counts as walking square into it (15°).
    /// </summary>
    private const float HeadOnCosine = 0.966f;

    /// <summary>Sideways steps tried when looking for the end of a wall, metres.</summary>
    private const float EdgeSearchStep = 0.05f;

    /// <summary>How far past the wall the way on must be open, beyond the body's own radius, metres.</summary>
    private const float EdgeClearance = 0.1f;

    /// <summary>
    /// Whether the wall met square on (normal <paramref name="plane"/>) ends within the capsule's radius to
    /// one side the move leans to or not away from: the shortest free step along it (and a skin off it),
    /// <paramref name="aside"/>, after which the body's middle, foot and head look through the gap along
    /// <paramref name="dir"/>; from there the slide takes it round the wall's end. A long wall, or a side
    /// already blocked, gives none.
    /// </summary>
    private bool FindEdge(PhysicsWorld world, Vector3 center, Vector3 dir, Vector3 plane, out Vector3 aside)
    {
        aside = Vector3.Zero;
        // Searched from a skin further off the wall: a sweep along a face it rests against reports touching it.
        center += plane * Skin;
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, plane));
        int mask = Layers.AllExcept(GameObject.Layer);
        float look = ShapeRadius + Skin + EdgeClearance;
        bool rightOpen = Vector3.Dot(dir, along) > -0.02f, leftOpen = Vector3.Dot(dir, -along) > -0.02f;
        for (float o = EdgeSearchStep; o <= ShapeRadius + 1e-4f && (leftOpen || rightOpen); o += EdgeSearchStep)
        {
            foreach (float sign in stackalloc[] { 1f, -1f })
            {
                ref bool open = ref sign > 0 ? ref rightOpen : ref leftOpen;
                if (!open) continue;
                var side = along * sign;
                if (world.SweepController(this, center, side, o + Skin, out float t, out _, out _, out _)
                    && t - Skin < o)
                {
                    open = false;
                    continue;
                }
                if (Blocked(world, center + side * o, dir, look, mask)) continue;
                aside = side * o + plane * Skin;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether anything lies within <paramref name="distance"/> along <paramref name="dir"/> at the capsule's foot,
    /// middle or head.
    /// </summary>
    private bool Blocked(PhysicsWorld world, Vector3 center, Vector3 dir, float distance, int mask)
    {
        float reach = ShapeHalfLength + ShapeRadius - 0.05f;
        foreach (float dy in stackalloc[] { -reach, 0f, reach })
            if (world.Raycast(center + new Vector3(0f, dy, 0f), dir, out _, distance, mask)) return true;
        return false;
    }

    /// <summary>Slides the capsule along horizontal <paramref name="motion"/>, at most four contacts deep.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 center, Vector3 motion)
    {
        var wanted = Vector3.Normalize(motion);
        var remaining = motion;
        Vector3 firstPlane = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!world.SweepController(this, center, dir, len + Skin, out float t, out var n, out _, out _))
            {
                center += remaining;
                break;
            }
            float travel = Math.Clamp(t - Skin, 0f, len);
            center += dir * travel;
            var left = dir * (len - travel);

            var plane = new Vector3(n.X, 0f, n.Z);
            if (plane.LengthSquared() < 1e-8f) break; // a floor or ceiling edge straight ahead: nothing to slide along
            plane = Vector3.Normalize(plane);
            if (i == 0 && Vector3.Dot(dir, -plane) > HeadOnCosine && len - travel > 1e-5f
                && FindEdge(world, center, dir, plane, out var aside))
            {
                // Square against a wall that ends within the body's radius, as beside a door's jamb: sliding has
                // nothing to work with, so step along the wall towards the gap with what is left of the move.
                float rest = len - travel;
                float step = MathF.Min(aside.Length(), rest);
                center += aside * (step / aside.Length());
                if (rest - step <= 1e-6f) break;
                remaining = dir * (rest - step);
                continue;
            }
            left -= plane * Vector3.Dot(left, plane);
            if (firstPlane != Vector3.Zero && Vector3.Dot(left, firstPlane) < 0f)
            {
                // In a corner between two walls: only the line where they meet is free.
                var crease = Vector3.Cross(firstPlane, plane);
                left = crease.LengthSquared() > 1e-8f
                    ? Vector3.Normalize(crease) * Vector3.Dot(left, Vector3.Normalize(crease)) : Vector3.Zero;
                left.Y = 0f;
            }
            if (firstPlane == Vector3.Zero) firstPlane = plane;
            if (Vector3.Dot(left, wanted) <= 0f) break; // never slide backwards
            remaining = left;
        }
        return center;
    }
}
