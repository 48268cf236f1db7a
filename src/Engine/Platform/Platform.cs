namespace Vortana.Engine.Platform;

/// <summary>How the device reaches the internet, as phones tell it.</summary>
public enum NetworkReachability
{
    NotReachable,
    /// <summary>Mobile data.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Wi-Fi or cable.</summary>
    ReachableViaLocalAreaNetwork,
}

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone }

/// <summary>The outside world the game talks to: network, addresses, settings pages, clock, vibration.</summary>
public interface IPlatform
{
    PlatformKind Kind { get; }
    NetworkReachability Reachability { get; }
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
    /// <summary>Opens an address in the system's handler; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
    /// <summary>Opens the device's Wi-Fi settings page (phones only).</summary>
    void OpenWifiSettings();
    /// <summary>One short vibration (phones only).</summary>
    void Vibrate(int milliseconds);
}

/// <summary>
/// The platform for gameplay code. Like the preference store it is per thread: the app installs the desktop
/// platform on the game thread; a thread that set none gets a desktop platform with default options.
/// Every action is also written to the event stream (<c>open_url</c>, <c>wifi_settings</c>, <c>vibrate</c>)
/// so scripted runs can check what the game asked for.
/// </summary>
public static class Platform
{
    [ThreadStatic] static IPlatform? _current;
    static readonly Lazy<DesktopPlatform> Default = new(() => new DesktopPlatform());

    public static IPlatform Current
    {
        get => _current ?? Default.Value;
        set => _current = value;
    }

    public static PlatformKind Kind => Current.Kind;
    public static bool IsAndroid => Current.Kind == PlatformKind.Android;
    public static bool IsIOS => Current.Kind == PlatformKind.IPhone;
    public static bool IsMobile => IsAndroid || IsIOS;
    public static bool IsEditorOrDesktop => !IsMobile;

    public static NetworkReachability Reachability => Current.Reachability;
    public static bool IsOnline => Current.Reachability != NetworkReachability.NotReachable;

    public static DateTime Now => Current.Now;

    public static bool OpenUrl(string url)
    {
        bool ok = Current.OpenUrl(url ?? "");
        GameEvents.Emit("open_url", ("url", url), ("opened", ok));
        return ok;
    }

    public static void OpenWifiSettings()
    {
        Current.OpenWifiSettings();
        GameEvents.Emit("wifi_settings");
    }

    public static void Vibrate(int milliseconds = 50)
    {
        Current.Vibrate(milliseconds);
        GameEvents.Emit("vibrate", ("ms", milliseconds));
    }
}
