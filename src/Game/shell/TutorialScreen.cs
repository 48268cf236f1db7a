using Vortana.Engine;

namespace Vortana.UI;

/// <summary>The one-page tutorial screen: its button closes it and remembers that the player has read it.</summary>
public sealed class TutorialScreen : Component
{
    public void ClickStart()
    {
        CoreSound.SoundManager.InstanceOrNull?.Play("UI");
        Node.SetActive(false);
        Data.SetTutorial();
    }
}
