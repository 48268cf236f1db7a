using TollgroveSDK;
using Vortana.Engine;

namespace Vortana.Game.Tests.Services;

public class MrecTests
{
    static AdWorld InScene(int mrecSetting)
    {
        var w = new AdWorld().Player(5);
        Prefs.SetInt(TG_Config.FIREBASE_IS_MREC_ADMOB, mrecSetting);
        GameScenes.Register(w.G.Runtime.Scenes);
        w.G.Runtime.Scenes.LoadScene("GamePlay");
        w.Host.Run(3);
        return w;
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "local-mrec-android-1")]
    [InlineData(2, "local-mrec-android-2")]
    [InlineData(3, "")]                                // the second network runs, but no medium rectangle is loaded
    public void The_remote_setting_picks_the_unit(int setting, string unit)
    {
        using var w = InScene(setting);
        Assert.Equal(unit, w.Ads._mrecAd!.UnitId);
        UIManager.Instance.ShowFailScreen();
        w.Ads.ShowMrec(true);
        Assert.Equal(unit != "", MediationManager.MrecShown);
    }

    [Fact]
    public void It_shows_only_on_a_win_or_a_loss_and_remembers_the_last_wish()
    {
        using var w = InScene(1);
        var ui = UIManager.Instance;
        var ads = w.Ads;
        ads.ShowMrec(true);                                  // on the home screen: stays hidden
        Assert.False(MediationManager.MrecShown);
        ui.ShowWinScreen();
        ads.ShowMrec(true);
        Assert.True(MediationManager.MrecShown);
        ads.HideMrec();                                      // hidden without forgetting the wish
        Assert.False(MediationManager.MrecShown);
        ads.ResumeMrec();
        Assert.True(MediationManager.MrecShown);
        ads.ShowMrec(false);
        ads.ResumeMrec();
        Assert.False(MediationManager.MrecShown);
        ui.ShowShopScreen();
        ads.ShowMrec(true);
        Assert.False(MediationManager.MrecShown);

        // a tap on it is a player leaving the app on purpose: the next return costs no interstitial
        MediationManager.IsSkipResumeAds = false;
        ui.ShowFailScreen();
        ads.ShowMrec(true);
        w.Host.Step();
        w.Tap(AdOverlay.MrecButton);
        Assert.True(MediationManager.IsSkipResumeAds);
        // shown once per load: one revenue report
        Assert.Single(w.Delivered, d => d.name == "ad_revenue" && (string?)d.p!["ad_format"] == "MREC");
    }
}
