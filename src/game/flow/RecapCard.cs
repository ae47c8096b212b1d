using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Flow;

/// <summary>
/// The card the title shows over its menu after a death: where Voskar caught the player (floor, room), after how long,
/// the tapes in the case, and a small map of that floor from above with the last 20 seconds of both paths and where he
/// first saw the player; "Try again" starts the same mode as its button would, "Close" (or Escape) puts the card away.
/// </summary>
public sealed class RecapCard : Component
{
    /// <summary>The map's size on the card, reference pixels; it shows the block's plan x −16..16, z −10..10 m.</summary>
    public static readonly Vector2 MapSize = new(640, 400);

    /// <summary>Dots per path at most (one every quarter second over 20 seconds).</summary>
    public const int MaxDots = (int)(PlayRecorder.TrailSeconds / PlayRecorder.TrailStep) + 1;

    public Label heading = null!, where = null!, after = null!, tapes = null!;

    /// <summary>The map's key, in the order of <see cref="Texts.Legend"/>.</summary>
    public Label[] legend = [];
    public Label tryAgainText = null!, closeText = null!;
    public GameObject map = null!;
    public Image[] playerDots = [], voskarDots = [];
    public Image firstSeen = null!, caught = null!;

    /// <summary>The recap on show, or null while the card is away.</summary>
    public DeathRecap? Shown { get; private set; }

    private GameObject _floorPlan = null!;
    private readonly List<Image> _rooms = new();

    /// <summary>The title's texts of the card, English and Korean.</summary>
    public static class Texts
    {
        public static string Heading(bool en) => en ? "Voskar caught you" : "보스카에게 잡혔다";

        public static string Where(DeathRecap r, bool en) => en
            ? $"Where: floor {r.Floor}, {r.Place.Words(true)}"
            : $"장소: {r.Floor}층, {r.Place.Words(false)}";

        public static string After(DeathRecap r, bool en) => en
            ? $"After {Clock(r.Seconds)} of play"
            : $"플레이 {Clock(r.Seconds)} 만에";

        public static string Tapes(DeathRecap r, bool en) => en
            ? $"Tapes in the case: {r.Tapes} of 4"
            : $"상자에 넣은 테이프: {r.Tapes} / 4";

        /// <summary>The map's key: its heading, then the words beside the player's dot, his, and the first sighting.</summary>
        public static string[] Legend(bool en) => en
            ? ["The last 20 seconds, from above", "you", "Voskar", "where he first saw you"]
            : ["마지막 20초, 위에서 본 모습", "나", "보스카", "처음 들킨 곳"];

        public static string TryAgain(bool en) => en ? "Try again" : "다시 하기";

        public static string Close(bool en) => en ? "Close" : "닫기";
    }

    /// <summary>Minutes and seconds, "4:07".</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Round(seconds));
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>Where a point of the plan (x, z metres) lies on the map, reference pixels from the map's middle.</summary>
    public static Vector2 OnMap(Vector2 xz) =>
        new(xz.X / (2 * BuildingPlan.OuterX) * MapSize.X, -xz.Y / (BuildingPlan.BackZ - BuildingPlan.FrontZ) * MapSize.Y);

    protected override void Start()
    {
        var record = PlayRecord.For(Engine);
        if (record.PendingRecap is { } recap)
        {
            record.PendingRecap = null;
            Show(recap);
        }
        else GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>Shows <paramref name="r"/> in the stored language.</summary>
    public void Show(DeathRecap r)
    {
        Shown = r;
        bool en = Engine.Settings.GetInt(SettingKeys.English) == 1;
        var font = en ? Art.EnglishFont : Art.KoreanFont;
        foreach (var (label, text) in new[] { (heading, Texts.Heading(en)), (where, Texts.Where(r, en)),
            (after, Texts.After(r, en)), (tapes, Texts.Tapes(r, en)), (tryAgainText, Texts.TryAgain(en)),
            (closeText, Texts.Close(en)) }.Concat(legend.Zip(Texts.Legend(en))))
        {
            label.Text = text;
            label.Font = font;
        }
        DrawFloor(r.Floor);
        Place(playerDots, r.PlayerPath);
        Place(voskarDots, r.VoskarPath);
        firstSeen.GameObject.SetActive(r.FirstSeen is not null);
        if (r.FirstSeen is { } seen) At(firstSeen, seen);
        At(caught, r.CaughtAt);
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Shown = null;
        GameObject.SetActive(false);
    }

    /// <summary>Starts the mode the recap was played in, as its button on the title would.</summary>
    public void TryAgain()
    {
        if (Shown is not { } r) return;
        Close();
        TitleController.StartMode(Engine, r.Mode);
    }

    private static void At(Image dot, Vector2 xz) => dot.GameObject.GetComponent<UIRect>()!.Position = OnMap(xz);

    private static void Place(Image[] dots, IReadOnlyList<Vector2> path)
    {
        // The newest points last, so the end of a path lies on top.
        int skip = Math.Max(0, path.Count - dots.Length);
        for (int i = 0; i < dots.Length; i++)
        {
            int p = skip + i;
            bool on = p < path.Count;
            dots[i].GameObject.SetActive(on);
            if (!on) continue;
            At(dots[i], path[p]);
            // Older points fade.
            float age = path.Count > 1 ? (float)(p - skip) / (path.Count - 1 - skip) : 1f;
            dots[i].Color = dots[i].Color with { W = 0.35f + 0.65f * age };
        }
    }

    /// <summary>The rooms of a floor as dark plates on the map's lighter ground, so the walls read between them.</summary>
    private void DrawFloor(int floor)
    {
        foreach (var r in _rooms) r.GameObject.SetActive(false);
        int n = 0;
        void Plate(float x0, float x1, float z0, float z1, Vector4 colour)
        {
            var a = OnMap(new Vector2(x0, z0));
            var b = OnMap(new Vector2(x1, z1));
            var centre = (a + b) / 2;
            var size = Vector2.Abs(b - a) - new Vector2(4, 4);
            Image img;
            if (n < _rooms.Count) img = _rooms[n];
            else
            {
                img = MenuKit.Image(_floorPlan, $"Recap Room {n}", Vector2.Zero, Vector2.One, null, colour);
                _rooms.Add(img);
            }
            n++;
            var rect = img.GameObject.GetComponent<UIRect>()!;
            rect.Position = centre;
            rect.Size = Vector2.Max(size, new Vector2(2, 2));
            img.Color = colour;
            img.GameObject.SetActive(true);
        }
        foreach (var r in BuildingPlan.Rooms.Where(r => r.Floor == floor))
            Plate(r.X0, r.X1, r.Z0, r.Z1, new Vector4(0.1f, 0.1f, 0.11f, 1f));
        float y = BuildingPlan.FloorY(floor);
        foreach (var f in BuildingPlan.Flights.Where(f => MathF.Abs(Math.Min(f.YFrom, f.YTo) - y) < 0.1f
            || MathF.Abs(Math.Max(f.YFrom, f.YTo) - y) < 0.1f))
            Plate(f.X0, f.X1, Math.Min(f.ZFrom, f.ZTo), Math.Max(f.ZFrom, f.ZTo), new Vector4(0.16f, 0.15f, 0.13f, 1f));
    }

    /// <summary>Builds the card, hidden, over the title's menu on a canvas of its own.</summary>
    public static RecapCard Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene, "Recap Canvas", sortOrder: 20).GameObject;
        var root = MenuKit.Panel(canvas, "Recap");
        root.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);
        // Solid under the panel's frame: nothing of the menu shows through.
        MenuKit.Image(root, "Recap Card Back", Vector2.Zero, new Vector2(1530, 830), null,
            new Vector4(0.05f, 0.045f, 0.045f, 1f)).CornerRadius = 24;
        var card = MenuKit.Image(root, "Recap Card", Vector2.Zero, new Vector2(1560, 860), Art.Panel,
            new Vector4(1, 1, 1, 1)).GameObject;
        var c = root.AddComponent<RecapCard>();
        c.heading = MenuKit.Label(card, "Recap Heading", "", new Vector2(0, -350), new Vector2(1400, 110), 80,
            MenuKit.TitleColour);
        Label Line(string name, float y) =>
            MenuKit.Label(card, name, "", new Vector2(-430, y), new Vector2(620, 70), 40, align: TextAlign.Left);
        c.where = Line("Recap Where", -210);
        c.where.GameObject.GetComponent<UIRect>()!.Size = new Vector2(620, 140);
        c.after = Line("Recap After", -90);
        c.tapes = Line("Recap Tapes", 0);

        c.map = MenuKit.Image(card, "Recap Map", new Vector2(380, -60), MapSize + new Vector2(20, 20), null,
            new Vector4(0.42f, 0.4f, 0.37f, 1f)).GameObject;
        c._floorPlan = MenuKit.Rect(c.map, "Recap Floor", Vector2.Zero, MapSize);
        var dots = MenuKit.Rect(c.map, "Recap Dots", Vector2.Zero, MapSize);
        Image Dot(string name, Vector4 colour, float size) =>
            MenuKit.Image(dots, name, Vector2.Zero, new Vector2(size, size), null, colour);
        // Drawn in the order made: the catch at the bottom, his path, yours, and the first sighting on top.
        c.caught = Dot("Recap Caught", new(0.85f, 0.12f, 0.08f, 0.8f), 24);
        c.caught.CornerRadius = 12;
        c.voskarDots = Enumerable.Range(0, MaxDots).Select(i => Dot($"Recap Voskar {i}", new(0.85f, 0.12f, 0.08f, 1f),
            9)).ToArray();
        c.playerDots = Enumerable.Range(0, MaxDots).Select(i => Dot($"Recap You {i}", new(0.95f, 0.9f, 0.75f, 1f), 9))
            .ToArray();
        foreach (var d in c.playerDots.Concat(c.voskarDots)) d.CornerRadius = 4.5f;
        c.firstSeen = MenuKit.Image(dots, "Recap First Seen", Vector2.Zero, new Vector2(26, 26), Art.Close,
            new Vector4(1f, 0.8f, 0.2f, 1f));
        // The key under the map: a heading, then each mark with its words.
        var key = new List<Label>
        {
            MenuKit.Label(card, "Recap Legend", "", new Vector2(380, 175), new Vector2(700, 44), 30,
                MenuKit.DimTextColour),
        };
        var marks = new (Vector4 Colour, Picture? Picture, float Size)[]
        {
            (new(0.95f, 0.9f, 0.75f, 1f), null, 14), (new(0.85f, 0.12f, 0.08f, 1f), null, 14),
            (new(1f, 0.8f, 0.2f, 1f), Art.Close, 26),
        };
        float[] xs = [80, 220, 380];
        for (int i = 0; i < marks.Length; i++)
        {
            var (colour, picture, size) = marks[i];
            var mark = MenuKit.Image(card, $"Recap Key Mark {i}", new Vector2(xs[i], 225), new Vector2(size, size),
                picture, colour);
            if (picture is null) mark.CornerRadius = size / 2;
            key.Add(MenuKit.Label(card, $"Recap Key {i}", "", new Vector2(xs[i] + 22 + 170, 225),
                new Vector2(340, 44), 28, MenuKit.DimTextColour, TextAlign.Left));
        }
        c.legend = key.ToArray();

        var (again, againText) = MenuKit.Button(card, "Try Again Button", new Vector2(-250, 320),
            new Vector2(440, 120), "", 64);
        var (close, closeText) = MenuKit.Button(card, "Recap Close Button", new Vector2(250, 320),
            new Vector2(440, 120), "", 64);
        c.tryAgainText = againText;
        c.closeText = closeText;
        again.OnClick.Add(c.TryAgain);
        close.OnClick.Add(c.Close);
        return c;
    }
}
