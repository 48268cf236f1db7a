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

    const float CountTime = 0.5f;
    ScoreCounter? _counter;
    PropBlows _blows;

    public int GetScore() => score;

    public override void Awake()
    {
        base.Awake();
        startScore = score;
        _counter = new ScoreCounter(this);
        _counter.Show(lbScore, score);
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
            string by = nextHitSource ?? HitSource.Unknown;
            nextHitSource = null;
            if (!isAlive || !_blows.IsNewBlow(by, Node.Runtime?.Clock.Time ?? 0d)) return;
            ChangeScore(score, XmasScore.Weakened(score));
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
        if (isAlive) return;
        lbScore?.Node.SetActive(false);
        hero?.OnAddScore(startScore);
    }

    public override void CheckScore(int playerScore)
    {
        if (lbScore != null) lbScore.Color = XmasScore.Against(playerScore, score);
    }

    public void ChangeScore(int oldScore, int newScore)
    {
        score = newScore;
        CheckScore(PlayerXmasController.Current?.score ?? 0);
        (_counter ??= new ScoreCounter(this)).Count(lbScore, oldScore, newScore, 0f, CountTime, unscaled: false);
        XmasScore.Emit("score", Node.Name, score, -1);
    }
}
