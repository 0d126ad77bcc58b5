using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Player;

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

    protected override void Awake()
    {
        playerTransform ??= PlayerController.instance?.transform;
        // Made here, so a copy never shares its original's.
        _shieldVisual = new Visual(this, VisualKind.Shield);
        _boosterVisual = new Visual(this, VisualKind.Booster);
        _magnetVisual = new Visual(this, VisualKind.Magnet);
        _restore = new WaitThen(RestoreGraphics);
    }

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
                _boosterRoutine = StartCoroutine((_boosterVisual ??= new Visual(this, VisualKind.Booster)).Begin(visualisationDuration));
                break;
            case PowerUpType.Shield:
                StopCoroutine(_shieldRoutine);
                _shieldRoutine = StartCoroutine((_shieldVisual ??= new Visual(this, VisualKind.Shield)).Begin(visualisationDuration));
                break;
            default:
                StopCoroutine(_coinsMagnetRoutine);
                _coinsMagnetRoutine = StartCoroutine((_magnetVisual ??= new Visual(this, VisualKind.Magnet)).Begin(visualisationDuration));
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
        _hideRoutine = StartCoroutine((_restore ??= new WaitThen(RestoreGraphics)).Begin(_hideWait)); // stopped above: free
    }

    private WaitThen? _restore;

    /// <summary>Puts the visuals back after the wait <see cref="HideGraphics"/> set.</summary>
    private void RestoreGraphics()
    {
        PlaceVisuals(Vector3.Zero);
        _hideRoutine = null;
    }

    // Each visual's routine body is kept and reused: power-ups are picked up all through a run.
    private Visual? _shieldVisual, _boosterVisual, _magnetVisual;

    private enum VisualKind { Shield, Booster, Magnet }

    /// <summary>
    /// One power-up's visual as a routine body. The shield shows, blinks over its last
    /// <see cref="ShieldBlinkStart"/> seconds, hides for the last <see cref="ShieldBlinkEnd"/> and
    /// counts down <see cref="shieldTimer"/> (which a rescue tops up); the booster hides
    /// <see cref="BoosterEarlyEnd"/> before its flight ends; the magnet blinks over its last
    /// <see cref="MagnetBlinkStart"/> seconds.
    /// </summary>
    private sealed class Visual : IEnumerator
    {
        private readonly PowerUpVisualiser _owner;
        private readonly VisualKind _kind;
        private float _duration, _timer;
        private int _phase; // 0 not begun, 1 shown, 2 blinking, 3 hidden (shield only), 4 done
        private object? _current;

        public Visual(PowerUpVisualiser owner, VisualKind kind) { _owner = owner; _kind = kind; }

        public Visual Begin(float duration)
        {
            _duration = duration;
            _phase = 0;
            return this;
        }

        public object? Current => _current;

        private GameObject? Shown => _kind switch
        {
            VisualKind.Shield => _owner.shieldAnimationObject,
            VisualKind.Booster => _owner.boosterAnimationObject,
            _ => _owner.coinsMagnetAnimationObject,
        };

        // The shield counts down the visualiser's timer, so a rescue's top-up is seen.
        private float Timer
        {
            get => _kind == VisualKind.Shield ? _owner.shieldTimer : _timer;
            set { if (_kind == VisualKind.Shield) _owner.shieldTimer = value; else _timer = value; }
        }

        private float BlinkStart => _kind == VisualKind.Shield ? ShieldBlinkStart : _kind == VisualKind.Booster ? BoosterEarlyEnd : MagnetBlinkStart;
        // The booster does not blink: it hides at once.
        private float BlinkEnd => _kind == VisualKind.Shield ? ShieldBlinkEnd : _kind == VisualKind.Booster ? float.PositiveInfinity : 0f;
        private float BlinkStep => _kind == VisualKind.Shield ? ShieldBlinkStep : MagnetBlinkStep;

        public bool MoveNext()
        {
            var v = _owner;
            switch (_phase)
            {
                case 0:
                    SetActive(true);
                    SetShown(Shown, true);
                    Timer = _duration;
                    _phase = 1;
                    break;
                case 1:
                case 3:
                    Timer -= Time.deltaTime;
                    break;
                case 4:
                    return false;
            }
            if (_phase == 1)
            {
                if (Timer > BlinkStart) return Wait(null);
                _phase = 2;
            }
            if (_phase == 2)
            {
                if (Timer > BlinkEnd)
                {
                    Toggle(Shown);
                    Timer -= BlinkStep;
                    return Wait(v._blinkWait);
                }
                SetShown(Shown, false);
                _phase = 3;
            }
            // Hidden, the shield still protects until its timer runs out.
            if (_phase == 3 && _kind == VisualKind.Shield && Timer > 0f) return Wait(null);
            _phase = 4;
            SetActive(false);
            v.Deactivate();
            return false;
        }

        private bool Wait(object? instruction)
        {
            _current = instruction;
            return true;
        }

        // The visualiser's flag and handle of this kind.
        private void SetActive(bool running)
        {
            var v = _owner;
            switch (_kind)
            {
                case VisualKind.Shield:
                    v.shieldActive = running;
                    if (!running) v._shieldRoutine = null;
                    break;
                case VisualKind.Booster:
                    v.boosterActive = running;
                    if (!running) v._boosterRoutine = null;
                    break;
                default:
                    v.coinsMagnetActive = running;
                    if (!running) v._coinsMagnetRoutine = null;
                    break;
            }
        }

        public void Reset() => _phase = 0;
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
