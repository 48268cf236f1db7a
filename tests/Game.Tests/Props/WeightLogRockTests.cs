using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;
using Vortana.View;

namespace Vortana.Game.Tests.Props;

public class WeightLogRockTests
{
    /// <summary>
    /// The rope cuts once: the block falls solid, crushes the enemy under it with the zero-direction death (no die
    /// pose, its capsule kept), and settles on the floor as a kinematic trigger; a second touch changes nothing.
    /// </summary>
    [Fact]
    public void A_weight_cuts_once_crushes_what_is_under_it_and_settles()
    {
        using var r = new PropRoom();
        r.Enemies.SpawnHero(-6f);
        r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, -7.5f);   // keeps the level going
        var enemy = r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, 2f);
        var weight = r.Spawn<WeightView>("Props/Weight", new Vector3(2f, 6f, HeroRoom.Depth));
        var rope = weight.Node.Parent!.GetComponentInChildren<RopeWeightView>()!;
        Assert.True(weight.rig!.IsKinematic);
        r.Run(0.3f);
        Assert.True(enemy.isAlive);   // hanging, it hurts nobody

        var heroCollider = r.Enemies.Room.Hero.GetComponent<Collider>()!;
        rope.OnTriggerEnter(heroCollider);
        rope.OnTriggerEnter(heroCollider);
        weight.CutTheRope();
        Assert.True(weight.isCut && rope.isCut);
        Assert.False(weight.rig.IsKinematic);
        Assert.False(weight.collider!.IsTrigger);
        Assert.Equal("WeightFail", weight.Node.LayerName);

        Assert.True(r.Host.RunUntil(() => !enemy.isAlive, 120));
        Assert.Equal(HitSource.Weight, enemy.lastKilledBy);
        Assert.False(EnemyRoom.Anim(enemy).IsTriggerSet("die"));
        Assert.Equal(1.95f, enemy.GetComponent<CapsuleCollider>()!.Height, 3);
        Assert.True(r.Host.RunUntil(() => weight.isSettled, 180));
        Assert.True(weight.rig.IsKinematic);
        Assert.True(weight.collider.IsTrigger);
        Assert.Equal("Wood", weight.Node.LayerName);
        Assert.Equal(1, r.PropEvents().Count(e => e == ("Weight", "cut")));
        Assert.Contains(("Weight", "settled"), r.PropEvents());
    }

    /// <summary>
    /// Only the first hit of a pile counts: a hit from the right throws that log to the left and up at once, its
    /// resting neighbours follow 0.025 s later, a second hit from the left changes nothing, and the pile is gone 3 s on.
    /// </summary>
    [Fact]
    public void A_log_pile_bursts_on_the_first_hit_only()
    {
        using var r = new PropRoom();
        r.Enemies.SpawnHero(-6f);
        var pile = r.Spawn<WoodLogController>("Props/WoodLog", new Vector3(0f, 0f, HeroRoom.Depth));
        Assert.Equal(9, pile.woods.Length);
        var hit = pile.woods[1];
        var fromRight = r.Host.Spawn("FromRight");
        fromRight.Position = hit.Position + new Vector3(1f, 0.3f, 0f);
        var fromLeft = r.Host.Spawn("FromLeft");
        fromLeft.Position = hit.Position + new Vector3(-1f, 0f, 0f);

        pile.AddWood(hit, fromRight);
        pile.AddWood(pile.woods[4], fromLeft);
        Assert.True(pile.isForce);
        Assert.Equal(new List<int> { 1 }, pile.listIndexWoodImpact);
        var thrown = hit.GetComponent<Rigidbody>()!;
        Assert.True(thrown.Velocity.X < 0f && thrown.Velocity.Y > 0f);
        Assert.False(thrown.IsKinematic);
        var neighbour = pile.woods[2].GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, neighbour.Velocity);
        r.Host.Step();
        r.Host.Step();
        Assert.NotEqual(Vector3.Zero, neighbour.Velocity);
        Assert.Equal(1, r.PropEvents().Count(e => e.what == "burst"));
        Assert.True(r.Host.RunUntil(() => !pile.Node.ActiveSelf, 4 * 60));
    }

    /// <summary>
    /// A rock goes intact → shattered → gone: the hero's web pull on a piece shatters it (every piece stops being
    /// solid and its bodies fly loose), a second pull changes nothing, and 3 s later the rock is gone.
    /// </summary>
    [Fact]
    public void A_cracking_rock_shatters_once_under_the_web_and_is_gone_later()
    {
        using var r = new PropRoom();
        var hero = r.Enemies.SpawnHero(-3f);
        r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, 6f);
        var rock = r.Spawn<CrackingRockController>("Props/CrackingRock", new Vector3(1f, 0f, HeroRoom.Depth));
        r.Run(0.2f);
        Assert.Equal(CrackingRockController.Stage.Intact, rock.stage);

        r.Enemies.Room.Shoot(new Vector3(1f, 1.5f, HeroRoom.Depth));
        Assert.True(r.Host.RunUntil(() => rock.stage == CrackingRockController.Stage.Shattered, 120));
        for (int i = 0; i < rock.Node.ChildCount; i++)
        {
            var piece = rock.Node.GetChild(i);
            Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
            Assert.All(piece.GetComponentsInChildren<Rigidbody>(), b => Assert.False(b.IsKinematic));
        }
        Assert.True(hero.Position.X < -2f);   // the hero stays where it shot from

        rock.OnHit();
        Assert.Equal(1, r.PropEvents().Count(e => e.what == "broke"));
        Assert.True(r.Host.RunUntil(() => rock.stage == CrackingRockController.Stage.Gone, 4 * 60));
        Assert.False(rock.Node.ActiveSelf);
    }
}
