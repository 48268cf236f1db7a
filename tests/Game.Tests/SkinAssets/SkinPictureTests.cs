/*
 * Checks the picture files of every configured skin twice over: the PNG on disk for its size, and
 * the same path through the asset loader. The ids come from the game config, so a skin added there
 * needs its three pictures before this passes.
 */
using Vortana.Engine.Assets;
using Vortana.Engine.Rendering;
using Vortana.Game.Tests.Levels;

namespace Vortana.Game.Tests.SkinAssets;

/// <summary>The pictures tools/skins renders from the skin models, for every skin of both lists.</summary>
public class SkinPictureTests
{
    [Fact]
    public void Every_skin_has_its_icon_locked_icon_and_avatar_at_their_sizes()
    {
        using var w = new LevelWorld();
        var assets = Path.Combine(GameFixture.RepoRoot, "assets");
        var missing = new List<string>();
        foreach (var id in Ids(w))
        {
            // Skin 3, for example, needs Char_3 and Char_3_LOCKED at 256 and Player_3 at 512.
            foreach (var (path, size) in new[] { ($"Img/IconSkin/Char_{id}", 256), ($"Img/IconSkin/Char_{id}_LOCKED", 256), ($"Img/AvaShop/Player_{id}", 512) })
            {
                var file = Path.Combine(assets, path + ".png");
                // Missing files are gathered so one failure names them all, while a wrong size
                // stops at once.
                if (!File.Exists(file)) { missing.Add(path); continue; }
                var png = Texture2D.FromPng(file, path);
                Assert.True(png.Width == size && png.Height == size, $"{path} is {png.Width}x{png.Height}, not {size}x{size}");
                Assert.True(w.Assets.Load<Texture>(path) != null, $"{path} does not load");
            }
        }
        Assert.True(missing.Count == 0, "missing pictures: " + string.Join(", ", missing));
    }

    static IEnumerable<int> Ids(LevelWorld w)
    {
        var c = (GameConfig)w.Assets.Load<DataAsset>("Config/GameConfig")!;
        return c.skinDataMain.Concat(c.skinDataXmas).Select(s => s.skinID);
    }
}
