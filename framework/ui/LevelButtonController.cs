/*
 * Displays one level entry and reports presses on it. Setup only stores the entry's values and
 * switches the visuals; Awake ties the button to Press, which sends the index up the hierarchy, so
 * whoever creates the entry needs no click subscription.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>A level of the list: its number when playable, a lock otherwise, a video marker on locked gates.</summary>
public sealed class LevelButtonController : Component
{
    public GameObject? currentLevelBg, lockObject, videoObject;
    public Text? levelNameText;
    public Button? button;
    public int index, value;
    public bool active, showVideo;

    private Action? _onClick;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        _onClick = Press;
        button?.onClick.AddListener(_onClick);
    }

    public void Setup(int index, int value, bool active, bool showVideo)
    {
        (this.index, this.value, this.active, this.showVideo) = (index, value, active, showVideo);
        if (active)
        {
            // The highlight needs a manager whose current level equals this index; without a
            // manager it is off.
            currentLevelBg?.SetActive(TarnixManager.instance is { } m && m.level == index);
            lockObject?.SetActive(false);
            if (levelNameText != null)
            {
                levelNameText.gameObject.SetActive(true);
                levelNameText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else
        {
            currentLevelBg?.SetActive(false);
            levelNameText?.gameObject.SetActive(false);
            lockObject?.SetActive(true);
        }
        if (button != null) button.interactable = active;
        videoObject?.SetActive(showVideo);
    }

    public void Press()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        // The receiver is found by name: MainCanvasController.SelectLevel(int) fits, and renaming
        // it would still compile while breaking the press.
        gameObject.SendMessageUpwards("SelectLevel", index);
    }

    /// <summary>
    /// A delegate bound to the source would send the source's index; Awake creates one bound to its
    /// own instance.
    /// </summary>
    protected override void OnCloned(Component original) => _onClick = null;
}
