/*
 * Plays a reward as a chain of tweens, each starting the next when it completes. A ShowReward
 * overload stores the opener's callback, fills in amount and icon, opens the modal screen and
 * calls Animate; the chain then runs through OpenBox, Reveal and RunContinuation, which adds the
 * balance label for a currency. Close can come at any moment, so each later stage first checks
 * _closed. The tweens carry this component as their target, and OnDestroy kills them by it.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Currency.UI;
using Tarnix.Manager;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// The reward screen: a gift box shakes, opens and reveals the reward with its amount; a currency
/// reward then shows the new balance. It animates in real time, so it works while the game is
/// paused, and closes only through <see cref="Close"/> (its button, Enter or Escape).
/// </summary>
public sealed class RewardScreenController : Component, IRewardScreen
{
    private static UiKit ui => UiKit.Framework;

    public static readonly Vector2 DesignSize = new(620f, 820f);

    public Transform? boxClose;
    public Transform? boxOpen;
    public Image? gradient;
    public Image? rewardPreview;
    public CanvasGroup? rewardObject;
    public Text? rewardCount;
    public Image? rewardIcon;
    public Button? closeButton;
    public TweeningCanvas? tweeningCanvas;
    /// <summary>Played as the reward shows (none in the built-in layout).</summary>
    public Bounce.Engine.Audio.AudioClip? rewardClip;

    private Action? callback;
    private Action? _continuation;
    private ModalScreen? _screen;
    private ModalScreen screen => _screen ??= new ModalScreen(this);
    private bool _closed => screen.closing;

    /// <summary>The balance label added after a currency reward (tests).</summary>
    public CurrencyLabel? balanceLabel { get; private set; }

    /// <summary>The template registered with the screens.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        // Only the controller is added; Awake finds boxClose unset and builds the rest.
        t.AddComponent<RewardScreenController>();
        return t;
    }

    protected override void Awake()
    {
        // An assigned boxClose leaves all fields as the layout set them, and also skips connecting
        // closeButton to Close.
        if (boxClose != null) return; // a designer-made layout
        var panel = ui.Frame(gameObject, DesignSize, "screen", out var canvas);
        tweeningCanvas = canvas;
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 350f), new Vector2(560f, 70f)), UiKit.L("LOCALIZATION_KEY_REWARD_TITLE", "Reward!"), 46, "gold");

        gradient = UiKit.Picture(panel, "Glow", At.Centre(new Vector2(0f, 100f), new Vector2(480f, 480f)), ui.Glow(), new Color(1f, 0.85f, 0.4f, 0f));
        boxClose = GiftBox(panel, "BoxClose", open: false).transform;
        var opened = GiftBox(panel, "BoxOpen", open: true);
        // Both boxes share one centre, so OpenBox can swap them in place; just one is active at a
        // time.
        opened.SetActive(false);
        boxOpen = opened.transform;

        var reward = UiKit.Node(panel, "Reward", At.Centre(new Vector2(0f, 20f), new Vector2(400f, 120f)));
        rewardObject = reward.AddComponent<CanvasGroup>();
        // Invisible but active, since Reveal fades it in by alpha; the preview below is switched
        // by activity instead, and only if it has a sprite.
        rewardObject.alpha = 0f;
        rewardPreview = UiKit.Picture(panel, "Preview", At.Centre(new Vector2(0f, 200f), new Vector2(200f, 200f)), null);
        rewardPreview.gameObject.SetActive(false);
        rewardIcon = UiKit.Picture(reward, "Icon", At.Centre(new Vector2(-70f, 0f), new Vector2(100f, 100f)), null);
        rewardCount = ui.Text(reward, "Count", At.Centre(new Vector2(60f, 0f), new Vector2(160f, 100f)), "", 56, "text", TextAnchor.MiddleLeft);

        closeButton = ui.Button(panel, "Close", At.Centre(new Vector2(0f, -330f), new Vector2(300f, 90f)), (ui.ButtonStyle("screen") with { face = "positive" }), UiKit.L("LOCALIZATION_KEY_OK", "OK"), Close);
    }

    private static GameObject GiftBox(GameObject panel, string name, bool open)
    {
        var box = UiKit.Node(panel, name, At.Centre(new Vector2(0f, -60f), new Vector2(220f, 220f)));
        var red = new Color(0.86f, 0.2f, 0.3f, 1f);
        UiKit.Box(box, "Body", At.Centre(new Vector2(0f, -30f), new Vector2(180f, 140f)), red, 10f);
        UiKit.Box(box, "Ribbon", At.Centre(new Vector2(0f, -30f), new Vector2(34f, 140f)), ui.Colour("gold"));
        // Opening moves the lid from (0, 55) to (-30, 95), up and to the left; the ribbon piece
        // uses the same point so it stays on the lid.
        var lidAt = open ? new Vector2(-30f, 95f) : new Vector2(0f, 55f);
        UiKit.Box(box, "Lid", At.Centre(lidAt, new Vector2(205f, 44f)), new Color(0.95f, 0.3f, 0.38f, 1f), 8f);
        UiKit.Box(box, "LidRibbon", At.Centre(lidAt, new Vector2(34f, 44f)), ui.Colour("gold"));
        if (open) UiKit.Box(box, "Sparkle", At.Centre(new Vector2(0f, 40f), new Vector2(120f, 24f)), new Color(1f, 0.95f, 0.6f, 0.9f), 12f);
        return box;
    }

    protected override void Update()
    {
        if (screen.Take(KeyCode.Enter) || screen.Take(KeyCode.Escape)) Close();
    }

    /// <summary>On top of the dialogs, its panel opening.</summary>
    private void Begin()
    {
        screen.Open();
        tweeningCanvas?.Open();
    }

    public void ShowReward(Sprite? itemIcon, int itemCount, Sprite? preview, Action? callback)
    {
        this.callback = callback;
        if (rewardCount != null) rewardCount.text = "+" + itemCount.ToString(CultureInfo.InvariantCulture);
        if (rewardIcon != null) rewardIcon.sprite = itemIcon;
        // A null preview leaves the picture's sprite alone; OpenBox shows the picture only when it
        // has one.
        if (preview != null && rewardPreview != null) rewardPreview.sprite = preview;
        Begin();
        Animate(null);
    }

    public void ShowReward(int currencyIndex, int count, Action? callback)
    {
        this.callback = callback;
        if (rewardCount != null) rewardCount.text = "+" + count.ToString(CultureInfo.InvariantCulture);
        if (rewardIcon != null) rewardIcon.sprite = ui.CurrencyIcon(currencyIndex);
        Begin();
        // Runs after the reveal, so closing early means no label is built. The label goes beside
        // rewardObject, under the panel in the built layout, where y -235 puts it between the box
        // and the button at -330.
        Animate(() =>
        {
            var parent = rewardObject != null ? rewardObject.transform.parent!.gameObject : gameObject;
            balanceLabel = CurrencyLabel.Build(parent, currencyIndex, new Vector2(0f, -235f), new Vector2(260f, 70f));
        });
    }

    /// <summary>Shake, open, reveal; <paramref name="continuation"/> runs when the reward has moved into place.</summary>
    public void Animate(Action? continuation)
    {
        _continuation = continuation;
        // With either box missing there is nothing to shake, so the later stages are passed over
        // and the continuation runs at once.
        if (boxClose == null || boxOpen == null) { RunContinuation(); return; }
        // Four yoyo loops of 0.1 s swing the box out and back twice, ending at its starting angle
        // after 0.4 s. With 0.35 s for the punch, then the 1 s delay and 0.5 s move in Reveal, the
        // continuation comes after about 2.25 s.
        Tweens.Rotate(boxClose, new Vector3(0f, 0f, 10f), 0.1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo)
            .SetUpdate(true).SetTarget(this).OnComplete(OpenBox);
    }

    private void OpenBox()
    {
        if (_closed) return;
        boxClose!.gameObject.SetActive(false);
        boxOpen!.gameObject.SetActive(true);
        if (rewardPreview != null && rewardPreview.sprite != null) rewardPreview.gameObject.SetActive(true);
        Tweens.PunchScale(boxOpen, Vector3.One, 0.35f, 8, 1f).SetUpdate(true).SetTarget(this).OnComplete(Reveal);
    }

    private void Reveal()
    {
        if (_closed) return;
        Tarnix.Audio.AudioPlayer.instance?.PlaySFX(rewardClip, 1f, false);
        if (gradient != null)
        {
            var glow = gradient;
            var from = glow.color;
            // Starts from the current alpha, 0 in the built layout, so after 1 s it is 0.2. Only
            // alpha is replaced, which keeps the glow's tint.
            Tweens.Float(from.a, 0.5f, 2.5f, a => { var c = glow.color; c.a = a; glow.color = c; }).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
            // Turns forever at 10 degrees a second.
            Tweens.Float(0f, 360f, 36f, z => glow.transform.localEulerAngles = new Vector3(0f, 0f, z)).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true).SetTarget(this);
        }
        if (rewardObject == null) { RunContinuation(); return; }
        var group = rewardObject;
        var rect = RectTransform.Of(group.gameObject);
        // Fade and move share delay and length, so they run together; only the move reports
        // completion, so the continuation is called once.
        Tweens.Float(group.alpha, 1f, 0.5f, a => group.alpha = a).SetDelay(1f).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
        var start = rect.anchoredPosition;
        Tweens.Vector2(start, new Vector2(start.X, 100f), 0.5f, p => rect.anchoredPosition = p).SetDelay(1f).SetEase(Ease.Linear)
            .SetUpdate(true).SetTarget(this).OnComplete(RunContinuation);
    }

    private void RunContinuation()
    {
        if (_closed) return;
        var c = _continuation;
        // Cleared before the call, so it cannot run twice, even if it leads back here.
        _continuation = null;
        c?.Invoke();
    }

    /// <summary>Tells the manager the screen went away, calls the opener back, then removes the screen. A second call does nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        UiKit.ClickSound();
        var c = callback;
        callback = null;
        // No closing animation: the reward was the show.
        screen.Close(null, c);
    }

    protected override void OnDestroy()
    {
        // The endless glow turn never completes by itself, and its setter would keep writing to an
        // object being destroyed.
        Tweens.Kill(this);
        screen.Release();
    }
}
