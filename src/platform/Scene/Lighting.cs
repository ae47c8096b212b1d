using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// The one light model of the game: how the scene's ambient grey, its lamps, spot lights and sun turn into light at a
/// point. The renderer's shaders compute exactly these curves per pixel (their constants come from here); the rule
/// <see cref="At"/> is the same sum for code that runs without a window (who can see whom, and how well).
/// </summary>
/// <remarks>
/// Light values are linear multipliers of a surface's colour: 1 shows a surface at its own colour, 0 is black. A
/// lamp's falloff is an inverse square softened at the lamp (<c>1 / (1 + d²)</c>, d in metres), cut smoothly to
/// nothing at its range, so it lights a pool under itself and leaves real dark between lamps. The carried torch falls
/// off far more gently so that its spot still lifts what it meets 8 m away.
/// </remarks>
public static class Lighting
{
    /// <summary>
    /// Scales the square of the scene's ambient grey into the light it adds everywhere: the full grey (255) gives
    /// 0.12, a dim night with the lamps doing the rest; 170 gives 0.053 and 90 gives 0.015.
    /// </summary>
    public const float AmbientScale = 0.12f;

    /// <summary>How fast a lamp falls off: the k of <c>1 / (1 + k·d²)</c>, per square metre.</summary>
    public const float LampFalloffK = 1f;

    /// <summary>How fast the carried torch falls off: the k of <c>1 / (1 + k·d²)</c>, per square metre.</summary>
    public const float TorchFalloffK = 0.1f;

    /// <summary>
    /// Where a spot's soft rim ends inside its cone, on the cosine scale: the inner cosine lies this fraction of the
    /// way from the rim's cosine to 1. Full light inside, a smooth edge out to the rim.
    /// </summary>
    public const float SpotSoftness = 0.35f;

    /// <summary>
    /// The exposure of the lamps and the sky light for a mode's ambient grey (0 to 1): 1 at the middle grey (170 of
    /// 255), 1.3 at the full grey and 0.72 at 90. The ambient alone adds too little between the lamps for the modes to
    /// read apart where the lamps light the picture.
    /// </summary>
    public static float NightExposure(float grey) => 0.4f + 0.9f * Math.Clamp(grey, 0f, 1f);

    /// <summary>The light the scene's ambient colour (each channel a grey 0 to 1) adds at every point.</summary>
    public static Vector3 Ambient(Vector4 sceneAmbient) =>
        new(sceneAmbient.X * sceneAmbient.X * AmbientScale, sceneAmbient.Y * sceneAmbient.Y * AmbientScale,
            sceneAmbient.Z * sceneAmbient.Z * AmbientScale);

    /// <summary>
    /// The fraction of a light reaching <paramref name="distance"/> metres from it: <c>w / (1 + k·d²)</c>, where w
    /// falls smoothly from 1 at the light to 0 at <paramref name="range"/>.
    /// </summary>
    public static float Falloff(float distance, float range, float k)
    {
        if (distance >= range) return 0f;
        float r = distance / range;
        float w = 1f - r * r * r * r;
        return w * w / (1f + k * distance * distance);
    }

    /// <summary>
    /// How much of a spot light of full angle <paramref name="spotAngle"/> degrees shines in a direction whose cosine
    /// with the spot's axis is <paramref name="cosToAxis"/>: 1 inside the inner cone, a smooth edge to 0 at the rim.
    /// </summary>
    public static float Cone(float cosToAxis, float spotAngle)
    {
        var (outer, inner) = ConeCosines(spotAngle);
        float t = Math.Clamp((cosToAxis - outer) / (inner - outer), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The carried torch's beam across its cone: <see cref="Cone"/> with a hot middle (60 % at the inner cone, full on
    /// the axis), so the spot reads as a beam and not a lifted patch.
    /// </summary>
    public static float TorchBeam(float cosToAxis, float spotAngle)
    {
        var (_, inner) = ConeCosines(spotAngle);
        float t = Math.Clamp((cosToAxis - inner) / (1f - inner), 0f, 1f);
        return Cone(cosToAxis, spotAngle) * (0.6f + 0.4f * t * t * (3f - 2f * t));
    }

    /// <summary>The cosines of a spot's rim and of its inner cone, for a full angle in degrees.</summary>
    public static (float Outer, float Inner) ConeCosines(float spotAngle)
    {
        float outer = MathF.Cos(Math.Clamp(spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return (outer, outer + (1f - outer) * SpotSoftness);
    }

    /// <summary>
    /// The light of the scene at <paramref name="point"/> (world, metres) from every side: the ambient, each enabled
    /// point and spot light whose line to the point no collider of <paramref name="blockMask"/> cuts, and the sun
    /// where nothing stands between the point and the sky (up to 60 m), lamps and sun at the scene's
    /// <see cref="Scene.LightExposure"/>. Flicker is left out. Surfaces facing a light
    /// get this much of it; a figure standing there shows about this bright.
    /// </summary>
    public static Vector3 At(Scene scene, Vector3 point, int blockMask = Layers.DefaultRaycastMask)
    {
        var light = Ambient(scene.AmbientLight);
        foreach (var l in scene.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            bool torch = IsCarried(l, scene);
            var colour = l.Color * l.Intensity * (torch ? 1f : scene.LightExposure);
            if (l.Kind == LightKind.Directional)
            {
                var toSky = -Vector3.Normalize(l.Transform.Forward);
                if (!scene.Physics.Raycast(point, toSky, out _, 60f, blockMask)) light += colour;
                continue;
            }
            var from = l.Transform.Position;
            var d = point - from;
            float dist = d.Length();
            float range = MathF.Max(0.1f, l.Range);
            if (dist >= range) continue;
            float f = Falloff(dist, range, torch ? TorchFalloffK : LampFalloffK);
            if (l.Kind == LightKind.Spot && dist > 1e-4f)
            {
                float cos = Vector3.Dot(d / dist, Vector3.Normalize(l.Transform.Forward));
                f *= torch ? TorchBeam(cos, l.SpotAngle) : Cone(cos, l.SpotAngle);
            }
            if (f <= 1e-4f) continue;
            // The light's own fitting and the body lit are not in the way.
            if (dist > 0.3f && scene.Physics.Linecast(from + d / dist * 0.15f, point - d / dist * 0.15f, out _,
                    blockMask)) continue;
            light += colour * f;
        }
        return light;
    }

    /// <summary>The grey level (0 to 1, Rec. 601 weights) of a light or colour.</summary>
    public static float Luma(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    /// <summary>
    /// Whether <paramref name="light"/> is carried by the scene's current camera's rig: the torch, which falls off
    /// gently (<see cref="TorchFalloffK"/>).
    /// </summary>
    public static bool IsCarried(Light light, Scene scene)
    {
        var cam = Camera.Current(scene);
        if (cam is null || light.Kind != LightKind.Spot) return false;
        var root = cam.Transform;
        while (root.Parent is not null) root = root.Parent;
        for (var t = light.Transform; t is not null; t = t.Parent) if (t == root) return true;
        return false;
    }
}
