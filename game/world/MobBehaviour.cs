/*
 * Walks a mob between two X bounds and switches it off once it falls behind the disabler. Init
 * sets the bounds, start position and direction and then turns the patrol on; Update does the
 * walking, turning and switching off. OnDisable ends the patrol, so a mob that is reused stands
 * still until Init runs again.
 */
using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>A small mob that patrols back and forth over the pieces of its run.</summary>
public class MobBehaviour : Component
{
    public float movingSpeed = 0.5f;
    public bool active;
    public float minPositionX;
    public float maxPositionX;
    public float speedSign = 1f;
    public Transform? disablerTransform;

    protected override void Start() => disablerTransform = WorldRefs.DisablerTransform;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template)
    {
        var t = (MobBehaviour)template;
        movingSpeed = t.movingSpeed; active = t.active; minPositionX = t.minPositionX; maxPositionX = t.maxPositionX;
        speedSign = t.speedSign; disablerTransform = t.disablerTransform;
    }

    /// <summary>Places the mob on a random column of its stretch, facing a random way.</summary>
    public void Init(MobSpawnSettings? mobSpawnSettings, float leftPosition)
    {
        int count = mobSpawnSettings?.groundPlatformsAmount ?? 1;
        minPositionX = leftPosition;
        // Both bounds are column positions, hence the minus one: 3 columns from 10 give 10 to 12.
        // Null settings count as one column, which makes the bounds equal.
        maxPositionX = count + leftPosition - 1;
        var p = transform.position;
        transform.position = new Vector3(GameRandom.Range(minPositionX, maxPositionX), p.Y, p.Z);
        speedSign = GameRandom.Range(0, 2) == 0 ? 1f : -1f;
        transform.localScale = new Vector3(speedSign, 1f, 1f);
        active = true;
    }

    protected override void Update()
    {
        var p = transform.position;
        if (active)
        {
            // Only the bound ahead is tested, so a mob that overshot by part of a step can still
            // walk back after turning.
            if ((speedSign > 0f && p.X < maxPositionX) || (speedSign < 0f && p.X > minPositionX))
            {
                p.X += movingSpeed * speedSign * Time.deltaTime;
                transform.position = p;
            }
            else
            {
                speedSign = -speedSign;
                var s = transform.localScale;
                transform.localScale = new Vector3(speedSign, s.Y, s.Z);
            }
        }
        // Tested outside the active check, so an idle mob is switched off too; p.X already
        // includes this frame's step.
        if (disablerTransform != null && p.X < disablerTransform.position.X)
        {
            active = false;
            gameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => active = false;
}
