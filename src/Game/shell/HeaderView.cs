using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.UI;

/// <summary>
/// The level title and the money balance at the top of the home and in-game screens. Each screen has its own;
/// <see cref="Instance"/> is the one shown last, which money pickups and rewards update.
/// </summary>
public sealed class HeaderView : Component
{
    public Label? lbMoney;
    public Label? lbLevel;

    /// <summary>The header that was enabled last.</summary>
    public static HeaderView? Instance { get; private set; }

    public override void OnEnable()
    {
        Instance = this;
        if (lbLevel != null) lbLevel.Text = LevelTitle();
        UpdateMoney();
    }

    public override void OnDisable()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// "对战" in a duel, "教程" before a tutorial room, else "关卡 " and the campaign level, or the event level in the
    /// event; a level chosen on the command line (<c>--level</c>) is the one on show.
    /// </summary>
    public static string LevelTitle()
    {
        if (UIManager.PvpMode) return "对战";   // a duel is no campaign level: "关卡 12" over the arena would mislead
        if (!UIManager.MainMode) return "关卡 " + Data.GetLevelPlayXmas().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LoadLevel.DebugLevel > 0) return "关卡 " + LoadLevel.DebugLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LoadLevel.CheckTutorialRoom() != -1) return "教程";
        return "关卡 " + Data.GetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the stored money (after any change of it made elsewhere).</summary>
    public void UpdateMoney()
    {
        if (lbMoney != null) lbMoney.Text = Data.GetMoney().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A money pickup: stored money + 5, then the label.</summary>
    public void AddMoneyBox()
    {
        Data.AddMoney(CONFIG.MONEY_OF_BOX, "box");
        UpdateMoney();
    }
}
