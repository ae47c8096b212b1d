using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

/// <summary>
/// The night outside is clearer than the block's stale air: for an eye out in the forecourt, or at the lobby's end
/// by the gate, or the gate's cut-scene camera, the haze thins so the street and the houses across it read from the
/// gate; indoors the fog stays as the level set it.
/// </summary>
public sealed class StreetAir : Component
{
    /// <summary>Fog distance indoors, metres (the level's own).</summary>
    public float indoorfog = 24f;

    /// <summary>Fog distance out on the street, metres.</summary>
    public float streetfog = 70f;

    /// <summary>The gate cut-scene's camera, which looks out at the street from inside the lobby.</summary>
    public GameObject? gatecamera;

    protected override void Update()
    {
        var cam = Camera.Current(Scene);
        if (cam is null) return;
        float f = ReferenceEquals(cam.GameObject, gatecamera) ? 1f : Outside(cam.Transform.Position);
        Scene.FogDistance = indoorfog + (streetfog - indoorfog) * f;
    }

    /// <summary>
    /// How far out an eye at <paramref name="eye"/> is, 0 indoors to 1 on the street: it rises over the front half of
    /// the lobby, towards the gate, on the ground floor only.
    /// </summary>
    public static float Outside(Vector3 eye)
    {
        if (eye.Y > FloorY(2) - SlabThickness || MathF.Abs(eye.X) > CoreHalfWidth + 2.5f) return 0f;
        float t = Math.Clamp((FrontZ + 9f - eye.Z) / 10f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
