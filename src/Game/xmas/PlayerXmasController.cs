using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Vortana.View;

namespace Vortana.Controller;

/// <summary>
/// The hero of the Christmas levels. It moves as the campaign hero does, but fights by numbers: it beats an
/// enemy whose score is not above its own and takes that enemy's starting score; candies add theirs. Bombs cost
/// one of three lives instead of killing outright; the lives left when the level is won are its stars.
/// </summary>
public class PlayerXmasController : PlayerController, IXmasScore
{
    /// <summary>The score over the hero's head.</summary>
    public Label? lbScore;
    public int score;
    /// <summary>The enemy the last release aimed at while it was at least as strong as the hero.</summary>
    [NotSerialized] public EnemyController? checkEnemy;
    /// <summary>Lives left in this level (the duel's hit points are the base class's own).</summary>
    public int lives = MaxLives;

    public const int MaxLives = 3;
    /// <summary>The event hero carries one more fixed child before its model: the score label.</summary>
    const int FixedChildren = 5;
    const float FirstColourDelay = 0.1f;
    const float CountDelay = 0.4f;
    const float CountTime = 0.5f;
    /// <summary>Downward push of a bomb that costs a life.</summary>
    const float KnockDown = 150f;
    /// <summary>The time scale a stronger sword enemy's killing attack asks for.</summary>
    public const float AttackSlowMotion = 0.1f;

    static readonly Vector3 HitFxStart = new(0f, 0.5f, 0f);
    const float HitFxRise = 1.5f;

    /// <summary>The event hero of the level being played, if it is one.</summary>
    public static PlayerXmasController? Current => Instance as PlayerXmasController;

    ScoreCounter? _counter;
    Action? _colourEnemies, _timeScaleOne;
    bool _attackRequest;

    public int GetScore() => score;

    /// <summary>The stars a win now would give: the lives left (a hero that wins has at least one).</summary>
    public int Stars => Math.Clamp(lives, 1, MaxLives);

    /// <summary>Start step: the score shows, and a moment later every enemy colours its label against it.</summary>
    public override void Start()
    {
        numbObjectInPlayer = FixedChildren;
        base.Start();
        _counter ??= new ScoreCounter(this);
        _colourEnemies = ColourEnemies;
        _timeScaleOne = TimeScaleOne;
        ShowLabel();
        StartSequence(After(FirstColourDelay, _colourEnemies));
    }

    void ColourEnemies() => MapView.InstanceOrNull?.CheckScoreEnemyXmas(score);

    void ShowLabel()
    {
        if (lbScore == null) return;
        lbScore.Color = XmasScore.Hero;
        (_counter ??= new ScoreCounter(this)).Show(lbScore, score);
    }

    // ------------------------------------------------------------------ score

    /// <summary>
    /// The score becomes <paramref name="newScore"/> at once and every enemy recolours at once; the label counts
    /// up to it a little later, so the player sees the gain land.
    /// </summary>
    public void ChangeScore(int oldScore, int newScore)
    {
        score = newScore;
        MapView.InstanceOrNull?.CheckScoreEnemyXmas(newScore);
        (_counter ??= new ScoreCounter(this)).Count(lbScore, oldScore, newScore, CountDelay, CountTime, unscaled: true);
        XmasScore.Emit("score", Node.Name, score, lives);
    }

    public void OnAddScore(int add) => ChangeScore(score, score + add);

    // ------------------------------------------------------------------ aim

    public override void OnInputDown()
    {
        checkEnemy = null;
        base.OnInputDown();
    }

    /// <summary>A release never locks onto an enemy the hero cannot beat, an equal one included: the web goes to the aimed point.</summary>
    public override void OnInputUp()
    {
        if (CanRelease()) CheckEnemy();
        base.OnInputUp();
    }

    /// <summary>Forgets the aimed enemy when it is at least as strong as the hero, and remembers it as the one to watch.</summary>
    public void CheckEnemy()
    {
        if (enemyTarget == null) return;
        int enemyScore = XmasScore.Of(enemyTarget, out bool scored);
        if (!scored || enemyScore < score) return;
        checkEnemy = enemyTarget.GetComponentInParent<EnemyController>();
        enemyTarget = null;
    }

    /// <summary>
    /// Aiming at a stronger enemy gives no slow motion: the blow is not the hero's to land. The one slow motion
    /// that still goes through is the stronger sword's own killing swing.
    /// </summary>
    public override void SetTimeScale(float value)
    {
        if (!_attackRequest && checkEnemy != null && checkEnemy.Exists && checkEnemy is IXmasScore s && s.GetScore() >= score) value = 1f;
        base.SetTimeScale(value);
    }

    /// <summary>A stronger sword enemy starts the swing that kills the hero: the game slows down to show it.</summary>
    public void SlowForAttack()
    {
        _attackRequest = true;
        SetTimeScale(AttackSlowMotion);
        _attackRequest = false;
    }

    /// <summary>The event hero never slows the game down to look at an enemy about to be hit.</summary>
    public override void ViewEnemy(Node enemy) { }

    // ------------------------------------------------------------------ being hit

    /// <summary>
    /// A bomb costs a life and knocks the hero down while it has more than one; anything else, or a bomb on the
    /// last life, kills it. Nothing counts once the level is cleared or the run has ended, so a bomb still in the
    /// air when the last enemy falls takes no life (and no star).
    /// </summary>
    public override void OnHit(Vector3 pos, bool isExplosion)
    {
        var map = MapView.InstanceOrNull;
        if ((map != null && map.CountEnemyAlive() == 0) || isGameOver || endPvp || isWin) return;
        if (isExplosion && lives > 1)
        {
            LoseLife();
            return;
        }
        base.OnHit(pos, false);
        if (isGameOver)
        {
            lbScore?.Node.SetActive(false);
            XmasScore.Emit("life", Node.Name, score, 0);
        }
    }

    void LoseLife()
    {
        lives--;
        Node.DOKill();
        animController?.OffRope();
        animController?.ActiveArrow(false);
        Velocity = Vector3.Zero;
        SetTimeScale(1f);
        // It falls as a knocked-back hero does, pushed down at the start.
        UseGravity = true;
        rig?.AddForce(new Vector3(0f, -KnockDown, 0f), ForceMode.Force);
        isFail = true;
        checkCollision = true;
        isRotPlayer = false;
        // Knocked off whatever it stood on: the next surface it falls onto catches it.
        lastTarget = null;
        IdleState = IDLE_STATE.TURN_BACK;
        animController?.PlayAnimDie();
        SoundManager.InstanceOrNull?.Play("DeathGrunt");
        CreateEffectHit();
        SetTimeScale(1f);
        StartSequence(After(0.1f, _timeScaleOne ??= TimeScaleOne));
        XmasScore.Emit("life", Node.Name, score, lives);
    }

    void TimeScaleOne() => SetTimeScale(1f);

    /// <summary>The "−1" over the hero where a life is lost: it rises a little and fades.</summary>
    public void CreateEffectHit()
    {
        var pools = ControlPool.InstanceOrNull;
        var fx = pools?.CreatePoolByType(Node, POOL_TYPE.FX_HIT_XMAS);
        if (fx == null) return;
        fx.SetParent(null, true);
        fx.Rotation = Quaternion.Identity;
        fx.LocalScale = Vector3.One;
        fx.Position = Position + HitFxStart;
        fx.SetActive(true);
        fx.DOKill();
        fx.DOMoveY(Position.Y + HitFxRise, 1f);
        var label = fx.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null)
        {
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, 1f);
            Tween.Fade(label, () => label.Color, v => label.Color = v, 0f, 3f);
        }
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
    }

    // ------------------------------------------------------------------ candies

    public override void OnTriggerEnter(Collider other)
    {
        if (isGameOver) return;
        base.OnTriggerEnter(other);
        var node = other.Node;
        if (!node.CompareTag("Candy")) return;
        var candy = node.Parent?.GetComponent<CandyView>();
        // Two of the hero's volumes can touch one candy in the same step: it counts once.
        if (candy == null || !candy.Node.ActiveInHierarchy) return;
        candy.Node.SetActive(false);
        XmasScore.Emit("candy", candy.Node.Name, score + candy.score, lives);
        OnAddScore(candy.score);
        var fx = ControlPool.InstanceOrNull?.CreatePoolByType(Node, POOL_TYPE.FX_CANDY);
        if (fx != null)
        {
            fx.SetParent(null, true);
            fx.Rotation = Quaternion.Identity;
            fx.LocalScale = Vector3.One;
            fx.Position = candy.Node.Position;
            foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
        }
        SoundManager.InstanceOrNull?.Play("Collect_money");
    }

    // ------------------------------------------------------------------ end of the level

    /// <summary>After a rewarded revive: the label is back and the lives are full again.</summary>
    public override void Revive()
    {
        base.Revive();
        lives = MaxLives;
        checkEnemy = null;
        lbScore?.Node.SetActive(true);
        ShowLabel();
        XmasScore.Emit("life", Node.Name, score, lives);
    }

    /// <summary>The level is won: the lives left are its stars.</summary>
    public override void ShowWinScreen()
    {
        int stars = Stars;
        XmasScore.Emit("stars", Node.Name, score, lives, stars);
        UIManager.InstanceOrNull?.ShowWinXmasScreen(stars);
    }
}
