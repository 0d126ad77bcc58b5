using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Storage;

namespace Tarnix.Bridge;

/// <summary>
/// The host of the desktop edition. It simulates the ad network offline: a placement of a source
/// becomes ready a short while after it is first asked for (or announced by "initAds"); a shown
/// interstitial or rewarded video stays on screen until closed, and the outcome reaches the object
/// "AdsManager" as the Android host's callback messages, delivered from the frame loop on the main
/// thread. Analytics calls go to a JSON-lines file in the data directory, written off the frame thread.
/// </summary>
public sealed class DesktopHost : IHostActivity, IEngineSystem
{
    public const string CallbackObjectName = "AdsManager";

    private readonly Dictionary<(string source, AdKind kind, int index), float> _readyAt = new();
    private readonly Queue<(string method, string message)> _outbox = new();
    private readonly Dictionary<int, string> _natives = new();
    private float _now;
    private bool _detached;
    private volatile bool _analyticsFailed;
    private BackgroundAppender<AnalyticsCall>? _analytics;
    private string? _analyticsFolder;
    private Utf8JsonWriter? _analyticsJson;
    private DesktopAdOverlay? _overlay;

    public DesktopHost(DesktopHostSettings settings) { this.settings = settings; }

    public DesktopHostSettings settings { get; }
    /// <summary>The interstitial or rewarded video on screen, if any.</summary>
    public ShownAd? shownAd { get; private set; }
    /// <summary>The source whose banner is shown, or null.</summary>
    public string? bannerSource { get; private set; }
    /// <summary>Shown native adverts: placement index → source.</summary>
    public IReadOnlyDictionary<int, string> nativeAds => _natives;
    /// <summary>The configuration text last handed over by "initAds" or "refresh".</summary>
    public string? adsConfigJson { get; private set; }
    public string analyticsPath => Path.Combine(Application.persistentDataPath, settings.analyticsFileName);

    // ---- calls from the game ----------------------------------------------------------------

    public void Call(string methodName, params object[] args) => Invoke(methodName, args);

    public T Call<T>(string methodName, params object[] args)
    {
        var result = Invoke(methodName, args);
        // A null result or one of another type becomes the default of T instead of a cast error:
        // asking for an int from "isBannerAdShown", which yields a bool, gives 0.
        return result is T t ? t : default!;
    }

    /// <summary>The shared activity stays; a released handle changes nothing.</summary>
    public void Dispose() { }

    /// <summary>
    /// Names are matched exactly, including case. Methods without a result return null, and an
    /// unknown name is logged rather than thrown, so the game carries on.
    /// </summary>
    private object? Invoke(string method, object[] args)
    {
        switch (method)
        {
            case "initAds":
            case "refresh":
                adsConfigJson = Arg(args, 0, method);
                // Only starts load times. Placements that already have one keep it, so "refresh"
                // does not restart a load in progress.
                PreloadFromConfig(adsConfigJson);
                return null;
            case "isNoAdsEnabled": return false;
            case "showBannerAd": bannerSource = Arg(args, 0, method); return null;
            case "hideBannerAd": bannerSource = null; return null;
            case "isBannerAdShown": return bannerSource != null;
            case "isInterstitialAdReady": return IsReady(Arg(args, 0, method), AdKind.Interstitial, Index(args, 1, method));
            case "showInterstitialAd": Show(AdKind.Interstitial, Arg(args, 0, method), Index(args, 1, method)); return null;
            case "isRewardedVideoAdReady": return IsReady(Arg(args, 0, method), AdKind.RewardedVideo, Index(args, 1, method));
            case "showRewardedVideoAd": Show(AdKind.RewardedVideo, Arg(args, 0, method), Index(args, 1, method)); return null;
            case "isNativeAdReady": return IsReady(Arg(args, 0, method), AdKind.Native, Index(args, 1, method));
            case "showNativeAd": _natives[Index(args, 1, method)] = Arg(args, 0, method); return null;
            case "hideNativeAd": _natives.Remove(Index(args, 0, method)); return null;
            case "oppoGame": Log.Info("oppoGame: there is no OPPO game centre on the desktop."); return null;
            case "isShowoppoPrivacy": Log.Info("isShowoppoPrivacy: there is no OPPO game centre on the desktop."); return false;
            case "missionBegin":
            case "missionComplete":
            case "missionFail":
            case "customEvent":
                AppendAnalytics(method, args);
                return null;
            case "isPackageInstalled": return false;
            case "removeSlash": return null;
            default:
                Log.Warning($"The desktop host has no method \"{method}\".");
                return null;
        }
    }

    // ---- the simulated network --------------------------------------------------------------

    private bool IsReady(string source, AdKind kind, int index)
    {
        var slot = (source, kind, index);
        // The first question starts the load and the later ones only compare times. With a load
        // time of 2 seconds, a placement first asked for at 10 is stored as 12 and answers false
        // until the clock reaches 12.
        if (!_readyAt.TryGetValue(slot, out var at))
        {
            at = _now + settings.adLoadSeconds;
            _readyAt[slot] = at;
        }
        return _now >= at;
    }

    /// <summary>
    /// Overwrites the stored time, unlike IsReady, which only fills in a missing one.
    /// </summary>
    private void Reload(string source, AdKind kind, int index) => _readyAt[(source, kind, index)] = _now + settings.adLoadSeconds;

    /// <summary>
    /// Expects an "adsDatas" array whose entries have a string "key" and, per advert kind, an
    /// object with an "adsIds" array. An entry without such a key is skipped, and text that is not
    /// JSON gives a warning and no preloading.
    /// </summary>
    private void PreloadFromConfig(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("adsDatas", out var sources) || sources.ValueKind != JsonValueKind.Array) return;
            foreach (var source in sources.EnumerateArray())
            {
                if (!source.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String) continue;
                var key = keyElement.GetString()!;
                Preload(source, "interstitialAds", key, AdKind.Interstitial);
                Preload(source, "rewardedVideoAds", key, AdKind.RewardedVideo);
                Preload(source, "nativeAds", key, AdKind.Native);
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"The desktop host could not read the ads configuration: {e.Message}");
        }
    }

    private void Preload(JsonElement source, string member, string key, AdKind kind)
    {
        if (!source.TryGetProperty(member, out var ids) || ids.ValueKind != JsonValueKind.Object) return;
        if (!ids.TryGetProperty("adsIds", out var list) || list.ValueKind != JsonValueKind.Array) return;
        // IsReady is called for its side effect of starting the load. Only the position in the
        // list counts, not the id itself: three ids give placements 0, 1 and 2.
        for (int i = 0; i < list.GetArrayLength(); i++) IsReady(key, kind, i);
    }

    private void Show(AdKind kind, string source, int index)
    {
        // One full-screen advert at a time. If the placement was never asked for, this check also
        // starts its load, so a later attempt can succeed; while another advert is on screen, the
        // check stops before IsReady and starts nothing.
        if (shownAd != null || !IsReady(source, kind, index))
        {
            Log.Info($"The desktop host has no {kind} of \"{source}\" ready at placement {index}.");
            // The Android host reports a failed interstitial; a rewarded video that cannot show ends unrewarded.
            Send(kind == AdKind.Interstitial ? "OnInterstitialDidFailToPresentScreen" : "OnRewardedVideoAdDismissed", "not ready");
            return;
        }
        shownAd = new ShownAd(kind, source, index);
        // The next load starts when the advert appears, not when it closes, so an advert watched
        // for longer than the load time leaves its placement ready again.
        Reload(source, kind, index);
    }

    /// <summary>The player clicked the advert's click area.</summary>
    public void ClickAd()
    {
        var ad = shownAd;
        if (ad == null) return;
        // The advert stays on screen after a click, and each further click queues another message.
        ad.clicked = true;
        Send(ad.kind == AdKind.Interstitial ? "OnInterstitialAdClicked" : "OnRewardedVideoAdClicked", "");
    }

    /// <summary>The player closed the advert (before the end of a rewarded video: skipped, no reward).</summary>
    public void CloseAd()
    {
        var ad = shownAd;
        if (ad == null) return;
        // Cleared before the message is queued, so a second close returns early and each advert is
        // dismissed once.
        shownAd = null;
        Send(ad.kind == AdKind.Interstitial ? "OnInterstitialAdDismissed" : "OnRewardedVideoAdDismissed", "");
    }

    /// <summary>The player chose to watch the rewarded video to its end: the reward, then the dismissal.</summary>
    public void WatchToEnd()
    {
        if (shownAd is not { kind: AdKind.RewardedVideo } ad) return;
        // The countdown may already have granted the reward in OnUpdate; the flag keeps it from
        // being sent twice.
        if (!ad.rewarded)
        {
            ad.rewarded = true;
            Send("OnRewardedVideoAdDidRewardUser", "");
        }
        CloseAd();
    }

    /// <summary>Seconds until a shown rewarded video earns its reward; 0 once earned or for other adverts.</summary>
    public float rewardSecondsLeft =>
        shownAd is { kind: AdKind.RewardedVideo, rewarded: false } ad ? MathF.Max(0f, settings.rewardedVideoSeconds - ad.elapsed) : 0f;

    /// <summary>
    /// Only queues. The game hears of it in Deliver, never from inside its own host call.
    /// </summary>
    private void Send(string method, string message) => _outbox.Enqueue((method, message));

    // ---- frame loop -------------------------------------------------------------------------

    void IEngineSystem.OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (_detached) return;
        // Unscaled time, so loads and countdowns go on while the game has its time scale at zero.
        _now += unscaledDeltaTime;
        var ad = shownAd;
        if (ad != null)
        {
            ad.elapsed += unscaledDeltaTime;
            if (ad.kind == AdKind.RewardedVideo && !ad.rewarded && ad.elapsed >= settings.rewardedVideoSeconds)
            {
                ad.rewarded = true;
                Send("OnRewardedVideoAdDidRewardUser", "");
            }
            // Zero or less turns automatic closing off. A rewarded video also waits for its
            // reward: with closing set to 5 seconds and the reward to 15, it closes at 15, and the
            // reward granted just above is queued ahead of the dismissal.
            if (settings.autoCloseSeconds > 0f && ad.elapsed >= settings.autoCloseSeconds && (ad.kind != AdKind.RewardedVideo || ad.rewarded))
                CloseAd();
        }
        EnsureOverlay();
        // Comes last so that messages queued earlier in this update go out in the same frame.
        Deliver();
    }

    /// <summary>The on-screen picture, made when there is first something to show.</summary>
    public DesktopAdOverlay? overlay => _overlay;

    private void EnsureOverlay()
    {
        if (shownAd == null && bannerSource == null && _natives.Count == 0) return;
        // Builds a new overlay if the old component or its object has been destroyed.
        if (_overlay != null && !_overlay.IsDestroyed && !_overlay.gameObject.IsDestroyed) return;
        _overlay = DesktopAdOverlay.Create(this);
        // Draws at once instead of waiting for the overlay's first LateUpdate.
        _overlay.Refresh();
    }

    void IEngineSystem.OnShutdown() => Detach();

    internal void Detach()
    {
        _detached = true;
        _outbox.Clear();
        HostBridge.Release(this);
        _analytics?.Dispose();
    }

    private void Deliver()
    {
        if (_outbox.Count == 0) return;
        // Looked up once for the whole batch, and only when something is waiting.
        var target = GameObject.Find(CallbackObjectName);
        // Tests the live queue, so a message added by a receiver during delivery, such as a failed
        // show, goes out in this same pass.
        while (_outbox.Count > 0)
        {
            var (method, message) = _outbox.Dequeue();
            // The message has already left the queue, so one without a receiver is logged and
            // dropped, not retried.
            if (target == null || !target.SendMessage(method, message))
                Log.Info($"Host callback {method} found no receiver on \"{CallbackObjectName}\".");
        }
    }

    // ---- analytics --------------------------------------------------------------------------

    // What the frame keeps of a call: its arguments as text (the caller may reuse its array).
    private sealed class AnalyticsCall
    {
        public DateTime time;
        public string method = "";
        public readonly List<string?> args = new(4);
    }

    // Encoding and the disk are the worker's: the frame only copies the call into a reused record.
    private void AppendAnalytics(string method, object[] args)
    {
        var appender = Analytics();
        var call = appender.Rent();
        call.time = DateTime.UtcNow;
        call.method = method;
        call.args.Clear();
        foreach (var a in args) call.args.Add(Convert.ToString(a, CultureInfo.InvariantCulture));
        appender.Append(call);
    }

    // The file follows the data folder; a new folder gets a new appender once the old one has written its lines.
    private BackgroundAppender<AnalyticsCall> Analytics()
    {
        var folder = Application.persistentDataPath;
        if (_analytics != null && ReferenceEquals(folder, _analyticsFolder)) return _analytics;
        _analytics?.Dispose();
        _analyticsFolder = folder;
        return _analytics = new BackgroundAppender<AnalyticsCall>(Path.Combine(folder, settings.analyticsFileName), Log.MaxFileBytes, EncodeAnalytics, AnalyticsFailed);
    }

    /// <summary>Waits until every analytics call made so far is in the file (the host's shutdown does it too).</summary>
    public bool FlushAnalytics() => _analytics?.Drain(TimeSpan.FromMinutes(1)) ?? true;

    // A failing disk is told once; a call that cannot be written as JSON is a fault, told each time.
    private void AnalyticsFailed(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException)) { Log.Exception(e, "the desktop host's analytics"); return; }
        if (_analyticsFailed) return;
        _analyticsFailed = true;
        Log.Warning($"The desktop host cannot write analytics to \"{_analytics?.path}\": {e.Message}");
    }

    // On the appender's worker, one call at a time: the writer is the worker's alone.
    private void EncodeAnalytics(AnalyticsCall call, IBufferWriter<byte> output)
    {
        var w = _analyticsJson ??= new Utf8JsonWriter(output);
        w.Reset(output);
        Span<char> time = stackalloc char[40];
        call.time.TryFormat(time, out int timeLength, "o", CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("time", time[..timeLength]);
        w.WriteString("method", call.method);
        w.WriteStartArray("args");
        foreach (var a in call.args) w.WriteStringValue(a);
        w.WriteEndArray();
        if (call.method == "customEvent" && call.args.Count >= 2) WriteEventData(w, call.args[0], call.args[1]);
        w.WriteEndObject();
        w.Flush();
        output.Write("\n"u8);
    }

    // The event's pairs again as one object, so the log reads without decoding the host's text.
    private static void WriteEventData(Utf8JsonWriter w, string? eventId, string? eventJson)
    {
        try
        {
            using var doc = JsonDocument.Parse(eventJson ?? "");
            if (!doc.RootElement.TryGetProperty("eventData", out var pairs) || pairs.ValueKind != JsonValueKind.Array) return;
            w.WriteString("event", eventId);
            w.WriteStartObject("data");
            foreach (var pair in pairs.EnumerateArray())
                if (pair.ValueKind == JsonValueKind.Object && pair.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
                    w.WriteString(k.GetString()!, pair.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "");
            w.WriteEndObject();
        }
        catch (JsonException) { } // the raw text stays in "args"
    }

    // ---- arguments --------------------------------------------------------------------------

    private static string Arg(object[] args, int i, string method)
    {
        // A missing and a null argument are treated alike: a warning, then an empty string, so
        // callers never receive null. The warning counts from one, so index 0 is reported as
        // argument 1.
        if (i < args.Length && args[i] is { } v) return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        Log.Warning($"Host call \"{method}\" is missing argument {i + 1}.");
        return "";
    }

    /// <summary>
    /// Accepts whatever converts to an int, so 2 and "2" both give 2. A missing, null, unreadable
    /// or out-of-range value is logged and becomes 0, which is itself a valid placement, so the
    /// call goes on with the first one.
    /// </summary>
    private static int Index(object[] args, int i, string method)
    {
        if (i < args.Length && args[i] is { } v)
        {
            try { return Convert.ToInt32(v, CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        }
        Log.Warning($"Host call \"{method}\" is missing its placement index.");
        return 0;
    }
}
