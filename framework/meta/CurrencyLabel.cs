/*
 * Keeps one currency balance on screen in step with the manager. Awake finds the icon and text
 * among the children, OnEnable reads the balance through Setup and subscribes to
 * GameEvent.CurrencyUpdated, and OnDisable undoes the subscription and any running animation.
 * Later changes arrive in OnCurrencyUpdated, which stores the amount in _latest and looks at the
 * tween field to choose between starting a pulse and joining the running one.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Currency.UI;

/// <summary>
/// A currency's icon and balance. It follows the balance while enabled and pulses (shrinks, shows
/// the latest amount, grows back) in real time whenever the balance changes.
/// </summary>
public sealed class CurrencyLabel : Component
{
    private static UiKit ui => UiKit.Framework;

    public int currencyIndex;
    public string currencyFormat = "{0:F0}";
    public float animationDuration = 0.05f;
    public Image? currencyIcon;
    public Text? currencyLabel;

    private Tween? tween;
    private int _latest;
    private Action<int, int>? _onCurrencyUpdated;

    /// <summary>
    /// A label for <paramref name="currencyIndex"/> under <paramref name="parent"/> (a template under
    /// a template): icon on the left, balance on the right.
    /// </summary>
    public static CurrencyLabel Build(GameObject parent, int currencyIndex, Vector2 centre, Vector2 size, int fontSize = 40)
    {
        var go = UiKit.Node(parent, "Currency" + currencyIndex.ToString(CultureInfo.InvariantCulture), At.Centre(centre, size));
        var back = go.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.35f);
        back.cornerRadius = size.Y * 0.5f;
        back.raycastTarget = false;
        // At a size of 200 by 60 the icon spans x -94 to -40 and the text spans -28 to 88, so the
        // two do not overlap.
        UiKit.Picture(go, "Icon", At.Centre(new Vector2(-size.X * 0.5f + size.Y * 0.55f, 0f), new Vector2(size.Y * 0.9f, size.Y * 0.9f)), null);
        UiKit.Framework.Text(go, "Amount", At.Centre(new Vector2(size.Y * 0.5f, 0f), new Vector2(size.X - size.Y * 1.4f, size.Y)), "0", fontSize, "text", TextAnchor.MiddleLeft);
        var label = go.AddComponent<CurrencyLabel>();
        label.currencyIndex = currencyIndex;
        // currencyIndex is assigned after AddComponent, so a Setup run by OnEnable during the add
        // would have used index 0; this call reads the right currency.
        if (!go.isTemplate) label.Setup();
        return label;
    }

    protected override void Awake()
    {
        // The first picture below the label's own background, and the first text.
        if (currencyIcon == null)
        {
            foreach (var image in gameObject.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.gameObject != gameObject) { currencyIcon = image; break; }
            currencyIcon ??= gameObject.GetComponent<Image>();
        }
        currencyLabel ??= gameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    protected override void Start()
    {
        // An index outside the manager's currency list hides the whole object; without a manager
        // the label stays visible.
        if (TarnixManager.instance != null && !IsValidIndex()) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Setup();
        _onCurrencyUpdated ??= OnCurrencyUpdated;
        GameEvent.CurrencyUpdated += _onCurrencyUpdated;
    }

    protected override void OnDisable()
    {
        GameEvent.CurrencyUpdated -= _onCurrencyUpdated;
        // A pulse cut short could leave the text shrunk, and a non-null tween would stop later
        // pulses from starting, so both are reset.
        tween?.Kill();
        tween = null;
        if (currencyLabel != null) currencyLabel.transform.localScale = Vector3.One;
    }

    private bool IsValidIndex() =>
        TarnixManager.instance?.currencies is { } list && currencyIndex >= 0 && currencyIndex < list.Length;

    public void Setup()
    {
        var manager = TarnixManager.instance;
        if (manager == null || !IsValidIndex()) return;
        if (currencyIcon != null) currencyIcon.sprite = ui.CurrencyIcon(currencyIndex);
        _latest = manager.GetCurrency(currencyIndex);
        UpdateLabel(_latest);
    }

    public void UpdateLabel(float amount)
    {
        if (currencyLabel == null) return;
        try
        {
            // A malformed format such as "{0" throws here and falls back to plain whole digits.
            currencyLabel.text = string.Format(CultureInfo.InvariantCulture, currencyFormat, amount);
        }
        catch (FormatException)
        {
            currencyLabel.text = amount.ToString("F0", CultureInfo.InvariantCulture);
        }
    }

    private void OnCurrencyUpdated(int amount, int index)
    {
        if (index != currencyIndex) return;
        _latest = amount;
        // During a pulse the new amount is written at once and no second pulse starts: if 100
        // becomes 150 and then 170 mid-shrink, the text shows 170 and the end of the shrink writes
        // 170 again from _latest.
        if (tween != null)
        {
            UpdateLabel(amount);
            return;
        }
        if (currencyLabel == null) return;
        var text = currencyLabel.transform;
        tween = Tweens.Scale(text, 0.5f, animationDuration).SetUpdate(true).SetTarget(this).OnComplete(() =>
        {
            UpdateLabel(_latest);
            tween = Tweens.Scale(text, 1f, animationDuration).SetUpdate(true).SetTarget(this).OnComplete(() => tween = null);
        });
    }

    /// <summary>Whether a pulse is running (tests).</summary>
    internal bool isPulsing => tween != null;
}
