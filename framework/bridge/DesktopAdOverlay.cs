using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.UI;

namespace Tarnix.Bridge;

/// <summary>
/// The desktop host's picture of its test adverts, drawn with the engine's UI above everything and
/// shaped like the placements they stand for: a banner with the promoted app's icon and name, an
/// "Ad" badge and a call to action; a native card with a close mark; a full-screen card with a
/// click area, a close button and, for rewarded videos, a progress bar and a countdown. Every one
/// says it is a test advert and which source showed it.
/// </summary>
public sealed class DesktopAdOverlay : Component
{
    public const string ObjectName = "DesktopAdOverlay";
    private const int SortingOrder = 30000;

    /// <summary>
    /// Set by Create. While it is null, Refresh and the button handlers do nothing.
    /// </summary>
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
    // The strips' one line has room for less of it at a readable size.
    private const int ShortSourceChars = 12;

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
        // The object stays inactive while the component is added and its host assigned, so it
        // becomes active with the host already in place.
        go.SetActive(false);
        var overlay = go.AddComponent<DesktopAdOverlay>();
        overlay.host = host;
        go.SetActive(true);
        go.DontDestroyOnLoad();
        return overlay;
    }

    // The look of the placements they stand for, in neutral colours, always marked as test adverts.
    private static readonly Color Sheet = new(0.97f, 0.97f, 0.98f, 1f);
    private static readonly Color Ink = new(0.12f, 0.13f, 0.18f, 1f);
    private static readonly Color Muted = new(0.42f, 0.44f, 0.5f, 1f);
    private static readonly Color Action = new(0.16f, 0.46f, 0.95f, 1f);
    private static readonly Color Badge = new(1f, 0.78f, 0.16f, 1f);

    private Text? _bannerName, _nativeName, _cardName;
    private Image? _bannerIcon, _nativeIcon, _cardPicture, _progress;
    private GameObject? _progressTrack;
    private RectTransform? _card;

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;

        // The strips first: a full-screen advert covers them.
        _banner = Panel("TestBanner", transform, new Vector2(0, 0), new Vector2(1, BannerHeight), Sheet);
        Panel("Edge", _banner.transform, new Vector2(0, 0.97f), Vector2.One, new Color(0f, 0f, 0f, 0.12f));
        // A banner keeps its phone width in the middle of a wide window, as a real one does.
        var strip = Anchored("Content", _banner.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        RectTransform.Of(strip).sizeDelta = new Vector2(1080f, 0f);
        _bannerIcon = Picture("Icon", strip.transform, new Vector2(0.02f, 0.12f), new Vector2(0.13f, 0.88f));
        AdBadge(strip.transform, new Vector2(0.15f, 0.52f), new Vector2(0.22f, 0.94f));
        _bannerName = Label("Name", strip.transform, new Vector2(0.24f, 0.5f), new Vector2(0.73f, 0.96f), 44, Ink, TextAnchor.MiddleLeft);
        _bannerText = Label("Label", strip.transform, new Vector2(0.15f, 0.04f), new Vector2(0.73f, 0.48f), 42, Muted, TextAnchor.MiddleLeft);
        CallToAction(strip.transform, new Vector2(0.75f, 0.2f), new Vector2(0.97f, 0.8f), "Open");

        _native = Panel("TestNativeAdvert", transform, new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.24f), Sheet);
        _native.GetComponent<Image>()!.cornerRadius = 28f;
        _nativeIcon = Picture("Icon", _native.transform, new Vector2(0.04f, 0.18f), new Vector2(0.22f, 0.82f));
        AdBadge(_native.transform, new Vector2(0.26f, 0.6f), new Vector2(0.33f, 0.86f));
        _nativeName = Label("Name", _native.transform, new Vector2(0.35f, 0.56f), new Vector2(0.86f, 0.9f), 46, Ink, TextAnchor.MiddleLeft);
        _nativeText = Label("Label", _native.transform, new Vector2(0.26f, 0.12f), new Vector2(0.71f, 0.5f), 42, Muted, TextAnchor.MiddleLeft);
        CallToAction(_native.transform, new Vector2(0.72f, 0.14f), new Vector2(0.96f, 0.5f), "Install");
        var nativeClose = Panel("Close", _native.transform, new Vector2(0.88f, 0.62f), new Vector2(0.99f, 0.97f), new Color(0f, 0f, 0f, 0.08f));
        nativeClose.GetComponent<Image>()!.cornerRadius = 40f;
        Label("Label", nativeClose.transform, Vector2.Zero, Vector2.One, 48, Ink, TextAnchor.MiddleCenter).text = "X";
        _nativeClose = nativeClose.AddComponent<Button>();
        _nativeClose.onClick.AddListener(OnCloseNative);

        _fullScreen = Panel("TestAdvert", transform, new Vector2(0, 0), new Vector2(1, 1), new Color(0.04f, 0.04f, 0.07f, 0.94f));
        var card = Panel("Card", _fullScreen.transform, new Vector2(0.5f, 0.52f), new Vector2(0.5f, 0.52f), Sheet);
        _card = RectTransform.Of(card);
        card.GetComponent<Image>()!.cornerRadius = 40f;
        AdBadge(card.transform, new Vector2(0.05f, 0.925f), new Vector2(0.14f, 0.97f));
        _title = Label("Title", card.transform, new Vector2(0.16f, 0.905f), new Vector2(0.8f, 0.99f), 34, Muted, TextAnchor.MiddleLeft);
        var click = Panel("ClickArea", card.transform, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.89f), new Color(0.2f, 0.36f, 0.62f, 1f));
        click.GetComponent<Image>()!.cornerRadius = 28f;
        _cardPicture = Picture("Picture", click.transform, new Vector2(0.3f, 0.34f), new Vector2(0.7f, 0.9f));
        _cardName = Label("Name", click.transform, new Vector2(0.05f, 0.14f), new Vector2(0.95f, 0.3f), 52, Color.White, TextAnchor.MiddleCenter);
        Label("Label", click.transform, new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.14f), 34, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleCenter).text = "Tap to open (test advert)";
        _clickArea = click.AddComponent<Button>();
        _clickArea.onClick.AddListener(OnClickArea);
        // The video's progress under its picture; only rewarded videos show it.
        _progressTrack = Panel("Progress", card.transform, new Vector2(0.05f, 0.265f), new Vector2(0.95f, 0.28f), new Color(0f, 0f, 0f, 0.1f));
        _progress = Panel("Fill", _progressTrack.transform, Vector2.Zero, Vector2.One, Action).GetComponent<Image>()!;
        _progress.type = ImageType.Filled;
        _progress.fillMethod = FillMethod.Horizontal;
        _countdown = Label("Countdown", card.transform, new Vector2(0.05f, 0.16f), new Vector2(0.95f, 0.25f), 38, Ink, TextAnchor.MiddleCenter);
        var close = Panel("Close", card.transform, new Vector2(0.7f, 1.02f), new Vector2(1f, 1.1f), new Color(1f, 1f, 1f, 0.16f));
        close.GetComponent<Image>()!.cornerRadius = 40f;
        _closeLabel = Label("Label", close.transform, Vector2.Zero, Vector2.One, 38, Color.White, TextAnchor.MiddleCenter);
        _closeLabel.text = "Close";
        _close = close.AddComponent<Button>();
        _close.onClick.AddListener(OnClose);
        var watch = Panel("WatchToEnd", card.transform, new Vector2(0.2f, 0.04f), new Vector2(0.8f, 0.13f), Action);
        watch.GetComponent<Image>()!.cornerRadius = 40f;
        Label("Label", watch.transform, Vector2.Zero, Vector2.One, 40, Color.White, TextAnchor.MiddleCenter).text = "Watch to the end";
        _watch = watch.AddComponent<Button>();
        _watch.onClick.AddListener(OnWatchToEnd);

        _fullScreen.SetActive(false);
        _banner.SetActive(false);
        _native.SetActive(false);
    }

    // A phone-shaped card: most of the height, and no wider than three quarters of it.
    private void FitCard()
    {
        if (_card == null) return;
        var size = gameObject.GetComponent<Canvas>()!.size;
        float h = size.Y * 0.62f;
        _card.sizeDelta = new Vector2(MathF.Min(size.X * 0.86f, h * 0.75f), h);
    }

    private static void AdBadge(Transform parent, Vector2 min, Vector2 max)
    {
        var badge = Panel("AdBadge", parent, min, max, Badge);
        badge.GetComponent<Image>()!.cornerRadius = 10f;
        Label("Label", badge.transform, Vector2.Zero, Vector2.One, 42, Ink, TextAnchor.MiddleCenter).text = "Ad";
    }

    private static void CallToAction(Transform parent, Vector2 min, Vector2 max, string caption)
    {
        var go = Panel("Action", parent, min, max, Action);
        go.GetComponent<Image>()!.cornerRadius = 40f;
        Label("Label", go.transform, Vector2.Zero, Vector2.One, 44, Color.White, TextAnchor.MiddleCenter).text = caption;
    }

    private static Image Picture(string name, Transform parent, Vector2 min, Vector2 max)
    {
        var img = Panel(name, parent, min, max, new Color(0.75f, 0.8f, 0.9f, 1f)).GetComponent<Image>()!;
        img.cornerRadius = 18f;
        img.preserveAspect = true;
        return img;
    }

    // The promoted app stands in for the advertiser when the makers' server named one.
    private void ShowPromoted()
    {
        var spread = Tarnix.Spread.SpreadManager.current;
        var config = spread?.spreadConfig;
        bool chinese = Tarnix.Manager.TarnixManager.localizationManager?.isChinese ?? false;
        string name = config == null ? "" : chinese && config.zhName.Length > 0 ? config.zhName : config.enName;
        if (name.Length == 0) name = "Sample app";
        var icon = spread?.GetAppIcon();
        foreach (var label in new[] { _bannerName, _nativeName, _cardName }) if (label != null) label.text = name;
        foreach (var img in new[] { _bannerIcon, _nativeIcon, _cardPicture })
            if (img != null) { img.sprite = icon; img.color = icon != null ? Color.White : new Color(0.75f, 0.8f, 0.9f, 1f); }
    }

    /// <summary>
    /// Late in the frame, so state changed by the game during its updates is drawn in the same
    /// frame.
    /// </summary>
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
            {
                FitCard();
                ShowPromoted();
                _title!.text = (ad.kind == AdKind.RewardedVideo ? "TEST REWARDED VIDEO" : "TEST INTERSTITIAL") +
                               $" - source \"{Text.Cap(ad.source, SourceChars)}\", placement {ad.index.ToString(CultureInfo.InvariantCulture)}";
                _progressTrack!.SetActive(ad.kind == AdKind.RewardedVideo);
            }
        }
        if (ad != null)
        {
            if (ad.kind == AdKind.RewardedVideo)
            {
                float total = host.settings.rewardedVideoSeconds;
                _progress!.fillAmount = ad.rewarded || total <= 0f ? 1f : 1f - host.rewardSecondsLeft / total;
            }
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
            if (banner != null)
            {
                ShowPromoted();
                _bannerText!.text = $"Test banner - \"{Text.Cap(banner, ShortSourceChars)}\"";
            }
        }

        var natives = host.nativeAds;
        if (natives.Count != _nativeCount)
        {
            _nativeCount = natives.Count;
            _native!.SetActive(natives.Count > 0);
            foreach (var (index, source) in natives)
            {
                ShowPromoted();
                _nativeText!.text = $"Test advert \"{Text.Cap(source, ShortSourceChars)}\" #{index.ToString(CultureInfo.InvariantCulture)}";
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
        // Picks the first entry, as Refresh does for the label. The break matters: the call
        // removes that entry from the dictionary being enumerated, so the loop must not move on.
        foreach (var (index, _) in host.nativeAds)
        {
            host.Call("hideNativeAd", index);
            break;
        }
    }

    // The overlay's own layout by anchors, built with the framework's kit.
    private static GameObject Anchored(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax) =>
        UiKit.Node(parent.gameObject, name, At.Span(anchorMin, anchorMax));

    private static GameObject Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color) =>
        UiKit.Box(parent.gameObject, name, At.Span(anchorMin, anchorMax), color, takesPointer: true).gameObject;

    // Never under 14 px on the smallest phone (a third of the 1080 x 1920 canvas).
    private const int MinReadable = 42;

    // One line that shrinks to fit rather than wrap.
    private static Text Label(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, int size, Color color, TextAnchor align) =>
        UiKit.Tint(UiKit.Framework.Text(parent.gameObject, name, At.Span(anchorMin, anchorMax), "",
            new LabelStyle(size, "text", align) { wrap = false, overflow = false, bestFitMin = Math.Min(size, MinReadable) }), color);
}
