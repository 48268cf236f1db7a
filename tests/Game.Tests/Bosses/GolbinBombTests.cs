using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Game.Tests.Hero;

namespace Vortana.Game.Tests.Bosses;

public class GolbinBombTests
{
    const int Fps = 60;

    /// <summary>The clip's two events by hand: a bomb in the hand, then the pair thrown.</summary>
    static (GolbinBomb a, GolbinBomb b, Vector3 from) Throw(GolbinRoom g, BossGolbin boss)
    {
        boss.StartAttack();
        var inHand = boss.bomb!.GetComponent<GolbinBomb>()!;
        var from = inHand.Node.Position;
        boss.ThrowBomb();
        var b = g.LiveBombs().Single(x => x != inHand);
        return (inHand, b, from);
    }

    [Fact]
    public void The_pair_flies_its_first_leg_in_the_same_time_one_up_one_down_and_each_starts_homing_on_its_own_arrival()
    {
        using var g = new GolbinRoom();
        var hero = g.SpawnHero(3f);
        var boss = g.SpawnBoss(-2f);
        var (a, b, p) = Throw(g, boss);
        Assert.Null(boss.bomb);
        Assert.Null(a.Node.Parent);
        Assert.Null(b.Node.Parent);
        Assert.Equal(p, b.Node.Position);

        var n = Vector3.Normalize(hero.Node.Position - p);
        var targetA = p + 0.4f * n + Vector3.UnitY;
        var targetB = p + 0.4f * n - Vector3.UnitY;
        float t = Vector3.Distance(targetA, p) / GolbinRoom.BombSpeed1;
        int frames = 0;
        while (!a.isThrow && frames < 2 * Fps)
        {
            Assert.False(b.isThrow);
            g.Host.Step();
            frames++;
        }
        Assert.True(a.isThrow, "the upper bomb never started homing");
        Assert.True(b.isThrow, "the lower bomb did not arrive with the upper one");
        Assert.InRange(frames, (int)MathF.Floor(t * Fps) - 1, (int)MathF.Ceiling(t * Fps) + 1);
        // Both reached their first points (the homing step of the arrival frame at most on top).
        float step = GolbinRoom.BombSpeed2 / Fps + 1e-3f;
        Assert.InRange(Vector3.Distance(a.Node.Position, targetA), 0f, step);
        Assert.InRange(Vector3.Distance(b.Node.Position, targetB), 0f, step);
        Assert.Equal(2, g.Weapon().Count(e => e.what == "thrown" && e.kind == "GOLBIN_BOMB"));
        Assert.Equal(2, g.Weapon().Count(e => e.what == "homing"));

        // Independent from then on: a bomb taken off its first leg never homes, the other does.
        using var g2 = new GolbinRoom();
        g2.SpawnHero(3f);
        var boss2 = g2.SpawnBoss(-2f);
        var (a2, b2, _) = Throw(g2, boss2);
        b2.Node.DOKill();
        g2.Run(1f);
        Assert.True(a2.isThrow);
        Assert.False(b2.isThrow);
    }

    [Fact]
    public void A_homing_bomb_goes_off_at_the_standing_hero_and_the_blast_kills_it()
    {
        using var g = new GolbinRoom();
        var hero = g.SpawnHero(3f);
        var boss = g.SpawnBoss(-2f);
        Throw(g, boss);
        Assert.True(g.Host.RunUntil(() => PlayerController.isGameOver, 5 * Fps), "the bombs never reached the standing hero");
        var blasts = g.Host.Runtime.FindObjectsOfType<Vortana.View.ExplosionView>().Where(e => e.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(blasts);
        Assert.All(blasts, e => Assert.InRange(Vector3.Distance(e.Node.Position, hero.Node.Position), 0f, 1.2f));
        Assert.Contains(g.Weapon(), e => e.what == "exploded" && e.target == "hero");
        // Every bomb is back in its pool, whole: the model under its root, ready for the next throw.
        // (the second one chases the hero's thrown-back body a little longer)
        Assert.True(g.Host.RunUntil(() => g.LiveBombs().Count == 0, 5 * Fps), "a bomb never went off");
        foreach (var bomb in g.Host.Runtime.FindObjectsOfType<GolbinBomb>(includeInactive: true))
            Assert.Same(bomb.Node, bomb.item!.Parent);
        Assert.True(boss.isAlive);
    }

    [Fact]
    public void A_blast_hurts_the_hero_only_in_its_first_tenth_of_a_second()
    {
        // A bomb homing on a point goes off there; a hero walking into that blast later is not hurt.
        using var g = new GolbinRoom();
        var hero = g.SpawnHero(6f);
        var boss = g.SpawnBoss(-2f);
        var (a, b, _) = Throw(g, boss);
        ThrowWeapon.GiveBack(b.Node);
        Assert.True(g.Host.RunUntil(() => a.isThrow, Fps));
        a.isThrow = false;                             // steered by hand from here, to a point off the hero
        var spot = new Vector3(3f, 0.8f, HeroRoom.Depth);
        for (int k = 0; k < 3 * Fps && !a.Home(spot, GolbinRoom.BombSpeed2 / Fps); k++) g.Host.Step();
        Assert.False(a.Node.ActiveSelf);
        var blast = g.Host.Runtime.FindObjectsOfType<Vortana.View.ExplosionView>().Single(e => e.Node.ActiveInHierarchy);
        Assert.Equal(spot, blast.Node.Position);
        g.Run(0.15f);
        hero.Node.Position = spot;
        g.Run(0.2f);
        Assert.False(PlayerController.isGameOver);
    }

    [Fact]
    public void A_bomb_knocked_back_by_the_moving_hero_explodes_at_the_boss_and_costs_it_a_hit()
    {
        using var g = new GolbinRoom();
        var hero = g.SpawnHero(1.5f);
        hero.Node.LayerName = "PlayerMove";          // on the move: a bomb that meets it goes back
        var boss = g.SpawnBoss(-2f);
        Throw(g, boss);
        Assert.True(g.Host.RunUntil(() => g.Weapon().Any(e => e.what == "knocked_back"), 5 * Fps), "no bomb met the moving hero");
        Assert.True(g.Host.RunUntil(() => g.Weapon().Any(e => e.what == "exploded" && e.target == "boss"), 3 * Fps),
            "the knocked-back bomb never reached the boss");
        // Its homing step kept running all the way back: it did not go off at the hero it left.
        Assert.DoesNotContain(g.Weapon(), e => e.what == "exploded" && e.target == "hero");
        Assert.Equal(3, boss.hp);                     // the blast takes the point a moment later
        g.Run(0.25f);
        Assert.Equal(2, boss.hp);
        Assert.False(PlayerController.isGameOver);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void At_a_coarse_frame_time_a_homing_bomb_still_reaches_the_hero_and_goes_off(float dt)
    {
        // The step is longer than the reach: a bomb moving the whole step would hop across the hero for ever.
        using var g = new GolbinRoom();
        var hero = g.SpawnHero(3f);
        var boss = g.SpawnBoss(-2f);
        var (a, b, _) = Throw(g, boss);
        ThrowWeapon.GiveBack(b.Node);
        a.enemyAttack!.mCollider!.Enabled = false;    // no hit box: only the homing brings it to the hero
        var trail = new List<float>();
        for (int i = 0; i < 200 && a.Node.ActiveSelf; i++)
        {
            g.Host.Step(dt);
            if (a.Node.ActiveSelf && a.isThrow) trail.Add(Vector3.Distance(a.Node.Position, hero.Node.Position));
        }
        Assert.False(a.Node.ActiveSelf, $"the bomb was still homing after 200 frames of {dt} s");
        Assert.Contains(g.Weapon(), e => e.what == "exploded" && e.target == "hero");
        // Every step took it closer: it never passed the hero.
        for (int i = 1; i < trail.Count; i++) Assert.True(trail[i] < trail[i - 1], $"step {i} moved away: {trail[i - 1]} → {trail[i]}");
    }
}

public class GolbinSteadyFrameTests
{
    /// <summary>
    /// Once warm, the boss's frames cost no managed memory while it charges (the bars, the turning board) and
    /// while its pair homes in. The hero stands on a layer neither the bombs nor the blasts hurt, so the cycle
    /// goes on; the frames that take a bomb or a blast out of its pool are left out.
    /// </summary>
    [Fact]
    public void Charging_and_homing_frames_allocate_nothing_once_warm()
    {
        using var g = new GolbinRoom();
        Vortana.Engine.Platform.GameEvents.Close();
        var hero = g.SpawnHero(3f);
        hero.Node.LayerName = "PlayerBack";
        var boss = g.SpawnBoss(-2f);
        boss.OnStartGame();
        g.Run(10f);                                     // two whole cycles: every pool, tween and clip warm
        Assert.True(g.Host.RunUntil(() => g.LiveBombs().Count(b => b.isThrow) == 2, 6 * 60), "no pair homing after the warm-up");
        var pair = g.LiveBombs();
        GolbinBomb a = pair[0], b = pair[1];
        var heroAt = hero.Node;

        int homing = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (a.isThrow && b.isThrow && Near(a, heroAt) > 0.6f && Near(b, heroAt) > 0.6f)
        {
            g.Host.Step();
            homing++;
        }
        long homingBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The blasts are over and the next charge is on: from here until the clip's next bomb, no spawns.
        Assert.True(g.Host.RunUntil(() => g.LiveBombs().Count == 0, 3 * 60));
        g.Run(0.7f);                                    // the blasts' linger, back in their pool
        int charging = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        long upToLast = before;
        while (boss.bomb == null && charging < 600)
        {
            upToLast = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Step();
            charging++;
        }
        // The last frame is the one the clip took a bomb out of the pool in.
        long chargingBytes = upToLast - before;

        Assert.InRange(homing, 20, 600);
        Assert.InRange(charging, 30, 599);
        Assert.True(homingBytes == 0, $"{homingBytes} bytes over {homing} homing frames");
        Assert.True(chargingBytes == 0, $"{chargingBytes} bytes over {charging} charging frames");
        Assert.False(PlayerController.isGameOver);
    }

    static float Near(GolbinBomb bomb, Vortana.Engine.Node hero) => System.Numerics.Vector3.Distance(bomb.Node.Position, hero.Position);
}
