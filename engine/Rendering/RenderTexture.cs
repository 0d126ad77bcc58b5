namespace Bounce.Engine.Rendering;

/// <summary>An offscreen target a camera renders into (the store's skin preview) and the UI can show.</summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        _width = width; _height = height;
    }

    public override int width => _width;
    public override int height => _height;
    public bool isCreated { get; private set; }

    /// <summary>
    /// Mipmaps are made after each draw, so a picture drawn large and shown small stays smooth. Worth
    /// it for a picture drawn once; a target drawn every frame would pay for them every frame.
    /// </summary>
    public bool useMipMap;

    /// <summary>Marks the target as wanted; the backend allocates it on the next frame.</summary>
    public void Create() => isCreated = true;

    /// <summary>Frees it: the backend drops its picture on the next frame (drawing into it again makes a new one).</summary>
    public void Release() { isCreated = false; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        _width = width; _height = height;
    }
}
