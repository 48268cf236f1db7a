using Vortana.Engine;

namespace Vortana.UI;

/// <summary>
/// The home screen's notice that new event levels have opened: close it, or go straight to the event's
/// level select.
/// </summary>
public sealed class XmasPopup : Component
{
    public void Show() => Node.SetActive(true);

    public void ClickButtonClose()
    {
        SelectLevelScreen.PlayUi();
        Node.SetActive(false);
    }

    public void ClickButtonPlay()
    {
        SelectLevelScreen.PlayUi();
        Node.SetActive(false);
        UIManager.InstanceOrNull?.ShowSelectLevelXmas();
    }
}
