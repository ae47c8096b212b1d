using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

/// <summary>
/// Steers the music by what Voskar is doing: it ducks while he is near, so his steps and breath stand out of it when
/// they matter most, and the chase layer comes in while he sees the player and dies away after he loses sight. The
/// music's own volume (the pause menu's slider) and pitch (the rage) stay the music's: the duck is a separate factor,
/// and the chase layer follows the music's volume and pitch.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>Within this distance of the player (metres, straight line) the music ducks.</summary>
    public const float DuckWithinMetres = 8f;

    /// <summary>The music's level while ducked, linear (−9 dB).</summary>
    public const float DuckedLevel = 0.35f;

    /// <summary>The chase layer's level against the music's volume at full.</summary>
    public const float ChaseLevel = 0.9f;

    /// <summary>Seconds the chase layer holds on after he last saw the player, before it fades.</summary>
    public const float ChaseHoldSeconds = 2f;

    public DataController dc = null!;

    /// <summary>The chase layer: music, looped, silent until he sees the player.</summary>
    public AudioSource chase = null!;

    private float _duck = 1f, _chase, _sinceSeen = float.PositiveInfinity;

    /// <summary>The duck factor now (1 none, <see cref="DuckedLevel"/> fully ducked).</summary>
    public float Duck => _duck;

    /// <summary>The chase layer's level now, 0 to 1 before the music's volume.</summary>
    public float Chase => _chase;

    /// <summary>Whether he stands close enough to the player for the music to duck.</summary>
    public static bool Near(Vector3 voskar, Vector3 player) =>
        Vector3.DistanceSquared(voskar, player) < DuckWithinMetres * DuckWithinMetres;

    protected override void Update()
    {
        // Real seconds: the fades go on while the game is paused, as the music does.
        float dt = Engine.Time.UnscaledDeltaTime;
        bool alive = dc.Player.ActiveInHierarchy && !dc.playerdeath;
        bool near = alive && Near(dc.voskaragent.Transform.Position, dc.Player.Transform.Position);
        // Down fast (within half a second), back up slowly once he has gone.
        float target = near ? DuckedLevel : 1f;
        float rate = near ? 6f : 0.8f;
        _duck += (target - _duck) * (1f - MathF.Exp(-rate * dt));
        if (MathF.Abs(_duck - target) < 1e-3f) _duck = target;

        _sinceSeen = alive && dc.found ? 0f : _sinceSeen + dt;
        bool hunting = _sinceSeen <= ChaseHoldSeconds;
        // In within a third of a second, out over some three seconds.
        _chase = hunting ? Math.Min(1f, _chase + dt * 3f) : Math.Max(0f, _chase - dt / 3f);

        dc.bgm.Duck = _duck;
        chase.Duck = _duck;
        chase.Volume = dc.bgm.Volume * ChaseLevel * _chase;
        chase.Pitch = dc.bgm.Pitch;
    }
}
