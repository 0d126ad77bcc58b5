using Bounce.Engine.Rendering;

namespace Bounce.Engine.UI;

/// <summary>Shows a texture as it is, for example a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>Part of the texture shown, normalised.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
