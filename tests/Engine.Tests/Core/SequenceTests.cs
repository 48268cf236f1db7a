/*
 * Checks when sequences (iterators that yield Wait values) resume, and what ends them:
 * deactivation, destruction, Stop or an exception. Sequences are started on a Runner component,
 * whose list collects what they did, and HeadlessHost advances the frames. Most tests use frames
 * of 0.1 s, so a wait in seconds turns into a countable number of frames.
 */
namespace Vortana.Engine.Tests.Core;

public sealed class Runner : Component
{
    public List<string> Log = new();
}

public class SequenceTests
{
    /// <summary>
    /// Asks for a new wait on each pass and, once resumed, notes the frame it landed on. The wait
    /// comes in as a function so that one iterator serves scaled, real and frame waits.
    /// </summary>
    static IEnumerator<Wait> Ticks(Runner r, Func<Wait> wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait();
            r.Log.Add($"tick{i}@{Runtime.Current.Clock.FrameCount}");
        }
    }

    // frames of 0.1 s; which frame each of two steps of the sequence lands on (each wait counts from
    // the frame it was yielded in, so the second 0.25 s wait started at 0.3 s ends at 0.6 s)
    [Theory]
    [InlineData("scaled 0.25s, scale 1", 1f, new[] { "tick0@3", "tick1@6" })]
    [InlineData("scaled 0.25s, scale 0.5", 0.5f, new[] { "tick0@5", "tick1@10" })]
    [InlineData("scaled 0.25s, scale 0.1", 0.1f, new string[0])]
    [InlineData("scaled 0.25s, scale 0", 0f, new string[0])]
    [InlineData("real 0.25s, scale 0", 0f, new[] { "tick0@3", "tick1@6" })]
    [InlineData("real 0.25s, scale 0.1", 0.1f, new[] { "tick0@3", "tick1@6" })]
    [InlineData("frame, scale 0", 0f, new[] { "tick0@1", "tick1@2" })]
    public void Waits_follow_the_time_scale(string kind, float scale, string[] expected)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        host.Clock.TimeScale = scale;
        var r = host.Spawn<Runner>();
        // Only the start of the text selects the wait; the seconds and the scale written in it are
        // labels and have to match the arguments by hand.
        Func<Wait> w = kind.StartsWith("real") ? () => Wait.RealSeconds(0.25f)
                    : kind.StartsWith("frame") ? () => Wait.Frame
                    : () => Wait.Seconds(0.25f);
        r.StartSequence(Ticks(r, w, 2));       // started before frame 1
        // Ten frames are one real second. At scale 0.5 each adds 0.05 s, so 0.25 s takes 5 frames;
        // at scale 0.1 only 0.1 s passes in all, and the wait does not end within the run.
        host.Run(10);
        Assert.Equal(expected, r.Log);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_sequences_and_a_reactivated_node_starts_clean()
    {
        // The pool case: an effect given back early must not fire its timer later.
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = host.Spawn<Runner>();
        var h = r.StartSequence(Component.After(0.5f, () => r.Log.Add("fired")));
        host.Run(2);
        r.Node.SetActive(false);
        Assert.False(h.IsRunning);
        // The timer was due after 0.5 s. Running 10 frames while inactive and 10 more after
        // reactivation shows that it was dropped, not paused.
        host.Run(10);
        r.Node.SetActive(true);
        host.Run(10);
        Assert.Empty(r.Log);

        // disabling only the component keeps sequences running, like the common engines
        r.StartSequence(Component.After(0.3f, () => r.Log.Add("fired")));
        r.Enabled = false;
        host.Run(5);
        Assert.Equal(new[] { "fired" }, r.Log);
    }

    [Fact]
    public void Destroying_stops_sequences_and_handles_stay_safe_after_reuse()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = host.Spawn<Runner>("a");
        var h1 = a.StartSequence(Component.After(0.2f, () => a.Log.Add("a")));
        World.Destroy(a.Node);
        // Destruction is carried out at the end of this frame, and that is when the handle stops
        // running.
        host.Step();
        Assert.False(h1.IsRunning);

        var b = host.Spawn<Runner>("b");
        var h2 = b.StartSequence(Component.After(0.3f, () => b.Log.Add("b")));   // may reuse h1's runner
        // A handle has to know which run it was given for, because the same runner may be serving
        // another sequence by now.
        h1.Stop();                                                               // stale: must not stop h2
        Assert.True(h2.IsRunning);
        host.Run(5);
        Assert.Equal(new[] { "b" }, b.Log);
        Assert.Empty(a.Log);
    }

    [Fact]
    public void Stop_from_inside_runs_finally_and_nested_sequences_are_waited_for()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = host.Spawn<Runner>();
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Seconds(0.2f);
            r.Log.Add("inner");
        }
        IEnumerator<Wait> Outer()
        {
            try
            {
                yield return Wait.For(Inner());
                r.Log.Add("outer");
                // The list holds only two entries at this point, so the condition stays false and
                // Outer is left waiting inside its try block for Stop to end it.
                yield return Wait.Until(() => r.Log.Count > 5);
            }
            finally { r.Log.Add("finally"); }
        }
        var h = r.StartSequence(Outer());
        host.Run(4);
        Assert.Equal(new[] { "inner", "outer" }, r.Log);
        h.Stop();
        // No frame runs between Stop and this check, so the finally block must have run inside the
        // Stop call itself.
        Assert.Equal(new[] { "inner", "outer", "finally" }, r.Log);
    }

    [Fact]
    public void A_throwing_sequence_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var lines = new LogCapture("boom");   // other tests log from their own threads meanwhile
        {
            var r = host.Spawn<Runner>();
            // The throw comes after a yield, so it happens while a frame is resuming the sequence.
            IEnumerator<Wait> Bad() { yield return Wait.Frame; throw new InvalidOperationException("boom"); }
            var h = r.StartSequence(Bad());
            // A second sequence on the same component shows that the fault ends only the one that
            // threw: all three ticks still arrive within the four frames.
            r.StartSequence(Ticks(r, () => Wait.Frame, 3));
            host.Run(4);
            Assert.False(h.IsRunning);
            Assert.Equal(3, r.Log.Count);
            Assert.Contains(lines.Lines, l => l.Contains("boom"));
        }
    }
}
