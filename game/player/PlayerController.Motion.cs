using Bounce.Game.Replays;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.Game.Player;

// Motion and input: the tap, the falling death, the dive, the model's rotation and the catalogue of
// velocity changes the contacts, combo and power-ups apply. Every change is an impulse; for a body
// of unit mass an impulse of (target − velocity) replaces the velocity by the target.
public sealed partial class PlayerController
{
    /// <summary>A dive after a jump- or shield-platform bounce is this much faster.</summary>
    private const float JumpStateTapCoef = 1.5f;
    private const float FallDeathHeight = -2f;
    private const float DisableHeight = -4f;

    private bool _playerDisabled;

    /// <summary>The run's first tap, given when the run starts.</summary>
    public void SimulateFirstTap()
    {
        taped = true;
        lastPlatfomrHitTime = -1f;
        isFirstTapPerformed = true;
    }

    /// <summary>Stops simulating the body and hides the model holder and the trail.</summary>
    public void DisablePlayer()
    {
        _playerDisabled = true;
        if (rigidbodyRef != null)
        {
            rigidbodyRef.isKinematic = true;
            rigidbodyRef.simulated = false;
        }
        ModelHolder?.SetActive(false);
        trailTransform?.gameObject.SetActive(false);
    }

    public void EnablePlayer()
    {
        _playerDisabled = false;
        if (rigidbodyRef != null)
        {
            rigidbodyRef.isKinematic = false;
            rigidbodyRef.simulated = true;
        }
        ModelHolder?.SetActive(true);
        trailTransform?.gameObject.SetActive(true);
    }

    // The animator sits on the model holder; a model without an animator is held by the skin holder.
    private GameObject? ModelHolder => animatorRef != null ? animatorRef.gameObject : skinHolder?.gameObject;

    protected override void Update()
    {
        var y = transformRef!.position.Y;
        if (GameController.IsGameActive)
        {
            // A tap while paused (Space on the pause panel) must not dive on resume.
            if (TapInput.WasTapped() && !PauseManager.PauseState)
            {
                if (!isFirstTapPerformed) return;
                taped = true;
                lastPlatfomrHitTime = -1f; // the landing after a dive is never ignored as too early
                ReplayRecorder.Current?.Tap();
            }
            if (y < FallDeathHeight)
            {
                if (isShieldActive) RescueFromFall();
                else
                {
                    BreakCombo(false);
                    gameController?.GameOver(DeathReason.Falling);
                }
            }
        }
        else if (y < DisableHeight && !_playerDisabled)
        {
            DisablePlayer();
        }
    }

    protected override void FixedUpdate()
    {
        var rb = rigidbodyRef;
        if (rb == null) return;
        if (!GameController.IsGameActive)
        {
            prevAxcelY = rb.velocity.Y;
            var p = rb.position;
            // On the menu the player bounces in place above x = 0.
            if (!isFirstTapPerformed && MathF.Abs(p.X) > 0.1f)
                rb.position = new Vector2(0f, Math.Clamp(p.Y, 0f, 5f));
            return;
        }

        if (updatesAfterHit < 1)
        {
            updatesAfterHit++; // a tap in a landing step waits for the next one
        }
        else if (taped)
        {
            taped = false;
            if (state != State.Accelerating && !isTapsDisabled)
            {
                if (isBoosterActive) BreakBooster();
                ApplyDive();
            }
        }

        if (rotationMode == RotationMode.Velocity) TurnModelAlongVelocity(rb.velocity);
    }

    private void TurnModelAlongVelocity(Vector2 v)
    {
        if (isAnimationActive) animatorRef?.SetFloat(velocityParameter, v.Y);
        if (v == Vector2.Zero || graphicsTransformRef == null) return;
        float a = Math.Clamp(0.25f * v.Y, -0.5f, 1f);
        float l = Math.Clamp(0.33f * v.X - 1.5f, 0f, 1.2f);
        float lift = a + l;
        if (v.Y < 0f) lift *= Math.Clamp(0.2f * v.Y + 1f, 0f, 1f);
        graphicsTransformRef.rotation = LookRotation(new Vector3(-5f, lift, 0f), Vector3.UnitY);
    }

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/>, keeping <paramref name="up"/> up.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- impulse catalogue -------------------------------------------------------------------

    private void Push(float ix, float iy) => rigidbodyRef?.AddForce(new Vector2(ix, iy), ForceMode2D.Impulse);
    private Vector2 CurrentVelocity => rigidbodyRef?.velocity ?? Vector2.Zero;

    /// <summary>The tap's dive: straight down at tapForceY × k × S.</summary>
    internal void ApplyDive()
    {
        var v = CurrentVelocity;
        float k = state == State.HittedJumpPlatform ? JumpStateTapCoef : 1f;
        Push(0f, -v.Y - tapForceY * k * SpeedCoef);
        if (state == State.Normal) inertiaCoef = (axcelHitCoefX - 1f) * 0.5f + 1f;
        state = State.Accelerating;
    }

    /// <summary>Plain landing; no forward speed before the run's first tap.</summary>
    internal void ApplyNormalBounce()
    {
        var v = CurrentVelocity;
        float f = isFirstTapPerformed ? 1f : 0f;
        Push(platformHitForce.X * inertiaCoef * SpeedCoef * f - v.X, platformHitForce.Y - v.Y);
        inertiaCoef = 1f;
    }

    /// <summary>The landing after a dive: further and higher.</summary>
    internal void ApplyDiveBounce()
    {
        var v = CurrentVelocity;
        Push(platformHitForce.X * axcelHitCoefX * SpeedCoef - v.X, axcelHitCoefY * platformHitForce.Y - v.Y);
        state = State.Normal;
    }

    internal void ApplyJumpPlatformBounce()
    {
        var v = CurrentVelocity;
        Push(jumpPlatfromForce.X * inertiaCoef * SpeedCoef - v.X, jumpPlatfromForce.Y - v.Y);
        // Chained jump pads build up forward speed, but never beyond twice the base.
        inertiaCoef += (jumpPlatfromForce.X / platformHitForce.X - 1f) * 0.1f;
        if (inertiaCoef > 2f) inertiaCoef = 2f;
    }

    private float DiveCoefY => state == State.Accelerating ? axcelHitCoefY : 1f;

    /// <summary>Catching a right edge: a longer, flatter bounce.</summary>
    internal void ApplyEdgeBounce()
    {
        var v = CurrentVelocity;
        float c = DiveCoefY;
        Push(platformHitForce.X * inertiaCoef * SpeedCoef * 1.3f * c - v.X, platformHitForce.Y * c - v.Y);
        state = State.Normal;
    }

    /// <summary>Brushing a right edge: forward speed restored, the fall kept.</summary>
    internal void ApplyEdgeGlance()
    {
        var v = CurrentVelocity;
        float c = DiveCoefY;
        Push(platformHitForce.X * inertiaCoef * SpeedCoef * c - v.X, 0.5f * v.Y);
    }

    /// <summary>Bumping into a platform's side: knocked back and down.</summary>
    internal void ApplySideKnock()
    {
        var v = CurrentVelocity;
        Push(-0.2f - v.X, -0.3f);
    }

    /// <summary>Lying still on a platform: kicked off like after a dive.</summary>
    internal void ApplyRestingKick()
    {
        ApplyDiveBounce();
        state = State.Normal;
    }

    internal void ApplyShieldPlatformBounce()
    {
        var v = CurrentVelocity;
        Push(platformHitForce.X * inertiaCoef * axcelHitCoefX * SpeedCoef - v.X, axcelHitCoefY * platformHitForce.Y - v.Y);
        state = State.HittedJumpPlatform;
        inertiaCoef = 1f;
    }

    internal void ApplyEnergyFieldPush()
    {
        var v = CurrentVelocity;
        Push(9f * inertiaCoef * SpeedCoef - v.X, 8f - v.Y);
        state = State.Normal;
    }
}
