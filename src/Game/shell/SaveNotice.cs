using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana;

/// <summary>
/// A one-line notice over the game when progress cannot be saved (the store's file is read-only, a folder, full):
/// shown once a run, for <see cref="showSeconds"/> of real time, whichever scene is up when it happens. The play
/// goes on meanwhile; the log says why.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "未能保存 · Progress is not being saved";

    /// <summary>The notice (shown and hidden) and its line.</summary>
    public Node? panel;
    public Label? text;
    public float showSeconds = 6f;

    // A run's one notice outlives the scene it started in.
    static PrefStore? _toldFor;
    static float _remaining;

    public override void Awake()
    {
        if (text != null) text.Text = Text;
        Show(_remaining > 0);
    }

    public override void LateUpdate()
    {
        var store = Prefs.Current;
        if (store != _toldFor && store.SaveProblem != null)
        {
            _toldFor = store;
            _remaining = showSeconds;
            Show(true);
        }
        else if (_remaining > 0)
        {
            _remaining -= Time.UnscaledDeltaTime;
            if (_remaining <= 0) Show(false);
        }
    }

    void Show(bool on)
    {
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
    }
}
