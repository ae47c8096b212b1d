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
    /// tapping that mode on the title would (its preset written, then "InGame").
    /// </summary>
    public static void Start(Engine engine, string? mode = null, string? scene = null)
    {
        Register(engine);
        engine.LoadScene(scene ?? Title);
        if (mode is not null) TitleController.StartMode(engine, mode);
    }

    public static void Register(Engine engine)
    {
        LevelMusic.ComposeAhead();
        LevelSounds.ComposeAhead();
        BuildingNav.PrepareAhead();
        Monster.VoskarFigure.SculptAhead();
        engine.RegisterScene(Title, TitleScene.Build);
        engine.RegisterScene(InGame, scene => InGameScene.Build(scene));
        engine.RegisterScene(Loading, LoadingScene.Build);
        engine.RegisterScene(Ending, EndingScene.Build);
    }
}
