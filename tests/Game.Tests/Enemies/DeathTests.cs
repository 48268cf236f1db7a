/*
 * Follows an enemy from OnHit through its ragdoll, greying, hiding and switching off, and checks
 * what a death does to the rest of the game. Tests call OnHit directly: the sign of the
 * direction's x picks the side of the throw, and a zero direction is a crushing death with shorter
 * clocks. Results come from the enemy's own components, the map's count of living enemies, the
 * object pool and the room's event stream. Killing the last living enemy ends the level, so a test
 * that needs play to go on keeps another enemy alive.
 */
using System.Numerics;
using Utils;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;

namespace Vortana.Game.Tests.Enemies;

public class DeathTests
{
    /// <summary>
    /// Matches the room's 1/60 s frames, so the clocks below can be checked in whole frames.
    /// </summary>
    const int Fps = 60;

    /// <summary>A directional death hides the body after 5 s and switches it off after 10; a crushing one after 0.5 and 1.</summary>
    [Theory]
    [InlineData(-1f, 5f, true)]
    [InlineData(1f, 5f, true)]
    [InlineData(0f, 0.5f, false)]
    public void Deaths_throw_the_ragdoll_grey_out_and_hide_on_their_own_clocks(float dirX, float hide, bool dieAnimation)
    {
        using var r = new EnemyRoom();
        r.SpawnHero(4f);
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f);
        var other = r.SpawnEnemy(EnemyRoom.Unarmed, -5f);   // keeps the level going
        var capsule = enemy.GetComponent<CapsuleCollider>()!;
        // One bone stands for the whole ragdoll: until death it is kinematic and the ragdoll's
        // colliders are off, so only the enemy's capsule takes part in the physics.
        var hips = enemy.ragdoll!.rigidbodies.Single(b => b.Node.Name == "Hips");
        Assert.True(hips.IsKinematic);
        Assert.All(enemy.ragdoll.colliders, c => Assert.False(c.Enabled));

        enemy.OnHit(new Vector3(dirX, 0f, 0f), true);
        long killed = r.Frame;
        Assert.False(enemy.isAlive);
        Assert.Equal("EnemyDie", enemy.Node.LayerName);
        Assert.False(enemy.seeCollider!.ActiveSelf);
        Assert.False(enemy.animSpotted!.Node.ActiveSelf);
        // A directional death plays the die animation and shrinks the capsule to 0.5; a crushed
        // enemy gets no animation and keeps the full 1.95.
        Assert.Equal(dieAnimation, EnemyRoom.Anim(enemy).IsTriggerSet("die"));
        Assert.Equal(dieAnimation ? 0.5f : 1.95f, capsule.Height, 3);
        Assert.False(hips.IsKinematic);
        // Thrown toward the hit's side; a crushing death always toward +x.
        float throwX = dirX < 0f ? -1f : 1f;
        Assert.Equal(throwX, MathF.Sign(hips.Velocity.X));
        Assert.True(hips.Velocity.Y > 0f);

        r.Host.Step();
        float first = enemy.enemyMar!.GetFloat(Material.GrayFactorName);
        // The grey starts from about 0.3 instead of 0, so it is visible at once; the range allows
        // for one frame of ramp.
        Assert.InRange(first, 0.3f, 0.35f);
        r.Run(0.6f);
        Assert.Equal(1f, enemy.enemyMar.GetFloat(Material.GrayFactorName), 4);   // full grey, no overshoot
        Assert.Equal(1f, enemy.weaponMar!.GetFloat(Material.GrayFactorName), 4);

        // Finds the body by child order in the enemy template, so reordering its children breaks
        // this lookup. Hidden here means shrunk to almost nothing, not inactive.
        var body = enemy.Node.GetChild(0).GetChild(1);
        Assert.True(r.Host.RunUntil(() => body.LocalScale.X < 1e-4f, (int)((hide + 1f) * Fps)));
        var frames = r.EnemyEvents();
        // The frame is taken from the event, not from the loop above: a crushed body hides after
        // 0.5 s, before the 0.6 s grey check has even finished.
        long hidden = frames.Single(e => e.what == "hidden" && e.name == enemy.Name).frame;
        // For 5 s this is frames 299 to 301, for 0.5 s frames 29 to 31.
        Assert.InRange(hidden - killed, (long)(hide * Fps) - 1, (long)(hide * Fps) + 1);
        Assert.True(enemy.Node.ActiveSelf);
        Assert.True(r.Host.RunUntil(() => !enemy.Node.ActiveSelf, (int)((hide + 1f) * Fps)));
        long off = r.EnemyEvents().Single(e => e.what == "off").frame;
        // Switching off comes at twice the hiding time, frame 600 or 60 after the kill, with two
        // frames of slack because two waits add up.
        Assert.InRange(off - killed, (long)(2 * hide * Fps) - 2, (long)(2 * hide * Fps) + 2);
        Assert.Contains(enemy, r.Map.listEnemy);     // kept in the list, counted as gone
        Assert.Equal(1, r.Map.CountEnemyAlive());
        Assert.True(other.isAlive);
        // The loose parts shrink away without a word from the physics (no zero-size shapes reach it).
        lock (r.Room.Game.LogLines)
            Assert.DoesNotContain(r.Room.Game.LogLines, l => l.StartsWith("warning:") || l.StartsWith("error:"));
    }

    [Fact]
    public void A_kill_counts_once_and_names_what_killed()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(4f);
        var a = r.SpawnEnemy(EnemyRoom.Unarmed, -4f);
        var b = r.SpawnEnemy(EnemyRoom.Unarmed, 0f);
        var c = r.SpawnEnemy(EnemyRoom.Unarmed, 2f);
        Assert.Equal(3, r.Map.CountEnemyAlive());

        // The source is static and is taken by the next OnHit, whichever enemy receives it.
        EnemyController.SetHitSource(HitSource.Weight);
        a.OnHit(Vector3.Zero, false);
        EnemyController.SetHitSource(HitSource.Box);
        a.OnHit(new Vector3(1f, 0f, 0f), false);   // already dead: nothing, and the source is used up
        // Nothing is left over from the Box source, so this kill is reported as Unknown; had the
        // dead enemy's hit not used it up, it would read Box.
        b.OnHit(new Vector3(1f, 0f, 0f), false);
        Assert.Equal(1, r.Map.CountEnemyAlive());
        Assert.True(hero.canControl);
        // With no source set, the true flag credits the kill to the hero.
        c.OnHit(new Vector3(-1f, 0f, 0f), true);
        Assert.Equal(0, r.Map.CountEnemyAlive());
        Assert.False(hero.canControl);    // the last kill takes the control away at once

        var kills = r.EnemyEvents().Where(e => e.what == "killed").ToList();
        Assert.Equal(new[] { (a.Name, HitSource.Weight), (b.Name, HitSource.Unknown), (c.Name, HitSource.Hero) },
            kills.Select(k => (k.name, k.by!)).ToArray());
        // No frame has passed since the first hit, so no effect has gone back to its pool yet:
        // three kills give three blood effects and the hit on the dead enemy none.
        Assert.Equal(3, ObjectPool.Instance.spawnedObjects.Count(kv => kv.Key.Name.StartsWith("FxBlood")));
        // Control is lost in the same call as the last kill, but the win follows later, so the
        // room has to run on.
        Assert.True(r.Host.RunUntil(() => hero.isWin, 6 * Fps), "no win after the last kill");
    }

    [Fact]
    public void An_enemy_behind_a_crate_survives_the_first_hit_of_any_kind()
    {
        using var r = new EnemyRoom();
        r.SpawnHero(4f);
        // Set before the enemy wakes. The first hit only clears this flag, and the second one
        // kills.
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f, setUp: e => e.isHasBarriel = true);
        enemy.OnHit(Vector3.Zero, false);
        Assert.True(enemy.isAlive);
        Assert.False(enemy.isHasBarriel);
        enemy.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.False(enemy.isAlive);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0f, -1f)]   // a crushing death faces the blood the way the body faced (here: toward the hero on its left)
    public void Blood_and_hit_effects_come_from_the_pools_above_the_body_and_go_back(float dirX, float bloodScaleX)
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(-3f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f);
        enemy.SeePlayer(hero.Node);
        r.Run(0.1f);                                 // turned toward the hero
        // A snapshot of what is already out of the pools, so that Except leaves only the effects
        // this hit produced.
        var before = ObjectPool.Instance.spawnedObjects.Keys.ToList();
        enemy.OnHit(new Vector3(dirX, 0f, 0f), true);
        var fx = ObjectPool.Instance.spawnedObjects.Keys.Except(before).ToList();
        var blood = Assert.Single(fx, n => n.Name.StartsWith("FxBlood"));
        var hit = Assert.Single(fx, n => n.Name.StartsWith("FxHit"));
        foreach (var n in new[] { blood, hit })
        {
            // The effects have no parent, so they neither shrink nor switch off along with the
            // dying body.
            Assert.Null(n.Parent);
            Assert.Equal(enemy.Node.Position + new Vector3(0f, 1.5f, 0f), n.Position);
            Assert.True(n.ActiveSelf);
        }
        // The blood is mirrored through its X scale to follow the hit; a zero direction gives no
        // side, so the facing decides and the result is -1 here. The hit effect is never mirrored.
        Assert.Equal(bloodScaleX, blood.LocalScale.X);
        Assert.Equal(Vector3.One, hit.LocalScale);
        r.Run(1.5f);
        Assert.False(blood.ActiveSelf);
        Assert.False(hit.ActiveSelf);
        // Being inactive is not enough: the effect must also have left the pool's spawned list, or
        // it could not be handed out again.
        Assert.False(ObjectPool.IsSpawned(blood));
        Assert.False(ObjectPool.IsSpawned(hit));
    }

    [Fact]
    public void A_tutorial_death_gives_no_kill_feedback_and_no_end_check()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(4f);
        r.Map.isTutorial = true;
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f, setUp: e => e.isTutorial = true);
        // The combo belongs to a shared instance, so it is compared with its value before the hit
        // and not with zero.
        int combo = FxComboView.Instance.combo;
        enemy.OnHit(Vector3.Zero, true);
        // A zero direction uses the crushing clock, which switches the body off after 1 s, so 1.5
        // s covers it.
        r.Run(1.5f);
        Assert.False(enemy.Node.ActiveSelf);
        Assert.Equal(combo, FxComboView.Instance.combo);
        // This was the only enemy in the room, yet its death must not count as clearing the level.
        Assert.False(hero.isWin);
    }
}
