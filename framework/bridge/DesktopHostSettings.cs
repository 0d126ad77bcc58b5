namespace Tarnix.Bridge;

/// <summary>Timings of the desktop stand-in host; tests run them at zero.</summary>
[Serializable]
public sealed class DesktopHostSettings
{
    /// <summary>Seconds a placement takes to load before it reports ready.</summary>
    public float adLoadSeconds = 1f;
    /// <summary>Seconds a rewarded video must stay on screen to earn its reward.</summary>
    public float rewardedVideoSeconds = 5f;
    /// <summary>
    /// Above 0: a full-screen advert closes itself after this many seconds, a rewarded video only
    /// once it has earned its reward (unattended runs such as the autopilot). 0: a person closes it.
    /// </summary>
    public float autoCloseSeconds;
    /// <summary>File in the data directory that receives one JSON line per analytics call.</summary>
    public string analyticsFileName = "host-analytics.jsonl";
}
