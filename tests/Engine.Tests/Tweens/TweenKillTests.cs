/*
 * Checks how tweens end other than by running out: killed, completed early, left without a target,
 * or started with bad input, and how pausing holds them. The tests build a host, start tweens
 * through the node and Tween calls, and advance it with Run or Step, so the state they assert
 * belongs to a known number of frames. The host comes from TweenTimingTests and its frames last
 * 1/16 s: 16 frames are one second, and a linear move can be compared exactly. Several tests act
 * on tweens from inside tween callbacks, where the order of steps within the running pass decides
 * the result.
 */
using System.Numerics;

namespace Vortana.Engine.Tests.Tweens;

/// <summary>Killing, completing, destroyed targets, callbacks that kill or make tweens, pooled handles.</summary>
public class TweenKillTests
{
    /// <summary>
    /// The frame counts below are worked out for the 1/16 s step of the timing tests and would be
    /// wrong with another one.
    /// </summary>
    static HeadlessHost NewHost() => TweenTimingTests.NewHost();

    /// <summary>
    /// An empty component that serves as a tween target, so that destroying its node can be tested
    /// on tweens that do not drive the node itself.
    /// </summary>
    sealed class Owner : Component { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_all_of_a_node_mid_tween(bool complete)
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        var other = host.Spawn("other");
        int done = 0;
        var move = n.DOMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var waiting = n.DOScale(2f, 1f).SetDelay(5f).OnComplete(() => done++);   // not started yet
        var elsewhere = other.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        // 8 frames are 0.5 s: the linear move is at 2 of 4, and the scale tween is still inside
        // its 5 s delay.
        host.Run(8);

        // The result is the number of tweens ended, and the waiting one counts. With complete set
        // it also jumps to its end value and runs its callback, so done becomes 2 although its
        // delay never ran out.
        Assert.Equal(2, n.DOKill(complete));
        Assert.False(move.IsActive);
        Assert.False(waiting.IsActive);
        var expectedPos = complete ? new Vector3(4, 0, 0) : new Vector3(2, 0, 0);
        var expectedScale = complete ? new Vector3(2) : Vector3.One;
        Assert.Equal(expectedPos, n.Position);
        Assert.Equal(expectedScale, n.LocalScale);
        Assert.Equal(complete ? 2 : 0, done);

        // Makes 24 frames in all, past the 16 that the other node's move needs to finish.
        host.Run(16);
        Assert.Equal(expectedPos, n.Position);          // nothing moves it afterwards
        Assert.Equal(expectedScale, n.LocalScale);
        Assert.Equal(complete ? 2 : 0, done);
        Assert.Equal(4f, other.Position.X);              // another node's tween was left alone
        Assert.False(elsewhere.IsActive);
        Assert.Equal(0, n.DOKill());
    }

    [Fact]
    public void Killing_and_making_tweens_inside_callbacks_is_safe()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        int firstDone = 0, secondDone = 0, selfUpdates = 0, killedFromCallback = -1;
        // Declared before the tweens because the lambdas use them. A lambda reads the variable
        // when it runs, and by then it holds the real handle.
        TweenHandle first = default, second = default, made = default, survivor = default, selfKiller = default;
        first = n.DOMoveX(1f, 0.25f).OnComplete(() =>
        {
            firstDone++;
            first.Kill();                       // itself, already over
            first.Complete();
            killedFromCallback = n.DOKill(true);   // the other tween of the node, completed from here
            made = n.DOMoveY(3f, 0.25f).SetEase(Ease.Linear);
        });
        // made by a callback while the node's kill-all is running: it is not part of that kill
        second = n.DOScale(5f, 1f).OnComplete(() => { secondDone++; survivor = n.DOMoveZ(2f, 0.25f).SetEase(Ease.Linear); });
        selfKiller = Tween.To(0f, 1f, 1f, _ => { }).OnUpdate(() => { selfUpdates++; selfKiller.Kill(); });

        // 4 frames are 0.25 s, so first ends in the fourth, and its callback completes second long
        // before that one's own 1 s is up.
        host.Run(4);
        Assert.Equal(1, firstDone);
        // One, not two or three: first was already over, and survivor, made by second's callback
        // during this very call, is not counted.
        Assert.Equal(1, killedFromCallback);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(5), n.LocalScale);
        // The kill inside the first OnUpdate ends the tween, so the three frames after it add no
        // update.
        Assert.Equal(1, selfUpdates);
        Assert.False(selfKiller.IsActive);
        Assert.True(made.IsActive);
        Assert.True(survivor.IsActive);
        Assert.Equal(0f, n.Position.Y);         // made during the pass, first moves next frame
        host.Run(2);
        // Two frames are half of 0.25 s, so half of 3. A first move in the pass that made the
        // tween would have given 2.25 here.
        Assert.Equal(1.5f, n.Position.Y);
        host.Run(10);
        Assert.Equal(new Vector3(1, 3, 2), n.Position);
        Assert.Equal(1, firstDone);
    }

    [Fact]
    public void Kill_of_all_tweens_of_the_target_from_its_own_completion_callback()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        var calls = new List<string>();
        // DOKill has to come before DOMoveZ: the other way round it would end the new tween too,
        // and "c" would never be added.
        n.DOMoveX(1f, 0.25f).OnComplete(() => { calls.Add("a"); n.DOKill(); n.DOMoveZ(2f, 0.25f).OnComplete(() => calls.Add("c")); });
        var b = n.DOMoveY(1f, 0.5f).OnComplete(() => calls.Add("b"));
        // The X move ends in frame 4, when b is half way through its 0.5 s; the kill therefore
        // leaves Y somewhere between its start and its end.
        host.Run(5);
        Assert.False(b.IsActive);
        host.Run(10);
        Assert.Equal(new[] { "a", "c" }, calls);
        Assert.Equal(new Vector3(1, n.Position.Y, 2), n.Position);
        Assert.True(n.Position.Y is > 0f and < 1f);
    }

    [Fact]
    public void Complete_from_the_own_step_callback_completes_once()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        int early = 0, late = 0;
        TweenHandle a = default, b = default;
        // Completes in its first step, so X jumps to 8 in frame 1 instead of frame 16.
        a = n.DOMoveX(8f, 1f).OnUpdate(() => a.Complete()).OnComplete(() => early++);
        b = n.DOMoveY(8f, 0.5f).OnUpdate(() => { if (n.Position.Y == 8f) b.Complete(); }).OnComplete(() => late++);   // on its last step
        host.Run(3);
        Assert.Equal(1, early);
        Assert.Equal(8f, n.Position.X);
        // Frame 8 is b's last step. Y is already 8 when OnUpdate runs, so Complete is called on a
        // tween that is about to complete by itself, and the two endings must still give one
        // callback.
        host.Run(10);
        Assert.Equal(1, late);
        Assert.Equal(8f, n.Position.Y);
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_or_component_stop_silently()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        var owner = host.Spawn<Owner>("owner");
        int done = 0;
        var seen = new Color();
        var move = n.DOMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var retargeted = n.DOScale(3f, 1f).SetTarget("the hero's scale pop").OnComplete(() => done++);
        var colour = Tween.Color(owner, () => seen, c => seen = c, Color.Black, 1f).OnComplete(() => done++);
        var delayed = Tween.Delay(0.75f, () => done++).SetTarget(owner);
        // At 0.5 s the 1 s tweens are half way and the delayed call is 0.25 s short of firing, so
        // nothing has completed before the destroys.
        host.Run(8);
        World.Destroy(n);
        World.Destroy(owner.Node);
        host.Step();                          // the destroys land at the end of this frame
        Assert.False(n.Exists);
        // Read after the step, because the node lives through that frame and its tweens may still
        // move it once.
        var pos = n.Position;
        var scale = n.LocalScale;
        // Brings the total to 25 frames, more than 1.5 s, so a tween that had survived would have
        // completed and raised done.
        host.Run(16);
        Assert.False(n.Exists);
        Assert.False(move.IsActive);
        Assert.False(retargeted.IsActive);   // its target is a string, but the node it drives is gone
        Assert.False(colour.IsActive);
        Assert.False(delayed.IsActive);
        Assert.Equal(pos, n.Position);
        Assert.Equal(scale, n.LocalScale);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reused_its_object()
    {
        using var host = NewHost();
        var a = host.Spawn("a");
        var b = host.Spawn("b");
        var old = a.DOMoveX(1f, 0.25f);
        host.Run(5);                                     // over, and back in the pool at the end of the pass
        var fresh = b.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.Tweener, fresh.Tweener);        // same pooled object, so the old handle really is stale

        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        Assert.Equal(0f, old.Elapsed);
        // Any of these would show in fresh if it got through: InQuad gives 1 instead of 2 at half
        // time, three loops keep it active after 16 frames, and a pause leaves x at 0.
        old.SetEase(Ease.InQuad).SetLoops(3).SetUpdate(true).OnComplete(() => throw new InvalidOperationException()).Pause();
        old.Kill();
        old.Complete();
        Assert.True(fresh.IsPlaying);
        host.Run(8);
        Assert.Equal(2f, b.Position.X);                  // still linear, still scaled, never paused
        host.Run(8);
        Assert.False(fresh.IsActive);
        Assert.Equal(4f, b.Position.X);
        default(TweenHandle).SetEase(Ease.Linear).Kill();   // an empty handle is harmless too
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        var h = n.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        host.Run(4);
        h.Pause();
        host.Run(8);
        // 4 frames make a quarter of the move. The 8 paused frames do not count towards its time,
        // so 4 more after Play give 2, not the end value.
        Assert.Equal(1f, n.Position.X);
        Assert.False(h.IsPlaying);
        Assert.True(h.IsActive);
        h.Play();
        host.Run(4);
        Assert.Equal(2f, n.Position.X);
    }

    [Fact]
    public void Bad_input_gets_a_message_and_breaks_nothing()
    {
        using var host = NewHost();
        var lines = new List<string>();
        // The listener and the checks below take the same lock, so a line logged from another
        // thread cannot change the list while it is being read.
        Action<string> listen = l => { lock (lines) lines.Add(l); };
        // Registered on Log, not on the host, so the finally block takes it off again even when an
        // assert fails.
        Log.AddListener(listen);
        try
        {
            // A prototype cannot be tweened: DOMove logs a message, leaves the position alone and
            // returns a handle that is not active.
            var template = Node.CreatePrototype("template");
            var none = template.DOMove(Vector3.One, 1f);
            Assert.False(none.IsActive);
            Assert.Equal(Vector3.Zero, template.Position);

            var n = host.Spawn("n");
            bool done = false;
            n.DOMoveX(3f, -1f).OnComplete(() => done = true);          // negative duration: ends at once
            var hopper = host.Spawn("hopper");
            hopper.DOJump(new Vector3(0, 0, 2), 1f, 0, 0.5f);          // zero hops: one hop
            int goodSteps = 0;
            Tween.To(0f, 1f, 1f, v => throw new InvalidOperationException("label gone"));
            Tween.To(0f, 1f, 1f, v => goodSteps++);
            // 10 frames are past the 8 that the jump needs and short of the 16 of the counting
            // tween.
            host.Run(10);

            Assert.True(done);
            Assert.Equal(new Vector3(3, 0, 0), n.Position);
            Assert.Equal(new Vector3(0, 0, 2), hopper.Position);
            Assert.Equal(10, goodSteps);                               // the throwing tween hurt no other
            // The counting tween is the one left: the move and the jump are over, and the throwing
            // tween was stopped by its exception.
            Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
            lock (lines)
            {
                Assert.Contains(lines, l => l.Contains("template") && l.Contains("not started"));
                Assert.Contains(lines, l => l.Contains("duration -1"));
                Assert.Contains(lines, l => l.Contains("at least one hop"));
                Assert.Contains(lines, l => l.Contains("label gone") && l.Contains("stopped"));
            }
        }
        finally { Log.RemoveListener(listen); }
    }
}
