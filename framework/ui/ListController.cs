/*
 * Rebuilds the level buttons each time the object is enabled. SetList clears the old buttons, gets
 * the rows from Entries, and clones the template under listRoot, passing each row to
 * LevelButtonController.Setup. Entries touches no scene objects; it works only from the manager's
 * category, saves and unlock progress.
 */
using System.Globalization;
using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The level list of the current category: every level with a result is playable, plus the first
/// one after them without; gates every unlock step carry a video marker until they are unlocked.
/// </summary>
public sealed class ListController : Component
{
    public Transform? listRoot;
    public GameObject? levelButtonTemplate;

    protected override void OnEnable() => SetList();

    public void SetList()
    {
        var manager = TarnixManager.instance;
        if (manager == null || listRoot == null) return;
        // Counts down because each immediate removal shifts the children after it. Inactive
        // children and those without a LevelButtonController stay.
        for (int i = listRoot.childCount - 1; i >= 0; i--)
        {
            var child = listRoot.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<LevelButtonController>() != null) child.DestroyImmediate();
        }
        var categories = manager.gameCategory;
        // Checked after clearing, so an invalid category leaves the list empty instead of showing
        // another category's levels.
        if (categories == null || manager.category < 0 || manager.category >= categories.Length || levelButtonTemplate == null) return;
        foreach (var entry in Entries(manager))
        {
            var go = GameObject.Instantiate(levelButtonTemplate, listRoot);
            go.transform.localPosition = System.Numerics.Vector3.Zero;
            go.GetComponent<LevelButtonController>()?.Setup(entry.index, entry.value, entry.active, entry.showVideo);
        }
    }

    /// <summary>The buttons of the current category in order: index, result, playable, video marker.</summary>
    public static List<(int index, int value, bool active, bool showVideo)> Entries(TarnixManager manager)
    {
        var list = new List<(int, int, bool, bool)>();
        var categories = manager.gameCategory;
        if (categories == null || manager.category < 0 || manager.category >= categories.Length) return list;
        var category = categories[manager.category];
        var progress = TarnixManager.gameSaveManager?.GetUserPref(
            string.Format(CultureInfo.InvariantCulture, Constants.SAVE_FORMAT_CATEGORY_UNLOCK_PROGRESS, manager.category), 0f);
        float unlocked = progress?.value ?? 0f;
        int step = category.levelUnlockStep;
        bool locked = false;
        int count = category.levelObjects?.Length ?? 0;
        for (int index = 0; index < count; index++)
        {
            var save = manager.GetLevelSave(index);
            // A level without a save gets no button; later ones keep their own index, so their
            // numbers don't shift.
            if (save == null) continue;
            float v = save.value;
            // With step 5 and unlocked 1, index 5 has no marker (1 < 1 fails) and index 10 has one
            // (1 < 2). Testing step first avoids a remainder by zero.
            bool showVideo = index > 0 && step >= 1 && index % step == 0 && unlocked < index / step;
            // Reads locked before this level updates it: values 3, -1, -1 give playable, playable,
            // locked.
            bool active = v >= 0f || !locked;
            locked = locked || v < 0f;
            list.Add((index, (int)v, active, showVideo));
        }
        return list;
    }
}
