/*
 * Builds the shop screen in code and hands its parts to the controllers that run it. Build adds
 * the ShopController, lays out the fixed parts and stores the roots, buttons and templates in its
 * fields; BuildPreview does the same for PreviewController. Nothing is listed here: ShopController
 * copies the category and item templates when it is enabled, and PreviewController copies the row
 * templates for the picked item. LocalizedCaption, at the end, writes the captions of the two coin
 * buttons when it starts.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Shop.UI;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Tarnix.Shop;

/// <summary>The framework's shop screen layout on the 1080 × 1920 reference area, built as templates.</summary>
public static class ShopScreen
{
    /// <summary>
    /// Shared by the list's grid and the item template, so that a button fills its cell. The marks
    /// in ItemTemplate sit at fixed offsets and must be moved by hand if this changes.
    /// </summary>
    public static readonly Vector2 ItemCell = new(220f, 250f);

    /// <summary>
    /// Fills <paramref name="parent"/> with the shop: balances, category row, preview, item grid,
    /// random unlock and the video button. <paramref name="back"/> (when given) gets the back button.
    /// </summary>
    public static (ShopController shop, Button back) Build(GameObject parent)
    {
        // Its Awake wires the two coin buttons and its OnEnable fills the roots from the
        // templates, so the fields set below must be in place before those run.
        var shop = parent.AddComponent<ShopController>();

        UiKitMeta.Currency(parent, 0, new Vector2(130f, 850f), new Vector2(300f, 96f));
        UiKitMeta.Currency(parent, 1, new Vector2(400f, 850f), new Vector2(220f, 96f));
        var backButton = UiKit.Button(parent, "Back", new Vector2(-400f, 850f), new Vector2(220f, 100f), UiKit.Calm, "Back", 44, "TARNIX_BUTTON_BACK");
        UiKit.Text(parent, "Title", new Vector2(0f, 730f), new Vector2(900f, 100f), "Shop", 72, UiKit.Gold, key: "TARNIX_SHOP_TITLE");

        shop.categoryRoot = UiKit.Node(parent, "CategoryRoot", new Vector2(0f, 580f), new Vector2(1000f, 110f)).transform;
        // Three cells of 300 with two gaps of 24 take 948 of the 1000 units. The root is 110 high,
        // room for a single row of 100.
        var categoryGrid = shop.categoryRoot.gameObject.AddComponent<GridPlacement>();
        (categoryGrid.columns, categoryGrid.cellSize, categoryGrid.spacing) = (3, new Vector2(300f, 100f), new Vector2(24f, 0f));
        shop.categoryControllerTemplate = CategoryTemplate();

        // The panel goes under the parent that holds the ShopController, which is how
        // PreviewController finds the shop with GetComponentInParent.
        BuildPreview(parent);

        var list = UiKit.Node(parent, "ItemRoot", new Vector2(0f, -440f), new Vector2(1000f, 540f));
        // Four cells of 220 with three gaps of 24 take 952 of 1000 in width; two rows of 250 with
        // one gap take 524 of 540 in height.
        var itemGrid = list.AddComponent<GridPlacement>();
        (itemGrid.columns, itemGrid.cellSize, itemGrid.spacing) = (4, ItemCell, new Vector2(24f, 24f));
        shop.listRoot = list.transform;
        shop.itemControllerTemplate = ItemTemplate();

        var random = UiKit.Button(parent, "UnlockRandom", new Vector2(-250f, -840f), new Vector2(440f, 130f), UiKit.Accent, "", 40);
        shop.unlockRandomButton = random;
        // The tail is fixed when the screen is built: a price of 200 gives "Random  200" with the
        // fallback word. A later change of unlockRandomPrice alters what UnlockRandom charges, but
        // not this caption.
        random.gameObject.AddComponent<LocalizedCaption>().Set("TARNIX_SHOP_RANDOM", "Random", "  " + shop.unlockRandomPrice);
        var video = UiKit.Button(parent, "WatchVideo", new Vector2(250f, -840f), new Vector2(440f, 130f), UiKit.Sky, "", 40);
        shop.watchVideoButton = video;
        video.gameObject.AddComponent<LocalizedCaption>().Set("TARNIX_SHOP_VIDEO", "Video", "  +" + shop.watchVideoAward);
        // No listener is added to the back button here; leaving the screen is up to the caller
        // that receives it.
        return (shop, backButton);
    }

    private static void BuildPreview(GameObject parent)
    {
        var panel = UiKit.Box(parent, "Preview", new Vector2(0f, 210f), new Vector2(1000f, 560f), UiKit.Panel, 40f).gameObject;
        var preview = panel.AddComponent<PreviewController>();
        preview.itemIcon = UiKit.Picture(panel, "Picture", new Vector2(-310f, 40f), new Vector2(300f, 300f));
        preview.itemName = UiKit.Text(panel, "Name", new Vector2(-310f, -180f), new Vector2(360f, 70f), "", 44);

        // Icons, labels and values are three columns of equal height and vertical position, so
        // equal row offsets line up across them. At a RowHeight of 72, four rows take 288 of the
        // 300 units.
        var rows = UiKit.Node(panel, "Rows", new Vector2(170f, 110f), new Vector2(600f, 300f));
        preview.iconRoot = UiKit.Node(rows, "Icons", new Vector2(-250f, 0f), new Vector2(80f, 300f)).transform;
        preview.labelRoot = UiKit.Node(rows, "Labels", new Vector2(-60f, 0f), new Vector2(280f, 300f)).transform;
        preview.valueRoot = UiKit.Node(rows, "Values", new Vector2(200f, 0f), new Vector2(200f, 300f)).transform;

        var icon = GameObject.CreateTemplate("AttributeIcon");
        ScreenLayout.Place(icon, Vector2.Zero, new Vector2(60f, 60f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.preserveAspect = true;
        // The row cells ignore raycasts, so they do not take presses meant for something else.
        iconImage.raycastTarget = false;
        preview.iconTemplate = icon;

        preview.nameLabelTemplate = TextTemplate("AttributeName", new Vector2(280f, 60f), 38, TextAnchor.MiddleLeft, Color.White);
        preview.levelLabelTemplate = TextTemplate("AttributeLevel", new Vector2(200f, 60f), 40, TextAnchor.MiddleCenter, UiKit.Gold);

        var bar = GameObject.CreateTemplate("AttributeBar");
        ScreenLayout.Place(bar, Vector2.Zero, new Vector2(190f, 26f));
        var back = bar.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.4f);
        // Half the height of 26, which gives the bar round ends; the fill uses the same size and
        // radius to cover it exactly.
        back.cornerRadius = 13f;
        back.raycastTarget = false;
        var fill = UiKit.Box(bar, "Fill", Vector2.Zero, new Vector2(190f, 26f), UiKit.Go, 13f);
        // The filled type lets the bar show part of its width without resizing the image, which
        // would squeeze the round ends.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        bar.AddComponent<FillBar>().fill = fill;
        preview.valueFillBarTemplate = bar;

        var cost = UiKit.Node(panel, "Cost", new Vector2(170f, -110f), new Vector2(400f, 80f));
        // The group lets ResetPreview hide coin and price together through one alpha value.
        preview.costGroup = cost.AddComponent<CanvasGroup>();
        var coin = UiKit.Picture(cost, "Coin", new Vector2(-90f, 0f), new Vector2(70f, 70f));
        coin.gameObject.AddComponent<CurrencyPicture>();
        preview.costLabel = UiKit.Text(cost, "Price", new Vector2(60f, 0f), new Vector2(220f, 80f), "", 52, alignment: TextAnchor.MiddleLeft);

        // The button's top edge, at -205 + 55 = -150, meets the bottom of the cost row at -110 -
        // 40, so making either taller makes them overlap.
        preview.button = UiKit.Button(panel, "Action", new Vector2(170f, -205f), new Vector2(420f, 110f), UiKit.Go, "", 48);
        preview.buttonLabel = UiKit.CaptionOf(preview.button);
    }

    /// <summary>
    /// Makes a text cell with its look fixed and its wording empty; PreviewController.Row writes
    /// the text into each copy.
    /// </summary>
    private static GameObject TextTemplate(string name, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        var go = GameObject.CreateTemplate(name);
        ScreenLayout.Place(go, Vector2.Zero, size);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        return go;
    }

    private static GameObject CategoryTemplate()
    {
        var root = GameObject.CreateTemplate("CategoryButton");
        ScreenLayout.Place(root, Vector2.Zero, new Vector2(300f, 100f));
        // This image is only the button's background. The controller's image field is left unset,
        // so Setup skips the category's sprite and the button shows its name alone.
        var image = root.AddComponent<Image>();
        image.color = UiKit.Cell;
        image.cornerRadius = 30f;
        var c = root.AddComponent<CategoryController>();
        c.button = root.AddComponent<Button>();
        c.selectMark = UiKit.Box(root, "Selected", Vector2.Zero, new Vector2(300f, 100f), new Color(1f, 0.6f, 0.15f, 0.55f), 30f).gameObject;
        // CategoryController.Setup writes the category name into every Text below the button, so a
        // second Text added here would show that name too.
        var label = UiKit.Text(root, "Name", Vector2.Zero, new Vector2(280f, 90f), "", 40);
        label.raycastTarget = false;
        // A radius of half the 26 unit size makes the mark a dot, centred 12 units in from the top
        // right corner.
        c.notableMark = UiKit.Box(root, "Notable", new Vector2(138f, 38f), new Vector2(26f, 26f), new Color(0.95f, 0.2f, 0.25f, 1f), 13f).gameObject;
        return root;
    }

    private static GameObject ItemTemplate()
    {
        var root = GameObject.CreateTemplate("ItemButton");
        ScreenLayout.Place(root, Vector2.Zero, ItemCell);
        var image = root.AddComponent<Image>();
        image.color = UiKit.Cell;
        image.cornerRadius = 30f;
        var c = root.AddComponent<ItemController>();
        c.button = root.AddComponent<Button>();
        // Covers the whole cell with a faint white; ItemController turns it on for the previewed
        // item, apart from the in-use mark below.
        c.selectMark = UiKit.Box(root, "Picked", Vector2.Zero, ItemCell, new Color(1f, 1f, 1f, 0.18f), 30f).gameObject;
        c.icon = UiKit.Picture(root, "Icon", new Vector2(0f, 25f), new Vector2(150f, 150f));
        c.nameLabel = UiKit.Text(root, "Name", new Vector2(0f, -80f), new Vector2(210f, 50f), "", 28);
        c.levelLabel = UiKit.Text(root, "Level", new Vector2(0f, 95f), new Vector2(200f, 40f), "", 28, UiKit.Gold);
        c.activeMark = UiKit.Box(root, "InUse", new Vector2(-82f, 97f), new Vector2(34f, 34f), UiKit.Go, 17f).gameObject;
        // Lies exactly over the icon and dims it. The question mark is its child, so switching
        // lockedMark shows or hides both.
        var locked = UiKit.Box(root, "Locked", new Vector2(0f, 25f), new Vector2(150f, 150f), new Color(0.05f, 0.05f, 0.12f, 0.6f), 20f).gameObject;
        UiKit.Text(locked, "Lock", Vector2.Zero, new Vector2(150f, 150f), "?", 72, UiKit.Muted);
        c.lockedMark = locked;
        c.notableMark = UiKit.Box(root, "Notable", new Vector2(88f, 103f), new Vector2(26f, 26f), new Color(0.95f, 0.2f, 0.25f, 1f), 13f).gameObject;
        return root;
    }
}

/// <summary>A button caption made of a localised word and a fixed tail (a price, an amount).</summary>
public sealed class LocalizedCaption : Component
{
    public string key = "", fallback = "", tail = "";

    /// <summary>
    /// Only stores the parts. The text is written once in Start, so a call after that does not
    /// change the caption.
    /// </summary>
    public void Set(string key, string fallback, string tail) => (this.key, this.fallback, this.tail) = (key, fallback, tail);

    protected override void Start()
    {
        // Takes the first Text found at or below the button, even an inactive one; without any,
        // nothing is written.
        var text = GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = UiKit.L(key, fallback) + tail;
    }
}
