using System.Numerics;
using Vortana.Engine.Tweens;

namespace Vortana.Engine;

/// <summary>
/// Tweens that are not about a node's placement: a float with a per-step callback, colours and alpha through a
/// getter and setter pair, delayed calls, and killing by target. They run on the current runtime.
/// </summary>
public static class Tween
{
    static TweenEngine Engine => Runtime.Current.Tweens;

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onStep"/>.</summary>
    public static TweenHandle To(float from, float to, float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var t = Engine.Spawn(TweenKind.Float, duration, null);
        t.From.X = from;
        t.Given.X = to;
        t.FloatStep = onStep;
        return new TweenHandle(t);
    }

    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="seconds"/> of scaled time (real time with
    /// <c>SetUpdate(true)</c>). Give it <c>SetTarget(this)</c> from a component so it is dropped if the component goes.
    /// </summary>
    public static TweenHandle Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Engine.Spawn(TweenKind.Delay, seconds, null);
        t.Completed = callback;
        return new TweenHandle(t);
    }

    /// <summary>Blends a colour read with <paramref name="get"/> (when the tween starts) to <paramref name="to"/>, writing it with <paramref name="set"/>.</summary>
    public static TweenHandle Color(object? target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = Engine.Spawn(TweenKind.Color, duration, target);
        t.ToColor = to;
        t.GetColor = get;
        t.SetColor = set;
        return new TweenHandle(t);
    }

    /// <summary>Blends only the alpha of a colour to <paramref name="alpha"/>; the other channels are left to whoever else sets them.</summary>
    public static TweenHandle Fade(object? target, Func<Color> get, Action<Color> set, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = Engine.Spawn(TweenKind.Fade, duration, target);
        t.Given.X = alpha;
        t.GetColor = get;
        t.SetColor = set;
        return new TweenHandle(t);
    }

    /// <summary>Kills every tween of <paramref name="target"/> (a node, a component, any object given as target); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    /// <summary>Kills every tween of the current runtime; returns how many.</summary>
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    /// <summary>Jumps every tween of <paramref name="target"/> to its end and runs its completion callback.</summary>
    public static int Complete(object target) => Engine.Kill(target, true);

    public static bool IsTweening(object target) => Engine.IsTweening(target);
}

/// <summary>
/// Placement tweens on nodes: <c>node.DOMove(p, 0.5f)</c>, <c>node.DOScale(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo)</c>.
/// The node is the tween's target, so <c>node.DOKill()</c> and destroying the node stop them. The start value is
/// read when the tween starts (after its delay).
/// </summary>
public static class NodeTweens
{
    public static TweenHandle DOMove(this Node node, Vector3 to, float duration) => Make(node, TweenKind.Move, to, duration);
    public static TweenHandle DOMoveX(this Node node, float to, float duration) => Make(node, TweenKind.MoveX, new Vector3(to, 0, 0), duration);
    public static TweenHandle DOMoveY(this Node node, float to, float duration) => Make(node, TweenKind.MoveY, new Vector3(0, to, 0), duration);
    public static TweenHandle DOMoveZ(this Node node, float to, float duration) => Make(node, TweenKind.MoveZ, new Vector3(0, 0, to), duration);

    public static TweenHandle DOLocalMove(this Node node, Vector3 to, float duration) => Make(node, TweenKind.LocalMove, to, duration);
    public static TweenHandle DOLocalMoveX(this Node node, float to, float duration) => Make(node, TweenKind.LocalMoveX, new Vector3(to, 0, 0), duration);
    public static TweenHandle DOLocalMoveY(this Node node, float to, float duration) => Make(node, TweenKind.LocalMoveY, new Vector3(0, to, 0), duration);
    public static TweenHandle DOLocalMoveZ(this Node node, float to, float duration) => Make(node, TweenKind.LocalMoveZ, new Vector3(0, 0, to), duration);

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle DOScale(this Node node, Vector3 to, float duration) => Make(node, TweenKind.Scale, to, duration);
    public static TweenHandle DOScale(this Node node, float to, float duration) => Make(node, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static TweenHandle DORotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(node, TweenKind.Rotate, euler, duration, mode);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static TweenHandle DOLocalRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(node, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>
    /// Moves in a straight line to <paramref name="end"/> while hopping <paramref name="numJumps"/> times, each hop
    /// <paramref name="jumpPower"/> high on y above that line; lands exactly on <paramref name="end"/>.
    /// </summary>
    public static TweenHandle DOJump(this Node node, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(node, TweenKind.Jump, end, jumpPower, numJumps, duration);

    public static TweenHandle DOLocalJump(this Node node, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Jump(node, TweenKind.LocalJump, end, jumpPower, numJumps, duration);

    /// <summary>Kills every tween of the node (with <paramref name="complete"/>: each jumps to its end and runs its completion callback); returns how many.</summary>
    public static int DOKill(this Node node, bool complete = false) =>
        node.Runtime is { } rt ? rt.Tweens.Kill(node, complete) : 0;

    /// <summary>Jumps every tween of the node to its end and runs its completion callback.</summary>
    public static int DOComplete(this Node node) => node.DOKill(true);

    static TweenHandle Rotate(Node node, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var h = Make(node, kind, euler, duration);
        if (h.Tweener is { } t && h.IsActive) t.RotateMode = mode;
        return h;
    }

    static TweenHandle Jump(Node node, TweenKind kind, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        if (numJumps < 1)
        {
            Log.Warn($"node '{node?.Name}': a jump needs at least one hop, not {numJumps}; using 1");
            numJumps = 1;
        }
        var h = Make(node!, kind, end, duration);
        if (h.Tweener is { } t && h.IsActive)
        {
            t.JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
            t.Jumps = numJumps;
        }
        return h;
    }

    static TweenHandle Make(Node node, TweenKind kind, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var rt = node.Runtime;
        if (rt == null)
        {
            Log.Warn($"node '{node.Name}' is template data; its {kind} tween was not started");
            return default;
        }
        if (node._destroyed)
        {
            Log.Warn($"node '{node.Name}' is destroyed; its {kind} tween was not started");
            return default;
        }
        var t = rt.Tweens.SpawnOnNode(node, kind, duration);
        t.Given = to;
        return new TweenHandle(t);
    }
}
