/*
 * Drives one category button: Setup binds it to a category, a press hands that category to the
 * ShopController, and item updates refresh its marks. The update subscription lasts only while the
 * component is enabled, and selected is the state from which UpdateState redraws.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Shop;

/// <summary>A category button of the shop screen; the selected one cannot be pressed again.</summary>
public sealed class CategoryController : Component
{
    private static UiKit ui => UiKit.Framework;

    public ItemCategory? category { get; private set; }
    public Image? image;
    public Button? button;
    public GameObject? selectMark;
    public GameObject? notableMark;
    public bool selected;
    public ShopController? shopController;

    private Action? _onClick;
    private Action<Item>? _onItemUpdated;

    protected override void Awake()
    {
        _onClick = Select;
        button?.onClick.AddListener(_onClick);
    }

    protected override void Start() => shopController ??= GetComponentInParent<ShopController>();

    protected override void OnEnable()
    {
        // Kept in a field so OnDisable removes the same delegate that was added. It reads category
        // when called, so subscribing before Setup is harmless.
        _onItemUpdated ??= item => { if (category != null && item.category == category.name) UpdateState(); };
        Item.ItemUpdated += _onItemUpdated;
    }

    protected override void OnDisable() => Item.ItemUpdated -= _onItemUpdated;

    public void Setup(ItemCategory category)
    {
        this.category = category;
        if (image != null) image.sprite = ui.SpriteOf(category.sprite);
        var localised = UiKit.L(category.name);
        foreach (var text in gameObject.GetComponentsInChildren<Text>(includeInactive: true)) text.text = localised;
        SetUnselected();
        UpdateState();
    }

    public void UpdateState()
    {
        // Reapplies the mark and the button's interactable state from selected, without changing
        // the selection.
        if (selected) SetSelected(); else SetUnselected();
        notableMark?.SetActive(category is { notable: true });
    }

    public void SetSelected()
    {
        selected = true;
        selectMark?.SetActive(true);
        if (button != null) button.interactable = false;
    }

    public void SetUnselected()
    {
        selected = false;
        selectMark?.SetActive(false);
        if (button != null) button.interactable = true;
    }

    public void Select()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        // Without a controller a press only plays the sound; this method never sets selected
        // itself.
        if (shopController == null) return;
        shopController.SelectCategory(this);
        shopController.UpdateList(category);
    }

    /// <summary>
    /// A handler carried over from the original would still act on the original, and the ??= in
    /// OnEnable would keep it. The clone therefore starts unbound and needs its own Setup.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        _onClick = null;
        _onItemUpdated = null;
        category = null;
        selected = false;
    }
}
