/*
 * Runs the shipped bomb boss frame by frame in a GolbinRoom and checks its attack, its knock-back
 * and ride on the board, its death, and what its hand holds. The tests put the hero in first, then
 * the boss. Two of them hit it after OnStartGame, one waits for the attack clip, and the last
 * calls StartAttack and ThrowBomb itself, standing in for the clip's events. Results are read from
 * the boss's own fields, the nodes' parents, the live bombs and the logged "weapon" events.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests.Bosses;

public class GolbinBossTests
{
    /// <summary>
    /// RunUntil takes its limit in frames, so seconds are multiplied by this: 5 * Fps is 300
    /// frames.
    /// </summary>
    const int Fps = 60;
    /// <summary>
    /// Points from a hero at x = -3 towards the boss, which is the way the hit pushes it.
    /// </summary>
    static readonly Vector3 FromLeft = new(1f, 0f, 0f);

    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");

    [Fact]
    public void Its_attack_clip_puts_a_bomb_in_the_hand_and_throws_the_pair_at_the_hero_it_faces()
    {
        using var g = new GolbinRoom();
        g.SpawnHero(-3f);                              // on the left: the board turns to face it
        var boss = g.SpawnBoss(1f);
        boss.OnStartGame();
        // The room sets timeBossAttack to 2.5 s, so this limit is twice that.
        Assert.True(g.Host.RunUntil(() => boss.bomb != null, 5 * Fps), "the attack clip never put a bomb in the hand");
        // A negative X scale mirrors the board and whatever hangs under it.
        Assert.True(boss.contentBoss!.LocalScale.X < 0f, "the board did not turn to the hero on its left");
        Assert.Same(boss.contentBomb, boss.bomb!.Parent);
        Assert.False(boss.bomb.GetComponent<GolbinBomb>()!.enemyAttack!.isAttack);   // harmless in the hand
        Assert.True(g.Host.RunUntil(() => g.Weapon().Count(e => e.what == "thrown") == 2, 2 * Fps), "the pair was never thrown");
        Assert.Null(boss.bomb);
        Assert.All(g.LiveBombs(), b => Assert.True(b.Node.Position.X < boss.Node.Position.X));
    }

    [Fact]
    public void A_hit_knocks_it_off_the_board_which_keeps_under_it_until_it_lands_and_carries_it_on_while_hits_are_ignored()
    {
        using var g = new GolbinRoom();
        g.SpawnHero(-3f);
        var boss = g.SpawnBoss(0f);
        var board = boss.board!;
        boss.OnStartGame();
        g.Run(0.3f);

        boss.OnHit(FromLeft, true);
        Assert.Equal(2, boss.hp);
        Assert.Null(boss.Node.Parent);                 // off the board
        Assert.Null(board.Parent);
        Assert.True(boss.updatePos);
        Assert.False(boss.animBoard!.Enabled);
        g.Run(0.3f);
        Assert.NotEqual(0f, boss.Node.Position.X);     // thrown sideways, away from the hero…
        Assert.Equal(boss.Node.Position.X, board.Position.X, 3);   // …and the board keeps under it

        Assert.True(g.Host.RunUntil(() => boss.isMove, 3 * Fps), "the boss never got back on its board");
        Assert.Same(board, boss.Node.Parent);
        Assert.Same(boss.contentBoss, board.Parent);
        Assert.False(boss.updatePos);

        // On the way to the next position every hit is ignored, the hero's and a bomb's alike.
        for (int i = 0; i < 3 && boss.isMove; i++)
        {
            // The second argument is true for the hero's hit and false for a bomb's. The loop also
            // stops once isMove drops, because a hit after arrival would count.
            boss.OnHit(FromLeft, true);
            boss.OnHit(FromLeft, false);
            g.Run(0.2f);
        }
        Assert.Equal(2, boss.hp);
        Assert.True(g.Host.RunUntil(() => !boss.isMove, 2 * Fps));
        // The first hit sends it to index 1, two units left of its start: x = -2.
        Near(g.Positions[1].Position, boss.contentBoss!.Position);
        Near(g.Positions[1].Position, boss.Node.Position);
        Assert.True(boss.animBoard.Enabled);
        Assert.Equal("Boss", boss.Node.LayerName);
        Assert.False(boss.isAttack);

        // There, the next hit counts again.
        g.Run(0.2f);
        boss.OnHit(FromLeft, true);
        Assert.Equal(1, boss.hp);
    }

    [Fact]
    public void The_third_hit_kills_it_and_the_board_falls_away_grey_and_both_are_gone_with_the_boss()
    {
        using var g = new GolbinRoom();
        g.SpawnHero(-3f);
        var boss = g.SpawnBoss(0f);
        var board = boss.board!;
        boss.OnStartGame();
        for (int hit = 0; hit < 2; hit++)
        {
            g.Run(0.2f);
            boss.OnHit(FromLeft, true);
            // Landing must be awaited before arrival: isMove is still false while the boss is in
            // the air, so waiting only for !isMove would end at once and the next hit would come
            // too early.
            Assert.True(g.Host.RunUntil(() => boss.isMove, 3 * Fps), $"no landing after hit {hit + 1}");
            Assert.True(g.Host.RunUntil(() => !boss.isMove, 2 * Fps), $"no arrival after hit {hit + 1}");
        }
        // Two hits have moved it on twice, to index 2 at x = 2.
        Near(g.Positions[2].Position, boss.contentBoss!.Position);
        // Taken before the killing hit, as the height the fall is measured from.
        float boardY = board.Position.Y;
        boss.OnHit(FromLeft, true);
        Assert.False(boss.isAlive);
        var body = board.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.False(body!.IsKinematic);
        Assert.Equal("Ragdoll", board.LayerName);
        Assert.Contains(board.GetComponents<BoxCollider>(), c => !c.IsTrigger && c.Enabled);
        Assert.Equal(1f, boss.boardMesh!.Material!.GetFloat(Material.GrayFactorName));
        g.Run(1f);
        Assert.True(board.Position.Y < boardY - 0.3f, "the board did not fall");

        boss.OnHit(FromLeft, true);                    // a dead boss takes nothing more, the board stays down
        Assert.False(boss.updatePos);
        g.Run(4f);
        // ActiveSelf ignores parents, so these three checks prove that each node was itself
        // switched off, 5 s after the death.
        Assert.False(boss.Node.ActiveSelf);
        Assert.False(boss.contentBoss.ActiveSelf);
        Assert.False(board.ActiveSelf);
    }

    [Fact]
    public void The_throw_event_with_an_empty_hand_throws_nothing_and_a_second_bomb_never_lands_on_top_of_the_first()
    {
        using var g = new GolbinRoom();
        g.SpawnHero(3f);
        var boss = g.SpawnBoss(-2f);
        boss.ThrowBomb();                              // the clip's first event never came
        Assert.Empty(g.LiveBombs());
        Assert.DoesNotContain(g.Weapon(), e => e.what == "thrown");

        boss.StartAttack();
        var first = boss.bomb;
        boss.StartAttack();                            // a clip cut short and played again
        Assert.Same(first, boss.bomb);
        // LiveBombs counts bombs active in the scene, so a second one taken from the pool would
        // show here even if the hand still held the first.
        Assert.Single(g.LiveBombs());

        // A hit empties the hand: the bomb not yet thrown goes back to its pool, and the throw finds nothing.
        boss.OnHit(new Vector3(-1f, 0f, 0f), true);
        Assert.Empty(g.LiveBombs());
        boss.ThrowBomb();
        Assert.Empty(g.LiveBombs());
    }
}
