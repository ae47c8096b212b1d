using VoskarGame.Platform;

namespace VoskarGame.Tests.Tools;

/// <summary>An empty scene with the listener's ears at its middle and one of his footfalls, set up as in the level.</summary>
internal static class HearingRig
{
    /// <summary>The scene and the step (spatial, 1.5 m to 18 m, at the ears until placed).</summary>
    public static (Scene Scene, AudioSource Step) Step()
    {
        var engine = new Engine(SettingsStore.InMemory());
        engine.RegisterScene("T", _ => { });
        engine.LoadScene("T");
        var scene = engine.ActiveScene!;
        scene.CreateObject("Ears").AddComponent<AudioListener>();
        var step = scene.CreateObject("Foot").AddComponent<AudioSource>();
        step.Spatial = true;
        step.MinDistance = 1.5f;
        step.MaxDistance = 18f;
        return (scene, step);
    }
}
