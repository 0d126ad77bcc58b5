namespace Tarnix.Analytics;

/// <summary>The data of a custom event as the host receives it: {"eventData":[{"key":…,"value":…}]}.</summary>
[Serializable]
public sealed class EventData
{
    public EventDataPair[] eventData = Array.Empty<EventDataPair>();

    /// <summary>One pair per entry, in the map's order.</summary>
    public static EventData From(IReadOnlyDictionary<string, string>? map)
    {
        var data = new EventData();
        if (map == null || map.Count == 0) return data;
        data.eventData = new EventDataPair[map.Count];
        int i = 0;
        foreach (var pair in map) data.eventData[i++] = new EventDataPair { key = pair.Key, value = pair.Value ?? "" };
        return data;
    }
}

[Serializable]
public sealed class EventDataPair
{
    public string key = "";
    public string value = "";
}
