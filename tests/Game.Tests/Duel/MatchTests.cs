using System.Numerics;
using Vortana.Controller;
using Vortana.Duel;
using Vortana.Engine;
using Vortana.Engine.Physics;
using Vortana.UI;
using static Vortana.Game.Tests.Shell.ShellUi;

namespace Vortana.Game.Tests.Duel;

public class MatchTests
{
    // The search shows one opponent after 1.0–1.6 s, the other 1.0–1.6 s later, and starts the match a second
    // after that; the timer reads whole seconds.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_search_finds_both_opponents_then_starts_the_match(int seed)
    {
        using var arena = new DuelArena(seed);
        var screen = FindPvpScreen.Instance!;
        Tap(arena.G, "btnFind");
        float start = arena.TimesOf("search").Single();
        arena.Host.RunSeconds(3.7f - (Time.TimeSinceLevelLoad - start));
        Assert.Equal("00:03", screen.lbTime!.Text);
        arena.Host.RunSeconds(1f);
        var found = arena.TimesOf("found");
        Assert.Equal(2, found.Count);
        float first = found[0] - start, second = found[1] - found[0];
        Assert.InRange(first, 1.0f - 0.02f, 1.6f + 0.02f);
        Assert.InRange(second, 1.0f - 0.02f, 1.6f + 0.02f);
        Assert.Equal(new[] { 1, 2 }, arena.Reports.Where(r => r.Report.What == "found").Select(r => r.Report.Bot).OrderBy(b => b));
        float opening = arena.TimesOf("opening").Single();
        Assert.InRange(opening - found[1], 1f - 0.02f, 1f + 0.05f);
        Assert.Equal(SCREEN_CODE.GAME, UIManager.Instance.CurrentScreen);
        Assert.False(screen.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(0.99f, "00:00")]
    [InlineData(3.7f, "00:03")]
    [InlineData(9.5f, "00:09")]
    [InlineData(-1f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void The_timer_shows_whole_seconds(float seconds, string text) => Assert.Equal(text, FindPvpScreen.TimerText(seconds));

    // Bots attack one at a time, never closer than the pause between attacks, and none after the hero has lost.
    [Fact]
    public void Attacks_are_spaced_and_stop_when_the_hero_has_lost()
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        float pause = GameData.TimeBotPreAttack;
        arena.Host.RunSeconds(30f);
        var attacks = arena.TimesOf("attack");
        Assert.True(attacks.Count >= 3, $"only {attacks.Count} attacks in 30 s");
        for (int i = 1; i < attacks.Count; i++)
            Assert.True(attacks[i] - attacks[i - 1] >= pause - 1e-3f, $"attacks {i} and {i + 1} are {attacks[i] - attacks[i - 1]} s apart");
        // two bots never aim at once
        for (int k = 0; k < 600 && !PlayerController.isGameOver; k++)
        {
            arena.Host.Step();
            Assert.False(arena.Bot(1).IsAiming && arena.Bot(2).IsAiming);
        }
        // the hero loses: nothing more is handed out
        while (arena.Hero.hp > 0) arena.Hero.OnHitPvp(arena.Bot(1).Node);
        Assert.True(PlayerController.isGameOver);
        int before = arena.TimesOf("attack").Count;
        arena.Host.RunSeconds(5f);
        Assert.Equal(before, arena.TimesOf("attack").Count);
        Assert.Equal(SCREEN_CODE.LOSE, UIManager.Instance.CurrentScreen);
    }

    // The release comes on the first frame after the aim sweep has reached the hero, even when the frame times
    // add up to exactly the sweep (1/30 s and 0.1 s do, in floats).
    [Theory]
    [InlineData(1f / 60f, 31)]
    [InlineData(1f / 30f, 16)]
    [InlineData(0.1f, 6)]
    public void A_bot_lets_go_right_after_its_aim_sweep(float dt, int releaseFrame)
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var bot = arena.Bot(1);
        arena.Machine.listAction.Clear();            // the scheduler stays out of it
        arena.Host.RunSeconds(3f);                   // whatever turn was running is over
        arena.Machine.listAction.Clear();
        Assert.False(bot.IsAiming);
        bot.isAttack = false;
        bot.Attack();
        Assert.True(bot.IsAiming);
        int frames = 0;
        while (bot.IsAiming && frames < 200) { arena.Host.Step(dt); frames++; }
        Assert.Equal(releaseFrame, frames);
        Assert.Equal(1f, bot.timeSee);
        Assert.NotEqual(ACTION_STATE.SEE, bot.ActionState);
    }

    // Bots get distinct skins: never skin 1, never the player's, every one with a model, each equally likely.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(24)]
    public void Bot_skins_are_distinct_real_and_never_the_players(int playerSkin)
    {
        using var arena = new DuelArena(before: () => Data.SetSkinPlayer(playerSkin));
        var assets = arena.G.Runtime.Assets;
        int[] skins = { arena.Machine.GetSkinId(0), arena.Machine.GetSkinId(1) };
        Assert.NotEqual(skins[0], skins[1]);
        Assert.Equal(skins[0], arena.Bot(1).GetSkinId());
        var seen = new Dictionary<int, int>();
        var machine = arena.Machine;
        for (int round = 0; round < 400; round++)
        {
            machine.listBossSkinId.Clear();
            int a = machine.CreateBossSkinId(playerSkin), b = machine.CreateBossSkinId(playerSkin);
            Assert.NotEqual(a, b);
            foreach (int id in new[] { a, b })
            {
                Assert.NotEqual(1, id);
                Assert.NotEqual(playerSkin, id);
                Assert.True(assets.Exists("Player/Player_" + id, typeof(Vortana.Engine.Assets.Template)), $"skin {id} has no model");
                seen[id] = seen.GetValueOrDefault(id) + 1;
            }
        }
        int real = GameData.SkinDataMain.Count + GameData.SkinDataXmas.Count - (playerSkin == 1 ? 1 : 2);
        Assert.Equal(real, seen.Count);                       // every qualifying skin comes up
        Assert.True(seen.Values.Min() > 800 / real / 3, string.Join(",", seen));
        // with every skin given out the draw still ends, on a real skin
        for (int i = 0; i < 30; i++) Assert.NotEqual(1, machine.CreateBossSkinId(playerSkin));
    }

    // In the arena the fighters' bodies pass through one another (the hit zones decide every touch), so a
    // flight into a bot on its wall never shoves it off into the air; other rooms keep solid bodies.
    [Fact]
    public void Fighters_pass_through_one_another_in_the_arena_only()
    {
        int player = Layers.NameToLayer("Player"), move = Layers.NameToLayer("PlayerMove");
        using var arena = new DuelArena();
        Assert.True(Phys.GetIgnoreLayerCollision(player, move));
        Assert.True(Phys.GetIgnoreLayerCollision(player, player));
        Assert.False(Phys.GetIgnoreLayerCollision(player, Layers.NameToLayer("Ignore Raycast")));   // the hit zones
        arena.StartMatch();
        var bot = arena.Bot(2);
        arena.Machine.listAction.Clear();
        arena.Host.RunSeconds(3f);
        arena.Machine.listAction.Clear();
        var x = bot.Position;
        arena.Hero.Node.Position = x + new Vector3(-0.3f, 0f, 0f);     // right inside the bot
        arena.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(x, bot.Position) < 0.05f || bot.IdleState == IDLE_STATE.TURN_BACK,
                    $"the bot was shoved from {x} to {bot.Position}");
        UIManager.PvpMode = false;
        arena.G.Runtime.Scenes.LoadScene(GameScenes.GamePlay);
        arena.Host.Run(3);
        Assert.False(Phys.GetIgnoreLayerCollision(player, move));
    }

    // The opening: the camera flies to the first bot, then to the second, and back over the room before the start.
    [Fact]
    public void The_opening_flies_the_camera_over_both_bots()
    {
        using var arena = new DuelArena();
        var cam = Vortana.Controller.CameraController.Instance.mainCamera!.Node;
        var home = cam.Position;
        UIManager.Instance.StartPvp();
        arena.Host.RunSeconds(0.75f);
        Assert.True(MathF.Abs(cam.Position.X - arena.Bot(1).Position.X) < 0.3f, $"camera at {cam.Position}, bot 1 at {arena.Bot(1).Position}");
        Assert.True(cam.Position.Z > home.Z + 5f);
        arena.Host.RunSeconds(1f);
        Assert.True(MathF.Abs(cam.Position.X - arena.Bot(2).Position.X) < 0.3f, $"camera at {cam.Position}, bot 2 at {arena.Bot(2).Position}");
        arena.Host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(home, cam.Position) < 0.01f);
        Assert.Single(arena.TimesOf("opening"));
    }

    // A bot wears the bot colour on its chest band; the two-material skin takes it on its second material and
    // keeps its first.
    [Theory]
    [InlineData(5)]
    [InlineData(BotPvp.TwoMaterialSkin)]
    public void A_bot_wears_the_bot_colour(int skin)
    {
        using var arena = new DuelArena();
        var machine = arena.Machine;
        var bot = arena.Bot(1);
        machine.listBossSkinId.Clear();
        for (int id = 2; id <= 24; id++) if (id != skin) machine.listBossSkinId.Add(id);
        bot.ReloadCharacterVer2(1);
        arena.Host.Run(2);
        Assert.Equal(skin, bot.GetSkinId());
        var botColour = arena.G.Runtime.Assets.Load<Vortana.Engine.Rendering.Material>("Material/M_Bot")!.Color;
        var anim = bot.AnimController!;
        if (skin == BotPvp.TwoMaterialSkin)
        {
            var torso = anim.meshRenderer!;
            Assert.Equal(2, torso.MaterialCount);
            Assert.Contains("Suit", torso.GetSharedMaterial(0)!.Name);
            Assert.True(Near(botColour, torso.GetSharedMaterial(1)!.Color), $"{torso.GetSharedMaterial(1)!.Color}");
        }
        else
        {
            Assert.True(Near(botColour, anim.GetMesh()!.GetSharedMaterial(0)!.Color));
            Assert.False(Near(botColour, anim.meshRenderer!.GetSharedMaterial(0)!.Color));
        }
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;
}
