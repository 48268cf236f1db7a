using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vortana.Engine.Platform;

/// <summary>
/// The platform on a Linux desktop. Addresses go to <c>xdg-open</c> as one argument, never through a shell,
/// and only for <c>http</c>, <c>https</c> and <c>mailto</c>; store pages (<c>market:</c>, <c>itms-apps:</c>)
/// have no handler here and are only logged. Wi-Fi settings and vibration are logged no-ops.
/// </summary>
public sealed class DesktopPlatform : IPlatform, IThreadPoolWorkItem
{
    /// <summary>Starts a process for an address; tests put a recorder here.</summary>
    public delegate bool Launcher(ProcessStartInfo start);

    /// <summary>How often the interfaces are looked at again when the system reports no change.</summary>
    public const int RecheckMilliseconds = 30_000;

    readonly Launcher _launch;
    readonly NetworkReachability? _reachability;
    readonly Func<DateTime> _now;
    readonly Func<NetworkReachability> _lookAtInterfaces;
    readonly int _recheckMs;

    /// <param name="reachability">a fixed answer instead of looking at the network interfaces</param>
    /// <param name="now">the local clock (default: the system's)</param>
    /// <param name="launcher">what starts the handler process (default: <see cref="StartProcess"/>)</param>
    /// <param name="lookAtInterfaces">what finds the answer (default: any interface but loopback up); runs on a worker thread</param>
    /// <param name="recheckMilliseconds">how often the answer is looked up again without a change reported</param>
    public DesktopPlatform(NetworkReachability? reachability = null, Func<DateTime>? now = null, Launcher? launcher = null,
                           Func<NetworkReachability>? lookAtInterfaces = null, int recheckMilliseconds = RecheckMilliseconds)
    {
        _reachability = reachability;
#pragma warning disable RS0030 // the platform is where the game's clock meets the system's
        _now = now ?? (static () => DateTime.Now);
#pragma warning restore RS0030
        _launch = launcher ?? StartProcess;
        _lookAtInterfaces = lookAtInterfaces ?? LookAtInterfaces;
        _recheckMs = Math.Max(1, recheckMilliseconds);
    }

    public PlatformKind Kind =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop :
        OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop : PlatformKind.LinuxDesktop;

    /// <summary>
    /// Local network when any interface other than loopback is up, else not reachable. The first read looks at
    /// the interfaces; after that a read costs a field: the interfaces are looked at again on a worker thread when
    /// the system reports an address change, and every half minute in any case (listing them takes a millisecond
    /// and tens of kilobytes), and the answer is swapped in when it is ready. Screens may ask every frame.
    /// </summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (_reachability is { } fixedAnswer) return fixedAnswer;
            if (!_known) FirstLook();
            else if (_seenChanges != Volatile.Read(ref s_changes) || Environment.TickCount64 - Volatile.Read(ref _lookedAt) >= _recheckMs)
            {
                _seenChanges = Volatile.Read(ref s_changes);
                LookAgain();
            }
            return (NetworkReachability)Volatile.Read(ref _answer);
        }
    }

    int _answer;
    long _lookedAt;
    bool _known;
    int _looking;   // 1 while a worker looks
    int _seenChanges;

    // the system's change reports, one subscription for the process: a count every platform compares with its own
    static int s_changes, s_listening;

    static void Listen()
    {
        if (Interlocked.Exchange(ref s_listening, 1) != 0) return;
        try
        {
            NetworkChange.NetworkAddressChanged += static (_, _) => Interlocked.Increment(ref s_changes);
            NetworkChange.NetworkAvailabilityChanged += static (_, _) => Interlocked.Increment(ref s_changes);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Warn($"network: no change reports here ({e.Message}); looking again every few seconds");
        }
    }

    void FirstLook()
    {
        Listen();
        _seenChanges = Volatile.Read(ref s_changes);
        Volatile.Write(ref _answer, (int)SafeLook());
        Volatile.Write(ref _lookedAt, Environment.TickCount64);
        _known = true;
    }

    // one worker at a time; the platform itself is the work item, so asking allocates nothing
    void LookAgain()
    {
        if (Interlocked.CompareExchange(ref _looking, 1, 0) != 0) return;
        Volatile.Write(ref _lookedAt, Environment.TickCount64);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            Volatile.Write(ref _answer, (int)SafeLook());
            Volatile.Write(ref _lookedAt, Environment.TickCount64);
        }
        finally { Volatile.Write(ref _looking, 0); }
    }

    NetworkReachability SafeLook()
    {
        try { return _lookAtInterfaces(); }
        catch (Exception e)
        {
            Log.Warn($"network: cannot tell the reachability ({e.GetType().Name}: {e.Message})");
            return NetworkReachability.NotReachable;
        }
    }

    public DateTime Now => _now();

    public bool OpenUrl(string url)
    {
        switch (UrlPolicy.Classify(url, out var why))
        {
            case UrlKind.Open:
                var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
                start.ArgumentList.Add(url);
                bool ok;
                try { ok = _launch(start); }
                catch (Exception e) { Log.Warn($"open url: could not start xdg-open for {url}: {e.Message}"); return false; }
                Log.Info(ok ? $"open url: {url}" : $"open url: xdg-open did not start for {url}");
                return ok;
            case UrlKind.StorePage:
                Log.Info($"open url: no handler for store page {url} on a desktop");
                return false;
            default:
                Log.Warn($"open url refused: {why}");
                return false;
        }
    }

    public void OpenWifiSettings() => Log.Info("wifi settings: no settings page on a desktop");

    public void Vibrate(int milliseconds) => Log.Info($"vibrate {milliseconds} ms: no vibration on a desktop");

    /// <summary>Starts the process and lets it run on its own; its output is not read.</summary>
    public static bool StartProcess(ProcessStartInfo start)
    {
        using var p = Process.Start(start);
        return p != null;
    }

    static NetworkReachability LookAtInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (NetworkInformationException e) { Log.Warn($"network: cannot list interfaces ({e.Message})"); }
        return NetworkReachability.NotReachable;
    }
}

public enum UrlKind { Open, StorePage, Refused }

/// <summary>Which addresses the game may hand to the system.</summary>
public static class UrlPolicy
{
    static readonly string[] StoreSchemes = ["market", "itms-apps", "itms-appss", "itms"];

    public static UrlKind Classify(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return UrlKind.Refused; }
        if (url.Length > 2048) { reason = $"address of {url.Length} characters is too long"; return UrlKind.Refused; }
        foreach (char c in url)
            if (char.IsControl(c) || c == ' ')
            {
                reason = $"'{Printable(url)}' contains spaces or control characters";
                return UrlKind.Refused;
            }
        int colon = url.IndexOf(':');
        string scheme = colon > 0 ? url[..colon].ToLowerInvariant() : "";
        if (Array.IndexOf(StoreSchemes, scheme) >= 0) return UrlKind.StorePage;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = $"'{url}' is not an address"; return UrlKind.Refused; }
        switch (uri.Scheme)
        {
            case "http" or "https" when uri.Host.Length > 0:
                return UrlKind.Open;
            case "mailto" when url.Length > "mailto:".Length:
                return UrlKind.Open;
            default:
                reason = $"'{url}': only http, https and mailto addresses are opened";
                return UrlKind.Refused;
        }
    }

    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

/// <summary>A platform whose every answer a test sets, and which records what the game asked for.</summary>
public sealed class ScriptedPlatform : IPlatform
{
    public PlatformKind Kind { get; set; } = PlatformKind.Android;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public DateTime Now { get; set; } = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);
    /// <summary>What <see cref="OpenUrl"/> answers for addresses the policy lets through.</summary>
    public bool OpenSucceeds { get; set; } = true;

    public List<string> OpenedUrls { get; } = new();
    public List<int> Vibrations { get; } = new();
    public int WifiSettingsOpened { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        var kind = UrlPolicy.Classify(url, out _);
        return OpenSucceeds && (kind == UrlKind.Open || (kind == UrlKind.StorePage && Kind is PlatformKind.Android or PlatformKind.IPhone));
    }

    public void OpenWifiSettings() => WifiSettingsOpened++;
    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
}
