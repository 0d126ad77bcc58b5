using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>Colours a particle effect from the colour theme or the combo state.</summary>
public class ParticleSetuper : Component
{
    public enum ObjectType { PowerUp = 0, Portal = 1, RelaxZonePortal = 2, PlayerTrail = 3 }

    public bool autoColorSetup = true;
    public bool autoComboColorSetup = true;
    public ParticleSystem[] particlesWithChangableColor = Array.Empty<ParticleSystem>();
    public ParticleSystem[] particlesWithChangableEmission = Array.Empty<ParticleSystem>();
    public ObjectType type;
    public bool isFirstEnable = true;

    public void SetColor(Color color) { }
    public void SetEmissionRate(float emissionRate) { }
}
