using Vortana.Engine;

namespace Vortana.Game.Tests;

/// <summary>
/// The shipped campaign against the level rule: every template the rule chooses for a campaign level in order,
/// with boss levels on and off, is shipped, so none of them falls back to a re-pick.
/// </summary>
public class ShippedCampaignTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_campaign_level_plays_its_own_template_with_boss_levels_on_and_off(bool showBoss)
    {
        // with boss levels off the bound is compared with the shifted template, so from campaign level 58 on
        // (template 64) the rule picks at random among the non-boss templates up to 63, which the loop covers
        int bound = LoadLevel.CampaignBound(showBoss);
        var missing = new List<string>();
        for (int n = 1; (showBoss || n < 10 ? n : LoadLevel.ShiftPastBossLevels(n)) <= bound; n++)
        {
            using var g = new GameFixture();
            Prefs.SetInt("show_boss", showBoss ? 1 : 0);
            Prefs.SetInt("TUT_ROOM_1", 1); Prefs.SetInt("TUT_ROOM_2", 1); Prefs.SetInt("TUT_ROOM_3", 1);
            Data.SetLevel(n); Data.SetPlayLevel(n); Data.SetLastLevel(n - 1);
            var loader = g.Host.Spawn<LoadLevel>("LoadLevel");
            string path = loader.ChoosePath();
            int expected = showBoss || n < 10 ? n : LoadLevel.ShiftPastBossLevels(n);
            if (path != "Levels/Level " + expected || Data.GetPlayLevel() != n)
                missing.Add($"campaign {n}: chose {path}, stored play level {Data.GetPlayLevel()}");
            if (!showBoss && expected % 10 == 0) missing.Add($"campaign {n}: boss template {expected} with boss levels off");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
