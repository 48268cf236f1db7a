using Vortana.Engine;

namespace Vortana.UI;

// PLACEHOLDER: the home/HUD work replaces this with the header's labels; the signatures are what callers use.
/// <summary>The level title and the money balance at the top of the home and in-game screens.</summary>
public sealed class HeaderView : Component
{
    /// <summary>The header that was enabled last.</summary>
    public static HeaderView? Instance { get; private set; }

    public override void OnEnable() => Instance = this;

    /// <summary>Shows the stored money (after any change of it made elsewhere).</summary>
    public void UpdateMoney() { }

    /// <summary>A money pickup: stored money + 5, then the label.</summary>
    public void AddMoneyBox()
    {
        Data.AddMoney(CONFIG.MONEY_OF_BOX, "box");
        UpdateMoney();
    }
}
