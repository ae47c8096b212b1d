using System.Numerics;

namespace VoskarGame.Platform;

public enum TextAlign { Left, Center, Right }

public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public FontAsset? Font { get; set; }

    /// <summary>Size in reference-resolution pixels.</summary>
    public int FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement of the text's ink within the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;

    /// <summary>
    /// A plate drawn right behind the text's ink (linear RGBA; alpha 0, the default, draws none), so it reads over any
    /// view.
    /// </summary>
    public Vector4 PlateColor { get; set; }

    /// <summary>
    /// Room between the ink and the plate's edge, reference pixels (half as much again at the sides).
    /// </summary>
    public float PlatePadding { get; set; } = 8f;
}
