using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.Engine.Rendering;
using Vortana.Game.Tests.Enemies;

namespace Vortana.Game.Tests.Bosses;

public class BossHitTests
{
    static readonly Vector3 FromLeft = new(1f, 0f, 0f);

    [Fact]
    public void Three_accepted_hits_kill_the_bar_steps_down_in_thirds_and_hits_in_a_hit_reaction_are_ignored()
    {
        using var r = new BossRoom();
        r.SpawnHero(-6f);
        var boss = r.SpawnBoss(2f);
        float[] after = { 2f / 3f, 1f / 3f, 0f };
        Assert.Equal(1f, boss.imgHp!.FillAmount, 4);
        for (int k = 0; k < 3; k++)
        {
            float before = boss.imgHp.FillAmount;
            float hitAt = Vortana.Engine.Time.TimeSinceLevelLoad;
            boss.OnHit(FromLeft, true);
            Assert.Equal(2 - k, boss.hp);
            Assert.Equal(0f, boss.imgEnergy!.FillAmount);
            boss.OnHit(FromLeft, true);            // still in the hit reaction
            r.Host.RunUntil(() => Vortana.Engine.Time.TimeSinceLevelLoad - hitAt >= 0.2f, 200);
            boss.OnHit(FromLeft, false);
            Assert.Equal(2 - k, boss.hp);
            Assert.InRange(boss.imgHp.FillAmount, after[k] + 0.01f, before - 0.01f);   // half way
            // The last one plays in the kill slow motion: 0.4 s of game time take longer.
            Assert.True(r.Host.RunUntil(() => MathF.Abs(boss.imgHp.FillAmount - after[k]) < 1e-3f, 200));
            Assert.InRange(Vortana.Engine.Time.TimeSinceLevelLoad - hitAt, 0.38f, 0.43f);
            if (k < 2)
            {
                Assert.True(boss.isAlive);
                Assert.Equal("PlayerBack", boss.Node.LayerName);
                r.RunUntilReport("landed");
                Assert.Equal("Boss", boss.Node.LayerName);
                // At the position for the points lost.
                Assert.Equal(boss.posOfBoss[k + 1].Position.X, boss.Node.Position.X, 1);
            }
        }
        Assert.False(boss.isAlive);
        Assert.Equal(0, boss.hp);
        Assert.Equal(new[] { 2, 1, 0 }, r.Reports.Where(x => x.What == "hit").Select(x => x.Hp));
        Assert.Equal(1, r.Count("killed"));
    }

    // Either the hit time ends in the air (the jump waits for the landing) or the boss lands first (the jump
    // waits for the hit time); in both cases it comes 0.45 s after the later of the two.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(2.0f)]
    public void The_jump_comes_after_both_the_landing_and_the_hit_time_in_either_order(float timeOnHit)
    {
        using var r = new BossRoom(c => c.timeOnHit = timeOnHit);
        r.SpawnHero(-6f);
        var boss = r.SpawnBoss(2f);
        float hitAt = Vortana.Engine.Time.TimeSinceLevelLoad;
        boss.OnHit(FromLeft, true);
        Assert.True(r.Host.RunUntil(() => boss.stateCollisionGroundOnHit == 2, 300), "the boss never landed");
        float landedAt = Vortana.Engine.Time.TimeSinceLevelLoad;
        Assert.True(landedAt - hitAt > 0.25f, "thrown back, it is in the air a while");
        float jumpAt = r.RunUntilReport("jump", 4f);
        float expected = MathF.Max(landedAt, hitAt + timeOnHit) + 0.45f;
        Assert.InRange(jumpAt, expected - 0.02f, expected + 0.04f);
        Assert.Equal(timeOnHit > landedAt - hitAt, landedAt + 0.45f < jumpAt - 0.1f);
        r.RunUntilReport("landed", 2f);
        Assert.False(boss.isAttack);
        Assert.Equal(0, boss.stateCollisionGroundOnHit);
        Assert.False(boss.rigidBody!.IsKinematic);
    }

    // Thrown against the hero (here a block tagged as the hero, where the boss flies), the boss has not landed:
    // only the ground it falls onto ends its flight.
    [Fact]
    public void Touching_the_hero_in_the_air_is_no_landing()
    {
        using var r = new BossRoom();
        r.SpawnHero(6f);
        var block = r.Host.Spawn("HeroStandIn");
        block.Tag = "Player";
        block.Position = new Vector3(0.9f, 1.75f, Vortana.Game.Tests.Hero.HeroRoom.Depth);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2.5f, 2f);
        var boss = r.SpawnBoss(2f);
        boss.OnHit(FromLeft, true);
        Assert.True(r.Host.RunUntil(() => boss.stateCollisionGroundOnHit == 2, 300), "the boss never landed");
        Assert.True(boss.Node.Position.Y < 0.15f, $"landed in the air at y {boss.Node.Position.Y}");
    }

    [Fact]
    public void A_hit_in_the_middle_of_a_jump_is_taken_and_the_boss_lands_and_moves_on()
    {
        using var r = new BossRoom();
        r.SpawnHero(-6f);
        var boss = r.SpawnBoss(2f);
        boss.OnHit(FromLeft, true);
        r.RunUntilReport("jump");
        r.Run(0.2f);
        Assert.True(boss.rigidBody!.IsKinematic);
        boss.OnHit(FromLeft, true);
        Assert.Equal(1, boss.hp);
        Assert.False(boss.rigidBody.IsKinematic);      // thrown from where it is
        r.RunUntilReport("landed", 5f);
        Assert.Equal(boss.posOfBoss[2].Position.X, boss.Node.Position.X, 1);
        Assert.False(boss.isAttack);
    }

    // A template with more points than the bars show, or fewer positions than points, is told about it and
    // still gives a boss that dies at its third hit and jumps somewhere it has.
    [Fact]
    public void A_template_with_too_many_points_or_too_few_positions_still_gives_a_three_hit_boss()
    {
        using var r = new BossRoom();
        r.SpawnHero(-6f);
        var boss = r.SpawnBoss<BossController>(2f, positions: new[] { 2f }, setUp: b => b.hp = 7);
        Assert.Equal(3, boss.hp);
        lock (r.Enemies.Room.Game.LogLines)
        {
            Assert.Contains(r.Enemies.Room.Game.LogLines, l => l.Contains("hp 7"));
            Assert.Contains(r.Enemies.Room.Game.LogLines, l => l.Contains("1 of 3 positions"));
        }
        for (int k = 0; k < 2; k++)
        {
            boss.OnHit(FromLeft, true);
            r.RunUntilReport("landed");
            Assert.Equal(2f, boss.Node.Position.X, 1);
        }
        boss.OnHit(FromLeft, true);
        Assert.False(boss.isAlive);
    }
}

public class BossAttackTests
{
    [Fact]
    public void A_charge_once_begun_goes_on_after_the_hero_leaves_and_the_bar_is_empty_after_the_attack_and_after_a_hit()
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(-0.5f);
        var boss = r.SpawnBoss(2f);
        float spotted = r.RunUntilReport("spotted", 1f);
        r.Run(0.5f);
        Assert.InRange(boss.imgEnergy!.FillAmount, 0.15f, 0.3f);
        hero.Node.Position = new Vector3(-7f, 0.8f, hero.Node.Position.Z);   // out of sight at once
        r.Run(0.1f);
        Assert.Equal(0, boss.state);
        float attack = r.RunUntilReport("attack", 3f);
        Assert.InRange(attack - spotted, BossRoom.TimeBossAttack - 0.05f, BossRoom.TimeBossAttack + 0.05f);
        Assert.True(boss.isAttack);
        r.Run(boss.timeEffectAttack + 0.05f);
        Assert.False(boss.isAttack);
        Assert.Equal(0f, boss.imgEnergy.FillAmount);
        r.Run(3f);                                   // nobody in sight: no new charge
        Assert.Equal(1, r.Count("attack"));
        Assert.Equal(0f, boss.countTime);

        hero.Node.Position = new Vector3(0f, 0.8f, hero.Node.Position.Z);
        r.Run(1.2f);
        Assert.True(boss.imgEnergy.FillAmount > 0.3f);
        boss.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.Equal(0f, boss.imgEnergy.FillAmount);
        Assert.Equal(0f, boss.countTime);
    }

    [Fact]
    public void A_hit_during_the_attack_cuts_it_short()
    {
        using var r = new BossRoom();
        r.SpawnHero(-0.5f);
        var boss = r.SpawnBoss(2f);
        r.RunUntilReport("attack", 4f);
        boss.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.False(boss.IsAttacking);
        // The cut attack's end does not come later to free the boss in the middle of its hit reaction:
        // it charges again only once it has landed at its next position.
        Assert.True(r.Host.RunUntil(() => !boss.isAttack, 600));
        Assert.Equal(1, r.Count("landed"));
    }

    // The hero's tag is "Player" whether it stands or flies; flying it is on the layer "PlayerMove".
    [Theory]
    [InlineData("Player")]
    [InlineData("PlayerMove")]
    public void The_attack_box_kills_a_standing_or_flying_hero(string layer)
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(3.3f);
        var boss = r.SpawnBoss(2f);
        Assert.False(PlayerController.isGameOver);
        hero.Node.LayerName = layer;
        BossRoom.AttackBox(boss).SetActive(true);
        r.Run(0.1f);
        Assert.True(PlayerController.isGameOver);
    }

    [Fact]
    public void A_dead_boss_attack_box_hurts_nobody()
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(3.3f);
        r.Enemies.SpawnEnemy(EnemyRoom.Unarmed, -7f);   // the level goes on after the boss
        var boss = r.SpawnBoss<BossController>(2f, setUp: b => b.hp = 1);
        boss.OnHit(new Vector3(-1f, 0f, 0f), true);
        Assert.False(boss.isAlive);
        BossRoom.AttackBox(boss).SetActive(true);
        r.Run(0.3f);
        Assert.False(PlayerController.isGameOver);
    }

    [Fact]
    public void After_game_over_the_boss_neither_charges_attacks_nor_turns()
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(0f);
        var boss = r.SpawnBoss(2f);
        r.Run(1f);
        Assert.True(boss.countTime > 0.5f);
        Assert.True(boss.Node.LocalScale.Z < 0f);        // facing the hero on its left
        PlayerController.isGameOver = true;
        float charge = boss.countTime;
        hero.Node.Position = new Vector3(3.5f, 0.8f, hero.Node.Position.Z);
        r.Run(4f);
        Assert.Equal(0, r.Count("attack"));
        Assert.Equal(charge, boss.countTime);
        Assert.Equal(0, boss.state);
        Assert.Null(boss.player);
        Assert.True(boss.Node.LocalScale.Z < 0f);
    }

    [Fact]
    public void The_boss_turns_to_face_the_hero()
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(-6f);
        var boss = r.SpawnBoss(2f);
        r.Run(0.1f);
        Assert.True(boss.Node.LocalScale.Z < 0f);
        hero.Node.Position = new Vector3(6f, 0.8f, hero.Node.Position.Z);
        r.Run(0.1f);
        Assert.True(boss.Node.LocalScale.Z > 0f);
        Assert.Equal(1f, boss.Node.LocalScale.Y, 4);
    }
}

public class BossDeathTests
{
    [Fact]
    public void The_killing_hit_throws_the_ragdoll_greys_the_body_shrinks_the_bones_and_hides_at_four_seconds()
    {
        using var r = new BossRoom();
        var hero = r.SpawnHero(-6f);
        var boss = r.SpawnBoss<BossController>(2f, setUp: b => b.hp = 1);
        var part = boss.ragdollView!.rigidbodies.Single();
        Assert.True(part.IsKinematic);
        int bloodBefore = ActiveNamed(r, "FxBlood");

        boss.OnHit(new Vector3(1f, 0f, 0f), true);
        float killedAt = Vortana.Engine.Time.TimeSinceLevelLoad;
        Assert.False(boss.isAlive);
        Assert.Equal("EnemyDie", boss.Node.LayerName);
        Assert.False(boss.seeCollider!.Node.ActiveSelf);
        Assert.False(boss.animSpotted!.Node.ActiveSelf);
        Assert.False(boss.barsCanvas!.ActiveSelf);
        Assert.True(boss.rigidBody!.IsKinematic);
        Assert.False(part.IsKinematic);
        Assert.True(part.Velocity.X > 0f);               // the parts are thrown towards +x
        Assert.Equal(bloodBefore + 1, ActiveNamed(r, "FxBlood"));
        Assert.Equal(0, r.Enemies.Map.CountEnemyAlive());

        var mat = boss.enemyMar!;
        var shipped = r.Host.Runtime.Assets.Load<Material>("Material/BossDie")!;
        Assert.NotSame(shipped, mat);                    // a copy of its own
        Assert.Equal(shipped.Shader, mat.Shader);
        Assert.Equal(shipped.Color, mat.Color);
        Assert.Same(mat, boss.mesh!.SharedMaterial);
        Assert.Same(mat, boss.bones!.Find("Arm")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // Every time below is game time: the kill plays in slow motion.
        r.Host.Step();
        Assert.InRange(mat.GetFloat(Material.GrayFactorName), 0.3f, 0.4f);
        Assert.True(r.Host.RunUntil(() => mat.GetFloat(Material.GrayFactorName) >= 1f, 300));
        Assert.InRange(Vortana.Engine.Time.TimeSinceLevelLoad - killedAt, 0.48f, 0.53f);

        Assert.Equal(Vector3.One, boss.bones.LocalScale);
        Assert.True(r.Host.RunUntil(() => boss.bones.LocalScale.X < 1e-4f, 300));
        float shrunk = Vortana.Engine.Time.TimeSinceLevelLoad - killedAt;
        Assert.InRange(shrunk, 2.15f, 2.3f);
        float hidden = r.RunUntilReport("hidden", 3f) - killedAt;
        Assert.InRange(hidden, 3.95f, 4.25f);
        Assert.False(boss.Node.ActiveSelf);
        Assert.True(r.Host.RunUntil(() => hero.isWin, 180));
    }

    static int ActiveNamed(BossRoom r, string name) =>
        Utils.ObjectPool.Instance.spawnedObjects.Count(kv => kv.Key.Name.StartsWith(name));
}

public class BossSteadyFrameTests
{
    /// <summary>
    /// A boss charging, attacking and charging again at a hero in sight (bars filling, the bars' canvas following,
    /// the timed end of each attack) costs no managed memory once warm.
    /// </summary>
    [Fact]
    public void A_boss_charging_and_attacking_allocates_nothing_once_warm()
    {
        using var r = new BossRoom();
        Vortana.Engine.Platform.GameEvents.Close();
        r.SpawnHero(-1.5f);
        var boss = r.SpawnBoss<BossController>(2f);
        r.Run(8f);                                      // two attacks and the marker tween done once
        int attacks = r.Count("attack");
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Host.Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(r.Count("attack") >= attacks + 2, "the boss kept attacking");
        Assert.False(PlayerController.isGameOver);
        Assert.True(bytes == 0, $"{bytes} bytes over 600 frames");
    }
}
