using Vortana.Engine;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

// The hero's side of the end of a run: death, revive, the win screen and the grey-out of a lost duel body.
// The kill slow motion and the win test (ShowPerform, PreCheckEnd, CheckEnd) come with the end-of-run work.
public partial class PlayerController
{
    /// <summary>Slot 9: back on the last ground landed on (or the start), with a fresh model and a clean state.</summary>
    public virtual void Revive()
    {
        Node.Position = cachePos;
        lastTarget = cacheLastTarget;
        IdleState = cacheIdle;
        ReloadCharacterVer2(Data.GetSkinPlayer());
        PlayAnimIdle();
    }

    /// <summary>Slot 12: the death state every death shares.</summary>
    public virtual void SetStateDie()
    {
        animController?.ActiveArrow(false);
        Node.DOKill();
        animController?.OffRope();
        trail?.SetActive(false);
        Velocity = System.Numerics.Vector3.Zero;
        animController?.PlayAnimDie();
    }

    /// <summary>Slot 14: the level is won.</summary>
    public virtual void ShowWinScreen()
    {
        var ui = UIManager.InstanceOrNull;
        if (ui == null) return;
        if (MapView.InstanceOrNull is { isTutorial: true }) ui.ShowEndTutorial();
        else ui.ShowWinScreen();
    }

    /// <summary>The death material of a lost duel body greys from 0.3 to 1 over half a second.</summary>
    protected void CheckGrayMar()
    {
        if (!endPvp || countTimeAlive <= 0f) return;
        countTimeAlive -= Time.DeltaTime;
        playerMar?.SetFloat(Material.GrayFactorName, (0.5f - countTimeAlive) * 2f * 0.7f + 0.3f);
    }
}
