using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Bench;

/// <summary>
/// The play level "InGame" in Medium, started the way the title's mode button starts it, and driven each
/// frame through the player's own intents. Two set-ups: a chase in the lobby, and the idle level with
/// Voskar roaming the building.
/// </summary>
public sealed class Rig
{
    /// <summary>
    /// Chasing speed written before the level starts, metres per second: slower than the walking player.
    /// </summary>
    public const float ChaseSpeed = 0.5f;

    /// <summary>Walking speed written for the chase: a chase routine that ends drops him to it for a frame.</summary>
    public const float ChaseWalkSpeed = 0.5f;

    /// <summary>
    /// The centre and radius of the player's loop in the lobby. Voskar is put at the centre: chasing at a fraction
    /// of the player's speed he stays near it and never closes the distance.
    /// </summary>
    public static readonly Vector3 LoopCentre = new(-0.8f, 0f, -3.3f);
    public const float LoopRadius = 2.4f;

    private readonly bool _chase;
    private float _loopAngle;

    private Rig(Engine engine, HeadlessHost host, bool chase)
    {
        Engine = engine;
        Host = host;
        _chase = chase;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public DataController Dc { get; private set; } = null!;
    public FirstPersonController Fpsc { get; private set; } = null!;
    public NavMeshAgent Voskar => Dc.voskaragent;

    /// <summary>Frames stepped so far in the play level.</summary>
    public long Frames { get; private set; }

    /// <summary>Closest Voskar came to the player during the measured frames, metres (horizontal).</summary>
    public float ClosestApproach { get; private set; } = float.MaxValue;

    /// <summary>Garbage collections by generation (0, 1, 2) counted when the level's first frame had run.</summary>
    public int[] CollectionsAtLevelStart { get; private set; } = [];

    /// <summary>Frames in which Voskar saw the player (chasing).</summary>
    public long FramesSeen { get; private set; }

    /// <summary>
    /// A new engine on the title, the Medium button pressed, the intro played out; for the chase, Voskar is then
    /// warped into the lobby in view of the player.
    /// </summary>
    public static Rig Start(bool chase, ulong seed = 7)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(seed));
        var host = new HeadlessHost(engine);
        GameScenes.Start(engine, "Medium");
        if (chase)
        {
            // Written after the preset, before "InGame" loads at the end of the title's frame.
            engine.Settings.SetFloat(SettingKeys.ChaseSpeed, ChaseSpeed);
            engine.Settings.SetFloat(SettingKeys.WalkSpeed, ChaseWalkSpeed);
        }
        host.Step(); // the title's frame; "InGame" is built at its end
        var rig = new Rig(engine, host, chase);
        host.Step(); // the level's first frame: its level-start steps
        rig.CollectionsAtLevelStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        rig.Dc = host.Scene.ComponentsOf<DataController>().Single();
        rig.Fpsc = rig.Dc.Player.GetComponent<FirstPersonController>()!;
        if (!host.RunUntil(() => rig.Dc.introend && rig.Dc.Player.ActiveInHierarchy, 60f))
            throw new InvalidOperationException("the intro did not end within a minute of game time");
        if (chase) rig.Voskar.Warp(LoopCentre);
        else rig.Dc.Player.Layer = Layers.NameToLayer("Invisible"); // he roams and never finds the player
        return rig;
    }

    /// <summary>Runs <paramref name="frames"/> frames, steering the player first in each.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Drive();
            Engine.Step(Host.FrameSeconds);
            Frames++;
            if (_chase)
            {
                var d = Voskar.Position - Dc.Player.Transform.Position;
                ClosestApproach = MathF.Min(ClosestApproach, new Vector2(d.X, d.Z).Length());
                if (Dc.found) FramesSeen++;
            }
        }
        if (Scene.Name != GameScenes.InGame || Dc.playerdeath)
            throw new InvalidOperationException($"the level ended during the run (scene '{Scene.Name}', death {Dc.playerdeath})");
    }

    /// <summary>
    /// The player's intents for this frame: in the chase, walk forward and turn toward a point a little ahead
    /// on the loop; in the idle level, stand still.
    /// </summary>
    private void Drive()
    {
        var input = Engine.Input;
        if (!_chase)
        {
            input.Move = Vector2.Zero;
            input.Look = Vector2.Zero;
            return;
        }
        var p = Dc.Player.Transform.Position;
        var rel = p - LoopCentre;
        _loopAngle = MathF.Atan2(rel.Z, rel.X);
        float ahead = _loopAngle + 0.6f; // counter-clockwise, a little ahead of where he stands
        var goal = LoopCentre + new Vector3(MathF.Cos(ahead) * LoopRadius, 0, MathF.Sin(ahead) * LoopRadius);
        var d = goal - p;
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        // The look of this frame is applied in the next: aim from where the pending look leaves him.
        float turn = Euler.DeltaAngle(Fpsc.Yaw + Fpsc.LookIntent.X * Fpsc.LookSensitivityX, yaw);
        float step = Math.Clamp(turn, -12f, 12f);
        input.Look = new Vector2(step / MathF.Max(0.01f, Fpsc.LookSensitivityX), 0);
        input.Move = MathF.Abs(turn) > 60f ? new Vector2(0, 0.3f) : new Vector2(0, 1);
    }
}
