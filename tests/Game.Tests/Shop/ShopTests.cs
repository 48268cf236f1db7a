using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;
using Vortana.UI;

namespace Vortana.Game.Tests.Shop;

public class ShopTests
{
    // The home screen's badge and the shop's random buttons share one rule: a campaign skin reached (its level
    // strictly below the campaign level) and not in the wardrobe read as a set; the badge also wants 250.
    [Theory]
    [InlineData(1, "1", 999, false)]                  // nothing reached yet
    [InlineData(2, "1", 999, false)]                  // skin 2 unlocks after level 2: at level 2 it is still locked
    [InlineData(3, "1", 250, true)]
    [InlineData(3, "1", 249, false)]                  // not enough for a random unlock
    [InlineData(3, "1,2", 999, false)]
    [InlineData(3, "1,1,1,19,20,21", 999, true)]      // repeats and event skins do not stand in for skin 2
    [InlineData(3, "1,x,,2", 999, false)]             // a damaged piece is skipped, the rest still counts
    public void Shop_badge_shows_when_a_reached_campaign_skin_is_missing_and_250_is_there(int level, string wardrobe, int money, bool badge)
    {
        using var room = new ShopRoom(level, wardrobe, money);
        Assert.Equal(badge, ShopScreen.ShouldShowBadge());
        room.OpenShop();
        // the shop's random buttons follow the same skin rule, whatever the money
        Assert.Equal(ShopScreen.HasUnlockableMainSkin(), room.Clickable("btnUnlockByMoney"));
    }

    [Fact]
    public void Fresh_install_owns_and_wears_skin_1_selected_on_the_common_tab()
    {
        using var room = new ShopRoom(1);
        Prefs.DeleteKey(CONFIG.KEY_WARDROBE);
        room.OpenShop();
        Assert.Equal("1", Data.GetWardrobe());
        Assert.Equal(1, Data.GetSkinPlayer());
        var item = room.Item(1);
        Assert.True(item.IsOwner);
        Assert.True(item.toggle!.IsOn);
        Assert.True(item.bgSelect!.ActiveSelf);
        Assert.Equal(SKIN_TYPE.NORMAL, room.Shop.CurrentTab);
        Assert.False(room.Clickable("btnUnlockByMoney"));
        Assert.False(room.Clickable("btnUnlockByAds"));
    }

    // A skin at its unlock level is locked and says from which level; one level later an ad gives it ("0/1").
    [Theory]
    [InlineData(2, false, "关卡 2")]
    [InlineData(3, true, null)]
    public void A_skin_at_its_unlock_level_is_locked_and_one_level_later_unlockable_by_ad(int level, bool unlockable, string? caption)
    {
        using var room = new ShopRoom(level);
        room.OpenShop();
        var two = room.Item(2);
        Assert.False(two.IsOwner);
        Assert.Equal(unlockable, two.toggle!.Interactable);
        Assert.Equal(!unlockable, two.iconSecret!.ActiveSelf);
        Assert.Equal(!unlockable, two.contentLevelUnlock!.ActiveSelf);
        Assert.Equal(unlockable, two.contentAdsUnlock!.ActiveSelf);
        if (caption != null) Assert.Equal(caption, two.lbLevelUnlock!.Text);
        else Assert.Equal("0/1", two.lbNumbAds!.Text);
    }

    [Fact]
    public void Epic_tab_has_no_random_buttons_and_its_skins_are_locked_without_a_level()
    {
        using var room = new ShopRoom(40, "1", 9999);
        room.OpenShop();
        Assert.True(room.Clickable("btnUnlockByMoney"));     // the common tab has reached skins left
        room.Tap("toggleEpic");
        Assert.Equal(SKIN_TYPE.EPIC, room.Shop.CurrentTab);
        Assert.False(room.Shop.btnUnlockByMoney!.Node.ActiveSelf);
        Assert.False(room.Shop.btnUnlockByAds!.Node.ActiveSelf);
        Assert.True(room.Shop.noteEpic!.ActiveSelf);
        var shown = room.Shop.listItem.Where(v => v.Node.ActiveSelf).ToList();
        Assert.Equal(GameData.SkinDataXmas.Count, shown.Count);
        Assert.All(shown, v =>
        {
            Assert.False(v.toggle!.Interactable);
            Assert.True(v.iconSecret!.ActiveSelf);
            Assert.False(v.contentLevelUnlock!.ActiveSelf);
        });
        room.Tap("toggleRare");
        Assert.Equal(SKIN_TYPE.RARE, room.Shop.CurrentTab);
        Assert.True(room.Clickable("btnUnlockByMoney"));     // rare 4 (level 9) … 12 (level 41 > 40: locked)
        Assert.False(room.Shop.noteEpic!.ActiveSelf);
    }

    [Fact]
    public void Choosing_an_owned_skin_wears_it_and_shows_its_model_in_the_preview()
    {
        using var room = new ShopRoom(10, "1,3");
        room.OpenShop();
        var content = room.Shop.characterContent!;
        Assert.Equal("Player_1", content.GetChild(0).Name);
        room.G.Host.RunSeconds(0.25f);
        room.Tap(ItemShopView.ItemName(3));
        room.G.Host.Run(1);
        Assert.Equal(3, Data.GetSkinPlayer());
        Assert.Equal(3, PlayerControllerSkin());
        var live = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).Where(c => c.Exists).ToList();
        Assert.Single(live);
        Assert.Equal("Player_3", live[0].Name);
        Assert.Same(live[0], room.Shop.PreviewSlots![2]);
        Assert.Equal(GameData.SkinDataMain.Count + GameData.SkinDataXmas.Count, room.Shop.PreviewSlots!.Count);
        Assert.True(room.Item(3).bgSelect!.ActiveSelf);
        Assert.False(room.Item(1).bgSelect!.ActiveSelf);
    }

    static int PlayerControllerSkin() => Vortana.Controller.PlayerController.Instance!.GetSkinId();

    [Fact]
    public void A_skin_outside_the_skin_lists_is_ignored()
    {
        using var room = new ShopRoom(10);
        room.OpenShop();
        room.Shop.Select(999);
        room.G.Host.Run(2);
        Assert.Equal(1, Data.GetSkinPlayer());
        Assert.NotNull(room.Shop.PreviewSlots![0]);        // skin 1's model stays on show
        Assert.Contains(room.G.LogLines, l => l.Contains("skin 999 is outside the skin lists"));
        Assert.DoesNotContain(room.G.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    // A tap on an unlockable skin plays a rewarded ad: watched, the skin is owned and worn; closed early or
    // with no ad, the selection goes back to the skin being worn and nothing is stored.
    [Theory]
    [InlineData(RewardedEnd.Grant, true)]
    [InlineData(RewardedEnd.Close, false)]
    [InlineData(RewardedEnd.None, false)]
    public void Direct_unlock_by_ad_grants_only_a_watched_ad(RewardedEnd answer, bool granted)
    {
        using var room = new ShopRoom(4, "1", 0, answer);
        room.OpenShop();
        room.G.Host.RunSeconds(0.25f);
        room.Tap("Item_2");
        room.G.Host.Run(3);          // the answer comes on a later frame
        Assert.Equal(granted, ShopRoom.Owned().Contains(2));
        Assert.Equal(granted ? 2 : 1, Data.GetSkinPlayer());
        Assert.Equal(granted, room.Item(2).IsOwner);
        Assert.Equal(!granted, room.Item(1).toggle!.IsOn);
        Assert.Equal(granted, room.Item(2).toggle!.IsOn);
        // nothing left to reach at level 4 once skin 2 is owned
        Assert.Equal(!granted, room.Clickable("btnUnlockByAds"));
    }

    [Fact]
    public void An_item_takes_no_tap_in_its_first_fifth_of_a_second()
    {
        using var room = new ShopRoom(4, "1", 0);
        room.OpenShop();
        room.Tap("Item_2");
        room.G.Host.Run(3);
        Assert.DoesNotContain(2, ShopRoom.Owned());
        Assert.False(room.Item(2).IsSetUp);
        room.G.Host.RunSeconds(0.2f);
        Assert.True(room.Item(2).IsSetUp);
    }

    // Unlocks append in the order they come: 7, then 3, reads 1,7,3. The wardrobe reads as a set.
    [Fact]
    public void Unlocks_append_to_the_wardrobe_in_order()
    {
        using var room = new ShopRoom(20, "1", 0);
        room.OpenShop();
        room.G.Host.RunSeconds(0.25f);
        room.Tap("Item_7");
        room.G.Host.Run(3);
        room.Tap("Item_3");
        room.G.Host.Run(3);
        Assert.Equal("1,7,3", Data.GetWardrobe());
        Assert.Equal(3, Data.GetSkinPlayer());
        Data.SetWardrobe("1,7,7,3,7");
        Assert.True(Wardrobe.Contains(7));
        Assert.Equal(new[] { 1, 3, 7 }, ShopRoom.Owned().Order());
    }
}

public class ShopSteadyFrameTests
{
    // The open shop (its grid, the preview stage and its shadow) costs no managed memory once warm.
    [Fact]
    public void Open_shop_frames_allocate_nothing_once_warm()
    {
        using var room = new ShopRoom(20, "1,3", 0);
        room.OpenShop();
        room.G.Host.RunSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        room.G.Host.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(room.Shop.Node.ActiveInHierarchy);
        Assert.True(bytes == 0, $"{bytes} bytes over 600 frames");
    }
}
