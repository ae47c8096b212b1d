using VoskarGame.Monster;
using VoskarGame.Platform;
using VoskarGame.Player;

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

    /// <summary>
    /// The scene and his breathing as the level sets it up, looping from his head, with the component that stands for
    /// him idle (nothing here moves him).
    /// </summary>
    public static (Scene Scene, AudioSource Breath) Breath()
    {
        var (scene, _) = Step();
        var head = scene.CreateObject("VoskarBreath");
        var breath = head.AddComponent<AudioSource>().MakeSpatial(VoskarSounds.Breath(), 0.75f, 2f,
            VoskarBreath.HeardWithin, CaptionKinds.Breathing);
        breath.Loop = true;
        var breathing = head.AddComponent<VoskarBreath>();
        breathing.Enabled = false;
        breathing.breath = breath;
        return (scene, breath);
    }
}
