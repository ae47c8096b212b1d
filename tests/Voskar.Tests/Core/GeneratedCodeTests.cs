using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Reflection.Emit;

namespace VoskarGame.Tests.Core;

/// <summary>
/// The Windows build crashed under wine while the runtime freed code it had generated at run time (dynamic methods
/// made by calls of methods found by name). Play must make none: every call it makes exists when the game is built.
/// </summary>
public sealed class GeneratedCodeTests
{
    /// <summary>The runtime's method-load events, with the thread that loaded each method and its flags.</summary>
    private sealed class MethodLoads : EventListener
    {
        private const int MethodLoadVerbose = 143;
        private const long JitKeyword = 0x10;
        private const int DynamicFlag = 0x1;
        public readonly ConcurrentQueue<(ulong Thread, DateTime Time, string Name)> Dynamic = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventId != MethodLoadVerbose || e.Payload is null || e.PayloadNames is null) return;
            int flags = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("MethodFlags")]);
            if ((flags & DynamicFlag) == 0) return;
            string name = $"{e.Payload[e.PayloadNames.IndexOf("MethodNamespace")]}::{e.Payload[e.PayloadNames.IndexOf("MethodName")]}";
            Dynamic.Enqueue(((ulong)e.OSThreadId, e.TimeStamp.ToUniversalTime(), name));
        }
    }

    [Fact]
    public void WineCrash_PlayingTheLevelMakesNoDynamicMethod()
    {
        using var loads = new MethodLoads();
        Exception? failure = null;
        // The level runs on a thread of its own, so that code other tests generate meanwhile is not counted. The
        // thread names itself to the count with a dynamic method of its own, which also shows the count can see one.
        var run = new Thread(() =>
        {
            try
            {
                Assert.Equal(31, Generated("level-thread-marker")());
                // Medium with Voskar about: his footsteps are animation events, and the management room's shouting
                // a timed call, both sent by name.
                var (engine, host, scene) = LevelRig.PlayMedium(seed: 5);
                host.RunSeconds(60f);
                var fourth = scene.ComponentsOf<VoskarGame.Fixtures.ManagementRoom4FR>().Single();
                fourth.InvokeRepeating("AngryVoice", 0.1f, 0.1f);
                host.RunSeconds(2f);
                Assert.True(fourth.IsInvoking("AngryVoice"));
                Assert.Same(scene, engine.ActiveScene);
                fourth.CancelInvoke();
                GC.KeepAlive(engine);
            }
            catch (Exception e) { failure = e; }
        });
        run.Start();
        run.Join();
        // A thread started after this one ended may be given its number again: only what came before the end counts.
        var ended = DateTime.UtcNow;
        Assert.Null(failure);

        // A second dynamic method, made after the run: once its event is in, so are those of the run.
        Assert.Equal(31, Generated("after-the-run")());
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!Seen(loads, "after-the-run") && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(Seen(loads, "after-the-run") && Seen(loads, "level-thread-marker"), "the runtime's method-load events never came");
        ulong levelThread = loads.Dynamic.First(d => d.Name.EndsWith("level-thread-marker", StringComparison.Ordinal)).Thread;
        Assert.Empty(loads.Dynamic.Where(d => d.Thread == levelThread && d.Time <= ended
            && !d.Name.EndsWith("level-thread-marker", StringComparison.Ordinal)).Select(d => d.Name));
    }

    private static bool Seen(MethodLoads loads, string name) =>
        loads.Dynamic.Any(d => d.Name.EndsWith(name, StringComparison.Ordinal));

    /// <summary>A dynamic method returning 31, as a delegate.</summary>
    private static Func<int> Generated(string name)
    {
        var method = new DynamicMethod(name, typeof(int), Type.EmptyTypes);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldc_I4, 31);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<int>>();
    }
}
