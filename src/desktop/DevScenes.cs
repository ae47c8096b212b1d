using Voskar.Platform;

namespace Voskar.Desktop;

/// <summary>
/// A developer switch for looking at the front end before the game registers its real scenes: with VOSKAR_DEV_SCENES=1 the
/// scene builders of the game replace the registered ones and the first scene is opened again.
/// </summary>
internal static class DevScenes
{
    public static void Apply(Engine engine, GameOptions options)
    {
        if (Environment.GetEnvironmentVariable("VOSKAR_DEV_SCENES") != "1") return;
        engine.RegisterScene(VoskarGame.Title, Flow.TitleScene.Build);
        engine.RegisterScene(VoskarGame.Loading, Flow.LoadingScene.Build);
        engine.RegisterScene(VoskarGame.Ending, Flow.EndingScene.Build);
        engine.RegisterScene(VoskarGame.InGame, s => State.InGameScene.Build(s));
        engine.LoadScene(options.Scene ?? VoskarGame.Title);
    }
}
