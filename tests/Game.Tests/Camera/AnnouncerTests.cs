using CoreSound;
using Vortana.Controller;
using Vortana.Engine;
using Vortana.Engine.Audio;
using Vortana.Engine.Platform;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Vortana.Game.Tests.Shell;

namespace Vortana.Game.Tests.Camera;

/// <summary>
/// An announcer built in code: <c>banners</c> banner effects (switched off, as in the scene), a sound manager with
/// enough players for every line, and the names of the lines it started, kill by kill.
/// </summary>
sealed class Announcer : IDisposable
{
    public GameFixture Game { get; } = new();
    public FxComboView View { get; }
    public ParticleSystem[] Banners { get; }
    public List<string> Played { get; } = new();
    readonly Action<string> _onSound;

    public Announcer(int banners)
    {
        var sm = Game.Host.Spawn<SoundManager>("SoundManager");
        sm.poolTrans = Game.Host.Spawn("Players");
        for (int i = 0; i < 16; i++)
        {
            var p = Game.Host.Spawn("player" + i);
            p.SetParent(sm.poolTrans, false);
            p.AddComponent<AudioSource>();
            p.AddComponent<PlayingSound>();
            p.SetActive(false);
        }
        View = Game.Host.Spawn<FxComboView>("ComboFx");
        Banners = new ParticleSystem[banners];
        for (int i = 0; i < banners; i++)
        {
            var n = Game.Host.Spawn("Banner" + i);
            n.SetParent(View.Node, false);
            var ps = n.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = true;
            n.SetActive(false);
            Banners[i] = ps;
        }
        View.particles = Banners;
        _onSound = Played.Add;
        SoundManager.SoundPlayed += _onSound;
        Game.Host.Step();
    }

    /// <summary>Index of the one banner on show, −1 for none; fails if more than one shows.</summary>
    public int Shown()
    {
        int shown = -1;
        for (int i = 0; i < Banners.Length; i++)
        {
            if (!Banners[i].Node.ActiveSelf) continue;
            Assert.True(shown < 0, $"banners {shown} and {i} show together");
            Assert.True(Banners[i].IsPlaying, $"banner {i} shows but does not play");
            shown = i;
        }
        return shown;
    }

    /// <summary>One kill; the voice line it started, or null.</summary>
    public string? Kill()
    {
        int before = Played.Count;
        View.OnCombo();
        Assert.True(Played.Count - before <= 1, "one kill started more than one line");
        return Played.Count > before ? Played[^1] : null;
    }

    public void Dispose()
    {
        SoundManager.SoundPlayed -= _onSound;
        Game.Dispose();
    }
}

public class AnnouncerTests
{
    [Fact]
    public void Each_kill_of_a_streak_gets_its_line_from_the_second_on_and_godlike_from_the_ninth()
    {
        using var a = new Announcer(banners: 8);
        var expected = new string?[] { null, "DoubleKill", "TripleKill", "UltraKill", "Rampage", "Unstoppable", "WickedSick", "MonsterKill", "Godlike", "Godlike", "Godlike" };
        for (int kill = 1; kill <= expected.Length; kill++)
        {
            Assert.Equal(expected[kill - 1], a.Kill());
            Assert.Equal(kill, a.View.combo);
            if (kill == 1) Assert.Equal(-1, a.Shown());   // the first kill is silent and shows nothing
            a.Game.Host.Run(6);
        }
    }

    [Theory]
    [InlineData(4, new[] { -1, 0, 1, 2, 3, 3, 3, 3 })]
    [InlineData(1, new[] { -1, 0, 0, 0 })]
    [InlineData(8, new[] { -1, 0, 1, 2, 3, 4, 5, 6, 7, 7 })]
    public void Kills_climb_the_banners_one_step_each_and_stay_on_the_last(int banners, int[] shownAfterKill)
    {
        using var a = new Announcer(banners);
        foreach (var expected in shownAfterKill)
        {
            a.Kill();
            a.Game.Host.Step();
            Assert.Equal(expected, a.Shown());
            a.Game.Host.Run(30);                     // half a second: well inside the banner's time
        }
    }

    [Fact]
    public void Without_banners_the_streak_still_counts_and_speaks()
    {
        using var a = new Announcer(banners: 0);
        Assert.Null(a.Kill());
        Assert.Equal("DoubleKill", a.Kill());
        Assert.Equal(2, a.View.combo);
    }

    /// <summary>
    /// Kill 2 shows banner 0; kill 3 two seconds later swaps it at once for banner 1, which then stays its own
    /// 3 s: the hide planned by kill 2 (at 3 s) must not take it away. The time is game time, so slow motion stretches it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_second_kill_within_the_banner_time_swaps_the_banner_and_restarts_its_time(float timeScale)
    {
        using var a = new Announcer(banners: 4);
        var host = a.Game.Host;
        a.Kill();
        Time.TimeScale = timeScale;
        float Real(float gameSeconds) => gameSeconds / timeScale;

        a.Kill();
        host.Step();
        Assert.Equal(0, a.Shown());
        host.RunSeconds(Real(2f));
        Assert.Equal(0, a.Shown());

        a.Kill();
        Assert.Equal(1, a.Shown());
        Assert.False(a.Banners[0].Node.ActiveSelf);
        host.RunSeconds(Real(1.5f));                 // 3.5 s after kill 2
        Assert.Equal(1, a.Shown());
        host.RunSeconds(Real(1.4f));                 // 2.9 s after kill 3
        Assert.Equal(1, a.Shown());
        host.RunSeconds(Real(0.15f));                // 3.05 s after kill 3
        Assert.Equal(-1, a.Shown());
    }

    [Fact]
    public void Every_kill_writes_its_count_to_the_event_stream()
    {
        using var a = new Announcer(banners: 4);
        var stream = new MemoryStream();
        GameEvents.Open(stream, ownsStream: false);
        try
        {
            a.Kill();
            a.Kill();
            a.Kill();
        }
        finally { GameEvents.Close(); }
        var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains("\"event\":\"combo\"")).ToList();
        Assert.Equal(3, lines.Count);
        for (int i = 0; i < 3; i++) Assert.Contains($"\"count\":{i + 1}", lines[i]);
    }

    /// <summary>
    /// The shipped scene: a banner for every line, each bigger than the one before (words, burst), drawn by an
    /// overlay camera and never by the main one, with its words showing and hiding with it.
    /// </summary>
    [Fact]
    public void The_gameplay_scene_has_a_growing_banner_for_every_line_drawn_over_the_room()
    {
        using var g = ShellUi.GamePlay();
        var view = FxComboView.Instance;
        Assert.Equal(FxComboView.VoiceLines.Length, view.particles.Length);
        var main = Engine.Rendering.Camera.Main!;
        var cameras = CameraController.Instance.listCamera;
        float lastSize = 0f;
        int lastBurst = 0;
        foreach (var ps in view.particles)
        {
            Assert.NotNull(ps);
            Assert.False(ps.Node.ActiveSelf);
            int bit = 1 << ps.Node.Layer;
            Assert.True((main.CullingMask & bit) == 0, $"{ps.Node.Name} is drawn by the main camera, behind walls");
            Assert.Contains(cameras, c => c != main && c.Node.ActiveInHierarchy && (c.CullingMask & bit) != 0 && c.ClearFlags == CameraClearFlags.DepthOnly);
            var words = ps.GetComponent<ComboBanner>()!.label!.GetComponent<Label>()!;
            Assert.False(words.Node.ActiveSelf);
            Assert.True(words.FontSize > lastSize, $"{words.Text} is not bigger than the banner before");
            Assert.True(ps.Bursts[0].Count > lastBurst, $"{ps.Node.Name}'s burst is not bigger than the one before");
            lastSize = words.FontSize;
            lastBurst = ps.Bursts[0].Count;
        }

        for (int kill = 1; kill <= 3; kill++) view.OnCombo();
        g.Host.Step();
        var third = view.particles[1];
        Assert.True(third.Node.ActiveInHierarchy && third.IsPlaying);
        Assert.True(third.GetComponent<ComboBanner>()!.label!.ActiveInHierarchy);
        Assert.False(view.particles[0].GetComponent<ComboBanner>()!.label!.ActiveSelf);
        g.Host.RunSeconds(3.1f);
        Assert.False(third.Node.ActiveSelf);
        Assert.False(third.GetComponent<ComboBanner>()!.label!.ActiveSelf);
    }
}
