using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>
/// The aimed shot of the third room: two seconds of waiting, a press whose aim sweeps from straight up to up
/// and to the right (the hero's own scripted sweep), the release 0.6 s later, four seconds to watch, then a
/// fresh copy. One round takes 6.6 s.
/// </summary>
public sealed class Tutorial3 : TutorialElement
{
    public const float WaitBeforePress = 2f, Hold = 0.6f, WaitAfterRelease = 4f;

    public override void Init()
    {
        base.Init();
        StartSequence(Script());
    }

    IEnumerator<Wait> Script()
    {
        yield return Wait.Seconds(WaitBeforePress);
        Press();
        controller?.OnChangeRotTut3();
        yield return Wait.Seconds(Hold);
        Release();
        yield return Wait.Seconds(WaitAfterRelease);
        RestartDemonstration();
    }
}
