namespace Bounce.Engine.UI;

/// <summary>Clips everything below this object to its rectangle (scroll views).</summary>
public sealed class Mask : Component
{
    /// <summary>Draw this object's own graphic (the mask's background).</summary>
    public bool showMaskGraphic = true;
}
