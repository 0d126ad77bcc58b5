/*
 * Rebuilds the category buttons from the manager's settings each time the component is enabled,
 * clearing the old ones first so that they do not pile up.
 */
using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>The category list of the main canvas: one button per category of the settings.</summary>
public sealed class CategoryController : Component
{
    public Transform? categoryRoot;
    public GameObject? categoryButtonTemplate;

    protected override void OnEnable() => SetCategory();

    public void SetCategory()
    {
        var manager = TarnixManager.instance;
        if (manager == null || categoryRoot == null) return;
        // Runs from last to first because DestroyImmediate shortens the child list during the
        // loop.
        for (int i = categoryRoot.childCount - 1; i >= 0; i--)
        {
            var child = categoryRoot.GetChild(i).gameObject;
            // Inactive children and those without the button controller stay, so an inactive
            // template kept under the root survives.
            if (child.activeSelf && child.GetComponent<CategoryButtonController>() != null) child.DestroyImmediate();
        }
        var categories = manager.gameCategory;
        if (categories == null || categoryButtonTemplate == null) return;
        for (int i = 0; i < categories.Length; i++)
        {
            var go = GameObject.Instantiate(categoryButtonTemplate, categoryRoot);
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            // A null category still gets a button, with an empty name, so indices match the
            // settings.
            go.GetComponent<CategoryButtonController>()?.Setup(categories[i]?.categoryName ?? "", i);
        }
    }
}
