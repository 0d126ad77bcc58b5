namespace Bounce.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies every graphic below (nested groups multiply),
/// <see cref="interactable"/> false disables the controls below, <see cref="blocksRaycasts"/> false
/// lets the pointer pass through to whatever is under the subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Start afresh instead of combining with groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>Combined alpha, interactable and blocking of every enabled group from here up.</summary>
    public static void Combine(GameObject go, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            alpha *= g._alpha;
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
