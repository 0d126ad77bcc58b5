using System.Collections;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.World;

/// <summary>The translucent piece in gaps and under moving pieces; it flashes when the player bounces off it.</summary>
public class ShieldPlaformBehaviour : Platform
{
    public const float HitFadeTime = 0.5f;

    public Renderer? graphicsRenderer;
    public Routine? fadeRoutine;
    public float maxAlphaValue = 0.7f;

    // Only the block: a shield piece has no collider to look up and never rises.
    protected override void Awake() => propertyBlock = new MaterialPropertyBlock();

    protected override void ResetForNewBuild(Component template)
    {
        base.ResetForNewBuild(template);
        var t = (ShieldPlaformBehaviour)template;
        fadeRoutine = null;
        maxAlphaValue = t.maxAlphaValue;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAlphaPropertyValue(0f);
    }

    /// <summary>The player bounced off this piece.</summary>
    public void OnHit()
    {
        if (graphicsRenderer != null) graphicsRenderer.enabled = true;
        StopCoroutine(fadeRoutine);
        fadeRoutine = StartCoroutine(ColorFade(HitFadeTime));
    }

    public void SetAlphaPropertyValue(float alphaValue) => WriteAlpha(graphicsRenderer, alphaValue);

    private IEnumerator ColorFade(float fadeTime)
    {
        SetAlphaPropertyValue(maxAlphaValue);
        yield return null;
        float timer = fadeTime;
        while (timer > 0f)
        {
            SetAlphaPropertyValue(timer / fadeTime * maxAlphaValue);
            timer -= Time.deltaTime;
            yield return null;
        }
        SetAlphaPropertyValue(0f);
    }
}
