using System.Text.Json.Serialization;

namespace Tarnix.UI;

/// <summary>
/// How a kind of button looks: its face and caption colours (names in the theme), caption size,
/// corners, and how the face answers the pointer (<see cref="ButtonLook"/>). Copy one with
/// <c>with</c> to change a value for one button.
/// </summary>
public sealed record ButtonStyle
{
    public string face = "accent";
    public string caption = "text";
    public int fontSize = 48;
    /// <summary>Corner radius in canvas units; below 0 it is <see cref="cornerShare"/> of the shorter side.</summary>
    public float cornerRadius = -1f;
    public float cornerShare = 0.3f;

    /// <summary>Added to each channel under the pointer.</summary>
    public float hoverLift;
    /// <summary>Share of the way to white under the pointer.</summary>
    public float hoverWhiten;
    /// <summary>Channels multiplied by this while held down.</summary>
    public float pressedShade = 1f;
    /// <summary>While the button cannot be pressed: the face becomes <see cref="disabledFace"/> when named, else its channels times <see cref="disabledShade"/> and its alpha times <see cref="disabledAlpha"/>.</summary>
    public string disabledFace = "";
    public float disabledShade = 1f;
    public float disabledAlpha = 1f;

    [JsonIgnore] public bool answersPointer => hoverLift != 0f || hoverWhiten != 0f || pressedShade != 1f;

    public float CornerFor(float width, float height) => cornerRadius >= 0f ? cornerRadius : MathF.Min(width, height) * cornerShare;
}
