using System.Numerics;
using Bounce.Game.Flow;

namespace Bounce.Game.Player;

/// <summary>
/// A read-only picture of what decides the player's next bounce: its forces, its state and where it
/// is, for code that plans taps (the autopilot) through the same input a person uses.
/// </summary>
public readonly record struct PlayerMotionView(
    Vector2 position,
    Vector2 velocity,
    /// <summary>Gravity acting on the body (world gravity × gravity scale).</summary>
    Vector2 gravity,
    float radius,
    PlayerController.State state,
    float inertiaCoef,
    float speedCoef,
    Vector2 platformHitForce,
    Vector2 jumpPlatfromForce,
    float tapForceY,
    float axcelHitCoefX,
    float axcelHitCoefY,
    float minJumpDelay,
    float lastPlatfomrHitTime,
    int updatesAfterHit,
    bool tapPending,
    bool isFirstTapPerformed,
    bool isTapsDisabled,
    bool isBoosterActive,
    bool isShieldActive,
    int combo,
    ComboState comboState);
