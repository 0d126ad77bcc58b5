using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Bounce.Game.Flow;

namespace Bounce.Game.Player;

/// <summary>
/// A combo text on the game canvas. Step and break texts float up and fade; tier texts pop in,
/// settle and fade, and keep step texts back while they grow.
/// </summary>
public sealed class FloatingText : Component
{
    public enum TextStyle { Normal = 0, BasicState = 1, MiddleState = 2, UltraState = 3, ComboBreak = 4 }

    private const float FastFadeFactor = 4f;
    private const float MaxTilt = 12f;
    private const float PopScale = 1.2f, PopTime = 0.5f, SettleTime = 0.2f, FadeTime = 0.3f;
    // A step text's own small punch as it appears: up this much and back within this time.
    private const float StepPunch = 0.3f, StepPunchTime = 0.18f;

    /// <summary>Canvas units per second.</summary>
    public float movingSpeed = 100f;
    /// <summary>Seconds a floating text stays visible.</summary>
    public float visibleTime = 1f;
    public Text? textRef;
    public TextLookSettings normalLook = new(), basicStateLook = new(), middleStateLook = new(), ultraStateLook = new(), comboBreakLook = new();
    public Vector2 startPosition;
    public TextStyle currentStyle;
    public bool axcelerateFade;
    public float vertDirectionCoef;

    /// <summary>Set while a tier text grows and settles: step and break texts are suppressed.</summary>
    public static bool hideNormalText { get => Shared.hideNormalText; set => Shared.hideNormalText = value; }
    /// <summary>A tier text changed the shared look: the next text re-applies its style.</summary>
    public static bool reinitStyle { get => Shared.reinitStyle; set => Shared.reinitStyle = value; }

    // Shared by every floating text of the runtime.
    private sealed class Flags { public bool hideNormalText, reinitStyle; }

    private static Flags Shared => Runtime.Current.Values<Flags>();

    private RectTransform? _rect;
    // The float runs in Update rather than as a routine so a combo step allocates nothing.
    private bool _floating;
    private float _timer, _startAlpha;
    // The tier text's pop, settle and fade: made once, replayed for every tier text.
    private Sequence? _appearance;
    private float _fadeFrom;
    private Action? _onSettled, _onFaded;
    private Action<float>? _setAlpha;

    protected override void Awake()
    {
        // These flags outlive the scene; a reload in the middle of a tier text must not keep step texts hidden.
        hideNormalText = false;
        reinitStyle = false;
        textRef ??= GetComponent<Text>();
        _rect = RectTransform.Of(gameObject);
        if (textRef != null) textRef.color = textRef.color.WithAlpha(0f);
        startPosition = _rect.anchoredPosition;
        _onSettled = () => hideNormalText = false;
        _onFaded = () => gameObject.SetActive(false);
        // The fade runs from 1 to 0 and scales the alpha the text had when it appeared.
        _setAlpha = a => { if (textRef != null) textRef.color = textRef.color.WithAlpha(a * _fadeFrom); };
        ApplyStyle(TextStyle.Normal);
        // Made now and held back, so the first tier text of a scene makes nothing.
        _appearance = Tweens.Sequence()
            .Append(Tweens.Scale(transform, PopScale, PopTime).SetEase(Ease.InCirc))
            .Append(Tweens.Scale(transform, 1f, SettleTime).SetEase(Ease.OutCirc))
            .AppendCallback(_onSettled)
            .Append(Tweens.Float(1f, 0f, FadeTime, _setAlpha).SetEase(Ease.InCirc))
            .AppendCallback(_onFaded);
        _appearance.Kill();
    }

    private TextLookSettings LookOf(TextStyle style) => style switch
    {
        TextStyle.Normal => normalLook,
        TextStyle.BasicState => basicStateLook,
        TextStyle.MiddleState => middleStateLook,
        TextStyle.UltraState => ultraStateLook,
        _ => comboBreakLook,
    };

    private void ApplyStyle(TextStyle style)
    {
        currentStyle = style;
        var look = LookOf(style);
        vertDirectionCoef = look.vertMoveCoef;
        if (textRef != null) textRef.fontSize = look.fontSize;
    }

    public void Init(string textToDisplay, TextStyle style)
    {
        axcelerateFade = false;
        gameObject.SetActive(true);
        if (textRef != null) textRef.text = textToDisplay;
        if (style != currentStyle || reinitStyle)
        {
            reinitStyle = false;
            ApplyStyle(style);
        }
        var state = PlayerController.ComboState;
        // A step below the first tier still shows in colour: the first tier's, a taste of it.
        if (style == TextStyle.Normal && state == ComboState.None) state = ComboState.Basic;
        if (textRef != null) textRef.color = ComboVisualizer.GetStateColor(state);
        _floating = false;

        if (style == TextStyle.Normal || style == TextStyle.ComboBreak)
        {
            if (hideNormalText || !gameObject.activeInHierarchy) gameObject.SetActive(false);
            else StartFloat();
        }
        else
        {
            reinitStyle = true;
            RunScaledAppearance();
        }
    }

    public void AxcelerateFade() => axcelerateFade = true;

    private void StartFloat()
    {
        _rect!.anchoredPosition = startPosition;
        _timer = visibleTime;
        _startAlpha = textRef?.color.a ?? 1f;
        _floating = true;
    }

    protected override void Update()
    {
        if (!_floating) return;
        if (_timer > 0f)
        {
            float dt = Time.deltaTime;
            _rect!.anchoredPosition += new Vector2(0f, vertDirectionCoef * movingSpeed * dt);
            float shown = visibleTime - _timer;
            float punch = shown < StepPunchTime ? StepPunch * MathF.Sin(MathF.PI * shown / StepPunchTime) : 0f;
            transform.localScale = new Vector3(1f + punch, 1f + punch, 1f);
            if (textRef != null) textRef.color = textRef.color.WithAlpha(_timer / visibleTime * _startAlpha);
            _timer -= axcelerateFade ? dt * FastFadeFactor : dt;
            return;
        }
        _floating = false;
        transform.localScale = Vector3.One;
        if (textRef != null) textRef.color = textRef.color.WithAlpha(_startAlpha);
        gameObject.SetActive(false);
    }

    private void RunScaledAppearance()
    {
        var t = transform;
        t.localScale = Vector3.Zero;
        t.localEulerAngles = new Vector3(0f, 0f, GameRandom.Range(-MaxTilt, MaxTilt));
        hideNormalText = true;
        _fadeFrom = textRef?.color.a ?? 1f;
        _appearance?.Restart(); // a text still showing starts over
    }
}
