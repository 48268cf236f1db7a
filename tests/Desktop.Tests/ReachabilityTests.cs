/*
 * Checks how DesktopPlatform answers reachability through a lookup passed in by the test. The
 * lookup counts its calls and notes which thread they came on, so the tests can tell a cached read
 * from a real look. One test follows a changing answer, the other covers a throwing lookup and a
 * fixed answer.
 */
using Vortana.Engine.Platform;

namespace Vortana.Desktop.Tests;

/// <summary>The desktop platform's network answer: looked up off the game thread, read for the price of a field.</summary>
public sealed class ReachabilityTests
{
    [Fact]
    public void Reads_are_free_and_a_new_answer_arrives_from_a_worker()
    {
        int looks = 0, gameThread = Environment.CurrentManagedThreadId, workerLooks = 0;
        var answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The lambda captures the variable, not its value, so assigning answer further down
        // changes what later looks return. The counters use Interlocked because looks may run on a
        // worker.
        var platform = new DesktopPlatform(lookAtInterfaces: () =>
        {
            Interlocked.Increment(ref looks);
            if (Environment.CurrentManagedThreadId != gameThread) Interlocked.Increment(ref workerLooks);
            return answer;
        }, recheckMilliseconds: 50);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, platform.Reachability);   // the first read looks at once
        Assert.Equal(1, looks);

        // a frame's worth of reads many times over: nothing allocated, no look on this thread
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) _ = platform.Reachability;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        answer = NetworkReachability.NotReachable;
        // Polls for at most five seconds, so a refresh that never comes fails the assertion below
        // instead of hanging.
        var until = Environment.TickCount64 + 5000;
        while (platform.Reachability != NetworkReachability.NotReachable && Environment.TickCount64 < until) Thread.Sleep(5);
        Assert.Equal(NetworkReachability.NotReachable, platform.Reachability);
        Assert.True(workerLooks >= 1, "later looks run on a worker thread");
        // At one look per 50 ms, five seconds allow about 100, so 200 leaves room while still
        // catching a look per read.
        Assert.True(looks < 200, $"looked {looks} times in a few seconds: it must look rarely");
    }

    [Fact]
    public void A_lookup_that_throws_reads_as_not_reachable_and_a_fixed_answer_never_looks()
    {
        // The exception must not reach the reader of the property.
        var broken = new DesktopPlatform(lookAtInterfaces: () => throw new InvalidOperationException("no interfaces"));
        Assert.Equal(NetworkReachability.NotReachable, broken.Reachability);

        int looks = 0;
        // The lookup disagrees with the fixed answer on purpose, so using it would show in both
        // assertions.
        var fixedOne = new DesktopPlatform(NetworkReachability.ReachableViaCarrierDataNetwork, lookAtInterfaces: () => { looks++; return NetworkReachability.NotReachable; });
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, fixedOne.Reachability);
        Assert.Equal(0, looks);
    }
}
