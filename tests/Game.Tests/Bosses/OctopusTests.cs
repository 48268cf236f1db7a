using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Bosses;

public class OctopusTests
{
    [Fact]
    public void The_slam_lasts_1_2_s_with_its_attack_object_on_and_the_body_turned_side_on()
    {
        using var r = new BossRoom();
        r.SpawnHero(-1.5f);
        var boss = r.SpawnBoss<BossOctopus>(2f, setUp: b => b.rotateRot = b.startRot = new Vector3(0f, 120f, 0f));
        var slam = BossRoom.AttackBox(boss);
        Assert.False(slam.ActiveSelf);
        float at = r.RunUntilReport("attack", 4f);
        Assert.Equal(1.2f, boss.timeEffectAttack);
        Assert.True(slam.ActiveSelf);
        Assert.Equal(90f, boss.Node.LocalEulerAngles.Y, 1);
        r.Host.RunUntil(() => !slam.ActiveSelf, 120);
        Assert.InRange(Time.TimeSinceLevelLoad - at, 1.18f, 1.24f);
        r.Run(0.1f);
        Assert.Equal(120f, boss.Node.LocalEulerAngles.Y, 1);   // facing again
        Assert.False(PlayerController.isGameOver);             // out of its reach
    }

    // The slam meets a block beside the floor: only a wall cracks, at its point nearest the attack object.
    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Ground", false)]
    [InlineData("Celing", false)]
    public void Cracks_show_only_where_the_slam_meets_a_wall(string tag, bool cracks)
    {
        using var r = new BossRoom();
        r.SpawnHero(-1.5f);
        var block = r.Host.Spawn("Block");
        block.Tag = tag;
        block.Position = new Vector3(0.3f, 1f, HeroRoom.Depth);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 2f);
        var boss = r.SpawnBoss<BossOctopus>(2f);
        var fx = boss.GetComponentInChildren<OctopusAttack>(includeInactive: true)!.effectCrack;
        var parent = fx[0].Node.Parent!;
        r.RunUntilReport("attack", 4f);
        r.Run(0.1f);
        Assert.Equal(cracks, parent.ActiveSelf);
        Assert.Equal(cracks ? 1 : 0, r.Count("crack"));
        if (!cracks) return;
        Assert.Null(parent.Parent);                             // out of the boss, so it stays on the wall
        Assert.All(fx, p => Assert.True(p.IsPlaying));
        var slamAt = BossRoom.AttackBox(boss).Position;
        Assert.Equal(0.6f, parent.Position.X, 3);
        Assert.Equal(slamAt.Y, parent.Position.Y, 3);
        Assert.Equal(0f, parent.LocalEulerAngles.Y, 3);
    }

    // The shipped slam: a hero standing where the fists come down lives through the wind-up and dies as they
    // land, a little under half a second into the attack.
    [Fact]
    public void The_shipped_slam_hurts_only_once_the_fists_are_down()
    {
        using var r = new BossRoom();
        r.SpawnHero(-0.4f);
        var boss = r.SpawnShipped("Enemies/BossOctopus", 2f);
        float at = r.RunUntilReport("attack", 4f);
        Assert.True(r.Host.RunUntil(() => PlayerController.isGameOver, 90), "the slam never hurt the hero");
        Assert.InRange(Time.TimeSinceLevelLoad - at, 0.4f, 0.6f);
        Assert.True(boss.isAlive);
    }
}

public class BossAnimationTests
{
    // Idle1 loops; from its second loop's end on it asks for Idle2, whose end goes back to Idle1.
    [Fact]
    public void The_idle_cycle_plays_the_second_idle_after_two_loops_and_comes_back()
    {
        using var r = new BossRoom();
        r.SpawnHero(-7f);                                   // out of sight: the boss stays idle
        var boss = r.SpawnShipped("Enemies/BossOctopus", 3f);
        var anim = boss.animController!.anim!;
        var seen = new List<string>();
        float secondIdleAt = float.NaN, start = Time.TimeSinceLevelLoad;
        for (int i = 0; i < 60 * 8; i++)
        {
            r.Host.Step();
            var name = anim.GetCurrentStateInfo(0).Name;
            if (seen.Count > 0 && seen[^1] == name) continue;
            seen.Add(name);
            if (name == "Idle2" && float.IsNaN(secondIdleAt)) secondIdleAt = Time.TimeSinceLevelLoad - start;
        }
        Assert.Equal(0, r.Count("attack"));
        Assert.True(seen.Count >= 3, string.Join(" ", seen));
        Assert.Equal(new[] { "Idle1", "Idle2", "Idle1" }, seen.Take(3));
        Assert.InRange(secondIdleAt, 3.3f, 3.9f);            // two loops of 1.8 s first
    }

    [Fact]
    public void The_hit_flash_ignores_changes_closer_than_a_tenth_of_a_second()
    {
        using var r = new BossRoom();
        r.SpawnHero(-7f);
        var boss = r.SpawnShipped("Enemies/BossOctopus", 3f);
        var flash = boss.animController!;
        r.Run(0.2f);
        flash.OnHit(true);
        Assert.True(flash.isOnHit);
        r.Run(0.05f);
        flash.OnHit(false);                                  // too soon
        Assert.True(flash.isOnHit);
        r.Run(0.1f);
        flash.OnHit(false);
        Assert.False(flash.isOnHit);
        r.Host.Step();
        Assert.Equal("Normal", flash.animHit!.GetCurrentStateInfo(0).Name);
    }
}
