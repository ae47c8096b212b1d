using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Layout of an interface object in reference pixels (the canvas is 1080 high, see <see
/// cref="UISystem.ReferenceSize"/>), screen axes: x right, y down, (0, 0) the top-left corner. <see cref="Anchor"/> is
/// a point of the parent's rectangle as fractions of it ((0, 0) top-left, (1, 1) bottom-right; the parent is the
/// nearest ancestor with a UIRect, else the canvas), <see cref="Pivot"/> the matching point of this rectangle, and <see
/// cref="Position"/> offsets the pivot from the anchor point. An object without a UIRect covers its parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Stretch to the parent's full rectangle (position and size then ignored).</summary>
    public bool Stretch { get; set; }
}
