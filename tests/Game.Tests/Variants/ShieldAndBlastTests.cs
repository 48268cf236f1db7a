/*
 * Drives explosions and shield-carrying enemies in a simulated room and checks the positions,
 * flags and recorded events that result. Each test builds its own VariantRoom, spawns actors or
 * takes a blast from its pools, and places them by writing node positions. It then advances the
 * simulation with Run, in seconds, or Host.Step, one frame at a time. Several tests call OnHit,
 * OnTriggerEnter, SeePlayer or OnHitEnemy directly, so the outcome does not depend on actors
 * meeting by chance.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Game.Tests.Hero;
using Vortana.View;

namespace Vortana.Game.Tests.Variants;

public class ShieldAndBlastTests
{
    /// <summary>
    /// Turns seconds into step counts and frame differences back into seconds, so it has to match
    /// the room's step rate.
    /// </summary>
    const int Fps = 60;

    // The blast hurts a standing hero only in its first tenth of a second, and only once.
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.12f, false)]
    [InlineData(0.3f, false)]
    public void A_blast_hurts_the_hero_only_in_its_first_tenth_of_a_second(float heroArrives, bool hurt)
    {
        using var v = new VariantRoom();
        // Seven units from the blast at x = 2, so nothing touches the hero until the test moves
        // it.
        var hero = v.R.SpawnHero(-5f);
        v.R.SpawnEnemy(Enemies.EnemyRoom.Unarmed, 7f);    // a fight still on: a hit counts
        var blast = v.R.Pools.CreatePoolByType(null, POOL_TYPE.EXPLOSION)!;
        blast.Position = new Vector3(2f, 0.8f, HeroRoom.Depth);
        v.R.Run(heroArrives);
        hero.Node.Position = new Vector3(2f, 0.8f, HeroRoom.Depth);
        // The hero stands in the blast from heroArrives to heroArrives + 0.1 s. Arriving at 0.05
        // overlaps the harmful first 0.1 s, while arriving at 0.12 misses it although the blast is
        // still showing.
        v.R.Run(0.1f);
        Assert.Equal(hurt, PlayerController.isGameOver);
        v.R.Run(0.6f);
        Assert.False(blast.ActiveSelf);                  // back in its pool
    }

    [Fact]
    public void A_blast_touches_the_hero_once_however_often_it_comes_back_in()
    {
        using var v = new VariantRoom();
        var hero = v.R.SpawnHero(-5f);
        v.R.SpawnEnemy(Enemies.EnemyRoom.Unarmed, 7f);
        var blast = v.R.Pools.CreatePoolByType(null, POOL_TYPE.EXPLOSION)!;
        var view = blast.GetComponent<ExplosionView>()!;
        blast.Position = new Vector3(2f, 0.8f, HeroRoom.Depth);
        hero.Node.Position = new Vector3(2f, 0.8f, HeroRoom.Depth);
        // In, out and in again takes three frames, 0.05 s at 60 per second. The harmful period is
        // still open at the second entry, so only the one-touch rule can keep that entry from
        // counting.
        v.R.Host.Step();
        hero.Node.Position = new Vector3(-5f, 0.8f, HeroRoom.Depth);
        v.R.Host.Step();
        hero.Node.Position = new Vector3(2f, 0.8f, HeroRoom.Depth);
        v.R.Host.Step();
        Assert.True(PlayerController.isGameOver);
        Assert.False(view._collider!.Enabled);
        Assert.Single(v.WeaponEvents(), e => e.what == "hit" && e.kind == "EXPLOSION");
    }

    [Fact]
    public void A_blast_aimed_at_an_enemy_kills_it_after_a_fifth_of_a_second_even_once_the_blast_is_gone()
    {
        using var v = new VariantRoom();
        var enemy = v.R.SpawnEnemy(Enemies.EnemyRoom.Unarmed, 3f);
        var blast = v.R.Pools.CreatePoolByType(null, POOL_TYPE.EXPLOSION)!;
        // Called directly, so the enemy at x = 3 needs no overlap with the blast. The delayed kill
        // has to survive the blast going back to its pool on the next line: the enemy is alive at
        // 0.15 s and dead by 0.25 s.
        blast.GetComponent<ExplosionView>()!.OnHitEnemy(enemy, new Vector3(-1f, 0f, 0f));
        v.R.Pools.Remove(blast);
        v.R.Run(0.15f);
        Assert.True(enemy.isAlive);
        v.R.Run(0.1f);
        Assert.False(enemy.isAlive);
        Assert.Contains(("killed", (string?)HitSource.Explosion, enemy.Node.Name), v.EnemyEvents());
    }

    /// <summary>
    /// Takes both limits in world x and turns them into offsets from the spawn point, so x = 2 with
    /// left = -1 gives a local z of -3. They have to be set in setUp, before the enemy wakes.
    /// </summary>
    static ShieldEnemy Shield(VariantRoom v, float x, float left, float right) =>
        (ShieldEnemy)v.R.SpawnEnemy("Enemies/EnemyShield", x, setUp: e =>
        {
            var s = (ShieldEnemy)e;
            // the limits are the enemy's children until it wakes: local z is world x
            s.leftLimit!.LocalPosition = new Vector3(0f, 0f, left - x);
            s.rightLimit!.LocalPosition = new Vector3(0f, 0f, right - x);
        });

    [Theory]
    [InlineData(0.4f, 2.0f)]     // a short leg still takes the 2 s minimum
    [InlineData(3.0f, 6.0f)]     // 3 units at 0.5 per second
    public void A_shield_enemy_walks_between_its_limits_and_turns_at_each_after_a_short_pause(float span, float leg)
    {
        using var v = new VariantRoom();
        var e = Shield(v, 0f, -span / 2f, span / 2f);
        Assert.Equal(span / 2f, e.rightLimit!.Position.X, 3);      // the limits stay put
        var turns = new List<(long frame, float x, bool right)>();
        bool wasRight = e.isMoveRight;
        // Allows half a leg from the middle, then two full legs with their 0.3 s pauses. A 2 s leg
        // gives 1 + 2 × 2.3 = 5.6 s, about 336 frames, plus 10 spare.
        for (int i = 0; i < (int)((leg / 2f + 2 * (leg + 0.3f)) * Fps) + 10; i++)
        {
            v.R.Host.Step();
            // The direction flag is compared after every step, so a turn is logged on the exact
            // frame it flips, with the position it flipped at.
            if (e.isMoveRight != wasRight) { turns.Add((v.R.Frame, e.Node.Position.X, e.isMoveRight)); wasRight = e.isMoveRight; }
        }
        Assert.True(turns.Count >= 2, $"{turns.Count} turns");
        Assert.Equal(span / 2f, turns[0].x, 2);
        Assert.False(turns[0].right);
        Assert.Equal(-span / 2f, turns[1].x, 2);
        // From flip to flip is one leg and one pause, 2.3 s or 6.3 s here, with three frames of
        // tolerance either way.
        Assert.InRange((turns[1].frame - turns[0].frame) / (float)Fps, leg + 0.3f - 0.05f, leg + 0.3f + 0.05f);
        Assert.True(e.isAlive);
    }

    [Fact]
    public void A_weight_in_its_path_turns_a_shield_enemy_and_seeing_the_hero_halts_it()
    {
        using var v = new VariantRoom();
        var e = Shield(v, 0f, -3f, 3f);
        v.R.Run(1f);
        // One second into a 3 unit walk the enemy is still far from its limit, so this call alone
        // causes the turn. The flag flips at once, but walking resumes only after the 0.3 s pause.
        e.ChangeDirectionMove();
        Assert.False(e.isMoveRight);
        float x = e.Node.Position.X;
        v.R.Run(0.25f);
        Assert.Equal(x, e.Node.Position.X, 4);                       // the pause
        v.R.Run(0.5f);
        Assert.True(e.Node.Position.X < x);                          // walking left now

        var hero = v.R.SpawnHero(-2f);
        e.SeePlayer(hero.Node);
        // Read straight after SeePlayer, so any further step taken before halting would fail the
        // comparison below.
        float stopped = e.Node.Position.X;
        v.R.Run(1f);
        Assert.Equal(stopped, e.Node.Position.X, 4);
        Assert.Equal(0f, Enemies.EnemyRoom.Anim(e).Speed);
    }

    [Fact]
    public void The_glass_bounces_the_hero_and_only_a_blow_past_it_kills_the_shield_enemy()
    {
        using var v = new VariantRoom();
        var e = Shield(v, 0f, -0.1f, 0.1f);
        var hero = v.R.SpawnHero(-3f);
        var glass = e.shield!.GetComponent<MeshCollider>()!;
        // Handing the glass collider to the hero tests the bounce alone, with no need to run into
        // the enemy.
        hero.OnTriggerEnter(glass);
        Assert.Equal(IDLE_STATE.TURN_BACK, hero.IdleState);
        Assert.True(e.isAlive);

        // A blow that reaches the body: the enemy dies and its glass is knocked loose, greyed over.
        e.OnHit(new Vector3(-1f, 0f, 0f), true);
        Assert.False(e.isAlive);
        Assert.Null(e.shield.Parent);
        Assert.Equal("EnemyDie", e.shield.LayerName);
        // The loose shield swaps its colliders: the box goes off and the glass mesh turns from
        // trigger to solid, with a Rigidbody to move it.
        Assert.False(e.shield.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(glass.IsTrigger);
        Assert.NotNull(e.shield.GetComponent<Rigidbody>());
        var look = e.shield.GetComponentInChildren<Vortana.Engine.Rendering.MeshRenderer>()!;
        Assert.Same(e.glassGray, look.SharedMaterials[1]);
        float x = e.Node.Position.X;
        // Three seconds outlast a whole 2 s leg and its pause.
        v.R.Run(3f);
        Assert.Equal(x, e.Node.Position.X, 2);                       // no more patrol after death
    }
}
