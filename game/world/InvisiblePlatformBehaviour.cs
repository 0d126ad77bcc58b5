/*
 * Gathers the renderers of a row through AddSegmentPart, setting each to a faint alpha. The first
 * contact after activation turns the player's x into an index in that list and starts a coroutine
 * that spreads outwards from it, fading each piece in, holding it and fading it out again. The
 * list must be in left-to-right order for the index to match the piece landed on. OnEnable empties
 * the list and re-arms the wave, so the row has to be added after activation.
 */
using System.Collections;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Engine.Tweening;

namespace Bounce.Game.World;

/// <summary>An invisible piece: faint until landed on, then a reveal wave runs over its row of invisible pieces.</summary>
public class InvisiblePlatformBehaviour : Platform
{
    public const float HiddenAlpha = 0.2f;
    public const float RevealStep = 0.06f;
    public const float RevealStepFactor = 0.7f;
    public const float RevealInTime = 0.2f;
    public const float RevealHoldTime = 0.3f;
    public const float RevealOutTime = 0.45f;

    /// <summary>
    /// Can be shared by all instances because its duration is never changed here, unlike _stepWait,
    /// which each wave rewrites.
    /// </summary>
    private static readonly WaitForSeconds HoldWait = new(RevealHoldTime);

    public Material? invisiblePlMaterial;
    public Material? normalPlMaterial;
    public BoxCollider2D? colliderRef;
    public List<MeshRenderer> allRenderers = new(RunCapacity);
    public Routine? colorAnimationRoutine;
    public bool isAnimationAvailable = true;

    private WaitForSeconds? _stepWait;

    protected override void ResetForNewBuild(Component template)
    {
        base.ResetForNewBuild(template);
        var t = (InvisiblePlatformBehaviour)template;
        invisiblePlMaterial = t.invisiblePlMaterial;
        normalPlMaterial = t.normalPlMaterial;
        allRenderers.Clear();
        colorAnimationRoutine = null;
        isAnimationAvailable = t.isAnimationAvailable;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        isAnimationAvailable = true;
        // A reused piece would otherwise still hold the renderers of its previous row and reveal
        // those.
        allRenderers.Clear();
        // The pool's warm-up gives the renderer its block, faint as the piece spawns: the first
        // faint write in play then fills it instead of making it.
        if (meshRenderer != null && !meshRenderer.HasPropertyBlock()) SetAlphaPropertyValue(HiddenAlpha, meshRenderer);
    }

    protected override void AddSegmentPart(Platform piece)
    {
        var r = piece.meshRenderer;
        if (r == null) return;
        allRenderers.Add(r);
        SetAlphaPropertyValue(HiddenAlpha, r);
    }

    public void SetAlphaPropertyValue(float alphaValue, Renderer renderer) => WriteAlpha(renderer, alphaValue);

    protected override void OnSegmentContact(Collision2D collision)
    {
        if (!isAnimationAvailable) return;
        // The row starts at this piece, which need not carry the run's collider.
        float minX = transform.position.X - 0.5f;
        // Counts pieces as one unit wide: with this piece at x 10 the row starts at 9.5, so a
        // player at 12.3 gives 2.8, cut to index 2. The result may lie outside the row; the
        // coroutine clamps it.
        int startIndex = (int)(WorldRefs.PlayerPosition.X - minX);
        // Stays false until the next activation, so further contacts start no second wave.
        isAnimationAvailable = false;
        // The wave only changes what is drawn: unseen (headless) it is left out.
        if (!RenderRegistry.Viewed) return;
        colorAnimationRoutine = StartCoroutine(ColorAnimationController(startIndex));
    }

    private IEnumerator ColorAnimationController(int startIndex)
    {
        if (allRenderers.Count == 0) yield break;
        int index = Math.Clamp(startIndex, 0, allRenderers.Count - 1);
        Reveal(allRenderers[index]);
        int left = index - 1, right = index + 1;
        _stepWait ??= new WaitForSeconds(RevealStep);
        float delay = RevealStep;
        // Each round reveals one piece per side, and a side that has run out is skipped. With five
        // pieces and index 1, piece 1 shows at once, 0 and 2 after 0.06 s, 3 after another 0.042
        // s, 4 after another 0.0294 s.
        while (left >= 0 || right < allRenderers.Count)
        {
            _stepWait.seconds = delay;
            yield return _stepWait;
            if (left >= 0) Reveal(allRenderers[left--]);
            if (right < allRenderers.Count) Reveal(allRenderers[right++]);
            delay *= RevealStepFactor;
        }
    }

    private void Reveal(MeshRenderer r)
    {
        // A piece may have been switched off since it joined the row.
        if (r == null || !r.gameObject.activeInHierarchy) return;
        StartCoroutine(PlatformColorAnimation(r));
    }

    private IEnumerator PlatformColorAnimation(Renderer r)
    {
        SetAlphaPropertyValue(HiddenAlpha, r);
        yield return null;
        yield return FadeAlpha(r, HiddenAlpha, 1f, RevealInTime, Ease.OutCubic);
        yield return HoldWait;
        yield return FadeAlpha(r, 1f, HiddenAlpha, RevealOutTime, Ease.Linear);
    }

    private IEnumerator FadeAlpha(Renderer r, float from, float to, float duration, Ease ease)
    {
        float t = 0f;
        while (t < duration)
        {
            yield return null;
            t += Time.deltaTime;
            // The last frame usually overshoots the duration; clamping makes it evaluate the ease
            // at exactly 1.
            SetAlphaPropertyValue(Mathf.LerpUnclamped(from, to, Easing.Evaluate(ease, Mathf.Clamp01(t / duration))), r);
        }
    }
}
