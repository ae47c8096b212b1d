using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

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
    /// <remarks>The duct tape stays ticked once found (<see cref="EscapeMemory"/>): dropping it again undoes no step.</remarks>
    public static string For(DataController d, bool english)
    {
        var p = EscapeProgress.Of(d);
        int tapes = p.TapesInCase;
        bool tapeFound = EscapeMemory.DuctTapeFound(d);
        string Mark(EscapeStep step) => (step == EscapeStep.DuctTape ? tapeFound : p.IsDone(step)) ? Done : ToDo;
        string gate = p.IsDone(EscapeStep.Throw) ? Next : ToDo;
        return english
            ? $"To escape\r\n{Mark(EscapeStep.Tapes)} Tapes in the case: {tapes} of 4\r\n{Mark(EscapeStep.DuctTape)} Duct tape found\r\n{Mark(EscapeStep.Mend)} Fuse mended\r\n{Mark(EscapeStep.Throw)} Switch thrown\r\n{gate} Run for the gate"
            : $"탈출하려면\r\n{Mark(EscapeStep.Tapes)} 상자에 넣은 테이프: {tapes} / 4\r\n{Mark(EscapeStep.DuctTape)} 덕트 테이프 찾기\r\n{Mark(EscapeStep.Mend)} 퓨즈 고치기\r\n{Mark(EscapeStep.Throw)} 스위치 올리기\r\n{gate} 정문으로 달려라";
    }

    protected override void Update()
    {
        // Asked while the menu is shut too: the tape may be picked up and dropped between two pauses.
        bool tapeFound = EscapeMemory.DuctTapeFound(dc);
        if (!UISystem.IsVisible(text)) return;
        bool english = Engine.Settings.GetInt(SettingKeys.English) == 1;
        // Made again only when something it shows has changed, not on every frame of an open menu.
        int state = State(dc, english, tapeFound);
        if (state == _shownState) return;
        _shownState = state;
        string s = For(dc, english);
        if (text.Text != s) text.Text = s;
    }

    private int _shownState = -1;

    /// <summary>Everything the card shows, and the language, as one number.</summary>
    private static int State(DataController d, bool english, bool tapeFound)
    {
        int bits = 0;
        var p = EscapeProgress.Of(d);
        foreach (bool b in (ReadOnlySpan<bool>)[tapeFound, p.FuseMended, p.SwitchThrown, english])
            bits = bits << 1 | (b ? 1 : 0);
        return bits << 3 | p.TapesInCase;
    }
}
