using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Puts a level's escape where a staged moment needs it, for the tools that stage one (the screenshot hooks, the
/// bench's close encounters). Play never calls it.
/// </summary>
public static class EscapeStaging
{
    /// <summary>
    /// The escape as it stands before the last press: the four tapes in the case, the fuse mended, its cover open, and
    /// the tapes, the duct tape and the broken fuse gone from where they lay.
    /// </summary>
    public static void ReadyTheSwitch(DataController dc)
    {
        dc.tape1submit = dc.tape2submit = dc.tape3submit = dc.tape4submit = true;
        foreach (var tape in dc.tapespawn) tape.SetActive(false);
        dc.fuseopen = dc.fuseducted = true;
        dc.fuseanim.SetBool("open", true);
        dc.ducttape.SetActive(false);
        dc.brokenfuse.SetActive(false);
    }
}
