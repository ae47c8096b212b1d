/*
 * Assembles the title scene in code and then runs its menu. TitleScene.Build creates the language
 * controller, the title controller and the TitleMenu before the panels, because the panel builders
 * store labels in the first and wire clicks to the other two. Each builder returns its panel,
 * which Build keeps in a TitleMenu field. From then on TitleMenu.Show switches panels, and
 * TitleMenu.Update polls the settings and the display to recolour the buttons, so no click handler
 * wired here has to touch the highlights. The two classes share the button arrays, whose order
 * must match the stored values they are indexed by.
 */
using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// Builds the "Title" scene: the block at night behind a slowly drifting camera, and the menu's four
/// panels (main, mode select, difficulty, settings) with the title's controller and language controller.
/// </summary>
public static class TitleScene
{
    /// <summary>
    /// The order of steps matters here: components first, then the panels that refer to them, then
    /// the options and the brightness picture, and the first Show after all of those.
    /// </summary>
    public static void Build(Scene scene)
    {
        NightBlock.Build(scene, gateOpen: false);
        BuildCamera(scene);
        NightAir.Play(scene, 0.5f);

        var canvasObject = MenuKit.Canvas(scene, "Title Canvas").GameObject;
        // Darkens the night a little more behind the text.
        MenuKit.Fill(canvasObject, "Vignette").AddComponent<Image>().Color = new Vector4(0f, 0f, 0.01f, 0.35f);

        var manager = scene.CreateObject("Title Manager");
        // The four panel builders below fill this component's 23 label fields between them. Its
        // Apply walks through the whole list without a null check, so a label left unassigned
        // would throw as soon as a language is applied.
        var tlc = manager.AddComponent<TitleLanguageController>();
        tlc.englishfont = Art.EnglishFont;
        tlc.koreanfont = Art.KoreanFont;
        var tc = manager.AddComponent<TitleController>();
        tc.tlc = tlc;
        // Created while its panel fields are still null. That works because the click handlers are
        // lambdas that read menu.modeSelect, menu.settings and the rest at the moment of the
        // click, which also lets a panel link to one built after it.
        var menu = manager.AddComponent<TitleMenu>();

        menu.main = BuildMain(canvasObject, tlc, tc, menu);
        menu.modeSelect = BuildModeSelect(canvasObject, tlc, tc, menu);
        menu.difficulty = BuildDifficulty(canvasObject, tlc, tc, menu);
        menu.settings = BuildSettings(canvasObject, tlc, tc, menu);
        menu.options = OptionsMenu.Build(canvasObject);
        // Leaving the options leads to the settings panel, where they were opened, and not to the
        // main panel.
        menu.options.back = () => menu.Show(menu.settings);
        // The brightness picture lies over everything else.
        menu.calibration = BrightnessCalibration.Build(canvasObject);
        // Unlike the lambda for back, this method group binds to the calibration object at once,
        // so the brightness picture must already be built when this line runs.
        menu.options.calibrate = menu.calibration.Open;
        // Show goes through TitleMenu.Panels, which reads options.GameObject, so it would fail
        // before the options exist. TitleMenu.Start may later replace this choice with the panel
        // the settings file asks for.
        menu.Show(menu.main);
        MenuClicks.On(canvasObject);
        // After a death, what happened, over the menu.
        RecapCard.Build(scene);
        // Both offsets are negative to pull the label inward from its anchor corner. It is not
        // handed to the language controller, so a language change leaves it alone. An assembly
        // without an informational version shows "v0.0.0".
        MenuKit.Label(canvasObject, "Version", "v" + VersionText, new Vector2(-120, -36), new Vector2(220, 50), 30,
            MenuKit.DimTextColour, anchor: new Vector2(1f, 1f));
    }

    /// <summary>The game's version (Directory.Build.props), as "1.0.0".</summary>
    public static string VersionText { get; } =
        typeof(TitleScene).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute),
            false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
                ?? "0.0.0";

    private static void BuildCamera(Scene scene)
    {
        var cameraObject = scene.CreateObject("Title Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 120f;
        cameraObject.AddComponent<AudioListener>();
        // The point both camera positions aim at. It lies well above them (height 8 against 1.6
        // and 2.4), so the view tilts upward.
        var look = new Vector3(0f, 8f, -4f);
        var a = new Vector3(-7f, 1.6f, 22f);
        var b = new Vector3(5f, 2.4f, 19.5f);
        // Back and forth along the street, easing at both ends, so the loop has no seam.
        var clip = new AnimationClip("Title Drift", 48f, loop: true);
        // The first and last keys are the same pose, which is what closes the loop. The two
        // positions are about 12.3 units apart and each leg takes 24 seconds, so the drift
        // averages roughly half a unit per second. The aim is keyed at the ends of the legs, so a
        // changed position needs its rotation worked out again, as done here.
        clip.Track(cameraObject.Transform)
            .Move(0, a).Turn(0, Euler.LookRotation(look - a))
            .Move(24f, b).Turn(24f, Euler.LookRotation(look - b))
            .Move(48f, a).Turn(48f, Euler.LookRotation(look - a));
        // Puts the camera in the clip's first pose straight away, so it does not depend on the
        // animator having run to be in the right place.
        cameraObject.Transform.LocalPosition = a;
        cameraObject.Transform.LocalRotation = Euler.LookRotation(look - a);
        cameraObject.AddComponent<Animator>().AddLoop(null, clip);
    }

    /// <summary>
    /// Vertical positions grow downward: the title is at -310 and Exit at 395. The buttons are 215
    /// apart and 195 high, which leaves a gap of 20. The English words are what shows if the stored
    /// language is neither 0 nor 1, since the language controller then changes nothing.
    /// </summary>
    private static GameObject BuildMain(GameObject canvas, TitleLanguageController tlc, TitleController tc,
        TitleMenu menu)
    {
        var panel = MenuKit.Panel(canvas, "Main Panel");
        tlc.title = MenuKit.Label(panel, "Title", "Voskar", new Vector2(0, -310), new Vector2(1500, 280), 230,
            MenuKit.TitleColour);
        // Tall enough for a 150-pixel word with capitals and descenders ("Play") inside the frame's rim.
        var (play, playText) =
            MenuKit.Button(panel, "Play Button", new Vector2(0, -35), new Vector2(680, 195), "Play", 150);
        // The size 145 agrees with SetEnglish at title start, which would overwrite a different
        // value given here.
        var (setting, settingText) =
            MenuKit.Button(panel, "Setting Button", new Vector2(0, 180), new Vector2(680, 195), "Setting", 145);
        var (exit, exitText) =
            MenuKit.Button(panel, "Exit Button", new Vector2(0, 395), new Vector2(680, 195), "Exit", 150);
        tlc.play = playText;
        tlc.setting = settingText;
        tlc.exit = exitText;
        play.OnClick.Add(() => menu.Show(menu.modeSelect));
        setting.OnClick.Add(() => menu.Show(menu.settings));
        exit.OnClick.Add(tc.Exit);
        return panel;
    }

    /// <summary>
    /// Two columns centred at -440 and 440, each with a button above its description box. The boxes
    /// are 840 wide, so they end 20 from the middle and leave 40 between them.
    /// </summary>
    private static GameObject BuildModeSelect(GameObject canvas, TitleLanguageController tlc, TitleController tc,
        TitleMenu menu)
    {
        var panel = MenuKit.Panel(canvas, "Mode Select Panel");
        tlc.modselecttitle =
            MenuKit.Label(panel, "Mode Select Title", "Mode Select", new Vector2(0, -390), new Vector2(1400, 150), 100);
        // The language controller sets no size for this label, so 90 stays in both languages,
        // while the sandbox label beside it is resized.
        var (normal, normalText) = MenuKit.Button(panel, "Normal Mode Button", new Vector2(-440, -170),
            new Vector2(760, 160), "Normal Mode", 90);
        var (sandbox, sandboxText) = MenuKit.Button(panel, "Sandbox Mode Button", new Vector2(440, -170),
            new Vector2(760, 160), "Sandbox Mode", 100);
        tlc.normalmod = normalText;
        tlc.sandboxmod = sandboxText;
        var normalBox = MenuKit.Image(panel, "Normal Mode Description", new Vector2(-440, 110), new Vector2(840, 330),
            Art.Panel, new Vector4(1, 1, 1, 0.9f));
        var sandboxBox = MenuKit.Image(panel, "Sandbox Mode Description", new Vector2(440, 110), new Vector2(840, 330),
            Art.Panel, new Vector4(1, 1, 1, 0.9f));
        // Starts empty because the text comes from TitleTexts through the language controller.
        // With a stored language other than 0 or 1, both descriptions stay blank until a language
        // button is pressed.
        tlc.normalmoddes = MenuKit.Label(normalBox.GameObject, "Text", "", new Vector2(0, 0), new Vector2(800, 300), 50,
            MenuKit.DimTextColour);
        tlc.sandboxmoddes = MenuKit.Label(sandboxBox.GameObject, "Text", "", new Vector2(0, 0), new Vector2(800, 300),
            50, MenuKit.DimTextColour);
        var (back, backText) =
            MenuKit.Button(panel, "Mode Select Back Button", new Vector2(0, 400), new Vector2(420, 130), "Back", 80);
        tlc.modselectback = backText;
        // The normal mode asks for a difficulty first, whereas the sandbox button calls the title
        // controller directly and skips that panel.
        normal.OnClick.Add(() => menu.Show(menu.difficulty));
        sandbox.OnClick.Add(tc.Sandbox);
        // Must agree with TitleMenu.Back, which takes the same step for Escape; change the two
        // together.
        back.OnClick.Add(() => menu.Show(menu.main));
        return panel;
    }

    /// <summary>
    /// The language controller replaces the texts and fonts on this panel but not the sizes, so
    /// those given here must suit both languages.
    /// </summary>
    private static GameObject BuildDifficulty(GameObject canvas, TitleLanguageController tlc, TitleController tc,
        TitleMenu menu)
    {
        var panel = MenuKit.Panel(canvas, "Difficulty Panel");
        tlc.difficulty =
            MenuKit.Label(panel, "Difficulty Title", "Difficulty", new Vector2(0, -390), new Vector2(1400, 150), 120);
        var (easy, easyText) =
            MenuKit.Button(panel, "Easy Button", new Vector2(0, -170), new Vector2(600, 150), "Easy", 90);
        var (med, medText) =
            MenuKit.Button(panel, "Medium Button", new Vector2(0, 15), new Vector2(600, 150), "med", 90);
        var (hard, hardText) =
            MenuKit.Button(panel, "Hard Button", new Vector2(0, 200), new Vector2(600, 150), "hard", 90);
        var (back, backText) =
            MenuKit.Button(panel, "Difficulty Back Button", new Vector2(0, 400), new Vector2(420, 130), "Back", 80);
        tlc.easy = easyText;
        tlc.med = medText;
        tlc.hard = hardText;
        tlc.back = backText;
        easy.OnClick.Add(tc.Easy);
        med.OnClick.Add(tc.Medium);
        hard.OnClick.Add(tc.Hard);
        // Returns to the mode select panel, the same step TitleMenu.Back takes from here.
        back.OnClick.Add(() => menu.Show(menu.modeSelect));
        return panel;
    }

    /// <summary>
    /// Stacks three groups, each a heading with a row of buttons 125 to 100 units below it:
    /// quality, language and resolution. The buttons that mark a current choice are also collected
    /// in arrays for TitleMenu.Update.
    /// </summary>
    private static GameObject BuildSettings(GameObject canvas, TitleLanguageController tlc, TitleController tc,
        TitleMenu menu)
    {
        var panel = MenuKit.Panel(canvas, "Settings Panel");
        tlc.settinginside =
            MenuKit.Label(panel, "Settings Title", "Setting", new Vector2(0, -440), new Vector2(1400, 130), 110);

        tlc.graphics =
            MenuKit.Label(panel, "Graphics Title", "Graphics", new Vector2(0, -315), new Vector2(1000, 90), 70);
        var (low, lowText) =
            MenuKit.Button(panel, "Low Button", new Vector2(-430, -215), new Vector2(400, 110), "Low", 60);
        var (mid, midText) =
            MenuKit.Button(panel, "Medium Quality Button", new Vector2(0, -215), new Vector2(400, 110), "Medium", 60);
        var (high, highText) =
            MenuKit.Button(panel, "High Button", new Vector2(430, -215), new Vector2(400, 110), "High", 60);
        tlc.low = lowText;
        tlc.medium = midText;
        tlc.high = highText;
        low.OnClick.Add(tc.GraphicLow);
        mid.OnClick.Add(tc.GraphicMed);
        high.OnClick.Add(tc.GraphicHard);
        // The position in this array is compared with Engine.Display.QualityLevel, so low must
        // stay at 0, medium at 1 and high at 2.
        menu.qualityButtons = [low.TargetGraphic!, mid.TargetGraphic!, high.TargetGraphic!];

        tlc.language =
            MenuKit.Label(panel, "Language Title", "Languages", new Vector2(0, -90), new Vector2(1000, 90), 70);
        // Each language is named in its own script and font, and these captions are not passed to
        // the language controller, so they stay readable whichever language is active.
        var english =
            LanguageButton(panel, "English Button", new Vector2(-230, 10), "English", Art.FlagEnglish, Art.EnglishFont);
        var korean =
            LanguageButton(panel, "Korean Button", new Vector2(230, 10), "한국어", Art.FlagKorean, Art.KoreanFont);
        english.OnClick.Add(tc.English);
        korean.OnClick.Add(tc.Korean);
        // Ordered by stored value, not by place on the screen: Korean is 0 and English is 1,
        // although the English button stands on the left. Swapping them would highlight the wrong
        // language.
        menu.languageButtons = [korean.TargetGraphic!, english.TargetGraphic!];

        tlc.resolution =
            MenuKit.Label(panel, "Resolution Title", "Resolution", new Vector2(0, 135), new Vector2(1000, 90), 70);
        var r1 = ResolutionButton(panel, "1280 Button", new Vector2(-430, 235), "1280 x 720");
        var r2 = ResolutionButton(panel, "1920 Button", new Vector2(0, 235), "1920 x 1080");
        var r3 = ResolutionButton(panel, "2960 Button", new Vector2(430, 235), "2960 x 1440");
        r1.OnClick.Add(tc.Resol1280);
        r2.OnClick.Add(tc.Resol1920);
        r3.OnClick.Add(tc.Resol2560);
        // TitleMenu.Update finds an index in TitleController.Resolutions and uses it here, so both
        // arrays must keep the same order.
        menu.resolutionButtons = [r1.TargetGraphic!, r2.TargetGraphic!, r3.TargetGraphic!];

        var (back, backText) =
            MenuKit.Button(panel, "Settings Back Button", new Vector2(-230, 410), new Vector2(420, 125), "Back", 80);
        tlc.back2 = backText;
        back.OnClick.Add(() => menu.Show(menu.main));
        // The caption is left empty because TitleMenu.Update writes its text and font every frame;
        // values set here do not last.
        var (more, moreText) =
            MenuKit.Button(panel, "Options Button", new Vector2(230, 410), new Vector2(420, 125), "", 70);
        moreText.Font = Art.KoreanFont;
        menu.optionsCaption = moreText;
        more.OnClick.Add(() => menu.Show(menu.options.GameObject));
        return panel;
    }

    /// <summary>
    /// The returned button carries no click handler yet; the caller adds it.
    /// </summary>
    private static Button LanguageButton(GameObject panel, string name, Vector2 position, string caption, Picture flag,
        FontAsset font)
    {
        var (button, text) = MenuKit.Button(panel, name, position, new Vector2(400, 110), caption, 60);
        text.Font = font;
        // The caption sits right of the flag.
        var r = text.GameObject.GetComponent<UIRect>()!;
        // Stretching is turned off so that the size and position below decide the layout. On the
        // 400-wide button the flag covers -178 to -82 and the caption -75 to 185, so the two do
        // not overlap.
        r.Stretch = false;
        r.Size = new Vector2(260, 110);
        r.Position = new Vector2(55, 0);
        MenuKit.Image(button.GameObject, "Flag", new Vector2(-130, 0), new Vector2(96, 64), flag, Vector4.One);
        return button;
    }

    /// <summary>
    /// The caption is digits and an "x", the same in both languages, so the label is not given to
    /// the language controller and its font is fixed here.
    /// </summary>
    private static Button ResolutionButton(GameObject panel, string name, Vector2 position, string caption)
    {
        var (button, text) = MenuKit.Button(panel, name, position, new Vector2(400, 110), caption, 54);
        text.Font = Art.EnglishFont;
        return button;
    }
}

/// <summary>
/// Moves between the title's panels the way a player expects (Escape goes back one step), and marks the
/// current graphics quality, language and resolution on the settings panel.
/// </summary>
public sealed class TitleMenu : Component
{
    /// <summary>
    /// Filled in by TitleScene.Build. Show and Back tell the panels apart by comparing references,
    /// so these must be the very objects that were built.
    /// </summary>
    public GameObject main = null!;
    public GameObject modeSelect = null!;
    public GameObject difficulty = null!;
    public GameObject settings = null!;

    /// <summary>The options panel, opened from the settings panel.</summary>
    public OptionsMenu options = null!;

    /// <summary>The brightness picture: shown by itself on the first start, and from the options.</summary>
    public BrightnessCalibration calibration = null!;

    /// <summary>
    /// The settings panel's caption for the options button (not one of the language controller's labels).
    /// </summary>
    public Label optionsCaption = null!;

    /// <summary>Low, medium, high.</summary>
    public Image[] qualityButtons = [];

    /// <summary>Korean (stored 0), English (stored 1).</summary>
    public Image[] languageButtons = [];

    /// <summary>In the order of the stored resolution keys.</summary>
    public Image[] resolutionButtons = [];

    /// <summary>The panel that shows now.</summary>
    public GameObject Current { get; private set; } = null!;

    /// <summary>
    /// Opens on the main panel, or on the one the settings file's "titlepanel" names ("main", "mode",
    /// "difficulty", "settings"), which lets a screenshot run show any panel.
    /// </summary>
    protected override void Start()
    {
        // Besides the four names above, "options" and "calibration" are understood. "calibration"
        // matches no case in the switch, so it shows the main panel and then opens the brightness
        // picture over it.
        string asked = Engine.Settings.Config("titlepanel", "main");
        Show(asked switch
        {
            "mode" => modeSelect,
            "difficulty" => difficulty,
            "settings" => settings,
            "options" => options.GameObject,
            _ => main,
        });
        // The picture opens unasked only when the main panel was requested, which is also the
        // default. With "settings" configured, for example, the panel stays uncovered even if the
        // picture is still owed.
        bool owed = Engine.Display.GreetsPlayer && BrightnessCalibration.Owed(Engine.Settings) && asked == "main";
        if (asked == "calibration" || owed) calibration.Open();
    }

    /// <summary>Every panel of the title, in the order they are built.</summary>
    public IReadOnlyList<GameObject> Panels => [main, modeSelect, difficulty, settings, options.GameObject];

    /// <summary>
    /// Activates the given panel and deactivates the others in Panels. An object outside that list
    /// would leave them all hidden. The brightness picture is not in it, so it is not affected.
    /// </summary>
    public void Show(GameObject panel)
    {
        foreach (var p in Panels) p.SetActive(p == panel);
        Current = panel;
        // Comes last, so the options object is already active and Current already points to it
        // when Open runs.
        if (panel == options.GameObject) options.Open();
    }

    /// <summary>One step back: difficulty to mode select, mode select and settings to main.</summary>
    public void Back()
    {
        // From the main panel nothing happens, so Escape there does not leave the game.
        if (Current == difficulty) Show(modeSelect);
        else if (Current == modeSelect || Current == settings) Show(main);
    }

    protected override void Update()
    {
        // The options panel and the brightness picture answer Escape themselves.
        if (Engine.Input.GetKeyDown(Key.Escape) && Current != options.GameObject
            && !calibration.GameObject.ActiveSelf) Back();
        // In the language's own font, as the language controller sets the other captions.
        bool english = Engine.Settings.GetInt(SettingKeys.English) == 1;
        // Read afresh each frame, so the caption follows a language change without being told. Any
        // stored value other than 1 gives the Korean caption.
        optionsCaption.Text = english ? OptionsMenu.Words["open"].English : OptionsMenu.Words["open"].Korean;
        optionsCaption.Font = english ? Art.EnglishFont : Art.KoreanFont;
        // The highlights matter only while the settings panel shows, so the lookups below are
        // skipped on the others.
        if (Current != settings) return;
        Mark(qualityButtons, Engine.Display.QualityLevel);
        Mark(languageButtons, Engine.Settings.GetInt(SettingKeys.English));
        // Stays -1 when no resolution key holds 1, and Mark then highlights none. If several hold
        // 1, the first in the array wins.
        int chosen = -1;
        for (int i = 0; i < TitleController.Resolutions.Length; i++)
            if (Engine.Settings.GetInt(TitleController.Resolutions[i].Key) == 1) { chosen = i; break; }
        Mark(resolutionButtons, chosen);
    }

    /// <summary>
    /// Recolours the whole row each time, which also clears the previous choice. With a stored
    /// language of 1, for example, button 0 gets the plain colour and button 1 the selected one. An
    /// index outside the array is harmless and leaves the row plain.
    /// </summary>
    private static void Mark(Image[] buttons, int selected)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Color =
            i == selected ? MenuKit.SelectedColour : MenuKit.ButtonColour;
    }
}
