using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Skins;

/// <summary>One laid-out part of a skin model.</summary>
public readonly record struct SkinPart(string name, PrimitiveMesh mesh, SkinMaterialData material, Vector3 position, Vector3 scale, Quaternion rotation);

/// <summary>Lays out the primitive parts of a skin model from its description.</summary>
public static class SkinModels
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>
    /// The parts of <paramref name="model"/>: its body by kind, then its extra parts. Problems are
    /// logged in one line naming <paramref name="source"/>; an unknown kind draws a sphere, a part
    /// with an unknown mesh is left out.
    /// </summary>
    public static List<SkinPart> Layout(SkinModelData model, string source)
    {
        var parts = new List<SkinPart>();
        float size = model.size;
        if (!(size > 0f))
        {
            Log.Error($"{source}: skinTemplate.size must be positive (is {size}); 0.5 is used.");
            size = 0.5f;
        }
        var body = model.material ?? new SkinMaterialData();
        var kind = (model.kind ?? "").Trim().ToLowerInvariant();
        switch (kind)
        {
            case SkinModelData.Sphere:
                parts.Add(new SkinPart("Body", PrimitiveMesh.Sphere, body, Vector3.Zero, new Vector3(size), Quaternion.Identity));
                break;
            case SkinModelData.Cube:
                parts.Add(new SkinPart("Body", PrimitiveMesh.Box, body, Vector3.Zero, new Vector3(size), Quaternion.Identity));
                break;
            case SkinModelData.Faceted:
                AddFacets(parts, model, body, size, source);
                break;
            case SkinModelData.Tiled:
                parts.Add(new SkinPart("Body", PrimitiveMesh.TiledSphere, body, Vector3.Zero, new Vector3(size), Quaternion.Identity));
                break;
            case SkinModelData.Ringed:
                AddRings(parts, model, body, size, source);
                break;
            case SkinModelData.Parts:
                break;
            default:
                Log.Error($"{source}: unknown model kind \"{model.kind}\" (sphere, cube, faceted, tiled, ringed or parts); a sphere is drawn.");
                parts.Add(new SkinPart("Body", PrimitiveMesh.Sphere, body, Vector3.Zero, new Vector3(size), Quaternion.Identity));
                break;
        }

        for (int i = 0; i < model.parts.Count; i++)
        {
            var p = model.parts[i];
            if (p == null) continue;
            if (!TryMesh(p.mesh, out var mesh))
            {
                Log.Error($"{source}: part {i} has an unknown mesh \"{p.mesh}\" (Box, Sphere, Cylinder, Cone, Quad or TiledSphere); it is left out.");
                continue;
            }
            parts.Add(new SkinPart($"Part{i}", mesh, p.material ?? body, p.offset, p.size, Euler(p.rotation)));
        }
        if (parts.Count == 0) Log.Error($"{source}: the model has no parts; the skin is invisible.");
        return parts;
    }

    // Boxes turned against each other so their corners cut a round, gem-like body; the edge is
    // shrunk so the corners stay near the collider's surface.
    private static void AddFacets(List<SkinPart> parts, SkinModelData model, SkinMaterialData body, float size, string source)
    {
        int n = model.facets;
        if (n < 1)
        {
            Log.Error($"{source}: skinTemplate.facets must be at least 1 (is {n}); 3 are used.");
            n = 3;
        }
        float edge = size * 0.72f;
        float step = 90f / n;
        for (int i = 0; i < n; i++)
        {
            var rot = Quaternion.CreateFromYawPitchRoll(i * step * DegToRad, i * step * 0.5f * DegToRad, i * step * 0.25f * DegToRad);
            parts.Add(new SkinPart($"Facet{i}", PrimitiveMesh.Box, body, Vector3.Zero, new Vector3(edge), rot));
        }
    }

    // A ball with flat discs through its middle, each tilted and turned around the vertical.
    private static void AddRings(List<SkinPart> parts, SkinModelData model, SkinMaterialData body, float size, string source)
    {
        parts.Add(new SkinPart("Body", PrimitiveMesh.Sphere, body, Vector3.Zero, new Vector3(size), Quaternion.Identity));
        int n = model.rings;
        if (n < 1)
        {
            Log.Error($"{source}: skinTemplate.rings must be at least 1 (is {n}); 1 is used.");
            n = 1;
        }
        float width = size * (model.ringScale > 0f ? model.ringScale : 1.7f);
        var ringMaterial = model.ringMaterial ?? body;
        for (int i = 0; i < n; i++)
        {
            // Tilt first, then turn about the vertical (the right factor applies first).
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, model.ringTilt * DegToRad);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * (180f / n) * DegToRad);
            parts.Add(new SkinPart($"Ring{i}", PrimitiveMesh.Cylinder, ringMaterial, Vector3.Zero, new Vector3(width, size * 0.06f, width), turn * tilt));
        }
    }

    private static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);

    private static bool TryMesh(string? name, out PrimitiveMesh mesh)
    {
        mesh = PrimitiveMesh.Sphere;
        if (!Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var type) || !Enum.IsDefined(type)) return false;
        mesh = PrimitiveMesh.Of(type);
        return true;
    }
}
