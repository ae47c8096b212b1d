using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Builds the "Loading" scene: the block at night seen from across the street, "Loading..." in the stored language
/// on a dark band, a bar that fills over the 2.1 seconds until the title, and a hint line; its <see cref="ToTitle"/>
/// leads back to the title.
/// </summary>
public static class LoadingScene
{
    /// <summary>Width of the bar's track, reference pixels.</summary>
    public const float BarWidth = 1100f;

    public static void Build(Scene scene)
    {
        NightBlock.Build(scene, gateOpen: false);
        var cameraObject = scene.CreateObject("Loading Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 120f;
        // From the far pavement, low and to the left, looking up the face of the block past a street lamp.
        var eye = new Vector3(-11f, 1.5f, 20.5f);
        cameraObject.Transform.LocalPosition = eye;
        cameraObject.Transform.LocalRotation = Euler.LookRotation(new Vector3(1.5f, 7.5f, -3f) - eye);

        var canvas = MenuKit.Canvas(scene, "Loading Canvas").GameObject;
        // A dark band under the words, so they read over the lit windows and lamps.
        MenuKit.Image(canvas, "Backdrop", new Vector2(0, 330), new Vector2(1920, 420), null,
            new Vector4(0f, 0f, 0.01f, 0.6f));

        var screen = scene.CreateObject("Loading Screen").AddComponent<LoadingScreen>();
        screen.caption =
            MenuKit.Label(canvas, "Loading Text", "Loading...", new Vector2(0, 230), new Vector2(1200, 120), 80);
        MenuKit.Image(canvas, "Bar Track", new Vector2(0, 330), new Vector2(BarWidth + 12, 34), null,
            new Vector4(0.08f, 0.08f, 0.09f, 0.9f)).CornerRadius = 6;
        var fillHolder = MenuKit.Rect(canvas, "Bar", new Vector2(0, 330), new Vector2(BarWidth, 22));
        var fill = MenuKit.Image(fillHolder, "Bar Fill", Vector2.Zero, new Vector2(0, 22), null,
            new Vector4(0.55f, 0.07f, 0.05f, 1f), anchor: new Vector2(0, 0.5f));
        fill.GameObject.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        screen.bar = fill.GameObject.GetComponent<UIRect>()!;
        screen.hint = MenuKit.Label(canvas, "Hint Text", "", new Vector2(0, 420), new Vector2(1700, 80), 40,
            MenuKit.DimTextColour);

        scene.CreateObject("Loading Manager").AddComponent<ToTitle>();
    }
}

/// <summary>The loading screen's texts and bar: the bar fills in game time over the scene's 2.1 seconds.</summary>
public sealed class LoadingScreen : Component
{
    public Label caption = null!;
    public Label hint = null!;
    public UIRect bar = null!;

    /// <summary>Seconds from the scene's start until the title loads.</summary>
    public const float Duration = ToTitle.FirstWait + ToTitle.SecondWait;

    private static readonly (string English, string Korean)[] Hints =
    [
        ("Voskar cannot see you if you break his line of sight.", "보스카의 시야에서 벗어나면 그는 당신을 볼 수 없습니다."),
        ("Four videotapes, the duct tape, the fuse. Then the switch.", "비디오테이프 네 개, 덕테이프, 퓨즈. 그 다음은 스위치."),
        ("Closed doors do not stop him. They only slow you down.", "닫힌 문은 그를 막지 못합니다. 당신만 느려질 뿐입니다."),
        ("Running drains your stamina. Rest before he finds you.", "달리면 체력이 줄어듭니다. 그가 찾기 전에 쉬세요."),
        ("The books of the block remember what happened here.", "건물의 책들은 이곳에서 일어난 일을 기억합니다."),
    ];

    /// <summary>Every hint in both languages, for the fonts.</summary>
    public static string AllTexts() => string.Concat(Hints.Select(h => h.English + h.Korean));

    private float _elapsed;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Progress => Math.Clamp(_elapsed / Duration, 0f, 1f);

    protected override void Start()
    {
        var (en, ko) = Hints[Engine.Cosmetic.Range(0, Hints.Length)];
        int english = Engine.Settings.GetInt(SettingKeys.English);
        if (english == 1)
        {
            caption.Text = "Loading...";
            hint.Text = en;
            caption.Font = hint.Font = Art.EnglishFont;
        }
        else if (english == 0)
        {
            caption.Text = "로딩 중...";
            hint.Text = ko;
            caption.Font = hint.Font = Art.KoreanFont;
        }
        Show();
    }

    protected override void Update()
    {
        _elapsed += Engine.Time.DeltaTime;
        Show();
    }

    private void Show() => bar.Size = new Vector2(LoadingScene.BarWidth * Progress, bar.Size.Y);
}
