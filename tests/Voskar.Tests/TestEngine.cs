using VoskarGame.Platform;

namespace VoskarGame.Tests;

/// <summary>Builds a headless engine with an in-memory store and a one-off scene for engine-level tests.</summary>
internal static class TestEngine
{
    public const float Frame = 1f / 45f;

    public static Engine Create(ulong seed = 1) => new(SettingsStore.InMemory(), new GameRandom(seed));

    /// <summary>An engine running a scene built by <paramref name="build"/> under the name "Test".</summary>
    public static (Engine Engine, HeadlessHost Host, Scene Scene) WithScene(Action<Scene> build, ulong seed = 1)
    {
        var engine = Create(seed);
        engine.RegisterScene("Test", build);
        engine.LoadScene("Test");
        return (engine, new HeadlessHost(engine, Frame), engine.ActiveScene!);
    }
}
