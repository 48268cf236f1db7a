/*
 * Checks the result screen by driving the real gameplay scene: a test writes stored values through
 * Data and Prefs, opens a panel through UIManager, advances the host by frames or seconds, taps
 * buttons by node name and compares what is stored afterwards. The stores, UIManager.Instance, the
 * ad answers and the debug switch are static, so the fixture is created first and the values a
 * panel reads are set before it opens. Leaving the screen loads a new scene with a new UIManager,
 * so tests keep the old one to recognise the change. The last test needs no scene and times the
 * coin effect on a canvas of its own.
 */
using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Result;

/// <summary>The result screen in the real gameplay scene, pressed as a player would.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// Looked up through the current UIManager at each call. A reference taken before a reload
    /// still belongs to the old scene, so call this again afterwards.
    /// </summary>
    static ResultScreen Screen() => UIManager.Instance.resultScreen!.GetComponent<ResultScreen>()!;

    /// <summary>
    /// Brings the scene to a won level with the given campaign state. The values go in before
    /// ShowWinScreen because the skin bar takes its starting percentage from them as it opens. The
    /// caller owns the returned fixture and has to dispose it.
    /// </summary>
    static GameFixture Won(int level, int progress, int nextSkin, string wardrobe)
    {
        var g = GamePlay();
        Data.SetRateViewStatus(1);            // no rating offer over the buttons
        Data.SetLevel(level);
        // The play level stops at 70 while the campaign level runs on: level 79 is stored as
        // campaign 79 with play level 70.
        Data.SetPlayLevel(Math.Min(level, 70));
        Data.SetProgressSkin(progress);
        Data.SetCurrentSkinUnlock(nextSkin);
        Data.SetWardrobe(wardrobe);
        UIManager.Instance.ShowWinScreen();
        return g;
    }

    // Reloaded: a new screen manager at the home screen.
    static void RunUntilReloaded(GameFixture g, UIManager old, int maxFrames = 240)
    {
        // A non-null manager is not enough, since the old one can still be current while the coins
        // fly. It has to be a different one, and already at HOME.
        Assert.True(g.Host.RunUntil(() => UIManager.InstanceOrNull is { } ui && ui != old && ui.CurrentScreen == SCREEN_CODE.HOME, maxFrames),
                    "the scene did not reload at the home screen");
    }

    // from/to -1: the skin block is hidden. unlock 0: no unlock screen.
    [Theory]
    [InlineData(1, 0, 2, "1", 0, 50, 0, 1, 2)]               // first win: half the bar
    [InlineData(2, 1, 2, "1", 50, 100, 2, 0, 3)]             // second: full, skin 2, next 3
    [InlineData(3, 0, 3, "1,2", 0, 33, 0, 1, 3)]             // thirds from level 3
    [InlineData(3, 1, 3, "1,2", 33, 66, 0, 2, 3)]
    [InlineData(3, 2, 3, "1,2", 66, 100, 3, 0, 4)]
    [InlineData(7, 2, 3, "1,2,3,4", 66, 100, 5, 0, 6)]       // skins bought in the shop are passed over
    [InlineData(7, 1, 3, "1,3", 33, 66, 0, 2, 4)]            // ... and the id stored with the progress is the one worked toward
    [InlineData(40, 2, 18, "1", 66, 100, 18, 0, 19)]         // the last main skin
    [InlineData(41, 0, 19, "1", -1, -1, 0, 0, 19)]           // no skin after it: hidden, the progress starts again
    [InlineData(79, 1, 10, "1", -1, -1, 0, 0, 10)]           // past the last skin's level: hidden
    [InlineData(4, 1, 19, "1", -1, -1, 0, 0, 19)]            // hidden, and the event popup check still runs (5 unlocks an event level)
    public void Skin_bar_and_what_the_reward_stores(int level, int p, int next, string wardrobe,
                                                   int from, int to, int unlock, int progressAfter, int nextAfter)
    {
        // Worked row (7, 2, 3, "1,2,3,4"): two of three steps are done, so this win fills the bar.
        // The stored target 3 is owned and so is 4, so skin 5 is unlocked, progress returns to 0
        // and 6 comes next.
        using var g = Won(level, p, next, wardrobe);
        var rs = Screen();
        var ui = UIManager.Instance;
        Assert.True(rs.winObj!.ActiveInHierarchy);
        Assert.Equal(from >= 0, rs.contentAva!.ActiveInHierarchy);
        // Read before any frame has run, so this is the text that opening the screen itself
        // writes, ahead of the fill animation.
        if (from >= 0) Assert.Equal(from + "%", rs.lbProgress!.Text);
        g.Host.RunSeconds(0.6f);
        if (from >= 0)
        {
            Assert.Equal(to + "%", rs.lbProgress!.Text);
            // The fill has to agree with the whole percentage shown: two thirds is 0.66 here, and
            // 0.667 would fail at three decimals.
            Assert.Equal(to / 100f, rs.progress!.FillAmount, 3);
        }
        // Winning level 4 makes 5 the level reached, hence level + 1. The flag is compared both
        // ways, so a popup raised on a wrong level fails too.
        Assert.Equal(GameData.LevelUnlockXmas.Contains(level + 1), UIManager.ShowPopupXmas);
        g.Host.RunSeconds(0.3f);
        // The unlock is checked 0.9 s after opening, later than the bar, because the unlock screen
        // follows the full bar.
        Assert.Equal(unlock, rs.UnlockSkin);
        Assert.Equal(unlock != 0 ? SCREEN_CODE.UNLOCK_AVA : SCREEN_CODE.WIN, ui.CurrentScreen);
        // nothing is stored by the win itself: leaving now hands out nothing
        Assert.Equal((level, p, next), (Data.GetLevel(), Data.GetProgressSkin(), Data.GetCurretSkinUnlock()));

        // btnNo belongs to the win panel, so the unlock screen over it is closed first.
        if (unlock != 0) ui.BackToShowWin();
        Tap(g, "btnNo");
        // taken: campaign, skin progress, next skin and money at once, the coins still in the air
        Assert.True(rs.effect!.IsPlaying);
        Assert.Equal((level + 1, progressAfter, nextAfter, 90), (Data.GetLevel(), Data.GetProgressSkin(), Data.GetCurretSkinUnlock(), Data.GetMoney()));
        // The last level is the one just played, under the same cap: after 79 the campaign says 80
        // and this says 70.
        Assert.Equal(Math.Min(level, 70), Data.GetLastLevel());
    }

    /// <summary>
    /// Money is read during the coins, by key from the store and after the reload. Paying only when
    /// the coins end would fail the first reads, and paying again at that point would fail the
    /// last.
    /// </summary>
    [Fact]
    public void A_run_stopped_during_the_coins_keeps_money_and_campaign_and_the_end_of_the_coins_pays_nothing_more()
    {
        var g = Won(1, 0, 2, "1");
        try
        {
            var rs = Screen();
            var ui = UIManager.Instance;
            g.Host.Run(10);
            Tap(g, "btnNo");
            g.Host.RunSeconds(0.4f);
            Assert.True(rs.effect!.IsPlaying);
            // Both buttons are locked while the coins fly, so a second tap cannot take the reward
            // again.
            Assert.False(rs.btnNo!.Interactable);
            Assert.False(rs.btnAds!.Interactable);
            Assert.Equal((2, 2, 1, 1, 90), (Data.GetLevel(), Data.GetPlayLevel(), Data.GetLastLevel(), Data.GetProgressSkin(), Data.GetMoney()));

            // a second store over the same data, as the next launch would open it: all of it is there
            var store = Prefs.Store!;
            // Read by key straight from Prefs.Store, not through the Data getters used above.
            Assert.Equal(90, store.GetInt(CONFIG.KEY_MONEY));
            Assert.Equal(2, store.GetInt(CONFIG.KEY_LEVEL));

            RunUntilReloaded(g, ui);
            Assert.Equal((2, 90), (Data.GetLevel(), Data.GetMoney()));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void Retry_plays_the_level_again_without_moving_the_campaign()
    {
        using var g = GamePlay();
        // Level 4 and progress 1 differ from a fresh state, so a reset would show as clearly as a
        // step forward.
        Data.SetLevel(4); Data.SetPlayLevel(4); Data.SetProgressSkin(1);
        // On a fresh install room 3 is played just before level 4, so a player at level 4 has it
        // marked done.
        Prefs.SetInt("TUT_ROOM_3", 1);
        var ui = UIManager.Instance;
        ui.ShowFailScreen();
        g.Host.Run(2);
        var rs = Screen();
        Assert.True(rs.failObj!.ActiveInHierarchy);
        Tap(g, "btnNoThanks");
        Assert.True(rs.loseObj!.ActiveInHierarchy);
        Assert.False(rs.failObj.ActiveInHierarchy);
        Tap(g, "btnRetry");
        // The new manager is already there when Tap returns, so RunUntilReloaded is not needed as
        // it is after a reward.
        Assert.NotSame(ui, UIManager.Instance);
        Assert.Equal((4, 4, 1, 0), (Data.GetLevel(), Data.GetPlayLevel(), Data.GetProgressSkin(), Data.GetMoney()));
    }

    [Fact]
    public void The_revive_offer_counts_down_to_the_lose_panel()
    {
        using var g = GamePlay();
        UIManager.Instance.ShowFailScreen();
        var rs = Screen();
        g.Host.RunSeconds(1.1f);
        // 5 - 1.1 leaves 3.9 s, shown as 3.
        Assert.Equal("3", rs.lbCount[0].Text);      // 5 s, truncated
        Assert.True(rs.failObj!.ActiveInHierarchy);
        // 1.1 + 4.1 = 5.2 s, just past the end of the 5 s offer.
        g.Host.RunSeconds(4.1f);
        Assert.True(rs.loseObj!.ActiveInHierarchy);
        Assert.False(rs.failObj.ActiveInHierarchy);
        Assert.Contains(Clickable(g), b => b.Node.Name == "btnRetry");
    }

    [Theory]
    [InlineData(RewardedEnd.Grant, false, true)]
    [InlineData(RewardedEnd.Close, false, false)]
    [InlineData(RewardedEnd.None, false, false)]
    [InlineData(RewardedEnd.None, true, true)]       // the debug switch revives without an ad
    public void Revive_only_after_a_granted_ad_or_with_the_debug_switch(RewardedEnd answer, bool hack, bool revived)
    {
        using var g = GamePlay();
        MediationManager.Answers = new AdAnswers { Rewarded = answer };
        // Set in both directions on each row, so no row depends on what an earlier one left in
        // this static.
        CONFIG.IS_HACK_ADS = hack;
        var ui = UIManager.Instance;
        ui.ShowGameScreen();
        g.Host.Run(5);
        ui.ShowFailScreen();
        g.Host.Run(2);
        var rs = Screen();
        Tap(g, "btnRevive");
        g.Host.Run(3);
        // Without a revive the code stays LOSE even though the panel on view is failObj with its
        // offer, not loseObj.
        Assert.Equal(revived ? SCREEN_CODE.GAME : SCREEN_CODE.LOSE, ui.CurrentScreen);
        Assert.Equal(!revived, ui.resultScreen!.ActiveSelf);
        if (!revived)
        {
            // the offer stays, and a refused ad can be tried again
            Assert.True(rs.failObj!.ActiveInHierarchy);
            Assert.Contains(Clickable(g), b => b.Node.Name == "btnRevive");
        }
        else Assert.True(ui.gamePlayScreen!.ActiveSelf);
        Assert.Equal(1, Data.GetLevel());
    }

    [Theory]
    [InlineData(RewardedEnd.Grant)]
    [InlineData(RewardedEnd.Close)]
    [InlineData(RewardedEnd.None)]
    public void The_multiplied_reward_is_paid_once_whatever_the_ad_answers(RewardedEnd answer)
    {
        using var g = Won(1, 0, 2, "1");
        MediationManager.Answers = new AdAnswers { Rewarded = answer };
        var rs = Screen();
        var ui = UIManager.Instance;
        var money = new List<int>();
        // Records the new total at each write, so the length of the list shows how often money was
        // stored, which a final balance could not. It is attached after the win, so only the
        // reward is seen.
        Prefs.Current.OnSet += (k, v) => { if (k == CONFIG.KEY_MONEY) money.Add((int)v); };
        g.Host.Run(10);
        Tap(g, "btnAds");
        // Called directly instead of tapped, so a disabled button cannot hide the call: the
        // methods themselves have to ignore it while the ad is pending.
        rs.ClickGetMultiMoney();                 // a second press before the ad answers
        rs.ClickGetBaseMoney();
        g.Host.Run(3);
        if (answer == RewardedEnd.Grant)
        {
            rs.ClickGetMultiMoney();             // and after
            rs.ClickGetBaseMoney();
            // One write of 5 x 90 from a balance of 0. A base reward slipping in would add a
            // second entry.
            Assert.Equal(new[] { 450 }, money);
            Assert.Equal(2, Data.GetLevel());
            RunUntilReloaded(g, ui);
            Assert.Equal(450, Data.GetMoney());
            return;
        }
        // nothing paid, nothing stored, both buttons back
        Assert.Empty(money);
        Assert.Equal(1, Data.GetLevel());
        Assert.True(rs.btnAds!.Interactable && rs.btnNo!.Interactable);
        // A refused ad costs nothing: the base reward can still be taken, and only now does the
        // campaign move on.
        Tap(g, "btnNo");
        Assert.Equal(new[] { 90 }, money);
        Assert.Equal(2, Data.GetLevel());
    }

    [Fact]
    public void A_duel_win_pays_its_amount_shows_no_skin_bar_and_moves_nothing_on()
    {
        using var g = GamePlay();
        // With progress 2 at level 12 a campaign win would fill the bar and unlock a skin, so
        // UnlockSkin staying 0 shows that a duel skips that step.
        Data.SetLevel(12); Data.SetPlayLevel(12); Data.SetProgressSkin(2); Data.SetRateViewStatus(1);
        UIManager.PvpMode = true;
        var ui = UIManager.Instance;
        ui.ShowWinScreen();
        // Longer than the 0.9 s after which a campaign win has its unlock screen up, so a late one
        // would be caught.
        g.Host.RunSeconds(1f);
        var rs = Screen();
        Assert.True(rs.winPvpObj!.ActiveInHierarchy);
        Assert.False(rs.winObj!.ActiveInHierarchy);
        Assert.Equal(0, rs.UnlockSkin);
        Assert.Equal(SCREEN_CODE.WIN, ui.CurrentScreen);
        Tap(g, "btnGetMoney");
        Assert.False(UIManager.PvpMode);
        Assert.Equal((150, 12, 12, 2, 2), (Data.GetMoney(), Data.GetLevel(), Data.GetPlayLevel(), Data.GetProgressSkin(), Data.GetCurretSkinUnlock()));
        RunUntilReloaded(g, ui);
        Assert.Equal(150, Data.GetMoney());
    }

    [Fact]
    public void The_end_of_a_tutorial_room_marks_it_done_and_pays_nothing()
    {
        using var g = GamePlay();
        // Starts from 0 so that the 1 read at the end can only come from finishing the room.
        Prefs.SetInt("TUT_ROOM_1", 0);
        var ui = UIManager.Instance;
        ui.ShowEndTutorial();
        g.Host.Run(2);
        Assert.Equal("教程 1", Screen().lbTutorial!.Text);
        Assert.All(Clickable(g), b => Assert.Equal("btnEndTutorial", b.Node.Name));
        Tap(g, "btnEndTutorial");
        Assert.NotSame(ui, UIManager.Instance);
        Assert.Equal((1, 1, 1, 0), (Prefs.GetInt("TUT_ROOM_1"), Data.GetLevel(), Data.GetPlayLevel(), Data.GetMoney()));
    }

    // Stars stored before: (level, stars) pairs; the new result is for event level 1.
    [Theory]
    [InlineData("2:3,3:3,4:3", 1, 9, 10, true)]          // 9 → 10: the epic unlock
    [InlineData("1:3,2:3,3:3,4:3", 1, 2, 0, false)]      // 12 → 10 by a lower replay: the bar goes down, no unlock
    [InlineData("2:3,3:3,4:3,5:3,6:3,7:3", 3, 8, 10, true)]   // 18 → 21
    [InlineData("", 2, 0, 2, false)]
    public void Event_stars_move_the_star_bar_and_every_ten_open_the_epic_unlock(string before, int stars, int from, int to, bool epic)
    {
        // The bar shows the star total within its current ten. Stored 18 starts at 8/10, and 3
        // more make 21, but the bar ends at 10/10, not 1/10, because a ten was crossed. Falling
        // from 12 to 10 shows 0/10 and unlocks nothing.
        using var g = GamePlay();
        foreach (var pair in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split(':');
            Prefs.SetInt("Xmas_Star_" + kv[0], int.Parse(kv[1]));
        }
        Data.SetLevelPlayXmas(1);
        UIManager.MainMode = false;
        var ui = UIManager.Instance;
        ui.ShowWinXmasScreen(stars);
        var rs = Screen();
        Assert.Equal(from + "/10", rs.lbXmasProgress!.Text);
        Assert.False(rs.btnContinue!.Interactable);
        Assert.Equal(stars, rs.stars.Count(s => s.ActiveSelf));
        // The new result replaces the stored one even when it is lower, as in the row where 3
        // becomes 1, and it is stored as the screen opens, before any tap.
        Assert.Equal(stars, Prefs.GetInt("Xmas_Star_1"));
        g.Host.RunSeconds(1.4f);
        Assert.Equal(to + "/10", rs.lbXmasProgress.Text);
        Assert.Equal(epic ? SCREEN_CODE.UNLOCK_AVA : SCREEN_CODE.WIN, ui.CurrentScreen);
        // The button opens up only once the bar has finished, and MainMode is back to true without
        // it being pressed.
        Assert.True(rs.btnContinue.Interactable);
        Assert.True(UIManager.MainMode);
    }

    [Fact]
    public void Coins_without_icons_still_run_the_action_and_with_icons_run_it_after_the_last_arrives()
    {
        using var g = new GameFixture();
        var canvas = g.Host.Spawn("Canvas");
        canvas.AddComponent<Canvas>();
        var empty = g.Host.Spawn("Empty");
        empty.SetParent(canvas, false);
        empty.AddComponent<UiRect>();
        var none = empty.AddComponent<Vortana.View.EffectGetMoney>();
        int ranEmpty = 0;
        // With no coins to wait for, the action still has to run, or a caller relying on it would
        // never continue. Counting the runs also catches a double call.
        none.Play(() => ranEmpty++);
        g.Host.RunSeconds(0.4f);
        Assert.Equal(1, ranEmpty);

        var fx = g.Host.Spawn("Fx");
        fx.SetParent(canvas, false);
        fx.AddComponent<UiRect>();
        var effect = fx.AddComponent<Vortana.View.EffectGetMoney>();
        for (int i = 0; i < 3; i++)
        {
            var coin = g.Host.Spawn("Coin" + i);
            coin.SetParent(fx, false);
            coin.AddComponent<UiRect>();
            // Coins start hidden, so the active ones found in mid-flight were switched on by Play.
            coin.SetActive(false);
            effect.money.Add(coin);
        }
        int ran = 0;
        effect.Play(() => ran++);
        // 0.75 s falls just short of 0.3 + 0.5 = 0.8 s.
        g.Host.RunSeconds(0.75f);                 // burst 0.3 s, gather 0.5 s: the coins are still flying
        Assert.Equal(0, ran);
        Assert.Contains(effect.money, c => c.ActiveSelf);
        // 0.95 s in total: past the arrival at 0.8 s, before the pause ends at 1.1 s.
        g.Host.RunSeconds(0.2f);                  // all three in, the 0.3 s pause under way
        Assert.All(effect.money, c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, ran);
        // 1.25 s in total, past the pause. The further second below shows that the action does not
        // run again.
        g.Host.RunSeconds(0.3f);
        Assert.Equal(1, ran);
        g.Host.RunSeconds(1f);
        Assert.Equal(1, ran);
    }
}
