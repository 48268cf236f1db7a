/*
 * Fixes the stored data contract: the defaults Data returns on empty storage, and the exact Prefs
 * keys its setters write, since a renamed key would lose a player's progress. It also loads the
 * shipped GameConfig and checks the order and size rules of its lists. Each test opens its own
 * GameFixture before touching Prefs or assets.
 */
using Vortana.Engine;

namespace Vortana.Game.Tests;

public class StoredDataTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_keys_are_stored_exactly()
    {
        using var g = new GameFixture();
        Assert.Equal((1, 1, 1, 0, 1, "1", 2, 0, 1, 1, 0, 1, 0),
            (Data.GetLevel(), Data.GetPlayLevel(), Data.GetLastLevel(), Data.GetMoney(), Data.GetSkinPlayer(), Data.GetWardrobe(),
             Data.GetCurretSkinUnlock(), Data.GetProgressSkin(), Data.GetSoundStatus(), Data.GetVibrateStatus(), Data.GetRateViewStatus(),
             Data.GetLevelPlayXmas(), Data.GetClickXmas()));

        // Values go in through Data and are read back through raw Prefs keys; the fallback differs
        // from the value written, so a missing key cannot pass.
        Data.SetMoney(345);
        Data.SetLevel(12);
        Data.SetWardrobe("1,4,7");
        Data.SetTutorial();
        Assert.Equal(345, Prefs.GetInt("VK_MONEY", -1));     // the money key's own prefix
        Assert.Equal(-1, Prefs.GetInt("VT_MONEY", -1));
        Assert.Equal(12, Prefs.GetInt("VT_LEVEL", -1));
        Assert.Equal("1,4,7", Prefs.GetString("VT_WARDROBE", ""));
        Assert.Equal(1, Prefs.GetInt("VT_TUTORIAL", 0));
        Data.SetLevelPlayXmas(4);
        Assert.Equal(4, Prefs.GetInt("Level_Xmas_Play", 0));
    }

    /// <summary>
    /// Levels 1 and 20 give 3 + 2 = 5; counting level 0 or 21 as well would add 3 for each.
    /// </summary>
    [Fact]
    public void Event_stars_count_levels_1_to_20_only()
    {
        using var g = new GameFixture();
        Prefs.SetInt("Xmas_Star_1", 3);
        Prefs.SetInt("Xmas_Star_20", 2);
        Prefs.SetInt("Xmas_Star_0", 3);
        Prefs.SetInt("Xmas_Star_21", 3);
        Assert.Equal(5, Data.GetCountStarXmas());
    }

    [Fact]
    public void The_tuning_asset_loads_with_its_skin_lists_and_event_unlocks()
    {
        using var g = new GameFixture();
        var cfg = Vortana.Engine.Assets.Resources.Load<GameConfig>("Config/GameConfig");
        Assert.NotNull(cfg);
        Assert.True(cfg!.skinDataMain.Count >= 16);
        Assert.True(cfg.skinDataXmas.Count >= 6);
        Assert.Equal(20, cfg.levelUnlockXmas.Count);
        // the event popup a win announces must lead to a home screen that shows the event button
        Assert.True(cfg.levelUnlockXmas[0] >= Vortana.UI.HomeScreen.EventFromLevel, $"event level 1 unlocks at {cfg.levelUnlockXmas[0]}, before the event button shows");
        // Sorting and removing duplicates must change nothing, so the unlock levels have to rise
        // strictly.
        Assert.Equal(cfg.levelUnlockXmas.OrderBy(l => l).Distinct(), cfg.levelUnlockXmas);
        Assert.Contains(cfg.skinDataMain, s => s.skinType == SKIN_TYPE.RARE);
        Assert.All(cfg.skinDataXmas, s => Assert.Equal(SKIN_TYPE.EPIC, s.skinType));
        // Skin ids must run 1, 2, 3 and on in list order, so the skin with id n sits at index n -
        // 1.
        Assert.Equal(Enumerable.Range(1, cfg.skinDataMain.Count), cfg.skinDataMain.Select(s => s.skinID));
        var host = g.Host.Spawn("GameData");
        var gd = host.AddComponent<GameData>();
        // MoveSpeed is read statically, yet it must return the value of the config given to this
        // instance.
        gd.config = cfg;
        Assert.Equal(cfg.moveSpeed, GameData.MoveSpeed);
    }
}
