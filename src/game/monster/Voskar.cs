using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar, the building's manager: roams to random reachable points, chases the player whenever his sight
/// line reaches the player, opens the doors in his way and kills on contact. His state lives in the shared
/// record (<c>wander</c>, <c>found</c>, <c>coroutining</c>, <c>heard</c>, <c>mad</c>); his speeds come from
/// the settings store each time he sets one.
/// </summary>
public sealed class Voskar : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>Receives each path computation of the wandering routine; nothing reads its contents.</summary>
    public NavPath path = null!;

    /// <summary>The current random roaming destination, world coordinates.</summary>
    public Vector3 target;

    /// <summary>Seconds each wandering routine waits before drawing the next destination.</summary>
    public float timeForNewPath;

    /// <summary>The jump-scare scream of the death sequence.</summary>
    public AudioSource jumps = null!;

    /// <summary>The video-advert service's game identifier.</summary>
    public string android_game_id => dc.android_game_id;

    /// <summary>Seconds a chasing routine keeps him at chasing speed.</summary>
    public const float ChaseSeconds = 10f;

    /// <summary>Seconds between two draws of a destination that has no path.</summary>
    public const float RedrawSeconds = 0.1f;

    /// <summary>Seconds of the jump scare before the return to the title.</summary>
    public const float DeathSeconds = 3f;

    private NavMeshAgent Agent => dc.voskaragent;

    protected override void Start()
    {
        dc.wander = true;
        dc.found = false;
        dc.heard = false;
        dc.coroutining = false;
        path = new NavPath();
        Engine.Adverts.Video.Initialize(android_game_id);
        // A locker door hangs on its hinge, which stands in the locker's frame.
        _lockers = Fixtures.Fixtures.Table.Where(f => f.Kind == Fixtures.FixtureKind.Locker)
            .Select(f => (f, Scene.Find(f.ObjectName)?.Transform.Parent?.Parent))
            .Where(x => x.Item2 is not null).Select(x => (x.f, x.Item2!)).ToArray();
    }

    protected override void Update()
    {
        if (dc.wander && !dc.found && !dc.coroutining && !dc.heard)
        {
            Agent.Speed = VoskarSpeeds.Walking(Engine.Settings);
            Wandering();
        }
        else
        {
            bool moving = Agent.Velocity.Length() >= dc.walkspeed;
            dc.voskaranim.SetBool(dc.mad ? "mad" : "walking", moving);
        }
        bool seen = PlayerFinding();
        ReachIntoOpenLocker(seen);
        DoorOpening();
    }

    /// <summary>
    /// How far he reaches into an open locker for a player he sees standing in it, metres between his position and the
    /// player's, level. The furniture carved out of his walkable floor keeps him 1.25 m from a locker's middle, beyond
    /// his trigger's 0.9 m: without this reach an open locker would be a refuge he could stare into and never empty.
    /// </summary>
    public const float LockerReach = 1.8f;

    /// <summary>Half the inside of a locker across and deep, metres, about its frame's origin at floor level.</summary>
    public const float LockerInsideHalf = 0.5f;

    /// <summary>The lockers' frames (origin at the middle of the floor inside, +z out through the door).</summary>
    private (Fixtures.FixtureSpec Spec, Transform Frame)[] _lockers = [];

    /// <summary>
    /// The catch through an open locker door: he sees the player this frame, the player stands inside a locker whose
    /// door is open, and within <see cref="LockerReach"/> of him. Shut in, the player is out of his sight as before.
    /// </summary>
    private void ReachIntoOpenLocker(bool seen)
    {
        if (!seen || dc.playerdeath) return;
        var player = dc.Player.Transform.Position;
        var me = Transform.Position;
        if (new Vector2(player.X - me.X, player.Z - me.Z).Length() > LockerReach) return;
        foreach (var (spec, frame) in _lockers)
        {
            if (!spec.Flag(dc)) continue;
            var local = frame.InverseTransformPoint(player);
            if (MathF.Abs(local.X) > LockerInsideHalf || MathF.Abs(local.Z) > LockerInsideHalf || local.Y < -0.5f
                || local.Y > 2.5f) continue;
            Death();
            return;
        }
    }

    /// <summary>
    /// Sight: the straight line from his eye point to the player, in every direction and at any range. The
    /// player is seen when the first thing on the line is on the layer "Player".
    /// </summary>
    private bool PlayerFinding()
    {
        var player = dc.Player.Transform.Position;
        bool seen = Scene.Physics.Linecast(dc.voskarsight.Transform.Position, player, out var hit)
                    && hit.GameObject.Layer == Layers.NameToLayer("Player");
        if (seen)
        {
            Agent.Speed = VoskarSpeeds.Chasing(Engine.Settings);
            Agent.Destination = player;
            Chasing();
            dc.found = true;
            dc.wander = false;
        }
        else
        {
            dc.found = false;
            dc.wander = true;
        }
        return seen;
    }

    /// <summary>Forward door check: a door of the table within 2 m straight ahead of his eye point is opened.</summary>
    private void DoorOpening()
    {
        var eye = dc.voskarsight.Transform;
        if (!Scene.Physics.Raycast(eye.Position, eye.Forward, out var hit, 2f, Layers.DefaultRaycastMask)) return;
        VoskarDoors.Open(dc, hit.Name);
    }

    /// <summary>Contact: a body on the layer "Player" is killed; anything else may be a door to open.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        if (body.Layer == Layers.NameToLayer("Player"))
        {
            Death();
            return;
        }
        VoskarDoors.Open(dc, body.Name);
    }

    /// <summary>Draws a random destination, stores it in <see cref="target"/> and sends the agent there.</summary>
    private void GetNewPath()
    {
        var p = getNewRandomPosition();
        target = p;
        Agent.Destination = p;
    }

    /// <summary>
    /// A random integer point of the cube −30 to 29 around the world origin: three draws taken as
    /// (first, third, second), so the second draw is the depth and the third the height.
    /// </summary>
    private Vector3 getNewRandomPosition()
    {
        int first = Engine.Random.Range(-30, 30);
        int second = Engine.Random.Range(-30, 30);
        int third = Engine.Random.Range(-30, 30);
        return new Vector3(first, third, second);
    }

    private Routine Wandering() => StartRoutine(WanderingSteps());

    private Routine Chasing() => StartRoutine(ChasingSteps());

    private Routine Death() => StartRoutine(DeathSteps());

    private IEnumerable<float> WanderingSteps()
    {
        dc.coroutining = true;
        yield return timeForNewPath;
        while (true)
        {
            GetNewPath();
            if (Agent.CalculatePath(target, path))
            {
                dc.coroutining = false;
                yield break;
            }
            yield return RedrawSeconds;
        }
    }

    private IEnumerable<float> ChasingSteps()
    {
        Agent.Speed = VoskarSpeeds.Chasing(Engine.Settings);
        Agent.Destination = dc.Player.Transform.Position;
        dc.found = true;
        dc.wander = false;
        yield return ChaseSeconds;
        // Walking speed even if he still sees the player: the next sight test raises it again.
        Agent.Speed = VoskarSpeeds.Walking(Engine.Settings);
        dc.found = true;
        dc.wander = false;
    }

    private IEnumerable<float> DeathSteps()
    {
        jumps.Play();
        dc.playerdeath = true;
        dc.canvas.Enabled = false;
        dc.Player.SetActive(false);
        dc.Deathcamera.SetActive(true);
        yield return DeathSeconds;
        dc.canvas.Enabled = true;
        dc.Player.SetActive(true);
        dc.Deathcamera.SetActive(false);
        dc.playerdeath = false;
        if (Engine.Adverts.Video.IsReady()) Engine.Adverts.Video.Show();
        Engine.LoadScene(GameScenes.Title);
    }
}
