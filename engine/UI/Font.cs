namespace Bounce.Engine.UI;

/// <summary>A font face the backend loads from an asset path; texts refer to it by object or name.</summary>
public sealed class Font
{
    public Font(string name, string assetPath = "")
    {
        this.name = name;
        this.assetPath = assetPath;
    }

    public string name { get; }
    public string assetPath { get; }
    /// <summary>Whether the face has CJK glyphs (the measure estimate uses it only as a hint).</summary>
    public bool hasCjk { get; init; }
    public object? nativeHandle { get; set; }

    public override string ToString() => name;
}
