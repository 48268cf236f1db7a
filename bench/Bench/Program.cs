/*
 * Finds the IBench classes of this assembly by reflection and runs the one whose Name equals the
 * first argument, handing it the remaining arguments. Declaring a class is enough to add a
 * benchmark, but it needs a parameterless constructor, because all are created even to print the
 * list. Measure holds the timed loop that benches share.
 */
using System.Reflection;

namespace Vortana.Bench;

/// <summary>A rerunnable measurement; prints its own figures.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    // dotnet run -c Release --project bench/Bench -- <name> [args]    (no name: list them)
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name).ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("benchmarks:");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var bench = benches.FirstOrDefault(b => b.Name == args[0]);
        if (bench == null) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        bench.Run(args[1..]);
        return 0;
    }
}

/// <summary>Helpers for frame benchmarks: wall time and managed bytes over a measured run.</summary>
public static class Measure
{
    public static (double seconds, long bytes) Run(int iterations, Action step)
    {
        // The second collection reclaims objects the finalizers have just let go, so set-up
        // leftovers weigh less on the timed loop.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // This counter covers the calling thread only, so allocations step causes on other threads
        // are not in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) step();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, after - before);
    }
}
