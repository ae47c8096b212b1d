using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// A line on the left of the play view that says what to do next: once when play begins (with where to find the
/// rest), and again whenever the escape moves on (a tape into the case, the duct tape picked up, the fuse mended, the
/// switch thrown). It fades after a few seconds of game time, so it stands still (hidden) while the pause menu is open
/// and waits out a cut-scene. Nothing reads it; it changes nothing in the game.
/// </summary>
public sealed class GoalLine : Component
{
    public DataController dc = null!;
    public Label text = null!;

    /// <summary>How long the first line shows, game seconds (fading in its last <see cref="FadeSeconds"/>).</summary>
    public const float FirstSeconds = 12f;

    /// <summary>How long a later line shows, game seconds.</summary>
    public const float LaterSeconds = 7f;

    /// <summary>The last part of a line's time over which it fades out, game seconds.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>Every line it can show, for the fonts to hold before it first shows.</summary>
    public static string AllTexts()
    {
        var all = new System.Text.StringBuilder();
        for (int state = 0; state < 5 * 8; state++)
            foreach (bool english in (ReadOnlySpan<bool>)[true, false])
                all.Append(First(state % 5, (state / 5 & 1) != 0, (state / 5 & 2) != 0, (state / 5 & 4) != 0, english));
        return all.ToString();
    }

    /// <summary>
    /// What to do next for the state of <paramref name="d"/>; English when <paramref name="english"/>.
    /// </summary>
    public static string Next(DataController d, bool english) => Next(EscapeProgress.Of(d), english);

    /// <summary>
    /// What to do next with <paramref name="tapes"/> in the case, the duct tape in hand (<paramref name="carrying"/>),
    /// the fuse <paramref name="mended"/> and the switch <paramref name="thrown"/>.
    /// </summary>
    public static string Next(int tapes, bool carrying, bool mended, bool thrown, bool english) =>
        Next(new EscapeProgress(tapes, carrying, CoverOpen: false, mended, thrown, GateOpen: false), english);

    /// <summary>What to do next at <paramref name="p"/>; English when <paramref name="english"/>.</summary>
    public static string Next(EscapeProgress p, bool english) => p.Next switch
    {
        EscapeStep.Gate or EscapeStep.Street => Say(english, "The gate is open: run for it!", "정문이 열렸다. 달려라!"),
        EscapeStep.Throw => Say(english, "Throw the switch in the management room on the fourth floor.",
            "4층 관리실의 스위치를 올려라."),
        // Only the duct tape in hand puts the fuse next (found but not in hand, it is on the fuse already).
        EscapeStep.FuseCover or EscapeStep.Mend => Say(english,
            "Mend the fuse in the management room on the fourth floor.", "4층 관리실의 퓨즈를 덕트 테이프로 고쳐라."),
        EscapeStep.Tapes when p.TapesInCase == 0 => Say(english,
            "Find the four videotapes (look in drawers, cabinets and lockers too) and put them in the case in "
            + "the lobby.",
            "서랍, 캐비닛, 사물함 속까지 뒤져 비디오테이프 네 개를 찾아 로비의 상자에 넣어라."),
        EscapeStep.Tapes => Say(english, $"Videotapes in the case: {p.TapesInCase} of 4. Find the rest.",
            $"상자에 넣은 테이프: {p.TapesInCase} / 4. 나머지를 찾아라."),
        _ => Say(english, "Find the duct tape and mend the fuse in the management room on the fourth floor.",
            "덕트 테이프를 찾아 4층 관리실의 퓨즈를 고쳐라."),
    };

    /// <summary>The first line: the next step and where the whole list is.</summary>
    public static string First(DataController d, bool english) =>
        Next(d, english) + "\r\n" + Where(english);

    /// <summary>The first line for the state <see cref="Next(int, bool, bool, bool, bool)"/> takes.</summary>
    public static string First(int tapes, bool carrying, bool mended, bool thrown, bool english) =>
        Next(tapes, carrying, mended, thrown, english) + "\r\n" + Where(english);

    private static string Where(bool english) =>
        Say(english, "The pause menu lists what is left.", "남은 일은 일시정지 메뉴에서 볼 수 있다.");

    private static string Say(bool english, string inEnglish, string inKorean) => english ? inEnglish : inKorean;

    private bool _started;
    private int _progress;
    private float _left;
    private Vector4 _colour, _plate;

    protected override void Start()
    {
        _colour = text.Color;
        _plate = text.PlateColor;
        text.Enabled = false;
    }

    protected override void Update()
    {
        // The duct tape counts once found: dropping it again is no step back worth a line.
        var p = EscapeProgress.Of(dc);
        int progress = p.TapesInCase + (EscapeMemory.DuctTapeFound(dc) ? 8 : 0) + (p.FuseMended ? 16 : 0) + (p.SwitchThrown ? 32 : 0);
        if (!_started)
        {
            // Play begins when the intro has handed the player back.
            if (!dc.introend || !dc.Player.ActiveInHierarchy) return;
            _started = true;
            _progress = progress;
            Show(First(dc, English()), FirstSeconds);
        }
        else if (progress != _progress)
        {
            _progress = progress;
            Show(Next(dc, English()), LaterSeconds);
        }
        // Hidden under the pause menu, which lists what is left on a card of its own.
        text.Enabled = _left > 0 && !dc.pausemenu.ActiveSelf;
        // Counted only while it can be seen: a cut-scene hides the controls' canvas and the line with it.
        if (!UISystem.IsVisible(text)) return;
        _left -= Engine.Time.DeltaTime;
        if (_left <= 0)
        {
            text.Enabled = false;
            return;
        }
        float a = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        text.Color = _colour with { W = _colour.W * a };
        text.PlateColor = _plate with { W = _plate.W * a };
    }

    private bool English() => Engine.Settings.GetInt(SettingKeys.English) == 1;

    private void Show(string line, float seconds)
    {
        text.Text = line;
        text.Color = _colour;
        text.PlateColor = _plate;
        _left = seconds;
    }
}
