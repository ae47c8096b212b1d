using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// His eyes shine back the light that falls into them, as an animal's do: barely a glint in the dark, bright when a
/// spot light (the player's torch) is turned on his face. The glow follows the light at the eyes: the spot's cone,
/// its fall-off with distance, and whether it shines at his face rather than at the back of his head.
/// </summary>
public sealed class VoskarEyes : Component
{
    public IReadOnlyList<MeshRenderer> eyes = [];

    /// <summary>The wet glints on the eyes, which flare with them and never go quite dark.</summary>
    public IReadOnlyList<MeshRenderer> glints = [];

    /// <summary>Glow of the glints with no light on the eyes: a pinpoint that catches any lamp.</summary>
    public const float GlintGlow = 0.6f;

    /// <summary>Glow of the eyes with no spot light on them.</summary>
    public const float DarkGlow = 0.12f;

    /// <summary>Glow with a spot light of intensity 1 full in the face from close by.</summary>
    public const float LitGlow = 4.2f;

    // Steps of the glow: the renderer remakes the eyes' mesh whenever their material changes, so only visible steps.
    private const float Step = 0.05f;

    /// <summary>0 to 1: how much the eyes flare whatever the lights (the jump scare sets it).</summary>
    public float Flare { get; set; }

    /// <summary>The glow set now.</summary>
    public float Glow { get; private set; } = DarkGlow;

    protected override void Update()
    {
        if (eyes.Count == 0) return;
        var at = eyes[0].Transform.Position;
        var face = Transform.Forward;
        float caught = 0f;
        var lights = Scene.Lights;
        // By index: a foreach over the list's interface would allocate every frame.
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind != LightKind.Spot || !light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            var toEye = at - light.Transform.Position;
            float d = toEye.Length();
            if (d >= light.Range || d < 1e-3f) continue;
            var dir = toEye / d;
            float half = light.SpotAngle * 0.5f * MathF.PI / 180f;
            float cone = Smooth(MathF.Cos(half), MathF.Cos(half * 0.6f), Vector3.Dot(dir, light.Transform.Forward));
            // Only a light in front of his face reaches into the sockets.
            float facing = Smooth(0.1f, 0.7f, -Vector3.Dot(dir, face));
            float fall = 1f - d / light.Range;
            // Shine comes back along the beam: it fades with the beam, not with the square of the distance.
            caught += light.Intensity * cone * facing * fall;
        }
        float glow = DarkGlow + (LitGlow - DarkGlow) * Math.Clamp(MathF.Max(caught, Flare), 0f, 1f);
        glow = MathF.Round(glow / Step) * Step;
        if (MathF.Abs(glow - Glow) < Step * 0.5f) return;
        Glow = glow;
        for (int i = 0; i < eyes.Count; i++) eyes[i].Material = eyes[i].Material with { Emission = glow };
        for (int i = 0; i < glints.Count; i++)
            glints[i].Material = glints[i].Material with { Emission = GlintGlow + 0.5f * glow };
    }

    private static float Smooth(float a, float b, float x)
    {
        float u = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
