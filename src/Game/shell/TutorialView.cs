using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.UI;

/// <summary>The instruction overlay of a tutorial room: it goes at the first press on the play area.</summary>
public sealed class TutorialView : Component
{
    Action? _hide;
    ListenInput? _input;

    public override void Awake() => _hide = Hide;

    public override void Start()
    {
        _input = ListenInput.Instance;
        _input.actionInputDown += _hide;
    }

    public override void OnDestroy()
    {
        if (_input != null && _input.Exists) _input.actionInputDown -= _hide;
        _input = null;
    }

    void Hide() => Node.SetActive(false);
}
