using VoskarGame.Desktop.Bench;
using VoskarGame.Desktop.Dev;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// The part of start-up that needs no window, run on a worker thread while the window opens (each takes about as long
/// as the other): the settings read and settled, the language and quality the command line gives applied, and the
/// first scene built, or the run that plays by itself made ready. Nothing else touches the engine until
/// <see cref="Finish"/> hands it over.
/// </summary>
internal sealed class GameStart
{
    private readonly Task<(Engine Engine, SelfPlay? SelfPlay)> _work;

    private GameStart(Task<(Engine, SelfPlay?)> work) => _work = work;

    /// <summary>
    /// Starts the set-up on a thread of its own (the pool's workers are busy painting and composing meanwhile); returns
    /// at once.
    /// </summary>
    public static GameStart Begin(GameOptions options) => new(Task.Factory.StartNew(() =>
    {
        var game = Create(options);
        StartupTrace.Mark("game set up beside the window");
        return game;
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>
    /// Waits for the set-up and hands over its engine (and its self-playing run, with <c>--autoplay</c> or
    /// <c>--soak</c>); an exception the set-up met is thrown here, as it would have been had it run on this thread.
    /// </summary>
    public (Engine Engine, SelfPlay? SelfPlay) Finish() => _work.GetAwaiter().GetResult();

    private static (Engine, SelfPlay?) Create(GameOptions options)
    {
        if (options.BenchDraw) return (DrawBench.CreateEngine(options), null);
        var engine = GameSetup.CreateEngine(options);
        if (!options.PlaysByItself)
        {
            GameSetup.Begin(engine, options);
            return (engine, null);
        }
        GameSetup.Prepare(engine, options);
        return (engine, new SelfPlay(engine, new HeadlessHost(engine), options));
    }
}
