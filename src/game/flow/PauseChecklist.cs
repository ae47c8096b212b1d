using Voskar.Platform;
using Voskar.State;

namespace Voskar.Flow;

/// <summary>
/// What is left to do, on a card beside the pause menu: the tapes in the case, the duct tape, the fuse, the switch,
/// then the gate. Rewritten from the shared record whenever the menu shows, in the stored language.
/// </summary>
public sealed class PauseChecklist : Component
{
    public DataController dc = null!;
    public Label text = null!;

    public const string Done = "■", ToDo = "□", Next = "▶";

    /// <summary>Every word the card can show, for the fonts to hold before the menu first opens.</summary>
    public const string AllTexts =
        "To escape Tapes in the case: of Duct tape found Fuse mended Switch thrown Run for the gate " +
        "탈출하려면 상자에 넣은 테이프: 덕트 테이프 찾기 퓨즈 고치기 스위치 올리기 정문으로 달려라 0123456789/ " + Done + ToDo + Next;

    /// <summary>
    /// The card's text for the state of <paramref name="d"/>; English when <paramref name="english"/>, else Korean.
    /// </summary>
    public static string For(DataController d, bool english) => For(d, english, tapeFound: false);

    /// <summary>
    /// As <see cref="For(DataController, bool)"/>, with the duct tape counted found once it has been in hand
    /// (<paramref name="tapeFound"/>): dropping it again undoes no step of the escape.
    /// </summary>
    public static string For(DataController d, bool english, bool tapeFound)
    {
        int tapes = TapesInCase(d);
        tapeFound |= d.ducttapeget || d.fuseducted;
        string Mark(bool done) => done ? Done : ToDo;
        bool thrown = SwitchThrown(d);
        string gate = thrown ? Next : ToDo;
        return english
            ? $"To escape\r\n{Mark(tapes == 4)} Tapes in the case: {tapes} of 4\r\n{Mark(tapeFound)} Duct tape found\r\n{Mark(d.fuseducted)} Fuse mended\r\n{Mark(thrown)} Switch thrown\r\n{gate} Run for the gate"
            : $"탈출하려면\r\n{Mark(tapes == 4)} 상자에 넣은 테이프: {tapes} / 4\r\n{Mark(tapeFound)} 덕트 테이프 찾기\r\n{Mark(d.fuseducted)} 퓨즈 고치기\r\n{Mark(thrown)} 스위치 올리기\r\n{gate} 정문으로 달려라";
    }

    /// <summary>
    /// Whether the fuse switch has been thrown: the switch's own "on", which only the throw sets (the record's
    /// <c>gateopened</c> is never set by anything).
    /// </summary>
    public static bool SwitchThrown(DataController d) => d.fuseanim?.GetBool("on") == true;

    /// <summary>How many of the four videotapes are in the case.</summary>
    public static int TapesInCase(DataController d) =>
        (d.tape1submit ? 1 : 0) + (d.tape2submit ? 1 : 0) + (d.tape3submit ? 1 : 0) + (d.tape4submit ? 1 : 0);

    protected override void Update()
    {
        // Watched while the menu is shut too: the tape may be picked up and dropped between two pauses.
        _tapeFound |= dc.ducttapeget;
        if (!UISystem.IsVisible(text)) return;
        bool english = Engine.Settings.GetInt(SettingKeys.English) == 1;
        // Made again only when something it shows has changed, not on every frame of an open menu.
        int state = State(dc, english);
        if (state == _shownState) return;
        _shownState = state;
        string s = For(dc, english, _tapeFound);
        if (text.Text != s) text.Text = s;
    }

    private int _shownState = -1;
    private bool _tapeFound;

    /// <summary>Every flag the card shows, and the language, as one number.</summary>
    private int State(DataController d, bool english)
    {
        int bits = 0;
        foreach (bool b in (ReadOnlySpan<bool>)[d.tape1submit, d.tape2submit, d.tape3submit, d.tape4submit,
                     d.ducttapeget, d.fuseducted, SwitchThrown(d), english, _tapeFound])
            bits = bits << 1 | (b ? 1 : 0);
        return bits;
    }
}
