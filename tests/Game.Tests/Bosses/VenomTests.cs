using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Assets;
using Vortana.Game.Tests.Enemies;

namespace Vortana.Game.Tests.Bosses;

/// <summary>
/// The shipped lightning boss ("Enemies/BossVenom") in the enemy room: its attack effect's window, what the
/// field does to a hero inside and outside it, three hits to kill, and a dead boss that casts nothing.
/// </summary>
public class VenomTests
{
    const int Fps = 60;
    const float BossX = 0f;

    sealed class VenomRoom : IDisposable
    {
        public EnemyRoom Room { get; }
        public BossVenom Boss { get; }
        public Node[] Positions { get; }

        public VenomRoom()
        {
            Room = new EnemyRoom(c => { c.timeBossAttack = 2.5f; c.timeOnHit = 0.6f; c.timeCameraShake = 0.25f; });
            Positions = new[] { Room.Host.Spawn("Pos0"), Room.Host.Spawn("Pos1"), Room.Host.Spawn("Pos2") };
            Positions[0].Position = new Vector3(BossX, 0f, -6.9f);
            Positions[1].Position = new Vector3(BossX + 3f, 0f, -6.9f);
            Positions[2].Position = new Vector3(BossX - 3f, 0f, -6.9f);
            var holder = Room.Host.Spawn("Holder");
            holder.SetActive(false);
            var node = World.Instantiate(Room.Host.Runtime.Assets.Load<Template>("Enemies/BossVenom")!.Root, holder);
            node.LocalPosition = new Vector3(BossX, 0f, -6.9f);
            Boss = node.GetComponent<BossVenom>()!;
            Boss.posOfBoss = Positions;
            holder.SetActive(true);
            Room.Host.Step();
        }

        public PlayerController Hero(float x, float y = 0f)
        {
            var hero = Room.SpawnHero(x);
            if (y > 0f)
            {
                // held in the air where it is put (a hero on a wall or a platform over the field)
                Room.Room.Ground(x - 0.6f, x + 0.6f, y, "Ledge");
                hero.Node.Position = new Vector3(x, y + 0.8f, -6.9f);
            }
            return hero;
        }

        public void Dispose() => Room.Dispose();
    }

    /// <summary>Plays one attack from its start and records, frame by frame, the effect and the hero's fate.</summary>
    static (int firstShown, int lastShown, int heroDiedAt) PlayAttack(VenomRoom v, int frames = 2 * Fps)
    {
        int first = -1, last = -1, died = -1;
        v.Boss.Attack();
        for (int f = 1; f <= frames; f++)
        {
            v.Room.Host.Step();
            if (v.Boss.IsEffectShown)
            {
                if (first < 0) first = f;
                last = f;
            }
            if (died < 0 && PlayerController.isGameOver) died = f;
        }
        return (first, last, died);
    }

    [Theory]
    // a hero standing in the field beside the boss, at its edge on the floor, and over the boss's shoulders
    [InlineData(2.0f, 0f, true)]
    [InlineData(-3.0f, 0f, true)]
    [InlineData(4.4f, 0f, false)]
    [InlineData(-4.4f, 0f, false)]
    [InlineData(2.0f, 4.2f, false)]
    public void The_field_shows_from_half_a_second_to_the_end_of_the_attack_and_kills_only_a_hero_inside_it(float x, float y, bool dies)
    {
        using var v = new VenomRoom();
        v.Hero(x, y);
        Assert.False(v.Boss.IsEffectShown);
        var (first, last, died) = PlayAttack(v);

        Assert.InRange(first, (int)(BossVenom.ShowDelay * Fps), (int)(BossVenom.ShowDelay * Fps) + 1);
        Assert.InRange(last, (int)(BossVenom.AttackTime * Fps) - 1, (int)(BossVenom.AttackTime * Fps));
        Assert.False(v.Boss.IsEffectShown);
        Assert.False(v.Boss.isAttack);
        if (dies)
            Assert.InRange(died, first, first + 2);   // struck as the field comes on, not before
        else
            Assert.Equal(-1, died);
    }

    [Fact]
    public void A_charge_that_fills_starts_the_attack_and_its_field_and_a_second_attack_shows_it_again()
    {
        using var v = new VenomRoom();
        var hero = v.Hero(4.0f);              // in sight, outside the field
        v.Boss.OnStartGame();
        v.Boss.SeePlayer(hero.Node);
        int shows = 0;
        bool was = false;
        for (int f = 0; f < 9 * Fps; f++)
        {
            v.Room.Host.Step();
            bool now = v.Boss.IsEffectShown;
            if (now && !was) shows++;
            was = now;
        }
        // charge 2.5 s, attack 1.5 s, twice within 9 s
        Assert.Equal(2, shows);
        Assert.False(PlayerController.isGameOver);
    }

    [Fact]
    public void Three_accepted_hits_kill_it_and_a_hit_during_the_reaction_is_ignored()
    {
        using var v = new VenomRoom();
        v.Hero(-5.5f);
        var boss = v.Boss;
        var from = new Vector3(1f, 0f, 0f);

        boss.OnHit(from, true);
        boss.OnHit(from, true);               // still thrown back: ignored
        Assert.Equal(2, boss.hp);
        Assert.True(v.Room.Host.RunUntil(() => !boss.isAttack, 4 * Fps), "the boss never came back from its first hit");
        Assert.True(Vector3.Distance(boss.Node.Position, v.Positions[1].Position) < 0.6f, "it did not jump to its second position");

        boss.OnHit(from, true);
        Assert.Equal(1, boss.hp);
        Assert.True(v.Room.Host.RunUntil(() => !boss.isAttack, 4 * Fps), "the boss never came back from its second hit");

        boss.OnHit(from, true);
        Assert.Equal(0, boss.hp);
        Assert.False(boss.isAlive);
        boss.OnHit(from, true);
        Assert.Equal(0, boss.hp);
    }

    [Theory]
    [InlineData(0.2f)]   // killed while the lightning is still gathering
    [InlineData(0.9f)]   // killed while the field shows
    public void Killed_during_an_attack_its_field_goes_out_and_never_comes_back(float killAt)
    {
        using var v = new VenomRoom();
        var boss = v.Boss;
        var hero = v.Hero(4.0f);
        boss.hp = 1;
        boss.OnStartGame();
        boss.SeePlayer(hero.Node);
        boss.Attack();
        v.Room.Run(killAt);
        boss.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.False(boss.isAlive);
        Assert.False(boss.IsEffectShown);

        // a hero that walks into where the field was is never struck, and the dead boss never attacks again
        hero.Node.Position = new Vector3(BossX + 1.5f, 0.8f, -6.9f);
        bool everShown = false;
        for (int f = 0; f < 5 * Fps; f++)
        {
            v.Room.Host.Step();
            everShown |= boss.effectAttack!.Node.ActiveSelf;
        }
        Assert.False(everShown, "a dead boss's lightning showed");
        Assert.False(PlayerController.isGameOver);
        Assert.False(boss.Node.ActiveSelf);   // hidden 4 s after its death
    }

    [Fact]
    public void A_hit_that_cuts_the_attack_short_puts_the_field_out()
    {
        using var v = new VenomRoom();
        var boss = v.Boss;
        v.Hero(-5.5f);
        boss.Attack();
        v.Room.Run(0.8f);
        Assert.True(boss.IsEffectShown);
        boss.OnHit(new Vector3(1f, 0f, 0f), true);
        Assert.True(boss.isAlive);
        Assert.False(boss.IsEffectShown);
        v.Room.Run(1f);
        Assert.False(boss.IsEffectShown);     // the attack's own end finds nothing to show again
    }

    /// <summary>
    /// Charging, attacking and the field burning cost no managed memory once warm. The two frames of each attack
    /// that put the field's hit box into the physics world and take it out are left out: the world makes a new
    /// shape for a collider that comes back (as it does for the sword's blade).
    /// </summary>
    [Fact]
    public void Charging_and_attacking_again_and_again_allocates_nothing_once_warm()
    {
        using var v = new VenomRoom();
        Vortana.Engine.Platform.GameEvents.Close();
        var hero = v.Hero(4.0f);              // in sight, outside the field
        v.Boss.OnStartGame();
        v.Boss.SeePlayer(hero.Node);
        v.Room.Run(9f);                       // two whole attacks: the field, its crackle and its clips warm
        int shows = 0, shownFrames = 0;
        bool was = v.Boss.IsEffectShown;
        long bytes = 0;
        for (int f = 0; f < 600; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            v.Room.Host.Step();
            long after = GC.GetAllocatedBytesForCurrentThread();
            bool now = v.Boss.IsEffectShown;
            if (now && !was) shows++;
            if (now == was) bytes += after - before;
            if (now) shownFrames++;
            was = now;
        }
        Assert.True(shows >= 2, $"{shows} attacks in the measured 10 s");
        Assert.True(shownFrames > 100, $"the field showed for {shownFrames} frames");
        Assert.True(bytes == 0, $"{bytes} bytes over the steady frames of 600");
    }
}
