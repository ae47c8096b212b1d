using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Monster;

/// <summary>
/// His breathing, heard while he stands still: a standing Voskar makes no steps, and a player must still be able to
/// hear him behind a divider or round a corner. The breath loops from his head while he has been still a moment and
/// dies away in a few tenths of a second once he walks on (his steps speak for him then). It stops with the scare.
/// </summary>
public sealed class VoskarBreath : Component
{
    /// <summary>Slower than this (metres a second) he counts as standing.</summary>
    public const float StillBelow = 0.25f;

    /// <summary>Seconds he must have stood before the breath is heard, so a stride's turn does not start it.</summary>
    public const float StandSeconds = 0.6f;

    /// <summary>How far the breath carries, metres.</summary>
    public const float HeardWithin = 11f;

    public DataController dc = null!;

    /// <summary>The breath, at his head.</summary>
    public AudioSource breath = null!;

    private float _still;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        bool standing = dc.voskaragent.Velocity.Length() < StillBelow && !dc.playerdeath;
        _still = standing ? _still + dt : 0f;
        bool breathe = _still >= StandSeconds;
        // In at once (the clip starts on an in-breath), out over a third of a second.
        breath.Duck = breathe ? 1f : Math.Max(0f, breath.Duck - dt * 3f);
        if (breathe && !breath.IsPlaying) breath.Play();
        else if (!breathe && breath.IsPlaying && breath.Duck <= 0f) breath.Stop();
    }
}
