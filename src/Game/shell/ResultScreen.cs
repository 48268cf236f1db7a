using Vortana.Engine;

namespace Vortana.UI;

// PLACEHOLDER: the result-screen work replaces this; the signatures are what callers use.
/// <summary>The screen that ends every run.</summary>
public sealed class ResultScreen : Component
{
    public void ShowFail() { }
    public void ShowWin(bool isDelay) { }
    public void ShowEndTutorial() { }
    public void ShowWinXmas(int numbStar) { }
    /// <summary>The in-game screen hands over its enemy-count panel to be shown on the fail panel.</summary>
    public void GetInfoListEnemy(Node info) { }
}
