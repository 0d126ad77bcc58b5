using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>The translucent piece in gaps and under moving pieces; it flashes when the player bounces off it.</summary>
public class ShieldPlaformBehaviour : Platform
{
    public Renderer? graphicsRenderer;
    public float maxAlphaValue = 0.7f;

    public void OnHit() { }

    public void SetAlphaPropertyValue(float alphaValue) { }
}
