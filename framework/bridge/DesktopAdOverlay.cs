using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.Bridge;

/// <summary>
/// The desktop host's picture of its test adverts, drawn with the engine's UI above everything:
/// a full-screen labelled advert with a click area, a close button and (for rewarded videos) a
/// countdown; a labelled strip for the banner and for native adverts.
/// </summary>
public sealed class DesktopAdOverlay : Component
{
    public const string ObjectName = "DesktopAdOverlay";
    private const int SortingOrder = 30000;

    public DesktopHost? host;

    private GameObject? _fullScreen, _banner, _native;
    private Text? _title, _countdown, _bannerText, _nativeText, _closeLabel;
    private Button? _close, _clickArea, _watch, _nativeClose;
    private ShownAd? _shownFor;
    private int _shownSeconds = -1;
    private string? _bannerFor;
    private int _nativeCount = -1;
    // Open while the full-screen advert shows: it owns the keys and the pointer like any dialog.
    private FocusScope? _scope;

    /// <summary>Closes the advert; on a rewarded video before its end it reads "Close early" and skips the reward.</summary>
    public Button? closeButton => _close;
    /// <summary>Rewarded videos only: plays the video through to its end (the reward), then closes.</summary>
    public Button? watchToEndButton => _watch;
    public Button? clickArea => _clickArea;
    public GameObject? fullScreen => _fullScreen;
    /// <summary>The banner's share of the screen's height, at the bottom, in every shape of window.</summary>
    public const float BannerHeight = 0.07f;

    // A source's key comes from the server's configuration: at most this much of it fits the labels.
    private const int SourceChars = 24;

    public GameObject? bannerStrip => _banner;
    public GameObject? nativeStrip => _native;
    /// <summary>Closes the native advert, as the close mark of a real one does.</summary>
    public Button? nativeCloseButton => _nativeClose;
    public Text? countdownText => _countdown;
    public Text? titleText => _title;

    /// <summary>Builds the overlay for <paramref name="host"/> on an object that survives scene loads.</summary>
    public static DesktopAdOverlay Create(DesktopHost host)
    {
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var overlay = go.AddComponent<DesktopAdOverlay>();
        overlay.host = host;
        go.SetActive(true);
        go.DontDestroyOnLoad();
        return overlay;
    }

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;

        // The strips first: a full-screen advert covers them.
        _banner = Panel("TestBanner", transform, new Vector2(0, 0), new Vector2(1, BannerHeight), new Color(0.95f, 0.8f, 0.2f, 0.95f));
        _bannerText = Label("Label", _banner.transform, Vector2.Zero, Vector2.One, 36);
        _bannerText.color = new Color(0.15f, 0.12f, 0.05f, 1f); // dark on the yellow strip
        _native = Panel("TestNativeAdvert", transform, new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.24f), new Color(0.6f, 0.85f, 0.6f, 0.95f));
        _nativeText = Label("Label", _native.transform, Vector2.Zero, Vector2.One, 36);
        _nativeText.color = new Color(0.05f, 0.15f, 0.05f, 1f);
        var nativeClose = Panel("Close", _native.transform, new Vector2(0.88f, 0.62f), new Vector2(0.99f, 0.97f), new Color(0.3f, 0.4f, 0.3f, 1f));
        Label("Label", nativeClose.transform, Vector2.Zero, Vector2.One, 32).text = "X";
        _nativeClose = nativeClose.AddComponent<Button>();
        _nativeClose.onClick.AddListener(OnCloseNative);

        _fullScreen = Panel("TestAdvert", transform, new Vector2(0, 0), new Vector2(1, 1), new Color(0.08f, 0.08f, 0.12f, 0.96f));
        _title = Label("Title", _fullScreen.transform, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.9f), 56);
        _countdown = Label("Countdown", _fullScreen.transform, new Vector2(0.05f, 0.18f), new Vector2(0.95f, 0.27f), 44);
        var click = Panel("ClickArea", _fullScreen.transform, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.68f), new Color(0.25f, 0.45f, 0.75f, 1f));
        Label("Label", click.transform, Vector2.Zero, Vector2.One, 44).text = "TEST ADVERT\nclick area";
        _clickArea = click.AddComponent<Button>();
        _clickArea.onClick.AddListener(OnClickArea);
        var close = Panel("Close", _fullScreen.transform, new Vector2(0.72f, 0.92f), new Vector2(0.97f, 0.98f), new Color(0.85f, 0.2f, 0.2f, 1f));
        _closeLabel = Label("Label", close.transform, Vector2.Zero, Vector2.One, 40);
        _closeLabel.text = "Close";
        _close = close.AddComponent<Button>();
        _close.onClick.AddListener(OnClose);
        var watch = Panel("WatchToEnd", _fullScreen.transform, new Vector2(0.2f, 0.06f), new Vector2(0.8f, 0.15f), new Color(0.2f, 0.65f, 0.3f, 1f));
        Label("Label", watch.transform, Vector2.Zero, Vector2.One, 40).text = "Watch to the end";
        _watch = watch.AddComponent<Button>();
        _watch.onClick.AddListener(OnWatchToEnd);

        _fullScreen.SetActive(false);
        _banner.SetActive(false);
        _native.SetActive(false);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the picture in line with the host; texts are rebuilt only when they change.</summary>
    public void Refresh()
    {
        if (host == null || _fullScreen == null) return;
        var ad = host.shownAd;
        if (!ReferenceEquals(ad, _shownFor))
        {
            _shownFor = ad;
            _shownSeconds = -1;
            _fullScreen.SetActive(ad != null);
            if (ad != null) _scope ??= Runtime.Current.Keys.Push(ObjectName, blocksPointer: true, pointerRoot: gameObject);
            else { _scope?.Close(); _scope = null; }
            if (ad != null)
                _title!.text = (ad.kind == AdKind.RewardedVideo ? "TEST REWARDED VIDEO" : "TEST INTERSTITIAL") +
                               $"\nsource \"{Text.Cap(ad.source, SourceChars)}\", placement {ad.index.ToString(CultureInfo.InvariantCulture)}";
        }
        if (ad != null)
        {
            int seconds = ad.kind != AdKind.RewardedVideo ? -2 : ad.rewarded ? 0 : (int)MathF.Ceiling(host.rewardSecondsLeft);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdown!.text = seconds switch
                {
                    -2 => "",
                    0 => "Reward earned - close to collect it",
                    _ => $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s (closing now skips it)",
                };
                bool early = seconds > 0;
                _closeLabel!.text = early ? "Close early" : "Close";
                _watch!.gameObject.SetActive(early);
            }
        }

        var banner = host.bannerSource;
        if (!string.Equals(banner, _bannerFor, StringComparison.Ordinal))
        {
            _bannerFor = banner;
            _banner!.SetActive(banner != null);
            if (banner != null) _bannerText!.text = $"TEST BANNER - source \"{Text.Cap(banner, SourceChars)}\"";
        }

        var natives = host.nativeAds;
        if (natives.Count != _nativeCount)
        {
            _nativeCount = natives.Count;
            _native!.SetActive(natives.Count > 0);
            foreach (var (index, source) in natives)
            {
                _nativeText!.text = $"TEST NATIVE ADVERT - source \"{Text.Cap(source, SourceChars)}\", placement {index.ToString(CultureInfo.InvariantCulture)}";
                break;
            }
        }
    }

    protected override void OnDestroy()
    {
        _scope?.Close();
        _scope = null;
    }

    private void OnClickArea() => host?.ClickAd();
    private void OnClose() => host?.CloseAd();
    private void OnWatchToEnd() => host?.WatchToEnd();

    private void OnCloseNative()
    {
        if (host == null) return;
        foreach (var (index, _) in host.nativeAds)
        {
            host.Call("hideNativeAd", index);
            break;
        }
    }

    // A child filling exactly its anchors' rectangle.
    private static GameObject Anchored(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax;
        rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = Vector2.Zero;
        return go;
    }

    private static GameObject Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var go = Anchored(name, parent, anchorMin, anchorMax);
        go.AddComponent<Image>().color = color;
        return go;
    }

    private static Text Label(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, int size)
    {
        var text = Anchored(name, parent, anchorMin, anchorMax).AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
        return text;
    }
}
