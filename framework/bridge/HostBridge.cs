using Bounce.Engine;

namespace Tarnix.Bridge;

/// <summary>Holds the host activity of this run, chosen at start-up.</summary>
public static class HostBridge
{
    public static IHostActivity? activity { get; private set; }
    public static HostKind kind { get; private set; }

    /// <summary>Installs the host for the current runtime; the desktop host joins its frame loop.</summary>
    public static IHostActivity? Install(HostKind hostKind, DesktopHostSettings? settings = null)
    {
        kind = hostKind;
        if (activity is DesktopHost old) old.Detach();
        activity = null;
        if (hostKind == HostKind.Desktop)
        {
            var host = new DesktopHost(settings ?? new DesktopHostSettings());
            Runtime.Current.AddSystem(host);
            activity = host;
        }
        return activity;
    }

    /// <summary>Uses any host implementation (tools and tests).</summary>
    public static void Use(IHostActivity? host)
    {
        activity = host;
        kind = host == null ? HostKind.None : kind;
    }

    internal static void Release(IHostActivity host)
    {
        if (ReferenceEquals(activity, host)) activity = null;
    }
}
