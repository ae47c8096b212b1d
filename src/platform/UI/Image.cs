namespace VoskarGame.Platform;

public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Rounded corners, reference pixels.</summary>
    public float CornerRadius { get; set; }
}
