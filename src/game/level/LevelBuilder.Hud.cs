using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y down, so (0, 1) is the bottom-left corner.
    /// Offsets from the right or bottom edge must therefore be negative to move a widget inward.
    /// </summary>
    private static readonly Vector2 TopLeft =
        new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1), Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Darkens the shared panel picture; book pages are drawn with plain white instead so that they
    /// keep their own colours.
    /// </summary>
    private static readonly Vector4 PanelTint = new(0.08f, 0.07f, 0.07f, 0.94f);
    private static readonly Vector4 TextColour = new(0.92f, 0.88f, 0.8f, 1f);

    /// <summary>The plate under the captions, the goal line and the key hints.</summary>
    internal static readonly Vector4 CaptionPlate = new(0.02f, 0.02f, 0.02f, 0.78f);

    /// <summary>An interface object placed in its parent's rectangle (reference pixels, y down).</summary>
    private GameObject Widget(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var go = _scene.CreateObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.Anchor = anchor;
        // Without a pivot the anchor doubles as one, so a corner-anchored widget is measured from
        // its own matching corner. The joystick at BottomLeft with (70, -70) has its bottom-left
        // corner 70 right of and 70 above the canvas corner.
        r.Pivot = pivot ?? anchor;
        r.Position = position;
        r.Size = size;
        return go;
    }

    /// <summary>
    /// Leaving the colour out gives white at full alpha. A corner radius of half the side turns a
    /// square widget into a circle.
    /// </summary>
    private Image ImageOn(GameObject go, Picture? picture, Vector4? colour = null, float corner = 0)
    {
        var img = go.AddComponent<Image>();
        img.Picture = picture;
        img.Color = colour ?? Vector4.One;
        img.CornerRadius = corner;
        return img;
    }

    /// <summary>
    /// The image should already sit on the same object, since it becomes the button's target
    /// graphic. A null control leaves the button bound to no input control, so it is reached by
    /// clicking alone until a caller assigns one.
    /// </summary>
    private Button ButtonOn(GameObject go, Image image, string? control, int priority = 0)
    {
        var b = go.AddComponent<Button>();
        b.TargetGraphic = image;
        b.Control = control;
        b.ControlPriority = priority;
        return b;
    }

    /// <summary>
    /// Every label starts with the English font and the pale text colour; callers needing another
    /// font or ink overwrite it on the returned label. A null pivot is passed on, so Widget falls
    /// back to the anchor.
    /// </summary>
    private Label Text(string name, GameObject parent, string text, int size, Vector2 anchor, Vector2 position,
        Vector2 box,
        TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var l = Widget(name, parent, anchor, position, box, pivot).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Font = Art.EnglishFont;
        l.Align = align;
        l.Color = TextColour;
        return l;
    }

    /// <summary>A round touch button with a picture.</summary>
    private Button RoundButton(string name, GameObject parent, Vector2 anchor, Vector2 position, float size,
        Picture picture, string control, int priority = 0)
    {
        var go = Widget(name, parent, anchor, position, new(size, size));
        // Half the size as corner radius makes the circle: a 190 button gets 95. The slight
        // transparency lets the view show through.
        return ButtonOn(go, ImageOn(go, picture, new(1, 1, 1, 0.85f), size / 2), control, priority);
    }

    /// <summary>A panel button with a caption label below it.</summary>
    private (Button Button, Label Caption) MenuButton(string name, GameObject parent, Vector2 position, Vector2 size,
        string caption, int fontSize)
    {
        // Anchor and pivot are both top centre, so position.Y is the distance from the parent's
        // top edge to the button's top edge.
        var go = Widget(name, parent, new(0.5f, 0), position, size, new(0.5f, 0));
        var b = ButtonOn(go, ImageOn(go, Art.MenuButton, Vector4.One, 16), null);
        // The caption is a child centred on the button with a box of the same size, so it moves
        // and hides with it.
        var label = Text($"{name}Label", go, caption, fontSize, Middle, Vector2.Zero, size);
        return (b, label);
    }

    /// <summary>
    /// The position is the top centre of a bar 50 high.
    /// </summary>
    private Slider SliderOn(string name, GameObject parent, Vector2 position, float width, float min, float max,
        float value)
    {
        var s = Widget(name, parent, new(0.5f, 0), position, new(width, 50), new(0.5f, 0)).AddComponent<Slider>();
        s.Min = min;
        s.Max = max;
        // The range goes in before the value, and the value is set without notifying, so building
        // the interface does not count as the player moving the slider.
        s.SetValueWithoutNotify(value);
        s.Color = new(0.25f, 0.23f, 0.22f, 1f);
        s.FillColor = new(0.6f, 0.12f, 0.1f, 1f);
        return s;
    }

    private Toggle ToggleOn(string name, GameObject parent, Vector2 position, bool on)
    {
        var t = Widget(name, parent, new(0.5f, 0), position, new(70, 70), new(0.5f, 0)).AddComponent<Toggle>();
        // Sets the starting state without raising a change event, for the same reason as in
        // SliderOn.
        t.SetIsOnWithoutNotify(on);
        t.Color = new(0.8f, 0.75f, 0.7f, 1f);
        return t;
    }

    /// <summary>
    /// Returns the panel still active, so the caller has to hide it. The CursorPanel component goes
    /// on the same object and is therefore switched on and off with it.
    /// </summary>
    private GameObject Panel(string name, GameObject parent, Vector2 size, Picture? picture = null)
    {
        var go = Widget(name, parent, Middle, Vector2.Zero, size);
        // The tint depends on whether a picture was passed: none means the default panel art
        // darkened, a given one is drawn untinted.
        ImageOn(go, picture ?? Art.Panel, picture is null ? PanelTint : Vector4.One, 24);
        go.AddComponent<CursorPanel>();
        return go;
    }

    /// <summary>
    /// The panel is both the parent and the object being hidden, so the button disappears along
    /// with what it closes. It starts with no control; BuildSandboxUi assigns one afterwards.
    /// </summary>
    private Button CloseButton(string name, GameObject panel)
    {
        var go = Widget(name, panel, TopRight, new(-20, 20), new(90, 90));
        var b = ButtonOn(go, ImageOn(go, Art.Close, Vector4.One, 45), null);
        b.OnClick.Add(() => panel.SetActive(false));
        return b;
    }

    private void BuildHud()
    {
        var canvasObj = _scene.CreateObject("canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        _dc.canvas = canvas;

        // The look pad lies under everything on the right half, down to the bottom of a canvas made taller by a window
        // narrower than 16:9; the joystick sits bottom-left.
        var pad = Widget("lookpad", canvasObj, TopRight, Vector2.Zero, new(960, 2160)).AddComponent<LookPad>();
        pad.Color = new(1, 1, 1, 0);
        var stick = Widget("joystick", canvasObj, BottomLeft, new(70, -70), new(330, 330)).AddComponent<Joystick>();
        stick.Color = new(1, 1, 1, 0.5f);
        _joystick = stick;
        _lookPad = pad;

        // Interact (hidden until something usable is in view) and the separate cabinet control beside it.
        var interactObj = Widget("Interactbut", canvasObj, BottomRight, new(-330, -70), new(210, 210));
        var interactImg = ImageOn(interactObj, Art.Interact, new(1, 1, 1, 0.9f), 105);
        interactImg.Enabled = false;
        _dc.Interactbut = ButtonOn(interactObj, interactImg, Controls.Interact, priority: 1);
        _dc.interactbutimg = interactImg;

        var cabinet =
            RoundButton("interact", canvasObj, BottomRight, new(-580, -80), 180, Art.Cabinet, Controls.Interact, 0);
        cabinet.GameObject.SetActive(false);
        _dc.interact = cabinet.GameObject;
        _cabinetButton = cabinet;

        var drop = RoundButton("drop", canvasObj, BottomRight, new(-350, -320), 160, Art.Drop, Controls.Drop);
        drop.GameObject.SetActive(false);
        _dc.drop = drop.GameObject;
        _dropButton = drop;

        _dc.walkbut = RoundButton("walkbut", canvasObj, BottomRight, new(-70, -70), 190, Art.Walk, Controls.Sprint);
        _dc.crouchbut =
            RoundButton("crouchbut", canvasObj, BottomRight, new(-80, -300), 160, Art.Stand, Controls.Crouch);
        _dc.flashlightbut = RoundButton("flashlightbut", canvasObj, BottomRight, new(-90, -500), 140, Art.FlashlightOff,
            Controls.Flashlight);
        _pauseButton = RoundButton("pausebut", canvasObj, TopRight, new(-40, 40), 120, Art.Pause, Controls.Pause);
        // Stamina bar, top centre.
        var stamina = Widget("staminaui", canvasObj, new(0.5f, 0), new(0, 100), new(560, 48), new(0.5f, 0));
        var icon = Widget("staminaicon", stamina, new(0, 0.5f), new(-10, 0), new(48, 48), new(1, 0.5f));
        ImageOn(icon, Art.StaminaIcon);
        var bar = Widget("staminaslider", stamina, Middle, Vector2.Zero, new(560, 28)).AddComponent<Slider>();
        bar.Interactable = false;
        bar.RaycastTarget = false;
        bar.Min = 0;
        bar.Max = 10;
        bar.SetValueWithoutNotify(10);
        bar.Color = new(0.1f, 0.1f, 0.1f, 0.7f);
        bar.FillColor = new(0.75f, 0.7f, 0.35f, 0.9f);
        stamina.SetActive(false);
        _dc.staminaui = stamina;
        _dc.staminaslider = bar;

        var talk = Text("talk", canvasObj, "", 50, new(0.5f, 1), new(0, -230), new(1500, 90), pivot: new(0.5f, 1));
        talk.Enabled = false;
        _dc.talk = talk;

        // Captions: top centre under the stamina bar, clear of every button. Their own canvas keeps them up while a
        // cut-scene or the jump scare hides the controls, which is when the gate and the scream are heard; it lies under
        // the play canvas, so an open book or the pause menu covers them.
        var captionsCanvas = _scene.CreateObject("captionscanvas", canvasObj);
        captionsCanvas.AddComponent<Canvas>().SortOrder = -1;
        var captions =
            Text("captions", captionsCanvas, "", 40, new(0.5f, 0), new(0, 170), new(1200, 200), pivot: new(0.5f, 0));
        captions.Color = new(1f, 0.96f, 0.86f, 1f);
        // On a dark plate like the goal line's: readable over the torch's spot as over the dark.
        captions.PlateColor = CaptionPlate;
        captions.PlatePadding = 12f;
        captions.Enabled = false;

        // What to do next, on the left between the captions and the joystick, clear of the crosshair; shown a few
        // seconds at a time.
        _goal = Text("GoalLine", canvasObj, "", 32, TopLeft, new(48, 400), new(620, 230), TextAlign.Left);
        _goal.Font = Art.KoreanFont;
        _goal.VerticalAlign = 0f;
        _goal.Color = new(0.95f, 0.93f, 0.88f, 1f);
        _goal.PlateColor = CaptionPlate;
        _goal.PlatePadding = 12f;
        _goal.Enabled = false;

        // The front end writes the keys as bound; near-white on a dark plate, so it reads over any view.
        _hint = Text("HintLine", canvasObj, "", 30, new(0.5f, 1), new(0, -24), new(1860, 44), pivot: new(0.5f, 1));
        _hint.Font = Art.KoreanFont;
        _hint.Color = new(0.95f, 0.93f, 0.88f, 1f);
        _hint.PlateColor = new(0.02f, 0.02f, 0.02f, 0.78f);

        // What only a touch screen needs; a desktop draws the state they show as small icons at the edge instead.
        foreach (var go in new[] { interactObj, cabinet.GameObject, drop.GameObject, _dc.walkbut.GameObject,
            _dc.crouchbut.GameObject, _dc.flashlightbut.GameObject, _pauseButton.GameObject, stamina })
            go.AddComponent<TouchOnly>();

        BuildSandboxUi(canvasObj);
        BuildPauseMenu(canvasObj);
        BuildBookPanels(canvasObj);

        GiveArt(_dc);
    }

    private void BuildSandboxUi(GameObject canvasObj)
    {
        // A framed button: the gear on the left, the caption beside it.
        var butObj = Widget("sandboxbut", canvasObj, TopLeft, new(40, 40), new(420, 100));
        var sandboxBut = ButtonOn(butObj, ImageOn(butObj, Art.MenuButton, Vector4.One, 18), Controls.Sandbox);
        // The gear covers 14 to 86 from the button's left edge. The caption, 310 wide and centred
        // 40 right of the middle, covers 95 to 405 of 420, so the two do not touch.
        ImageOn(Widget("sandboxgear", butObj, new(0, 0.5f), new(14, 0), new(72, 72)), Art.Sandbox, new(1, 1, 1, 0.9f));
        _dc.샌드박스버튼이름 = Text("샌드박스버튼이름", butObj, "Sandbox Controller", 34, Middle, new(40, 0), new(310, 90));

        var panel = Panel("sandboxpanel", canvasObj, new(980, 820));
        _dc.샌드박스컨트롤러타이틀 = Text("샌드박스컨트롤러타이틀", panel, "Sandbox Controller", 60, new(0.5f, 0), new(0, 40), new(800, 80),
            pivot: new(0.5f, 0));
        _dc.플레이어스피드텍스트 =
            Text("플레이어스피드텍스트", panel, "Player Speed", 45, new(0.5f, 0), new(0, 150), new(800, 60), pivot: new(0.5f, 0));
        // The starting value 6 equals the WalkSpeed BuildPlayer gives the controller; change both
        // together or the slider will misstate the speed.
        _dc.playerspeedslider = SliderOn("playerspeedslider", panel, new(0, 220), 760, 1, 15, 6);
        _dc.보스카스피드텍스트 =
            Text("보스카스피드텍스트", panel, "Voskar Speed", 45, new(0.5f, 0), new(0, 310), new(800, 60), pivot: new(0.5f, 0));
        _dc.voskarspeedslider = SliderOn("voskarspeedslider", panel, new(0, 380), 760, 0.5f, 6, 1);
        _dc.플레이어투명텍스트 = Text("플레이어투명텍스트", panel, "Player Invisible", 45, new(0.5f, 0), new(-60, 480), new(600, 70),
            pivot: new(0.5f, 0));
        // The toggle covers 285 to 355 right of the centre line and its label ends at 240, so they
        // share a row without overlapping.
        _dc.playerinvisibletoggle = ToggleOn("playerinvisibletoggle", panel, new(320, 480), on: true);
        _dc.보스카각성텍스트 =
            Text("보스카각성텍스트", panel, "Voskar Mad", 45, new(0.5f, 0), new(-60, 590), new(600, 70), pivot: new(0.5f, 0));
        _dc.voskarmadtoggle = ToggleOn("voskarmadtoggle", panel, new(320, 590), on: false);
        _sandboxClose = CloseButton("sandboxclose", panel);
        // The key that opened the panel shuts it: while the panel shows, its close button takes the control.
        _sandboxClose.Control = Controls.Sandbox;
        panel.SetActive(false);

        // Scene plumbing only: the button opens the panel, the close button shuts it.
        sandboxBut.OnClick.Add(() => panel.SetActive(true));
        _sandboxButton = sandboxBut;
        _dc.sandboxbut = butObj;
        _dc.sandboxpanel = panel;
    }

    private void BuildPauseMenu(GameObject canvasObj)
    {
        var menu = Widget("pausemenu", canvasObj, TopLeft, Vector2.Zero, Vector2.Zero);
        menu.GetComponent<UIRect>()!.Stretch = true;
        ImageOn(menu, null, new(0, 0, 0, 0.6f));
        menu.AddComponent<CursorPanel>();
        var panel = Widget("pausepanel", menu, Middle, Vector2.Zero, new(900, 860));
        ImageOn(panel, Art.Panel, PanelTint, 24);

        _pausedLabel =
            Text("pausedlabel", panel, "Paused", 90, new(0.5f, 0), new(0, 40), new(800, 110), pivot: new(0.5f, 0));
        _sensitivityLabel = Text("sensitivitylabel", panel, "Sensitivity", 50, new(0.5f, 0), new(0, 190), new(800, 70),
            pivot: new(0.5f, 0));
        _dc.sensitiveslider = SliderOn("sensitiveslider", panel, new(0, 270), 700, 0.1f, 5f, 1f);
        _bgmLabel = Text("bgmlabel", panel, "Bgm", 50, new(0.5f, 0), new(0, 360), new(800, 70), pivot: new(0.5f, 0));
        _dc.soundslider = SliderOn("soundslider", panel, new(0, 440), 700, 0f, 1f, 0.6f);
        // Tall enough for a 100-pixel "Quit", its Q's tail and all, inside the frame's rim.
        var (resume, resumeLabel) = MenuButton("resumebut", panel, new(0, 535), new(520, 132), "Resume", 100);
        var (quit, quitLabel) = MenuButton("quitbut", panel, new(0, 688), new(520, 132), "Quit", 100);
        // What is left to do, on a card of its own beside the menu.
        var card = Widget("pausechecklist", menu, Middle, new(700, -60), new(440, 380));
        ImageOn(card, Art.Panel, PanelTint, 24);
        _checklist = Text("pausechecklisttext", card, "", 30, Middle, Vector2.Zero, new(370, 310), TextAlign.Left);
        _checklist.Font = Art.KoreanFont;
        menu.SetActive(false);

        _resumeButton = resume;
        _quitButton = quit;
        _resumeLabel = resumeLabel;
        _quitLabel = quitLabel;
        _dc.pausemenu = menu;
        Flow.MenuClicks.On(menu);
    }

    private void BuildBookPanels(GameObject canvasObj)
    {
        // Close buttons collect here in the order the books are built, so _bookCloses runs
        // humanfleshbook, cookingbook, dailybook, developerbook. Reordering the Book calls changes
        // those indices.
        var closes = new List<Button>();
        // Returns the panel and also gives it through the out parameter, so one statement can fill
        // the record and name a local parent for the page text.
        GameObject Book(string name, out GameObject page)
        {
            var panel = Panel(name, canvasObj, new(1500, 940), Art.BookPage);
            closes.Add(CloseButton($"{name}close", panel));
            panel.SetActive(false);
            page = panel;
            return panel;
        }

        // The text box runs from 70 to 870 of the page's 940, giving equal margins above and
        // below. It starts empty.
        Label PageText(string name, GameObject panel, float x, float width) =>
            Text(name, panel, "", 34, TopLeft, new(x, 70), new(width, 800), TextAlign.Left);

        _dc.humanfleshbook = Book("humanfleshbook", out var creed);
        // A single column ends at 110 + 1280 = 1390, exactly where the close button begins (1500 -
        // 20 - 90).
        _dc.humanfleshtxt = PageText("humanfleshtxt", creed, 110, 1280);
        _dc.humanfleshtxt.FontSize = 48;
        _dc.cookingbook = Book("cookingbook", out var cooking);
        // Two columns cover 90 to 700 and 800 to 1410, which leaves outer margins of 90 and a
        // gutter of 100.
        _dc.cooking1text = PageText("cooking1text", cooking, 90, 610);
        _dc.cooking2text = PageText("cooking2text", cooking, 800, 610);
        _dc.dailybook = Book("dailybook", out var diary);
        _dc.daily1text = PageText("daily1text", diary, 90, 610);
        _dc.daily2text = PageText("daily2text", diary, 800, 610);
        _dc.developerbook = Book("developerbook", out var developer);
        _dc.developertext = PageText("developertext", developer, 110, 1280);
        // Text gave these labels the pale panel colour, so they are switched to dark ink for the
        // page picture. A new page label has to be added to this list too.
        foreach (var label in new[] { _dc.humanfleshtxt, _dc.cooking1text, _dc.cooking2text, _dc.daily1text,
            _dc.daily2text, _dc.developertext })
            label.Color = new(0.15f, 0.1f, 0.08f, 1f);
        _bookCloses = closes.ToArray();
    }

    /// <summary>The button pictures and the two fonts the shared record hands to the prompts and toggles.</summary>
    internal static void GiveArt(DataController dc)
    {
        // Only the record passed in is written and no scene object is touched, so this works
        // without a builder instance.
        dc.interactimg = Art.Interact;
        dc.walkimg = Art.Walk;
        dc.runimg = Art.Run;
        dc.crouchimg = Art.Crouch;
        dc.standimg = Art.Stand;
        dc.flashlightoffimg = Art.FlashlightOff;
        dc.flashlightonimg = Art.FlashlightOn;
        dc.englishfont = Art.EnglishFont;
        dc.koreanfont = Art.KoreanFont;
    }
}
