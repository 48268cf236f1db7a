/*
 * Checks how an enemy notices and forgets the hero: through the sight box, through the distanceSee
 * leash, and not before play has started. Each test builds its own EnemyRoom, places hero and
 * enemy, runs simulated time and reads the state (0 unaware, 1 spotted) together with the marker's
 * scale. OnStartGame opens the sight collider, while SeePlayer hands the hero over directly, which
 * lets a test leave the box out of it.
 */
using System.Numerics;
using Vortana.Controller;

namespace Vortana.Game.Tests.Enemies;

public class SightTests
{
    [Fact]
    public void The_hero_walking_into_the_sight_box_is_spotted_and_walking_out_is_lost()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(6f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f);
        Assert.False(enemy.seeCollider!.ActiveSelf);           // shut until the level starts play
        enemy.OnStartGame();
        r.Run(0.2f);
        Assert.Equal(0, enemy.state);
        Assert.Equal(Vector3.Zero, enemy.animSpotted!.Node.LocalScale);

        hero.Node.Position = new Vector3(-2.5f, 0.8f, -6.9f);   // behind it: the sight looks both ways
        r.Run(0.4f);
        Assert.Equal(1, enemy.state);
        Assert.Same(hero, enemy.player);
        Assert.Equal(1.5f, enemy.animSpotted.Node.LocalScale.X, 3);
        Assert.True(enemy.Node.LocalScale.Z < 0f, "it turns to face the hero on its left");

        // Four units is well within the 7.7 leash that the next test finds at scale 1, so here it
        // is leaving the box that loses the hero.
        hero.Node.Position = new Vector3(-4f, 0.8f, -6.9f);
        r.Run(0.4f);
        Assert.Equal(0, enemy.state);
        Assert.Equal(0f, enemy.animSpotted.Node.LocalScale.X, 3);
        Assert.Equal(new[] { "spawned", "spotted", "lost" }, r.EnemyEvents().Select(e => e.what));
    }

    /// <summary>The leash: a spotted hero is forgotten only once it is farther than distanceSee (the sight size + 1.7, scaled).</summary>
    [Theory]
    [InlineData(1f, -0.05f, 1)]
    [InlineData(1f, 0.05f, 0)]
    [InlineData(1.5f, -0.05f, 1)]
    [InlineData(1.5f, 0.05f, 0)]
    public void A_spotted_hero_is_kept_up_to_distanceSee_and_lost_past_it(float scale, float beyond, int state)
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(7f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, -3f, scale: scale);
        Assert.Equal((6f + 1.7f) * scale, enemy.distanceSee, 4);
        // The sight trigger stays shut, so only the distance decides.
        enemy.SeePlayer(hero.Node);
        // The hero moves before another frame runs, so the leash is measured from here: at scale 1
        // the rows put it 7.65 or 7.75 away along x.
        var heroAt = enemy.Node.Position + new Vector3(enemy.distanceSee + beyond, 0f, 0f);
        hero.Node.Position = new Vector3(heroAt.X, 0.8f, -6.9f);
        r.Run(0.5f);
        Assert.Equal(state, enemy.state);
        Assert.Equal(state == 1 ? 1.5f : 0f, enemy.animSpotted!.Node.LocalScale.X, 3);
    }

    [Fact]
    public void Before_the_hero_starts_the_game_nothing_moves_except_in_tutorial_rooms()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(2f);
        hero.isStartGame = false;
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, -1f);
        var tutorial = r.SpawnEnemy(EnemyRoom.Sword, 5f, setUp: e => e.isTutorial = true);
        Assert.True(tutorial.seeCollider!.ActiveSelf);          // a tutorial enemy starts at once
        Assert.DoesNotContain(tutorial, r.Map.listEnemy);       // and the level map does not count it
        // Both enemies are handed the hero, so neither depends on its sight box.
        enemy.SeePlayer(hero.Node);
        tutorial.SeePlayer(hero.Node);
        r.Run(2f);
        Assert.Equal(0f, enemy.countTime);
        // Either sign of progress will do: a running counter, or state 2 reached by the end of the
        // two seconds.
        Assert.True(tutorial.countTime > 0f || tutorial.state == 2);
    }
}
