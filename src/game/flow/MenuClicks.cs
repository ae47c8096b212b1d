using VoskarGame.Platform;

namespace VoskarGame.Flow;

/// <summary>
/// A soft click for every button of a menu: each button under <see cref="root"/> when the scene starts plays it on its
/// press, after what the button itself does.
/// </summary>
public sealed class MenuClicks : Component
{
    /// <summary>The menu whose buttons click.</summary>
    public GameObject root = null!;

    /// <summary>The click, heard in the middle.</summary>
    public AudioSource click = null!;

    private static readonly Lazy<AudioClip> Made = new(() =>
    {
        var tick = Synth.Multiply(Synth.Mix(Synth.BandPass(Synth.Noise(NoiseColor.White, 0.04f, 701u), 2500f, 2.5f),
            Synth.Sine(0.04f, 1200f, 0.4f)), Synth.ExpDecay(0.04f, 0.005f));
        return Synth.ToClip("menu click", Synth.Fade(tick, 0f, 0.01f), 0.5f);
    });

    /// <summary>The click's sound.</summary>
    public static AudioClip Clip => Made.Value;

    /// <summary>A clicking menu under <paramref name="root"/>, its click on a new object of the scene.</summary>
    public static MenuClicks On(GameObject root, float volume = 0.5f)
    {
        var clicks = root.AddComponent<MenuClicks>();
        clicks.root = root;
        clicks.click = root.Scene.CreateObject("Menu Click").AddComponent<AudioSource>();
        clicks.click.Clip = Clip;
        clicks.click.Volume = volume;
        clicks.click.Spatial = false;
        return clicks;
    }

    protected override void Start()
    {
        foreach (var button in root.GetComponentsInChildren<Button>()) button.OnClick.Add(click.Play);
    }
}
