/*
 * Puts shipped trap, gate and pickup templates into a CombatRoom and checks how they act on the
 * hero, on enemies and on the stored money. Most tests place the hero and an enemy, create a
 * template with Make, advance the room's clock, and then read the template's state or the loss
 * flag. Gate, MainCamera and Cash add the wiring that a level or scene would otherwise supply. The
 * loss flag, the next hit source and the sound status are static, so a test that sets one by hand
 * puts it back.
 */
using Vortana.Engine.Assets;
using System.Numerics;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Animation;
using Vortana.Engine.Rendering;
using Vortana.Game.Tests.Combat;
using Vortana.Game.Tests.Hero;
using Vortana.UI;
using Vortana.View;

namespace Vortana.Game.Tests.Traps;

/// <summary>The shipped trap, gate and pickup templates in the hero's test room.</summary>
public sealed class TrapTests
{
    /// <summary>
    /// Creates a template's node and places it in world space, failing with the template's name
    /// when it does not load.
    /// </summary>
    static Node Make(CombatRoom c, string template, Vector3 at)
    {
        var n = c.Host.Runtime.Assets.Instantiate(template);
        Assert.True(n != null, template + " did not load");
        n!.Position = at;
        return n;
    }

    /// <summary>A gate on the floor at x and its switch beside it, wired as a level wires them.</summary>
    static (GateSwitchView Switch, GateCheck Zone, Node Door) Gate(CombatRoom c, float x)
    {
        // The switch sits 3 units left of the gate and 4 up, so x = 2 puts it at (-1, 4). Both
        // animators go into the switch's list so that one ChangeState drives door and switch
        // together, and the zone needs its link back to the switch.
        var gate = Make(c, "Traps/Gate", new Vector3(x, 0f, HeroRoom.Depth));
        var sw = Make(c, "Traps/GateSwitch", new Vector3(x - 3f, 4f, HeroRoom.Depth)).GetComponent<GateSwitchView>()!;
        sw.anims.Add(gate.GetComponent<Animator>()!);
        sw.anims.Add(sw.GetComponent<Animator>()!);
        var zone = gate.GetComponent<GateCheck>()!;
        zone.gateSwitch = sw;
        return (sw, zone, gate.Find("Door")!);
    }

    [Fact]
    public void A_switch_opens_its_gate_and_a_second_web_shuts_it_again()
    {
        using var c = new CombatRoom();
        c.HeroOnFloor(-3f);
        c.Enemy(new Vector3(8f, 0.9f, HeroRoom.Depth));
        var (sw, _, door) = Gate(c, 2f);
        // The closed height is taken before any frame runs, as the reference for both the opening
        // and the shutting.
        float shut = door.Position.Y;
        c.Room.Run(0.2f);
        // IsOn true means the gate is shut; opening it turns the switch off.
        Assert.True(sw.IsOn);

        sw.ChangeState();
        c.Room.Run(1f);
        Assert.False(sw.IsOn);
        Assert.True(door.Position.Y > shut + 2.5f, $"the door is at {door.Position.Y}, not up");

        sw.ChangeState();
        c.Room.Run(1f);
        Assert.True(sw.IsOn);
        Assert.Equal(shut, door.Position.Y, 3);
        Assert.False(PlayerController.isGameOver);   // nobody was under it
    }

    [Fact]
    public void The_hero_webbing_the_switch_works_the_gate_and_stays_where_it_stood()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor(-3f);
        c.Enemy(new Vector3(8f, 0.9f, HeroRoom.Depth));
        // The web is aimed at the switch's own position, so the hero shoots up and to the right
        // from x = -3 towards x = -1.
        var (sw, _, _) = Gate(c, 2f);
        var at = hero.Node.Position;
        c.Room.Shoot(sw.Node.Position);
        c.Room.Run(0.5f);
        Assert.False(sw.IsOn);
        Assert.Equal(ACTION_STATE.IDLE, hero.ActionState);
        // Webbing a wall carries the hero there, but webbing a switch must leave it idle within
        // 0.05 of where it stood.
        Assert.True(Vector3.Distance(at, hero.Node.Position) < 0.05f);
    }

    /// <summary>
    /// Both cases have the hero in the same place under the same door, so only its action state
    /// decides between death and survival.
    /// </summary>
    [Theory]
    [InlineData(ACTION_STATE.IDLE, true)]
    [InlineData(ACTION_STATE.FLY, false)]
    public void A_shutting_gate_crushes_a_hero_standing_under_it_but_not_one_going_through(ACTION_STATE state, bool dies)
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor(2f);
        c.Enemy(new Vector3(8f, 0.9f, HeroRoom.Depth));
        var (sw, zone, _) = Gate(c, 2f);
        sw.ChangeState();
        c.Room.Run(1f);
        // The zone must have noticed the hero while the gate was open; without this the surviving
        // case could pass just because nobody was detected.
        Assert.True(zone.hasPlayer);
        sw.ChangeState();
        // The state is forced after the switch is thrown and before any frame runs, so the closing
        // door meets the hero in exactly this state.
        hero.actionState = state;
        c.Room.Run(0.5f);
        Assert.Equal(dies, PlayerController.isGameOver);
    }

    [Fact]
    public void Spikes_kill_the_hero_and_throw_an_enemy_by_the_side_they_are_on()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor(-3f);
        var enemy = c.Enemy(new Vector3(4f, 0.9f, HeroRoom.Depth));
        // The kinematic body lets the enemy take part in trigger contacts without physics moving
        // it.
        var body = enemy.Node.AddComponent<Vortana.Engine.Physics.Rigidbody>();
        body.IsKinematic = true;
        c.Room.Run(0.1f);
        Make(c, "Traps/Spikes", new Vector3(4.3f, 0f, HeroRoom.Depth));
        c.Room.Run(0.1f);
        var hit = Assert.Single(enemy.Hits);
        Assert.False(hit.IsPlayer);
        // The direction points from the enemy towards the spike: the spike at 4.3 is right of the
        // enemy at 4, so X is positive.
        Assert.True(hit.Direction.X > 0f, "the spike is on the enemy's right");
        Assert.Equal(HitSource.Spike, EnemyController.nextHitSource);   // the stand-in leaves what a real enemy would read
        // The field is static, so a value left here would reach the next hit in another test.
        EnemyController.nextHitSource = null;

        Assert.False(PlayerController.isGameOver);
        // The second set goes 0.8 below the hero's position, at its feet, once the check above has
        // shown that the first set left the hero alone.
        Make(c, "Traps/Spikes", hero.Node.Position - new Vector3(0f, 0.8f, 0f));
        c.Room.Run(0.1f);
        Assert.True(PlayerController.isGameOver);
    }

    /// <summary>
    /// Spawns the tagged main camera, which decides whether a trap counts as on screen. It stands
    /// at z = -20 and looks at the gameplay plane, so x alone chooses which traps are in view.
    /// </summary>
    static Vortana.Engine.Rendering.Camera MainCamera(CombatRoom c, float x)
    {
        var n = c.Host.Spawn("Main Camera");
        n.Tag = Vortana.Engine.Rendering.Camera.MainCameraTag;
        n.Position = new Vector3(x, 2f, -20f);
        var cam = n.AddComponent<Vortana.Engine.Rendering.Camera>();
        cam.FieldOfView = 40f;
        return cam;
    }

    [Fact]
    public void The_bolt_keeps_its_rhythm_and_each_trap_buzzes_only_while_lit_and_on_screen()
    {
        // Short times give a cycle of 1.5 s: lit from 0 to 1, dark from 1 to 1.5.
        using var c = new CombatRoom(cfg => { cfg.timeShowLightingTrap = 1f; cfg.timeHideLightingTrap = 0.5f; });
        c.HeroOnFloor(-3f);
        c.Enemy(new Vector3(8f, 0.9f, HeroRoom.Depth));
        var cam = MainCamera(c, 0f);
        var near = Make(c, "Traps/LightningTrap", new Vector3(1f, 2f, HeroRoom.Depth)).GetComponent<LightingTrapView>()!;
        var other = Make(c, "Traps/LightningTrap", new Vector3(-1f, 2f, HeroRoom.Depth)).GetComponent<LightingTrapView>()!;
        // At x = 60 this trap is far outside the view of a camera at x = 0, while the other two
        // sit one unit either side of its centre.
        var far = Make(c, "Traps/LightningTrap", new Vector3(60f, 2f, HeroRoom.Depth)).GetComponent<LightingTrapView>()!;
        c.Room.Run(0.2f);
        Assert.True(near.lighting!.ActiveSelf);
        Assert.True(near.IsBuzzing && other.IsBuzzing);
        Assert.False(far.IsBuzzing);           // off screen it switches silently
        Assert.True(far.IsShowing);

        // (time, lit): 1 s on, 0.5 s off, on again
        (float At, bool Lit)[] rhythm = { (0.9f, true), (1.1f, false), (1.6f, true), (2.7f, false) };
        // The clock starts at 0.2 because that much has already run. Each turn runs only the
        // difference, so the first is 0.9 - 0.2 = 0.7 s. The last check, at 2.7, is 1.2 s into the
        // second cycle and therefore dark.
        float t = 0.2f;
        foreach (var (at, lit) in rhythm)
        {
            c.Room.Run(at - t);
            t = at;
            Assert.Equal(lit, near.lighting.ActiveSelf);
            Assert.Equal(lit, near.IsBuzzing);
            Assert.Equal(lit, far.lighting!.ActiveSelf);
        }

        // lit again; one trap switched off goes quiet, the other buzzes on
        c.Room.Run(0.4f);
        // The clock is at about 3.1 s, 0.1 s into the third cycle, which leaves most of a second
        // of light for the single-frame checks that follow.
        Assert.True(near.IsBuzzing && other.IsBuzzing);
        other.Enabled = false;
        c.Room.Step();
        Assert.False(other.IsBuzzing);
        Assert.True(near.IsBuzzing);

        // the camera looks away: it stops; back while still lit: it buzzes again
        cam.Node.Position = new Vector3(40f, 2f, -20f);
        c.Room.Step();
        Assert.False(near.IsBuzzing);
        // Only a few frames have passed, so the bolt is still in the same lit phase and the buzz
        // has to resume without waiting for a new one.
        cam.Node.Position = new Vector3(0f, 2f, -20f);
        c.Room.Step();
        Assert.True(near.IsBuzzing);

        // the sound switched off silences it at once
        Data.SetSoundStatus(0);
        c.Room.Step();
        Assert.False(near.IsBuzzing);
        Data.SetSoundStatus(1);

        // the end of the run silences every trap
        c.Room.Run(1.5f);
        // Running 1.5 s is one full cycle, so the trap is back at the same point of its lit phase
        // and only the loss flag can silence it.
        Assert.True(near.IsShowing && near.IsBuzzing);
        PlayerController.isGameOver = true;
        c.Room.Step();
        Assert.False(near.IsBuzzing);
        // The flag is static and would otherwise mark later tests as lost.
        PlayerController.isGameOver = false;
    }

    [Fact]
    public void A_lit_bolt_kills_the_hero_who_flies_into_it_and_a_dark_one_does_not()
    {
        // Each phase lasts 2 s, so at 2.1 s the bolt has just gone dark and the first flight has
        // nearly the whole dark phase to cross.
        using var c = new CombatRoom(cfg => { cfg.timeShowLightingTrap = 2f; cfg.timeHideLightingTrap = 2f; });
        var hero = c.HeroOnFloor(-3f);
        c.Room.Wall(ENV_TYPE.WALL_RIGHT, 4f, -1f, 6f, name: "WallRight");
        c.Room.Wall(ENV_TYPE.WALL_LEFT, -5f, -1f, 6f, name: "WallLeft");
        c.Enemy(new Vector3(9f, 0.9f, HeroRoom.Depth));
        var trap = Make(c, "Traps/LightningTrap", new Vector3(0.5f, 1.5f, HeroRoom.Depth)).GetComponent<LightingTrapView>()!;
        c.Room.Run(2.1f);                       // dark now
        Assert.False(trap.lighting!.ActiveSelf);
        c.Room.Shoot(new Vector3(4f, 0.8f, HeroRoom.Depth));
        c.Room.RunUntilIdle();
        Assert.False(PlayerController.isGameOver);
        // The trap stands at x = 0.5, so a hero beyond x = 3 really went through it and did not
        // stop short.
        Assert.True(hero.Node.Position.X > 3f);

        // The wait is on the bolt itself and not on a fixed time, because the first flight took as
        // long as it needed. The shot back to the left wall then crosses the same spot while it is
        // lit.
        Assert.True(c.Host.RunUntil(() => trap.lighting.ActiveSelf, 300));   // lit again
        c.Room.Shoot(new Vector3(-5f, 1f, HeroRoom.Depth));
        c.Room.Run(1f);
        Assert.True(PlayerController.isGameOver, $"hero at {hero.Node.Position} {hero.ActionState} lit {trap.lighting.ActiveSelf} layer {trap.lighting.LayerName}");
    }

    /// <summary>
    /// Sets up the pools for the cash and its pickup effect, lets one frame pass, and takes one
    /// cash from the pool under the given parent, or under none when parent is null.
    /// </summary>
    static CashView Cash(CombatRoom c, Node? parent)
    {
        var pools = c.Host.Spawn<ControlPool>("Pools");
        var root = c.Host.Runtime.Assets.Load<Vortana.Engine.Assets.Template>("Pickups/Cash")!.Root;
        pools.listPool.Add(new ItemPool(POOL_TYPE.CASH, 1, root));
        var fx = c.Host.Runtime.Assets.Load<Vortana.Engine.Assets.Template>("Effects/FxGetMoney")!.Root;
        pools.listPool.Add(new ItemPool(POOL_TYPE.FX_GET_MONEY, 2, fx));
        c.Room.Step();
        return pools.CreatePoolByType(parent, POOL_TYPE.CASH)!.GetComponent<CashView>()!;
    }

    [Fact]
    public void Cash_pays_five_once_on_arrival_and_a_reused_one_flies_like_a_new_one()
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor(-3f);
        var box = c.Host.Spawn("Box");
        box.Position = new Vector3(2f, 1f, HeroRoom.Depth);
        var cash = Cash(c, box);
        // The second round uses the same object, so anything Init fails to reset shows up there.
        for (int round = 0; round < 2; round++)
        {
            int before = Data.GetMoney();
            cash.Init(hero.Node);
            // The cash was created under the box, so its flight must start from the box's position
            // in both rounds, not from where the last flight ended.
            Assert.Equal(new Vector3(2f, 1f, HeroRoom.Depth), cash.startPos);
            Assert.Equal(0f, cash.time);
            Assert.Equal(Vector3.Zero, cash.Node.LocalScale);
            c.Room.Run(0.3f);                   // still popping up, not flying
            // The player field stays null until the pop-up ends. It is null at 0.3 s, set by 0.65
            // s, and by 1.15 s the cash has arrived and switched itself off.
            Assert.Null(cash.player);
            Assert.Equal(before, Data.GetMoney());
            c.Room.Run(0.35f);                  // half way there
            Assert.Same(hero.Node, cash.player);
            // The flight goes from x = 2 to the hero at x = -3; this range leaves out both ends,
            // so the cash has to be on its way.
            Assert.InRange(cash.Node.Position.X, -2.5f, 1.5f);
            Assert.Equal(before, Data.GetMoney());
            c.Room.Run(0.5f);
            Assert.False(cash.Node.ActiveSelf);
            Assert.Equal(before + CONFIG.MONEY_OF_BOX, Data.GetMoney());
            // The extra half second would reveal a second payment after arrival.
            c.Room.Run(0.5f);
            Assert.Equal(before + CONFIG.MONEY_OF_BOX, Data.GetMoney());
            // the pool gives the same copy back for the next crate
            var again = ControlPool.Instance.CreatePoolByType(box, POOL_TYPE.CASH)!.GetComponent<CashView>()!;
            Assert.Same(cash, again);
        }
    }

    [Theory]
    [InlineData(true)]    // the scene reloads under it
    [InlineData(false)]   // it is given back to its pool early
    public void Cash_taken_out_of_play_in_flight_still_pays_its_five_once(bool destroyed)
    {
        using var c = new CombatRoom();
        var hero = c.HeroOnFloor(-3f);
        var cash = Cash(c, null);
        // The balance is read before Init, so the final sum covers the whole flight: a lost
        // payment and a double one both fail.
        int before = Data.GetMoney();
        cash.Init(hero.Node);
        c.Room.Run(0.5f);
        // Half a second in, the cash has left its pop-up but not arrived, so neither way of
        // removing it can rely on the normal arrival to pay.
        if (destroyed) cash.Node.Destroy();
        else ControlPool.Instance.Remove(cash.Node);
        c.Room.Run(1f);
        Assert.Equal(before + CONFIG.MONEY_OF_BOX, Data.GetMoney());
    }

    /// <summary>
    /// No frame runs between creation and the checks, so the text and colour have to be right as
    /// soon as the template is instantiated.
    /// </summary>
    [Fact]
    public void A_candy_shows_its_points_in_green_from_the_start()
    {
        using var c = new CombatRoom();
        var candy = Make(c, "Pickups/Candy", new Vector3(0f, 2f, HeroRoom.Depth)).GetComponent<CandyView>()!;
        Assert.Equal("+10", candy.lbScore!.Text);
        Assert.True(candy.lbScore.Color.G > 0.6f && candy.lbScore.Color.R < 0.5f);
        Assert.Equal(10, candy.GetScore());
        // The tag is on the child named Trigger, not on the candy's root.
        Assert.Equal("Candy", candy.Node.Find("Trigger")!.Tag);
    }

    [Fact]
    public void A_probe_remembers_the_ceiling_it_touched()
    {
        using var c = new CombatRoom();
        c.Room.Ceiling(-2f, 2f, 3f);
        var n = c.Host.Spawn("Probe");
        n.Position = new Vector3(0f, 1f, HeroRoom.Depth);
        var body = n.AddComponent<Vortana.Engine.Physics.Rigidbody>();
        // A kinematic body stays where the test puts it, so gravity cannot pull the probe away
        // before the contact is seen.
        body.IsKinematic = true;
        var sphere = n.AddComponent<Vortana.Engine.Physics.SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var probe = n.AddComponent<PointCheck>();
        // The probe spends a frame clear of the ceiling, its top at 1.3, so the move to 3.1 makes
        // a new contact.
        c.Room.Step();
        n.Position = new Vector3(0f, 3.1f, HeroRoom.Depth);
        c.Room.Run(0.1f);
        // The state and the log line both use the spelling CELING, which has to match exactly.
        Assert.Equal(IDLE_STATE.CELING, probe.state);
        Assert.Contains("Celing", c.Room.Game.LogLines);
    }
}
