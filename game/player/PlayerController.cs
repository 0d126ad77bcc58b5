using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game;

/// <summary>
/// The bouncing player. Split by concern: motion and input, contacts, combo.
/// </summary>
public sealed partial class PlayerController : Component
{
    public enum State { Normal = 0, Accelerating = 1, HittedJumpPlatform = 2 }
    public enum RotationMode { Physics = 0, Velocity = 1 }

    public static PlayerController? instance { get; private set; }

    public Vector2 platformHitForce;
    public Vector2 jumpPlatfromForce;
    public float tapForceY;
    public float axcelHitCoefX, axcelHitCoefY;
    public float minJumpDelay = 0.1f;

    public GameController? gameController;
    public Transform? skinHolder;
    public Transform? trailTransform;

    public State state = State.Normal;
    public ComboState comboState = ComboState.None;
    public RotationMode rotationMode = RotationMode.Physics;
    public Transform? transformRef;
    public Transform? graphicsTransformRef;
    public ReferenceController? referenceController;

    public bool taped;
    public bool isShieldActive, isBoosterActive, isExtraShieldAllowed;
    public bool isTapsDisabled;
    public bool isAnimationActive;
    public bool isFirstTapPerformed;
    public bool floatingTextToggle, usingCustomTrail, checkForPerfectLanding;
    public float lastPlatfomrHitTime = -1f;
    public float inertiaCoef = 1f;
    public float spawnSpeedCoef = 1f;
    public float shieldAdditionalDuration;
    public float prevAxcelY;
    public int updatesAfterHit;
    public int combo = 1;
    public int bouncesAmount, powerUpsPicked;
    public int basicStateHits = 5, middleStateHits = 10, ultraStateHits = 15;
    public float comboSpeedAddition = 1f;
    public float targetComboSpeedAddition = 1f;
    public float basicSpeedAddition = 1.07f, middleSpeedAddition = 1.2f, ultraSpeedAddition = 1.5f;

    public State CurrentState => state;
    public float SpeedCoef => spawnSpeedCoef * comboSpeedAddition;

    public static Vector3 Position => instance?.transform.position ?? Vector3.Zero;
    public static Vector2 Velocity => Vector2.Zero;
    public static ComboState ComboState => instance?.comboState ?? Game.ComboState.None;
    public static bool IsBoosterActive => instance != null && instance.isBoosterActive;
    public static bool IsTapsDisabled
    {
        get => instance != null && instance.isTapsDisabled;
        set { if (instance != null) instance.isTapsDisabled = value; }
    }
    public static void SetSpeedCoef(float value) { if (instance != null) instance.spawnSpeedCoef = value; }

    public void SimulateFirstTap() { }
    public void DisablePlayer() { }
    public void EnablePlayer() { }

    public static void OnComboPlatformHitted() { }
    public void OnNotComboPlatformHitted() { }
    public void BreakCombo(bool showUI) { }
    public void OnComboIncreased() { }
    public void InitNoneComboState() { }
    public void InitBasicComboState() { }
    public void InitMiddleComboState() { }
    public void InitUltraComboState() { }
    public void DisplayComboText(string text, FloatingText.TextStyle style) { }
    public void DisplayNewComboStateText(string text, FloatingText.TextStyle style) { }
    public void ChangeComboSpeedAddition(float newValue) { }
    public void OnPlayerDead(DeathReason deathReason) { }
}
