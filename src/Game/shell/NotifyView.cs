using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// A short message in a strip at the top ("Not enought money"): shown for one second of real time, so it goes
/// away while the game is frozen too. A new message replaces the one on show and starts the second again.
/// </summary>
public sealed class NotifyView : Component
{
    /// <summary>The banner's pop-in; stopped while a message shows, as a new one must not replay it halfway.</summary>
    public Component? anim;
    public Label? text;

    public const float ShowTime = 1f;

    public void Show(string? description)
    {
        StopAllSequences();
        if (text != null)
        {
            text.Text = description ?? "";
            text.Node.SetActive(true);
        }
        if (anim != null) anim.Enabled = false;
        Node.SetActive(true);
        Node.DOKill();
        Node.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Node.DOScale(Vector3.One, 0.12f).SetUpdate(true);
        StartSequence(HideLater());
    }

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.RealSeconds(ShowTime);
        Hide();
    }

    public void Hide()
    {
        Node.DOKill();
        Node.LocalScale = Vector3.One;
        Node.SetActive(false);
    }
}
