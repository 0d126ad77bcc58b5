using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;

namespace Bounce.Game;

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
    /// <summary>1 while the player is inside a trigger that has just counted a combo, else 0. Shared by all triggers.</summary>
    public static int collisionsCount;
    public bool isActive;

    private float _deactivateAt = -1f;

    protected override void Start()
    {
        platformHitEffectPool ??= PoolManager.Instance.GetPoolByName(PoolNames.ComboColumnHitParticle);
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

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !other.CompareTag(GameTags.Player) || collisionsCount != 0) return;
        if (MathF.Abs(PlayerX(other) - transform.position.X) > MaxCentreDistance) return;
        PlayerController.OnComboPlatformHitted();
        platform?.DisableComboLook(false);
        collisionsCount++;
        Disable();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(GameTags.Player)) collisionsCount = Math.Clamp(collisionsCount - 1, 0, 1);
    }

    private static float PlayerX(Collider2D other) =>
        PlayerController.instance != null ? PlayerController.Position.X : other.transform.position.X;

    /// <summary>Whether the landing under way passed a combo trigger; a miss clears the shared count.</summary>
    public static bool IsHittedComboPlatform()
    {
        if (collisionsCount == 1) return true;
        collisionsCount = 0;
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
    }
}
