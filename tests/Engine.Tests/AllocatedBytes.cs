using System.Runtime;

namespace Vortana.Engine.Tests;

/// <summary>
/// The managed bytes this thread has allocated, for the tests that hold a piece of code to zero.
/// The count is exact only without background GC: while one runs alongside the other tests, a thread that allocates
/// nothing at all sees its count jump by up to one allocation quantum (8 KB), so this project turns background GC
/// off (ConcurrentGarbageCollection in the project file) and these checks refuse to count under it.
/// </summary>
public static class AllocatedBytes
{
    public static long OnThisThread()
    {
        var mode = GCSettings.LatencyMode;   // read on every call (it allocates nothing): a test may be inside a counted window
        if (mode is GCLatencyMode.Interactive or GCLatencyMode.SustainedLowLatency)
            Assert.Fail($"background GC is on (latency mode {mode}): this thread's allocation count is not exact under it; " +
                        "run with ConcurrentGarbageCollection off (DOTNET_gcConcurrent=0)");
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
