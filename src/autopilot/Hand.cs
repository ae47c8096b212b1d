using System.Numerics;

namespace VoskarGame.Autopilot;

/// <summary>
/// A hand on a mouse: the turn the pilot asks for in a frame is given only as fast as a hand turns the view. The
/// hand speeds up and slows down at a steady rate (so a turn eases in and out instead of jumping to speed) up to a
/// peak, and slows in time to stop on the heading asked for rather than overshoot it. Degrees, seconds; yaw and pitch
/// together, so a diagonal sweep is no faster than a level one.
/// </summary>
/// <param name="peakDegreesPerSecond">The fastest the view turns.</param>
/// <param name="degreesPerSecondSquared">How fast the hand gathers or loses speed.</param>
internal sealed class Hand(float peakDegreesPerSecond, float degreesPerSecondSquared)
{
    /// <summary>
    /// A newcomer's hand: a full turn in a second at most, and a fifth of a second to reach that speed. Players
    /// sweeping the view round (rather than flicking at a target they already see) turn at a few hundred degrees a
    /// second on a desk mouse at common sensitivities; a sprint's about-turn then takes over half a second.
    /// </summary>
    public static Hand Newcomer() => new(360f, 1800f);

    /// <summary>The fastest the view turns, degrees a second.</summary>
    public float Peak { get; } = peakDegreesPerSecond;

    /// <summary>How fast the turn gathers or loses speed, degrees a second per second.</summary>
    public float Acceleration { get; } = degreesPerSecondSquared;

    /// <summary>The turn's speed now, degrees a second (yaw, pitch).</summary>
    private Vector2 _rate;

    /// <summary>The speed of the turn given last, degrees a second.</summary>
    public float Speed => _rate.Length();

    /// <summary>
    /// The turn given this frame for the turn <paramref name="asked"/> (degrees of yaw and pitch, all of it this
    /// frame), over a frame of <paramref name="dt"/> seconds.
    /// </summary>
    public Vector2 Turn(Vector2 asked, float dt)
    {
        if (!(dt > 0f)) return Vector2.Zero;
        float left = asked.Length();
        if (left < 1e-4f)
        {
            // On the mark: the hand is still.
            _rate = Vector2.Zero;
            return Vector2.Zero;
        }
        // The speed wanted: the whole turn this frame if the hand may, never faster than the peak, and no faster
        // than it can still stop within what is left, frame by frame (v·dt + v²/2a = left).
        float braking = Acceleration * (MathF.Sqrt(dt * dt + 2f * left / Acceleration) - dt);
        var wanted = asked / left * MathF.Min(MathF.Min(Peak, left / dt), braking);
        var change = wanted - _rate;
        float most = Acceleration * dt;
        if (change.Length() > most) change = Vector2.Normalize(change) * most;
        _rate += change;
        var step = _rate * dt;
        // Never past the heading asked for: the rest of the speed is lost, as a hand stops on its mark.
        float along = Vector2.Dot(step, asked / left);
        if (along > left) step *= left / along;
        return step;
    }

    /// <summary>Stops the hand (the controls were let go).</summary>
    public void Rest() => _rate = Vector2.Zero;
}
