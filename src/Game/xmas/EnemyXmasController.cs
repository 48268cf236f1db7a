using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// The sword enemy of the Christmas levels. It carries a score: a hero at least as strong beats it on contact
/// and takes its starting score; a weaker hero that flies into it, or aims the web at it while in its sight, is
/// cut down by a swing it cannot escape. Props, bombs and thrown weapons only take a fifth off its score.
/// It starts no fight of its own unless its template sets the auto-attack flag.
/// </summary>
public class EnemyXmasController : EnemyController, IXmasScore
{
    public Label? lbScore;
    public int score;
    /// <summary>The score at creation: what the hero gains for the kill, however weakened the enemy is by then.</summary>
    [NotSerialized] public int startScore;
    /// <summary>The event hero while this enemy's sight sees it.</summary>
    [NotSerialized] public PlayerXmasController? xmasPlayer;
    /// <summary>The killing swing has started.</summary>
    [NotSerialized] public bool onAttack;

    const float AttackAnimSpeed = 10f;
    const string AttackState = "Attack1";

    XmasEnemyScore? _score;
    XmasEnemyScore Score => _score ??= new XmasEnemyScore(this);

    public int GetScore() => score;

    public override void Awake()
    {
        base.Awake();
        startScore = score;
        Score.Show(lbScore, score);
        // Big enemies keep a readable label: it grows only half as fast as the body.
        if (lbScore != null)
        {
            var holder = lbScore.Node.Parent ?? lbScore.Node;
            float k = (Node.LocalScale.Y - 1f) * 0.5f + 1f;
            if (k > 1e-3f) holder.LocalScale /= k;
        }
        CheckScore(PlayerXmasController.Current?.score ?? 0);
    }

    // The sight only remembers the hero: the campaign's spotting and timed swings are for auto-attackers only.
    public override void SeePlayer(Node playerNode)
    {
        xmasPlayer = playerNode.GetComponent<PlayerXmasController>();
        if (autoAttack) base.SeePlayer(playerNode);
    }

    public override void PlayerExit()
    {
        xmasPlayer = null;
        if (autoAttack) base.PlayerExit();
    }

    public override void Update()
    {
        var hero = xmasPlayer;
        if (hero != null && hero.Exists && isAlive && !onAttack && !PlayerController.isGameOver
            && ReferenceEquals(hero.checkEnemy, this) && hero.score < score)
        {
            // Aimed at by a weaker hero in sight: it strikes first.
            hero.Node.LayerName = "Player";
            StartKillingSwing(hero);
        }
        base.Update();
    }

    void StartKillingSwing(PlayerXmasController hero)
    {
        onAttack = true;
        player ??= hero;
        hero.SlowForAttack();
        Attack(false);
    }

    public override void OnHit(Vector3 direction, bool isPlayer)
    {
        if (!isPlayer)
        {
            Score.PropBlow(lbScore, ref score);
            return;
        }
        var hero = PlayerXmasController.Current;
        if (hero != null && hero.score < score)
        {
            nextHitSource = null;
            if (!onAttack && isAlive) StartKillingSwing(hero);
            return;
        }
        if (!isAlive) { nextHitSource = null; return; }
        base.OnHit(direction, true);
        if (!isAlive) XmasEnemyScore.Killed(lbScore, hero, startScore);
    }

    public override void Attack(bool isTrigger)
    {
        if (rig != null) rig.Velocity = Vector3.Zero;
        animController?.SetSpeedAnim(AttackAnimSpeed);
        var target = xmasPlayer ?? PlayerXmasController.Current;
        if (target != null)
        {
            float s = scaleFactor;
            Node.LocalScale = target.Position.X > Position.X ? new Vector3(s, s, s) : new Vector3(s, s, -s);
        }
        if (isTrigger || animController == null) { base.Attack(isTrigger); return; }
        // Straight into the swing from a fresh state machine: played by its state's name, not its trigger's.
        animController.PlayerAnimAttack(AttackState, false);
        EmitEnemy("attack");
    }

    public override void CheckScore(int playerScore)
    {
        if (lbScore != null) lbScore.Color = XmasScore.Against(playerScore, score);
    }

    public void ChangeScore(int oldScore, int newScore) => Score.Change(lbScore, ref score, oldScore, newScore);
}
