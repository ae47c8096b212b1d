/*
 * Checks where rectangles land, how coordinates convert, what is drawn in which order, and when
 * the cursor is wanted. The tests build a small hierarchy on the fixture's canvas and query the UI
 * system directly. No frame is stepped, so the answers must follow the scene as it stands at the
 * moment of the call, including changes made just before. Rectangles are in reference pixels, with
 * the origin at the top left and y growing downwards.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The top-left corner is canvas size × anchor + position - pivot × size, per axis. For the
    /// bottom-right case, x is 1920 - 10 - 100 = 1810 and y is 1080 - 20 - 50 = 1010.
    /// </summary>
    [Theory]
    // window, anchor, pivot, position, size → expected top-left (reference pixels)
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f)]         // top-left corner
    // bottom-right, pivot at its own corner
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1810f, 1010f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f)] // centred
    // wide window: the right edge moves out to 2400
    [InlineData(2400, 1080, 1f, 0f, 1f, 0f, -40f, 40f, 200f, 100f, 2160f, 40f)]
    // 4:3 window: the whole 1920 still fits, the canvas grows taller (1920 × 1440) and the right edge's middle moves
    // down to 720
    [InlineData(1440, 1080, 1f, 0.5f, 1f, 0.5f, 0f, 0f, 200f, 100f, 1720f, 670f)]
    // square window: 1920 × 1920
    [InlineData(1080, 1080, 0.5f, 1f, 0.5f, 1f, 0f, -20f, 100f, 50f, 910f, 1850f)]
    public void Anchors_and_pivots_place_rectangles_in_a_canvas_that_holds_the_whole_reference_resolution(
        int w, int h, float ax, float ay, float px, float py, float x, float y, float sw, float sh, float ex, float ey)
    {
        var f = new UIFixture(w, h);
        var go = f.Scene.CreateObject("w", f.CanvasObject);
        UIFixture.Place(go, new Vector2(ax, ay), new Vector2(x, y), new Vector2(sw, sh), new Vector2(px, py));
        // The reference 1920 × 1080 fits whole, one side exactly; the canvas has the window's shape.
        var c = f.UI.CanvasRect;
        // Neither side may fall below the reference, and the next check requires one side to match
        // it. Together they rule out a canvas that crops the layout or is larger than needed.
        Assert.True(c.Width >= 1920f - 1e-3f && c.Height >= 1080f - 1e-3f, $"canvas {c}");
        Assert.True(Math.Abs(c.Width - 1920f) < 1e-3f || Math.Abs(c.Height - 1080f) < 1e-3f, $"canvas {c}");
        Assert.Equal(w / (float)h, c.Width / c.Height, 3);
        Assert.Equal(new Rect(ex, ey, sw, sh), f.UI.RectOf(go.GetRequired<UIRect>()));
    }

    [Fact]
    public void Children_anchor_to_the_nearest_ancestor_rectangle_and_stretch_fills_it()
    {
        var f = new UIFixture();
        var panel = f.Scene.CreateObject("panel", f.CanvasObject);
        // Anchored and pivoted at the bottom right, its corner starts at 1920 - 100 - 400 = 1420
        // across and 1080 - 100 - 200 = 780 down.
        UIFixture.Place(panel, new Vector2(1, 1), new Vector2(-100, -100), new Vector2(400, 200), new Vector2(1, 1));
        // No rectangle of its own: it covers the panel, and its child anchors to the panel.
        var group = f.Scene.CreateObject("group", panel);
        var child = f.Scene.CreateObject("child", group);
        // Centred on the panel's top edge: x is 1420 + 200 - 25 = 1595 and y is 780 + 10 = 790.
        // Anchoring to the canvas instead would give x 935.
        UIFixture.Place(child, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(50, 20), new Vector2(0.5f, 0));
        var fill = f.Scene.CreateObject("fill", panel);
        fill.AddComponent<UIRect>().Stretch = true;

        var panelRect = new Rect(1420, 780, 400, 200);
        Assert.Equal(panelRect, f.UI.RectOf(panel));
        Assert.Equal(panelRect, f.UI.RectOf(group));
        Assert.Equal(new Rect(1595, 790, 50, 20), f.UI.RectOf(child));
        Assert.Equal(panelRect, f.UI.RectOf(fill));
    }

    [Fact]
    public void Screen_and_reference_coordinates_convert_by_the_window_height()
    {
        // The window is wider than 16:9, so the height is the side that fits exactly: 540 / 1080
        // gives a scale of 0.5, applied to a rectangle's position and size alike.
        var f = new UIFixture(2400, 1080 / 2);
        Assert.Equal(new Vector2(100, 50), f.UI.ToScreen(new Vector2(200, 100)));
        Assert.Equal(new Vector2(200, 100), f.UI.ToReference(new Vector2(100, 50)));
        Assert.Equal(new Rect(5, 10, 50, 25), f.UI.ToScreen(new Rect(10, 20, 100, 50)));
    }

    [Fact]
    public void Draw_list_orders_canvases_by_sort_order_then_hierarchy_and_leaves_out_hidden_widgets()
    {
        var f = new UIFixture();
        var top = f.Scene.CreateObject("top canvas");
        top.AddComponent<Canvas>().SortOrder = 5;
        // This image sits on the canvas object itself, as does the one named back. Such an image
        // is drawn before those on the canvas's children.
        var overlay = top.AddComponent<Image>();
        f.Canvas.SortOrder = 1;
        var back = f.CanvasObject.AddComponent<Image>();
        var a = f.Scene.CreateObject("a", f.CanvasObject);
        var aImage = a.AddComponent<Image>();
        var aLabel = f.Scene.CreateObject("a label", a).AddComponent<Label>();
        var b = f.Scene.CreateObject("b", f.CanvasObject).AddComponent<Image>();
        var hidden = f.Scene.CreateObject("hidden", f.CanvasObject).AddComponent<Image>();
        hidden.Enabled = false;
        // Made last but a child of the first: drawn right after it, not at the end.
        var late = f.Scene.CreateObject("late", f.CanvasObject);
        late.Transform.SetParent(a.Transform, false);
        var lateImage = late.AddComponent<Image>();

        Assert.Equal(new Graphic[] { back, aImage, aLabel, lateImage, b, overlay }, f.UI.DrawList());

        // Now above the other canvas's 5, so the overlay moves from last to first.
        f.Canvas.SortOrder = 9;
        Assert.Equal(overlay, f.UI.DrawList()[0]);
        f.Canvas.Enabled = false;
        Assert.Equal(new Graphic[] { overlay }, f.UI.DrawList());
    }

    [Fact]
    public void Cursor_is_wanted_only_while_a_cursor_panel_shows()
    {
        var f = new UIFixture();
        var menu = f.Scene.CreateObject("pausemenu", f.CanvasObject);
        menu.AddComponent<CursorPanel>();
        menu.SetActive(false);
        Assert.False(f.UI.WantsCursor);
        menu.SetActive(true);
        Assert.True(f.UI.WantsCursor);
        // The panel's own object is still active. A disabled canvas hides it all the same, and a
        // hidden panel must not ask for the cursor.
        f.Canvas.Enabled = false;
        Assert.False(f.UI.WantsCursor);
    }
}
