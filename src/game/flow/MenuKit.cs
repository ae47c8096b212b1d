using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Flow;

/// <summary>
/// Small builders for the menus of the title, loading and ending scenes. Positions and sizes are in the
/// 1920 × 1080 reference resolution; unless an anchor is given, positions are offsets from the parent's centre.
/// </summary>
internal static class MenuKit
{
    public static readonly Vector4 TextColour = new(0.86f, 0.84f, 0.80f, 1f);
    public static readonly Vector4 TitleColour = new(0.72f, 0.08f, 0.06f, 1f);
    public static readonly Vector4 DimTextColour = new(0.62f, 0.60f, 0.57f, 1f);
    public static readonly Vector4 ButtonColour = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 SelectedColour = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>A canvas covering the window.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty interface object laid out in its parent.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 position, Vector2 size,
        Vector2? anchor = null)
    {
        var go = parent.Scene.CreateObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = position;
        r.Size = size;
        return go;
    }

    /// <summary>An object that covers its parent's whole rectangle.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = parent.Scene.CreateObject(name, parent);
        go.AddComponent<UIRect>().Stretch = true;
        return go;
    }

    public static Image Image(GameObject parent, string name, Vector2 position, Vector2 size, Picture? picture,
        Vector4 colour, Vector2? anchor = null)
    {
        var img = Rect(parent, name, position, size, anchor).AddComponent<Image>();
        img.Picture = picture;
        img.Color = colour;
        return img;
    }

    public static Label Label(GameObject parent, string name, string text, Vector2 position, Vector2 size, int fontSize,
        Vector4? colour = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var label = Rect(parent, name, position, size, anchor).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour ?? TextColour;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// A menu button with a caption label filling it; the caption's text and size are set by the caller or by a
    /// language controller.
    /// </summary>
    public static (Button Button, Label Caption) Button(GameObject parent, string name, Vector2 position, Vector2 size,
        string caption = "", int fontSize = 60, Picture? picture = null)
    {
        var go = Rect(parent, name, position, size);
        var img = go.AddComponent<Image>();
        img.Picture = picture ?? Art.MenuButton;
        img.Color = ButtonColour;
        img.CornerRadius = 10;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = Fill(go, name + " Text").AddComponent<Label>();
        text.Text = caption;
        text.FontSize = fontSize;
        text.Color = TextColour;
        return (button, text);
    }

    /// <summary>A full-window panel with the cursor freed while it shows.</summary>
    public static GameObject Panel(GameObject parent, string name)
    {
        var go = Fill(parent, name);
        go.AddComponent<CursorPanel>();
        return go;
    }
}
