using Vortana.Engine;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;

namespace Vortana.Controller;

// The hero's side of the end of a run: the slow motion of every kill, the win test and the zoom before the win
// screen, death, revive, and the grey-out of a lost duel body. Enemies call in when they die: ShowPerform and
// PreCheckEnd at the kill, CheckEnd again when their body is hidden.
public partial class PlayerController
{
    /// <summary>Scaled seconds from a kill to the win test.</summary>
    const float WinCheckDelay = 1f;
    /// <summary>Scaled seconds from the win (the zoom) to the win screen.</summary>
    const float WinScreenDelay = 1.75f;

    Action? _endPerform, _checkEndStep, _showWinScreen;
    DelayedCall? _perform;

    void InitEndOfRun()
    {
        _endPerform = EndPerform;
        _checkEndStep = CheckEndStep;
        _showWinScreen = ShowWinScreen;   // a delegate of a virtual method calls the override
        _perform = new DelayedCall(this);
    }

    /// <summary>At a kill: once nothing is left alive, releases stop counting.</summary>
    public void PreCheckEnd()
    {
        if (isWin || isGameOver) return;
        var map = MapView.InstanceOrNull;
        if (map == null || map.CountEnemyAlive() != 0) return;
        if (canControl) EmitRun("cleared");
        canControl = false;
    }

    /// <summary>
    /// At every kill: the kill slow motion, and (in a level) the win test a second later. A dead hero gets
    /// neither: its run ends on the fail screen.
    /// </summary>
    public void ShowPerform()
    {
        if (isBot || isWin || isGameOver) return;
        var map = MapView.InstanceOrNull;
        if (map != null && map.isPVP)
        {
            // The duel is won the moment no bot is left.
            if ((Vortana.Duel.PvpMachine.Instance?.CountBot() ?? 0) == 0) DuelWon(map);
        }
        else CheckEnd();

        isShowPerform = true;
        SetTimeScale(GameData.SlowKillEnemyFactor);
        // A kill is a slow motion of its own: the watchdog's two real seconds count from this kill, so it never
        // cuts one short (the tuning keeps one well under two seconds) and still ends one that got stuck.
        RestartTimeScaleWatch();
        performSequence.Stop();
        performSequence = _perform!.Start(GameData.TimeSlowmotionWhenKill, _endPerform!);
    }

    void DuelWon(MapView map)
    {
        map.StopFollow();
        animController?.ActiveArrow(false);
        CameraController.InstanceOrNull?.ShowWin(Node);
        isWin = true;
        EmitRun("won");
        Vortana.Duel.PvpMachine.Report("won");
        StartSequence(After(WinScreenDelay, _showWinScreen!));
    }

    /// <summary>The kill slow motion is over (ProcessPerform): normal speed, and the running pose back to speed.</summary>
    void EndPerform()
    {
        SetTimeScale(1f);
        isShowPerform = false;
        animController?.UpdateSpeed();
    }

    /// <summary>The win test, a second of game time after a kill: nothing alive, not won yet, and the hero alive.</summary>
    public void CheckEnd() => StartSequence(After(WinCheckDelay, _checkEndStep!));

    void CheckEndStep()
    {
        // A hero killed just before the last enemy fell (a crate or an explosion already on its way) has lost.
        if (isWin || isGameOver || endPvp) return;
        var map = MapView.InstanceOrNull;
        if (map != null && map.CountEnemyAlive() != 0) return;
        if (map != null && map.isTutorial) TutorialController.Instance?.HideMiniScreen();
        animController?.ActiveArrow(false);
        CameraController.InstanceOrNull?.ShowWin(Node);
        isWin = true;
        EmitRun("won");
        StartSequence(After(WinScreenDelay, _showWinScreen!));
    }


    /// <summary>Slot 14: the level is won.</summary>
    public virtual void ShowWinScreen()
    {
        var ui = UIManager.InstanceOrNull;
        if (ui == null) return;
        if (MapView.InstanceOrNull is { isTutorial: true }) ui.ShowEndTutorial();
        else ui.ShowWinScreen();
    }

    /// <summary>Slot 9: back on the last ground landed on (or the start), with a fresh model and a clean state.</summary>
    public virtual void Revive()
    {
        Node.Position = cachePos;
        lastTarget = cacheLastTarget;
        IdleState = cacheIdle;
        ReloadCharacterVer2(Data.GetSkinPlayer());
        PlayAnimIdle();
        EmitRun("revived");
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

    /// <summary>The death material of a lost duel body greys from 0.3 to 1 over half a second, and stays at 1.</summary>
    protected void CheckGrayMar()
    {
        if (!endPvp || countTimeAlive <= 0f) return;
        countTimeAlive -= Time.DeltaTime;
        float gray = MyUtils.DeathGray(countTimeAlive);
        playerMar?.SetFloat(Material.GrayFactorName, gray);
    }

    /// <summary>The <c>run</c> event: start, cleared, won, dead, revived, with the level's template.</summary>
    protected void EmitRun(string what)
    {
        if (isBot || !GameEvents.IsOpen) return;
        GameEvents.Emit("run", ("what", what), ("level", LoadLevel.LastPath));
    }
}
