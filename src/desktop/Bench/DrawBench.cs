using System.Globalization;
using System.Text;
using Voskar.Flow;
using Voskar.Platform;
using Voskar.State;

namespace Voskar.Desktop.Bench;

/// <summary>
/// <c>--bench-draw</c>: the play level in Medium with a fixed seed, drawn uncapped from three fixed views at each quality
/// level, against an empty frame (clear and interface only) of the same window. The game does not step while a
/// view is timed, so every row draws the same picture.
/// </summary>
internal static class DrawBench
{
    public static readonly (int Width, int Height) WindowSize = (1280, 720);

    /// <summary>The seed when the command line gives none.</summary>
    public const ulong DefaultSeed = 7;

    public const double WarmUpSeconds = 0.4;
    public const double MeasureSeconds = 2.0;

    /// <summary>An engine of its own (settings in memory, no adverts) on its way into the play level, with the intro skipped.</summary>
    public static Engine CreateEngine(GameOptions options)
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(options.Seed ?? DefaultSeed), new AdvertServices(false));
        VoskarGame.Register(engine);
        TitleController.WritePreset(engine.Settings, "Medium");
        engine.Settings.SetFloat(SettingKeys.IntroStart, 0f);
        engine.LoadScene(VoskarGame.InGame);
        return engine;
    }

    /// <summary>One row of the table.</summary>
    public readonly record struct Row(string View, int Quality, double Fps, double EmptyFps)
    {
        public double Ms => 1000.0 / Fps;
        public double Ratio => EmptyFps / Fps;
    }

    public static string Table(IEnumerable<Row> rows, int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"Draw benchmark, {width}x{height}, InGame (Medium)");
        sb.AppendLine();
        sb.AppendLine("| view | quality | fps | ms/frame | empty-frame fps | ratio |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(inv, $"| {r.View} | {r.Quality} | {r.Fps:0.0} | {r.Ms:0.00} | {r.EmptyFps:0.0} | {r.Ratio:0.00} |");
        return sb.ToString();
    }
}
