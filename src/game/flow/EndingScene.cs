using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Builds the "Ending1(Gate)" scene: the player walks out of the opened gate into the street at night,
/// the view drifts away from the block, the closing title fades in, and the clip's last frame returns to
/// the title through <see cref="EndingController.타이틀로"/>.
/// </summary>
public static class EndingScene
{
    /// <summary>Seconds the ending lasts.</summary>
    public const float Length = 13f;

    /// <summary>When the closing title starts to fade in, and how long it takes.</summary>
    public const float TitleAt = 7f, TitleFade = 1.5f;

    public static void Build(Scene scene)
    {
        NightBlock.Build(scene, gateOpen: true);

        var manager = scene.CreateObject("Ending Manager");
        manager.AddComponent<EndingController>();

        var cameraObject = scene.CreateObject("Ending Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 120f;
        cameraObject.AddComponent<AudioListener>();
        NightAir.Play(scene, 0.6f);
        var block = new Vector3(0f, 8f, -5f);
        var street = new Vector3(0f, 1.6f, 30f);
        static Vector3 Look(Vector3 from, Vector3 at) => EulerOf(at - from);
        // First person through the yard and the gate, a few steps along the street, then the view rises,
        // turns back and draws away from the block.
        var clip = AnimationClip.Path("Walk Out", cameraObject.Transform,
            (0f, new Vector3(0.2f, 1.65f, 2.2f), Look(new Vector3(0.2f, 1.65f, 2.2f), street)),
            (1.6f, new Vector3(0.1f, 1.62f, 4.8f), Look(new Vector3(0.1f, 1.62f, 4.8f), street)),
            (3.2f, new Vector3(0f, 1.66f, 7.4f), Look(new Vector3(0f, 1.66f, 7.4f), street + new Vector3(-4, 0, 0))),
            (5f, new Vector3(-0.6f, 1.63f, 10.6f), Look(new Vector3(-0.6f, 1.63f, 10.6f), new Vector3(-14f, 2f, 16f))),
            (7.5f, new Vector3(-2.5f, 2.6f, 15f), Look(new Vector3(-2.5f, 2.6f, 15f), block)),
            (10.5f, new Vector3(-5f, 4.2f, 22f), Look(new Vector3(-5f, 4.2f, 22f), block)),
            (Length, new Vector3(-6.5f, 5.5f, 28f), Look(new Vector3(-6.5f, 5.5f, 28f), block)));
        clip.Event(Length, nameof(EndingController.타이틀로), manager);
        cameraObject.Transform.LocalPosition = new Vector3(0.2f, 1.65f, 2.2f);
        cameraObject.AddComponent<Animator>().AddOneShot(null, clip);

        var canvas = MenuKit.Canvas(scene, "Ending Canvas").GameObject;
        var titles = manager.AddComponent<EndingTitles>();
        titles.title = MenuKit.Label(canvas, "Ending Title", "Voskar", new Vector2(0, -120), new Vector2(1400, 260),
            200, MenuKit.TitleColour);
        titles.line =
            MenuKit.Label(canvas, "Ending Line", "You escaped.", new Vector2(0, 90), new Vector2(1400, 120), 80);
    }

    /// <summary>Euler angles (degrees, z then x then y) that look along <paramref name="direction"/>.</summary>
    private static Vector3 EulerOf(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * Euler.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Euler.Rad2Deg;
        return new Vector3(pitch, yaw, 0f);
    }
}

/// <summary>The closing title in the stored language, fading in late in the ending.</summary>
public sealed class EndingTitles : Component
{
    public Label title = null!;
    public Label line = null!;

    private float _elapsed;

    protected override void Start()
    {
        int english = Engine.Settings.GetInt(SettingKeys.English);
        // The escape's game time, from the end of the intro to the gate, when this run played it.
        var time = PlayRecord.For(Engine).EscapeSeconds is { } s ? RecapCard.Clock(s) : null;
        if (english == 1)
        {
            title.Text = "Voskar";
            line.Text = time is null ? "You escaped." : $"You escaped in {time}.";
            title.Font = line.Font = Art.EnglishFont;
        }
        else if (english == 0)
        {
            title.Text = "보스카";
            line.Text = time is null ? "당신은 탈출했다." : $"당신은 {time} 만에 탈출했다.";
            title.Font = line.Font = Art.KoreanFont;
        }
        Fade();
    }

    protected override void Update()
    {
        _elapsed += Engine.Time.DeltaTime;
        Fade();
    }

    private void Fade()
    {
        float a = Math.Clamp((_elapsed - EndingScene.TitleAt) / EndingScene.TitleFade, 0f, 1f);
        title.Color = title.Color with { W = a };
        line.Color = line.Color with { W = a };
    }
}
