namespace Bounce.Game.Skins;

/// <summary>A particle effect of a skin (its own hit effect, trail sparks).</summary>
public sealed class SkinParticleData
{
    public string shader = "Particle";
    public string color = "#FFFFFF";
    public float startSize = 0.1f;
    public float startLifetime = 0.5f;
    public float startSpeed = 2f;
    /// <summary>Particles per second while emitting.</summary>
    public float rate;
    /// <summary>Particles emitted at once when the effect plays.</summary>
    public int burst;
    public float duration = 1f;
    public bool loop;
    public float radius = 0.1f;
    public float gravityModifier;
    public bool worldSpace = true;
    /// <summary>Fades the particles out over their life.</summary>
    public bool fadeOut = true;
}
