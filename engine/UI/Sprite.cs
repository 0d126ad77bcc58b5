using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>A picture for an image: a texture (by asset path) and the part of it used.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector4 border = default)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        name = texture.name;
        rect = region ?? new Rect(0, 0, texture.width, texture.height);
        this.border = border;
    }

    /// <summary>A whole-picture sprite for an asset path (the backend loads it).</summary>
    public static Sprite FromAsset(string assetPath) => new(new Texture2D(assetPath));

    public string name { get; set; }
    public Texture texture { get; }
    /// <summary>Region of the texture in pixels (0 size means the whole picture).</summary>
    public Rect rect { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
}
