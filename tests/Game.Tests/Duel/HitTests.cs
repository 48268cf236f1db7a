using System.Numerics;
using Vortana.Controller;
using Vortana.Duel;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana.Game.Tests.Duel;

public class HitTests
{
    // The bot's zone: a standing hero it touches is hurt, a flying hero that enters it hurts the bot, a body in
    // its hit reaction is untouched; only hero bodies count.
    [Theory]
    [InlineData("Player", "Player", 2, 3)]
    [InlineData("PlayerMove", "Player", 3, 2)]
    [InlineData("PlayerBack", "Player", 3, 3)]
    [InlineData("Player", "Untagged", 3, 3)]
    public void The_hit_zone_decides_who_is_hurt(string heroLayer, string heroTag, int heroHp, int botHp)
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var hero = arena.Hero;
        var bot = arena.Bot(2);
        var zone = bot.Node.Find("HitZone")!.GetComponent<BotCheckCollision>()!;
        hero.Node.LayerName = heroLayer;
        hero.Node.Tag = heroTag;
        zone.OnTriggerEnter(hero.GetComponent<CapsuleCollider>()!);
        Assert.Equal(heroHp, hero.hp);
        Assert.Equal(botHp, bot.hp);
    }

    // Three points: the bar goes 1 → 2/3 → 1/3 and the third hit is lethal. The player's loss ends the match on
    // the fail screen a second later; a bot's removes it from the match, and the last one's wins it.
    [Fact]
    public void Three_hits_take_a_body_out()
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var hero = arena.Hero;
        var bot = arena.Bot(1);
        float[] bars = { 2f / 3f, 1f / 3f };
        for (int i = 0; i < 2; i++)
        {
            hero.OnHitPvp(bot.Node);
            arena.Host.RunSeconds(GameData.TimeOnHit + 0.1f);
            Assert.Equal(2 - i, hero.hp);
            Assert.Equal(bars[i], hero.imgHp!.FillAmount, 3);
            Assert.False(hero.endPvp);
            Assert.False(hero.isOnHit);
        }
        hero.OnHitPvp(bot.Node);
        Assert.True(hero.endPvp);
        Assert.True(PlayerController.isGameOver);
        Assert.False(hero.imgHp!.Node.Parent!.ActiveSelf);
        hero.OnHitPvp(bot.Node);                    // a body that has lost takes no more
        Assert.Equal(0, hero.hp);
        // the suit greys from just above 0.3 to 1 over half a second
        arena.Host.Step();
        var grey = hero.playerMar!;
        Assert.Same(grey, hero.AnimController!.meshRenderer!.GetSharedMaterial(0));
        Assert.InRange(grey.GetFloat(Vortana.Engine.Rendering.Material.GrayFactorName), 0.3f, 0.36f);
        arena.Host.RunSeconds(0.55f);
        Assert.InRange(grey.GetFloat(Vortana.Engine.Rendering.Material.GrayFactorName), 0.97f, 1.05f);
        arena.Host.RunSeconds(0.3f);
        Assert.NotEqual(SCREEN_CODE.LOSE, UIManager.Instance.CurrentScreen);
        arena.Host.RunSeconds(0.25f);
        Assert.Equal(SCREEN_CODE.LOSE, UIManager.Instance.CurrentScreen);
    }

    [Fact]
    public void The_last_bot_down_wins_the_duel()
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var hero = arena.Hero;
        for (int n = 1; n <= 2; n++)
        {
            var bot = arena.Bot(n);
            for (int i = 0; i < 3; i++)
            {
                bot.OnHitPvp(hero.Node);
                arena.Host.RunSeconds(0.05f);
            }
            Assert.True(bot.endPvp);
            Assert.Equal(2 - n, arena.Machine.CountBot());
        }
        Assert.Contains(arena.Reports, r => r.Report.What == "won");
        arena.Host.RunSeconds(8f);            // the kill slow motion stretches the 1.75 s to the win screen
        // the duel's win panel (the rating offer may already sit over it)
        Assert.True(UIManager.Instance.resultScreen!.GetComponent<Vortana.UI.ResultScreen>()!.winPvpObj!.ActiveInHierarchy);
        Assert.False(arena.Bot(1).Node.ActiveSelf);   // the fallen bots are gone
        Assert.Equal(2, arena.Reports.Count(r => r.Report.What == "bot_down"));
    }

    // A hit on a body clinging to a wall pushes it off that wall, whichever side the opponent is on; a hit
    // elsewhere pushes it away from the opponent.
    [Theory]
    [InlineData(1, -1f, true)]    // left wall: pushed right (+x)
    [InlineData(1, +1f, true)]
    [InlineData(2, -1f, false)]   // right wall: pushed left
    [InlineData(2, +1f, false)]
    public void A_hit_on_a_wall_pushes_the_body_off_its_wall(int botNumber, float opponentSide, bool pushedRight)
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var bot = arena.Bot(botNumber);
        arena.Machine.listAction.Clear();
        Assert.Equal(IDLE_STATE.WALL, bot.IdleState);
        float x0 = bot.Position.X;
        var opponent = arena.Host.Spawn("Opponent");
        opponent.Position = bot.Position + new Vector3(opponentSide * 2f, 0f, 0f);
        bot.OnHitPvp(opponent);
        Assert.Equal(IDLE_STATE.TURN_BACK, bot.IdleState);
        Assert.Equal("PlayerBack", bot.Node.LayerName);
        arena.Host.RunSeconds(0.2f);
        Assert.Equal(pushedRight, bot.Position.X > x0);
        Assert.True(MathF.Abs(bot.Position.X - x0) > 0.05f);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(+1f, false)]
    public void A_hit_on_the_ground_pushes_the_body_away_from_the_opponent(float opponentSide, bool pushedRight)
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var hero = arena.Hero;
        float x0 = hero.Position.X;
        var opponent = arena.Host.Spawn("Opponent");
        opponent.Position = hero.Position + new Vector3(opponentSide, 0f, 0f);
        hero.OnHitPvp(opponent);
        arena.Host.RunSeconds(0.2f);
        Assert.Equal(pushedRight, hero.Position.X > x0);
    }

    // A bot hit in its aim lets go of nothing: it leaves the queue and attacks again only once it has landed.
    [Fact]
    public void A_bot_hit_while_aiming_does_not_shoot_and_queues_again_once_landed()
    {
        using var arena = new DuelArena();
        arena.StartMatch();
        var bot = arena.Bot(1);
        arena.Machine.listAction.Clear();
        arena.Host.RunSeconds(3f);
        arena.Machine.listAction.Clear();
        bot.isAttack = false;
        bot.Attack();
        arena.Host.Run(5);
        bot.OnHitPvp(arena.Hero.Node);
        Assert.False(bot.IsAiming);
        Assert.DoesNotContain(bot, arena.Machine.listAction);
        for (int i = 0; i < 600 && !arena.Machine.listAction.Contains(bot); i++) arena.Host.Step();
        Assert.Contains(bot, arena.Machine.listAction);
        Assert.NotEqual(ACTION_STATE.FLY, bot.ActionState);
        Assert.NotEqual(IDLE_STATE.AIR, bot.IdleState);
    }
}
