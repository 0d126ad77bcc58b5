/*
 * Carries one toast through a chain of callbacks: the event calls ShowToast, which opens the
 * panel; once it is open a delayed call is set; that call runs HideToast, and the end of the close
 * clears isToasting so the next toast can show. Awake builds the delegates that link these steps,
 * and OnEnable subscribes the first of them. CreateTemplate builds the tree that instances are
 * cloned from.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.UI;

/// <summary>
/// A short note at the bottom of the screen, raised through <see cref="GameEvent.ToastPoped"/>.
/// One shows at a time (a toast sent meanwhile is dropped); it hides after
/// <see cref="showSeconds"/> of real time, so a paused game does not keep it up. It never takes the pointer.
/// </summary>
public sealed class ToastCanvasController : Singleton<ToastCanvasController>
{
    private static UiKit ui => UiKit.Framework;

    public TweeningCanvas? tweeningCanvas;
    public Text? toastText;
    public bool isToasting;
    public float showSeconds = 2f;

    private Action<string>? _onToast;
    private Action? _hide, _hidden, _scheduleHide;
    private Tween? _hideCall;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate leaves before the delegates are made, so _onToast stays null and OnEnable
        // and OnDisable subscribe nothing.
        if (isDuplicate) return;
        gameObject.DontDestroyOnLoad();
        _onToast = ShowToast;
        _hide = HideToast;
        _hidden = () => isToasting = false;
        _scheduleHide = () => _hideCall = Tweens.DelayedCall(showSeconds, _hide!).SetUpdate(true).SetTarget(this);
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        if (TarnixManager.localizationManager is LocalizationManager { font: { } font } && toastText != null) toastText.font = font;
    }

    protected override void OnEnable()
    {
        if (_onToast != null) GameEvent.ToastPoped += _onToast;
    }

    protected override void OnDisable()
    {
        if (_onToast != null) GameEvent.ToastPoped -= _onToast;
    }

    /// <summary>Shows <paramref name="info"/> as it is (callers localise it first).</summary>
    public void ShowToast(string info)
    {
        if (isToasting) return;
        isToasting = true;
        if (toastText != null) toastText.text = info;
        if (tweeningCanvas == null) { _scheduleHide!(); return; }
        // The wait starts only when the open fade ends: 0.25 s of fade plus the default 2 s means
        // closing begins about 2.25 s after this call.
        tweeningCanvas.Open(_scheduleHide);
    }

    public void HideToast()
    {
        // Hiding early must drop the pending call, or it would fire later and could close a newer
        // toast.
        _hideCall?.Kill();
        _hideCall = null;
        if (tweeningCanvas == null) { isToasting = false; return; }
        tweeningCanvas.Close(_hidden);
    }

    protected override void OnCloned(Component original)
    {
        // These delegates are bound to the original; the copy's own Awake makes new ones.
        _onToast = null;
        _hide = _hidden = _scheduleHide = null;
        _hideCall = null;
        isToasting = false;
    }

    public static GameObject CreateTemplate(string name)
    {
        var root = UiKit.Template(name, At.Fill);
        var content = UiKit.Fill(root, "Content");
        var group = content.AddComponent<CanvasGroup>();
        // The radius of 65 is half the height of 130, which makes the ends fully round.
        var pill = UiKit.Box(content, "Pill", At.Anchored(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(860f, 130f)), ui.Colour("toast"), 65f).gameObject;
        var pillGroup = pill.AddComponent<CanvasGroup>();

        var toast = root.AddComponent<ToastCanvasController>();
        toast.toastText = ui.Text(pill, "Text", At.Centre(Vector2.Zero, new Vector2(800f, 110f)), "", ui.LabelStyle("dialogTitle") with { fontSize = 48, color = "text" });

        var canvas = root.AddComponent<TweeningCanvas>();
        canvas.key = name;
        canvas.contentGroup = group;
        canvas.animatingGroup = pillGroup;
        ui.theme.Motion("toast").ApplyTo(canvas);
        toast.tweeningCanvas = canvas;
        return root;
    }
}
