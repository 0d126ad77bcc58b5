using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Audio;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>
/// The bouncing player, one per game scene. The class is split by concern: this file holds its data
/// and lifecycle, the others the motion and input (.Motion), the contacts (.Contacts), the combo
/// (.Combo), the power-ups (.PowerUps) and the skins, appearing, death and revive (.Appearance).
/// </summary>
public sealed partial class PlayerController : Component, ICoursePlayer
{
    public enum State { Normal = 0, Accelerating = 1, HittedJumpPlatform = 2 }
    public enum RotationMode { Physics = 0, Velocity = 1 }

    /// <summary>The scene's player; it is also the ball the course pieces look up.</summary>
    public static PlayerController? instance
    {
        get => Runtime.CurrentOrNull?.GetService<PlayerController>();
        private set
        {
            var rt = Runtime.Current;
            rt.SetService(value);
            rt.SetService<ICoursePlayer>(value);
        }
    }

    // ---- designer values ------------------------------------------------------------------
    /// <summary>Base bounce target: x forward speed, y upward speed.</summary>
    public Vector2 platformHitForce;
    /// <summary>Bounce target on a jump platform.</summary>
    public Vector2 jumpPlatfromForce;
    /// <summary>A dive sets the vertical velocity to −tapForceY × k × speed factor.</summary>
    public float tapForceY;
    /// <summary>Multipliers of the bounce that follows a dive.</summary>
    public float axcelHitCoefX, axcelHitCoefY;
    /// <summary>Seconds after a landing during which further landings are ignored.</summary>
    public float minJumpDelay = 0.1f;

    // ---- references -----------------------------------------------------------------------
    public Rigidbody2D? rigidbodyRef;
    public GameController? gameController;
    public Animator? animatorRef;
    public Transform? skinHolder;
    public Transform? trailTransform;
    public ComboVisualizer? comboVisualiser;
    public FloatingText? comboText1, comboText2, newComboStateText;
    public Material? comboPlatformHihlightMaterial;
    public Transform? transformRef;
    public Transform? graphicsTransformRef;
    public ReferenceController? referenceController;
    public Pool? powerUpsPickUpEffectPool, spikesBreakPool;
    public ParticleSetuper? trailParticleSetuper;
    public CameraShake? cameraShake;
    public PowerUpVisualiser? powerUpVisualiser;
    /// <summary>The landing effect, played at every top landing.</summary>
    public HitEffectController? hitEffectController;

    // ---- sounds (from the audio settings' sound set) --------------------------------------
    public AudioClip? portalSound, jumpPlatformSound, energyFieldSound, invisiblePlatformSound, powerUpPickUp;

    // ---- state ----------------------------------------------------------------------------
    public State state = State.Normal;
    public ComboState comboState = ComboState.None;
    public RotationMode rotationMode = RotationMode.Physics;
    public Routine? shieldAnimation, deathAnimation;

    public bool taped;
    public bool isShieldActive, isBoosterActive, isExtraShieldAllowed;
    public bool isTapsDisabled;
    /// <summary>The model's animator is fed (set when the appearing animation ends).</summary>
    public bool isAnimationActive;
    public bool isFirstTapPerformed;
    public bool floatingTextToggle, usingCustomTrail, checkForPerfectLanding;
    /// <summary>Time since scene load of the last accepted landing; −1 means none to wait for.</summary>
    public float lastPlatfomrHitTime = -1f;
    /// <summary>Multiplies the forward part of bounces.</summary>
    public float inertiaCoef = 1f;
    /// <summary>External speed factor.</summary>
    public float spawnSpeedCoef = 1f;
    public float shieldAdditionalDuration;
    public float prevAxcelY;
    /// <summary>Physics steps since the last top landing, counted up to 1.</summary>
    public int updatesAfterHit;
    public int velocityParameter, onHitParameter;
    public int bouncesAmount, powerUpsPicked;

    // ---- combo ----------------------------------------------------------------------------
    /// <summary>1 means no combo.</summary>
    public int combo = 1;
    public int comboPlatformMatColorTintId;
    public int basicStateHits = 5, middleStateHits = 10, ultraStateHits = 15;
    public float comboSpeedAddition = 1f;
    public float targetComboSpeedAddition = 1f;
    public float basicSpeedAddition = 1.07f, middleSpeedAddition = 1.2f, ultraSpeedAddition = 1.5f;
    public Routine? comboSpeedAdditionChangeRoutine;

    // ---- read by other components -----------------------------------------------------------
    public State CurrentState => state;
    /// <summary>The speed factor S of every forward push.</summary>
    public float SpeedCoef => spawnSpeedCoef * comboSpeedAddition;

    public static Vector3 Position => instance?.transformRef?.position ?? Vector3.Zero;

    Vector3 ICoursePlayer.position => transformRef?.position ?? Vector3.Zero;
    Rigidbody2D? ICoursePlayer.body => rigidbodyRef;
    void ICoursePlayer.ComboPlatformHit() => OnComboPlatformHitted();
    public static Vector2 Velocity => instance?.rigidbodyRef?.velocity ?? Vector2.Zero;
    public static ComboState ComboState => instance?.comboState ?? Flow.ComboState.None;
    public static bool IsBoosterActive => instance != null && instance.isBoosterActive;
    public static bool IsTapsDisabled
    {
        get => instance != null && instance.isTapsDisabled;
        set { if (instance != null) instance.isTapsDisabled = value; }
    }
    public static void SetSpeedCoef(float value) { if (instance != null) instance.spawnSpeedCoef = value; }

    /// <summary>What the next bounce depends on, read-only (null without a player).</summary>
    public static PlayerMotionView? MotionView => instance?.GetMotionView();

    public PlayerMotionView GetMotionView()
    {
        var rb = rigidbodyRef;
        var p = transformRef?.position ?? transform.position;
        var gravity = rb != null ? Physics2D.gravity * rb.gravityScale : Vector2.Zero;
        float radius = GetComponent<CircleCollider2D>()?.radius ?? 0f;
        return new PlayerMotionView(new Vector2(p.X, p.Y), rb?.velocity ?? Vector2.Zero, gravity, radius, state, inertiaCoef,
            SpeedCoef, platformHitForce, jumpPlatfromForce, tapForceY, axcelHitCoefX, axcelHitCoefY, minJumpDelay,
            lastPlatfomrHitTime, updatesAfterHit, taped, isFirstTapPerformed, isTapsDisabled, isBoosterActive, isShieldActive,
            combo, comboState);
    }

    protected override void Awake()
    {
        transformRef = transform;
        instance = this;
        ComboTrigger.ForgetCount();
        referenceController = ReferenceController.instance;
        gameController ??= GameController.Alive(referenceController?.gameController) ?? GameController.Alive(GameController.instance);
        rigidbodyRef ??= GetComponent<Rigidbody2D>();
        lastPlatfomrHitTime = -1f;
        spawnSpeedCoef = 1f;
        combo = 1;
        isAnimationActive = false;
        velocityParameter = Animator.StringToHash(AnimatorParameters.Velocity);
        onHitParameter = Animator.StringToHash(AnimatorParameters.OnHit);
        comboPlatformMatColorTintId = Shader.PropertyToID(GameKeys.TintColorProperty);
        powerUpsPicked = bouncesAmount = 0;
        MakeRoutineBodies();
        LoadSounds();
    }

    private void LoadSounds()
    {
        var set = SoundController.instance?.sounds;
        if (set == null) return;
        defaultHitSounds = set.defaultHitSounds;
        portalSound = set.portalSound;
        jumpPlatformSound = set.jumpPlatformSound;
        energyFieldSound = set.energyFieldSound;
        invisiblePlatformSound = set.invisiblePlatformSound;
        powerUpPickUp = set.powerUpPickUp;
    }

    protected override void Start()
    {
        gameController ??= GameController.Alive(GameController.instance);
        cameraShake ??= GameController.Alive(CameraController.instance)?.cameraShake;
        // Pools are looked up once the scene is composed. The pickup effect comes with the
        // power-ups, so its absence is not an error yet.
        var pools = Runtime.Current.Pools;
        pools.TryGetPool(PoolNames.PowerUpsPickUp, out powerUpsPickUpEffectPool);
        spikesBreakPool = pools.GetPoolByName(PoolNames.SpikesBreakParticle);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
