namespace VoskarGame.Player;

/// <summary>What a captioned sound is; the value of <see cref="Platform.AudioSource.Caption"/> names one.</summary>
public static class CaptionKinds
{
    public const string Scream = "scream";
    public const string Shout = "shout";
    public const string Footsteps = "footsteps";
    public const string Breathing = "breathing";
    public const string Door = "door";
    public const string Gate = "gate";
    public const string Switch = "switch";

    /// <summary>In the order the captions list them, the most urgent first.</summary>
    public static readonly string[] InOrder = [Scream, Shout, Footsteps, Breathing, Door, Gate, Switch];
}

/// <summary>Which way a sound comes from, as the captions say it.</summary>
public enum CaptionSide { Ahead, Right, Behind, Left }

/// <summary>How far off a sound is, as the captions say it.</summary>
public enum CaptionNearness { VeryClose, Near, Far }

/// <summary>Whether a sound is above or below the listener, or about level with him.</summary>
public enum CaptionFloor { Same, Above, Below }

/// <summary>The caption texts in English and Korean.</summary>
public static class CaptionTexts
{
    /// <summary>Up to this distance a sound is "very close", metres.</summary>
    public const float VeryCloseMetres = 5f;

    /// <summary>Up to this distance a sound is "near"; beyond it "far", metres.</summary>
    public const float NearMetres = 12f;

    public static string What(string kind, bool english) => (kind, english) switch
    {
        (CaptionKinds.Scream, true) => "A piercing scream!",
        (CaptionKinds.Scream, false) => "날카로운 비명!",
        (CaptionKinds.Shout, true) => "Voskar roars",
        (CaptionKinds.Shout, false) => "보스카의 포효",
        (CaptionKinds.Footsteps, true) => "Heavy footsteps",
        (CaptionKinds.Footsteps, false) => "무거운 발소리",
        (CaptionKinds.Breathing, true) => "Heavy breathing",
        (CaptionKinds.Breathing, false) => "거친 숨소리",
        (CaptionKinds.Door, true) => "A door creaks open",
        (CaptionKinds.Door, false) => "문이 삐걱 열린다",
        (CaptionKinds.Gate, true) => "The gate grinds open",
        (CaptionKinds.Gate, false) => "철문이 끼익 열린다",
        (CaptionKinds.Switch, true) => "The switch clunks on",
        (CaptionKinds.Switch, false) => "스위치가 철컥 올라간다",
        _ => kind,
    };

    public static string Side(CaptionSide side, bool english) => side switch
    {
        CaptionSide.Ahead => english ? "ahead" : "앞쪽",
        CaptionSide.Right => english ? "right" : "오른쪽",
        CaptionSide.Behind => english ? "behind" : "뒤쪽",
        _ => english ? "left" : "왼쪽",
    };

    public static string Nearness(CaptionNearness n, bool english) => n switch
    {
        CaptionNearness.VeryClose => english ? "very close" : "아주 가까이",
        CaptionNearness.Near => english ? "near" : "가까이",
        _ => english ? "far" : "멀리",
    };

    public static string Floor(CaptionFloor f, bool english) => f switch
    {
        CaptionFloor.Above => english ? "above" : "위쪽",
        CaptionFloor.Below => english ? "below" : "아래쪽",
        _ => "",
    };

    /// <summary>
    /// One caption line: what is heard, then (for a sound with a place) how near, from which side, and above or below.
    /// </summary>
    public static string Line(string kind, bool english,
        (CaptionNearness Near, CaptionSide Side, CaptionFloor Floor)? where)
    {
        string what = What(kind, english);
        if (where is not { } w) return what;
        string place = $"{Nearness(w.Near, english)}, {Side(w.Side, english)}";
        if (w.Floor != CaptionFloor.Same) place += $", {Floor(w.Floor, english)}";
        return $"{what} — {place}";
    }

    /// <summary>Every character the captions can show, so the fonts can hold them before the first caption.</summary>
    public static string Glyphs()
    {
        var all = new System.Text.StringBuilder();
        foreach (bool english in new[] { true, false })
        {
            foreach (var k in CaptionKinds.InOrder) all.Append(What(k, english)).Append(' ');
            foreach (var s in Enum.GetValues<CaptionSide>()) all.Append(Side(s, english)).Append(' ');
            foreach (var n in Enum.GetValues<CaptionNearness>()) all.Append(Nearness(n, english)).Append(' ');
            foreach (var f in Enum.GetValues<CaptionFloor>()) all.Append(Floor(f, english)).Append(' ');
        }
        return all.Append("—,").ToString();
    }
}
