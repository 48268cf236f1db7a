/*
 * Checks SoundManager by playing sounds by name on a small pool of players, so each test sets how
 * many sounds can sound at once. A test starts sounds, advances the host, and then asks the
 * manager which names are still busy. Play's return value carries the result: above zero is a
 * started clip's length in seconds, and zero means nothing started. The fixture comes back with
 * the manager, and the test that receives it must dispose it.
 */
using CoreSound;
using Vortana.Engine;
using Vortana.Engine.Audio;

namespace Vortana.Game.Tests;

public class SoundTests
{
    /// <summary>
    /// Builds a manager whose pool holds exactly count players, each an inactive node under
    /// poolTrans with an AudioSource and a PlayingSound.
    /// </summary>
    static (GameFixture, SoundManager) Players(int count)
    {
        var g = new GameFixture();
        var sm = g.Host.Spawn<SoundManager>("SoundManager");
        sm.poolTrans = g.Host.Spawn("Players");
        for (int i = 0; i < count; i++)
        {
            var p = g.Host.Spawn("player" + i);
            p.SetParent(sm.poolTrans, false);
            p.AddComponent<AudioSource>();
            p.AddComponent<PlayingSound>();
            p.SetActive(false);
        }
        // One frame passes before a test gets the manager, so the spawned components have already
        // lived through a step.
        g.Host.Step();
        return (g, sm);
    }

    [Fact]
    public void Every_named_sound_exists_as_a_clip()
    {
        using var g = new GameFixture();
        string[] names = { "UI", "Win", "Lose", "Clock", "Collect_money", "Attack", "Hit", "DeathGrunt", "Shield", "Bomb", "Slash",
            "Spike", "Crate", "Clay", "Weight", "WoodBlock", "Electric", "Gate", "WebSwing", "Random", "Skin_unlock",
            "DoubleKill", "TripleKill", "UltraKill", "Rampage", "Unstoppable", "WickedSick", "MonsterKill", "Godlike" };
        // The pattern rejects a null clip as well as one of 0.02 s or less, and gathering the
        // failures in a list makes the assertion name them together.
        var missing = names.Where(n => Vortana.Engine.Assets.Resources.Load<AudioClip>("Sounds/" + n) is not { Length: > 0.02f }).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void With_every_player_busy_a_new_sound_is_dropped_and_the_others_go_on()
    {
        var (g, sm) = Players(2);
        using var _ = g;
        Assert.True(sm.Play("Win") > 0);
        Assert.True(sm.Play("Lose") > 0);
        // No frame has run since the two plays above, so neither clip can have ended and both
        // players are still taken.
        Assert.Equal(0f, sm.Play("UI"));
        Assert.True(sm.CheckPlayingSound("Win") && sm.CheckPlayingSound("Lose"));
        Assert.False(sm.CheckPlayingSound("UI"));
        Assert.Equal(0f, sm.Play("NoSuchSound"));
    }

    [Fact]
    public void Two_players_of_one_name_stop_together_and_switching_sound_off_stops_a_loop_for_good()
    {
        var (g, sm) = Players(3);
        using var _ = g;
        // Two bombs and the loop fill the three players, so a single StopSound call has to find
        // both copies of the name.
        sm.Play("Bomb"); sm.Play("Bomb");
        sm.Play("Electric", isLoop: true);
        sm.StopSound("Bomb");
        Assert.False(sm.CheckPlayingSound("Bomb"));
        g.Host.Run(120);                           // 2 s: a loop stays busy
        Assert.True(sm.CheckPlayingSound("Electric"));
        Data.SetSoundStatus(0);
        sm.StopAllSound("");                       // what the settings do when sound goes off
        Assert.False(sm.CheckPlayingSound("Electric"));
        // StopAllSound has just emptied the pool, so this zero comes from the sound status and not
        // from a lack of players.
        Assert.Equal(0f, sm.Play("UI"));
        Data.SetSoundStatus(1);
        g.Host.Step();
        Assert.False(sm.CheckPlayingSound("Electric"));   // not restarted
    }

    [Fact]
    public void A_player_frees_itself_when_its_clip_ends()
    {
        var (g, sm) = Players(1);
        using var _ = g;
        float len = sm.Play("UI");
        Assert.True(len > 0);
        g.Host.RunSeconds(len + 0.1f);
        Assert.False(sm.CheckPlayingSound("UI"));
        // The pool has one player, so a second sound can start only if the first gave it back.
        Assert.True(sm.Play("Hit") > 0);
    }

    [Fact]
    public void A_reused_player_plays_exactly_its_new_clip_once_per_play()
    {
        var (g, sm) = Players(1);
        using var _ = g;
        var started = new List<string>();
        // Played is a static event that outlives the fixture; the handler is kept in a variable so
        // the finally block can remove the same delegate.
        Action<AudioSource, AudioClip> onPlayed = (_, clip) => started.Add(clip.Name);
        AudioSource.Played += onPlayed;
        try
        {
            // one player, reused for every sound: each play must start only the clip asked for
            foreach (var name in new[] { "UI", "Win", "UI", "Hit" })
            {
                float len = sm.Play(name);
                Assert.True(len > 0, name);
                var source = sm.GetAudioSourceById(name)!;
                Assert.Equal(name, source.Clip!.Name);
                g.Host.RunSeconds(len + 0.1f);
                Assert.False(sm.CheckPlayingSound(name));
            }
            // The whole list is compared, so a player that also restarted its previous clip would
            // show up as an extra name.
            Assert.Equal(new[] { "UI", "Win", "UI", "Hit" }, started);

            // a delayed play starts once, after its delay, with the new clip
            started.Clear();
            sm.Play("Lose", delayTime: 0.5f);
            g.Host.RunSeconds(0.25f);
            Assert.Empty(started);
            // The clock now stands at 0.75 s, past the 0.5 s delay; at 0.25 s nothing had started.
            g.Host.RunSeconds(0.5f);
            Assert.Equal(new[] { "Lose" }, started);
        }
        finally { AudioSource.Played -= onPlayed; }
    }
}
