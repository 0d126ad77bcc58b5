using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// A built-in shape the backend knows how to draw, centred on the origin: a unit box, a sphere of
/// diameter 1, a cylinder and a cone of diameter 1 and height 1 along y (the cone's tip up), and a
/// unit quad in the x-y plane facing −z, and a sphere of diameter 1 covered in flat tiles (a mirror
/// ball). Scale the transform for other sizes.
/// </summary>
public sealed class PrimitiveMesh
{
    public static readonly PrimitiveMesh Box = new(PrimitiveType.Box, new Vector3(1, 1, 1));
    public static readonly PrimitiveMesh Sphere = new(PrimitiveType.Sphere, new Vector3(1, 1, 1));
    public static readonly PrimitiveMesh Cylinder = new(PrimitiveType.Cylinder, new Vector3(1, 1, 1));
    public static readonly PrimitiveMesh Cone = new(PrimitiveType.Cone, new Vector3(1, 1, 1));
    public static readonly PrimitiveMesh Quad = new(PrimitiveType.Quad, new Vector3(1, 1, 0));
    public static readonly PrimitiveMesh TiledSphere = new(PrimitiveType.TiledSphere, new Vector3(1, 1, 1));

    private PrimitiveMesh(PrimitiveType type, Vector3 size)
    {
        this.type = type;
        localBounds = new Bounds(Vector3.Zero, size);
    }

    public PrimitiveType type { get; }
    public Bounds localBounds { get; }
    public string name => type.ToString();

    public static PrimitiveMesh Of(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.TiledSphere => TiledSphere,
        _ => Quad,
    };

    public override string ToString() => name;
}
