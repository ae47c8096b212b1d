using System.Reflection;
using System.Runtime.CompilerServices;

namespace VoskarGame.Desktop.Host;

/// <summary>
/// Readies the code of play ahead of it, on a background thread once the title shows: every method of the game and of
/// the drawing is prepared (its ahead-of-time code bound, or compiled where there is none), so the first frames of
/// the play level do not stop to compile. Generic methods and the rare method that cannot be prepared are left to
/// their first call. The build compiled ahead of time has no compiler and nothing to warm: there it is left out.
/// </summary>
internal static class CodeWarmer
{
#if !AHEAD_OF_TIME
    private static int _started;
#endif

    /// <summary>The assemblies whose code play runs: the engine layer, the game and this front end.</summary>
    private static Assembly[] Targets
        => [typeof(Platform.Engine).Assembly, typeof(GameScenes).Assembly, typeof(CodeWarmer).Assembly];

    /// <summary>Starts the warming once per process; returns at once.</summary>
    public static void Start()
    {
#if !AHEAD_OF_TIME
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // Readying code is a help, never a need: nothing it meets may take the game down.
        var thread = new Thread(() => { try { Warm(); } catch (Exception) { } })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warmer"
        };
        thread.Start();
#endif
    }

#if !AHEAD_OF_TIME
    /// <summary>Prepares every non-generic method body of <see cref="Targets"/>; the count prepared.</summary>
    public static int Warm()
    {
        int prepared = 0;
        const BindingFlags all =
            BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in Targets)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
                }
            }
        }
        return prepared;
    }
#endif
}
