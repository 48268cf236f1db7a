/*
 * Checks that scripted pointer events reach game code on the right frames, and that the seeded
 * generator repeats itself and stays in range. The pointer test queues events by frame number
 * before running the host, then reads the pointer from an AfterInput handler as a game would.
 */
using System.Numerics;

namespace Vortana.Engine.Tests.Core;

public class InputAndRandomTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_are_seen_on_two_frames()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Runtime.AfterInput += () =>
        {
            var p = host.Runtime.Pointer;
            if (p.PressedThisFrame) seen.Add($"down@{host.Frame}:{p.Position.X}");
            if (p.ReleasedThisFrame) seen.Add($"up@{host.Frame}:{p.Position.X}");
        };
        host.PressAt(3, 10, 0);
        // The release shares frame 3 with the press, so it is held back to frame 4, keeping its
        // own position 20. The later pair is already apart and lands on frames 6 and 9 as queued.
        host.ReleaseAt(3, 20, 0);          // the quick tap a bot or a script makes
        host.PressAt(6, 30, 0);
        host.MoveAt(7, 40, 0);
        host.ReleaseAt(9, 50, 0);
        host.Run(10);
        Assert.Equal(new[] { "down@3:10", "up@4:20", "down@6:30", "up@9:50" }, seen);
        Assert.False(host.Runtime.Pointer.IsDown);
    }

    [Fact]
    public void The_generator_repeats_with_its_seed_and_keeps_its_bounds()
    {
        var a = new Rng(42); var b = new Rng(42); var c = new Rng(43);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)));

        var r = new Rng(7);
        // About 300 draws fall on each of the 66 values, so both ends are expected to turn up, and
        // the fixed seed makes the outcome the same on each run.
        var ints = Enumerable.Range(0, 20000).Select(_ => r.Range(5, 71)).ToList();
        Assert.Equal(5, ints.Min());
        Assert.Equal(70, ints.Max());                 // upper bound exclusive
        Assert.Equal(3, r.Range(3, 3));               // empty range gives the minimum
        var floats = Enumerable.Range(0, 20000).Select(_ => r.Range(-2f, 2f)).ToList();
        Assert.True(floats.Min() >= -2f && floats.Max() <= 2f);
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.InsideUnitSphere()), p => Assert.True(p.Length() <= 1f));
    }
}
