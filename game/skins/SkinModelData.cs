namespace Bounce.Game.Skins;

/// <summary>
/// A skin model: a kind that lays out the body ("sphere", "cube", "faceted", "tiled" (a mirror ball), "ringed", or "parts" for
/// none) and extra parts added on top. The body is <see cref="size"/> across; the player's collider
/// is a ball of diameter 0.5.
/// </summary>
public sealed class SkinModelData
{
    public const string Sphere = "sphere", Cube = "cube", Faceted = "faceted", Tiled = "tiled", Ringed = "ringed", Parts = "parts";

    public string kind = Sphere;
    public float size = 0.5f;
    public SkinMaterialData material = new();
    /// <summary>Faceted: how many turned boxes make the body.</summary>
    public int facets = 3;
    /// <summary>Ringed: how many flat rings circle the body, their width relative to the body, and their tilt in degrees.</summary>
    public int rings = 1;
    public float ringScale = 1.7f;
    public float ringTilt = 20f;
    /// <summary>Ringed: the rings' material; empty means the body's.</summary>
    public SkinMaterialData? ringMaterial;
    public List<SkinPartData> parts = new();
    /// <summary>A dark rim around the body, as a fraction of its size ("#RRGGBB" colour): the ball stays apart from columns of any theme.</summary>
    public float outlineWidth = 0.1f;
    public string outlineColor = "#12131A";
}
