using System.Collections;
using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// A timed sequence that waits some seconds of scaled time and then runs one action, made once and run again
/// and again, so the hero's frequent little delays (the early landing pose, the idle re-fire) cost nothing.
/// Starting it again stops the run in progress first.
/// </summary>
internal sealed class DelayedCall : IEnumerator<Wait>
{
    readonly Component _owner;
    Action? _action;
    float _time;
    int _step;
    SequenceHandle _handle;

    public DelayedCall(Component owner) { _owner = owner; }

    public bool IsRunning => _handle.IsRunning;

    public SequenceHandle Start(float time, Action action)
    {
        _handle.Stop();
        _time = time;
        _action = action;
        _step = 0;
        _handle = _owner.StartSequence(this);
        return _handle;
    }

    public void Stop() => _handle.Stop();

    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = Wait.Seconds(_time);
            return true;
        }
        if (_step == 1)
        {
            _step = 2;
            _action?.Invoke();
        }
        return false;
    }

    public void Reset() => _step = 0;
    public void Dispose() { }
}
