using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.SkinAssets;

/// <summary>
/// The skin lists and what every skin needs to be worn, shown in the shop and pictured: the game model, the
/// shop's dancing model, the icon, the locked icon and the unlock screen's avatar.
/// </summary>
public class SkinAssetTests
{
    static readonly string[] Dances = { "Dance_01", "Dance_02", "Dance_03", "Dance_04", "Dance_05" };

    static GameConfig Config(LevelWorld w) => (GameConfig)w.Assets.Load<DataAsset>("Config/GameConfig")!;

    static List<int> AllIds(GameConfig c) => c.skinDataMain.Concat(c.skinDataXmas).Select(s => s.skinID).ToList();

    [Fact]
    public void Skin_ids_run_from_one_across_the_main_list_then_the_event_list()
    {
        using var w = new LevelWorld();
        var c = Config(w);
        // the shop's preview slots are indexed by id - 1 over both lists together
        Assert.Equal(Enumerable.Range(1, c.skinDataMain.Count + c.skinDataXmas.Count), AllIds(c));
        Assert.All(c.skinDataMain, s => Assert.NotEqual(SKIN_TYPE.EPIC, s.skinType));
        Assert.All(c.skinDataXmas, s => Assert.Equal(SKIN_TYPE.EPIC, s.skinType));
        // the shop opens the main skins one after another as the campaign goes on
        var levels = c.skinDataMain.Select(s => s.levelUnlockSkin).ToList();
        Assert.Equal(0, levels[0]);
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i] > levels[i - 1], $"skin {i + 1} opens at level {levels[i]}, not after skin {i}'s {levels[i - 1]}");
    }

    // ---------------------------------------------------------------- the skin bar against the data

    /// <summary>
    /// What the win screen's skin bar offers, win after win from a fresh install: the id whose icon it shows at
    /// each win and the ids it hands out. The bar shows while the level is at most the last main skin's
    /// unlock level; it fills in three wins (half steps on levels 1 and 2) and then hands out the next id.
    /// </summary>
    static (List<(int Level, int Shown)> Shown, List<(int Level, int Given)> Given) WalkBar(IReadOnlyList<SkinData> main, int lastLevel)
    {
        var shown = new List<(int, int)>();
        var given = new List<(int, int)>();
        int next = 2, p = 0;
        int stop = main[^1].levelUnlockSkin;
        for (int level = 1; level <= lastLevel; level++)
        {
            if (level > stop) { p = 0; continue; }
            shown.Add((level, next));
            int to = level <= 2 ? 50 * (p + 1) : (int)((p + 1) / 3f * 100f);
            if (to >= 100) { given.Add((level, next)); next++; p = 0; }
            else p++;
        }
        return (shown, given);
    }

    [Fact]
    public void The_skin_bar_over_the_shipped_data_offers_only_main_skins_with_a_model_and_hands_out_every_one()
    {
        using var w = new LevelWorld();
        var c = Config(w);
        var mainIds = c.skinDataMain.Select(s => s.skinID).ToHashSet();
        var (shown, given) = WalkBar(c.skinDataMain, 200);
        foreach (var (level, id) in shown.Concat(given))
        {
            Assert.True(mainIds.Contains(id), $"the bar at level {level} offers skin {id}, which is not a main skin");
            Assert.True(w.Assets.Load<Template>("Player/Player_" + id) != null, $"the bar at level {level} offers skin {id}, which has no model");
        }
        // skin 1 is owned from the start; the bar hands out each of the others once, the last one at level 50
        Assert.Equal(mainIds.Where(id => id != 1).Order(), given.Select(g => g.Given));
        Assert.Equal((2, 2), given[0]);
        Assert.Equal((5, 3), given[1]);
        Assert.Equal((3 * c.skinDataMain.Count - 4, c.skinDataMain.Count), given[^1]);
    }

    [Theory]
    [InlineData(78, 19)]   // the old data: the bar ran on past the last main skin into the event ids
    [InlineData(51, 19)]   // one level too many: the bar already shows the next (event) skin's icon
    public void The_walk_catches_a_last_unlock_level_that_runs_the_bar_past_the_main_skins(int last, int offered)
    {
        var main = Enumerable.Range(1, 18).Select(i => new SkinData { skinID = i, levelUnlockSkin = i == 18 ? last : 2 * i, skinType = SKIN_TYPE.NORMAL }).ToList();
        var (shown, _) = WalkBar(main, 200);
        Assert.Contains(shown, s => s.Shown == offered);
    }

    // ---------------------------------------------------------------- models

    [Fact]
    public void Every_skin_has_a_game_model_and_a_shop_model_that_faces_the_viewer_and_dances_five_ways()
    {
        using var w = new LevelWorld();
        foreach (var id in AllIds(Config(w)))
        {
            Assert.True(w.Assets.Load<Template>("Player/Player_" + id) != null, $"no Player/Player_{id}");
            var shop = w.Assets.Instantiate("Shop/Player_" + id);
            Assert.True(shop != null, $"no Shop/Player_{id}: {string.Join(" | ", w.Complaints)}");

            // a display model: nothing of the game's hero on it
            foreach (var n in Subtree(shop!))
            {
                Assert.Null(n.GetComponent<Rigidbody>());
                Assert.Null(n.GetComponent<Collider>());
                Assert.Null(n.GetComponent<RagdollView>());
                Assert.Null(n.GetComponent<PlayerAnimationConrtoller>());
                Assert.Null(n.GetComponent<RopeBridge>());
                Assert.Null(n.GetComponent<LineRenderer>());
            }
            Assert.Single(Subtree(shop!), n => n.GetComponent<Animator>() != null);
            // the same body and colours as the game model
            var suit = shop!.Find("Ragdoll/Hips/Spine/Torso")!.GetComponent<MeshRenderer>()!;
            Assert.Equal($"Skins/Player_{id}/Suit", suit.SharedMaterial!.Name.Replace("Material/", ""));

            // placed with rotation zero, the body's front (its +z) points at a camera looking along +z
            var front = Vector3.Transform(Vector3.UnitZ, shop.Find("Ragdoll")!.Rotation);
            Assert.True(front.Z < -0.99f, $"Shop/Player_{id} faces {front}");

            var anim = shop.GetComponent<Animator>()!;
            var layer = anim.Controller!.Layers[0];
            var hips = shop.Find("Ragdoll/Hips")!;
            var armR = shop.Find("Ragdoll/Hips/Spine/ArmR")!;
            var joints = new[] { "", "/Spine", "/Spine/Head", "/Spine/ArmL", "/Spine/ArmR", "/LegL", "/LegR", "/LegL/KneeL" }
                .Select(j => shop.Find("Ragdoll/Hips" + j)!).ToArray();
            var poses = new List<string>();
            foreach (var dance in Dances)
            {
                int s = layer.FindState(dance);
                Assert.True(s >= 0, $"Shop/Player_{id} has no state {dance}");
                Assert.True(layer.States[s].Loop, $"{dance} does not loop");
                anim.Play(dance, 0, 0f);
                anim.Update(0f);
                var start = (Hips: hips.LocalPosition, HipsTurn: hips.LocalRotation, Arm: armR.LocalRotation);
                float len = layer.States[s].Length;
                var path = new List<string>();
                for (int k = 1; k <= 8; k++)
                {
                    anim.Update(len / 8f);
                    path.Add($"{hips.LocalPosition:F2}" + string.Concat(joints.Select(j => $"{j.LocalEulerAngles:F0}")));
                }
                // it moves, and a whole pass brings it back where it started (a loop without a jump)
                Assert.True(path.Distinct().Count() > 3, $"{dance} hardly moves");
                Assert.True(Vector3.Distance(start.Hips, hips.LocalPosition) < 1e-3f, $"{dance} does not join up");
                Assert.True(MathF.Abs(Quaternion.Dot(start.HipsTurn, hips.LocalRotation)) > 0.9999f, $"{dance} does not join up");
                Assert.True(MathF.Abs(Quaternion.Dot(start.Arm, armR.LocalRotation)) > 0.9999f, $"{dance} does not join up");
                poses.Add(string.Join(";", path));
            }
            Assert.Equal(Dances.Length, poses.Distinct().Count());
            World.Destroy(shop);
            w.Game.Host.Step();
        }
        Assert.Empty(w.Complaints);
    }

    static IEnumerable<Node> Subtree(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Subtree(c)) yield return d;
    }
}
