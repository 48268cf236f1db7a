using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Assets;
using Vortana.Engine.Audio;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests;

/// <summary>
/// Every name in the shipped data resolves: the scenes boot, every template and level is made live, every
/// asset file loads, and nothing along the way logs a warning or an error (a button bound to a renamed
/// method, an animation event with no method, a field naming a missing asset, an unknown field).
/// </summary>
public class DataIntegrityTests
{
    static string Assets => Path.Combine(GameFixture.RepoRoot, "assets");

    static IEnumerable<string> Complaints(GameFixture g)
    {
        lock (g.LogLines) return g.LogLines.Where(l => l.StartsWith("warning:") || l.StartsWith("error:")).ToList();
    }

    /// <summary>Asset paths of the files with this ending, as the game names them ("Levels/Level 3").</summary>
    static List<string> PathsOf(string ending) =>
        Directory.GetFiles(Assets, "*" + ending, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Assets, f).Replace('\\', '/')[..^ending.Length])
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void The_boot_scene_hands_over_to_gameplay_and_play_starts_without_a_complaint()
    {
        using var g = new GameFixture();
        GameScenes.Register(g.Runtime.Scenes);
        g.Runtime.Scenes.LoadScene(0);
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.ActiveName == GameScenes.GamePlay, 1300), "the loading bar never handed over");
        g.Host.Run(30);
        var play = Engine.UI.UiSystem.FindControl("btnPlay");
        Assert.True(play.HasValue, "no Play button on the home screen");
        g.Host.Press(play!.Value.WindowCenter.X, play.Value.WindowCenter.Y);
        g.Host.Release(play.Value.WindowCenter.X, play.Value.WindowCenter.Y);
        g.Host.Run(120);
        Assert.Equal(SCREEN_CODE.GAME, UIManager.Instance.CurrentScreen);
        Assert.Empty(Complaints(g));
    }

    public static TheoryData<string> Templates()
    {
        var d = new TheoryData<string>();
        foreach (var p in PathsOf(TemplateLoader.PrefabExtension)) d.Add(p);
        foreach (var p in PathsOf(TemplateLoader.SceneExtension)) d.Add(p);
        return d;
    }

    /// <summary>
    /// Each template loads and runs a second of frames live, with the tuning in place as in the gameplay
    /// scene, and every animator under it (inactive ones too) binds its clips and events.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_is_made_live_without_a_complaint(string path)
    {
        using var g = new GameFixture();
        g.Runtime.MakeCurrent();
        var data = new Node("GameData").AddComponent<GameData>();
        data.config = g.Runtime.Assets.Load<DataAsset>("Config/GameConfig") as GameConfig;
        var node = g.Runtime.Assets.Instantiate(path);
        Assert.True(node != null, $"{path} did not load: {string.Join(" | ", Complaints(g))}");
        foreach (var a in node!.GetComponentsInChildren<Animator>(includeInactive: true)) a.CheckBindings();
        g.Host.Run(60);
        Assert.Empty(Complaints(g));
    }

    /// <summary>The assets that only other assets name (materials, clips, controllers, sounds, data) load on their own too.</summary>
    [Fact]
    public void Every_asset_file_loads_without_a_complaint()
    {
        using var g = new GameFixture();
        var db = g.Runtime.Assets;
        var kinds = new (string ending, Type type)[]
        {
            (".mat.json", typeof(Material)), (".clip.json", typeof(AnimationClip)), (".controller.json", typeof(AnimatorController)),
            (".asset.json", typeof(DataAsset)), (".wav", typeof(AudioClip)), (".png", typeof(Texture2D)),
        };
        var missing = new List<string>();
        int loaded = 0;
        foreach (var (ending, type) in kinds)
            foreach (var p in PathsOf(ending))
            {
                if (db.Load(p, type) == null) missing.Add(p + ending);
                else loaded++;
            }
        Assert.Empty(missing);
        Assert.True(loaded > 100, $"only {loaded} asset files were found under {Assets}");
        Assert.Empty(Complaints(g));
    }
}
