namespace VoskarGame.Desktop.Render;

/// <summary>What one graphics quality level (0 low, 1 medium, 2 high) costs and buys.</summary>
/// <param name="RenderScale">Fraction of the window's size the 3D view is drawn at before it is stretched to the
/// window.</param>
/// <param name="ShadowMapSize">Side of the directional light's shadow map, texels; 0 draws no shadows.</param>
/// <param name="MaxLamps">How many point lamps nearest the camera light the view.</param>
/// <param name="SoftShadows">Four filtered shadow taps instead of one.</param>
/// <param name="VertexLit">Lamps, sun and fog lit at the vertices instead of at every pixel.</param>
/// <param name="LocalShadowSize">Side of the key lights' shadow maps (the lamp lighting the eye most, and the torch
/// while it is on), texels; 0 for none. Each is drawn again only when something in its reach moved.</param>
/// <param name="StaticShadows">
/// The sun's shadow map (over the whole level, its static geometry drawn once: the sun never moves) holds the static
/// geometry only; otherwise, wherever the view sees the outside, the movers are drawn over a copy of it too, again only
/// when one of them moved.</param>
internal readonly record struct QualityProfile(float RenderScale, int ShadowMapSize, int MaxLamps,
    bool SoftShadows,
    bool VertexLit, bool StaticShadows, int LocalShadowSize = 0)
{
    /// <summary>The most lamps any level lights; the shader is compiled for this many.</summary>
    public const int LampSlots = 8;

    public static QualityProfile For(int level) => Math.Clamp(level, 0, 2) switch
    {
        0 => new QualityProfile(0.5f, 0, 2, false, VertexLit: true, StaticShadows: false),
        1 => new QualityProfile(0.75f, 2048, 4, false, VertexLit: true, StaticShadows: true),
        // The high quality pays for its per-pixel light and its shadows by drawing no more pixels than the medium one
        // (a plain stretch to the window): at the full size the pixels alone cost twice the frame.
        _ => new QualityProfile(0.75f, 2048, LampSlots, true, VertexLit: false, StaticShadows: false,
            LocalShadowSize: 1024),
    };

    /// <summary>
    /// The 3D view's size for a window of <paramref name="width"/> × <paramref name="height"/> pixels, at least 1 × 1.
    /// </summary>
    public (int Width, int Height) ViewSize(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width * RenderScale)), Math.Max(1, (int)MathF.Round(height * RenderScale)));
}
