namespace VoskarGame.Platform;

/// <summary>
/// The engine's clock. <see cref="DeltaTime"/> is the frame's duration in game time (seconds, scaled by
/// <see cref="TimeScale"/>); at a time scale of 0 game time, physics, animation, navigation and every
/// wait stand still while the interface still reacts. Tests advance it through the engine's step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the engine began.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the engine began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>This frame's duration in game time, seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's duration in real time, seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 stops it. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value,
                "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the front end aims for; −1 for no limit.</summary>
    public int TargetFrameRate { get; set; } = 45;

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
