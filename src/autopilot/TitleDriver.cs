using VoskarGame.Flow;
using VoskarGame.Platform;

namespace VoskarGame.Autopilot;

/// <summary>
/// Taps its way from the title into a mode, as a player does: the play button, the mode's kind (normal or sandbox),
/// then the difficulty, each found by the label the title itself puts on it (in whichever language it shows), a
/// quick player's 0.3 s apart.
/// </summary>
internal sealed class TitleDriver
{
    /// <summary>Real seconds between two taps.</summary>
    private const double TapGapSeconds = 0.3;

    private readonly Engine _engine;
    private readonly string _mode;
    private int _step;
    private double _waitUntil;

    /// <param name="engine">The engine whose pointer input it writes.</param>
    /// <param name="mode">"Easy", "Medium", "Hard" or "Sandbox".</param>
    public TitleDriver(Engine engine, string mode)
    {
        _engine = engine;
        _mode = mode;
    }

    /// <summary>What it is about to tap, once it has started; null before.</summary>
    public string? Status { get; private set; }

    /// <summary>
    /// Puts a tap down on the next button when it is time and the button shows; true when it did (the caller lifts
    /// the finger next frame).
    /// </summary>
    public bool Tap(Scene scene)
    {
        if (_engine.Time.UnscaledTime < _waitUntil) return false;
        string[] sequence = _mode == "Sandbox" ? ["play", "sandbox"] : ["play", "normal", _mode];
        if (_step >= sequence.Length) return false;
        if (scene.ComponentsOf<TitleLanguageController>().FirstOrDefault() is not { } texts) return false;
        var label = sequence[_step] switch
        {
            "play" => texts.play,
            "normal" => texts.normalmod,
            "sandbox" => texts.sandboxmod,
            "Easy" => texts.easy,
            "Medium" => texts.med,
            _ => texts.hard,
        };
        Status = $"title: {sequence[_step]}";
        if (ButtonOf(scene, label) is not { } button) return false;
        var centre = scene.UI.RectOf(button).Center;
        _engine.Input.Pointers.Add(new Pointer(1, centre, PointerPhase.Began));
        _step++;
        _waitUntil = _engine.Time.UnscaledTime + TapGapSeconds;
        return true;
    }

    /// <summary>The shown, pressable button that carries <paramref name="label"/>.</summary>
    private static Button? ButtonOf(Scene scene, Label label)
    {
        foreach (var button in scene.ComponentsOf<Button>())
        {
            if (!UISystem.IsVisible(button) || !button.Interactable) continue;
            foreach (var l in button.GameObject.GetComponentsInChildren<Label>())
                if (ReferenceEquals(l, label)) return button;
        }
        return null;
    }
}
