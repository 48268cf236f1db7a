/*
 * Drives the unlock screen over a real gameplay scene and checks who gets the skin, what is stored
 * and which screen follows. Each test builds a room already at the win screen, opens the unlock
 * for a given skin or for an event skin, then sends input through the host and runs frames.
 * Results are read from the UI manager's current screen, the panels' active flags and the stored
 * wardrobe. Storage must therefore be set after the room is built and before the unlock screen
 * opens.
 */
using TollgroveSDK;
using Vortana.Engine;
using Vortana.UI;

namespace Vortana.Game.Tests.Shop;

public class UnlockScreenTests
{
    /// <summary>
    /// Level 10 and no money, with skin 1 as the only owned skin by default. The caller owns the
    /// returned room and must dispose it.
    /// </summary>
    static ShopRoom AtWinScreen(RewardedEnd rewarded = RewardedEnd.Grant, string wardrobe = "1")
    {
        var room = new ShopRoom(10, wardrobe, 0, rewarded);
        room.Ui.ShowWinScreen();
        room.G.Host.Run(2);
        return room;
    }

    // Skin 2 is the bar's gift: owned as soon as the screen shows, whichever way the player leaves.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skin_2_is_owned_as_soon_as_its_gift_panel_shows(bool byEsc)
    {
        using var room = AtWinScreen();
        room.Ui.ShowUnlockAvaScreen(2);
        Assert.Equal(SCREEN_CODE.UNLOCK_AVA, room.Ui.CurrentScreen);
        Assert.Contains(2, ShopRoom.Owned());
        Assert.True(room.Unlock.giftObj!.ActiveSelf);
        Assert.False(room.Unlock.normalObj!.ActiveSelf);
        room.G.Host.Run(1);
        // Tap steps its own two frames, one for the press and one for the release, while a back
        // press needs frames run after it.
        if (byEsc) { room.G.Host.PressBack(); room.G.Host.Run(2); }
        else room.Tap("btnClose");
        Assert.Equal(SCREEN_CODE.WIN, room.Ui.CurrentScreen);
        Assert.False(room.Ui.unlockAvaScreen!.ActiveSelf);
        Assert.True(room.Ui.resultScreen!.ActiveSelf);
        // The exact string, not a set, shows that leaving the screen does not append skin 2 a
        // second time.
        Assert.Equal("1,2", Data.GetWardrobe());
        Assert.Equal(2, Data.GetSkinPlayer());
    }

    // Any other skin: claimed with a watched ad, or let go with no; a refused ad keeps the screen.
    [Theory]
    [InlineData("btnClaim", RewardedEnd.Grant, true, SCREEN_CODE.WIN)]
    [InlineData("btnClaim", RewardedEnd.Close, false, SCREEN_CODE.UNLOCK_AVA)]
    [InlineData("btnClaim", RewardedEnd.None, false, SCREEN_CODE.UNLOCK_AVA)]
    [InlineData("btnClose", RewardedEnd.Grant, false, SCREEN_CODE.WIN)]
    public void A_new_skin_is_claimed_only_with_a_watched_ad(string button, RewardedEnd answer, bool owned, SCREEN_CODE after)
    {
        using var room = AtWinScreen(answer);
        room.Ui.ShowUnlockAvaScreen(5);
        room.G.Host.Run(1);
        Assert.DoesNotContain(5, ShopRoom.Owned());
        Assert.True(room.Unlock.normalObj!.ActiveSelf);
        room.Tap(button);
        // The ad's answer arrives on a later frame, so checking straight after the tap would miss
        // a grant.
        room.G.Host.Run(3);
        Assert.Equal(owned, ShopRoom.Owned().Contains(5));
        Assert.Equal(owned ? 5 : 1, Data.GetSkinPlayer());
        Assert.Equal(after, room.Ui.CurrentScreen);
        Assert.Equal(after == SCREEN_CODE.UNLOCK_AVA, room.Ui.unlockAvaScreen!.ActiveSelf);
    }

    [Fact]
    public void The_epic_unlock_gives_the_last_event_skin_left()
    {
        var xmas = new List<int>();
        using var room = AtWinScreen();
        foreach (var s in GameData.SkinDataXmas) xmas.Add(s.skinID);
        // Skipping the first event id leaves it as the only event skin not owned, so the expected
        // pick is certain.
        Data.SetWardrobe("1," + string.Join(",", xmas.Skip(1)));
        room.Ui.ShowUnlockAvaEpicScreen();
        Assert.Equal(SCREEN_CODE.UNLOCK_AVA, room.Ui.CurrentScreen);
        Assert.Equal(xmas[0], room.Unlock.skinId);
        Assert.Contains(xmas[0], ShopRoom.Owned());
        Assert.True(room.Unlock.giftObj!.ActiveSelf);
    }

    [Fact]
    public void The_epic_unlock_with_every_event_skin_owned_returns_to_the_result()
    {
        using var room = AtWinScreen();
        string all = "1," + string.Join(",", GameData.SkinDataXmas.Select(s => s.skinID));
        // Main skins from 2 up are still missing here, so the unchanged wardrobe also shows that
        // none of them is given in place of an event skin.
        Data.SetWardrobe(all);
        room.Ui.ShowUnlockAvaEpicScreen();
        room.G.Host.Run(2);
        Assert.Equal(SCREEN_CODE.WIN, room.Ui.CurrentScreen);
        Assert.True(room.Ui.resultScreen!.ActiveSelf);
        Assert.False(room.Ui.unlockAvaScreen!.ActiveSelf);
        Assert.Equal(all, Data.GetWardrobe());
        Assert.DoesNotContain(room.G.LogLines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
