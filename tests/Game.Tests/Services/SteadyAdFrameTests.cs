using TollgroveSDK;
using Vortana.Engine.Platform;

namespace Vortana.Game.Tests.Services;

public class SteadyAdFrameTests
{
    /// <summary>The ad layer waiting with its banner up, and a full-screen ad counting down, cost no managed memory once warm.</summary>
    [Fact]
    public void Ad_frames_allocate_nothing_once_warm()
    {
        using var w = new AdWorld().Player(5);
        GameEvents.Close();
        MediationManager.Answers = AdAnswers.Default with { Length = 30f };
        var ads = w.Ads;
        ads.ShowBanner(true);
        w.Host.RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Run(600);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        ads.ShowRewarded(_ => { }, "revive");
        w.Host.RunSeconds(2f);                      // past the first few seconds of the countdown
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Run(600);
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(AdOverlay.Instance.IsPlaying);
        Assert.True(MediationManager.BannerShown);
        Assert.True(idle == 0 && playing == 0, $"{idle} bytes idle, {playing} bytes with an ad playing, over 600 frames each");
    }
}
