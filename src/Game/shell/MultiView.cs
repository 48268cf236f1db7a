using Vortana.Engine;

namespace Vortana.UI;

/// <summary>
/// The ×5 badge on the advertised reward button: it pulses to draw the eye, and hands any multiplier its
/// animation reports on to the result screen (which keeps the reward at ×5).
/// </summary>
public sealed class MultiView : Component
{
    public ResultScreen? resultScreen;
    /// <summary>How much the badge grows at the top of a pulse.</summary>
    public float pulse = 1.12f;

    public override void OnEnable()
    {
        Node.DOKill();
        Node.LocalScale = System.Numerics.Vector3.One;
        Node.DOScale(pulse, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public override void OnDisable() => Node.DOKill();

    public void OnChangeMulti(int multi) => resultScreen?.SetMulti(multi);
}
