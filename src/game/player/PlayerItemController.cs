using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>Delegate that reaches one flag of the shared record, for reading and writing.</summary>
public delegate ref bool FlagRef(DataController dc);

/// <summary>
/// One loose item: the name its collider carries, where the object and its body are found, its carried flag,
/// and for a videotape its in-case flag and the copy shown inside the case.
/// </summary>
public sealed record ItemSpec(
    string Name,
    Func<DataController, GameObject> Loose,
    Func<DataController, Rigidbody> Body,
    FlagRef Carried,
    FlagRef? InCase,
    Func<DataController, GameObject>? CaseCopy);

/// <summary>
/// The player's one free hand: picking up the four videotapes and the duct tape, dropping them and putting the
/// tapes into the case. Every operation checks its own look ray and flags, so all of them may hang on the
/// same press; at most the one whose object is in view acts. All state lives in the shared record.
/// </summary>
/// <remarks>
/// Kept together on every step: at most one carried flag is set, <c>playerequiping</c> is set exactly while
/// one is, <c>drop</c> is active exactly then, and a tape once in the case stays there.
/// </remarks>
public sealed class PlayerItemController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The case's animator; closes the lid when the full case ("Case2") is pressed.</summary>
    public Animator suitcaseanim = null!;

    /// <summary>The case's own object name for putting tapes in.</summary>
    public const string CaseName = "Case1";

    /// <summary>The lid of the case, offered once all four tapes are in.</summary>
    public const string FullCaseName = "Case2";

    /// <summary>The case animator's parameter that closes the lid.</summary>
    public const string CaseCloseParameter = "close";

    /// <summary>Videotape 1 to 4 (entries 0 to 3) and the duct tape (entry 4).</summary>
    public static readonly IReadOnlyList<ItemSpec> Items =
    [
        new("SpawnVideoTape1", d => d.tapespawn[0], d => d.tape1rigid, d => ref d.tape1get, d => ref d.tape1submit,
            d => d.tape1),
        new("SpawnVideoTape2", d => d.tapespawn[1], d => d.tape2rigid, d => ref d.tape2get, d => ref d.tape2submit,
            d => d.tape2),
        new("SpawnVideoTape3", d => d.tapespawn[2], d => d.tape3rigid, d => ref d.tape3get, d => ref d.tape3submit,
            d => d.tape3),
        new("SpawnVideoTape4", d => d.tapespawn[3], d => d.tape4rigid, d => ref d.tape4get, d => ref d.tape4submit,
            d => d.tape4),
        new("DuctTape", d => d.ducttape, d => d.ducttaperigid, d => ref d.ducttapeget, null, null),
    ];

    private const int DuctTape = 4;

    public void Tape1Get() => Get(0);
    public void Tape2Get() => Get(1);
    public void Tape3Get() => Get(2);
    public void Tape4Get() => Get(3);
    public void DuctTapeGet() => Get(DuctTape);

    public void Tape1Drop() => Drop(0);
    public void Tape2Drop() => Drop(1);
    public void Tape3Drop() => Drop(2);
    public void Tape4Drop() => Drop(3);
    public void DuctTapeDrop() => Drop(DuctTape);

    public void Tape1Submit() => Submit(0);
    public void Tape2Submit() => Submit(1);
    public void Tape3Submit() => Submit(2);
    public void Tape4Submit() => Submit(3);

    /// <summary>
    /// A press at the full case ("Case2") closes its lid and records it in <c>caseclosed</c>. The lid is looks
    /// only: nothing of the escape waits for it.
    /// </summary>
    public void CaseClose()
    {
        if (!LookRay.Hits(dc, FullCaseName, LookRay.Reach, LookRay.PlayerExcludingMask())) return;
        if (!EscapeProgress.Of(dc).AllTapesInCase) return;
        if (suitcaseanim.Parameters.ContainsKey(CaseCloseParameter)) suitcaseanim.SetBool(CaseCloseParameter, true);
        dc.caseclosed = true;
    }

    private void Get(int index)
    {
        var item = Items[index];
        if (!LookRay.Hits(dc, item.Name, LookRay.PickUpReach, LookRay.PlayerExcludingMask())) return;
        if (item.Carried(dc) || dc.playerequiping) return;
        if (index == DuctTape)
        {
            if (dc.tape1get || dc.tape2get || dc.tape3get || dc.tape4get) return;
            dc.ducttapeget = true;
            dc.playerequiping = true;
            dc.interactbutimg.Enabled = false;
            dc.drop.SetActive(true);
        }
        else
        {
            if (item.InCase!(dc) || dc.ducttapeget) return;
            item.Carried(dc) = true;
            dc.drop.SetActive(true);
            dc.playerequiping = true;
            dc.interactbutimg.Enabled = false;
        }

        var loose = item.Loose(dc).Transform;
        var holder = dc.playerequipingitem.Transform;
        loose.Position = holder.Position;
        // Keeps the world rotation and scale it had where it lay; from now on it moves with the holder.
        loose.SetParent(holder, worldPositionStays: true);
        var body = item.Body(dc);
        body.UseGravity = false;
        body.IsKinematic = true;
    }

    private void Drop(int index)
    {
        var item = Items[index];
        if (!item.Carried(dc) || !dc.playerequiping) return;
        item.Loose(dc).Transform.SetParent(null, worldPositionStays: true);
        var body = item.Body(dc);
        body.UseGravity = true;
        body.IsKinematic = false;
        dc.playerequiping = false;
        item.Carried(dc) = false;
        dc.drop.SetActive(false);
    }

    private void Submit(int index)
    {
        var item = Items[index];
        if (!LookRay.Hits(dc, CaseName, LookRay.Reach, LookRay.PlayerExcludingMask())) return;
        if (item.InCase!(dc) || !dc.playerequiping || !item.Carried(dc)) return;
        item.CaseCopy!(dc).SetActive(true);
        // The carried tape stays on the holder, hidden, for the rest of the level.
        item.Loose(dc).SetActive(false);
        item.InCase(dc) = true;
        item.Carried(dc) = false;
        dc.playerequiping = false;
        dc.drop.SetActive(false);
    }
}
