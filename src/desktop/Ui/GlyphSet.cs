using VoskarGame.Platform;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// The characters the fonts must hold: printable ASCII, the Hangul and signs of the game's own texts, and every
/// character seen in a label since. Adding text reports whether a character was new, so the fonts are rebuilt only
/// then.
/// </summary>
internal sealed class GlyphSet
{
    /// <summary>
    /// Texts known before any scene shows them (menu words, the key hint), so the first frame needs no rebuild.
    /// </summary>
    public const string KnownTexts =
        "보스카 플레이 설정 나가기 난이도 쉬움 보통 어려움 뒤로 그래픽 낮음 중간 높음 언어 설정 해상도 모드 선택 일반 모드 샌드박스 모드 " +
        "일반적인 모드 위협적입니다 보스카가 당신을 쫓아옵니다 당신은 탈출해야 합니다 평화롭습니다 보스카가 당신을 쫓지 않습니다 " +
        "당신은 게임을 마음대로 조정할 수 있습니다 잠겨있다 퓨즈를 먼저 연결해야 한다 계속하기 재시작 로딩 중 한국어 일시정지 민감도 음악볼륨 게임으로 메인메뉴 샌드박스 설정 보스카 속도 플레이어 투명 보스카 각성 " +
        "·…‘’“”—–×←→↑↓";

    private readonly HashSet<int> _codepoints = new();
    private int[]? _sorted;

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        Add(KnownTexts);
        Add(HintLine.English);
        Add(Flow.PauseChecklist.AllTexts);
        Add(Flow.GoalLine.AllTexts());
        Add(Flow.OptionsMenu.AllTexts());
        Add(Flow.BrightnessCalibration.HintEnglish + Flow.BrightnessCalibration.HintKorean + "Done 확인");
        Add(HintLine.Korean);
        Add(Player.CaptionTexts.Glyphs());
        Add(Flow.LoadingScreen.AllTexts());
        Add(Fixtures.BookPages.AllTexts());
        Version = 0;
    }

    /// <summary>Bumped whenever a new character was added.</summary>
    public int Version { get; private set; }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>
    /// Adds the characters of <paramref name="text"/> (line breaks and other control characters are not glyphs); true
    /// when any was new.
    /// </summary>
    public bool Add(string? text)
    {
        if (!AddQuietly(text)) return false;
        Version++;
        _sorted = null;
        return true;
    }

    private bool AddQuietly(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else cp = text[i];
            if (cp < 32 || cp == 127 || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (_codepoints.Add(cp)) added = true;
        }
        return added;
    }

    /// <summary>
    /// Adds the text of every label of <paramref name="scene"/>, shown or not; true when any character was new.
    /// </summary>
    public bool AddScene(Scene scene)
    {
        bool added = false;
        foreach (var label in scene.ComponentsOf<Label>()) added |= AddQuietly(label.Text);
        if (added)
        {
            Version++;
            _sorted = null;
        }
        return added;
    }

    /// <summary>The characters in ascending order.</summary>
    public int[] ToArray()
    {
        if (_sorted is null)
        {
            _sorted = _codepoints.ToArray();
            Array.Sort(_sorted);
        }
        return _sorted;
    }
}
