/*
 * Represents one entry of the category list. CategoryController instantiates it and calls Setup,
 * which stores the index that Press later sends, so the entry needs no reference to its receiver.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>A category of the main canvas's list; pressing it sends "SelectCategory" up with its index.</summary>
public sealed class CategoryButtonController : Component
{
    public Text? categoryNameText;
    public Button? button;
    public int index;

    private Action? _onClick;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        _onClick = Press;
        button?.onClick.AddListener(_onClick);
    }

    /// <summary>
    /// The name serves as a localisation key, and is shown as it stands when no localised value
    /// comes back.
    /// </summary>
    public void Setup(string name, int index)
    {
        this.index = index;
        if (categoryNameText != null)
            categoryNameText.text = TarnixManager.localizationManager?.GetLocalizedValue(name) ?? name;
    }

    public void Press()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        gameObject.SendMessageUpwards("SelectCategory", index);
    }

    protected override void OnCloned(Component original) => _onClick = null;
}
