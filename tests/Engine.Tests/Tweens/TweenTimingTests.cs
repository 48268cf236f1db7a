/*
 * Checks where a tween stands after a chosen number of frames: easing, delays, time scale,
 * rotation, jumps, loops, colours and relative ends. A test builds a host with a fixed frame time,
 * starts tweens on a spawned node or a plain object, runs a counted number of frames, and compares
 * the result with a value worked out by hand. At 1/16 s a frame, 16 frames make one second, and
 * the tables give their times in frames. The theories read their rows from the TheoryData property
 * above them, and the first column is a label that shows up in failure messages.
 */
using System.Numerics;

namespace Vortana.Engine.Tests.Tweens;

/// <summary>Values at chosen times. Frames of 1/16 s add up exactly, so most values can be compared exactly.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// A power of two, so float sums of it carry no rounding error: 16 frames are exactly 1. A step
    /// such as 1/60 would break the exact comparisons below.
    /// </summary>
    internal const float Frame = 1f / 16f;

    internal static HeadlessHost NewHost() => new(frameTime: Frame);

    /// <summary>
    /// The expected x is 4 times the eased fraction of the time left after the delay. Out-quad at
    /// 0.5 is 1 - 0.5 * 0.5 = 0.75, so 3; in-out-quad at 0.25 is 2 * 0.25 * 0.25 = 0.125, so 0.5.
    /// With delay 0.5, 12 frames are 0.75 s, which leaves 0.25 s of movement and x at 1.
    /// </summary>
    public static TheoryData<string, Ease, float, int, float> MoveCases => new()
    {
        // what, ease, start delay, frames run, x of a 1 s move from 0 to 4
        { "linear, a quarter in", Ease.Linear, 0f, 4, 1f },
        { "linear, half way", Ease.Linear, 0f, 8, 2f },
        { "linear, at the end", Ease.Linear, 0f, 16, 4f },
        { "linear, long after the end", Ease.Linear, 0f, 40, 4f },
        { "default ease is out-quad, half way", default, 0f, 8, 3f },
        { "in-quad, half way", Ease.InQuad, 0f, 8, 1f },
        { "in-out-quad, a quarter in", Ease.InOutQuad, 0f, 4, 0.5f },
        { "out-back ends on the end", Ease.OutBack, 0f, 16, 4f },
        { "delay 0.5, still waiting", Ease.Linear, 0.5f, 8, 0f },
        { "delay 0.5, a quarter into the move", Ease.Linear, 0.5f, 12, 1f },
        { "delay 0.5, at the end", Ease.Linear, 0.5f, 24, 4f },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_is_at_the_expected_place(string what, Ease ease, float delay, int frames, float expectedX)
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        var h = n.DOMove(new Vector3(4, 0, 0), 1f);
        // The default value stands for not calling SetEase at all, which leaves the tween its
        // built-in ease. A named ease equal to default would therefore be tested with the wrong
        // curve.
        if (ease != default) h.SetEase(ease);
        if (delay > 0) h.SetDelay(delay);
        host.Run(frames);
        Assert.True(expectedX == n.Position.X, $"{what}: x is {n.Position.X}, expected {expectedX}");
        Assert.Equal(0f, n.Position.Y);
    }

    [Fact]
    public void Completion_runs_in_the_frame_the_tween_ends_after_the_end_value_is_applied()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        // Frame stays at -1 until OnComplete runs, so OnUpdate counts just the calls that come
        // after completion, including one later in the same frame.
        long frame = -1; Vector3 seen = default; int updatesAfterEnd = 0;
        var h = n.DOMove(new Vector3(1, 2, 3), 0.5f).SetEase(Ease.InOutSine)
            .OnComplete(() => { frame = host.Frame; seen = n.Position; })
            .OnUpdate(() => { if (frame >= 0) updatesAfterEnd++; });
        // 7 frames are one short of 0.5 s, so the tween must still be active with nothing
        // completed.
        host.Run(7);
        Assert.Equal(-1, frame);
        Assert.True(h.IsActive);
        Assert.Equal(7 * Frame, h.Elapsed);
        host.Run(1);
        Assert.Equal(8, frame);
        Assert.Equal(new Vector3(1, 2, 3), seen);
        Assert.False(h.IsActive);
        host.Run(3);
        Assert.Equal(0, updatesAfterEnd);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.8f, 48)]
    [InlineData(2f, 120)]
    [InlineData(10f, 600)]
    public void Ends_on_the_frame_its_duration_is_up_at_sixty_frames_a_second(float duration, int frames)
    {
        // 1/60 has no exact float form, so the sum of 60 frames can land slightly beside 1. The
        // test demands that the tween still ends on the counted frame, neither one early nor one
        // late.
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var n = host.Spawn("n");
        bool done = false, waited = false;
        var h = n.DOMoveX(1f, duration).SetLoops(2).OnComplete(() => done = true);
        // With no duration of its own this tween completes as soon as its delay is up, which tests
        // the delay against the same frame count as the move.
        n.DOScale(2f, 0f).SetDelay(duration).OnComplete(() => waited = true);
        host.Run(frames - 1);
        Assert.False(waited);
        host.Run(1);
        Assert.True(waited);
        // Had the first play run one frame over, x would be close to 1 here; the start of the
        // second play gives about 0.
        Assert.Equal(0f, n.Position.X, 4);        // second play just began, not the tail of the first
        host.Run(frames - 1);
        Assert.True(h.IsActive);
        host.Run(1);
        Assert.True(done);
    }

    /// <summary>
    /// Starts its tween from Update. The test on X keeps it from starting a second one, since X has
    /// left 0 once the first has moved.
    /// </summary>
    sealed class Kicker : Component
    {
        public TweenHandle Made;
        public override void Update()
        {
            if (!Made.IsActive && Node.Position.X == 0f) Made = Node.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_in_a_per_frame_step_moves_in_that_frame()
    {
        using var host = NewHost();
        var k = host.Spawn<Kicker>("k");
        host.Step();
        // One frame of 1/16 s out of 0.5 s is an eighth of the way. The tween pass therefore comes
        // after Update within the frame; in the other order x would still be 0.
        Assert.Equal(0.125f, k.Node.Position.X);
        Assert.Equal(Frame, k.Made.Elapsed);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        n.DOMoveX(4f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        host.Run(2);
        n.Position = new Vector3(2, 5, 0);       // moved while the tween waits
        // The delay takes 4 frames, 2 of them before the node was moved. The move then runs from 2
        // to 4 and is at 3 half way; a start read at creation would give 2. Y keeps 5, as just X
        // is driven.
        host.Run(2 + 8);                          // delay over, then half the move
        Assert.Equal(new Vector3(3, 5, 0), n.Position);
    }

    /// <summary>
    /// 8 frames are 0.5 s of real time, so x is 4 * 0.5 * scale, or 2 when the scale is ignored.
    /// Scale 0.1 gives 0.05 s and x 0.2.
    /// </summary>
    public static TheoryData<string, float, bool, float> TimeCases => new()
    {
        // what, time scale, real time, x after 8 frames of a 1 s linear move from 0 to 4
        { "scale 1", 1f, false, 2f },
        { "scale 0.1", 0.1f, false, 0.2f },
        { "scale 0 freezes it", 0f, false, 0f },
        { "real time at scale 0 keeps going", 0f, true, 2f },
        { "real time at scale 0.1 ignores the scale", 0.1f, true, 2f },
    };

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Time_scale_and_real_time(string what, float scale, bool unscaled, float expectedX)
    {
        using var host = NewHost();
        host.Clock.TimeScale = scale;
        var n = host.Spawn("n");
        var move = n.DOMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        bool called = false;
        Tween.Delay(0.25f, () => called = true).SetUpdate(unscaled);
        host.Run(8);
        // Compared with a tolerance because 0.1 has no exact float form.
        Assert.True(MathF.Abs(n.Position.X - expectedX) < 1e-4f, $"{what}: x is {n.Position.X}");
        Assert.True(move.IsActive, what);
        // x grows by 4 a second, so x of 1 or more means that at least 0.25 s have passed on the
        // clock in use. This saves a column in the table.
        Assert.Equal(expectedX >= 1f, called);   // the delayed call fired only if its clock ran for 0.25 s
    }

    /// <summary>
    /// Fast turns by the smaller angle: 270 is reached by -90, so half way is -45, which is 315.
    /// FastBeyond360 turns by the number given: half of 270 is 135, and 360 is a full round instead
    /// of no turn.
    /// </summary>
    public static TheoryData<string, RotateMode, float, int, float> RotateCases => new()
    {
        // what, mode, target yaw, frames of a 1 s linear turn, expected yaw
        { "shortest way to 270 goes back through 315", RotateMode.Fast, 270f, 8, 315f },
        { "full angle to 270 goes through 135", RotateMode.FastBeyond360, 270f, 8, 135f },
        { "full angle to 360 is half round at half time", RotateMode.FastBeyond360, 360f, 8, 180f },
        { "full angle to 360 is three quarters round", RotateMode.FastBeyond360, 360f, 12, 270f },
        { "full angle to 360 ends where it began", RotateMode.FastBeyond360, 360f, 16, 0f },
        { "shortest way to 360 does not move", RotateMode.Fast, 360f, 8, 0f },
        { "shortest way to 90", RotateMode.Fast, 90f, 4, 22.5f },
        { "shortest way ends on the target", RotateMode.Fast, 270f, 16, 270f },
    };

    [Theory]
    [MemberData(nameof(RotateCases))]
    public void Rotate_shortest_or_full_angle(string what, RotateMode mode, float toYaw, int frames, float expectedYaw)
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        n.DORotate(new Vector3(0, toYaw, 0), 1f, mode).SetEase(Ease.Linear);
        host.Run(frames);
        // Compares the rotations themselves, because one rotation can be written as different
        // Euler angles, such as -90 and 270.
        float off = MathX.Angle(n.Rotation, MathX.Euler(0, expectedYaw, 0));
        Assert.True(off < 0.05f, $"{what}: yaw is {n.EulerAngles.Y}, expected {expectedYaw}");
    }

    [Fact]
    public void Local_rotate_turns_the_local_rotation_under_a_turned_parent()
    {
        using var host = NewHost();
        var parent = host.Spawn("parent");
        parent.Rotation = MathX.Euler(0, 90, 0);
        var child = host.Spawn("child");
        child.SetParent(parent, false);
        child.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // 4 of 16 frames turn a quarter of 360, so 90 degrees about the local z axis.
        host.Run(4);
        Assert.True(MathX.Angle(child.LocalRotation, MathX.Euler(0, 0, 90)) < 0.05f);
        // The parent's rotation stands on the left: world rotation is parent times local, and
        // swapping the two gives a different result.
        Assert.True(MathX.Angle(child.Rotation, MathX.Euler(0, 90, 0) * MathX.Euler(0, 0, 90)) < 0.05f);
    }

    /// <summary>
    /// Height is the straight line plus the hop. A quarter into one hop the line is at 0.25 and the
    /// arc at 2 * 4 * 0.25 * 0.75 = 1.5. With two hops the same moment is the middle of the first,
    /// so the arc is at its full 2, and at half time it is back at 0.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> JumpCases => new()
    {
        // what, hops, frames of a 1 s linear jump from 0 to (4, 1, 0) with 2 high hops, expected position
        { "one hop, a quarter in", 1, 4, new Vector3(1, 0.25f + 1.5f, 0) },
        { "one hop, top of the hop", 1, 8, new Vector3(2, 0.5f + 2f, 0) },
        { "one hop, lands exactly on the end", 1, 16, new Vector3(4, 1, 0) },
        { "two hops, top of the first", 2, 4, new Vector3(1, 0.25f + 2f, 0) },
        { "two hops, between the hops", 2, 8, new Vector3(2, 0.5f, 0) },
        { "two hops, lands exactly on the end", 2, 16, new Vector3(4, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(JumpCases))]
    public void Jump_hops_over_a_straight_move(string what, int hops, int frames, Vector3 expected)
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        n.DOJump(new Vector3(4, 1, 0), 2f, hops, 1f).SetEase(Ease.Linear);
        host.Run(frames);
        Assert.True(Vector3.Distance(expected, n.Position) < 1e-5f, $"{what}: at {n.Position}, expected {expected}");
        if (frames >= 16) Assert.Equal(expected, n.Position);   // landing is exact, not just close
    }

    /// <summary>
    /// 16 frames make one play. Yoyo runs the second, fourth and later even plays backwards: after
    /// 16 * 11 + 4 frames the twelfth play is a quarter in, going back from 4, so x is 3. Restart
    /// ends on 4 and does not jump back to 0 after its last play.
    /// </summary>
    public static TheoryData<string, int, LoopType, int, float> LoopCases => new()
    {
        // what, loops, type, frames of a 1 s linear move from 0 to 4, expected x
        { "restart, second play a quarter in", 3, LoopType.Restart, 20, 1f },
        { "restart, three plays end on the end", 3, LoopType.Restart, 48, 4f },
        { "yoyo, on the way back", 2, LoopType.Yoyo, 20, 3f },
        { "yoyo, two plays end at the start", 2, LoopType.Yoyo, 40, 0f },
        { "yoyo, three plays end on the end", 3, LoopType.Yoyo, 60, 4f },
        { "yoyo forever, long after", -1, LoopType.Yoyo, 16 * 11 + 4, 3f },
        { "restart forever, long after", -1, LoopType.Restart, 16 * 10 + 4, 1f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops(string what, int loops, LoopType type, int frames, float expectedX)
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        int completed = 0;
        var h = n.DOMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        host.Run(frames);
        Assert.True(expectedX == n.Position.X, $"{what}: x is {n.Position.X}, expected {expectedX}");
        // Loops of -1 run forever. Without the test for a positive count, 16 * -1 would be less
        // than any frame count and the tween would be taken as over.
        bool over = loops > 0 && frames >= 16 * loops;
        Assert.Equal(!over, h.IsActive);
        Assert.Equal(over ? 1 : 0, completed);
    }

    sealed class Label { public Color Color = new(1, 0, 0, 1); }

    [Fact]
    public void Float_colour_and_fade_drive_their_setters()
    {
        using var host = NewHost();
        var label = new Label();
        var floats = new List<float>();
        Tween.To(10f, 20f, 0.5f, floats.Add).SetEase(Ease.Linear);
        Tween.Color(label, () => label.Color, c => label.Color = c, new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        host.Run(4);
        // One setter call for each frame and none at creation. The first value is already one
        // frame in: 10 + 10 * 0.125 = 11.25.
        Assert.Equal(new[] { 11.25f, 12.5f, 13.75f, 15f }, floats);
        Assert.Equal(new Color(0.75f, 0, 0.25f, 1), label.Color);

        // a fade only touches alpha, so it runs alongside the colour tween
        Tween.Fade(label, () => label.Color, c => label.Color = c, 0f, 0.5f).SetEase(Ease.Linear);
        host.Run(4);
        // Both tweens write a whole Color through the same setter, so this value shows that
        // neither overwrites the part the other drives. The colour tween is at 8 of 16 frames, the
        // fade at 4 of 8.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), label.Color);
        Assert.Equal(20f, floats[^1]);

        // Two, because the float tween has ended and was never given the label as its target.
        Assert.Equal(2, Tween.Kill(label));
        host.Run(4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), label.Color);
    }

    [Fact]
    public void Each_node_tween_drives_only_its_own_property()
    {
        using var host = NewHost();
        var parent = host.Spawn("parent");
        parent.Position = new Vector3(10, 0, 0);
        var a = host.Spawn("a");
        a.Position = new Vector3(1, 1, 1);
        var b = host.Spawn("b");
        b.SetParent(parent, false);

        a.DOMoveY(5f, 1f).SetEase(Ease.Linear);
        a.DOMoveZ(-3f, 1f).SetEase(Ease.Linear);     // two axes tweened at once by two tweens
        a.DOScale(3f, 1f).SetEase(Ease.Linear);
        b.DOLocalMoveX(2f, 1f).SetEase(Ease.Linear);
        // Its delay ends just as the X move does, so it starts from (2, 0, 0) and adds the height
        // during the second second.
        b.DOLocalMove(new Vector3(2, 4, 0), 1f).SetEase(Ease.Linear).SetDelay(1f);
        host.Run(8);
        Assert.Equal(new Vector3(1, 3, -1), a.Position);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), b.LocalPosition);
        // The parent stands at x 10, so local 1 is world 11. Driving the world position by mistake
        // would show here.
        Assert.Equal(new Vector3(11, 0, 0), b.Position);
        host.Run(24);
        Assert.Equal(new Vector3(1, 5, -3), a.Position);
        Assert.Equal(new Vector3(2, 4, 0), b.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 0), b.Position);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        using var host = NewHost();
        var n = host.Spawn("n");
        n.Position = new Vector3(1, 2, 0);
        n.DOMoveY(3f, 0.5f).SetRelative();
        // The offset is added to the rotation found when the delay ends: 45 + 90 = 135. A start
        // read at creation would end at 90.
        n.DORotate(new Vector3(0, 90, 0), 0.5f).SetRelative().SetDelay(0.5f);
        host.Run(4);
        n.Rotation = MathX.Euler(0, 45, 0);      // turned before the rotation's delay is over
        host.Run(4);
        Assert.Equal(new Vector3(1, 5, 0), n.Position);
        host.Run(8);
        Assert.True(MathX.Angle(n.Rotation, MathX.Euler(0, 135, 0)) < 0.05f);
    }
}
