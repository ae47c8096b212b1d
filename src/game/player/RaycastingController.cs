using VoskarGame.Fixtures;
using VoskarGame.Flow;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>What one row of the prompt's decision table does to the interface.</summary>
public enum PromptEffect
{
    /// <summary>
    /// Enable the interact button's image and give the button its picture; the remark line stays as it is.
    /// </summary>
    Show,

    /// <summary>Disable the interact button's image and the remark line.</summary>
    Hide,

    /// <summary>Show a remark in the chosen language; the interact button stays as it is.</summary>
    Remark,

    /// <summary>Disable the interact button's image, then remark that the videotapes come first.</summary>
    Gather,
}

/// <summary>
/// One row of the prompt's decision table: the exact object names it applies to (null: any name), the
/// condition on the shared record (null: always) and its effect with the remark texts.
/// </summary>
public sealed record PromptRow(
    int Number,
    IReadOnlySet<string>? Names,
    Func<DataController, bool>? Condition,
    PromptEffect Effect,
    string English = "",
    string Korean = "")
{
    public bool Matches(string name, DataController dc) =>
        (Names is null || Names.Contains(name)) && (Condition is null || Condition(dc));
}

/// <summary>
/// The interaction prompt: every frame a 2-unit look ray that leaves out the "Player" layer decides whether
/// the interact button is offered or a remark is printed. A frame whose ray meets nothing hides the button
/// and leaves the remark line as it was.
/// It never performs an interaction; each operation the button runs casts its own ray.
/// </summary>
public sealed class RaycastingController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    public const string GatherEnglish = "Gather all the videotapes first";
    public const string GatherKorean = "비디오테이프를 먼저 모으자";

    /// <summary>
    /// The 26 doors that always offer the button: floors 1 to 3, both wings, and the two fourth-floor doors.
    /// </summary>
    public static readonly IReadOnlyList<string> DoorNames = Fixtures.Fixtures.NamesOf(FixtureKind.Door).ToArray();

    /// <summary>
    /// The decision table, walked from the top; the first row whose names and condition hold decides.
    /// </summary>
    public static readonly IReadOnlyList<PromptRow> Table =
    [
        new(1, Set(DoorNames), null, PromptEffect.Show),
        new(2, Set("EntranceDoor5FL", "EntranceDoor5FR", "EntranceDoor6FL", "EntranceDoor6FR"), null,
            PromptEffect.Remark, "It's locked", "잠겨있어"),
        // The living-room cabinets, the lockers and the management room's three cabinet doors.
        new(3, Set(Fixtures.Fixtures.NamesOf(FixtureKind.LivingRoomCabinet, FixtureKind.Locker,
            FixtureKind.CabinetDoor)),
            null, PromptEffect.Show),
        new(4, Set("FuseCover"), d => !d.fuseopen, PromptEffect.Show),
        new(5, Set("BlueFuseBroken", "FuseSwitch"), null, PromptEffect.Show),
        new(6, Set("Vending Machine"), null, PromptEffect.Remark, "Not Useable", "사용할 수 없어"),
        new(7, Set("Basket"), null, PromptEffect.Remark, "This is cruel...", "정말 극악무도하군..."),
        new(8, Set("HumanFleshBook", "CookingBook", "DailyBook", "AboutDeveloperBook"), null, PromptEffect.Show),
        new(9, Set("SpawnVideoTape1"),
            d => AllFalse(d.tape2get, d.tape3get, d.tape4get, d.ducttapeget, d.playerequiping), PromptEffect.Show),
        new(10, Set("SpawnVideoTape2"),
            d => AllFalse(d.tape1get, d.tape3get, d.tape4get, d.ducttapeget, d.playerequiping), PromptEffect.Show),
        new(11, Set("SpawnVideoTape3"),
            d => AllFalse(d.tape1get, d.tape2get, d.tape4get, d.ducttapeget, d.playerequiping), PromptEffect.Show),
        new(12, Set("SpawnVideoTape4"),
            d => AllFalse(d.tape1get, d.tape2get, d.tape3get, d.ducttapeget, d.playerequiping), PromptEffect.Show),
        new(13, Set("DuctTape"), d => AllFalse(d.tape1get, d.tape2get, d.tape3get, d.tape4get, d.playerequiping),
            PromptEffect.Show),
        new(14, Set("Case1"),
            d => !d.playerequiping && !EscapeProgress.Of(d).AnyTapeInCase,
            PromptEffect.Gather, GatherEnglish, GatherKorean),
        new(15, Set("Case1"), d => d.playerequiping && !d.ducttapeget, PromptEffect.Show),
        new(16, Set("Case2"), d => EscapeProgress.Of(d).AllTapesInCase, PromptEffect.Show),
        new(17, null, null, PromptEffect.Hide),
    ];

    /// <summary>The row that decides for an object of this name in the record's present state.</summary>
    public static PromptRow Decide(string name, DataController dc)
    {
        foreach (var row in Table)
            if (row.Matches(name, dc)) return row;
        throw new InvalidOperationException("the last row takes every name");
    }

    /// <summary>
    /// What the interact button offers this frame: the collider the prompt's ray met when its row shows the button,
    /// else null. A desktop outlines it and turns the crosshair into the hand.
    /// </summary>
    public Collider? Offered { get; private set; }

    protected override void Update()
    {
        Offered = null;
        if (!LookRay.Cast(dc, LookRay.Reach, LookRay.PlayerExcludingMask(), out var hit))
        {
            // Nothing in reach: a button left up from the last thing seen would offer a press that does nothing.
            // The remark line stays, as it does for every row but a hide.
            dc.interactbutimg.Enabled = false;
            return;
        }
        var row = Decide(hit.Name, dc);
        Apply(row);
        if (row.Effect == PromptEffect.Show) Offered = hit.Collider;
    }

    private void Apply(PromptRow row)
    {
        switch (row.Effect)
        {
            case PromptEffect.Show:
                dc.interactbutimg.Enabled = true;
                dc.Interactbut.Picture = dc.interactimg;
                break;
            case PromptEffect.Hide:
                dc.interactbutimg.Enabled = false;
                dc.talk.Enabled = false;
                break;
            case PromptEffect.Remark:
                Remark.Say(dc, row.English, row.Korean);
                break;
            case PromptEffect.Gather:
                dc.interactbutimg.Enabled = false;
                Remark.Say(dc, row.English, row.Korean);
                break;
        }
    }

    private static bool AllFalse(params ReadOnlySpan<bool> flags)
    {
        foreach (var f in flags)
            if (f) return false;
        return true;
    }

    private static HashSet<string> Set(params IEnumerable<string> names) => new(names, StringComparer.Ordinal);
}
