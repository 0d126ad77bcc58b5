using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>An energy field of the course: it stays where it is and flares each time the player enters it.</summary>
public sealed class EnergyFieldBehaviour : Component
{
    public GameObject? normalParticleObject, onBecameActiveParticle;

    // Its parts are its own; what it switches on and off its warm-up sets again.
    protected override bool ResetsForNewBuild => true;

    // A pooled field comes back unlit.
    protected override void OnEnable()
    {
        normalParticleObject?.SetActive(true);
        onBecameActiveParticle?.SetActive(false);
    }

    public void OnPickedUp()
    {
        if (onBecameActiveParticle == null) return;
        // Re-entering restarts the flare.
        onBecameActiveParticle.SetActive(false);
        onBecameActiveParticle.SetActive(true);
    }
}
