using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The 23 text labels of the title menu, filled in the stored language when the title begins and again
/// whenever a language button is pressed.
/// </summary>
public sealed class TitleLanguageController : Component
{
    public Label title = null!;
    public Label play = null!;
    public Label setting = null!;
    public Label exit = null!;
    public Label difficulty = null!;
    public Label easy = null!;
    public Label med = null!;
    public Label hard = null!;
    public Label back = null!;
    public Label settinginside = null!;
    public Label graphics = null!;
    public Label low = null!;
    public Label medium = null!;
    public Label high = null!;
    public Label language = null!;
    public Label back2 = null!;
    public Label resolution = null!;
    public Label modselecttitle = null!;
    public Label normalmod = null!;
    public Label sandboxmod = null!;
    public Label normalmoddes = null!;
    public Label sandboxmoddes = null!;
    public Label modselectback = null!;

    public FontAsset englishfont = null!;
    public FontAsset koreanfont = null!;

    /// <summary>Reads the integer "English": 1 English, 0 Korean, anything else leaves the scene's texts.</summary>
    protected override void Start()
    {
        int english = Engine.Settings.GetInt(SettingKeys.English);
        if (english == 1) SetEnglish(fromButton: false);
        else if (english == 0) SetKorean();
    }

    /// <summary>
    /// English texts, sizes and font. The language button's sizes differ from the title start's in two
    /// places: "setting" is 140 instead of 145, and "sandboxmod" keeps whatever size it has.
    /// </summary>
    public void SetEnglish(bool fromButton)
    {
        Apply(english: true);
        play.FontSize = 150;
        setting.FontSize = fromButton ? 140 : 145;
        exit.FontSize = 150;
        modselecttitle.FontSize = 100;
        if (!fromButton) sandboxmod.FontSize = 100;
        normalmoddes.FontSize = 50;
        sandboxmoddes.FontSize = 50;
    }

    /// <summary>Korean texts, sizes and font; the same at title start and on the button.</summary>
    public void SetKorean()
    {
        Apply(english: false);
        play.FontSize = 90;
        setting.FontSize = 100;
        exit.FontSize = 100;
        modselecttitle.FontSize = 90;
        sandboxmod.FontSize = 60;
        normalmoddes.FontSize = 35;
        sandboxmoddes.FontSize = 35;
    }

    /// <summary>The 23 labels in declaration order.</summary>
    public IReadOnlyList<Label> Labels =>
    [
        title, play, setting, exit, difficulty, easy, med, hard, back, settinginside, graphics, low, medium, high,
        language, back2, resolution, modselecttitle, normalmod, sandboxmod, normalmoddes, sandboxmoddes, modselectback,
    ];

    private void Apply(bool english)
    {
        var labels = Labels;
        var texts = english ? TitleTexts.English : TitleTexts.Korean;
        var font = english ? englishfont : koreanfont;
        for (int i = 0; i < labels.Count; i++)
        {
            labels[i].Text = texts[i];
            labels[i].Font = font;
        }
    }
}

/// <summary>The title menu's texts, in the order of <see cref="TitleLanguageController.Labels"/>.</summary>
internal static class TitleTexts
{
    public static readonly string[] English =
    [
        "Voskar", "Play", "Setting", "Exit", "Difficulty", "Easy", "med", "hard", "Back", "Setting", "Graphics",
        "Low", "Medium", "High", "Languages", "Back", "Resolution", "Mode Select", "Normal Mode", "Sandbox Mode",
        "Just normal game mode\r\n-Threatening\r\n-Voskar chases you\r\n-You need to escape",
        "Sandbox mode\r\n-No Threat\r\n-Voskar won't chase you\r\n-You can manage the game",
        "Back",
    ];

    public static readonly string[] Korean =
    [
        "보스카", "플레이", "설정", "나가기", "난이도", "쉬움", "보통", "어려움", "뒤로", "설정", "그래픽",
        "낮음", "중간", "높음", "언어 설정", "뒤로", "해상도", "모드 선택", "일반 모드", "샌드박스 모드",
        "일반적인 모드\r\n-위협적입니다\r\n-보스카가 당신을 쫓아옵니다\r\n-당신은 탈출해야 합니다",
        "샌드박스 모드\r\n-평화롭습니다\r\n-보스카가 당신을 쫓지 않습니다\r\n-당신은 게임을 마음대로 조정할 수 있습니다",
        "뒤로",
    ];
}
