using TollgroveSDK;
using Vortana.Engine;
using Vortana.UI;

namespace Vortana.Game.Tests.Shop;

public class RandomUnlockTests
{
    // Watches the marker frame by frame: the item it sits on after each hop.
    static List<int> WatchHops(ShopRoom room, int maxFrames = 400)
    {
        var hops = new List<int>();
        Node? lastParent = null;
        for (int f = 0; f < maxFrames && room.Shop.IsUnlocking; f++)
        {
            room.G.Host.Step();
            var marker = room.Shop.imgSelect!;
            if (!marker.ActiveSelf || marker.Parent == lastParent) continue;
            lastParent = marker.Parent;
            hops.Add(marker.Parent!.Parent!.GetComponent<ItemShopView>()!.GetSkinId());
        }
        Assert.False(room.Shop.IsUnlocking, "the random unlock never ended");
        return hops;
    }

    [Fact]
    public void Exactly_250_buys_the_one_candidate_at_once_and_one_hop_shows_it()
    {
        using var room = new ShopRoom(4, "1", 250);
        room.OpenShop();
        room.Tap("btnUnlockByMoney");
        // the charge and the skin are stored together, before the marker moves
        Assert.Equal(0, Data.GetMoney());
        Assert.Equal("1,2", Data.GetWardrobe());
        Assert.False(room.Shop.btnUnlockByMoney!.Interactable);
        var hops = WatchHops(room);
        Assert.Equal(new[] { 2 }, hops);
        Assert.False(room.Shop.imgSelect!.ActiveSelf);
        Assert.Equal(2, Data.GetSkinPlayer());
        Assert.True(room.Item(2).IsOwner);
        Assert.True(room.Item(2).toggle!.IsOn);
        // nothing else to reach at level 4: both buttons go
        Assert.False(room.Shop.btnUnlockByMoney.Node.ActiveSelf);
        Assert.False(room.Shop.btnUnlockByAds!.Node.ActiveSelf);
    }

    [Fact]
    public void With_249_the_shop_says_not_enough_money_and_changes_nothing()
    {
        using var room = new ShopRoom(4, "1", 249);
        room.OpenShop();
        room.Tap("btnUnlockByMoney");
        room.G.Host.Run(5);
        Assert.Equal(249, Data.GetMoney());
        Assert.Equal("1", Data.GetWardrobe());
        Assert.False(room.Shop.IsUnlocking);
        Assert.True(room.Ui.notifyView!.ActiveSelf);
        Assert.True(room.Shop.btnUnlockByMoney!.Interactable);
    }

    // With nothing left to reach, nothing is charged and no ad is asked for, even if called from code.
    [Fact]
    public void No_candidate_charges_nothing_and_hides_both_buttons()
    {
        using var room = new ShopRoom(4, "1,2", 999);
        var events = new MemoryStream();
        Engine.Platform.GameEvents.Open(events, ownsStream: false);
        try
        {
            room.OpenShop();
            Assert.False(room.Shop.btnUnlockByMoney!.Node.ActiveSelf);
            Assert.False(room.Shop.btnUnlockByAds!.Node.ActiveSelf);
            room.Shop.ClickUnlockbyMoney();
            room.Shop.ClickUnlockByAds();
            room.Shop.UnlockRandom();
            room.G.Host.Run(5);
        }
        finally { Engine.Platform.GameEvents.Close(); }
        Assert.Equal(999, Data.GetMoney());
        Assert.Equal("1,2", Data.GetWardrobe());
        string stream = System.Text.Encoding.UTF8.GetString(events.ToArray());
        Assert.DoesNotContain("\"rewarded\"", stream);
        Assert.DoesNotContain("\"unlock\"", stream);
    }

    // The marker lands on candidate i mod n at hop i = 1..h, h = r + n·(20 div n): the last hop is the winner.
    [Theory]
    [InlineData(20, 1)]
    [InlineData(20, 2)]
    [InlineData(40, 3)]
    public void The_marker_stops_on_the_skin_that_was_drawn(int level, int seed)
    {
        using var room = new ShopRoom(level, "1", 250);
        room.G.Runtime.Random.Seed(seed);
        room.OpenShop();
        var before = ShopRoom.Owned();
        var candidates = room.Shop.CurrentListSkin.Where(s => s.levelUnlockSkin < level && !before.Contains(s.skinID)).Select(s => s.skinID).ToList();
        room.Tap("btnUnlockByMoney");
        var won = ShopRoom.Owned().Except(before).Single();
        var hops = WatchHops(room);
        int n = candidates.Count, r = candidates.IndexOf(won);
        Assert.Equal(r + n * (20 / n), hops.Count);
        Assert.Equal(won, hops[^1]);
        for (int i = 1; i <= hops.Count; i++) Assert.Equal(candidates[i % n], hops[i - 1]);
        Assert.Equal(won, Data.GetSkinPlayer());
    }

    // More than twenty candidates: h = r, so the first candidate wins with no hop at all.
    [Fact]
    public void With_more_than_twenty_candidates_the_hops_equal_the_drawn_index()
    {
        using var room = new ShopRoom(5, "1", 250, beforeLoad: () =>
        {
            for (int id = 25; id < 50; id++)      // numbered on from the shipped 24
                GameData.SkinDataMain.Add(new SkinData { skinID = id, levelUnlockSkin = 0, skinType = SKIN_TYPE.NORMAL });
        });
        room.OpenShop();
        var before = ShopRoom.Owned();
        var candidates = room.Shop.CurrentListSkin.Where(s => s.levelUnlockSkin < 5 && !before.Contains(s.skinID)).Select(s => s.skinID).ToList();
        Assert.True(candidates.Count > 20);
        room.Tap("btnUnlockByMoney");
        var won = ShopRoom.Owned().Except(before).Single();
        var hops = WatchHops(room);
        Assert.Equal(candidates.IndexOf(won), hops.Count);
        Assert.Equal(won, Data.GetSkinPlayer());
        Assert.Equal(GameData.SkinDataMain.Count + GameData.SkinDataXmas.Count, room.Shop.PreviewSlots!.Count);
    }

    // Leaving during the hops: the winner was stored with the charge; the shop shows it owned next time.
    [Fact]
    public void Closing_the_shop_during_the_hops_loses_nothing()
    {
        using var room = new ShopRoom(20, "1", 300);
        room.OpenShop();
        room.Tap("btnUnlockByMoney");
        var won = ShopRoom.Owned().Except(new[] { 1 }).Single();
        room.G.Host.RunSeconds(0.35f);
        Assert.True(room.Shop.IsUnlocking);
        room.Tap("btnBack");
        Assert.Equal(SCREEN_CODE.HOME, room.Ui.CurrentScreen);
        Assert.Equal(50, Data.GetMoney());
        Assert.Contains(won, ShopRoom.Owned());
        room.OpenShop();
        Assert.False(room.Shop.IsUnlocking);
        Assert.False(room.Shop.imgSelect!.ActiveSelf);
        Assert.True(room.Item(won).IsOwner);
        Assert.True(room.Shop.btnUnlockByMoney!.Interactable);
    }

    // By ad: only a watched ad draws; with the debug switch there is no ad at all.
    [Theory]
    [InlineData(RewardedEnd.Grant, false, true)]
    [InlineData(RewardedEnd.Close, false, false)]
    [InlineData(RewardedEnd.None, false, false)]
    [InlineData(RewardedEnd.None, true, true)]
    public void Random_unlock_by_ad_draws_only_after_a_watched_ad(RewardedEnd answer, bool hack, bool unlocked)
    {
        using var room = new ShopRoom(4, "1", 0, answer);
        CONFIG.IS_HACK_ADS = hack;
        room.OpenShop();
        room.Tap("btnUnlockByAds");
        room.G.Host.RunSeconds(0.5f);
        Assert.Equal(unlocked, ShopRoom.Owned().Contains(2));
        Assert.Equal(0, Data.GetMoney());
        Assert.False(room.Shop.IsUnlocking);
        if (!unlocked) Assert.True(room.Shop.btnUnlockByAds!.Interactable);
    }
}
