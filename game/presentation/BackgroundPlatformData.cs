/*
 * Moves a platform up and down at constant speed between two heights. StartMovement records the
 * middle height and registers with BGPlatformsController, whose FixedUpdate then calls Step.
 * OnDisable unregisters it, so a re-enabled platform stays still until StartMovement runs again.
 */
using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game.Presentation;

/// <summary>Bobbing state of one background skyline platform.</summary>
public class BackgroundPlatformData : Component
{
    public float movingSpeed;
    public float maxOffset = 1f;
    public float initialPlatformHeight;
    public float state;
    public float stateDelta;
    public int sign = 1;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template)
    {
        var t = (BackgroundPlatformData)template;
        movingSpeed = t.movingSpeed; maxOffset = t.maxOffset; initialPlatformHeight = t.initialPlatformHeight;
        state = t.state; stateDelta = t.stateDelta; sign = t.sign;
    }

    /// <summary>Starts bobbing around the current height.</summary>
    public void StartMovement()
    {
        initialPlatformHeight = transform.position.Y;
        state = 0.5f;
        sign = GameRandom.Range(0, 2) == 0 ? 1 : -1;
        // Dividing by maxOffset cancels the multiplication in Step, so each step moves 2 *
        // movingSpeed * fixedDeltaTime in height, whatever the amplitude.
        stateDelta = movingSpeed * (Time.fixedDeltaTime / maxOffset * 2f);
        BGPlatformsController.instance?.AddPlatform(this);
    }

    /// <summary>One physics step of bobbing.</summary>
    internal void Step()
    {
        state += stateDelta * sign;
        if (state > 1f || state < -1f) sign = -sign;
        var p = transform.position;
        transform.position = new Vector3(p.X, maxOffset * state + initialPlatformHeight, p.Z);
    }

    protected override void OnDisable() => BGPlatformsController.instance?.RemovePlatform(this);
}
