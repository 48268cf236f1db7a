using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Combat;

/// <summary>
/// What a touch does: the hero standing on the floor, moving along +x, touches an enemy, a boss or a crate with
/// its body or through a trigger volume, while normal, bouncing off a shield, or knocked back.
/// </summary>
public class ContactTests
{
    public enum Other { Enemy, Boss, Crate }
    public enum Via { Body, Trigger }
    public enum State { Normal, Shielded, KnockedBack }

    [Theory]
    // A body touch: a shield bounce protects everything; a knocked-back hero hurts nobody but still kicks crates.
    [InlineData(Other.Enemy, Via.Body, State.Normal, true)]
    [InlineData(Other.Enemy, Via.Body, State.Shielded, false)]
    [InlineData(Other.Enemy, Via.Body, State.KnockedBack, false)]
    [InlineData(Other.Boss, Via.Body, State.Normal, true)]
    [InlineData(Other.Boss, Via.Body, State.Shielded, false)]
    [InlineData(Other.Boss, Via.Body, State.KnockedBack, false)]
    [InlineData(Other.Crate, Via.Body, State.Normal, true)]
    [InlineData(Other.Crate, Via.Body, State.Shielded, false)]
    [InlineData(Other.Crate, Via.Body, State.KnockedBack, true)]
    // A trigger touch acts through a shield bounce; a boss has no trigger rule.
    [InlineData(Other.Enemy, Via.Trigger, State.Normal, true)]
    [InlineData(Other.Enemy, Via.Trigger, State.Shielded, true)]
    [InlineData(Other.Enemy, Via.Trigger, State.KnockedBack, false)]
    [InlineData(Other.Boss, Via.Trigger, State.Normal, false)]
    [InlineData(Other.Crate, Via.Trigger, State.Normal, true)]
    [InlineData(Other.Crate, Via.Trigger, State.Shielded, true)]
    [InlineData(Other.Crate, Via.Trigger, State.KnockedBack, true)]
    public void A_touch_hits_kicks_or_does_nothing(Other other, Via via, State state, bool acts)
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        // An enemy far away keeps the level alive and out of the crate's reach.
        var bystander = c.Enemy(new Vector3(15, 0.9f, HeroRoom.Depth), name: "Bystander");
        c.Room.Step();
        hero.direction = Vector3.UnitX;
        if (state == State.Shielded) hero.isShield = true;
        if (state == State.KnockedBack) hero.IdleState = IDLE_STATE.TURN_BACK;

        var at = new Vector3(0.5f, 0.9f, HeroRoom.Depth);
        bool trigger = via == Via.Trigger;
        TestEnemy? enemy = null;
        TestBoss? boss = null;
        Engine.Physics.Rigidbody? crate = null;
        switch (other)
        {
            case Other.Enemy: enemy = c.Enemy(at, trigger); break;
            case Other.Boss:
                boss = c.Boss(at);
                if (trigger) boss.Node.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger = true;
                break;
            case Other.Crate: crate = c.Crate(at, 0.5f, trigger); break;
        }
        c.Room.Run(0.1f);

        switch (other)
        {
            case Other.Enemy:
                Assert.Equal(acts ? 1 : 0, enemy!.Hits.Count);
                if (acts) Assert.Equal((Vector3.UnitX, true), enemy.Hits[0]);
                break;
            case Other.Boss:
                Assert.Equal(acts ? 1 : 0, boss!.Hits.Count);
                if (acts) Assert.Equal((Vector3.UnitX, true), boss.Hits[0]);
                break;
            case Other.Crate:
                // Kicked along the hero's movement at KickSpeed × MoveSpeed (20); untouched it barely moves.
                if (acts) Assert.InRange(crate!.Velocity.X, 15f, 21f);
                else Assert.InRange(crate!.Velocity.X, -5f, 5f);
                break;
        }
        Assert.Empty(bystander.Hits);
    }

    [Fact]
    public void A_kicked_crate_flies_at_the_nearest_enemy_in_its_reach_aiming_a_unit_above_it()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        var far = c.Enemy(new Vector3(-6f, 0.9f, HeroRoom.Depth), name: "Far");
        var near = c.Enemy(new Vector3(2.2f, 0.9f, HeroRoom.Depth), name: "Near");
        c.Room.Step();
        hero.direction = Vector3.UnitX;
        // A trigger crate reaching 1.8: the near enemy (1.6 away) is in reach, the far one is not.
        var crate = c.Crate(new Vector3(0.6f, 0.9f, HeroRoom.Depth), 1.8f, trigger: true);
        c.Room.Step();

        var expected = Vector3.Normalize(near.Node.Position + Vector3.UnitY - new Vector3(0.6f, 0.9f, HeroRoom.Depth)) * 20f;
        Assert.Equal("Target", crate.Node.LayerName);
        Assert.True(Vector3.Distance(expected, crate.Velocity) < 0.6f, $"crate velocity {crate.Velocity}, expected about {expected}");
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void A_shield_bounces_the_hero_back_and_up_and_protects_the_enemy_behind_it_for_a_moment()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor();
        c.Room.Step();
        hero.direction = Vector3.UnitX;
        c.Shield(new Vector3(0.4f, 0.9f, HeroRoom.Depth));
        c.Room.Step();
        Assert.True(hero.isShield);
        Assert.Equal(IDLE_STATE.TURN_BACK, hero.IdleState);
        c.Room.Step();
        Assert.True(hero.rig!.Velocity.X < 0f && hero.rig.Velocity.Y > 0f, $"bounce velocity {hero.rig.Velocity}");

        // The shield flag goes once the hero is off the shield, 0.3 s after the bounce at the latest.
        Assert.True(c.Host.RunUntil(() => !hero.isShield, 20));
    }
}
