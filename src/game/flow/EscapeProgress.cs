using System.Runtime.CompilerServices;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>The steps of the escape, in the order a player meets them.</summary>
public enum EscapeStep
{
    /// <summary>The four videotapes into the case in the lobby.</summary>
    Tapes,

    /// <summary>The duct tape found (in hand, or already on the fuse).</summary>
    DuctTape,

    /// <summary>The fuse box's cover in the management room opened.</summary>
    FuseCover,

    /// <summary>The broken fuse mended with the duct tape.</summary>
    Mend,

    /// <summary>The fuse switch thrown.</summary>
    Throw,

    /// <summary>The gate opened (it swings open with the throw, in its cut-scene).</summary>
    Gate,

    /// <summary>Out through the gate to the street, which ends the level.</summary>
    Street,
}

/// <summary>
/// Where the escape stands: the one answer to "are all four tapes in the case", "how many", "is the switch thrown"
/// and "which step is next". Every part of the game that asks reads it through <see cref="Of"/>; the record's flags
/// stay where they are and are written where they always were (the case, the hand, the fuse box, the switch).
/// </summary>
/// <param name="TapesInCase">Videotapes in the case, 0 to <see cref="TapeCount"/>.</param>
/// <param name="DuctTapeInHand">The duct tape is in the player's hand (<c>ducttapeget</c>).</param>
/// <param name="CoverOpen">The fuse box's cover is open (<c>fuseopen</c>).</param>
/// <param name="FuseMended">The fuse is mended (<c>fuseducted</c>).</param>
/// <param name="SwitchThrown">The switch's "on" of <c>fuseanim</c>, which only the throw sets.</param>
/// <param name="GateOpen">The gate's "on" of <c>gateopenanim</c>, set by the throw.</param>
public readonly record struct EscapeProgress(int TapesInCase, bool DuctTapeInHand, bool CoverOpen, bool FuseMended,
    bool SwitchThrown, bool GateOpen)
{
    /// <summary>The videotapes the case takes.</summary>
    public const int TapeCount = 4;

    /// <summary>Where the escape of the level behind <paramref name="d"/> stands now. Allocates nothing.</summary>
    public static EscapeProgress Of(DataController d) => new(
        (d.tape1submit ? 1 : 0) + (d.tape2submit ? 1 : 0) + (d.tape3submit ? 1 : 0) + (d.tape4submit ? 1 : 0),
        d.ducttapeget, d.fuseopen, d.fuseducted,
        // Rigs without the fourth floor have no animators; their switch and gate never move.
        d.fuseanim?.GetBool("on") == true, d.gateopenanim?.GetBool("on") == true);

    /// <summary>All four videotapes are in the case.</summary>
    public bool AllTapesInCase => TapesInCase == TapeCount;

    /// <summary>At least one videotape is in the case.</summary>
    public bool AnyTapeInCase => TapesInCase > 0;

    /// <summary>The duct tape has been found: it is in hand, or it was used up mending the fuse.</summary>
    public bool DuctTapeFound => DuctTapeInHand || FuseMended;

    /// <summary>
    /// The switch throws at a press: the fuse mended, every tape in the case, and not thrown before (a second throw
    /// would hide the player again and start a second round of shouts).
    /// </summary>
    public bool SwitchCanBeThrown => FuseMended && AllTapesInCase && !SwitchThrown;

    /// <summary>
    /// Whether <paramref name="step"/> is behind the player. The cover counts as done once the fuse behind it is
    /// mended; the street is never done in the level, whose end it is.
    /// </summary>
    public bool IsDone(EscapeStep step) => step switch
    {
        EscapeStep.Tapes => AllTapesInCase,
        EscapeStep.DuctTape => DuctTapeFound,
        EscapeStep.FuseCover => CoverOpen || FuseMended,
        EscapeStep.Mend => FuseMended,
        EscapeStep.Throw => SwitchThrown,
        EscapeStep.Gate => GateOpen,
        _ => false,
    };

    /// <summary>
    /// The step to take next: the first one not done, except that the duct tape in hand is wanted at the fuse whatever
    /// else is left, and that once the switch is thrown everything before it is behind.
    /// </summary>
    public EscapeStep Next
    {
        get
        {
            if (GateOpen) return EscapeStep.Street;
            if (SwitchThrown) return EscapeStep.Gate;
            if (DuctTapeInHand && !FuseMended) return CoverOpen ? EscapeStep.Mend : EscapeStep.FuseCover;
            for (var step = EscapeStep.Tapes; step < EscapeStep.Street; step++)
                if (!IsDone(step)) return step;
            return EscapeStep.Street;
        }
    }
}

/// <summary>
/// What the escape's record forgets and the player does not: the hand's flag clears when the duct tape is dropped
/// again, but the tape has been found all the same, and no card or line of the game takes that step back. Kept beside
/// the level's record for as long as it lives, so a new level starts afresh.
/// </summary>
public static class EscapeMemory
{
    private sealed class Seen
    {
        public bool DuctTape;
    }

    private static readonly ConditionalWeakTable<DataController, Seen> Records = new();

    /// <summary>
    /// Whether the duct tape of the level behind <paramref name="d"/> is found now or was at an earlier call. The goal
    /// line and the pause card ask it every frame of play, which is what keeps the memory whole. Allocates nothing
    /// after the level's first call.
    /// </summary>
    public static bool DuctTapeFound(DataController d)
    {
        var seen = Records.GetValue(d, static _ => new Seen());
        return seen.DuctTape |= EscapeProgress.Of(d).DuctTapeFound;
    }
}
