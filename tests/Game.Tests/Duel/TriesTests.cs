using System.Globalization;
using TollgroveSDK;
using Vortana.Duel;
using Vortana.Engine;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Duel;

public class TriesTests
{
    static DateTime At(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
    static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    // Three tries a day by the local calendar: a new day, the same day a month or a year later all refill; a
    // later hour of the same day does not.
    [Theory]
    [InlineData("2024-01-01T23:59", "2024-01-02T00:01", true)]
    [InlineData("2024-01-01T00:01", "2024-01-01T23:59", false)]
    [InlineData("2024-01-15T12:00", "2024-02-15T12:00", true)]
    [InlineData("2024-01-31T12:00", "2024-02-01T08:00", true)]
    [InlineData("2024-03-15T12:00", "2025-03-15T12:00", true)]
    public void The_tries_refill_on_a_new_local_day(string last, string now, bool refills)
    {
        using var g = new GameFixture();
        Prefs.SetString(PvpTries.KeyTime, Ticks(At(last)));
        Prefs.SetInt(PvpTries.KeyTries, 1);
        Assert.Equal(refills, PvpTries.RefillIfNewDay(At(now)));
        Assert.Equal(refills ? 3 : 1, PvpTries.Count);
        Assert.Equal(Ticks(refills ? At(now).Date : At(last)), Prefs.GetString(PvpTries.KeyTime, ""));
    }

    // A damaged stored moment is taken as "never refilled": the day's tries come back, nothing throws.
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378976000000001")]     // one tick past the last moment a date can hold
    public void A_damaged_refill_time_refills_instead_of_failing(string stored)
    {
        using var g = new GameFixture();
        Prefs.SetString(PvpTries.KeyTime, stored);
        Prefs.SetInt(PvpTries.KeyTries, 0);
        var now = At("2024-06-01T10:00");
        Assert.True(PvpTries.RefillIfNewDay(now));
        Assert.Equal(3, PvpTries.Count);
        Assert.False(PvpTries.RefillIfNewDay(now.AddHours(1)));
    }

    [Fact]
    public void Tries_never_go_below_zero_and_an_ad_adds_one()
    {
        using var g = new GameFixture();
        Prefs.SetInt(PvpTries.KeyTries, 0);
        PvpTries.Spend();
        Assert.Equal(0, PvpTries.Count);
        Prefs.SetInt(PvpTries.KeyTries, -4);   // a store written by an older build
        PvpTries.AddOne();
        Assert.Equal(1, PvpTries.Count);
    }

    static HomeScreen Home => UIManager.Instance.homeScreen!.GetComponent<HomeScreen>()!;

    // First run: the badge shows 3; the first start shows no full-screen ad; the find button spends a try; back
    // home the badge shows 2.
    [Fact]
    public void A_find_spends_one_try_and_the_next_home_screen_shows_it()
    {
        using var g = GamePlay(12);
        Assert.Equal("3", Home.lbNumbPvp!.Text);
        Tap(g, "btnPvp");
        Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
        Assert.Equal(1, Prefs.GetInt(PvpTries.KeyHomeToPvp, 0));
        Tap(g, "btnFind");
        Assert.Equal(2, PvpTries.Count);
        Tap(g, "btnBack");
        Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
        Assert.False(UIManager.PvpMode);
        Assert.Equal("2", Home.lbNumbPvp!.Text);
        Assert.Equal(2, PvpTries.Count);        // a spent try is not given back
    }

    // With no try left the duel button asks for a rewarded ad: watched, it pays one try that the find spends;
    // refused, the iris opens again on a home screen whose buttons work.
    [Theory]
    [InlineData("rewarded=grant", true)]
    [InlineData("rewarded=fail", false)]
    [InlineData("rewarded=close", false)]
    public void With_no_try_left_a_rewarded_ad_pays_one(string answers, bool watched)
    {
        using var g = new GameFixture();
        Prefs.SetInt("TUT_ROOM_1", 1);
        Data.SetLevel(12); Data.SetPlayLevel(12);
        Prefs.SetInt(PvpTries.KeyTries, 0);
        Prefs.SetString(PvpTries.KeyTime, Ticks(Vortana.Engine.Platform.Platform.Now));
        Assert.True(AdAnswers.TryParse(answers, out MediationManager.Answers, out _));
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        g.Host.Run(3);
        Assert.True(Home.iconAdsPvp!.ActiveInHierarchy);
        Tap(g, "btnPvp");
        g.Host.RunSeconds(6f);      // the ad plays and closes
        Settle(g);
        if (watched)
        {
            Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
            Assert.Equal(1, PvpTries.Count);
            Tap(g, "btnFind");
            Assert.Equal(0, PvpTries.Count);
        }
        else
        {
            Assert.False(UIManager.PvpMode);
            Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
            Assert.False(UIManager.Instance.transitionScreen!.Node.ActiveInHierarchy);
            Assert.Contains(Clickable(g), b => b.Node.Name == "btnPvp");
            Assert.Equal(0, PvpTries.Count);
        }
    }

    // A lost duel's retry comes back to the search screen with the day's tries spent: the find asks for an ad
    // and, refused, spends nothing and starts nothing.
    [Theory]
    [InlineData("rewarded=fail", false)]
    [InlineData("rewarded=grant", true)]
    public void A_find_with_no_try_left_needs_an_ad(string answers, bool starts)
    {
        using var arena = new DuelArena(before: () =>
        {
            Prefs.SetInt(PvpTries.KeyTries, 0);
            Assert.True(AdAnswers.TryParse(answers, out MediationManager.Answers, out _));
        });
        var g = arena.G;
        Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
        Tap(g, "btnFind");
        g.Host.RunSeconds(6f);
        Assert.Equal(0, PvpTries.Count);
        Assert.Equal(starts, arena.Reports.Any(r => r.Report.What == "search"));
        if (!starts) Assert.Contains(Clickable(g), b => b.Node.Name == "btnFind");
    }

    // The first start of a duel from the home screen and the first leave from the search show no full-screen ad;
    // every later one asks the ad layer for one.
    [Fact]
    public void Only_later_starts_and_leaves_ask_for_a_full_screen_ad()
    {
        using var g = GamePlay(12);
        var events = new System.IO.MemoryStream();
        Vortana.Engine.Platform.GameEvents.Open(events, ownsStream: false);
        try
        {
            int Asked(string placement) => System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n')
                .Count(l => l.Contains("\"placement\":\"" + placement + "\"", StringComparison.Ordinal) && l.Contains("\"what\":\"requested\"", StringComparison.Ordinal));
            for (int round = 0; round < 2; round++)
            {
                Tap(g, "btnPvp");
                Assert.Equal(SCREEN_CODE.FIND, UIManager.Instance.CurrentScreen);
                Assert.Equal(round, Asked("home_to_pvp"));
                Tap(g, "btnBack");
                Assert.Equal(SCREEN_CODE.HOME, UIManager.Instance.CurrentScreen);
                Assert.Equal(round, Asked("pvp_back_home"));
            }
            Assert.Equal(3, PvpTries.Count);     // leaving without a find spends nothing
        }
        finally { Vortana.Engine.Platform.GameEvents.Close(); }
    }
}
