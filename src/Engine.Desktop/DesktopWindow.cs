using System.Numerics;
using Vortana.Engine.Rendering;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// The game's native window: opens it, feeds the real mouse, focus and size into the runtime each frame,
/// draws the frame and takes screenshots. One per process.
/// <code>
/// if (!DesktopWindow.DisplayAvailable(out var why)) { Console.Error.WriteLine(why); return 3; }
/// using var window = new DesktopWindow(540, 960, "Vortana");
/// while (!window.ShouldClose) { rt.Step(window.BeginFrame(rt)); window.Draw(rt); }
/// </code>
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    bool _focused;
    Vector2 _lastMouse = new(float.NaN);
    bool _disposed;

    /// <summary>Read the real mouse into the pointer (turn off when a script drives the pointer alone).</summary>
    public bool ReadMouse = true;

    public DesktopRenderer Renderer { get; }

    /// <summary>
    /// True when a window can be opened. On Linux raylib's window layer needs an X display (a Wayland desktop
    /// provides one through XWayland); without one, opening the window crashes the process, so check first.
    /// </summary>
    public static bool DisplayAvailable() => DisplayAvailable(out _);

    public static bool DisplayAvailable(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = ""; return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { reason = ""; return true; }
        reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display: DISPLAY is not set (run under xvfb-run for a virtual one)"
            : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs XWayland)";
        return false;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        try { Log.Write("raylib: " + Rl.Logging.GetLogMessage((nint)text, (nint)args)); }
        catch { /* never let a log line unwind into native code */ }
    }

    /// <param name="targetFps">frames per second to wait for; 0 runs uncapped</param>
    public DesktopWindow(int width, int height, string title, bool msaa = true, int targetFps = 60)
    {
        if (!DisplayAvailable(out var why)) throw new InvalidOperationException(why);
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // raylib prints to the standard output, which may be the event stream (--events -): send it to our log.
        unsafe { Rl.Raylib.SetTraceLogCallback(&OnRaylibLog); }
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (msaa) flags |= Rl.ConfigFlags.Msaa4xHint;
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(width, height, title);
        if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (see the log above)");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        TargetFps = targetFps;
        FitPlayArea();
        _focused = Rl.Raylib.IsWindowFocused();
        Renderer = new DesktopRenderer();
    }

    public int TargetFps
    {
        get => _targetFps;
        set { _targetFps = Math.Max(0, value); Rl.Raylib.SetTargetFPS(_targetFps); }
    }
    int _targetFps;

    public bool ShouldClose => Rl.Raylib.WindowShouldClose();

    public int Width => Rl.Raylib.GetScreenWidth();
    public int Height => Rl.Raylib.GetScreenHeight();

    /// <summary>
    /// Reads the window's input for the coming frame into the runtime and returns the last frame's duration in
    /// seconds. Mouse events reach the pointer only when the real mouse changes (moves, presses, releases), so
    /// events a script puts on <see cref="Runtime.Pointer"/> are left alone while the mouse rests.
    /// </summary>
    public float BeginFrame(Runtime rt)
    {
        float dt = Rl.Raylib.GetFrameTime();

        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) ToggleFullscreen();
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Escape)) rt.Keys.PressBack();   // the game's back button
        FitPlayArea();

        bool focused = Rl.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            rt.NotifyFocus(focused);
        }

        if (ReadMouse)
        {
            // window pixels to play-area pixels (the same where there are no side bars)
            var pos = Rl.Raylib.GetMousePosition() - new Vector2(PlayArea.X, PlayArea.Y);
            bool pressed = Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left);
            bool released = Rl.Raylib.IsMouseButtonReleased(Rl.MouseButton.Left);
            if (pressed) rt.Pointer.Press(pos);
            else if (pos != _lastMouse && !float.IsNaN(_lastMouse.X)) rt.Pointer.Move(pos);
            if (released) rt.Pointer.Release(pos);
            _lastMouse = pos;
        }
        return dt;
    }

    /// <summary>Draws the frame (3D, then the interface hook) and shows it.</summary>
    public void Draw(Runtime rt) => Renderer.Render(rt);

    public void ToggleFullscreen()
    {
        if (!Rl.Raylib.IsWindowFullscreen())
        {
            int m = Rl.Raylib.GetCurrentMonitor();
            _windowed = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            Rl.Raylib.SetWindowSize(Rl.Raylib.GetMonitorWidth(m), Rl.Raylib.GetMonitorHeight(m));
            Rl.Raylib.ToggleFullscreen();
        }
        else
        {
            Rl.Raylib.ToggleFullscreen();
            if (_windowed.X > 0) Rl.Raylib.SetWindowSize((int)_windowed.X, (int)_windowed.Y);
        }
        FitPlayArea();
    }
    Vector2 _windowed;

    /// <summary>The play area in the window: the portrait part the game draws into and reads the pointer from.</summary>
    public Letterbox PlayArea { get; private set; }

    /// <summary>Sets the window's size (the play area follows on the spot).</summary>
    public void Resize(int width, int height)
    {
        Rl.Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        FitPlayArea();
    }

    // The engine's screen is the play area, so cameras, interface and pointer agree on one portrait space.
    void FitPlayArea()
    {
        var box = Letterbox.OfWindow();
        PlayArea = box;
        if (Screen.Width != box.Width || Screen.Height != box.Height) Screen.SetSize(box.Width, box.Height);
    }

    /// <summary>Saves what the last frame showed as a PNG at <paramref name="path"/> (folders are made). Call after <see cref="Draw"/>.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Rl.Raylib.LoadImageFromScreen();
        bool ok = Rl.Raylib.ExportImage(img, full);
        Rl.Raylib.UnloadImage(img);
        if (!ok) Log.Error($"screenshot could not be written to {full}");
        return ok;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Renderer.Dispose();
        Rl.Raylib.CloseWindow();
    }
}
