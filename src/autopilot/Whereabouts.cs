using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot;

/// <summary>
/// Where Voskar probably is and how fast he runs, as the pilot reckons it from its percepts: seen lately, where the
/// senses carry the sighting on to; else the place his steps were last placed by ear, while that holds.
/// </summary>
internal sealed class Whereabouts
{
    private readonly Engine _engine;
    private readonly Senses _senses;
    private readonly PilotTuning _tuning;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="tuning">The numbers it judges by.</param>
    public Whereabouts(Engine engine, Senses senses, PilotTuning tuning)
    {
        _engine = engine;
        _senses = senses;
        _tuning = tuning;
    }

    /// <summary>Fears him at <paramref name="place"/> (placed by ear) until <paramref name="until"/>.</summary>
    public void Place(Vector3 place, double until)
    {
        _phantom = place;
        _phantomUntil = until;
    }

    /// <summary>Whether a place by ear is still feared at <paramref name="now"/>.</summary>
    public bool Placed(double now) => now < _phantomUntil;

    /// <summary>The place by ear last feared.</summary>
    public Vector3 PlacedAt => _phantom;

    /// <summary>Fears him nowhere by ear any more: after a long wait he is most likely elsewhere.</summary>
    public void Forget() => _phantomUntil = double.NegativeInfinity;

    /// <summary>
    /// His chasing speed as the pilot reckons it, m/s: the fastest it has watched him run, once it has watched him
    /// run a few times; until then no slower than it fears (<see cref="PilotTuning.AssumedRun"/>). In his rage, the
    /// fastest watched in it, and until that is known, the run before with an allowance for the rage.
    /// </summary>
    public float HisSpeed(DataController dc)
    {
        float calm = CalmRun;
        if (!dc.mad) return calm;
        float raging = _senses.FastestRun(raging: true, out int runs);
        return runs >= _tuning.RunsToTrust ? raging : MathF.Max(raging, calm + _tuning.RageAllowance);
    }

    /// <summary>His chasing speed before any rage, as the pilot reckons it, m/s (see <see cref="HisSpeed"/>).</summary>
    public float CalmRun
    {
        get
        {
            float seen = _senses.FastestRun(raging: false, out int runs);
            return runs >= _tuning.RunsToTrust ? seen : MathF.Max(seen, _tuning.AssumedRun);
        }
    }

    /// <summary>
    /// How wary of his steps the pilot is, as a share of the wariness against his medium run: a slow Voskar is
    /// outwalked even close by, so his steps must be nearer to hold the pilot up.
    /// </summary>
    public float Wary(DataController dc) => Math.Clamp(HisSpeed(dc) / 3.5f, 2f / 3f, 1f);

    /// <summary>Where he is feared to be when only heard, and until when that counts (game seconds).</summary>
    private Vector3 _phantom;
    private double _phantomUntil = double.NegativeInfinity;

    /// <summary>
    /// Where to flee from: where he was seen and is probably now, or where he was only heard coming from.
    /// </summary>
    public Vector3 Where => _senses.SinceSeen < 1.5 || _engine.Time.Time > _phantomUntil ? _senses.GuessedPosition : _phantom;

}
