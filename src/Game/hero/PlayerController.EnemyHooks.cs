using Vortana.Engine;

namespace Vortana.Controller;

// STAND-IN, to be replaced by the hero's combat and end-of-run work: the calls a dying enemy makes into the hero,
// kept as small as the enemies need (the win after the last kill; no slow motion, no bounce). When the real
// ShowPerform, PreCheckEnd, CheckEnd and OnShieldBack arrive, delete this file.
public partial class PlayerController
{
    /// <summary>Stand-in: at every kill, the end check (the kill slow motion comes with the real one).</summary>
    public void ShowPerform()
    {
        if (isBot || isWin) return;
        CheckEnd();
    }

    /// <summary>Stand-in: no enemy left, so releases stop counting.</summary>
    public void PreCheckEnd()
    {
        var map = MapView.InstanceOrNull;
        if (map != null && map.CountEnemyAlive() == 0 && !isWin) canControl = false;
    }

    /// <summary>Stand-in: 1 s later, a cleared level is won (never once the hero is dead); the win screen 1.75 s after.</summary>
    public void CheckEnd() => StartSequence(After(1f, () =>
    {
        var map = MapView.InstanceOrNull;
        if ((map != null && map.CountEnemyAlive() > 0) || isWin || isGameOver) return;
        isWin = true;
        StartSequence(After(1.75f, ShowWinScreen));
    }));

    /// <summary>Stand-in: the bounce off a crate or shield comes with combat.</summary>
    public void OnShieldBack() { }
}
