/*
 * Builds the play level in a headless engine and bundles it with its host, so that building tests
 * can step it, reach its scene and controller, and look up objects by name.
 */
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Tests.Building;

/// <summary>The play level built into a headless engine, not yet stepped (so nothing has started).</summary>
internal sealed class BuiltLevel
{
    public required Engine Engine { get; init; }
    public required HeadlessHost Host { get; init; }
    public required InGameLevel Level { get; init; }

    public Scene Scene => Level.Scene;
    public DataController Dc => Level.Dc;

    public static BuiltLevel Load(Action<SettingsStore>? settings = null)
    {
        var engine = TestEngine.Create();
        // Settings are changed before the level is built, so that the build already sees them.
        settings?.Invoke(engine.Settings);
        var level = LevelRig.LoadBuilt(engine);
        return new BuiltLevel { Engine = engine, Host = new HeadlessHost(engine, TestEngine.Frame), Level = level };
    }

    public GameObject Only(string name)
    {
        // Fails on a missing name as well as a doubled one, so a test can't quietly check the
        // wrong object.
        var all = Scene.FindAll(name).ToList();
        Assert.Single(all);
        return all[0];
    }
}
