/*
 * Eases the camera each frame towards a destination built from the target's x and a set of
 * offsets. The static mode methods choose what is added to those offsets: a fixed menu or store
 * offset, or in game mode a pull-back that grows with the player's speed. In game mode a warning
 * sign in view can push the destination further out and ahead. The x and z offsets come from a
 * table keyed by screen aspect, looked up in Awake and again whenever the aspect changes.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Presentation;

/// <summary>Trails the player sideways and pulls back with speed; adapts to the screen shape.</summary>
public class CameraController : Component
{
    public const float relaxZoneZCoef = -0.28202799f;
    /// <summary>Horizontal speed at which the pull-back is complete.</summary>
    public const float FullPullBackSpeed = 20f;
    public const float PullBackSmoothing = 0.2f;

    public static CameraController? instance { get => Runtime.CurrentOrNull?.GetService<CameraController>(); set => Runtime.Current.SetService(value); }

    /// <summary>The designer values (their defaults are those of a new camera); the properties below read and write them.</summary>
    public CameraRigSettings.CameraValues values = new();
    public float smooth { get => values.smooth; set => values.smooth = value; }
    public float normalOffsetX { get => values.normalOffsetX; set => values.normalOffsetX = value; }
    public float normalOffsetY { get => values.normalOffsetY; set => values.normalOffsetY = value; }
    public float normalOffsetZ { get => values.normalOffsetZ; set => values.normalOffsetZ = value; }
    public float relaxOffsetY { get => values.relaxOffsetY; set => values.relaxOffsetY = value; }
    public float relaxOfsetZ { get => values.relaxOfsetZ; set => values.relaxOfsetZ = value; }
    public float speedDependMinZAddition { get => values.speedDependMinZAddition; set => values.speedDependMinZAddition = value; }
    public float speedDependMaxZAddition { get => values.speedDependMaxZAddition; set => values.speedDependMaxZAddition = value; }
    public Vector3 menuAdditionaOffset { get => values.menuAdditionaOffset; set => values.menuAdditionaOffset = value; }
    public Vector3 storeAdditionaOffset { get => values.storeAdditionaOffset; set => values.storeAdditionaOffset = value; }
    public AspectRatioSettings[] aspectRatiosSettings
    {
        // A missing table reads as empty, for which the row lookup returns null and the current
        // offsets stay.
        get => values.aspectRatiosSettings ?? Array.Empty<AspectRatioSettings>();
        set => values.aspectRatiosSettings = value;
    }
    public Transform? target;
    public Camera? cameraRef;
    public Disabler? disabler;
    public CameraShake? cameraShake;
    public Transform? transformRef;
    public Vector3 destination;
    public Vector3 currentAdditionalOffset;
    /// <summary>
    /// While false, LateUpdate leaves the position alone but still reacts to a changed aspect.
    /// </summary>
    public bool isEnabled = true;
    public bool preparedToExitRelaxMode;
    public bool isGameMode;
    public float relaxZoneXLine;
    public float cameraViewWidth;
    /// <summary>
    /// Smoothed pull-back carried from frame to frame; LateUpdate adds it to normalOffsetZ in game
    /// mode.
    /// </summary>
    public float speedEstrangeValue;

    // The aspect the offsets were last chosen for: a resized window gets its row at once.
    private float _appliedAspect = -1f;

    /// <summary>
    /// The order matters: OnMenuOpened reaches this camera through instance, and the starting
    /// position needs both the aspect row's offsets and the menu offset.
    /// </summary>
    protected override void Awake()
    {
        transformRef = transform;
        instance = this;
        ApplyAspectRatioSettings();
        OnMenuOpened();
        transform.position = new Vector3(normalOffsetX, normalOffsetY, normalOffsetZ + speedDependMinZAddition) + currentAdditionalOffset;
    }

    protected override void OnDestroy()
    {
        // A camera that has since registered itself as instance must stay registered.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        isEnabled = true;
        destination = transform.position;
    }

    protected override void LateUpdate()
    {
        if (CurrentAspect() != _appliedAspect) ApplyAspectRatioSettings();
        if (!isEnabled || target == null) return;
        // Only x follows the target; y stays at normalOffsetY, so the ball's bounces do not move
        // the view.
        destination = new Vector3(target.position.X + normalOffsetX, normalOffsetY, normalOffsetZ);
        if (isGameMode)
        {
            // Half of FullPullBackSpeed, 10, gives 0.5 and so a goal midway between the two
            // additions. The value covers a fifth of the remaining gap each frame, so a sudden
            // speed change does not jerk the depth.
            float speed01 = Mathf.Clamp01(PlayerController.Velocity.X / FullPullBackSpeed);
            speedEstrangeValue = Mathf.Lerp(speedEstrangeValue, Mathf.Lerp(speedDependMinZAddition, speedDependMaxZAddition, speed01), PullBackSmoothing);
            destination.Z = normalOffsetZ + speedEstrangeValue;
            // Runs after z is set, because it compares its own distance with that z. A
            // warningViewAhead of zero or less turns it off.
            if (values.warningViewAhead > 0f) LeadToWarnedLocation(ref destination);
        }
        else destination += currentAdditionalOffset;
        transform.position = Mathf.Lerp(transform.position, destination, smooth * Time.deltaTime);
    }

    /// <summary>
    /// A warning sign stands before a canyon or a portal whose far side lies well beyond the usual
    /// view: while one is on screen (and until the ball is well past it) the camera moves on and
    /// pulls back so the view reaches the far side, the ball kept inside its left edge.
    /// </summary>
    private void LeadToWarnedLocation(ref Vector3 destination)
    {
        if (cameraRef == null || target == null) return;
        var spawn = SpawnController.instance;
        if (spawn == null || spawn.IsDestroyed) return;
        // Half the view's width per unit of distance: the tangent of half the vertical field of
        // view times the aspect. With 90 degrees and an aspect of 1.5, k is 1.5.
        float k = MathF.Tan(cameraRef.fieldOfView * 0.5f * MathF.PI / 180f) * cameraRef.aspect;
        if (k <= 0f) return;
        float ballX = target.position.X;
        var now = transform.position;
        // The camera sits at negative z looking towards the plane z = 0, so -now.Z is its distance
        // and this is the right edge on that plane. It uses the present position, not the
        // destination, so a sign counts only once it is really in view.
        float rightEdge = now.X - now.Z * k;
        float sign = spawn.WarningSignBetween(ballX - values.warningHoldBehind, rightEdge);
        // NaN means no sign lies in the range.
        if (float.IsNaN(sign)) return;
        // The span the view should cover. With k = 1, the ball at 100, a margin of 5, a sign at
        // 130 and 25 ahead, it runs from 95 to 155: half is 30, the distance 30 and the camera's x
        // 125, unless a cap is lower.
        float left = ballX - values.warningBallMargin, right = sign + values.warningViewAhead;
        float half = (right - left) * 0.5f;
        float distance = MathF.Min(half, values.warningMaxHalfWidth) / k;
        distance = MathF.Min(distance, values.warningMaxDistance);
        // The usual pull-back already shows as much, so the camera never comes closer because of a
        // sign.
        if (distance <= -destination.Z) return;
        destination.Z = -distance;
        // Measured from the left edge, so when a cap shortens the distance the ball keeps its
        // margin and the far side is cut instead. The maximum keeps the camera from falling behind
        // its usual lead.
        destination.X = MathF.Max(destination.X, left + distance * k);
    }

    // ---- modes --------------------------------------------------------------------------

    public static void OnMenuOpened()
    {
        if (instance == null) return;
        instance.currentAdditionalOffset = instance.menuAdditionaOffset;
        instance.isGameMode = false;
    }

    public static void OnStoreOpened()
    {
        if (instance == null) return;
        instance.currentAdditionalOffset = instance.storeAdditionaOffset;
        instance.isGameMode = false;
    }

    public static void OnGameStarted()
    {
        if (instance == null) return;
        instance.currentAdditionalOffset = Vector3.Zero;
        instance.isGameMode = true;
    }

    // ---- screen shape -------------------------------------------------------------------

    /// <summary>Picks (or blends) the table row for the camera's aspect and applies it.</summary>
    public void ApplyAspectRatioSettings()
    {
        // Stored before the lookup, so an empty table is not searched again every frame.
        _appliedAspect = CurrentAspect();
        var row = SelectAspectRatioSettings(aspectRatiosSettings, _appliedAspect);
        if (row == null) return;
        // Only x depends on the screen shape; y and z keep their values.
        if (disabler != null) disabler.cameraOffset = new Vector3(row.disablerOffsetX, disabler.cameraOffset.Y, disabler.cameraOffset.Z);
        normalOffsetX = row.normalOffsetX;
        normalOffsetZ = row.normalOffsetZ;
        relaxOfsetZ = row.relaxOffsetZ;
    }

    private float CurrentAspect() => cameraRef != null ? cameraRef.aspect : ScreenAspect();

    private static float ScreenAspect() => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>The row for <paramref name="aspect"/>: an exact row, a blend of its neighbours, or the nearest end.</summary>
    public static AspectRatioSettings? SelectAspectRatioSettings(AspectRatioSettings[]? table, float aspect)
    {
        if (table == null || table.Length == 0) return null;
        // Array.Sort works in place, so a copy keeps the caller's row order. The rows themselves
        // are shared, and an exact or end match returns the table's own object.
        var sorted = (AspectRatioSettings[])table.Clone();
        Array.Sort(sorted, static (a, b) => b.aspectRatio.CompareTo(a.aspectRatio));
        for (int i = 0; i < sorted.Length; i++)
        {
            var row = sorted[i];
            if (aspect == row.aspectRatio) return row;
            if (aspect > row.aspectRatio)
            {
                // Wider than the widest row: there is nothing to blend with.
                if (i == 0) return row;
                var bigger = sorted[i - 1];
                // The previous row did not match, so its aspect is strictly larger, and the
                // divisor is positive even with duplicate rows. Between rows 1.5 and 2.0, an
                // aspect of 1.6 gives 0.2, a fifth of the way to the wider row.
                float coef = (aspect - row.aspectRatio) / (bigger.aspectRatio - row.aspectRatio);
                return AspectRatioSettings.GetInterpolatedSettings(row, bigger, coef);
            }
        }
        // Narrower than all rows, so the narrowest applies.
        return sorted[^1];
    }

    /// <summary>One row of the screen-shape table.</summary>
    public sealed class AspectRatioSettings
    {
        public string ratio = "new ratio";
        public float aspectRatio;
        public float disablerOffsetX;
        public float normalOffsetX;
        public float normalOffsetZ;
        public float relaxOffsetZ;

        /// <summary>
        /// Blends only the four offsets; ratio and aspectRatio keep their defaults, so the result
        /// cannot serve as a table row.
        /// </summary>
        public static AspectRatioSettings GetInterpolatedSettings(AspectRatioSettings smallerSettings, AspectRatioSettings biggerSettings, float interpolationCoef) => new()
        {
            disablerOffsetX = Mathf.Lerp(smallerSettings.disablerOffsetX, biggerSettings.disablerOffsetX, interpolationCoef),
            normalOffsetX = Mathf.Lerp(smallerSettings.normalOffsetX, biggerSettings.normalOffsetX, interpolationCoef),
            normalOffsetZ = Mathf.Lerp(smallerSettings.normalOffsetZ, biggerSettings.normalOffsetZ, interpolationCoef),
            relaxOffsetZ = Mathf.Lerp(smallerSettings.relaxOffsetZ, biggerSettings.relaxOffsetZ, interpolationCoef),
        };
    }
}
