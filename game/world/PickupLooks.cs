using System.Numerics;

namespace Bounce.Game.World;

/// <summary>
/// Designer looks of the pickups, portals, disablers and coins, of the effects around the player and
/// the pool warm-up counts (assets/game/world/pickups.json).
/// </summary>
public sealed class PickupLooks
{
    /// <summary>Shared materials by key, built like the course pieces' ones.</summary>
    public Dictionary<string, MaterialLook> materials = new();

    public OrbLook shieldPickUp = new();
    public BoosterPickUpLook boosterPickUp = new();
    public EnergyFieldLook energyField = new();
    public PortalLook portalIn = new();
    public PortalLook portalOut = new();
    public DisablerLook powerUpDisabler = new();
    public CoinLook coin = new();

    /// <summary>The burst where a shield or booster is picked up.</summary>
    public ParticleLook pickUpParticle = new();
    public ParticleLook coinPickUpParticle = new();
    /// <summary>The coin pickup burst at a height of 5 or more.</summary>
    public ParticleLook coinPickUpRelaxParticle = new();

    public VisualiserLook visualiser = new();
    public MagnetLook coinsMagnet = new();
    public ParticleLook boosterLight = new();

    /// <summary>Copies made when each pool is created, by pool name.</summary>
    public Dictionary<string, int> warmUp = new();
}

/// <summary>A glowing core inside a translucent shell.</summary>
public sealed class OrbLook
{
    public float coreSize;
    public float shellSize;
    /// <summary>Height of the orb's centre above the spawn point.</summary>
    public float height;
    public string coreMaterial = "";
    public string shellMaterial = "";
    public Vector2 colliderSize;
    public ParticleLook sparkle = new();
}

/// <summary>An arrow pointing forward: a cone on a short shaft, in a shell.</summary>
public sealed class BoosterPickUpLook
{
    public float coneLength;
    public float coneRadius;
    public Vector3 shaftSize;
    public float shellSize;
    public float height;
    public string arrowMaterial = "";
    public string shellMaterial = "";
    public Vector2 colliderSize;
    public ParticleLook sparkle = new();
}

public sealed class EnergyFieldLook
{
    /// <summary>The visible column of the field, centred on its trigger.</summary>
    public Vector3 size;
    public string material = "";
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
    /// <summary>The field's idle rising sparks.</summary>
    public ParticleLook idleParticle = new();
    /// <summary>The flare when the player enters.</summary>
    public ParticleLook activeParticle = new();
}

/// <summary>A ring of blocks around a disc, standing in the course.</summary>
public sealed class PortalLook
{
    public float ringRadius;
    public int ringSegments;
    public Vector3 segmentSize;
    public float discSize;
    public float discThickness;
    public float height;
    public string ringMaterial = "";
    public string discMaterial = "";
    public Vector2 colliderSize;
    public ParticleLook swirl = new();
}

/// <summary>A translucent gate.</summary>
public sealed class DisablerLook
{
    public Vector3 size;
    public Vector3 offset;
    public string material = "";
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
}

public sealed class CoinLook
{
    public float diameter;
    public float thickness;
    public string material = "";
    public Vector2 colliderSize;
    public ParticleLook sparkle = new();
}

/// <summary>The visuals that run around the player.</summary>
public sealed class VisualiserLook
{
    public float shieldSize;
    public string shieldMaterial = "";
    /// <summary>The booster's flame behind the ball, pointing back.</summary>
    public float flameLength;
    public float flameRadius;
    public string flameMaterial = "";
    public ParticleLook boosterSparks = new();
    public float magnetRingRadius;
    public int magnetRingSegments;
    public Vector3 magnetSegmentSize;
    public string magnetMaterial = "";
}

public sealed class MagnetLook
{
    /// <summary>Radius of the volume that catches coins.</summary>
    public float radius;
}
