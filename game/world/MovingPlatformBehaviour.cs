/*
 * Moves a group of platform pieces back and forth in step, with guidelines marking the track. Init
 * runs on each piece with the group's shared settings and collects the pieces in a list held by
 * the current runtime; when the list reaches platformsAmount, all start in the same call. The
 * first piece also takes the guidelines from their pools and gives them up when it is disabled.
 * Because the list is shared, one group must be fully placed before the next begins, or their
 * pieces would be counted together.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;

namespace Bounce.Game.World;

/// <summary>A piece of a moving group; the group shuttles together once all its pieces are placed.</summary>
public class MovingPlatformBehaviour : Component
{
    public const string LeftGuidelinePool = "LeftGuideline";
    public const string CentralGuidelinePool = "CentralGuideline";
    public const string RightGuidelinePool = "RightGuideline";
    public const float GuidelineY = -1f;

    /// <summary>Pieces of the group being placed; the group starts when the last one arrives.</summary>
    /// <summary>The pieces of the current runtime's group being placed, waiting for its last one.</summary>
    public static List<MovingPlatformBehaviour> currentlySpawningMovingPlatform => Runtime.Current.Values<Placing>();

    /// <summary>
    /// A private type of its own, so the runtime's lookup by type cannot mix this list with
    /// another. The 8 is a starting capacity, not a limit.
    /// </summary>
    private sealed class Placing : List<MovingPlatformBehaviour>
    {
        public Placing() : base(8) { }
    }

    public float movingSpeed = 0.5f;
    public bool active;
    public bool isFirstPlarform;
    public float minPositionX;
    public float maxPositionX;
    public float speedSign = 1f;
    public GameObject?[] guideLines = new GameObject?[3];

    /// <summary>Called on each piece of a group right after it is placed.</summary>
    public void Init(MovingPlatformSpawnSettings? settings)
    {
        if (settings == null)
        {
            Log.Warning($"'{gameObject.name}': moving piece placed without its group settings; it stays still.");
            return;
        }
        minPositionX = transform.position.X;
        isFirstPlarform = false;
        speedSign = 1f;
        // Each piece gets the same travel from its own start, which keeps the spacing inside the
        // group while it moves.
        maxPositionX = minPositionX + settings.movingSpaceLength;
        currentlySpawningMovingPlatform.Add(this);
        // The flag lives in the shared settings, so only the first piece of a group places
        // guidelines.
        if (!settings.inited)
        {
            int amount = settings.platformsAmount;
            guideLines[0] = Take(LeftGuidelinePool, new Vector3(minPositionX - 1f, GuidelineY, 0f));
            // The middle of the track, corrected by half a unit because positions are piece
            // centres. With 3 pieces, a travel of 2 and a start at 10, the ends stand at 9 and 15,
            // the centre at 12, and the rail is 5 long.
            guideLines[1] = Take(CentralGuidelinePool, new Vector3(minPositionX + (maxPositionX + amount - minPositionX) * 0.5f - 0.5f, GuidelineY, 0f));
            if (guideLines[1] != null) guideLines[1]!.transform.localScale = new Vector3(amount + settings.movingSpaceLength, 1f, 1f);
            guideLines[2] = Take(RightGuidelinePool, new Vector3(maxPositionX + amount, GuidelineY, 0f));
            settings.inited = true;
            isFirstPlarform = true;
        }
        if (currentlySpawningMovingPlatform.Count >= settings.platformsAmount)
        {
            for (int i = 0; i < currentlySpawningMovingPlatform.Count; i++) currentlySpawningMovingPlatform[i].active = true;
            currentlySpawningMovingPlatform.Clear();
        }
    }

    private static GameObject? Take(string pool, Vector3 position)
    {
        var p = Runtime.Current.Pools.GetPoolByName(pool);
        if (p == null)
        {
            Log.Warning($"No \"{pool}\" pool; the moving group's guideline is left out.");
            return null;
        }
        return p.GetPooledObject(position, true);
    }

    public void ActivatePlatform() => active = true;

    protected override void Update()
    {
        if (!active) return;
        var p = transform.position;
        // At a bound the piece only turns around and moves again from the next frame.
        if ((speedSign > 0f && p.X < maxPositionX) || (speedSign < 0f && p.X > minPositionX))
        {
            p.X += movingSpeed * speedSign * Time.deltaTime;
            transform.position = p;
        }
        else speedSign = -speedSign;
    }

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template)
    {
        var t = (MovingPlatformBehaviour)template;
        movingSpeed = t.movingSpeed; active = t.active; isFirstPlarform = t.isFirstPlarform;
        minPositionX = t.minPositionX; maxPositionX = t.maxPositionX; speedSign = t.speedSign;
        // Each instance needs its own array, so the template's is not copied; the old references
        // are dropped.
        Array.Clear(guideLines);
    }

    protected override void OnDisable()
    {
        active = false;
        // A piece that leaves (recycled, or the scene ends) is no longer part of a group being placed.
        currentlySpawningMovingPlatform.Remove(this);
        if (!isFirstPlarform) return;
        for (int i = 0; i < guideLines.Length; i++)
        {
            guideLines[i]?.SetActive(false);
            // Dropping the reference keeps a later disable of this piece from switching off a
            // guideline the pool has since handed to another group.
            guideLines[i] = null;
        }
    }
}
