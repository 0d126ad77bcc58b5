/*
 * Plays the promotion screen's opening and handles its two buttons. SpreadManager.DoView
 * instantiates a template and calls Setup with the cover; OnEnable starts a chain in which each
 * tween's completion starts the next stage: cover, controls, endless pulse. One field holds the
 * tween of the current stage, so OnDisable has a single tween to stop. Both buttons and Escape end
 * in Dismiss, and the closing flag of the shared ModalScreen lets only the first of them act.
 * CreateTemplate builds the default layout and wires its parts to the fields.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Tarnix.Spread;

/// <summary>
/// The promotion screen: the cover grows in, then the controls fade in and only then take taps
/// (0.35 s + 1.5 s), and the store button pulses. Closing reports "ScreenDismissed" and goes.
/// </summary>
public sealed class SpreadViewController : Component, ISpreadViewScreen
{
    private static UiKit ui => UiKit.Framework;

    public const float CoverSeconds = 0.35f, FadeSeconds = 1.5f;

    public CanvasGroup? interfaceCanvasGroup;
    public Image? spreadCover;
    public Button? spreadButton;
    public Button? closeButton;
    /// <summary>Shows the promoted app's name when set.</summary>
    public Text? appNameLabel;
    internal Tween? tween;

    private Action? _onSpread, _onClose;
    private ModalScreen? _screen;
    /// <summary>
    /// Made on first use, so a clone, whose field is reset in OnCloned, gets a ModalScreen bound to
    /// itself.
    /// </summary>
    private ModalScreen screen => _screen ??= new ModalScreen(this);
    private bool _closing => screen.closing;

    protected override void Awake()
    {
        _onSpread = DoSpread;
        _onClose = Close;
        spreadButton?.onClick.AddListener(_onSpread);
        closeButton?.onClick.AddListener(_onClose);
    }

    public void Setup(Sprite? cover)
    {
        screen.Open();
        // The cover may be null, as when its download is not stored yet; it is set just once here,
        // since this screen does not listen for updates.
        if (spreadCover != null) spreadCover.sprite = cover;
        if (appNameLabel != null) appNameLabel.text = SpreadManager.current?.GetAppName() ?? "";
    }

    protected override void OnEnable()
    {
        // Each enabling starts again from hidden, untouchable controls; only Pulse makes them
        // interactable.
        if (interfaceCanvasGroup != null)
        {
            interfaceCanvasGroup.alpha = 0f;
            interfaceCanvasGroup.interactable = false;
        }
        if (spreadButton != null) spreadButton.transform.localEulerAngles = Vector3.Zero;
        var cover = spreadCover?.transform;
        // With no cover image the chain begins at the fade, otherwise the controls would never
        // appear.
        if (cover == null)
        {
            FadeIn();
            return;
        }
        cover.localScale = new Vector3(0.5f);
        tween = Tweens.Scale(cover, 1f, CoverSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this).OnComplete(FadeIn);
    }

    private void FadeIn()
    {
        var group = interfaceCanvasGroup;
        if (group == null)
        {
            Pulse();
            return;
        }
        tween = Tweens.Alpha(0f, 1f, FadeSeconds, a => group.alpha = a).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this).OnComplete(Pulse);
    }

    private void Pulse()
    {
        // This comes before the button check so that a screen without a store button can still be
        // closed.
        if (interfaceCanvasGroup != null) interfaceCanvasGroup.interactable = true;
        if (spreadButton == null) return;
        var t = spreadButton.transform;
        t.localScale = new Vector3(0.9f);
        // Swings between 0.9 and full size, 0.35 s each way, so one full pulse takes 0.7 s.
        tween = Tweens.Scale(t, 1f, 0.35f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(this);
    }

    /// <summary>Escape closes it as its button does, once the controls take taps.</summary>
    protected override void Update()
    {
        // The pattern does not match a null group, so a screen without one accepts Escape from the
        // start.
        if (interfaceCanvasGroup is { interactable: false }) return;
        if (screen.Take(KeyCode.Escape)) Close();
    }

    protected override void OnDestroy() => screen.Release();

    protected override void OnDisable()
    {
        if (tween is { isActive: true }) tween.Kill();
        tween = null;
    }

    public void DoSpread()
    {
        if (_closing) return; // one tap, one report
        AudioPlayer.instance?.PlaySFX(1f);
        // The store is opened and the next promotion requested before the screen starts to close.
        SpreadManager.current?.DoSpread();
        Dismiss();
    }

    public void Close()
    {
        if (_closing) return;
        AudioPlayer.instance?.PlaySFX(1f);
        Dismiss();
    }

    private void Dismiss()
    {
        // SpreadManager.DoView does nothing while isSpreadViewing is set, and ScreenDismissed
        // clears it, so a closing that skipped that message would block later viewings.
        screen.Close(null, null);
    }

    protected override void OnCloned(Component original)
    {
        // The original's delegates would run its DoSpread and Close; Awake makes the clone's own.
        _onSpread = _onClose = null;
        tween = null;
        _screen = null;
    }

    /// <summary>A full-screen backdrop with the cover, a button to the store and a close button.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var root = GameObject.CreateTemplate(name);
        RectTransform.Of(root).Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.color = new Color(0f, 0f, 0f, 0.7f); // takes the clicks beside the panel
        var panel = UiKit.Node(root, "Panel", At.Centre(Vector2.Zero, new Vector2(940f, 1040f)));
        // The design size repeats the panel's own size; change both together.
        panel.AddComponent<ScreenFit>().designSize = new Vector2(940f, 1040f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = ui.Colour("dialogPanel");
        panelImage.cornerRadius = 48f;

        // Vertical extents from the panel's centre: cover -155 to 275, name 310 to 410, title 415
        // to 485, store button -335 to -205, close button -470 to -370. They do not overlap and
        // stay within the panel's 520 either way.
        var coverNode = UiKit.Node(panel, "Cover", At.Centre(new Vector2(0f, 60f), new Vector2(860f, 430f)));
        var cover = coverNode.AddComponent<Image>();
        cover.preserveAspect = true;
        cover.raycastTarget = false;

        var controls = UiKit.Fill(panel, "Controls");
        var group = controls.AddComponent<CanvasGroup>();
        ui.Text(controls, "Title", At.Centre(new Vector2(0f, 450f), new Vector2(860f, 70f)), Caption.Key("TARNIX_SPREAD_TITLE"), ui.LabelStyle("dialogTitle") with { fontSize = 48, color = "body" });
        // The name hangs on the panel, not on Controls, so it is visible while the title and
        // buttons are still faded out.
        var appName = ui.Text(panel, "Name", At.Centre(new Vector2(0f, 360f), new Vector2(860f, 100f)), "", ui.LabelStyle("dialogTitle"));
        // No click handler is passed for either button, because Awake adds them through the fields
        // set below.
        var go = ui.Button(controls, "Spread", At.Centre(new Vector2(0f, -270f), new Vector2(460f, 130f)), ui.ButtonStyle("dialog"), Caption.Key("TARNIX_SPREAD_GET"), null);
        var close = ui.Button(controls, "Close", At.Centre(new Vector2(0f, -420f), new Vector2(300f, 100f)), (ui.ButtonStyle("dialog") with { face = "cancel" }), Caption.Key("TARNIX_BUTTON_CLOSE"), null);

        var view = root.AddComponent<SpreadViewController>();
        view.interfaceCanvasGroup = group;
        view.spreadCover = cover;
        view.spreadButton = go;
        view.closeButton = close;
        view.appNameLabel = appName;
        return root;
    }
}
