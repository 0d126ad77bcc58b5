using System.Numerics;

namespace Bounce.Game.Skins;

/// <summary>One primitive part of a skin model, placed relative to the model's centre.</summary>
public sealed class SkinPartData
{
    /// <summary>"Box", "Sphere", "Cylinder", "Cone" or "Quad".</summary>
    public string mesh = "Sphere";
    /// <summary>Size along each axis (the primitives are one unit across).</summary>
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    /// <summary>Euler angles in degrees (x, then y, then z).</summary>
    public Vector3 rotation;
    /// <summary>Empty means the model's material.</summary>
    public SkinMaterialData? material;
}
