using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;
using Vortana.View;

namespace Vortana.Game.Tests.Props;

public class CrateTests
{
    static readonly Vector3 CrateAt = new(0f, 0.5f, HeroRoom.Depth);

    /// <summary>
    /// A crate bursts only on a contact it makes while flying: kicked into an enemy (solid) or pulled into one
    /// (a trigger) it bursts, kills it as the box and drops money; into a wall it bursts and drops money but kills
    /// nobody. Resting, an enemy pushed against it changes nothing.
    /// </summary>
    [Theory]
    [InlineData("kicked", "enemy", true)]
    [InlineData("pulled", "enemy", true)]
    [InlineData("kicked", "wall", true)]
    [InlineData("resting", "enemy", false)]
    public void A_crate_bursts_only_on_a_moving_contact(string how, string into, bool bursts)
    {
        using var r = new PropRoom();
        r.Enemies.SpawnHero(-6f);
        var keep = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, -7.5f);   // keeps the level going
        var crate = r.Spawn<BoxView>("Props/Box", CrateAt);
        EnemyController? enemy = null;
        if (into == "enemy") enemy = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, how == "resting" ? 1.0f : 3f);
        else r.Enemies.Room.Wall(ENV_TYPE.WALL_RIGHT, 3f, 0f, 4f);
        r.Run(0.3f);   // settled on the floor

        if (how == "resting")
        {
            // the enemy leans into the crate for a second
            for (int i = 0; i < 60; i++) { enemy!.rig!.Velocity = new Vector3(-1.5f, 0f, 0f); r.Host.Step(); }
        }
        else
        {
            if (how == "pulled") crate.OnPull(); else crate.OnKickBox();
            crate.rig!.Velocity = new Vector3(12f, 0f, 0f);
            r.Run(2f);   // a pulled crate slows the game down on its way in
        }

        Assert.Equal(bursts, crate.isBurst);
        Assert.Equal(bursts, r.PropEvents().Contains(("Box", "burst")));
        Assert.Equal(bursts, r.CashDropped().Count == 1);
        if (enemy != null)
        {
            Assert.Equal(!bursts, enemy.isAlive);
            if (bursts) Assert.Equal(HitSource.Box, enemy.lastKilledBy);
        }
        Assert.True(keep.isAlive);
        if (bursts)
        {
            // the crate's root stays put while its planks fly; it is gone 3 s after the burst
            Assert.True(crate.rig!.IsKinematic);
            Assert.True(r.Host.RunUntil(() => !crate.Node.ActiveSelf, 6 * 60));
        }
    }

    /// <summary>A tutorial room's crate drops no money and never slows the game down.</summary>
    [Fact]
    public void A_tutorial_crate_drops_no_money_and_keeps_the_speed()
    {
        using var r = new PropRoom();
        r.Enemies.SpawnHero(-6f);
        r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, -7.5f);
        var crate = r.Spawn<BoxView>("Props/Box", CrateAt);
        crate.isTutorial = true;
        var enemy = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, 4f);
        r.Run(0.3f);
        crate.OnPull();
        crate.rig!.Velocity = new Vector3(10f, 0f, 0f);
        float lowest = 1f;
        // until the kill (whose own slow motion is the hero's)
        for (int i = 0; i < 40 && enemy.isAlive; i++) { r.Host.Step(); if (enemy.isAlive) lowest = MathF.Min(lowest, Time.TimeScale); }
        Assert.False(enemy.isAlive);
        Assert.Equal(1f, lowest);
        Assert.Empty(r.CashDropped());
    }

    /// <summary>
    /// A pulled crate flying at an enemy slows the game down once the enemy is within its look-ahead; the burst
    /// gives the speed back at once. A crate with about no velocity casts nothing, and one switched off while it
    /// slowed the game gives the speed back too.
    /// </summary>
    [Theory]
    [InlineData("burst")]
    [InlineData("disabled")]
    [InlineData("still")]
    public void The_look_ahead_slows_the_game_and_always_gives_the_speed_back(string ending)
    {
        using var r = new PropRoom();
        r.Enemies.SpawnHero(-6f);
        r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, -7.5f);
        var crate = r.Spawn<BoxView>("Props/Box", new Vector3(0f, 1.2f, HeroRoom.Depth));
        var enemy = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, 1.6f);   // 1.6 ahead: within the 2.2 look-ahead
        crate.rig!.UseGravity = false;
        crate.OnPull();
        if (ending == "still")
        {
            crate.rig.Velocity = Vector3.Zero;
            r.Run(0.2f);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Null(crate.enemyAboutAttack);
            return;
        }
        crate.rig.Velocity = new Vector3(0.6f, 0f, 0f);   // slow enough to watch the approach
        r.Host.Step();
        Assert.Equal(GameData.SlowKillEnemyFactor, Time.TimeScale, 4);
        Assert.Equal(GameData.SlowKillEnemyFactor * 0.02f, Time.FixedDeltaTime, 5);
        Assert.Same(enemy.Node, crate.enemyAboutAttack);
        if (ending == "disabled") crate.Node.SetActive(false);
        else crate.OnHit();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        if (ending == "burst") Assert.False(crate.isActive);
        Assert.Null(crate.enemyAboutAttack);
    }

    /// <summary>The hero's part: flying into a crate pulls it (a trigger on "EnemyCollider") and sends it at the nearest enemy.</summary>
    [Fact]
    public void The_hero_flying_into_a_crate_sends_it_at_the_nearest_enemy()
    {
        using var r = new PropRoom();
        var hero = r.Enemies.SpawnHero(-3f);
        var crate = r.Spawn<BoxView>("Props/Box", new Vector3(-1.5f, 0.5f, HeroRoom.Depth));
        var enemy = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, 3.5f);
        r.Run(0.2f);
        // a slide along the floor that stops short of the enemy; the web meets the crate first and drags it in
        r.Enemies.Room.Shoot(new Vector3(0.5f, 0f, HeroRoom.Depth));
        Assert.True(r.Host.RunUntil(() => !enemy.isAlive, 180));
        Assert.Equal(HitSource.Box, enemy.lastKilledBy);
        Assert.True(crate.isBurst);
        var events = r.PropEvents();
        Assert.Contains(("Box", "pulled"), events);
        Assert.DoesNotContain(("Box", "kicked"), events);
        Assert.Equal(1, events.Count(e => e.what == "burst"));
        Assert.False(PlayerController.isGameOver);
    }
}
