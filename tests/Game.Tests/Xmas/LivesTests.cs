/*
 * Checks how the event hero loses and regains lives, how the lives left become stars, and what
 * makes a sword enemy attack. Tests call OnHit, SeePlayer and Revive directly, run frames, then
 * read the hero's state and the events XmasRoom recorded. The second argument of the hero's OnHit
 * decides the cost: true takes one life, false kills outright. A living enemy has to remain for a
 * bomb to count, so most tests spawn a sword first. The last class measures memory allocation over
 * a long idle fight.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Xmas;

/// <summary>Three lives against bombs, the stars they make, and the sword enemy that only fights when provoked.</summary>
public class LivesTests
{
    /// <summary>
    /// Turns the time limits of RunUntil into frames: 5 * Fps is 300 steps, or five seconds.
    /// </summary>
    const int Fps = 60;

    [Fact]
    public void Three_explosions_cost_a_life_each_until_the_last_one_kills()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 10);
        x.Sword(3f, 50);   // still standing: the level is not cleared
        var at = hero.Position + Vector3.UnitX;

        // The first two hits bounce the hero and set isFail without ending the game, so isFail
        // alone does not mean the hero is dead.
        hero.OnHit(at, true);
        Assert.Equal(2, hero.lives);
        Assert.False(PlayerController.isGameOver);
        Assert.Equal(IDLE_STATE.TURN_BACK, hero.IdleState);
        Assert.True(hero.isFail);
        x.Run(1f);
        Assert.Equal(1f, Time.TimeScale);

        hero.OnHit(at, true);
        Assert.Equal(1, hero.lives);
        Assert.False(PlayerController.isGameOver);
        x.Run(1f);

        hero.OnHit(at, true);
        Assert.True(PlayerController.isGameOver);
        Assert.False(hero.lbScore!.Node.ActiveSelf);
        // The fatal hit reports its life event too, which is why the list ends in 0.
        Assert.Equal(new[] { 2, 1, 0 }, x.Events().Where(e => e.what == "life").Select(e => e.lives));
    }

    [Fact]
    public void Anything_but_a_bomb_kills_at_once_whatever_the_lives_left()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 10);
        x.Sword(3f, 50);
        // All three lives are still there, yet one hit with false ends the game.
        hero.OnHit(hero.Position + Vector3.UnitX, false);
        Assert.True(PlayerController.isGameOver);
    }

    [Fact]
    public void A_bomb_after_the_last_kill_takes_no_life_and_the_win_gives_three_stars()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 10);
        var enemy = x.Sword(3f, 5);
        // The hero's 10 beats the enemy's 5, so this kills the only enemy and decides the level.
        // The stars event comes some frames later, and the bomb below lands in that gap.
        enemy.OnHit(Vector3.UnitX, true);
        Assert.False(enemy.isAlive);

        hero.OnHit(hero.Position, true);   // a bomb already in the air when the last enemy fell
        Assert.Equal(3, hero.lives);
        Assert.False(PlayerController.isGameOver);
        Assert.True(x.R.Host.RunUntil(() => x.Events().Any(e => e.what == "stars"), 5 * Fps), "the win never came");
        Assert.Equal(3, x.Events().Single(e => e.what == "stars").stars);
    }

    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 1)]
    [InlineData(2, true, 3)]   // a revive fills the lives again
    public void Stars_are_the_lives_left_at_the_win(int bombs, bool revive, int stars)
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-2f, 10);
        var enemy = x.Sword(3f, 5);
        // Each bomb takes one life while the enemy lives, so two bombs leave 3 - 2 = 1. The half
        // second keeps the hits apart.
        for (int i = 0; i < bombs; i++) { hero.OnHit(hero.Position, true); x.Run(0.5f); }
        if (revive)
        {
            hero.OnHit(hero.Position, false);   // killed, then brought back by a rewarded revive
            Assert.True(PlayerController.isGameOver);
            // Revive clears the game over, shows the score label again and refills the lives, so
            // the row with two bombs ends at 3 rather than 1. StartGame follows to resume play.
            hero.Revive();
            Assert.False(PlayerController.isGameOver);
            Assert.True(hero.lbScore!.Node.ActiveSelf);
            hero.StartGame();
        }
        // Stars can be read before the win, and the event sent later has to carry the same number.
        Assert.Equal(stars, hero.Stars);
        enemy.OnHit(Vector3.UnitX, true);
        Assert.True(x.R.Host.RunUntil(() => x.Events().Any(e => e.what == "stars"), 5 * Fps), "the win never came");
        Assert.Equal(stars, x.Events().Single(e => e.what == "stars").stars);
    }

    [Fact]
    public void A_sword_enemy_without_auto_attack_never_attacks_a_weaker_hero_who_keeps_away_but_strikes_when_aimed_at()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-0.5f, 10);
        var enemy = x.Sword(1.5f, 20);   // two units away: well inside its sight
        enemy.SeePlayer(hero.Node);
        Assert.Same(hero, enemy.xmasPlayer);
        // The auto-attacking sword in the next test swings within 5 s at the same distance, so six
        // quiet seconds show restraint, not a slow start.
        x.Run(6f);
        Assert.False(PlayerController.isGameOver);
        Assert.DoesNotContain("attack", x.EnemyWhats());

        // the release that aimed at it (and was refused) is what provokes it
        hero.checkEnemy = enemy;
        // Setting checkEnemy is the only change since the quiet spell. CheckEnemy sets the same
        // field when it refuses a target whose score is equal or higher.
        Assert.True(x.R.Host.RunUntil(() => PlayerController.isGameOver, 3 * Fps), "the provoked enemy never struck");
        Assert.Contains("attack", x.EnemyWhats());
    }

    [Fact]
    public void An_auto_attacking_sword_that_is_weaker_than_the_hero_swings_but_cannot_kill_it()
    {
        using var x = new XmasRoom();
        var hero = x.SpawnHero(-0.5f, 30);
        var enemy = x.Sword(1.5f, 20, autoAttack: true);
        enemy.SeePlayer(hero.Node);
        x.Run(5f);
        // Without a recorded swing, the hero's survival would prove nothing about 30 against 20.
        Assert.Contains("attack", x.EnemyWhats());
        Assert.False(PlayerController.isGameOver);
    }
}

public class XmasSteadyFrameTests
{
    /// <summary>An event fight waiting for the next shot, with its labels up, costs no managed memory once warm.</summary>
    [Fact]
    public void Event_frames_allocate_nothing_once_warm()
    {
        using var x = new XmasRoom();
        // With the stream closed, writing events cannot add to the measured bytes.
        Vortana.Engine.Platform.GameEvents.Close();
        var hero = x.SpawnHero(-0.5f, 10);
        var sword = x.Sword(1.5f, 20);
        var thrower = x.Thrower(-6f, 4);
        sword.SeePlayer(hero.Node);
        // The source has to be set before the hit it describes. A box takes a fifth off, so 4
        // becomes 3 and the label has a change to count.
        EnemyController.SetHitSource(HitSource.Box);
        thrower.OnHit(Vector3.UnitX, false);   // a label counting down, warmed once
        // Eight seconds let the label finish and first-use costs pass before measuring starts.
        x.Run(8f);
        // The counter covers this thread only, so it sees what the frames allocate as long as they
        // run on it. Both readings are taken before the asserts, whose own allocations would
        // otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        x.R.Host.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(PlayerController.isGameOver);
        Assert.True(bytes == 0, $"{bytes} bytes over 600 frames");
    }
}
