/*
 * Passes analytics calls straight to the static HostCalls, turning null ids and reasons into empty
 * strings, and registers its own type in the analytics service slot when the module loads. Custom
 * event data becomes key and value pairs, then JSON text.
 */
using System.Runtime.CompilerServices;
using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix.Bridge;
using Tarnix.Manager;

namespace Tarnix.Analytics;

/// <summary>
/// Forwards mission (level) events and named custom events to the host plug-in. Without a host
/// every call does nothing.
/// </summary>
public sealed class AnalyticsManager : Component, IAnalyticsService
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Services register themselves when the framework loads.")]
    internal static void RegisterService() => TarnixServices.Register<AnalyticsManager>(TarnixServiceSlot.Analytics);

    public void MissionBegin(string missionId) => HostCalls.MissionBegin(missionId ?? "");

    public void MissionComplete(string missionId) => HostCalls.MissionComplete(missionId ?? "");

    public void MissionFail(string missionId, string reason) => HostCalls.MissionFail(missionId ?? "", reason ?? "");

    public void CustomEvent(string eventId, Dictionary<string, string> eventData)
    {
        // Checked first so that the map is not copied and serialised when there is nobody to
        // receive it.
        if (!HostCalls.hasHost) return;
        HostCalls.CustomEvent(eventId ?? "", Json.Serialize(EventData.From(eventData)));
    }
}
