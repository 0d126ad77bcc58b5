using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Engine.Tweening;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Achievements;

namespace Bounce.Game.Player;

// Appearance: dressing the player in a skin, the appearing animation at scene start, the death
// animation on spikes and mobs, the revive move, and the counters reported at game over.
public sealed partial class PlayerController
{
    private const float AppearDelay = 1f;
    private const float AppearEffectHideDelay = 0.5f;
    private const float AppearGrowTime = 0.15f;
    private const float AppearOvershootScale = 1.4f;
    private const float DeathPopUpSpeed = 5f;
    private const float DeathDriftTime = 1f;
    private const float ReviveMoveTime = 0.8f;
    private const float ReviveShieldDuration = 3f;

    // Achievements fed by the run's counters.
    private const int BouncesAchievementA = AchievementIds.Bounces200, BouncesAchievementB = AchievementIds.Bounces2000;
    private const int PowerUpsAchievementA = AchievementIds.PowerUps50, PowerUpsAchievementB = AchievementIds.PowerUps10;
    internal const int SpikesDeathAchievement = AchievementIds.SpikesDeath;

    private static readonly WaitForSeconds AppearWait = new(AppearDelay);
    private static readonly AudioClip[] NoClips = Array.Empty<AudioClip>();

    /// <summary>The flash where the ball appears at scene start (its object is shown and hidden).</summary>
    public ParticleSystem? playerApperingParticle;
    public ParticleSystem? playerAppearAbsopsionSparcsParticle, playerAppearCircleParticle;
    /// <summary>Landing sounds of the current skin.</summary>
    public AudioClip[] defaultHitSounds = NoClips;

    private GameObject? _ownHitEffect;
    private Tween? _reviveTween;
    private Action? _onReviveMoved;
    private Action? _hideAppearEffect;

    /// <summary>
    /// Dresses the player in <paramref name="skin"/>. The first dressing of a scene also plays the
    /// appearing animation and holds the run's first tap back; later ones keep the bounce going.
    /// </summary>
    public void InitiazeSkin(StoreProduct? skin, bool startInitialization)
    {
        if (skin == null)
        {
            Log.Warning("The player was given no skin to wear; it keeps its look.");
            return;
        }
        var self = transformRef ?? transform;
        self.localRotation = Quaternion.Identity;

        if (skin.skinTemplate == null) Log.Error($"{skin} has no model; the player keeps its current one.");
        else if (skinHolder == null) Log.Error("The player has no skin holder; the skin's model is not placed.");
        else
        {
            // The player starts in a built-in look, so even the first dressing has a model to replace.
            RemoveModel();
            var model = Instantiate(skin.skinTemplate, skinHolder);
            model.transform.localPosition = Vector3.Zero;
            int playerLayer = LayerMask.NameToLayer(GameLayers.Player);
            if (playerLayer >= 0) model.layer = playerLayer;
            graphicsTransformRef = model.transform;
        }

        rotationMode = skin.rotationMode;
        // Without sounds of its own a skin lands with the sound set's default.
        defaultHitSounds = skin.hitSounds is { Length: > 0 } ? skin.hitSounds : SoundController.instance?.sounds.defaultHitSounds ?? NoClips;

        DressHitEffect(skin);
        DressTrail(skin);

        var rb = rigidbodyRef;
        if (rb != null)
        {
            rb.angularVelocity = 0f;
            rb.velocity = new Vector2(0f, prevAxcelY); // a skin change on the menu keeps the bounce
            rb.freezeRotation = rotationMode == RotationMode.Velocity;
        }

        if (!startInitialization) return;
        var c = skin.hitEffectColor;
        SetColorOverLifetime(playerAppearAbsopsionSparcsParticle, c,
            new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 1f));
        SetColorOverLifetime(playerAppearCircleParticle, c,
            new GradientAlphaKey(0.2f, 0f), new GradientAlphaKey(0.1f, 0.3f), new GradientAlphaKey(0f, 1f));
        isFirstTapPerformed = false;
        if (isActiveAndEnabled) StartCoroutine(Appear());
    }

    /// <summary>Re-dresses the scene's player (the store equipping a skin).</summary>
    public static void SelectSkin(StoreProduct skin)
    {
        var player = instance;
        if (player == null || player.IsDestroyed) return;
        player.InitiazeSkin(skin, false);
    }

    private void RemoveModel()
    {
        var old = graphicsTransformRef;
        graphicsTransformRef = null;
        if (old == null || old.gameObject.IsDestroyed) return;
        // Hidden now, gone at the end of the frame, so the old and the new model never show together.
        old.SetParent(null, true);
        old.gameObject.SetActive(false);
        old.gameObject.Destroy();
    }

    private void DressHitEffect(StoreProduct skin)
    {
        ParticleSystem? effect = null;
        GameObject? own = null;
        if (skin.specialHitEffectTemplate != null)
        {
            own = Instantiate(skin.specialHitEffectTemplate.gameObject);
            effect = own.GetComponent<ParticleSystem>();
        }
        else
        {
            effect = referenceController?.defaultHitEffect;
            if (effect != null)
            {
                SetColorOverLifetime(effect, skin.hitEffectColor, new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f));
            }
        }
        if (hitEffectController != null) hitEffectController.Init(effect);
        // A skin's own effect is made for it; the one it replaces is not used again.
        if (_ownHitEffect != null && _ownHitEffect != own && !_ownHitEffect.IsDestroyed) _ownHitEffect.Destroy();
        _ownHitEffect = own;
    }

    private void DressTrail(StoreProduct skin)
    {
        var self = transformRef ?? transform;
        var old = trailTransform;
        if (old != null && !old.gameObject.IsDestroyed)
        {
            old.SetParent(null, true);
            old.gameObject.SetActive(false);
            // A skin's own trail was made for it; the shared default one waits for the next skin.
            if (usingCustomTrail) old.gameObject.Destroy();
        }
        trailTransform = null;

        GameObject? trail;
        if (skin.trailTemplate != null)
        {
            trail = Instantiate(skin.trailTemplate, self);
            usingCustomTrail = true;
        }
        else
        {
            trail = referenceController?.defaultTrailObject;
            usingCustomTrail = false;
            if (trail != null)
            {
                trail.transform.SetParent(self, false);
                trail.SetActive(true);
            }
        }
        trailParticleSetuper = null;
        if (trail == null) return;
        trail.transform.localPosition = Vector3.Zero;
        // No streak from wherever the trail was last drawn.
        trail.GetComponent<TrailRenderer>()?.Clear();
        trailTransform = trail.transform;
        trailParticleSetuper = trail.GetComponentInChildren<ParticleSetuper>(true);
        trailParticleSetuper?.SetEmissionRate(0f);
        // A player hidden while it waits to appear (or after falling) keeps its trail hidden too.
        if (_playerDisabled) trail.SetActive(false);
    }

    private static void SetColorOverLifetime(ParticleSystem? ps, Color color, params GradientAlphaKey[] alpha)
    {
        if (ps == null) return;
        var col = ps.colorOverLifetime;
        col.enabled = true;
        col.color = new Gradient(new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) }, alpha);
    }

    /// <summary>Appearing at scene start: a flash, then the ball grows past its size and settles. A tap cuts it short.</summary>
    private IEnumerator Appear()
    {
        var self = transformRef ?? transform;
        DisablePlayer();
        var flash = playerApperingParticle;
        if (flash != null)
        {
            flash.transform.position = self.position;
            flash.gameObject.SetActive(true);
        }
        yield return AppearWait;

        EnablePlayer();
        if (flash != null)
        {
            _hideAppearEffect ??= HideAppearEffect;
            Tweens.DelayedCall(AppearEffectHideDelay, _hideAppearEffect);
        }
        self.localScale = Vector3.Zero;
        float t = 0f;
        while (t < AppearGrowTime)
        {
            if (taped) { self.localScale = Vector3.One; yield break; }
            self.localScale = new Vector3(Mathf.Lerp(0f, AppearOvershootScale, t / AppearGrowTime));
            t += Time.deltaTime;
            yield return null;
        }
        t = AppearGrowTime;
        while (t > 0f)
        {
            if (taped) { self.localScale = Vector3.One; yield break; }
            self.localScale = new Vector3(Mathf.Lerp(1f, AppearOvershootScale, t / AppearGrowTime));
            t -= Time.deltaTime;
            yield return null;
        }
        self.localScale = Vector3.One;
        isAnimationActive = true;
    }

    private void HideAppearEffect()
    {
        var flash = playerApperingParticle;
        if (flash != null && !flash.IsDestroyed) flash.gameObject.SetActive(false);
    }

    /// <summary>Starts the scene player's death animation (spikes and mobs; a fall has none).</summary>
    public static void PlayDeathAnimation()
    {
        var player = instance;
        if (player == null || player.IsDestroyed) return;
        player.StartDeathAnimation();
    }

    internal void StartDeathAnimation()
    {
        if (deathAnimation != null) StopCoroutine(deathAnimation);
        deathAnimation = isActiveAndEnabled ? StartCoroutine(DeathAnimation()) : null;
    }

    /// <summary>The ball is stopped and popped up while its model drifts away from the camera.</summary>
    private IEnumerator DeathAnimation()
    {
        var v = CurrentVelocity;
        Push(-v.X, -v.Y);
        Push(0f, DeathPopUpSpeed);
        var model = graphicsTransformRef;
        if (model != null) model.gameObject.layer = GameLayers.Default;
        float t = 0f;
        while (t < DeathDriftTime)
        {
            if (model != null && !model.gameObject.IsDestroyed)
            {
                var p = model.position;
                model.position = new Vector3(p.X, p.Y, t);
            }
            t += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Moves the player to <paramref name="respawnPostion"/>, then puts it back in the run with a short shield.</summary>
    public void Revive(Vector3 respawnPostion)
    {
        _reviveTween?.Kill();
        _onReviveMoved ??= OnReviveMoved;
        _reviveTween = Tweens.Move(transformRef ?? transform, respawnPostion, ReviveMoveTime).OnComplete(_onReviveMoved);
    }

    private void OnReviveMoved()
    {
        _reviveTween = null;
        if (IsDestroyed) return;
        EnablePlayer();
        gameController?.OnPlayerRevived();
        state = State.Normal;
        inertiaCoef = 1f;
        var v = CurrentVelocity;
        Push(-v.X, -v.Y);
        if (deathAnimation != null)
        {
            StopCoroutine(deathAnimation);
            deathAnimation = null;
        }
        var model = graphicsTransformRef;
        if (model != null)
        {
            int playerLayer = LayerMask.NameToLayer(GameLayers.Player);
            if (playerLayer >= 0) model.gameObject.layer = playerLayer;
            model.localPosition = Vector3.Zero;
        }
        InitializeShield(ReviveShieldDuration);
    }

    /// <summary>Reports the run's bounces and power-ups to the achievements, then clears both counters.</summary>
    public void SendAchievementsResults()
    {
        var achievements = AchievementsManager.instance;
        if (achievements != null)
        {
            achievements.IncrementProgress(BouncesAchievementA, bouncesAmount);
            achievements.IncrementProgress(BouncesAchievementB, bouncesAmount);
            achievements.IncrementProgress(PowerUpsAchievementA, powerUpsPicked);
            achievements.IncrementProgress(PowerUpsAchievementB, powerUpsPicked);
        }
        ResetAchievementsResults();
    }

    public void ResetAchievementsResults() => bouncesAmount = powerUpsPicked = 0;
}
