using System.Numerics;
using Vortana.Controller;

namespace Vortana.Game.Tests.Enemies;

public class FallAndIdleTests
{
    const int Fps = 60;

    [Fact]
    public void An_enemy_dropped_from_a_ledge_falls_once_its_grace_is_over_and_stands_up_on_the_ground()
    {
        using var r = new EnemyRoom();
        r.SpawnHero(5f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f, y: 4f);
        long made = r.Frame;
        Assert.True(r.Host.RunUntil(() => enemy.isFail, Fps));
        // Falling from the first frame, but not noticed before the half second after creation.
        Assert.InRange(r.Frame - made, 29, 32);
        r.Run(0.1f);
        Assert.Equal("Fail", EnemyRoom.State(enemy));
        Assert.True(r.Host.RunUntil(() => !enemy.isFail, 2 * Fps));
        Assert.InRange(enemy.Node.Position.Y, -0.05f, 0.5f);   // the ground is in reach half a unit below the feet
        Assert.Equal(0.5f, enemy.countDelayFail, 2);      // a fresh grace after standing up
        r.Run(0.2f);
        Assert.Equal("StandUp", EnemyRoom.State(enemy));
        r.Run(1f);
        Assert.Equal("Idle", EnemyRoom.State(enemy));
        Assert.Equal(new[] { "spawned", "fall", "standup" }, r.EnemyEvents().Select(e => e.what));
    }

    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(-0.51f, true)]
    public void Falling_means_faster_than_half_a_unit_a_second(float vy, bool falls)
    {
        using var r = new EnemyRoom();
        r.SpawnHero(5f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f, y: 6f);
        enemy.rig!.UseGravity = false;
        enemy.rig.Velocity = new Vector3(0f, vy, 0f);
        r.Run(0.7f);
        Assert.Equal(falls, enemy.isFail);
    }

    [Fact]
    public void A_spotted_enemy_is_not_watched_for_falls()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(2f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f, y: 5f);
        enemy.SeePlayer(hero.Node);
        r.Run(0.9f);
        Assert.False(enemy.isFail);
    }

    [Fact]
    public void Idle_variations_come_every_three_to_six_seconds_and_never_during_an_attack()
    {
        using var r = new EnemyRoom();
        r.SpawnHero(5f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f);
        var anim = enemy.animController!;
        var seen = new List<(long frame, string state)>();
        // (the first 30 s: the cycle runs on its own)
        string last = EnemyRoom.State(enemy);
        for (int i = 0; i < 30 * Fps; i++)
        {
            r.Host.Step();
            var s = EnemyRoom.State(enemy);
            if (s != last && s.StartsWith("Idle") && s != "Idle") seen.Add((r.Frame, s));
            last = s;
        }
        Assert.InRange(seen.Count, 4, 9);     // 30 s of 3–6 s waits plus 1.4–2 s clips
        // An attack asked for holds the idle cycle, even one already scheduled, until the attack's clip ends.
        Assert.True(r.Host.RunUntil(() => EnemyRoom.State(enemy) == "Idle" && !EnemyRoom.Anim(enemy).IsInTransition(0), 3 * Fps));
        anim.RandomAnimIdle();
        anim.onAttack = true;
        for (int i = 0; i < 8 * Fps; i++)
        {
            r.Host.Step();
            Assert.DoesNotContain(EnemyRoom.State(enemy), new[] { "Idle2", "Idle3", "Idle4" });
        }
        anim.EndIdle();
        anim.EndIdle();                        // twice: still one variation waiting, not two
        int variations = 0;
        last = EnemyRoom.State(enemy);
        for (int i = 0; i < 6 * Fps + 30; i++)
        {
            r.Host.Step();
            var s = EnemyRoom.State(enemy);
            if (s != last && s.StartsWith("Idle") && s != "Idle") variations++;
            last = s;
        }
        Assert.Equal(1, variations);
    }
}
