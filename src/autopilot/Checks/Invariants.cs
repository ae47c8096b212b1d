using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Autopilot.Checks;

/// <summary>
/// The rules the play level's parts keep together: one item in hand at most and the hand flag with it,
/// the drop button shown exactly while carrying, submitted tapes final and in the case, the fuse steps in
/// order and never undone, and the rage flag matching the stored rage. <see cref="Check"/> is called every
/// frame and remembers what must never go back.
/// </summary>
public sealed class Invariants
{
    private readonly bool[] _submitted = new bool[4];
    private bool _fuseOpen, _fuseDucted, _thrown;
    private DataController? _dc;

    /// <summary>Returns a description of the first rule broken in this frame, or null.</summary>
    public string? Check(DataController dc, SettingsStore settings)
    {
        if (!ReferenceEquals(dc, _dc))
        {
            // A new level starts from scratch.
            _dc = dc;
            Array.Clear(_submitted);
            _fuseOpen = _fuseDucted = _thrown = false;
        }

        bool[] got = [dc.tape1get, dc.tape2get, dc.tape3get, dc.tape4get, dc.ducttapeget];
        bool[] submitted = [dc.tape1submit, dc.tape2submit, dc.tape3submit, dc.tape4submit];
        GameObject[] inCase = [dc.tape1, dc.tape2, dc.tape3, dc.tape4];

        int carried = got.Count(g => g);
        if (carried > 1) return $"carrying {carried} items at once";
        if (dc.playerequiping != (carried == 1)) return $"playerequiping is {dc.playerequiping} while {carried} item(s) are carried";
        if (dc.drop.ActiveSelf != dc.playerequiping) return $"the drop button is {(dc.drop.ActiveSelf ? "shown" : "hidden")} while playerequiping is {dc.playerequiping}";

        for (int i = 0; i < 4; i++)
        {
            if (_submitted[i] && !submitted[i]) return $"tape{i + 1}submit went back to false";
            if (!submitted[i]) continue;
            _submitted[i] = true;
            if (got[i]) return $"tape {i + 1} is in the case and in hand";
            if (dc.tapespawn[i].ActiveSelf) return $"tape {i + 1} is in the case but its loose copy is shown";
            if (!inCase[i].ActiveSelf) return $"tape {i + 1} is in the case but its copy there is hidden";
        }

        var escape = EscapeProgress.Of(dc);
        if (escape.TapesInCase != submitted.Count(s => s)) return $"the escape counts {escape.TapesInCase} tapes in the case";
        if (_fuseOpen && !escape.CoverOpen) return "the fuse cover closed again";
        if (_fuseDucted && !escape.FuseMended) return "the mended fuse broke again";
        if (escape.FuseMended && !escape.CoverOpen) return "the fuse was mended behind a closed cover";
        _fuseOpen |= escape.CoverOpen;
        _fuseDucted |= escape.FuseMended;

        if (_thrown && !escape.GateOpen) return "the gate closed again";
        if (escape.SwitchThrown && (!escape.FuseMended || !escape.AllTapesInCase))
            return "the switch was thrown before the fuse was mended and all tapes were in";
        _thrown |= escape.GateOpen;

        float storedMad = settings.GetFloat(SettingKeys.Mad);
        if (dc.mad != (storedMad == 1f)) return $"mad is {dc.mad} but the stored rage is {storedMad}";
        return null;
    }
}
