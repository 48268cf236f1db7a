using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// The plain tap-and-release: a second of waiting, a one-second press (long enough to fire), the release,
/// four seconds to watch the flight, then a fresh copy. One round takes 6 s.
/// </summary>
public sealed class Tutorial1 : TutorialElement
{
    public const float WaitBeforePress = 1f, Hold = 1f, WaitAfterRelease = 4f;

    public override void Init()
    {
        base.Init();
        StartSequence(Script());
    }

    IEnumerator<Wait> Script()
    {
        yield return Wait.Seconds(WaitBeforePress);
        Press();
        yield return Wait.Seconds(Hold);
        Release();
        yield return Wait.Seconds(WaitAfterRelease);
        RestartDemonstration();
    }
}
