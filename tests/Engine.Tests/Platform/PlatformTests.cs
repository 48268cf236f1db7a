/*
 * Checks which addresses the desktop platform opens and how, what it logs when it refuses or
 * fails, and how the static Platform class passes calls on and records them as events.
 * DesktopPlatform takes its launcher and clock as arguments, so no test starts a real process or
 * reads the real time. Refusals are checked through CaptureLog, which listens to the log while an
 * action runs. P is an alias because the class has the same name as its namespace.
 */
using System.Diagnostics;
using System.Text.Json;
using Vortana.Engine.Platform;
using P = Vortana.Engine.Platform.Platform;

namespace Vortana.Engine.Tests.Platform;

/// <summary>Tests that open the process-wide event stream run one at a time.</summary>
[CollectionDefinition("event stream", DisableParallelization = true)]
public sealed class EventStreamCollection { }

[Collection("event stream")]
public class PlatformTests
{
    sealed class Recorder
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// Returning true stands for a successful launch, which OpenUrl passes on as its own
        /// result.
        /// </summary>
        public bool Launch(ProcessStartInfo p) { Started.Add(p); return true; }
    }

    /// <summary>
    /// Returns only the lines containing the needle, so unrelated log output does not disturb the
    /// checks. The listener is removed even if the body throws; otherwise it would go on collecting
    /// during later tests.
    /// </summary>
    static List<string> CaptureLog(Action body, string needle)
    {
        var lines = new List<string>();
        void On(string l) { if (l.Contains(needle)) lock (lines) lines.Add(l); }
        Log.AddListener(On);
        try { body(); }
        finally { Log.RemoveListener(On); }
        return lines;
    }

    [Theory]
    [InlineData("https://example.org/privacy?lang=zh&x=1")]
    [InlineData("http://example.org")]
    [InlineData("mailto:support@example.org?subject=Vortana")]
    public void Allowed_addresses_go_to_xdg_open_as_one_argument_without_a_shell(string url)
    {
        var rec = new Recorder();
        var desk = new DesktopPlatform(launcher: rec.Launch);
        Assert.True(desk.OpenUrl(url));
        var p = Assert.Single(rec.Started);
        Assert.Equal("xdg-open", p.FileName);
        Assert.False(p.UseShellExecute);
        // The whole address is a single list entry, so characters such as & and ? reach the
        // program unchanged. Arguments must stay empty, as a process cannot be started with both
        // filled.
        Assert.Equal([url], p.ArgumentList);
        Assert.Equal("", p.Arguments);
    }

    /// <summary>
    /// Each row pairs an address with part of the reason logged. Store pages get a reason of their
    /// own, apart from other schemes, and a bare "mailto:" with nobody to write to is refused like
    /// a scheme that is not allowed.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.game", "no handler for store page")]
    [InlineData("itms-apps://itunes.apple.com/app/id123", "no handler for store page")]
    [InlineData("file:///etc/passwd", "only http, https and mailto")]
    [InlineData("javascript:alert(1)", "only http, https and mailto")]
    [InlineData("-h", "is not an address")]
    [InlineData("https://example.org/$(reboot)\n", "control characters")]
    [InlineData("https://example.org/a b", "spaces")]
    [InlineData("mailto:", "only http, https and mailto")]
    [InlineData("", "empty address")]
    public void Other_addresses_are_logged_and_never_launched(string url, string logged)
    {
        var rec = new Recorder();
        var desk = new DesktopPlatform(launcher: rec.Launch);
        // Starts as true so that the false checked below can only come from OpenUrl.
        bool opened = true;
        var lines = CaptureLog(() => opened = desk.OpenUrl(url), "open url");
        Assert.False(opened);
        Assert.Empty(rec.Started);
        Assert.Contains(lines, l => l.Contains(logged));
    }

    [Fact]
    public void A_launcher_that_throws_is_logged_and_the_game_goes_on()
    {
        // This is the exception type Process.Start throws when the program cannot be found. Its
        // message must reach the log.
        var desk = new DesktopPlatform(launcher: _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        bool opened = true;
        var lines = CaptureLog(() => opened = desk.OpenUrl("https://example.org"), "open url");
        Assert.False(opened);
        Assert.Contains(lines, l => l.Contains("No such file or directory"));
    }

    [Fact]
    public void Desktop_answers_and_overrides()
    {
        var at = new DateTime(2025, 2, 3, 4, 5, 6);
        var desk = new DesktopPlatform(NetworkReachability.ReachableViaCarrierDataNetwork, () => at);
        Assert.Equal(PlatformKind.LinuxDesktop, desk.Kind);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, desk.Reachability);
        Assert.Equal(at, desk.Now);
        // Neither call has anything to act on here; each only logs one line, hence two.
        var lines = CaptureLog(() => { desk.Vibrate(40); desk.OpenWifiSettings(); }, "on a desktop");
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void The_facade_uses_this_threads_platform_and_streams_what_the_game_asked()
    {
        var ms = new MemoryStream();
        var scripted = new ScriptedPlatform { Kind = PlatformKind.IPhone, Reachability = NetworkReachability.NotReachable };
        // Kept so that the finally block can put it back; a later test on the same thread would
        // otherwise get the scripted platform.
        var before = P.Current;
        P.Current = scripted;
        GameEvents.Open(ms, ownsStream: false);
        try
        {
            Assert.True(P.IsIOS);
            Assert.False(P.IsAndroid);
            Assert.False(P.IsOnline);
            // A store address, which the desktop platform refuses, gets through here, so the
            // answer comes from the scripted platform.
            Assert.True(P.OpenUrl("itms-apps://itunes.apple.com/app/id1"));
            P.Vibrate(30);
            P.OpenWifiSettings();
            Assert.Equal(["itms-apps://itunes.apple.com/app/id1"], scripted.OpenedUrls);
            Assert.Equal([30], scripted.Vibrations);
            Assert.Equal(1, scripted.WifiSettingsOpened);

            // another thread has its own (desktop) platform
            PlatformKind other = default;
            var t = new Thread(() => other = P.Kind);
            // Join makes sure the other thread has stored its answer before it is read.
            t.Start(); t.Join();
            Assert.Equal(PlatformKind.LinuxDesktop, other);
        }
        finally
        {
            GameEvents.Close();
            P.Current = before;
        }
        var events = System.Text.Encoding.UTF8.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Exactly three events: asking for the kind or the connection writes none, only the
        // requests to do something do.
        Assert.Equal(["open_url", "vibrate", "wifi_settings"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.True(events[0].GetProperty("opened").GetBoolean());
        Assert.Equal(30, events[1].GetProperty("ms").GetInt32());
    }
}
