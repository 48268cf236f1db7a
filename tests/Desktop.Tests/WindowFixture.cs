using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Vortana.Engine;
using Vortana.Engine.Desktop;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vortana.Desktop.Tests;

/// <summary>
/// One real window for the whole run, owned by one thread: the GL context lives on the thread that opened
/// it, and xunit may run each test on a different one. Tests hand their work to that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 960;

    readonly BlockingCollection<(Action work, TaskCompletionSource done)> _queue = new();
    readonly Thread? _thread;

    /// <summary>Why the window tests skip (no display), or null when they run.</summary>
    public string? SkipReason { get; }
    public DesktopWindow? Window { get; private set; }

    public WindowFixture()
    {
        if (!DesktopWindow.DisplayAvailable(out var why)) { SkipReason = why; return; }
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        Run(() => Window = new DesktopWindow(Width, Height, "Vortana desktop tests", msaa: true, targetFps: 0) { ReadMouse = false });
    }

    void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try { work(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it (exceptions come through).</summary>
    public void Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((work, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
    }

    /// <summary>Input, one game frame, drawing: what the app does each frame.</summary>
    public void Frames(Runtime rt, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Window!.BeginFrame(rt);
            rt.Step(1f / 60f);
            Window.Draw(rt);
        }
    }

    public void Dispose()
    {
        if (_thread == null) return;
        try { if (Window != null) Run(Window.Dispose); }
        finally
        {
            _queue.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(10));
        }
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
