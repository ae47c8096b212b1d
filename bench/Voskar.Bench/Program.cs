using System.Diagnostics;
using Voskar.Bench;
using Voskar.Platform;

foreach (bool c in new[] { true, false })
{
var chase = Rig.Start(chase: c);
chase.Run(2000);
var prof = new FrameProfile();
chase.Engine.Profile = prof;
var sw = Stopwatch.StartNew();
long alloc = GC.GetAllocatedBytesForCurrentThread();
chase.Run(5000);
alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
Console.WriteLine($"chase={c} {5000 / sw.Elapsed.TotalSeconds:F0} fps closest {chase.ClosestApproach:F2} seen {chase.FramesSeen} alloc/frame {alloc / 5000}");
foreach (var s in Enum.GetValues<FrameStage>()) Console.WriteLine($"  {s}: {prof.Seconds(s) * 1e6 / prof.Frames:F1} us");
}
