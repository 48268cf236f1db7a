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
}
