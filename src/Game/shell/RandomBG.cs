using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Vortana;

/// <summary>
/// Gives the backdrop one of its materials at random when the scene starts. With no renderer of its own it
/// dresses the level's backdrop (the level map's <c>bg</c>) in campaign levels; tutorial rooms, duels and
/// event levels keep the backdrop they were made with.
/// </summary>
public sealed class RandomBG : Component
{
    public List<Material> bgMar = new();
    public MeshRenderer? mesh;

    public override void Start()
    {
        var target = mesh ?? LevelBackdrop();
        if (target == null || bgMar.Count == 0) return;
        var m = bgMar[Rand.Range(0, bgMar.Count)];
        if (m != null) target.SharedMaterial = m;
    }

    static MeshRenderer? LevelBackdrop()
    {
        if (UIManager.PvpMode || !UIManager.MainMode) return null;
        var map = MapView.InstanceOrNull;
        if (map == null || map.isTutorial || map.isPVP || map.bg == null) return null;
        return map.bg.GetComponent<MeshRenderer>();
    }
}
