using Vortana.Engine;

namespace Vortana.Controller;

/// <summary>The kill-streak announcer. Scaffolding: the entry point the enemies call, filled in with the announcer.</summary>
public class FxComboView : Singleton<FxComboView>
{
    [NotSerialized] public int combo;

    /// <summary>Once per kill, from the killed enemy's blood effect.</summary>
    public void OnCombo() { }
}
