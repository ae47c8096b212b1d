using System.Globalization;

namespace VoskarGame.Autopilot;

/// <summary>
/// The pilot's judgement in numbers, one place for all of them, so that a benchmark can try other values (for
/// example <c>new PilotTuning { StairWaitSeconds = 6 }</c>). Distances in metres, times in game seconds.
/// </summary>
public sealed record PilotTuning
{
    /// <summary>The values the careful pilot plays with.</summary>
    public static PilotTuning Default { get; } = new();

    /// <summary>
    /// The values a newcomer plays with: as the careful pilot's, but slower to react and to turn it holds back at the
    /// foot of the stairs for steps further off, and longer. Over seeds 1–30 (Easy, Medium, Hard) it escaped 14, 15
    /// and 7 times with the careful pilot's numbers, 19, 17 and 7 with these.
    /// </summary>
    public static PilotTuning Newcomer { get; } = new() { StairStepsMetres = 16f, StairWaitSeconds = 8 };

    /// <summary>The values <paramref name="profile"/> plays with.</summary>
    public static PilotTuning For(PilotProfile profile) => profile == PilotProfile.Newcomer ? Newcomer : Default;

    /// <summary>
    /// The values of <paramref name="basis"/> (the careful pilot's when null) with those named in <paramref
    /// name="text"/> changed: "NAME=VALUE" pairs split by commas, names as the properties here (any case), values in
    /// invariant notation; empty for the basis itself.
    /// </summary>
    /// <exception cref="FormatException">An unknown name, a pair without "=", or a value that is not a number.</exception>
    public static PilotTuning Parse(string text, PilotTuning? basis = null)
    {
        // A copy of its own, which no one else has seen yet.
        var tuning = (basis ?? Default) with { };
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"'{pair}' is not NAME=VALUE");
            string name = pair[..eq].Trim();
            var property = typeof(PilotTuning).GetProperties().FirstOrDefault(p => p.CanWrite
                && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
                ?? throw new FormatException($"no tunable '{name}'");
            if (!double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                throw new FormatException($"'{pair[(eq + 1)..]}' is not a number for {property.Name}");
            // Init-only properties are set once here, on a record no one else has seen yet.
            property.SetValue(tuning, Convert.ChangeType(value, property.PropertyType, CultureInfo.InvariantCulture));
        }
        return tuning;
    }

    /// <summary>
    /// The least light (a grey level, 0 to 1, of the game's light rule) on Voskar or on what is behind him that makes
    /// him out on screen: below it he is a dark shape on dark, as a person at the screen would miss him.
    /// </summary>
    public float SeenLuma { get; init; } = 0.15f;

    /// <summary>How far the pilot can make out a tape or an empty shelf in the dark.</summary>
    public float SpotRange { get; init; } = 5.5f;

    /// <summary>How long a sighting of him is remembered and steered by.</summary>
    public double MemorySeconds { get; init; } = 20;

    /// <summary>Held up this long without headway, the pilot stops hiding and minds him only when seen or heard near.</summary>
    public double HeldLong { get; init; } = 150;

    /// <summary>Held up this long, only a fresh sighting or steps close by count.</summary>
    public double HeldLonger { get; init; } = 300;

    /// <summary>
    /// How long after his last step where it stopped still counts as where he stands, until the pilot has heard him
    /// stand and walk on again a few times (then the longest stand heard counts).
    /// </summary>
    public double StoppedSeconds { get; init; } = 10;

    /// <summary>Stands heard (or runs watched) before what was heard (or seen) is trusted over the guess.</summary>
    public int RunsToTrust { get; init; } = 2;

    /// <summary>
    /// His chasing speed feared until he has been watched running, m/s. Feared at the fastest, the pilot hid so much
    /// on the slow modes that it stalled (seeds 1–100: Easy 96 escapes and 4 stalls, Hard 86); at a middling run,
    /// Easy 97, Medium 99, Hard 95.
    /// </summary>
    public float AssumedRun { get; init; } = 3f;

    /// <summary>How much faster he is feared to run in his rage until he has been watched running in it, m/s.</summary>
    public float RageAllowance { get; init; } = 1f;

    /// <summary>A chasing speed, m/s, from which he closes on a sprinting pilot faster than its breath makes up for.</summary>
    public float FastRun { get; init; } = 3.75f;

    /// <summary>How long he must have been in view before his pace counts as his chasing run (he sets off at once).</summary>
    public double ChaseSettleSeconds { get; init; } = 1;

    /// <summary>How near his steps stopped (as they sounded, or from the ears now) for his silence to mean he stands there.</summary>
    public float StandingNearMetres { get; init; } = 13f;

    /// <summary>How near a step sounds for its place to count though the spot guessed for it was seen empty.</summary>
    public float LoudStepMetres { get; init; } = 7f;

    /// <summary>Added to the loudness-distance of a step captioned upstairs or downstairs: the way round by the stairs.</summary>
    public float OtherFloorMetres { get; init; } = 8f;

    /// <summary>How long a look round for him takes.</summary>
    public double LookoutSeconds { get; init; } = 0.8;

    /// <summary>Loudness-distance within which his steps (on this floor or the next) hold the pilot at the stairs' foot.</summary>
    public float StairStepsMetres { get; init; } = 11f;

    /// <summary>How far back from the foot of the flights the pilot waits for his steps to pass.</summary>
    public float StairWaitBack { get; init; } = 4f;

    /// <summary>The longest the pilot waits at the foot of the stairs; then it goes on regardless.</summary>
    public double StairWaitSeconds { get; init; } = 4;

    /// <summary>How near his steps sound for the pilot keeping still to turn and watch for him there.</summary>
    public float LurkTurnMetres { get; init; } = 10f;

    /// <summary>Seconds off, at his run, within which he is near enough for a locker to beat running from him.</summary>
    public float PanicSeconds { get; init; } = 8f;

    /// <summary>How near his steps on the floor sound for the pilot to leave the blind corner by the door.</summary>
    public float BlindCornerLeaveMetres { get; init; } = 6f;

    /// <summary>The longest the pilot keeps to the blind corner: he lingers on the stairs for minutes.</summary>
    public double BlindCornerSeconds { get; init; } = 120;

    /// <summary>How long the pilot tries to shut a door behind it in flight.</summary>
    public double DoorShutGiveUpSeconds { get; init; } = 1.5;

    /// <summary>How long it then leaves that door alone.</summary>
    public double DoorShutLeaveSeconds { get; init; } = 10;

    /// <summary>Distance from a door's wall at which a leaf swinging towards the pilot passes clear of its body.</summary>
    public float ClearOfSwing { get; init; } = 1.45f;

    /// <summary>Gap his reach must keep from the pilot along a way out of a room for the pilot to take it.</summary>
    public float SlipMargin { get; init; } = 0.4f;

    /// <summary>Seconds he gains on the pilot as it turns and sets off for the way out.</summary>
    public float SlipLag { get; init; } = 0.15f;

    /// <summary>How far along his way to the pilot counts as where he is about to be.</summary>
    public float SoonMetres { get; init; } = 8f;
}
