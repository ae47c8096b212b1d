namespace VoskarGame.Platform;

/// <summary>
/// A camera. Of all enabled cameras on active objects the one with the highest <see cref="Depth"/> renders.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 70f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 80f;

    /// <summary>Draw order: higher wins.</summary>
    public int Depth { get; set; }

    /// <summary>The camera that renders this frame in the scene, or null when none is enabled.</summary>
    public static Camera? Current(Scene scene)
    {
        Camera? best = null;
        foreach (var cam in scene.Cameras)
            if (cam.IsActiveAndEnabled && (best is null || cam.Depth >= best.Depth)) best = cam;
        return best;
    }
}
