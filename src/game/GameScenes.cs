using VoskarGame.Flow;
using VoskarGame.Level;
using VoskarGame.Platform;

namespace VoskarGame;

/// <summary>The game's scenes, registered with an engine by name.</summary>
public static class GameScenes
{
    public const string Title = "Title";
    public const string InGame = "InGame";
    public const string Loading = "Loading";
    public const string Ending = "Ending1(Gate)";

    /// <summary>The four modes of the title menu, as the title's buttons and the presets name them.</summary>
    public static readonly string[] Modes = ["Easy", "Medium", "Hard", "Sandbox"];

    /// <summary>
    /// Registers the four scenes and opens the first: "Title", or, with a mode, the play level exactly as
    /// tapping that mode on the title would (its preset written, then "InGame"). Unless
    /// <paramref name="prepareAhead"/> is false (the caller then calls <see cref="PrepareAhead"/> when it can spare the
    /// cores), the level's music, sounds, navigation and figure start being made on the workers.
    /// </summary>
    public static void Start(Engine engine, string? mode = null, string? scene = null, bool prepareAhead = true)
    {
        Register(engine, prepareAhead);
        engine.LoadScene(scene ?? Title);
        if (mode is not null) TitleController.StartMode(engine, mode);
    }

    public static void Register(Engine engine, bool prepareAhead = true)
    {
        if (prepareAhead) PrepareAhead();
        engine.RegisterScene(Title, TitleScene.Build);
        engine.RegisterScene(InGame, scene => InGameScene.Build(scene));
        engine.RegisterScene(Loading, LoadingScene.Build);
        engine.RegisterScene(Ending, EndingScene.Build);
    }

    private static int _preparing;

    /// <summary>
    /// Starts making what the play level's build would otherwise make itself (its music, its sounds, the navigation
    /// mesh, Voskar's figure) on the workers; returns at once. Once per process; each is made once per run, whenever asked.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Interlocked.Exchange(ref _preparing, 1) != 0) return;
        LevelMusic.ComposeAhead();
        LevelSounds.ComposeAhead();
        BuildingNav.PrepareAhead();
        Monster.VoskarFigure.SculptAhead();
    }
}
