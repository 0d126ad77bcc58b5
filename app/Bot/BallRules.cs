using System.Numerics;
using Bounce.Game.Player;

namespace Bounce.App.Bot;

/// <summary>The ball's forces and the bounce rules, copied from the player once per frame.</summary>
public struct BallRules
{
    public Vector2 gravity;
    public float drag;
    public float radius;
    public float step;
    public Vector2 hitForce, jumpForce;
    public float tapForceY, coefX, coefY;
    /// <summary>The speed factor of every forward push.</summary>
    public float speed;
    public float minJumpDelay;
    public bool tapsDisabled;
    /// <summary>Spikes and mobs are smashed instead of killing.</summary>
    public bool shielded;
    /// <summary>Seconds after the course was read that the shield still holds: a flight met later meets spikes and mobs bare.</summary>
    public float shieldLeft;
    public int comboToSmash;

    public static BallRules From(in PlayerMotionView view, float drag, int middleStateHits, float step) => new()
    {
        gravity = view.gravity,
        drag = drag,
        radius = view.radius,
        step = step,
        hitForce = view.platformHitForce,
        jumpForce = view.jumpPlatfromForce,
        tapForceY = view.tapForceY,
        coefX = view.axcelHitCoefX,
        coefY = view.axcelHitCoefY,
        speed = view.speedCoef,
        minJumpDelay = view.minJumpDelay,
        tapsDisabled = view.isTapsDisabled,
        shielded = view.isShieldActive,
        shieldLeft = view.isShieldActive ? float.PositiveInfinity : 0f,
        comboToSmash = middleStateHits,
    };
}

/// <summary>What the next steps of the ball depend on.</summary>
public struct BallState
{
    public Vector2 position, velocity;
    public PlayerController.State state;
    public float inertia;
    public int updatesAfterHit;
    public bool tapPending;
    public int combo;
    /// <summary>Seconds since the last accepted platform contact (contacts sooner are ignored).</summary>
    public float sinceContact;

    public static BallState From(in PlayerMotionView view, float now) => new()
    {
        position = view.position,
        velocity = view.velocity,
        state = view.state,
        inertia = view.inertiaCoef,
        updatesAfterHit = view.updatesAfterHit,
        tapPending = view.tapPending,
        combo = view.combo,
        sinceContact = view.lastPlatfomrHitTime < 0f ? float.PositiveInfinity : now - view.lastPlatfomrHitTime,
    };
}
