using TollgroveSDK;
using Vortana.Engine;
using Vortana.Engine.UI;
using Vortana.UI;

namespace Vortana.Game.Tests.Shop;

/// <summary>
/// The gameplay scene with a stored campaign level, wardrobe and money, and a small asset folder of our own
/// with two preview models (skins 1 and 3); the other pictures are missing, as before the skin art exists.
/// </summary>
sealed class ShopRoom : IDisposable
{
    public GameFixture G { get; }
    readonly string _assets;

    public ShopRoom(int level, string? wardrobe = null, int money = 0, RewardedEnd rewarded = RewardedEnd.Grant, Action? beforeLoad = null)
    {
        _assets = Directory.CreateTempSubdirectory("vortana-shop-").FullName;
        Directory.CreateDirectory(Path.Combine(_assets, "Shop"));
        foreach (int id in new[] { 1, 3 })
            File.WriteAllText(Path.Combine(_assets, "Shop", $"Player_{id}.prefab.json"),
                $$"""{ "name": "Player_{{id}}", "children": [ { "name": "Body", "components": [ { "type": "MeshRenderer", "fields": { "Primitive": "Capsule" } } ] } ] }""");
        G = new GameFixture(1, null, _assets);
        Prefs.SetInt("TUT_ROOM_1", 1);
        Prefs.SetInt(CONFIG.KEY_LEVEL, level);
        if (wardrobe != null) Data.SetWardrobe(wardrobe);
        Data.SetMoney(money);
        MediationManager.Answers = AdAnswers.Default with { Rewarded = rewarded };
        GameScenes.Register(G.Runtime.Scenes);
        G.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        G.Host.Run(2);
        beforeLoad?.Invoke();
        G.Host.Run(1);
    }

    public UIManager Ui => UIManager.Instance;
    public ShopScreen Shop => Ui.shopScreen!.GetComponent<ShopScreen>()!;
    public UnlockAvaScreen Unlock => Ui.unlockAvaScreen!.GetComponent<UnlockAvaScreen>()!;

    public void OpenShop()
    {
        Ui.ShowShopScreen();
        G.Host.Run(2);
    }

    /// <summary>Presses and releases on the control of that name, as <c>tap NAME</c> does, then runs a frame.</summary>
    public void Tap(string name)
    {
        var at = UiContext.Of(G.Runtime).FindControl(name);
        Assert.True(at != null, $"no active control named {name}");
        var p = at!.Value.WindowCenter;
        G.Host.Press(p.X, p.Y);
        G.Host.Step();
        G.Host.Release(p.X, p.Y);
        G.Host.Step();
    }

    public ItemShopView Item(int skinId) =>
        Shop.listItem.Single(v => v.Node.ActiveInHierarchy && v.GetSkinId() == skinId);

    public bool Clickable(string name)
    {
        var at = UiContext.Of(G.Runtime).FindControl(name);
        return at != null && at.Value.Control.IsInteractable;
    }

    public static HashSet<int> Owned() => Wardrobe.Read().ToHashSet();

    public void Dispose()
    {
        G.Dispose();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }
}
