/*
 * Checks what AnalyticsManager sends through HostBridge by putting a recording host in place of a
 * real one. The bridge's host is static, so each test sets it explicitly and the one that installs
 * a host removes it again.
 */
using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix.Analytics;
using Tarnix.Bridge;

namespace Tarnix.Tests.Analytics;

public class AnalyticsManagerTests
{
    private sealed class RecordingHost : IHostActivity
    {
        public readonly List<(string method, object[] args)> calls = new();
        public void Call(string methodName, params object[] args) => calls.Add((methodName, args));
        /// <summary>
        /// Records the call like the overload above and returns the default of T, which is null for
        /// reference types.
        /// </summary>
        public T Call<T>(string methodName, params object[] args) { calls.Add((methodName, args)); return default!; }
        public void Dispose() { }
    }

    [Fact]
    public void Events_reach_the_host_with_their_data_as_key_value_pairs_in_order()
    {
        using var f = new TarnixFixture();
        var host = new RecordingHost();
        HostBridge.Use(host);
        try
        {
            var analytics = new GameObject("A").AddComponent<AnalyticsManager>();
            analytics.MissionBegin("level-0-1");
            analytics.MissionComplete("level-0-1");
            analytics.MissionFail("level-0-1", "Spikes");
            analytics.CustomEvent("rewardedVideo", new Dictionary<string, string> { ["flag"] = "skin \"7\"", ["success"] = "true" });
            analytics.CustomEvent("empty", new Dictionary<string, string>());

            Assert.Equal(new[] { "missionBegin level-0-1", "missionComplete level-0-1", "missionFail level-0-1 Spikes" },
                host.calls.Take(3).Select(c => c.method + " " + string.Join(" ", c.args)));
            // Calls are kept in order: indexes 0 to 2 are the missions, 3 and 4 the custom events.
            var (method, args) = host.calls[3];
            Assert.Equal(("customEvent", "rewardedVideo"), (method, (string)args[0]));
            var pairs = JsonNode.Parse((string)args[1])!["eventData"]!.AsArray();
            // The quotes inside the value must survive being written to JSON and parsed back.
            Assert.Equal(new[] { ("flag", "skin \"7\""), ("success", "true") }, pairs.Select(p => ((string)p!["key"]!, (string)p["value"]!)));
            // An empty dictionary still sends the event, with an empty array rather than null.
            Assert.Equal("{\"eventData\":[]}", (string)host.calls[4].args[1]);
        }
        finally { HostBridge.Use(null); }
    }

    [Fact]
    public void Without_a_host_nothing_is_sent_and_nothing_fails()
    {
        using var f = new TarnixFixture();
        HostBridge.Use(null);
        using var cap = Log.Capture();
        var analytics = new GameObject("A").AddComponent<AnalyticsManager>();
        analytics.CustomEvent("playTimes", new Dictionary<string, string> { ["playTimes"] = "1" });
        analytics.MissionFail("level-0-0", "Falling");
        // Capture starts before the calls, so even a logged warning about the absent host would
        // fail this.
        Assert.Empty(cap.Entries);
    }
}
