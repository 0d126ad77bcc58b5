using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Player;

// Contacts: landings on and bumps into platforms, resting on one, and the triggers (shield
// platforms, level borders, mobs, pickups, portals, the high-score pointer).
public sealed partial class PlayerController
{
    /// <summary>How a contact with a platform is read, from the player's and the collider's positions.</summary>
    public enum PlatformContact { Ignored, Side, EdgeGlance, EdgeBounce, Top }

    private const float SideHitMargin = 0.25f;
    private const float RightEdgeMargin = 0.3f;
    private const float EdgeGlanceDistance = 0.45f;
    private const float WellBelowPlatform = 1f;
    private const float ShieldPlatformCatchRadius = 0.5f;
    private const float LandingEffectLift = 0.02f;

    // Camera shake on smashing spikes or a mob: magnitude, roughness, fade-in, fade-out.
    private const float SmashShakeMagnitude = 2.5f, SmashShakeRoughness = 3.5f, SmashShakeFadeIn = 0.1f, SmashShakeFadeOut = 0.3f;

    private static float Now => Time.timeSinceLevelLoad;

    /// <summary>
    /// Reads a platform contact: well below the platform it is ignored; below the course or left of
    /// the collider it is a side hit; past the right edge a glance (far) or an edge bounce (near);
    /// anything else is a top landing.
    /// </summary>
    public static PlatformContact ClassifyPlatformContact(Vector2 player, float platformY, float boundsMinX, float boundsMaxX)
    {
        if (player.Y < platformY - WellBelowPlatform) return PlatformContact.Ignored;
        if (player.Y < FallDeathHeight || boundsMinX - player.X > SideHitMargin) return PlatformContact.Side;
        float pastRight = player.X - boundsMaxX;
        if (pastRight > RightEdgeMargin) return pastRight >= EdgeGlanceDistance ? PlatformContact.EdgeGlance : PlatformContact.EdgeBounce;
        return PlatformContact.Top;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => OnPlatformContact(collision.gameObject, collision.collider);

    protected override void OnCollisionStay2D(Collision2D collision) => OnRestingContact();

    /// <summary>A solid contact persists (with anything).</summary>
    internal void OnRestingContact()
    {
        if (rigidbodyRef == null || isBoosterActive) return;
        // Lying still on something would end the run by boredom: kick the player off again.
        if (rigidbodyRef.velocity.Y == 0f) ApplyRestingKick();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnTriggerContact(other);

    protected override void OnTriggerExit2D(Collider2D other) => OnTriggerLeft(other);

    /// <summary>A trigger the player was in is left.</summary>
    internal void OnTriggerLeft(Collider2D other)
    {
        if (ReferenceEquals(other.gameObject, _energyFieldInside)) _energyFieldInside = null;
    }

    /// <summary>The energy field the player is inside, if any: a landing in it is pushed on again.</summary>
    private GameObject? _energyFieldInside;

    /// <summary>A solid contact begins with <paramref name="other"/> (the object) through <paramref name="otherCollider"/>.</summary>
    internal void OnPlatformContact(GameObject other, Collider2D otherCollider)
    {
        if (!other.CompareTag(GameTags.Platform)) return;
        if (Now < lastPlatfomrHitTime + minJumpDelay) return;

        var p3 = transformRef!.position;
        var p = new Vector2(p3.X, p3.Y);
        float platformY = other.transform.position.Y;
        var bounds = otherCollider.bounds;
        var contact = ClassifyPlatformContact(p, platformY, bounds.min.X, bounds.max.X);
        if (contact == PlatformContact.Ignored) return;

        lastPlatfomrHitTime = Now;
        var collided = other.GetComponent<Platform>();
        if (collided == null)
        {
            Log.Warning($"Object '{other.name}' is tagged \"{GameTags.Platform}\" but has no platform component.");
            return;
        }
        // One collider spans a run that may mix kinds: the piece touched decides the landing.
        var platform = collided.PieceUnder(p.X);

        // The dip wave belongs to the run and starts from the collider's piece.
        if (combo >= middleStateHits && platform.type != PlatformType.Jump)
            collided.RunComboAnimation(comboState);

        switch (contact)
        {
            case PlatformContact.Side:
                PlayHitSound();
                ApplySideKnock();
                CountHit(platform);
                return;
            case PlatformContact.EdgeGlance:
                PlayHitSound();
                ApplyEdgeGlance();
                return;
            case PlatformContact.EdgeBounce:
                PlayHitSound();
                ApplyEdgeBounce();
                if (platform.isComboPlatform)
                {
                    OnComboPlatformHitted();
                    platform.DisableComboLook(true);
                }
                else OnNotComboPlatformHitted();
                return;
        }

        // Top landing.
        if (platform.type == PlatformType.Invisible) SoundController.PlaySound(invisiblePlatformSound);
        else if (platform.type == PlatformType.Jump) SoundController.PlaySound(jumpPlatformSound);
        else PlayHitSound();
        if (rotationMode == RotationMode.Velocity) animatorRef?.SetTrigger(onHitParameter);

        switch (platform.type)
        {
            case PlatformType.Spiked:
                if (isShieldActive || combo >= middleStateHits)
                {
                    platform.DestroySpikes();
                    ShakeOnSmash();
                }
                else
                {
                    OnPlayerDead(DeathReason.Spikes);
                    state = State.Normal;
                }
                BreakCombo(true);
                break;
            case PlatformType.Jump:
                state = State.HittedJumpPlatform;
                break;
            default:
                if (state != State.Accelerating) state = State.Normal;
                break;
        }

        // A combo hit on a top landing was counted by the combo trigger as the player passed it.
        if (!ComboTrigger.IsHittedComboPlatform()) OnNotComboPlatformHitted();

        if (!isBoosterActive)
        {
            switch (state)
            {
                case State.Normal: ApplyNormalBounce(); break;
                case State.Accelerating: ApplyDiveBounce(); break;
                case State.HittedJumpPlatform: ApplyJumpPlatformBounce(); break;
            }
        }

        // A field reaching down to its platform pushes a landing in it on, like entering it: otherwise
        // a ball landing under the field (or a step after its push) would hop on the spot and never leave.
        PushOnInsideEnergyField();

        updatesAfterHit = 0;
        hitEffectController?.Play(new Vector3(p3.X, platformY + LandingEffectLift, p3.Z));
        isExtraShieldAllowed = false;
        bouncesAmount++;
    }

    /// <summary>Inside an energy field (and not boosting, and still playing), the field pushes the player on.</summary>
    internal void PushOnInsideEnergyField()
    {
        if (_energyFieldInside is not { activeInHierarchy: true } field)
        {
            _energyFieldInside = null;
            return;
        }
        if (!isBoosterActive && gameController is not { isGameActive: false }) CollectEnergyField(field);
    }

    private void CollectEnergyField(GameObject field)
    {
        SoundController.PlaySound(energyFieldSound);
        field.GetComponent<EnergyFieldBehaviour>()?.OnPickedUp();
        state = State.Normal;
        ApplyEnergyFieldPush();
        powerUpsPicked++;
    }

    private void CountHit(Platform platform)
    {
        if (platform.isComboPlatform) OnComboPlatformHitted();
        else OnNotComboPlatformHitted();
    }

    private void ShakeOnSmash() =>
        cameraShake?.ShakeOnce(SmashShakeMagnitude, SmashShakeRoughness, SmashShakeFadeIn, SmashShakeFadeOut);

    /// <summary>One of the skin's landing sounds, drawn from the run's generator (nothing is drawn without sounds).</summary>
    private void PlayHitSound()
    {
        var clips = defaultHitSounds;
        if (clips.Length == 0) return;
        SoundController.PlaySound(clips[GameRandom.Range(0, clips.Length)]);
    }

    /// <summary>Trigger dispatch, first matching tag wins.</summary>
    internal void OnTriggerContact(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag(GameTags.ShieldPlatform))
        {
            bool ultraOnly = !isShieldActive && !isExtraShieldAllowed && comboState == ComboState.Ultra;
            if (!isShieldActive && !isExtraShieldAllowed && !ultraOnly) return; // not solid for the player
            if (Now < lastPlatfomrHitTime + minJumpDelay) return;
            if (ultraOnly)
            {
                // The ultra combo catches the player only near the piece's centre, at the cost of the combo.
                if (MathF.Abs(transformRef!.position.X - go.transform.position.X) >= ShieldPlatformCatchRadius) return;
                BreakCombo(true);
            }
            isExtraShieldAllowed = false;
            lastPlatfomrHitTime = Now;
            SoundController.PlaySound(invisiblePlatformSound);
            ApplyShieldPlatformBounce();
            go.GetComponent<ShieldPlaformBehaviour>()?.OnHit();
            return;
        }
        if (go.CompareTag(GameTags.LevelBorder))
        {
            ColorsController.SetNextLevelPreset(go.GetComponent<LevelBorderBehaviour>()?.PreferedColorsPreset);
            return;
        }
        if (go.CompareTag(GameTags.Mob))
        {
            if (isShieldActive || combo >= middleStateHits)
            {
                go.SetActive(false);
                spikesBreakPool?.GetPooledObject(go.transform.position, true);
                ShakeOnSmash();
            }
            else
            {
                state = State.Normal;
                inertiaCoef = 1f;
                OnPlayerDead(DeathReason.Mob);
            }
            BreakCombo(true);
            return;
        }
        if (go.CompareTag(GameTags.PowerUpDisabler))
        {
            BreakAllPowerUps();
            return;
        }
        if (go.CompareTag(GameTags.ScorePointer))
        {
            gameController?.RunHighscorePointerAnimation();
            return;
        }
        // Known even while the booster ignores it: the booster may end inside it.
        if (go.CompareTag(GameTags.EnergyField)) _energyFieldInside = go;
        if (isBoosterActive) return;
        if (go.CompareTag(GameTags.EnergyField))
        {
            CollectEnergyField(go);
            return;
        }
        if (go.CompareTag(GameTags.Shield))
        {
            SpendPickup(go);
            InitializeShield(-1f);
            return;
        }
        if (go.CompareTag(GameTags.Booster))
        {
            isBoosterActive = true; // the flight clears it when it ends
            SpendPickup(go);
            InitializeBooster();
            return;
        }
        if (go.CompareTag(GameTags.Portal)) EnterPortal(go);
    }

    private void SpendPickup(GameObject pickup)
    {
        SoundController.PlaySound(powerUpPickUp);
        pickup.SetActive(false);
        powerUpsPickUpEffectPool?.GetPooledObject(pickup.transform.position, true);
    }

    /// <summary>Ends the run; spikes and mobs (not falls) also play the death animation.</summary>
    public void OnPlayerDead(DeathReason deathReason)
    {
        // A player already out of the run cannot die twice.
        if (!GameController.IsGameActive) return;
        if (deathReason == DeathReason.Spikes) AchievementsManager.instance?.UnlockAchievement(SpikesDeathAchievement);
        gameController?.GameOver(deathReason);
        if (deathReason != DeathReason.Falling) StartDeathAnimation();
    }
}
