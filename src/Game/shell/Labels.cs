using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>Shows the campaign level ("关卡 12"), or "教程" while a tutorial room comes first.</summary>
public sealed class LevelTitleLabel : Component
{
    Label? _label;

    public override void OnEnable()
    {
        _label ??= GetComponent<Label>();
        if (_label == null) return;
        _label.Text = LoadLevel.CheckTutorialRoom() != -1 ? "教程" : "关卡 " + Data.GetLevel();
    }
}

/// <summary>Shows the money balance, refreshed whenever the stored balance is written.</summary>
public sealed class MoneyLabel : Component
{
    Label? _label;
    PrefStore? _store;
    Action<string, object>? _onSet;

    public override void OnEnable()
    {
        _label ??= GetComponent<Label>();
        _onSet ??= (key, _) => { if (key == CONFIG.KEY_MONEY) Refresh(); };
        _store = Prefs.Current;
        _store.OnSet += _onSet;
        Refresh();
    }

    public override void OnDisable()
    {
        if (_store != null && _onSet != null) _store.OnSet -= _onSet;
        _store = null;
    }

    void Refresh()
    {
        if (_label != null) _label.Text = Data.GetMoney().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The game's scenes in build order: the boot scene (0) and "GamePlay" (1).</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string GamePlay = "GamePlay";

    public static void Register(SceneManager scenes)
    {
        scenes.Add("Scenes/Boot", Boot);
        scenes.Add("Scenes/GamePlay", GamePlay);
    }
}
