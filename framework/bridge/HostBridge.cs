using Bounce.Engine;

namespace Tarnix.Bridge;

/// <summary>Holds the host activity of this run, chosen at start-up.</summary>
public static class HostBridge
{
    public static IHostActivity? activity { get => Found?.activity; private set => Here.activity = value; }
    public static HostKind kind { get => Found?.kind ?? HostKind.None; private set => Here.kind = value; }

    // The current runtime's host.
    private sealed class Chosen
    {
        public IHostActivity? activity;
        public HostKind kind;
    }

    private static Chosen? Found => Runtime.CurrentOrNull?.GetService<Chosen>();
    private static Chosen Here => Runtime.Current.Values<Chosen>();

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
