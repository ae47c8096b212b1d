using Voskar.Platform;

namespace Voskar;

/// <summary>The game's scenes, registered with an engine by name.</summary>
public static class VoskarGame
{
    public const string Title = "Title";
    public const string InGame = "InGame";
    public const string Loading = "Loading";
    public const string Ending = "Ending1(Gate)";

    /// <summary>Registers the four scenes and loads "Title".</summary>
    public static void Start(Engine engine)
    {
        Register(engine);
        engine.LoadScene(Title);
    }

    public static void Register(Engine engine)
    {
        engine.RegisterScene(Title, _ => { });
        engine.RegisterScene(InGame, _ => { });
        engine.RegisterScene(Loading, _ => { });
        engine.RegisterScene(Ending, _ => { });
    }
}
