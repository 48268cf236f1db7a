using Vortana.Engine;

namespace Vortana.UI;

// PLACEHOLDER: the skin work replaces this; the signatures are what the screen manager calls.
/// <summary>The skin unlock screen the result screen opens when the skin bar is full.</summary>
public sealed class UnlockAvaScreen : Component
{
    public void Show(int skinId) { }
    public void ShowEpic() { }
}
