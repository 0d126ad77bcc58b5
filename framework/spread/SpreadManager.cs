using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.Spread;

/// <summary>
/// Cross-promotion of the makers' other apps: the current promotion (built in, or the last reply of
/// the makers' server, kept in the preferences), its pictures (built in, or downloaded into the
/// data directory's <see cref="SpreadPictures.FolderName"/> folder), the promotion screen and the
/// tap through to the store, which asks the server for the next app.
/// </summary>
public sealed class SpreadManager : Component
{
    public const string PREF_KEY_SPREAD_CONFIG = "PREF_KEY_SPREAD_CONFIG";
    /// <summary>Built-in pictures are assets in this folder.</summary>
    public const string BuiltInFolder = "tarnix/spread/";

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Services register themselves when the framework loads.")]
    internal static void RegisterService() => TarnixServices.Register<SpreadManager>(TarnixServiceSlot.Spread);

    /// <summary>Raised when a new promotion has been received.</summary>
    public static event Action? SpreadAppUpdated
    {
        add => Runtime.Current.Values<Listeners>().updated += value;
        remove { if (Runtime.CurrentOrNull?.GetService<Listeners>() is { } l) l.updated -= value; }
    }

    // The current runtime's listeners.
    private sealed class Listeners { public Action? updated; }

    /// <summary>The framework manager's spread service, or null when the SPREAD switch is off.</summary>
    public static SpreadManager? current => TarnixManager.spreadManager as SpreadManager;

    public MarketInfo marketInfo { get; private set; } = new();
    public SpreadConfig? spreadConfig { get; private set; }
    public bool isSpreadViewing;
    public bool isMarketInstalled;

    private string _folder = "";
    // Stem of each stored picture → its file name; filled off the frame thread, read on it.
    private readonly Dictionary<string, string> _stored = new(StringComparer.Ordinal);
    private readonly HashSet<string> _downloading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    // File work runs in order on one chain: a clean-up never races a write.
    private Task _files = Task.CompletedTask;
    private int _fileSteps;
    private bool _requesting;

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        if (manager == null) return;
        _folder = Path.Combine(Application.persistentDataPath, SpreadPictures.FolderName);

        marketInfo = Read<MarketInfo>(manager.marketInfo, "marketInfo") ?? new MarketInfo();
        if (HostCalls.hasHost) isMarketInstalled = HostCalls.IsPackageInstalled(marketInfo.marketPackage ?? "");

        var cached = PlayerPrefs.GetString(PREF_KEY_SPREAD_CONFIG, "");
        string? error = null;
        if (cached.Length > 0 && TryParse(cached, out var config, out error)) spreadConfig = config;
        else
        {
            if (cached.Length > 0) Log.Warning($"Spread: the cached promotion cannot be read ({error}); the built-in one is used.");
            spreadConfig = Read<SpreadConfig>(manager.spreadConfig, "spreadConfig");
        }
        VerifyPictures();
    }

    // ---- names and pictures -------------------------------------------------------------------

    private static bool chinese => TarnixManager.localizationManager?.isChinese ?? true;

    public string GetAppName() => spreadConfig == null ? "" : (chinese ? spreadConfig.zhName : spreadConfig.enName) ?? "";

    public Sprite? GetAppIcon() => spreadConfig == null ? null : LoadSprite(spreadConfig.iconUrl);

    public Sprite? GetAppCover() => spreadConfig == null ? null : LoadSprite(chinese ? spreadConfig.converZhUrl : spreadConfig.converEnUrl);

    public static bool IsBuildInResource(string? url) => url != null && !url.Contains('/', StringComparison.Ordinal);

    /// <summary>The text after the last "/" (the whole reference when "/" ends it); empty for none.</summary>
    public static string GetFileName(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int slash = url.LastIndexOf('/');
        return slash < 0 || slash == url.Length - 1 ? url : url[(slash + 1)..];
    }

    /// <summary>The picture of a reference: a built-in asset, or a downloaded file once it is stored; otherwise none.</summary>
    public Sprite? LoadSprite(string? url)
    {
        if (GetFileName(url).Length == 0) return null;
        string? assetPath;
        if (IsBuildInResource(url)) assetPath = BuiltInAsset(url!);
        else assetPath = _stored.TryGetValue(SpreadPictures.Stem(url!), out var file) ? Path.Combine(_folder, file) : null;
        if (assetPath == null) return null;
        if (_sprites.TryGetValue(assetPath, out var sprite)) return sprite;
        // An absolute path reaches the backend as it is; the sprite's pivot is its centre.
        sprite = new Sprite(new Texture2D(assetPath)) { name = Path.GetFileNameWithoutExtension(assetPath) };
        _sprites[assetPath] = sprite;
        return sprite;
    }

    /// <summary>The asset path of a built-in picture, or null when the name is not a plain file name or no such asset is packed.</summary>
    private static string? BuiltInAsset(string name)
    {
        if (name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        var path = BuiltInFolder + (Path.HasExtension(name) ? name : name + ".png");
        return Assets.Exists(path) ? path : null;
    }

    /// <summary>Downloads the promotion's pictures that are not stored yet and removes the ones it no longer names.</summary>
    private void VerifyPictures()
    {
        var wanted = WantedPictures(spreadConfig);
        var keep = new HashSet<string>(wanted.Select(SpreadPictures.Stem), StringComparer.Ordinal);
        var folder = _folder;
        var sweep = _files.ContinueWith(_ => SpreadPictures.Sweep(folder, keep), TaskScheduler.Default);
        _files = sweep;
        _fileSteps++;
        StartCoroutine(AfterSweep(sweep, wanted));
    }

    private static List<string> WantedPictures(SpreadConfig? config)
    {
        var list = new List<string>(3);
        // A built-in icon means built-in covers as well: nothing to download.
        if (config == null || IsBuildInResource(config.iconUrl)) return list;
        foreach (var url in new[] { config.iconUrl, config.converEnUrl, config.converZhUrl })
            if (!string.IsNullOrEmpty(url) && !IsBuildInResource(url) && !list.Contains(url)) list.Add(url);
        return list;
    }

    private System.Collections.IEnumerator AfterSweep(Task<Dictionary<string, string>> sweep, List<string> wanted)
    {
        while (!sweep.IsCompleted) yield return null;
        _fileSteps--;
        if (sweep.IsFaulted)
        {
            Log.Warning($"Spread: the picture folder cannot be read: {sweep.Exception?.GetBaseException().Message}");
            yield break;
        }
        _stored.Clear();
        foreach (var pair in sweep.Result) _stored[pair.Key] = pair.Value;
        foreach (var url in wanted)
            if (!_stored.ContainsKey(SpreadPictures.Stem(url))) Download(url);
    }

    private void Download(string url)
    {
        var web = TarnixManager.webRequest;
        if (web == null || !_downloading.Add(url)) return;
        web.HttpGet(url, null, result =>
        {
            _downloading.Remove(url);
            if (result == null) return; // tried again at the next start
            if (result.responseCode < 200 || result.responseCode > 299)
            {
                Log.Info($"Spread: picture {url} answered {result.responseCode}; not stored.");
                return;
            }
            const int maxSide = SpreadPictures.MaxSide;
            var ext = SpreadPictures.ExtensionOf(result.data, maxSide);
            if (ext == null)
            {
                string size = SpreadPictures.TryReadSize(result.data, out int w, out int h) ? $" ({w}x{h})" : "";
                Log.Warning($"Spread: picture {url}{size} is not a PNG or JPEG of at most {SpreadPictures.MaxBytes} bytes and {maxSide}x{maxSide} pixels; not stored.");
                return;
            }
            // A reply for a promotion that has since been replaced is not kept.
            if (!WantedPictures(spreadConfig).Contains(url)) return;
            Store(url, result.data, ext);
        });
    }

    private void Store(string url, byte[] data, string ext)
    {
        var stem = SpreadPictures.Stem(url);
        var path = Path.Combine(_folder, stem + ext);
        var folder = _folder;
        var write = _files.ContinueWith(_ =>
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, data);
        }, TaskScheduler.Default);
        _files = write;
        _fileSteps++;
        StartCoroutine(AfterWrite(write, url, stem, stem + ext));
    }

    private System.Collections.IEnumerator AfterWrite(Task write, string url, string stem, string file)
    {
        while (!write.IsCompleted) yield return null;
        _fileSteps--;
        if (write.IsFaulted)
        {
            Log.Warning($"Spread: picture {url} cannot be written: {write.Exception?.GetBaseException().Message}");
            yield break;
        }
        _stored[stem] = file;
        Runtime.CurrentOrNull?.GetService<Listeners>()?.updated?.Invoke(); // the views show the picture now that it is there
    }

    /// <summary>True while a picture or the next promotion is on its way or a picture file is being written.</summary>
    public bool busy => _downloading.Count > 0 || _requesting || _fileSteps > 0;

    // ---- view and tap -------------------------------------------------------------------------

    public void DoView()
    {
        if (isSpreadViewing) return;
        TarnixManager.analyticsManager?.CustomEvent("spread", new Dictionary<string, string> { ["type"] = "view", ["name"] = GetAppName() });
        var manager = TarnixManager.instance;
        var template = ScreenTemplates.Get(manager?.gameSettings?.spreadViewScreenTemplate);
        // Without a screen nothing would ever clear the guard: it is set only when one opens.
        if (template == null || manager == null) return;
        isSpreadViewing = true;
        var parent = manager.UICanvas != null ? manager.UICanvas.transform : manager.transform;
        var screen = GameObject.Instantiate(template, parent);
        screen.GetComponentInChildren<ISpreadViewScreen>(includeInactive: true)?.Setup(GetAppCover());
    }

    /// <summary>Message sent up the hierarchy by closing screens.</summary>
    public void ScreenDismissed(object? screen)
    {
        if (screen is ISpreadViewScreen || (screen is GameObject go && go.GetComponentInChildren<ISpreadViewScreen>(includeInactive: true) != null))
            isSpreadViewing = false;
    }

    public void DoSpread()
    {
        TarnixManager.analyticsManager?.CustomEvent("spread", new Dictionary<string, string> { ["type"] = "spread", ["name"] = GetAppName() });
        var config = spreadConfig;
        if (config == null) return;
        StoreOpener.Open(isMarketInstalled ? config.marketUrl : config.marketWebUrl);
        if (config.step > 0) RequestNext(config.step);
    }

    private void RequestNext(int step)
    {
        var web = TarnixManager.webRequest;
        var manager = TarnixManager.instance;
        if (web == null || manager == null) return;
        var query = "marketId=" + marketInfo.marketId + "&spreadStep=" + step.ToString(CultureInfo.InvariantCulture);
        _requesting = true;
        web.HttpGet(manager.spreadHostUrl, query, result =>
        {
            _requesting = false;
            if (result == null || result.responseCode < 200 || result.responseCode > 299) return;
            var text = result.text;
            if (!TryParse(text, out var next, out var error))
            {
                Log.Warning($"Spread: the server's promotion cannot be read ({error}); kept the current one.");
                return;
            }
            PlayerPrefs.SetString(PREF_KEY_SPREAD_CONFIG, text);
            PlayerPrefs.Save();
            spreadConfig = next;
            VerifyPictures();
            Runtime.CurrentOrNull?.GetService<Listeners>()?.updated?.Invoke();
        });
    }

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>A promotion from JSON text: an object that reads as a <see cref="SpreadConfig"/>; anything else (null, a list, garbage) is none.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out SpreadConfig? config, [NotNullWhen(false)] out string? error)
    {
        config = null;
        try
        {
            using (var doc = JsonDocument.Parse(text))
                if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
        }
        catch (JsonException e) { error = Json.Describe(e); return false; }
        if (!Json.TryDeserialize<SpreadConfig>(text, out var value, out error)) return false;
        var capped = value.Cap();
        if (capped.Count > 0) Log.Warning($"Spread: the promotion's texts are too long for their labels: {string.Join(", ", capped)}; cut.");
        config = value;
        return true;
    }

    private static T? Read<T>(System.Text.Json.Nodes.JsonObject? node, string what) where T : class, new()
    {
        if (node == null) return null;
        if (Json.TryDeserialize<T>(node.ToJsonString(), out var value, out var error)) return value;
        Log.Error($"GameSettings.{what} cannot be read: {error}");
        return null;
    }
}
