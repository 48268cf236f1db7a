using System.Numerics;

namespace Vortana.Engine;

/// <summary>
/// Steps a runtime with a fixed frame time and no window: the way every game test runs.
/// <code>
/// using var host = new HeadlessHost();
/// var hero = host.Spawn("Hero").AddComponent&lt;Mover&gt;();
/// host.PressAt(10, 300, 400); host.ReleaseAt(12, 300, 200);
/// host.Run(600);
/// </code>
/// Pointer events scheduled at a frame number are fed to the pointer at the start of that frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly SortedDictionary<long, List<Action<Pointer>>> _timeline = new();

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, Assets.AssetDatabase? assets = null)
    {
        Runtime = new Runtime(seed, assets);
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }
    public long Frame => Runtime.Clock.FrameCount;
    public Clock Clock => Runtime.Clock;

    /// <summary>A new live root node.</summary>
    public Node Spawn(string name = "Node")
    {
        Runtime.MakeCurrent();
        return new Node(name);
    }

    /// <summary>A new live root node with one component.</summary>
    public T Spawn<T>(string name = "Node") where T : Component, new() => Spawn(name).AddComponent<T>();

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds (or <paramref name="dt"/>).</summary>
    public void Step(float? dt = null)
    {
        long next = Runtime.Clock.FrameCount + 1;
        if (_timeline.Remove(next, out var actions))
            foreach (var a in actions) a(Runtime.Pointer);
        Runtime.Step(dt ?? FrameTime);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; returns false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs for this many seconds of unscaled frame time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void At(long frame, Action<Pointer> action)
    {
        if (!_timeline.TryGetValue(frame, out var l)) _timeline[frame] = l = new List<Action<Pointer>>();
        l.Add(action);
    }

    public void PressAt(long frame, float x, float y) => At(frame, p => p.Press(new Vector2(x, y)));
    public void MoveAt(long frame, float x, float y) => At(frame, p => p.Move(new Vector2(x, y)));
    public void ReleaseAt(long frame, float x, float y) => At(frame, p => p.Release(new Vector2(x, y)));

    /// <summary>Pointer events applied on the next frame.</summary>
    public void Press(float x, float y) => Runtime.Pointer.Press(new Vector2(x, y));
    public void Move(float x, float y) => Runtime.Pointer.Move(new Vector2(x, y));
    public void Release(float x, float y) => Runtime.Pointer.Release(new Vector2(x, y));

    /// <summary>The back action (Esc), seen by the next frame.</summary>
    public void PressBack() => Runtime.Keys.PressBack();

    /// <summary>The window loses (false) or gets back (true) the focus, at once, as a window does between frames.</summary>
    public void SetFocus(bool hasFocus) => Runtime.NotifyFocus(hasFocus);

    public void Dispose() => Runtime.Dispose();
}
