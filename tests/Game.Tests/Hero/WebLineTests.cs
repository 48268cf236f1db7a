/*
 * Shoots the hero's web in small rooms built in code and checks its sound and its visible line.
 * The sound test collects the names raised by the static SoundPlayed event over three landed
 * shots, for a player and for a bot. The flight test picks a room by surface name, then steps
 * frame by frame from shot to landing while the game's event stream is captured in memory, and
 * compares the recorded web events once the flight is over. Both hook into static state, so each
 * undoes its hook in a finally block.
 */
using System.Numerics;
using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;

namespace Vortana.Game.Tests.Hero;

/// <summary>The web line of a shot: heard once, and shown from the shot until the hero lands, whatever the surface.</summary>
public class WebLineTests
{
    /// <summary>
    /// Builds the sound manager with a fixed number of players under poolTrans. Each gets both its
    /// components before it is set inactive, so it starts out idle.
    /// </summary>
    static SoundManager Players(HeroRoom room, int count)
    {
        var sm = room.Host.Spawn<SoundManager>("SoundManager");
        sm.poolTrans = room.Host.Spawn("Players");
        for (int i = 0; i < count; i++)
        {
            var p = room.Host.Spawn("player" + i);
            p.SetParent(sm.poolTrans, false);
            p.AddComponent<AudioSource>();
            p.AddComponent<PlayingSound>();
            p.SetActive(false);
        }
        return sm;
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]   // a bot's web is silent
    public void Every_shot_asks_for_the_web_sound_once(bool bot, int expected)
    {
        using var room = new HeroRoom();
        Players(room, 1);   // one player, so every shot reuses the one the last shot played on
        var ground = room.Ground(-20, 20, 0);
        room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 20);
        room.Wall(ENV_TYPE.WALL_LEFT, -6, -1, 20);
        var hero = room.SpawnHero(new Vector3(0, 0.8f, HeroRoom.Depth), h => { h.lastTarget = ground; h.isBot = bot; });
        var heard = new List<string>();
        Action<string> listen = heard.Add;
        // The event is static and outlives the room, so the finally block must remove this same
        // delegate or later tests would keep adding to the list.
        SoundManager.SoundPlayed += listen;
        try
        {
            // The targets alternate between the right and left walls, so each shot crosses the
            // room from where the last one landed.
            foreach (var at in new[] { new Vector3(6, 3, HeroRoom.Depth), new Vector3(-6, 6, HeroRoom.Depth), new Vector3(6, 8, HeroRoom.Depth) })
            {
                if (bot)
                {
                    // a bot aims and shoots by program
                    var d = at - hero.Node.Position;
                    // The direction is taken from the hero's present position, which changes with
                    // each landing, and depth is dropped before normalizing.
                    hero.vectorLookAt = Vector2.Normalize(new Vector2(d.X, d.Y));
                    hero.OnInputDown();
                    room.Run(0.3f);
                    hero.OnInputUp();
                }
                else room.Shoot(at, hold: 0.25f);
                Assert.True(room.RunUntilIdle(), $"no landing after the shot at {at}");
                room.Run(0.5f);
            }
        }
        finally { SoundManager.SoundPlayed -= listen; }

        // Compares the whole list, so any other sound name fails too; with 0 expected, the bot's
        // list must be empty.
        Assert.Equal(Enumerable.Repeat("WebSwing", expected), heard);
    }

    public static readonly TheoryData<string, IDLE_STATE> Flights = new()
    {
        { "ground", IDLE_STATE.GROUND }, { "ceiling", IDLE_STATE.CELING }, { "wall", IDLE_STATE.WALL },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_web_shows_from_the_shot_until_the_hero_lands_and_not_after(string surface, IDLE_STATE state)
    {
        // At 10 units/s the wall shot, 7 across and 4.2 up, is about 8.2 units or 0.8 s if flown
        // straight: roughly 49 frames of 1/60 s, between the 20 and 240 used below.
        using var room = new HeroRoom(c => { c.moveSpeed = 10f; c.timeMaxCharacterMove = 2f; });
        Vector3 start, aim;
        switch (surface)
        {
            case "ground":
                room.Ground(-10, 0, 6, "Ledge");
                room.Ground(2, 10, 0);
                start = new Vector3(-0.5f, 6.8f, HeroRoom.Depth);
                aim = new Vector3(7, 0, HeroRoom.Depth);
                break;
            case "ceiling":
                room.Ground(-10, 10, 0);
                room.Ceiling(-10, 10, 7);
                start = new Vector3(-3, 0.8f, HeroRoom.Depth);
                aim = new Vector3(3, 7, HeroRoom.Depth);
                break;
            default:
                room.Ground(-10, 10, 0);
                room.Wall(ENV_TYPE.WALL_RIGHT, 6, -1, 20);
                start = new Vector3(-1, 0.8f, HeroRoom.Depth);
                aim = new Vector3(6, 5, HeroRoom.Depth);
                break;
        }
        var hero = room.SpawnHero(start);
        // Either rope counts, since the test does not care which one the shot uses.
        bool Shown() => room.RopeL.Node.ActiveSelf || room.RopeR.Node.ActiveSelf;
        var events = new MemoryStream();
        GameEvents.Open(events, ownsStream: false);
        try { Fly(); }
        finally { GameEvents.Close(); }

        // the event stream tells the same story: one shot, its arrival, and one "off" when the web really goes
        var web = System.Text.Encoding.UTF8.GetString(events.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "web")
            .Select(e => e.GetProperty("what").GetString());
        Assert.Equal(["shot", "arrived", "off"], web);

        void Fly()
        {
            room.Shoot(aim);
            Assert.True(Shown(), "no web line after the shot");
            Assert.True(room.Host.RunUntil(() => hero.CheckMove(), 60), "the flight never started");
            int flying = 0;
            // The 240 cap ends the loop if the hero never lands. The line is checked before each
            // step, so the frame that ends the flight is left to the checks after the loop.
            while (hero.CheckMove() && flying < 240)
            {
                Assert.True(Shown(), $"the web line went away {flying} frames into the flight to the {surface}, before the hero landed");
                room.Step();
                flying++;
            }
            Assert.True(flying > 20, $"a flight of only {flying} frames, {hero.IdleState} at {hero.Node.Position}, target {hero.targetPoint} last {hero.lastTarget?.Name}");   // long enough to have shown the early landing pose

            Assert.Equal(state, hero.IdleState);
            Assert.False(Shown(), "the web line is still shown after the landing");
            // Half a second more catches a line that comes back after the landing.
            room.Run(0.5f);
            Assert.False(Shown());
        }
    }
}
