namespace Tarnix.Manager;

/// <summary>What the manager needs of the analytics service (the analytics manager implements it).</summary>
public interface IAnalyticsService
{
    void MissionBegin(string missionId);
    void MissionComplete(string missionId);
    void MissionFail(string missionId, string reason);
    void CustomEvent(string eventId, Dictionary<string, string> eventData);
}
