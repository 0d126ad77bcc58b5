using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>An invisible piece: faint until landed on, then a reveal wave runs over its run.</summary>
public class InvisiblePlatformBehaviour : Platform
{
    public Material? invisiblePlMaterial;
    public Material? normalPlMaterial;
    public List<MeshRenderer> allRenderers = new();
    public bool isAnimationAvailable = true;

    public void SetAlphaPropertyValue(float alphaValue, Renderer renderer) { }
}
