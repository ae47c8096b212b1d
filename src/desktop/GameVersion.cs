namespace Voskar.Desktop;

/// <summary>The game's version, set once in Directory.Build.props.</summary>
internal static class GameVersion
{
    public static string Text { get; } = Voskar.Flow.TitleScene.VersionText;
}
