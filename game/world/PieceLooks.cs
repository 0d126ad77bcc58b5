/*
 * Holds the settings that describe how course pieces look, as plain data with no behaviour.
 * PieceLooks is the root, with one section per kind of piece plus the shared materials and warm-up
 * counts. Each section starts as an empty object, so one that is left out reads as zeros and empty
 * strings instead of null.
 */
using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>Designer looks of the course pieces and their pool warm-up counts (assets/game/world/pieces.json).</summary>
public sealed class PieceLooks
{
    /// <summary>Shared materials by key; every piece of a kind uses the same one, so one write recolours the course.</summary>
    public Dictionary<string, MaterialLook> materials = new();

    /// <summary>
    /// These three share a type but are separate instances, so each can have its own size and
    /// material.
    /// </summary>
    public ColumnLook column = new();
    public ColumnLook movingBlock = new();
    public ColumnLook backgroundColumn = new();
    public SpikesLook spikes = new();
    public JumpPadLook jumpPad = new();
    public ShieldLook shield = new();
    public BackgroundLook background = new();
    public MobLook mob = new();
    public WarningSignLook warningSign = new();
    public TriggerLook canyonPassedTrigger = new();
    public LevelBorderLook levelBorder = new();
    public FlyingCliffLook flyingCliff = new();
    public GuidelineLook guideline = new();
    public BreakParticleLook breakParticle = new();

    /// <summary>Copies made when each pool is created, by pool name.</summary>
    public Dictionary<string, int> warmUp = new();
}

/// <summary>
/// PickupLooks uses this type for its materials as well, so a change here reaches the pickups too.
/// </summary>
public sealed class MaterialLook
{
    public string shader = "";
    public bool transparent;
    public bool doubleSided;
    /// <summary>
    /// Values are ready-made colours, unlike ParticleLook.color, which stays a hex string until
    /// ColorParsing reads it.
    /// </summary>
    public Dictionary<string, Color> colors = new();
    public Dictionary<string, float> floats = new();
}

/// <summary>A box whose top sits at the piece's height.</summary>
public sealed class ColumnLook
{
    public float width;
    public float height;
    public float depth;
    public string material = "";
}

public sealed class SpikesLook
{
    public int countX;
    public int countZ;
    public float height;
    public float radius;
    public float spacingX;
    public float spacingZ;
    public string material = "";
}

public sealed class JumpPadLook
{
    public Vector3 size;
    public float pressedScaleY;
    public float pressTime;
    public float releaseTime;
    public string material = "";
}

public sealed class ShieldLook
{
    public Vector3 size;
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
    public string material = "";
}

public sealed class BackgroundLook
{
    public float movingSpeed;
    public float maxOffset;
}

public sealed class MobLook
{
    /// <summary>
    /// A single number sizes the body and each eye, while the feet take a full vector.
    /// </summary>
    public float bodySize;
    public float eyeSize;
    public Vector3 eyeOffset;
    public float eyeSpacing;
    public Vector3 footSize;
    public float footSpacing;
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
    public float movingSpeed;
    public string bodyMaterial = "";
    public string eyeMaterial = "";
}

public sealed class WarningSignLook
{
    public float postHeight;
    public float postRadius;
    public float plateSize;
    public float plateThickness;
    public Vector3 markSize;
    public Vector3 dotSize;
    public Vector2 colliderSize;
    public string postMaterial = "";
    public string plateMaterial = "";
    public string markMaterial = "";
}

/// <summary>
/// Has only collider values and no size or material, so it describes an area with nothing to draw.
/// </summary>
public sealed class TriggerLook
{
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
}

/// <summary>
/// The collider and the gate have separate sizes and offsets, so resizing one does not resize the
/// other.
/// </summary>
public sealed class LevelBorderLook
{
    public Vector2 colliderSize;
    public Vector2 colliderOffset;
    public Vector3 gateSize;
    public Vector3 gateOffset;
    public string material = "";
}

public sealed class FlyingCliffLook
{
    /// <summary>
    /// Empty by default, so a cliff without blocks can be looped over without a null check. Sizes
    /// and offsets are separate arrays, and nothing here makes their lengths match.
    /// </summary>
    public Vector3[] blockSizes = Array.Empty<Vector3>();
    public Vector3[] blockOffsets = Array.Empty<Vector3>();
    public Vector2 colliderSize;
    public string material = "";
}

public sealed class GuidelineLook
{
    public float postHeight;
    public float postRadius;
    public float railThickness;
    public string material = "";
}

/// <summary>
/// Separate from ParticleLook: it names a material instead of a shader and colour, and a field
/// added there does not appear here.
/// </summary>
public sealed class BreakParticleLook
{
    public int burstCount;
    public float lifetime;
    public float speed;
    public float size;
    public float gravity;
    public float radius;
    public string material = "";
}
