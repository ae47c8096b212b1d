using System.Numerics;
using Raylib_cs;

namespace VoskarGame.Desktop.Ui;

/// <summary>
/// The brightness setting as a gamma on the final image (the 3D view and the interface together): the frame is drawn
/// into a picture of the target's size and copied to the target with each colour raised to 1 / brightness, so a
/// brightness above 1 lifts the dark tones and one below 1 deepens them, while black stays black and white stays white.
/// At brightness 1 nothing extra is drawn.
/// </summary>
internal sealed class GammaPass : IDisposable
{
    private const string Fragment = """
        #version 330 core
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform float invGamma;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            finalColor = vec4(pow(max(c, vec3(0.0)), vec3(invGamma)), 1.0);
        }
        """;

    private Shader _shader;
    private int _uInvGamma = -1;
    private RenderTexture2D _target;

    /// <summary>Whether a brightness differs enough from neutral to need the pass.</summary>
    public static bool Needed(float brightness) => MathF.Abs(brightness - 1f) > 0.004f;

    /// <summary>
    /// The exponent a colour (0 to 1) is raised to for a brightness: 1 / brightness, brightness kept within 0.25 to 4.
    /// </summary>
    public static float Exponent(float brightness) => 1f / Math.Clamp(brightness, 0.25f, 4f);

    /// <summary>Draws the frame (<paramref name="drawFrame"/>) into the pass's own picture of the given size.</summary>
    public void Capture(int width, int height, Action drawFrame)
    {
        Ensure(width, height);
        Raylib.BeginTextureMode(_target);
        drawFrame();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies the captured frame through the gamma onto the current target, or into <paramref name="into"/>.
    /// </summary>
    public void Present(int width, int height, float brightness, RenderTexture2D? into = null)
    {
        if (into is { } t) Raylib.BeginTextureMode(t);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _uInvGamma, Exponent(brightness), ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        if (into is not null) Raylib.EndTextureMode();
    }

    private void Ensure(int width, int height)
    {
        if (_uInvGamma < 0)
        {
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _uInvGamma = Raylib.GetShaderLocation(_shader, "invGamma");
        }
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_uInvGamma >= 0) Raylib.UnloadShader(_shader);
    }
}
