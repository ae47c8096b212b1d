namespace VoskarGame.Platform;

/// <summary>
/// The engine: clock, input, settings, random numbers, display requests, adverts and the active scene.
/// One call of <see cref="Step"/> is one frame: starts, per-frame steps, timed routines and repeating
/// calls, physics with its triggers, navigation, animation, and finally any scene load requested during
/// the frame.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    private string? _pendingLoad;

    public Engine(SettingsStore settings, GameRandom? random = null, AdvertServices? adverts = null)
    {
        Settings = settings;
        Random = random ?? new GameRandom();
        Adverts = adverts ?? new AdvertServices(enabled: false);
        Adverts.Attach(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public SettingsStore Settings { get; }
    public GameRandom Random { get; }
    public CosmeticRandom Cosmetic { get; } = new();
    public Display Display { get; } = new();
    public AdvertServices Adverts { get; }

    /// <summary>Whether the game is heard: the front end sets it when its audio device opens.</summary>
    public SoundOutput Sound { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>
    /// When set, each stage of every frame adds its elapsed time to it (benchmarks and profiling); null in play,
    /// where the frame pays one null test per stage.
    /// </summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a new scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Registers a scene by name; <paramref name="build"/> fills an empty scene with its objects.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _scenes[name] = build;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>
    /// Asks for a scene; it replaces the current one at the end of this frame (at once when no scene is
    /// running). An unknown name is refused here, where the caller can see it, rather than mid-frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
            throw new ArgumentException($"no scene is registered under the name '{name}' (known: {string.Join(", ", _scenes.Keys)})", nameof(name));
        _pendingLoad = name;
        if (ActiveScene is null) ApplyPendingLoad();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public void Step(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        var profile = Profile;
        long mark = profile?.Begin() ?? 0;
        Time.Advance(deltaSeconds);
        Input.BeginFrame();
        var scene = ActiveScene;
        if (scene is not null)
        {
            scene.RunPendingStarts();
            profile?.Lap(FrameStage.Starts, ref mark);
            scene.UI.Dispatch(Input);
            profile?.Lap(FrameStage.UI, ref mark);
            scene.Physics.Step(Time.DeltaTime);
            profile?.Lap(FrameStage.Physics, ref mark);
            if (ActiveScene == scene) scene.RunUpdates();
            profile?.Lap(FrameStage.Updates, ref mark);
            if (ActiveScene == scene) scene.Routines.Resume();
            profile?.Lap(FrameStage.Routines, ref mark);
            if (ActiveScene == scene) scene.Invokes.Run();
            profile?.Lap(FrameStage.Invokes, ref mark);
            if (ActiveScene == scene) scene.Navigation.Step(Time.DeltaTime);
            profile?.Lap(FrameStage.Navigation, ref mark);
            if (ActiveScene == scene) scene.Animation.Step(Time.DeltaTime);
            profile?.Lap(FrameStage.Animation, ref mark);
            if (ActiveScene == scene) scene.Audio.Step(Time.UnscaledDeltaTime);
            profile?.Lap(FrameStage.Audio, ref mark);
        }
        Adverts.Step(Time.UnscaledDeltaTime, Input);
        Input.EndFrame();
        ApplyPendingLoad();
        profile?.Lap(FrameStage.Other, ref mark);
        profile?.EndFrame();
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        var old = ActiveScene;
        old?.Audio.StopAll();
        var scene = new Scene(this, name);
        ActiveScene = scene;
        old?.Physics.Discard();
        _scenes[name](scene);
        SceneLoaded?.Invoke(scene);
    }
}
