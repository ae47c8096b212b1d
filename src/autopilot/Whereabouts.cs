using System.Numerics;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Autopilot;

/// <summary>
/// Where Voskar probably is and how fast he runs, as the pilot reckons it from its percepts: seen lately, where the
/// senses carry the sighting on to; else the place his steps were last placed by ear, while that holds.
/// </summary>
internal sealed class Whereabouts
{
    private readonly Engine _engine;
    private readonly Senses _senses;
    private readonly string _mode;

    /// <param name="engine">The engine whose input it writes and whose clock it reads.</param>
    /// <param name="senses">What it knows of him.</param>
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    public Whereabouts(Engine engine, Senses senses, string mode)
    {
        _engine = engine;
        _senses = senses;
        _mode = mode;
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
    /// Voskar's chasing speed as the pilot reckons it for its mode, m/s (the presets, plus one in his rage).
    /// </summary>
    public float HisSpeed(DataController dc) => PresetRun + (dc.mad ? 1f : 0f);

    /// <summary>His chasing speed in the pilot's mode before any rage, m/s.</summary>
    public float PresetRun => _mode switch { "Easy" => 2f, "Medium" => 3f, "Hard" => 4f, _ => 2f };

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
