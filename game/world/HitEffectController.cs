using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.World;

/// <summary>The player's landing effect: one particle system, moved to each landing and played there.</summary>
public sealed class HitEffectController : Component
{
    /// <summary>The particle system currently used for landings.</summary>
    public ParticleSystem? particle;

    /// <summary>Takes <paramref name="particleRef"/> as the landing effect, putting the previous one away.</summary>
    public void Init(ParticleSystem? particleRef)
    {
        if (particle != null && particle != particleRef && !particle.IsDestroyed)
        {
            particle.transform.SetParent(null, true);
            particle.gameObject.SetActive(false);
        }
        particle = particleRef;
        if (particle == null) return;
        particle.transform.SetParent(transform, false);
        particle.transform.localPosition = Vector3.Zero;
        particle.gameObject.SetActive(true);
    }

    public void Play(Vector3 position)
    {
        transform.position = position;
        particle?.Play();
    }
}
