using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Tweening;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;
using Bounce.Game.Achievements;

namespace Bounce.Game.Player;

// Power-ups: the shield (protection, fall rescue, shield-platform bounces), the booster (a fixed
// fast flight), the power-up disabler and the portal jump.
public sealed partial class PlayerController
{
    /// <summary>A rescued player keeps its shield for at least this long.</summary>
    public const float ShieldRescueMinTime = 2f;
    public const float ShieldRescueHeight = 3f;
    private const float ShieldRescueForward = 1f;
    /// <summary>A disabler this soon after a landing still grants one shield-platform bounce.</summary>
    public const float ExtraShieldWindow = 0.2f;

    public static readonly Vector2 BoosterLaunch = new(20f, 2f);
    /// <summary>Vertical speed the booster loses over the whole flight.</summary>
    public const float BoosterVerticalLoss = 3f;
    /// <summary>Horizontal drag over the end of the flight, as a share of the launch speed per flight time.</summary>
    public const float BoosterDragCoef = -1.1f;
    /// <summary>The drag starts after this share of the flight.</summary>
    public const float BoosterDragStart = 0.7f;
    private const float BoosterInertia = 1.5f;

    public const float PortalMoveTime = 0.5f;
    public static readonly Vector2 PortalExitImpulse = new(0f, -15f);
    private const int PortalAchievementId = AchievementIds.Portals10;

    private static readonly WaitForFixedUpdate WaitFixed = new();

    private Routine? _boosterFlight;
    // The booster zeroes gravity; the body's own scale comes back when it ends.
    private bool _boosterHoldsGravity;
    private float _gravityScaleBeforeBooster = 1f;
    private Tween? _portalMove, _portalMoveKept;
    private Action? _onPortalMoveComplete;

    // ---- shield ---------------------------------------------------------------------------

    /// <summary>Starts (or restarts) the shield; −1 gives the default duration.</summary>
    public void InitializeShield(float overrideDuration = -1f)
    {
        StopCoroutine(shieldAnimation);
        float duration = overrideDuration == -1f ? PowerUp.shieldDuration : overrideDuration;
        shieldAdditionalDuration = 0f;
        shieldAnimation = StartCoroutine((_shieldRun ??= new ShieldRun(this)).Begin(duration)); // stopped above: free
        powerUpsPicked++;
    }

    // The power-ups' and the combo speed's routine bodies are made with the player and reused:
    // pickups come all through a run. Made in Awake, so a copy of the player never shares its original's.
    private ShieldRun? _shieldRun;
    private BoosterRun? _boosterRun;
    private WaitThen? _portalExit;
    private Routine _portalExitRun;

    private void MakeRoutineBodies()
    {
        _shieldRun = new ShieldRun(this);
        _boosterRun = new BoosterRun(this);
        _portalExit = new WaitThen(ExitPortal);
        _comboSpeedBody = ComboSpeedAdditionChange();
        // Made and held back: the first jump of a scene replays it like every later one.
        _portalMoveKept = Tweens.Move(transform, transform.position, PortalMoveTime);
        _portalMoveKept.Kill();
        _onPortalMoveComplete = OnPortalMoveComplete;
    }

    /// <summary>
    /// The shield as a routine body: it protects for its duration, then for the extra time a rescue
    /// added, read as it goes (a rescue may add it while the shield waits).
    /// </summary>
    private sealed class ShieldRun : IEnumerator
    {
        private readonly PlayerController _p;
        private readonly WaitForSeconds _wait = new(0f);
        private float _duration, _extra;
        private int _phase; // 0 not begun, 1 waiting out the duration, 2 the extra time, 3 done
        private object? _current;

        public ShieldRun(PlayerController p) { _p = p; }

        public ShieldRun Begin(float duration)
        {
            _duration = duration;
            _phase = 0;
            return this;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            var p = _p;
            switch (_phase)
            {
                case 0:
                    p.powerUpVisualiser?.StartVisualisation(PowerUpType.Shield, _duration);
                    p.isShieldActive = true;
                    _wait.seconds = _duration;
                    _current = _wait;
                    _phase = 1;
                    return true;
                case 1:
                    _extra = 0f;
                    _phase = 2;
                    break;
                case 2:
                    _extra += Time.deltaTime;
                    break;
                default:
                    return false;
            }
            if (_extra < p.shieldAdditionalDuration)
            {
                _current = null;
                return true;
            }
            _phase = 3;
            p.isShieldActive = false;
            p.shieldAdditionalDuration = 0f;
            p.shieldAnimation = null;
            return false;
        }

        public void Reset() => _phase = 0;
    }

    /// <summary>A shielded player fell below the course: put back above it with the shield topped up.</summary>
    internal void RescueFromFall()
    {
        float left = powerUpVisualiser != null ? powerUpVisualiser.ShieldTimeLeft : 0f;
        if (left < ShieldRescueMinTime)
        {
            // Added to what an earlier rescue granted, so a second fall is covered as well.
            shieldAdditionalDuration += ShieldRescueMinTime - left;
            if (powerUpVisualiser != null) powerUpVisualiser.ShieldTimeLeft = ShieldRescueMinTime;
        }
        var p = transformRef!.position;
        var target = new Vector2(p.X + ShieldRescueForward, ShieldRescueHeight);
        if (rigidbodyRef != null) rigidbodyRef.position = target; // the velocity is kept
        else transformRef.position = new Vector3(target, p.Z);
    }

    /// <summary>Ends the shield's protection; its visual runs out on its own timer.</summary>
    public void BreakShield()
    {
        isShieldActive = false;
        if (Now < lastPlatfomrHitTime + ExtraShieldWindow) isExtraShieldAllowed = true;
    }

    /// <summary>The power-up disabler: ends the booster and the shield.</summary>
    public void BreakAllPowerUps()
    {
        BreakBooster();
        BreakShield();
    }

    // ---- booster --------------------------------------------------------------------------

    /// <summary>Starts the booster flight; the next combo hit goes straight to the ultra tier.</summary>
    public void InitializeBooster()
    {
        state = State.HittedJumpPlatform;
        inertiaCoef = BoosterInertia;
        // A booster broken this step may still have its old flight waiting for the next one.
        StopCoroutine(_boosterFlight);
        _boosterFlight = StartCoroutine((_boosterRun ??= new BoosterRun(this)).Begin());
        checkForPerfectLanding = true;
        powerUpsPicked++;
    }

    /// <summary>
    /// The booster flight as a routine body: one still physics step, then the launch, then a fall
    /// and a drag applied every step until the duration has passed or the booster is broken.
    /// </summary>
    private sealed class BoosterRun : IEnumerator
    {
        private readonly PlayerController _p;
        private Rigidbody2D? _rb;
        private float _duration, _step, _timer, _gravityStep, _dragStep, _dragFrom;
        private int _phase; // 0 not begun, 1 the still step, 2 flying, 3 done

        public BoosterRun(PlayerController p) { _p = p; }

        public BoosterRun Begin()
        {
            _phase = 0;
            return this;
        }

        public object? Current => WaitFixed;

        public bool MoveNext()
        {
            var p = _p;
            switch (_phase)
            {
                case 0:
                    p.isBoosterActive = true;
                    _rb = p.rigidbodyRef;
                    _duration = PowerUp.boosterDuration;
                    _step = Time.fixedDeltaTime;
                    _timer = 0f;
                    _gravityStep = _step * BoosterVerticalLoss / _duration;
                    _dragStep = BoosterLaunch.X * BoosterDragCoef * _step / _duration;
                    _dragFrom = BoosterDragStart * _duration;
                    p.powerUpVisualiser?.StartVisualisation(PowerUpType.Booster, _duration);
                    p.SetModelLayer(GameLayers.UI);
                    if (_rb == null)
                    {
                        p.EndBooster();
                        return Done();
                    }
                    _rb.velocity = Vector2.Zero;
                    p.HoldGravity(_rb);
                    _phase = 1;
                    return true;
                case 1:
                    // Broken (a tap, a disabler) during the still step: no launch, no light.
                    if (!p.isBoosterActive)
                    {
                        p._boosterFlight = null;
                        return Done();
                    }
                    _rb!.simulated = true;
                    _rb.AddForce(BoosterLaunch, ForceMode2D.Impulse);
                    // Shown once the launch speed is there: the light goes out as soon as the speed drops.
                    BoosterFloatLightBehaviour.instance?.Activate();
                    _phase = 2;
                    break;
                case 2:
                    break;
                default:
                    return false;
            }
            if (p.isBoosterActive && _timer < _duration)
            {
                var v = _rb!.velocity;
                v.Y -= _gravityStep;
                if (_timer > _dragFrom) v.X += _dragStep;
                _rb.velocity = v;
                _timer += _step;
                return true;
            }
            p._boosterFlight = null;
            p.EndBooster();
            // A flight that ends inside an energy field is pushed on by it, as a landing in it is.
            p.PushOnInsideEnergyField();
            return Done();
        }

        private bool Done()
        {
            _phase = 3;
            _rb = null;
            return false;
        }

        public void Reset() => _phase = 0;
    }

    /// <summary>Ends the booster at once (a tap or a disabler).</summary>
    public void BreakBooster()
    {
        EndBooster();
        powerUpVisualiser?.BreakBoosterAnimation();
    }

    private void EndBooster()
    {
        SetModelLayer(GameLayers.Player);
        isBoosterActive = false;
        if (_boosterHoldsGravity && rigidbodyRef != null) rigidbodyRef.gravityScale = _gravityScaleBeforeBooster;
        _boosterHoldsGravity = false;
    }

    private void HoldGravity(Rigidbody2D rb)
    {
        if (!_boosterHoldsGravity) _gravityScaleBeforeBooster = rb.gravityScale;
        _boosterHoldsGravity = true;
        rb.gravityScale = 0f;
    }

    private void SetModelLayer(string layerName)
    {
        var model = graphicsTransformRef?.gameObject;
        int layer = LayerMask.NameToLayer(layerName);
        if (model != null && layer >= 0) model.layer = layer;
    }

    // ---- portal ---------------------------------------------------------------------------

    /// <summary>Jumps to the entrance's paired exit: 0.5 s out of the simulation, then a push down out of it.</summary>
    internal void EnterPortal(GameObject portalObject)
    {
        var exit = portalObject.GetComponent<Portal>()?.otherSidePortal;
        if (exit == null || !exit.gameObject.activeInHierarchy)
        {
            // Without its exit the jump would leave the player frozen in the air.
            Log.Warning($"Portal '{portalObject.name}' has no exit; the player passes it by.");
            return;
        }
        SoundController.PlaySound(portalSound);
        if (rigidbodyRef != null) rigidbodyRef.simulated = false;
        ModelHolder?.SetActive(false);
        trailTransform?.gameObject.SetActive(false);
        state = State.Normal;
        _portalMove?.Kill();
        // The jump's tween is kept and replayed toward each new exit.
        _portalMove = _portalMoveKept = Tweens.Move(transformRef!, exit.transform.position, PortalMoveTime, _portalMoveKept)
            .SetTarget(this)
            .OnComplete(_onPortalMoveComplete ??= OnPortalMoveComplete);
        powerUpVisualiser?.HideGraphics(PortalMoveTime);
        AchievementsManager.instance?.IncrementProgress(PortalAchievementId);
    }

    private void OnPortalMoveComplete()
    {
        _portalMove = null;
        if (IsDestroyed || !gameObject.activeInHierarchy) return;
        // Two exits never overlap in play (a jump lasts longer than the exit's one step); if they did, the later gets its own body.
        var exit = _portalExit != null && !_portalExitRun.IsRunning ? _portalExit : _portalExit = new WaitThen(ExitPortal);
        _portalExitRun = StartCoroutine(exit.Begin(WaitFixed));
    }

    /// <summary>The portal's exit, one physics step after the jump: the player shows again and is pushed down out of it.</summary>
    private void ExitPortal()
    {
        ModelHolder?.SetActive(true);
        trailTransform?.gameObject.SetActive(true);
        comboVisualiser?.ShowGraphics();
        var rb = rigidbodyRef;
        if (rb == null) return;
        rb.simulated = true;
        rb.velocity = Vector2.Zero;
        rb.AddForce(PortalExitImpulse, ForceMode2D.Impulse);
    }
}
