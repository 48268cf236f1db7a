using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Combat;

/// <summary>
/// How a run ends: being hit (and when a hit does not count), the kill slow motion, the win a second and 1.75 s
/// after the last kill, no win for a dead hero, and the revive.
/// </summary>
public class EndOfRunTests
{
    static readonly Vector3 Beside = new(3f, 0.9f, HeroRoom.Depth);

    public enum Nobody { NoEnemyAtAll, AllDead, OnlyInactive }

    [Theory]
    [InlineData(Nobody.NoEnemyAtAll)]
    [InlineData(Nobody.AllDead)]
    [InlineData(Nobody.OnlyInactive)]
    public void A_hit_counts_for_nothing_once_no_enemy_is_left_alive(Nobody how)
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        if (how != Nobody.NoEnemyAtAll)
        {
            var e = c.Enemy(Beside);
            c.Room.Step();
            if (how == Nobody.AllDead) e.isAlive = false;
            else e.Node.SetActive(false);
        }
        c.Room.Step();
        hero.OnHit(Beside, false);
        c.Room.Run(3.5f);

        Assert.False(PlayerController.isGameOver);
        Assert.Equal(SCREEN_CODE.HOME, c.Ui.CurrentScreen);
        Assert.DoesNotContain("dead", c.RunEvents());
        c.Room.Press();
        Assert.True(hero.isInputDown);
    }

    [Fact]
    public void A_hit_kills_once_throws_the_hero_away_from_the_attacker_and_the_fail_screen_follows_3_s_later()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        c.Enemy(Beside);
        c.Room.Step();
        double hitAt = c.Host.Clock.Time;
        hero.OnHit(Beside, false);
        Assert.True(PlayerController.isGameOver);
        c.Room.Step();
        Assert.True(hero.rig!.Velocity.X < -5f, $"thrown at {hero.rig.Velocity}");   // the attacker is on its right

        c.Room.Run(0.5f);
        hero.OnHit(new Vector3(-3f, 0.9f, HeroRoom.Depth), false);   // a second blow: nothing more happens
        Assert.True(c.Host.RunUntil(() => c.Ui.CurrentScreen == SCREEN_CODE.LOSE, 300));
        Assert.Equal(3.0, c.Host.Clock.Time - hitAt, 1.0 / 30);
        c.Room.Run(1f);
        Assert.Equal(new[] { "start", "dead" }, c.RunEvents());
        Assert.Single(c.Events("screen", "name"), "LOSE");
    }

    [Fact]
    public void A_second_kill_restarts_the_kill_slow_motion_which_the_watchdog_leaves_alone()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var first = c.Enemy(Beside, name: "First");
        var second = c.Enemy(new Vector3(-3f, 0.9f, HeroRoom.Depth), name: "Second");
        c.Enemy(new Vector3(8f, 0.9f, HeroRoom.Depth), name: "Survivor");
        c.Room.Step();
        float slow = c.Room.Config.slowKillEnemyFactor, length = c.Room.Config.timeSlowmotionWhenKill;

        first.Die();
        Assert.Equal(slow, Time.TimeScale);
        // Most of the first slow motion passes (in game time), then the second kill.
        double t0 = c.Host.Clock.Time;
        Assert.True(c.Host.RunUntil(() => c.Host.Clock.Time - t0 >= length * 0.7, 600));
        second.Die();
        double secondAt = c.Host.Clock.Time, realAt = c.Host.Clock.UnscaledTime;
        Assert.True(c.Host.RunUntil(() => Time.TimeScale == 1f, 600));
        Assert.Equal(length, c.Host.Clock.Time - secondAt, 1.0 / 60);
        // In all more than the watchdog's 2 real seconds went by below normal speed, and it did not cut in.
        Assert.Equal(length / slow, c.Host.Clock.UnscaledTime - realAt, 1.0 / 30);
        Assert.False(hero.isShowPerform);
        Assert.True(hero.canControl);
    }

    [Fact]
    public void The_last_kill_stops_the_releases_at_once_then_the_win_zoom_comes_1_s_later_and_the_win_screen_1_75_s_after_it()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var enemy = c.Enemy(Beside);
        c.Room.Step();
        double killAt = c.Host.Clock.Time, realAt = c.Host.Clock.UnscaledTime;
        enemy.Die();
        Assert.False(hero.canControl);
        Assert.Equal(new[] { "start", "cleared" }, c.RunEvents());

        Assert.True(c.Host.RunUntil(() => hero.isWin, 600));
        Assert.Equal(1.0, c.Host.Clock.Time - killAt, 1.0 / 60);
        // In real time the kill slow motion stretches the wait.
        float slow = c.Room.Config.slowKillEnemyFactor, length = c.Room.Config.timeSlowmotionWhenKill;
        Assert.Equal(length / slow + (1 - length), c.Host.Clock.UnscaledTime - realAt, 1.0 / 30);
        Assert.Equal("won", c.RunEvents()[^1]);

        Assert.True(c.Host.RunUntil(() => c.Ui.CurrentScreen == SCREEN_CODE.WIN, 600));
        Assert.Equal(2.75, c.Host.Clock.Time - killAt, 1.0 / 30);
        // The enemy's own end test, when its body is hidden, finds the level won and does nothing more.
        c.Room.Run(2f);
        Assert.Single(c.RunEvents(), "won");
        Assert.Single(c.Events("screen", "name"), "WIN");
    }

    [Fact]
    public void A_hero_killed_just_before_the_last_enemy_falls_has_lost_only()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var enemy = c.Enemy(Beside);
        c.Room.Step();
        hero.OnHit(Beside, false);
        c.Room.Run(0.5f);
        enemy.Die();                         // a crate or an explosion already on its way
        Assert.Equal(1f, Time.TimeScale);    // a dead hero gets no kill slow motion
        c.Room.Run(5f);

        Assert.False(hero.isWin);
        Assert.Equal(SCREEN_CODE.LOSE, c.Ui.CurrentScreen);
        Assert.DoesNotContain("WIN", c.Events("screen", "name"));
        Assert.Equal(new[] { "start", "dead" }, c.RunEvents());
    }

    [Fact]
    public void A_revive_after_a_death_in_mid_flight_puts_the_hero_back_on_the_last_ground_in_play()
    {
        using var c = new CombatRoom();
        var room = c.Room;
        room.Ground(-10, 0, 4, "Ledge");
        var lower = room.Ground(2, 10, 2, "Lower");
        room.Wall(ENV_TYPE.WALL_RIGHT, 12, -10, 20);
        var hero = room.SpawnHero(new Vector3(-1, 4.8f, HeroRoom.Depth));
        var enemy = c.Enemy(new Vector3(-6f, 5f, HeroRoom.Depth));
        room.Shoot(new Vector3(6, 2, HeroRoom.Depth));
        Assert.True(room.RunUntilIdle());
        var landedAt = hero.Node.Position;

        room.Shoot(new Vector3(12, 5, HeroRoom.Depth));
        Assert.True(c.Host.RunUntil(() => hero.CheckMove(), 60));
        room.Run(0.1f);
        var model = hero.Node.GetChild(0);
        hero.OnHit(enemy.Node.Position, false);
        Assert.True(c.Host.RunUntil(() => c.Ui.CurrentScreen == SCREEN_CODE.LOSE, 300));

        hero.Revive();
        room.Step();
        Assert.False(PlayerController.isGameOver);
        Assert.False(model.Exists);
        Assert.Equal(landedAt, hero.Node.Position);
        Assert.Same(lower, hero.lastTarget);
        Assert.Equal((ACTION_STATE.IDLE, IDLE_STATE.GROUND), (hero.ActionState, hero.IdleState));
        Assert.Equal("revived", c.RunEvents()[^1]);
        room.Run(1f);
        Assert.Equal(landedAt, hero.Node.Position);      // nothing of the death pushes it any more

        // In play again: it aims, and a new blow kills again.
        room.Press();
        Assert.Equal(ACTION_STATE.SEE, hero.ActionState);
        hero.OnHit(enemy.Node.Position, false);
        Assert.True(PlayerController.isGameOver);
    }
}
