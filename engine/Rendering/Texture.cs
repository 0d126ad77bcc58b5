namespace Bounce.Engine.Rendering;

/// <summary>An image the backend can sample: a picture from the assets or a render target.</summary>
public abstract class Texture
{
    public string name { get; set; } = "";
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>The backend's own handle (GPU texture), kept here so it survives between frames.</summary>
    public object? nativeHandle { get; set; }
}

/// <summary>A picture loaded by the backend from an asset path (or filled with pixels in code).</summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;

    public Texture2D(string assetPath, int width = 0, int height = 0)
    {
        this.assetPath = assetPath;
        name = Path.GetFileNameWithoutExtension(assetPath);
        _width = width; _height = height;
    }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        assetPath = "";
        _width = width; _height = height;
        pixels = new Color[width * height];
    }

    /// <summary>Path under the assets folder, empty for a texture made in code.</summary>
    public string assetPath { get; }
    public Color[]? pixels { get; }
    public override int width => _width;
    public override int height => _height;

    /// <summary>The backend reports the real size once it has decoded the file.</summary>
    public void SetDecodedSize(int w, int h) { _width = w; _height = h; }
}
