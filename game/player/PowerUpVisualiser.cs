using System.Collections;
using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game;

/// <summary>
/// Shows the running power-ups around the player: the shield, the booster and the coins magnet,
/// each blinking out before it ends. It follows the player while any of them runs and hides itself
/// when none does.
/// </summary>
public sealed class PowerUpVisualiser : Component
{
    /// <summary>The shield blinks over its last this many seconds …</summary>
    public const float ShieldBlinkStart = 0.8f;
    /// <summary>… and is hidden for the last this many.</summary>
    public const float ShieldBlinkEnd = 0.2f;
    public const float ShieldBlinkStep = 0.1f;
    /// <summary>The booster visual ends this long before the flight.</summary>
    public const float BoosterEarlyEnd = 1f;
    public const float MagnetBlinkStart = 1f;
    public const float MagnetBlinkStep = 0.15f;
    private const float BlinkWaitTime = 0.1f;
    private const float InitialHideDelay = 0.5f;
    // Far behind the camera's view: where the visuals wait out a portal jump.
    private static readonly Vector3 HiddenOffset = new(0f, 0f, -20f);

    public GameObject? shieldAnimationObject, boosterAnimationObject, coinsMagnetAnimationObject;
    public Transform? playerTransform;

    public bool active;
    public bool shieldActive, boosterActive, coinsMagnetActive;
    public float shieldTimer;

    private Routine? _shieldRoutine, _boosterRoutine, _coinsMagnetRoutine, _hideRoutine;
    private readonly WaitForSeconds _blinkWait = new(BlinkWaitTime);
    private readonly WaitForSeconds _hideWait = new(0f);

    /// <summary>Seconds left of the shield visual; a fall rescue tops it up.</summary>
    public float ShieldTimeLeft { get => shieldTimer; set => shieldTimer = value; }

    private bool AnyRunning => shieldActive || boosterActive || coinsMagnetActive;

    protected override void Awake() => playerTransform ??= PlayerController.instance?.transform;

    protected override void Start()
    {
        playerTransform ??= PlayerController.instance?.transform;
        Invoke(HideAtStart, InitialHideDelay);
    }

    // The designers leave the visuals on in the scene; they go once the scene has settled. A power-up
    // started before then (a revive shield) keeps its visual.
    private void HideAtStart()
    {
        if (AnyRunning) return;
        SetShown(shieldAnimationObject, false);
        SetShown(boosterAnimationObject, false);
        SetShown(coinsMagnetAnimationObject, false);
        active = false;
        gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (active && playerTransform != null) transform.position = playerTransform.position;
    }

    /// <summary>Shows <paramref name="powerUpType"/> for <paramref name="visualisationDuration"/> seconds, restarting its visual.</summary>
    public void StartVisualisation(PowerUpType powerUpType, float visualisationDuration)
    {
        gameObject.SetActive(true);
        active = true;
        if (playerTransform != null) transform.position = playerTransform.position;
        switch (powerUpType)
        {
            case PowerUpType.Booster:
                StopCoroutine(_boosterRoutine);
                _boosterRoutine = StartCoroutine(BoosterVisual(visualisationDuration));
                break;
            case PowerUpType.Shield:
                StopCoroutine(_shieldRoutine);
                _shieldRoutine = StartCoroutine(ShieldVisual(visualisationDuration));
                break;
            default:
                StopCoroutine(_coinsMagnetRoutine);
                _coinsMagnetRoutine = StartCoroutine(CoinsMagnetVisual(visualisationDuration));
                break;
        }
    }

    public void BreakBoosterAnimation()
    {
        if (boosterActive)
        {
            StopCoroutine(_boosterRoutine);
            SetShown(boosterAnimationObject, false);
            boosterActive = false;
        }
        Deactivate();
    }

    public void BreakShieldAnimation()
    {
        if (shieldActive)
        {
            StopCoroutine(_shieldRoutine);
            SetShown(shieldAnimationObject, false);
            shieldActive = false;
        }
        Deactivate();
    }

    public void BreakCoinsMagnetAnimation()
    {
        if (coinsMagnetActive)
        {
            StopCoroutine(_coinsMagnetRoutine);
            SetShown(coinsMagnetAnimationObject, false);
            coinsMagnetActive = false;
        }
        Deactivate();
    }

    /// <summary>Hides the visualiser, unless a visual still runs.</summary>
    public void Deactivate()
    {
        if (AnyRunning) return;
        if (_hideRoutine != null)
        {
            StopCoroutine(_hideRoutine);
            _hideRoutine = null;
            PlaceVisuals(Vector3.Zero);
        }
        active = false;
        gameObject.SetActive(false);
    }

    /// <summary>Moves the visuals out of sight for <paramref name="duration"/> seconds (the portal jump).</summary>
    public void HideGraphics(float duration)
    {
        if (!active) return;
        PlaceVisuals(HiddenOffset);
        StopCoroutine(_hideRoutine);
        _hideWait.seconds = duration;
        _hideRoutine = StartCoroutine(RestoreGraphics());
    }

    private IEnumerator RestoreGraphics()
    {
        yield return _hideWait;
        PlaceVisuals(Vector3.Zero);
        _hideRoutine = null;
    }

    private IEnumerator ShieldVisual(float duration)
    {
        shieldActive = true;
        SetShown(shieldAnimationObject, true);
        shieldTimer = duration;
        while (shieldTimer > ShieldBlinkStart)
        {
            yield return null;
            shieldTimer -= Time.deltaTime;
        }
        while (shieldTimer > ShieldBlinkEnd)
        {
            Toggle(shieldAnimationObject);
            shieldTimer -= ShieldBlinkStep;
            yield return _blinkWait;
        }
        SetShown(shieldAnimationObject, false);
        while (shieldTimer > 0f)
        {
            yield return null;
            shieldTimer -= Time.deltaTime;
        }
        shieldActive = false;
        _shieldRoutine = null;
        Deactivate();
    }

    private IEnumerator BoosterVisual(float duration)
    {
        boosterActive = true;
        SetShown(boosterAnimationObject, true);
        float timer = duration;
        while (timer > BoosterEarlyEnd)
        {
            yield return null;
            timer -= Time.deltaTime;
        }
        SetShown(boosterAnimationObject, false);
        boosterActive = false;
        _boosterRoutine = null;
        Deactivate();
    }

    private IEnumerator CoinsMagnetVisual(float duration)
    {
        coinsMagnetActive = true;
        SetShown(coinsMagnetAnimationObject, true);
        float timer = duration;
        while (timer > MagnetBlinkStart)
        {
            yield return null;
            timer -= Time.deltaTime;
        }
        while (timer > 0f)
        {
            Toggle(coinsMagnetAnimationObject);
            timer -= MagnetBlinkStep;
            yield return _blinkWait;
        }
        SetShown(coinsMagnetAnimationObject, false);
        coinsMagnetActive = false;
        _coinsMagnetRoutine = null;
        Deactivate();
    }

    private void PlaceVisuals(Vector3 localPosition)
    {
        if (shieldAnimationObject != null) shieldAnimationObject.transform.localPosition = localPosition;
        if (boosterAnimationObject != null) boosterAnimationObject.transform.localPosition = localPosition;
        if (coinsMagnetAnimationObject != null) coinsMagnetAnimationObject.transform.localPosition = localPosition;
    }

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);

    private static void Toggle(GameObject? go) => go?.SetActive(!go.activeSelf);
}
