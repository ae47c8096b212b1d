/*
 * Keeps a scene's delayed calls as entries with a due time on the game clock. Scheduling binds the
 * method and adds an entry, cancelling only flags it, and Run gathers the due entries, calls them,
 * then drops the flagged ones.
 */
namespace VoskarGame.Platform;

/// <summary>Calls of a component's methods by name (bound once, at scheduling) after a delay, once or at an interval, in game time.</summary>
public sealed class InvokeScheduler
{
    private const double Epsilon = 1e-7;
    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required Action Call;
        public double Next;
        public float Interval; // < 0: once
        public bool Cancelled;
    }

    internal InvokeScheduler(Scene scene) => _scene = scene;

    public int PendingCount => _entries.Count(e => !e.Cancelled);

    internal void Schedule(Component owner, string method, float delay, float interval)
    {
        var call = owner.Handler(method) ?? throw new MissingMethodException(owner.GetType().Name, method);
        _entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = call,
            Next = _scene.Engine.Time.Time + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string method) =>
        _entries.Any(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    internal void Run()
    {
        double now = _scene.Engine.Time.Time;
        _due.Clear();
        // An entry whose owner is inactive keeps its due time and fires once the owner is active
        // again.
        foreach (var e in _entries)
            if (!e.Cancelled && now + Epsilon >= e.Next && e.Owner.IsActiveAndEnabled) _due.Add(e);
        // Walking a separate list lets a call schedule more entries; those wait for a later run.
        foreach (var e in _due)
        {
            if (e.Cancelled || _scene.Engine.ActiveScene != _scene) continue;
            // Settled before the call, so a one-shot is no longer pending inside its own method.
            // Repeats step from the due time: due 1.0, interval 0.5, run at 1.7 gives 1.5, overdue
            // again next run.
            if (e.Interval < 0) e.Cancelled = true;
            else e.Next += e.Interval;
            e.Call();
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
