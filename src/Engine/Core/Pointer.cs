using System.Numerics;

namespace Vortana.Engine;

/// <summary>
/// The primary pointer: position in window pixels (origin top-left), held state and the press and release
/// edges of the current frame. A backend, a script, a bot or a replay feeds it events; they are applied when
/// the frame samples input. A press and a release queued for the same frame are spread over two frames so a
/// quick tap is never lost.
/// </summary>
public sealed class Pointer
{
    enum Kind : byte { Down, Move, Up }
    readonly struct Event { public readonly Kind Kind; public readonly Vector2 Pos; public Event(Kind k, Vector2 p) { Kind = k; Pos = p; } }

    readonly Queue<Event> _queue = new();

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    public void Press(Vector2 position) => _queue.Enqueue(new Event(Kind.Down, position));
    public void Move(Vector2 position) => _queue.Enqueue(new Event(Kind.Move, position));
    public void Release(Vector2 position) => _queue.Enqueue(new Event(Kind.Up, position));
    public void Release() => Release(Position);

    /// <summary>Applies queued events for this frame. Called by the runtime at the start of a frame.</summary>
    internal void Sample()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind == Kind.Down)
            {
                if (PressedThisFrame || ReleasedThisFrame) break;   // next frame
                if (IsDown) { _queue.Dequeue(); Position = e.Pos; continue; }
                IsDown = true; PressedThisFrame = true;
            }
            else if (e.Kind == Kind.Up)
            {
                if (PressedThisFrame) break;                        // keep the press visible for a frame
                if (!IsDown) { _queue.Dequeue(); Position = e.Pos; continue; }
                IsDown = false; ReleasedThisFrame = true;
            }
            Position = e.Pos;
            _queue.Dequeue();
        }
    }
}

/// <summary>The current runtime's pointer, for gameplay code (button 0 is the only one).</summary>
public static class Input
{
    static Pointer P => Runtime.Current.Pointer;
    public static Vector2 PointerPosition => P.Position;
    public static bool PointerHeld => P.IsDown;
    public static bool PointerDown => P.PressedThisFrame;
    public static bool PointerUp => P.ReleasedThisFrame;
    public static bool GetMouseButtonDown(int button) => button == 0 && P.PressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && P.ReleasedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && P.IsDown;
    public static Vector3 MousePosition => new(P.Position, 0f);
    /// <summary>The back action (Esc, a phone's back button) was pressed: true for one frame.</summary>
    public static bool BackPressed => Runtime.Current.Keys.BackPressedThisFrame;
}
