namespace Vortana.Engine;

/// <summary>
/// The device's back action (Esc on a desktop, the back button of a phone), fed by a backend, a test or a
/// script and seen by the game for exactly one frame, like a pointer press. Presses queued for the same frame
/// are spread over the following frames, one a frame, so none is lost.
/// </summary>
public sealed class Keys
{
    int _queuedBack;

    /// <summary>True during the one frame that takes a back press.</summary>
    public bool BackPressedThisFrame { get; private set; }

    /// <summary>A back press, seen by the next frame.</summary>
    public void PressBack() => _queuedBack++;

    /// <summary>Applies the queued presses for this frame. Called by the runtime at the start of a frame.</summary>
    internal void Sample()
    {
        BackPressedThisFrame = _queuedBack > 0;
        if (_queuedBack > 0) _queuedBack--;
    }
}
