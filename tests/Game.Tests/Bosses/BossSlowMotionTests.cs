using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Combat;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Bosses;

public class BossSlowMotionTests
{
    // A moving hero with a boss in its rays' reach: only the blow that takes the last point slows the game.
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(1, false, false)]
    public void Only_a_boss_on_its_last_point_slows_the_game_for_the_blow(int hp, bool alive, bool slows)
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var boss = c.Boss(new Vector3(0f, 4.2f, HeroRoom.Depth));
        boss.hp = hp;
        boss.isAlive = alive;
        c.Enemy(new Vector3(12f, 0.9f, HeroRoom.Depth), name: "Other");   // the level goes on
        c.Room.Step();
        hero.Node.LayerName = "PlayerMove";
        c.Room.Run(0.1f);
        Assert.Equal(slows ? c.Room.Config.slowKillEnemyFactor : 1f, Time.TimeScale);
        Assert.Equal(slows ? boss.Node : null, hero.enemyAboutAttack);
    }
}
