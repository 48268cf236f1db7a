using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;

namespace Vortana.Game.Tests.Levels;

/// <summary>
/// What the fights teach, where a solution cannot show it: the solutions (tests/Game.Tests/Solutions) prove each
/// fight can be won, these show the lines that lose.
/// </summary>
public class FightTests
{
    /// <summary>The level's start of play, as the game screen gives it: the hero, then the enemies' sight.</summary>
    static void StartPlay(LevelWorld w)
    {
        w.Hero!.isStartGame = true;
        MapView.Instance.OnStartGame();
        w.Game.Host.Run(20);
    }

    [Fact]
    public void Level_5s_guard_cuts_down_a_hero_that_lands_in_front_of_it_at_normal_speed_and_not_one_that_waits_behind_it()
    {
        // the careless line: up the left wall, then down onto the platform in front of the sword
        using (var w = new LevelWorld("Levels/Level 5"))
        {
            StartPlay(w);
            var hero = w.Hero!;
            var guard = w.Level!.Find("Enemies/EnemySword_1")!.GetComponent<EnemyController>()!;
            w.AimAt(new Vector3(-3.8f, 5.9f, hero.Node.Position.Z));
            w.Release();
            Assert.Equal(IDLE_STATE.WALL, hero.IdleState);
            Assert.Equal(0, guard.state);                   // out of its sight up on the left wall
            w.AimAt(new Vector3(-0.25f, 5f, hero.Node.Position.Z));
            w.Release();
            var at = hero.Node.Position;
            Assert.True(hero.IdleState == IDLE_STATE.GROUND && MathF.Abs(at.Y - 5.8f) < 0.05f && at.X < guard.Node.Position.X,
                $"the hero did not land on the platform in front of the guard: {hero.IdleState} at {at}");
            Assert.True(guard.isAlive, "the line onto the platform touched the guard");
            // the rays ahead saw the guard on the way down and slowed the game for a blow that never came
            Assert.True(Time.TimeScale == 1f, $"landed short of the guard, the game still runs at {Time.TimeScale}");
            Assert.True(w.Game.Host.RunUntil(() => PlayerController.isGameOver, 3 * 60), "the guard never cut the hero down");
            Assert.True(guard.isAlive);
        }

        // behind it, on the right wall at the platform's height, the hero is seen but out of reach
        using (var w = new LevelWorld("Levels/Level 5"))
        {
            StartPlay(w);
            var hero = w.Hero!;
            var guard = w.Level!.Find("Enemies/EnemySword_1")!.GetComponent<EnemyController>()!;
            w.AimAt(new Vector3(3.8f, 4.5f, hero.Node.Position.Z));
            w.Release();
            Assert.Equal(IDLE_STATE.WALL, hero.IdleState);
            w.Game.Host.Run(4 * 60);
            Assert.NotEqual(0, guard.state);                // it saw the hero and swung at the air
            Assert.False(PlayerController.isGameOver, "the guard reached the hero on the wall behind it");
        }
    }

    [Fact]
    public void Level_3s_streak_along_the_floor_kills_both_and_the_hero_stays_where_it_lands()
    {
        using var w = new LevelWorld("Levels/Level 3");
        StartPlay(w);
        var hero = w.Hero!;
        var enemies = MapView.Instance.listEnemy;
        Assert.Equal(2, enemies.Count);
        w.Shoot(1, 0);      // along the floor to the right wall, through both
        Assert.All(enemies, e => Assert.False(e.isAlive, $"{e.Node.Name} still stands"));
        // the dead bodies' small capsules lie on the line: they must neither stop nor shove the hero
        w.Game.Host.Run(3 * 60);
        var at = hero.Node.Position;
        Assert.True(hero.IdleState == IDLE_STATE.WALL && MathF.Abs(at.X - 3.33f) < 0.02f && MathF.Abs(at.Y - 0.8f) < 0.02f,
            $"the hero moved off its landing: {hero.IdleState} at {at}");
    }
}
