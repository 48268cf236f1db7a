using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Enemies;
using Vortana.Game.Tests.Hero;
using Vortana.View;

namespace Vortana.Game.Tests.Variants;

public class ThrowerTests
{
    const int Fps = 60;

    static ThrowEnemy Thrower(VariantRoom v, string path, float x, Action<EnemyController>? setUp = null) =>
        (ThrowEnemy)v.R.SpawnEnemy(path, x, setUp: setUp);

    [Fact]
    public void An_axe_thrown_at_a_standing_hero_kills_it_and_a_moving_hero_sends_it_back_into_its_thrower()
    {
        // A hero at rest (layer Player) is cut down by the axe.
        using (var v = new VariantRoom())
        {
            var hero = v.R.SpawnHero(2.5f);
            var thrower = Thrower(v, "Enemies/EnemyAxe", 0f);
            Assert.NotNull(thrower.weapon);
            thrower.SeePlayer(hero.Node);
            Assert.True(v.R.Host.RunUntil(() => PlayerController.isGameOver, 5 * Fps), "the axe never reached the standing hero");
            Assert.Contains(("thrown", (string?)null, "AXE"), v.WeaponEvents());
            Assert.Contains(("hit", (string?)"hero", "AXE"), v.WeaponEvents());
            Assert.True(thrower.isAlive);
        }
        // The same throw met by a hero on the move comes home and kills the thrower with its own axe.
        using (var v = new VariantRoom())
        {
            var hero = v.R.SpawnHero(2.5f);
            hero.Node.LayerName = "PlayerMove";
            var thrower = Thrower(v, "Enemies/EnemyAxe", 0f);
            thrower.SeePlayer(hero.Node);
            Assert.True(v.R.Host.RunUntil(() => !thrower.isAlive, 5 * Fps), "the knocked-back axe never killed its thrower");
            Assert.False(PlayerController.isGameOver);
            var whats = v.WeaponEvents().Select(e => e.what).ToList();
            Assert.Equal(new[] { "thrown", "knocked_back", "hit" }, whats.Take(3));
            Assert.Equal("thrower", v.WeaponEvents()[2].target);
            Assert.Contains(("killed", (string?)HitSource.Weapon, thrower.Node.Name), v.EnemyEvents());
        }
    }

    [Fact]
    public void A_knocked_back_bomb_blows_up_its_thrower_a_moment_later_and_one_that_lands_explodes_where_it_lands()
    {
        using (var v = new VariantRoom())
        {
            var hero = v.R.SpawnHero(2.5f);
            hero.Node.LayerName = "PlayerMove";
            var thrower = Thrower(v, "Enemies/EnemyBomb", 0f);
            thrower.SeePlayer(hero.Node);
            Assert.True(v.R.Host.RunUntil(() => v.WeaponEvents().Any(e => e.what == "exploded"), 5 * Fps), "no blast at the thrower");
            Assert.True(thrower.isAlive);                       // the blast kills 0.2 s later, not at once
            v.R.Run(0.25f);
            Assert.False(thrower.isAlive);
            Assert.Contains(("killed", (string?)HitSource.Explosion, thrower.Node.Name), v.EnemyEvents());
        }
        using (var v = new VariantRoom())
        {
            // No hero in the bomb's path: it flies past the remembered point and explodes there.
            var hero = v.R.SpawnHero(2.5f);
            var thrower = Thrower(v, "Enemies/EnemyBomb", 0f);
            thrower.SeePlayer(hero.Node);
            Assert.True(v.R.Host.RunUntil(() => v.EnemyEvents().Any(e => e.what == "attack"), 3 * Fps));
            hero.Node.Position = new Vector3(-6f, 0.8f, HeroRoom.Depth);   // gone before the bomb leaves the hand
            Assert.True(v.R.Host.RunUntil(() => v.WeaponEvents().Any(e => e.what == "exploded"), 5 * Fps), "the bomb never went off");
            var blast = v.R.Host.Runtime.FindObjectsOfType<ExplosionView>().Single(b => b.Node.ActiveInHierarchy);
            Assert.InRange(blast.Node.Position.X, 2.5f + 2f - 0.3f, 2.5f + 2f + 0.3f);   // the hero's point plus the overshoot
            Assert.True(thrower.isAlive);
        }
    }

    [Fact]
    public void The_throw_event_with_an_empty_hand_throws_nothing_and_a_full_hand_is_not_rearmed()
    {
        using var v = new VariantRoom();
        var hero = v.R.SpawnHero(2.5f);
        var thrower = Thrower(v, "Enemies/EnemyAxe", 0f);
        var first = thrower.weapon!;
        thrower.OnCreateWeapon();                     // a re-arm into a full hand
        Assert.Same(first, thrower.weapon);
        Assert.Same(thrower.contentWeapon, first.Parent);

        thrower.playerPos = hero.Node.Position;
        thrower.OnThrow();
        Assert.Null(thrower.weapon);
        thrower.OnThrow();                            // a second event before the re-arm: nothing to throw
        Assert.Single(v.WeaponEvents(), e => e.what == "thrown");

        // A box thrower's hand is empty until it attacks.
        var boxer = Thrower(v, "Enemies/EnemyAxe", -3f, e => e.type = ENEMY_TYPE.BOX);
        Assert.Null(boxer.weapon);
    }

    [Fact]
    public void A_thrower_killed_with_its_weapon_in_hand_greys_it_and_the_next_owner_gets_the_weapon_clean()
    {
        using var v = new VariantRoom();
        var a = Thrower(v, "Enemies/EnemyAxe", 0f);
        var axe = a.weapon!;
        var tw = axe.GetComponent<ThrowWeapon>()!;
        a.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.Same(a.weaponMar, tw.mesh!.Material);
        Assert.Same(a.contentWeapon, axe.Parent);      // still in the dead hand

        // The pool hands the same axe to a new thrower: its own material is back.
        Thrower(v, "Enemies/EnemyAxe", -3f);           // takes the pool's other spare axe
        v.R.Pools.Remove(axe);
        var b = Thrower(v, "Enemies/EnemyAxe", 3f);
        Assert.Same(axe, b.weapon);
        Assert.Equal(tw.mar!.Name, tw.mesh.Material!.Name);
    }

    [Fact]
    public void A_sheltered_thrower_survives_the_first_hit_its_crate_bursts_once_and_the_second_hit_kills()
    {
        using var v = new VariantRoom();
        var hero = v.R.SpawnHero(-3f);
        var thrower = Thrower(v, "Enemies/EnemyAxeCrate", 0f, e => e.Node.LocalPosition += new Vector3(0f, 0.4f, 0f));
        var crate = thrower.barriel!.GetComponent<EnemyBarriel>()!;
        Assert.True(thrower.IsSheltered);
        Assert.False(thrower.rig!.UseGravity);

        // The first blow (a hero's would also bounce the hero off, which this room has no need of).
        thrower.OnHit(new Vector3(1f, 0f, 0f), false);
        Assert.True(thrower.isAlive);
        Assert.False(thrower.isHasBarriel);
        Assert.True(thrower.rig.UseGravity);             // it drops out of the crate
        crate.OnHit();                                   // the lingering crate touched again
        Assert.Single(v.PropEvents(), w => w == "burst");

        v.R.Run(1f);
        Assert.True(thrower.isAlive);
        thrower.OnHit(new Vector3(1f, 0f, 0f), false);
        Assert.False(thrower.isAlive);
        v.R.Run(3f);
        Assert.False(crate.Node.ActiveInHierarchy);      // cleared away 3 s after the burst
    }

    [Fact]
    public void The_hero_cannot_take_a_sheltered_thrower_as_its_web_target()
    {
        using var v = new VariantRoom();
        var hero = v.R.SpawnHero(-2.5f);
        var sheltered = Thrower(v, "Enemies/EnemyAxeCrate", 0.5f);
        v.R.Room.Press();
        v.R.Room.DragTo(v.R.Room.AimPoint(new Vector2(1f, 0.25f)));
        v.R.Run(0.1f);
        Assert.Null(hero.enemyTarget);
        sheltered.DestroyBarriel();
        v.R.Run(0.6f);                                  // it has dropped to the floor
        v.R.Room.DragTo(v.R.Room.AimPoint(new Vector2(1f, 0.2f)));
        v.R.Run(0.1f);
        Assert.Same(sheltered.Node, hero.enemyTarget);
        v.R.Room.Release();
    }
}
