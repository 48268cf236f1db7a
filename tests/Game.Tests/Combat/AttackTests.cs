/*
 * Checks which attack poses an aim angle allows, and when the game slows down for a blow about to
 * land. The slow-motion tests mostly start from EnemyAhead, which leaves the hero at rest;
 * switching its layer to PlayerMove makes it look for a target. They then read the global
 * Time.TimeScale together with hero.enemyAboutAttack, since the scale alone does not tell why the
 * game is slow. The last test uses a real shot and follows it to the hit.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Combat;

/// <summary>The attack poses by aim angle, and the slow motion just before a blow and its end.</summary>
public class AttackTests
{
    /// <summary>
    /// The angles sit on and just beside sector edges: 22.4 still gives only pose 2, while 22.5
    /// adds pose 1, and 359.9 belongs with 0.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 2 })]
    [InlineData(22.4f, new[] { 2 })]
    [InlineData(359.9f, new[] { 2 })]
    [InlineData(22.5f, new[] { 1, 2 })]
    [InlineData(330f, new[] { 1, 2 })]
    [InlineData(90f, new[] { 1, 2, 3 })]
    [InlineData(270f, new[] { 1, 2, 3 })]
    [InlineData(120f, new[] { 1, 3 })]
    [InlineData(225f, new[] { 1, 3 })]
    [InlineData(157.5f, new[] { 3 })]
    [InlineData(180f, new[] { 3 })]
    [InlineData(202.4f, new[] { 3 })]
    public void Each_aim_sector_allows_its_poses_and_the_hero_takes_each_of_them(float angle, int[] poses)
    {
        Assert.Equal(poses, PlayerController.AttackPoses(angle));

        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var seen = new HashSet<int>();
        // The pose can differ from call to call, so one attack proves little. Sixty tries collect
        // the poses used, and going idle in between makes each attack start afresh.
        for (int i = 0; i < 60; i++)
        {
            hero.zRotate = angle;
            hero.PlayAnimIdle();
            hero.PlayAnimAttack();
            var name = c.Room.Anim.currentNameAnim;
            Assert.StartsWith("attack", name);
            // The pose number is the last character of the animation name, so "attack2" gives 2.
            seen.Add(name[^1] - '0');
        }
        // A HashSet promises no order, so the poses are sorted before the comparison.
        Assert.Equal(poses, seen.Order().ToArray());
    }

    /// <summary>
    /// Ordered comparisons with NaN are false, so the result must come from a fallback, here the
    /// same pose as for angle 0.
    /// </summary>
    [Fact]
    public void An_angle_that_is_not_a_number_takes_the_upward_pose()
    {
        Assert.Equal(new[] { 2 }, PlayerController.AttackPoses(float.NaN));
    }

    /// <summary>A hero moving up (its aim) with an enemy 2 units above its head, inside the rays' reach of 2.5.</summary>
    static (CombatRoom, PlayerController, TestEnemy) EnemyAhead(Action<TestEnemy>? setUp = null)
    {
        var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        // The box's lower face is at 4.2 - 0.5 = 3.7. The head ray starts at 0.8 + 0.85 = 1.65,
        // leaving 2.05, within 2.5; the chest ray starts at 1.05 and falls short by 0.15.
        var enemy = c.Enemy(new Vector3(0f, 4.2f, HeroRoom.Depth), size: new Vector3(1f, 1f, 1f));
        // Runs before the first frame, so the hero never sees the enemy without these settings.
        setUp?.Invoke(enemy);
        c.Room.Step();
        return (c, hero, enemy);
    }

    [Fact]
    public void An_enemy_in_reach_of_a_moving_hero_slows_the_game_and_the_first_frame_without_it_gives_normal_speed_back()
    {
        var (c, hero, enemy) = EnemyAhead();
        using var _ = c;
        c.Room.Step();
        Assert.Equal(1f, Time.TimeScale);          // a resting hero looks for nothing

        hero.Node.LayerName = "PlayerMove";
        c.Room.Step();
        Assert.Equal(c.Room.Config.slowKillEnemyFactor, Time.TimeScale);
        Assert.Same(enemy.Node, hero.enemyAboutAttack);
        // The slow motion must hold for as long as the enemy stays in reach, not just for one
        // frame.
        c.Room.Run(0.2f);
        Assert.Equal(c.Room.Config.slowKillEnemyFactor, Time.TimeScale);

        // Clearing the flag directly bypasses Die, which would start the kill slow motion and hide
        // the restore.
        enemy.isAlive = false;                     // gone from the rays
        c.Room.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(hero.enemyAboutAttack);
    }

    [Fact]
    public void The_restore_waits_while_the_kill_slow_motion_runs()
    {
        var (c, hero, enemy) = EnemyAhead();
        using var _ = c;
        // A second living enemy, far out of reach, so the kill does not leave the level empty.
        var other = c.Enemy(new Vector3(12f, 0.9f, HeroRoom.Depth), name: "Other");
        hero.Node.LayerName = "PlayerMove";
        c.Room.Step();
        enemy.DiesOnHit = true;
        enemy.OnHit(Vector3.UnitY, true);           // the blow lands: the kill slow motion takes over
        c.Room.Step();
        Assert.True(hero.isShowPerform);
        Assert.Null(hero.enemyAboutAttack);
        // Both slow motions use the same factor, so the two checks above show that the kill now
        // holds it and the aim has let go.
        Assert.Equal(c.Room.Config.slowKillEnemyFactor, Time.TimeScale);
        Assert.Empty(other.Hits);
    }

    /// <summary>
    /// Three cases change the enemy before the first frame; HeroKnockedBack changes the hero
    /// afterwards.
    /// </summary>
    public enum Ahead { ShieldEnemy, EnemyBehindCrate, HeroKnockedBack, DeadEnemy }

    [Theory]
    [InlineData(Ahead.ShieldEnemy)]
    [InlineData(Ahead.EnemyBehindCrate)]
    [InlineData(Ahead.HeroKnockedBack)]
    [InlineData(Ahead.DeadEnemy)]
    public void No_slow_motion_for_a_blow_that_will_not_land(Ahead what)
    {
        var (c, hero, enemy) = EnemyAhead(e =>
        {
            if (what == Ahead.ShieldEnemy) e.type = ENEMY_TYPE.SHIELD;
            if (what == Ahead.EnemyBehindCrate) e.isHasBarriel = true;
            if (what == Ahead.DeadEnemy) e.isAlive = false;
        });
        using var _ = c;
        if (what == Ahead.HeroKnockedBack) hero.IdleState = IDLE_STATE.TURN_BACK;
        hero.Node.LayerName = "PlayerMove";
        // The layer is set as in the tests that do slow down, so only the chosen case can keep the
        // speed normal.
        c.Room.Run(0.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(hero.enemyAboutAttack);
    }

    [Fact]
    public void A_flight_at_an_enemy_slows_down_before_the_blow_takes_an_attack_pose_and_kills_it_along_the_flight()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        c.Room.Wall(ENV_TYPE.WALL_RIGHT, 3.8f, 0, 12);
        // The straight line from (0, 0.8) to (3.8, 4) is at a height of about 3.3 at x = 3, inside
        // the enemy's 3.2 to 4.8, so the hero meets it before the wall.
        var enemy = c.Enemy(new Vector3(3f, 4f, HeroRoom.Depth), size: new Vector3(0.8f, 1.6f, 1f));
        enemy.DiesOnHit = true;
        c.Room.Step();

        var slowedAt = new List<float>();
        c.Room.Shoot(new Vector3(3.8f, 4f, HeroRoom.Depth));
        Assert.True(c.Host.RunUntil(() =>
        {
            // Counts only frames before the first hit, because the kill itself also lowers the
            // time scale.
            if (Time.TimeScale < 1f && enemy.Hits.Count == 0) slowedAt.Add(Vector3.Distance(hero.Node.Position, enemy.Node.Position));
            return enemy.Hits.Count > 0;
        }, 300));
        Assert.NotEmpty(slowedAt);                                 // slowed while still on the way
        Assert.StartsWith("attack", c.Room.Anim.currentNameAnim);
        var (dir, isPlayer) = enemy.Hits[0];
        Assert.True(isPlayer);
        // The expected direction runs from the hero's spawn point to its target, with a little
        // room for the path actually flown.
        Assert.True(Vector3.Distance(Vector3.Normalize(hero.targetPoint - new Vector3(0, 0.8f, HeroRoom.Depth)), dir) < 0.05f, $"hit along {dir}");
    }
}
