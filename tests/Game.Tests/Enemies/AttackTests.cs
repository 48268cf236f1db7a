/*
 * Checks when an enemy starts a swing, when its weapon may hurt the hero, and what stops it from
 * attacking. Each test builds an EnemyRoom, spawns a hero and usually an enemy, and calls
 * SeePlayer or a contact method by hand, so nothing depends on the enemy noticing the hero by
 * itself. The room is then stepped frame by frame, and attacks are read back from the event stream
 * by frame number. PlayerController.isGameOver is static and outlives a room, so every room sits
 * in a using whose Dispose clears it for the next test.
 */
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine.Physics;

namespace Vortana.Game.Tests.Enemies;

public class AttackTests
{
    /// <summary>
    /// Turns seconds into frame counts and has to match the 1/60 s frames of EnemyRoom, or every
    /// expected range below shifts.
    /// </summary>
    const int Fps = 60;

    [Fact]
    public void A_sword_enemy_swings_after_the_start_delay_then_on_every_interval_and_the_blade_is_live_only_in_the_cut()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(2.4f);                 // seen, out of the blade's reach
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f);
        var blade = enemy.animController!.GetComponent<EnemySword>()!.swordCollider!;
        enemy.SeePlayer(hero.Node);
        long spotted = r.Frame;
        bool bladeOnOutsideSwing = false, bladeOnInSwing = false;
        // Five seconds are 300 frames: swings are due near frames 72, 180 and 288 after the
        // spotting, and a fourth would only come near 396.
        for (int i = 0; i < 5 * Fps; i++)
        {
            r.Host.Step();
            bool swinging = EnemyRoom.State(enemy) == "Attack1";
            if (blade.Enabled && !swinging) bladeOnOutsideSwing = true;
            if (blade.Enabled && swinging) bladeOnInSwing = true;
        }
        var attacks = r.Frames("attack");
        Assert.Equal(3, attacks.Count);   // at 1.2, 3.0 and 4.8 s
        // 1.2 s is 72 frames; the extra frame allows for a timer that passes its limit one step
        // later.
        Assert.InRange(attacks[0] - spotted, (long)(EnemyRoom.StartMelee * Fps), (long)(EnemyRoom.StartMelee * Fps) + 1);
        // 1.8 s is 108 frames, so 107 to 109 pass. The interval runs from the start of one swing
        // to the start of the next, not from the end of the clip.
        Assert.InRange(attacks[1] - attacks[0], (long)(EnemyRoom.BetweenMelee * Fps) - 1, (long)(EnemyRoom.BetweenMelee * Fps) + 1);
        Assert.InRange(attacks[2] - attacks[1], (long)(EnemyRoom.BetweenMelee * Fps) - 1, (long)(EnemyRoom.BetweenMelee * Fps) + 1);
        Assert.True(bladeOnInSwing, "the blade never went live during a swing");
        Assert.False(bladeOnOutsideSwing, "the blade was live outside a swing");
        Assert.False(PlayerController.isGameOver);
        // The flag may only be set while the attack runs; left on in Idle it would hold back the
        // idle variations.
        Assert.False(enemy.animController.onAttack && EnemyRoom.State(enemy) == "Idle", "the swing's end left the attack flag set");
    }

    [Fact]
    public void In_tutorial_attack_mode_the_first_swing_comes_on_the_first_tracked_frame()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(2.4f);
        // The mode is set before the enemy wakes, because setUp runs while its holder is still
        // inactive.
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f, setUp: e => e.attackTutorial = 1);
        enemy.OnStartGame();
        enemy.SeePlayer(hero.Node);
        long spotted = r.Frame;
        r.Host.Step();
        // Comparing the whole list proves both the exact frame and that there was one swing; the
        // normal 72-frame delay must not apply.
        Assert.Equal(new[] { spotted + 1 }, r.Frames("attack"));
        Assert.Equal(2, enemy.state);
    }

    [Fact]
    public void The_blade_kills_a_hero_in_reach_and_then_the_enemy_stops_attacking()
    {
        using var r = new EnemyRoom();
        // At 1.15 the hero is inside the blade's reach, unlike the 2.4 used where a swing has to
        // miss.
        var hero = r.SpawnHero(1.15f);
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f);
        enemy.SeePlayer(hero.Node);
        // The first swing starts after about 72 frames, so 180 leave time for the cut to land.
        Assert.True(r.Host.RunUntil(() => PlayerController.isGameOver, 3 * Fps), "the swing never reached the hero");
        Assert.Equal(0, enemy.state);                     // the hit calms it down
        r.Run(5f);
        // Another 5 s would hold two more swings at the 1.8 s interval if the game over did not
        // stop them.
        Assert.Single(r.Frames("attack"));                 // the game is over: no more swings
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Dead_and_game_over_enemies_never_attack_nor_turn(bool autoAttack, bool gameOver)
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(2.4f);
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f, setUp: e => e.autoAttack = autoAttack);
        enemy.SeePlayer(hero.Node);
        // Six frames let the enemy track the hero while staying well short of the 1.2 s before a
        // first swing.
        r.Run(0.1f);
        if (gameOver) PlayerController.isGameOver = true;
        else enemy.OnHit(new Vector3(-1f, 0f, 0f), true);
        // The sign of the Z scale is the facing. It is read after the death or game over, so any
        // later change can only come from a turn that should not happen.
        float facing = enemy.Node.LocalScale.Z;
        hero.Node.Position = new Vector3(-2.4f, 0.8f, -6.9f);   // behind it now
        r.Run(5f);
        Assert.Empty(r.Frames("attack"));
        Assert.Equal(facing, enemy.Node.LocalScale.Z);
    }

    [Fact]
    public void An_unarmed_enemy_turns_to_the_hero_but_never_attacks()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(-2f);
        var enemy = r.SpawnEnemy(EnemyRoom.Unarmed, 0f);
        enemy.SeePlayer(hero.Node);
        // Six seconds outlast the start delay plus one interval for both melee (3.0 s) and ranged
        // (4.2 s) settings, so a wrongly started attack would show.
        r.Run(6f);
        // The hero stands on the negative side, which a negative Z scale faces.
        Assert.True(enemy.Node.LocalScale.Z < 0f);
        Assert.Empty(r.Frames("attack"));
        Assert.Equal(0f, enemy.countTime);
    }

    /// <summary>The contact rules of a weapon's hit box, with the hero's body touching it.</summary>
    [Theory]
    [InlineData("sword armed, standing hero", false, "Player", false, true, true)]
    [InlineData("sword after its swing ended", false, "Player", false, false, false)]
    [InlineData("sword, flying hero", false, "PlayerMove", false, true, false)]
    [InlineData("sword, game over", false, "Player", true, true, false)]
    [InlineData("thrown, flying hero: sent back", true, "PlayerMove", false, true, false)]
    public void Hit_box_contacts(string _, bool thrown, string heroLayer, bool gameOver, bool armed, bool hurts)
    {
        // The first argument only labels the row in the test results. The contact is delivered by
        // calling OnTriggerEnter directly, so the hero can stand 3 units away and no real overlap
        // is needed.
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(3f);
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f);
        var sword = enemy.animController!.GetComponent<EnemySword>()!;
        var attack = sword.attack!;
        attack.isThrow = thrown;
        sword.OnAttack();
        // OnAttack arms the hit box and EndAttack disarms it again, which gives the state just
        // after a swing.
        if (!armed) sword.EndAttack();
        hero.Node.LayerName = heroLayer;
        PlayerController.isGameOver = gameOver;
        attack.OnTriggerEnter(hero.GetComponent<CapsuleCollider>()!);
        r.Run(0.5f);
        // Only a game over caused by the contact counts as a hurt; one the row set itself
        // beforehand is masked out.
        Assert.Equal(hurts, PlayerController.isGameOver && !gameOver);
        // Being sent back takes both a thrown weapon and a hero on the PlayerMove layer; a held
        // sword touching a flying hero does neither harm nor return.
        Assert.Equal(thrown && heroLayer == "PlayerMove", attack.isBack);
    }

    [Fact]
    public void A_thrown_weapon_knocked_back_by_a_flying_hero_flies_home_and_kills_its_thrower_once()
    {
        using var r = new EnemyRoom();
        var hero = r.SpawnHero(3f);
        var thrower = r.SpawnEnemy(EnemyRoom.Unarmed, -2f);
        // A thrown weapon as the pool makes it: weapon root → item → hit box.
        var root = r.Host.Spawn("Axe");
        // The hit box hangs two levels below the root, so the flight has to move the root and
        // carry item and box along with it.
        var item = r.Host.Spawn("Item");
        item.SetParent(root, false);
        root.Position = new Vector3(2f, 1.5f, -6.9f);
        var box = r.Host.Spawn("HitBox");
        box.SetParent(item, false);
        box.AddComponent<BoxCollider>().IsTrigger = true;
        var attack = box.AddComponent<EnemyAttack>();
        attack.isThrow = true;
        // The weapon needs to know its thrower before the contact, since that is where it flies
        // back to.
        attack.SetEnemy(thrower);
        attack.PlayTrail();
        hero.Node.LayerName = "PlayerMove";
        attack.OnTriggerEnter(hero.GetComponent<CapsuleCollider>()!);
        attack.OnTriggerEnter(hero.GetComponent<CapsuleCollider>()!);   // passing through the hero again: nothing
        // The knock back alone does not kill; the thrower dies when the weapon arrives, about 4
        // units away.
        Assert.True(thrower.isAlive);
        r.Run(0.5f);
        Assert.False(thrower.isAlive);
        Assert.False(PlayerController.isGameOver);
        var kills = r.EnemyEvents().Where(e => e.what == "killed").ToList();
        // Two contacts with the hero still give one kill, credited to the weapon and not to the
        // hero who sent it back.
        Assert.Single(kills);
        Assert.Equal(HitSource.Weapon, kills[0].by);
    }

    [Fact]
    public void A_hero_body_without_its_controller_is_not_a_crash()
    {
        using var r = new EnemyRoom();
        var enemy = r.SpawnEnemy(EnemyRoom.Sword, 0f);
        // The dummy has the hero's tag, layer and capsule but no PlayerController, so code that
        // looks the controller up finds null.
        var dummy = r.Host.Spawn("Dummy");
        dummy.Tag = "Player";
        dummy.LayerName = "Player";
        var c = dummy.AddComponent<CapsuleCollider>();
        var attack = enemy.animController!.GetComponent<EnemySword>()!.attack!;
        attack.OnTriggerEnter(c);
        // The automatic attack and the direct HitPlayer call are tried as well as the plain
        // contact; the test passes when none of them throws.
        attack.isAutoAttack = true;
        attack.OnTriggerEnter(c);
        enemy.HitPlayer(dummy);
        r.Run(0.1f);
    }
}
