using Voskar.Platform;
using Voskar.State;

namespace Voskar.Autopilot.Checks;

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

        if (_fuseOpen && !dc.fuseopen) return "the fuse cover closed again";
        if (_fuseDucted && !dc.fuseducted) return "the mended fuse broke again";
        if (dc.fuseducted && !dc.fuseopen) return "the fuse was mended behind a closed cover";
        _fuseOpen |= dc.fuseopen;
        _fuseDucted |= dc.fuseducted;

        bool thrown = dc.gateopenanim.GetBool("on");
        if (_thrown && !thrown) return "the gate closed again";
        if (thrown
            && (!dc.fuseducted
                || submitted.Any(s => !s))) return "the switch was thrown before the fuse was mended and all tapes were in";
        _thrown |= thrown;

        float storedMad = settings.GetFloat(SettingKeys.Mad);
        if (dc.mad != (storedMad == 1f)) return $"mad is {dc.mad} but the stored rage is {storedMad}";
        return null;
    }
}
