namespace VoskarGame.Autopilot;

/// <summary>How a game played by the pilot ended.</summary>
public enum GameOutcome
{
    /// <summary>The ending scene was reached: out through the gate.</summary>
    Escaped,

    /// <summary>Voskar killed the player.</summary>
    Caught,

    /// <summary>The pilot got nowhere for too long and gave up.</summary>
    Stalled,

    /// <summary>The game ran out of its time undecided.</summary>
    Unfinished,
}

/// <summary>The outcome's word in reports and logs.</summary>
public static class GameOutcomeWords
{
    /// <summary>"escaped", "caught", "stalled" or "unfinished".</summary>
    public static string Word(this GameOutcome outcome) => outcome switch
    {
        GameOutcome.Escaped => "escaped",
        GameOutcome.Caught => "caught",
        GameOutcome.Stalled => "stalled",
        _ => "unfinished",
    };
}
