using System.Text.Json.Serialization;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>How a kind of text looks: size, colour (a name in the theme), alignment, spacing, wrapping and rim.</summary>
public sealed record LabelStyle
{
    public int fontSize = 40;
    public string color = "text";
    [JsonConverter(typeof(JsonStringEnumConverter<TextAnchor>))]
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
    /// <summary>Lines past the box are drawn rather than cut.</summary>
    public bool overflow = true;
    /// <summary>Long lines wrap; otherwise a line runs on (and shrinks when <see cref="bestFitMin"/> is set).</summary>
    public bool wrap = true;
    /// <summary>Above 0, the text shrinks down to this size to fit its box.</summary>
    public int bestFitMin;
    public float outlineWidth;
    public string outlineColor = "";

    public LabelStyle() { }

    public LabelStyle(int fontSize, string color = "text", TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        this.fontSize = fontSize;
        this.color = color;
        this.alignment = alignment;
    }
}
