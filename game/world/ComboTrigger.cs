using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>
/// Pooled trigger volume over a combo platform. Passing it close to its centre counts a combo hit;
/// the landing that follows asks <see cref="IsHittedComboPlatform"/> so it is not counted twice.
/// </summary>
public sealed class ComboTrigger : Component
{
    /// <summary>How far from the trigger's centre (in x) the player may enter and still count.</summary>
    private const float MaxCentreDistance = 0.7f;
    /// <summary>Seconds the spent trigger lingers (its effect playing) before going back to its pool.</summary>
    private const float LingerTime = 3f;

    public GameObject? platformHighlight;
    public Platform? platform;
    public Pool? platformHitEffectPool;
    /// <summary>1 while the player is inside this trigger after it counted a combo, else 0.</summary>
    /// <remarks>
    /// Each trigger keeps its own count: a combo column placed ahead or a neighbouring trigger the
    /// player leaves must not cancel the combo this one just counted for the landing under way.
    /// </remarks>
    public int collisionsCount;
    public bool isActive;

    /// <summary>The trigger that counted for the flight under way, if the player is still inside it.</summary>
    private static ComboTrigger? counted { get => Runtime.Current.Values<Count>().trigger; set => Runtime.Current.Values<Count>().trigger = value; }

    private sealed class Count { public ComboTrigger? trigger; }

    private float _deactivateAt = -1f;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template)
    {
        var t = (ComboTrigger)template;
        platform = t.platform;
        platformHitEffectPool = t.platformHitEffectPool;
        collisionsCount = t.collisionsCount;
        isActive = t.isActive;
        _deactivateAt = t._deactivateAt;
    }

    protected override void Start()
    {
        platformHitEffectPool ??= Runtime.Current.Pools.GetPoolByName(PoolNames.ComboColumnHitParticle);
    }

    /// <summary>Arms the trigger on <paramref name="platform"/>, which just became a combo platform.</summary>
    public void Initialize(Platform platform)
    {
        this.platform = platform;
        _deactivateAt = -1f;
        transform.SetParent(platform.transform, true);
        platformHighlight?.SetActive(true);
        collisionsCount = 0;
        isActive = true;
    }

    /// <summary>Forgets the count of the flight before (a new player, a missed landing).</summary>
    public static void ForgetCount()
    {
        if (counted != null) counted.collisionsCount = 0;
        counted = null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !other.CompareTag(GameTags.Player)) return;
        // One combo per landing: a neighbour entered while still inside the one that counted waits.
        if (collisionsCount != 0 || (counted != null && counted.collisionsCount != 0)) return;
        if (MathF.Abs(PlayerX(other) - transform.position.X) > MaxCentreDistance) return;
        WorldRefs.Player?.ComboPlatformHit();
        platform?.DisableComboLook(false);
        collisionsCount++;
        counted = this;
        Disable();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        collisionsCount = Math.Clamp(collisionsCount - 1, 0, 1);
        if (collisionsCount == 0 && counted == this) counted = null;
    }

    private static float PlayerX(Collider2D other) =>
        WorldRefs.Player is { } player ? player.position.X : other.transform.position.X;

    /// <summary>Whether the landing under way passed a combo trigger; a miss clears the shared count.</summary>
    public static bool IsHittedComboPlatform()
    {
        if (counted != null && counted.collisionsCount == 1) return true;
        ForgetCount();
        return false;
    }

    /// <summary>Spent: plays the column effect, hides the highlight and returns to the pool a little later.</summary>
    public void Disable()
    {
        platformHitEffectPool?.GetPooledObject(transform.position, true);
        isActive = false;
        platformHighlight?.SetActive(false);
        transform.SetParent(null, true);
        _deactivateAt = Time.time + LingerTime;
    }

    /// <summary>The platform is recycled: back to the pool at once.</summary>
    public void FastDisable()
    {
        isActive = false;
        _deactivateAt = -1f;
        transform.SetParent(null, true);
        gameObject.SetActive(false);
    }

    // A timer rather than a routine: a spent trigger per combo hit should not allocate.
    protected override void Update()
    {
        if (_deactivateAt >= 0f && Time.time >= _deactivateAt)
        {
            _deactivateAt = -1f;
            gameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        _deactivateAt = -1f;
        // Back in the pool the trigger no longer holds the player.
        collisionsCount = 0;
        if (counted == this) counted = null;
    }
}
