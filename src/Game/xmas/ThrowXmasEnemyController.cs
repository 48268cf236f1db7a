using System.Numerics;
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.UI;

namespace Vortana.Controller;

/// <summary>
/// A thrower of the Christmas levels: it throws as the campaign's throwers do and carries a score like the
/// event's sword enemy. A weaker hero that flies into it is blown up on the spot; its own weapon knocked back
/// at it, props and bombs only take a fifth off its score.
/// </summary>
public class ThrowXmasEnemyController : ThrowEnemy, IXmasScore
{
    public Label? lbScore;
    public int score;
    [NotSerialized] public int startScore;
    [NotSerialized] public PlayerXmasController? xmasPlayer;

    XmasEnemyScore? _score;
    XmasEnemyScore Score => _score ??= new XmasEnemyScore(this);

    public int GetScore() => score;

    public override void Awake()
    {
        base.Awake();
        startScore = score;
        Score.Show(lbScore, score);
        CheckScore(PlayerXmasController.Current?.score ?? 0);
    }

    public override void SeePlayer(Node playerNode)
    {
        base.SeePlayer(playerNode);
        xmasPlayer = playerNode.GetComponent<PlayerXmasController>();
    }

    public override void PlayerExit()
    {
        base.PlayerExit();
        xmasPlayer = null;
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
            if (!isAlive || PlayerController.isGameOver) return;
            var fx = ControlPool.InstanceOrNull?.CreatePoolByType(Node, POOL_TYPE.EXPLOSION);
            if (fx != null)
            {
                fx.SetParent(null, true);
                fx.Position = hero.Position;
            }
            SoundManager.InstanceOrNull?.Play("Bomb");
            hero.OnHit(Position, false);
            return;
        }
        if (!isAlive) { nextHitSource = null; return; }
        base.OnHit(direction, true);
        if (!isAlive) XmasEnemyScore.Killed(lbScore, hero, startScore);
    }

    public override void CheckScore(int playerScore)
    {
        if (lbScore != null) lbScore.Color = XmasScore.Against(playerScore, score);
    }

    public void ChangeScore(int oldScore, int newScore) => Score.Change(lbScore, ref score, oldScore, newScore);
}
