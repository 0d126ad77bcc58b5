/*
 * Builds the shop's whole object tree in code and hands the finished references to the
 * controllers. Build adds the ShopController to the parent, lays out the fixed parts and stores
 * the category and item templates, which ShopController copies later for each entry. BuildPreview
 * does the same for PreviewController with its row templates. Positions are offsets from the
 * centre of the parent node. LocalizedCaption fills in the captions of the two coin buttons when
 * it starts.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Currency.UI;
using Tarnix.Shop.UI;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Tarnix.Shop;

/// <summary>The framework's shop screen layout on the 1080 × 1920 reference area, built as templates.</summary>
public static class ShopScreen
{
    private static UiKit ui => UiKit.Framework;

    /// <summary>
    /// Four columns take 4 × 220 + 3 × 24 = 952 of the list's 1000 width, and two rows take 2 × 250
    /// + 24 = 524 of its 540 height. A larger cell needs a larger list node or fewer columns. The
    /// item template uses this size too.
    /// </summary>
    public static readonly Vector2 ItemCell = new(220f, 250f);

    /// <summary>
    /// Fills <paramref name="parent"/> with the shop: balances, category row, preview, item grid,
    /// random unlock and the video button. <paramref name="back"/> (when given) gets the back button.
    /// </summary>
    public static (ShopController shop, Button back) Build(GameObject parent)
    {
        var shop = parent.AddComponent<ShopController>();

        CurrencyLabel.Build(parent, 0, new Vector2(130f, 850f), new Vector2(300f, 96f), 44);
        CurrencyLabel.Build(parent, 1, new Vector2(400f, 850f), new Vector2(220f, 96f), 44);
        // Created without a handler; the caller receives the button and wires what going back
        // means.
        var backButton = ui.Button(parent, "Back", At.Centre(new Vector2(-400f, 850f), new Vector2(220f, 100f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 44 }), Caption.Key("TARNIX_BUTTON_BACK", "Back"), null);
        ui.Text(parent, "Title", At.Centre(new Vector2(0f, 730f), new Vector2(900f, 100f)), Caption.Key("TARNIX_SHOP_TITLE", "Shop"), 72, "gold");

        shop.categoryRoot = UiKit.Node(parent, "CategoryRoot", At.Centre(new Vector2(0f, 580f), new Vector2(1000f, 110f))).transform;
        // Three cells and two gaps take 3 × 300 + 2 × 24 = 948 of the 1000 width. The cell size
        // equals the root size in CategoryTemplate, so change both together.
        var categoryGrid = shop.categoryRoot.gameObject.AddComponent<GridPlacement>();
        (categoryGrid.columns, categoryGrid.cellSize, categoryGrid.spacing) = (3, new Vector2(300f, 100f), new Vector2(24f, 0f));
        shop.categoryControllerTemplate = CategoryTemplate();

        BuildPreview(parent);

        var list = UiKit.Node(parent, "ItemRoot", At.Centre(new Vector2(0f, -440f), new Vector2(1000f, 540f)));
        var itemGrid = list.AddComponent<GridPlacement>();
        (itemGrid.columns, itemGrid.cellSize, itemGrid.spacing) = (4, ItemCell, new Vector2(24f, 24f));
        shop.listRoot = list.transform;
        shop.itemControllerTemplate = ItemTemplate();

        var random = ui.Button(parent, "UnlockRandom", At.Centre(new Vector2(-250f, -840f), new Vector2(440f, 130f)), (ui.ButtonStyle("sheet") with { face = "accent", fontSize = 42 }), "", null);
        shop.unlockRandomButton = random;
        // The tail is fixed when the screen is built: a price of 200 gives "Random  200" with the
        // fallback word. Changing unlockRandomPrice afterwards alters the charge but not this
        // caption. The video button's award works the same way.
        random.gameObject.AddComponent<LocalizedCaption>().Set("TARNIX_SHOP_RANDOM", "Random", "  " + shop.unlockRandomPrice);
        var video = ui.Button(parent, "WatchVideo", At.Centre(new Vector2(250f, -840f), new Vector2(440f, 130f)), (ui.ButtonStyle("sheet") with { face = "sky", fontSize = 42 }), "", null);
        shop.watchVideoButton = video;
        video.gameObject.AddComponent<LocalizedCaption>().Set("TARNIX_SHOP_VIDEO", "Video", "  +" + shop.watchVideoAward);
        return (shop, backButton);
    }

    private static void BuildPreview(GameObject parent)
    {
        // The panel spans y -70 to 490, between the category row's lower edge at 525 and the item
        // grid's upper edge at -170. Making it taller means moving those neighbours.
        var panel = UiKit.Box(parent, "Preview", At.Centre(new Vector2(0f, 210f), new Vector2(1000f, 560f)), ui.Colour("sheet"), 40f).gameObject;
        // The preview has to sit below the object holding ShopController, because it finds the
        // shop by searching its parents.
        var preview = panel.AddComponent<PreviewController>();
        preview.itemIcon = UiKit.Picture(panel, "Picture", At.Centre(new Vector2(-310f, 40f), new Vector2(300f, 300f)), null);
        preview.itemName = ui.Text(panel, "Name", At.Centre(new Vector2(-310f, -180f), new Vector2(360f, 70f)), "", 44);

        // The three columns share one centre height and one height of 300, so a row offset means
        // the same line in each. At PreviewController.RowHeight of 72, four rows take 288; a fifth
        // would run past the node.
        var rows = UiKit.Node(panel, "Rows", At.Centre(new Vector2(170f, 110f), new Vector2(600f, 300f)));
        preview.iconRoot = UiKit.Node(rows, "Icons", At.Centre(new Vector2(-250f, 0f), new Vector2(80f, 300f))).transform;
        preview.labelRoot = UiKit.Node(rows, "Labels", At.Centre(new Vector2(-60f, 0f), new Vector2(280f, 300f))).transform;
        preview.valueRoot = UiKit.Node(rows, "Values", At.Centre(new Vector2(200f, 0f), new Vector2(200f, 300f))).transform;

        // Only the size given here survives in a row: PreviewController.Place overwrites the
        // anchors and position of each copy.
        var icon = UiKit.Template("AttributeIcon", At.Centre(Vector2.Zero, new Vector2(60f, 60f)));
        var iconImage = icon.AddComponent<Image>();
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        preview.iconTemplate = icon;

        preview.nameLabelTemplate = TextTemplate("AttributeName", new Vector2(280f, 60f), 38, TextAnchor.MiddleLeft, Color.White);
        preview.levelLabelTemplate = TextTemplate("AttributeLevel", new Vector2(200f, 60f), 40, TextAnchor.MiddleCenter, ui.Colour("gold"));

        var bar = UiKit.Template("AttributeBar", At.Centre(Vector2.Zero, new Vector2(190f, 26f)));
        // The dark image on the root is the empty track. The fill is a child of the same size,
        // drawn as a horizontally filled image and handed to FillBar, which receives the
        // attribute's value.
        var back = bar.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.4f);
        back.cornerRadius = 13f;
        back.raycastTarget = false;
        var fill = UiKit.Box(bar, "Fill", At.Centre(Vector2.Zero, new Vector2(190f, 26f)), ui.Colour("positive"), 13f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        bar.AddComponent<FillBar>().fill = fill;
        preview.valueFillBarTemplate = bar;

        // Coin and price share one CanvasGroup, so the preview hides or shows both through a
        // single alpha.
        var cost = UiKit.Node(panel, "Cost", At.Centre(new Vector2(170f, -110f), new Vector2(400f, 80f)));
        preview.costGroup = cost.AddComponent<CanvasGroup>();
        var coin = UiKit.Picture(cost, "Coin", At.Centre(new Vector2(-90f, 0f), new Vector2(70f, 70f)), null);
        coin.gameObject.AddComponent<CurrencyPicture>();
        preview.costLabel = ui.Text(cost, "Price", At.Centre(new Vector2(60f, 0f), new Vector2(220f, 80f)), "", 52, "text", TextAnchor.MiddleLeft);

        // No handler or caption is given, since PreviewController.ResetPreview sets both for each
        // item.
        preview.button = ui.Button(panel, "Action", At.Centre(new Vector2(170f, -205f), new Vector2(420f, 110f)), ui.ButtonStyle("sheet"), "", null);
        preview.buttonLabel = UiKit.CaptionOf(preview.button);
    }

    private static GameObject TextTemplate(string name, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        // Text rows ignore raycasts and carry no text of their own; PreviewController.Row writes
        // it into each copy.
        var go = UiKit.Template(name, At.Centre(Vector2.Zero, size));
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        return go;
    }

    private static GameObject CategoryTemplate()
    {
        var root = UiKit.Template("CategoryButton", At.Centre(Vector2.Zero, new Vector2(300f, 100f)));
        var c = root.AddComponent<CategoryController>();
        // The open category cannot be pressed again; its mark shows it, its face stays.
        c.button = ui.MakeButton(root, ui.ButtonStyle("sheet") with { face = "sheetCell", cornerRadius = 30f, disabledFace = "sheetCell" }, null);
        // The selection mark covers the full button and is translucent, so the button's face stays
        // visible through it.
        c.selectMark = UiKit.Box(root, "Selected", At.Centre(Vector2.Zero, new Vector2(300f, 100f)), new Color(1f, 0.6f, 0.15f, 0.55f), 30f).gameObject;
        var label = ui.Text(root, "Name", At.Centre(Vector2.Zero, new Vector2(280f, 90f)), "", 42);
        label.raycastTarget = false;
        c.notableMark = UiKit.Box(root, "Notable", At.Centre(new Vector2(138f, 38f), new Vector2(26f, 26f)), new Color(0.95f, 0.2f, 0.25f, 1f), 13f).gameObject;
        return root;
    }

    private static GameObject ItemTemplate()
    {
        var root = UiKit.Template("ItemButton", At.Centre(Vector2.Zero, ItemCell));
        var c = root.AddComponent<ItemController>();
        // No handler is passed because ItemController.Awake adds the listener on each copy; one
        // bound here would not know the copy's item.
        c.button = ui.MakeButton(root, ui.ButtonStyle("sheet") with { face = "sheetCell", cornerRadius = 30f }, null);
        c.selectMark = UiKit.Box(root, "Picked", At.Centre(Vector2.Zero, ItemCell), new Color(1f, 1f, 1f, 0.18f), 30f).gameObject;
        c.icon = UiKit.Picture(root, "Icon", At.Centre(new Vector2(0f, 25f), new Vector2(150f, 150f)), null);
        c.nameLabel = ui.Text(root, "Name", At.Centre(new Vector2(0f, -82f), new Vector2(216f, 54f)), "", 42);
        c.levelLabel = ui.Text(root, "Level", At.Centre(new Vector2(0f, 95f), new Vector2(200f, 40f)), "", 28, "gold");
        c.activeMark = UiKit.Box(root, "InUse", At.Centre(new Vector2(-82f, 97f), new Vector2(34f, 34f)), ui.Colour("positive"), 17f).gameObject;
        // The shade has the icon's position and size and is added after it. The "?" is its child,
        // so switching lockedMark hides both. Move or resize it together with the icon.
        var locked = UiKit.Box(root, "Locked", At.Centre(new Vector2(0f, 25f), new Vector2(150f, 150f)), new Color(0.05f, 0.05f, 0.12f, 0.6f), 20f).gameObject;
        ui.Text(locked, "Lock", At.Centre(Vector2.Zero, new Vector2(150f, 150f)), "?", 72, "subtle");
        c.lockedMark = locked;
        c.notableMark = UiKit.Box(root, "Notable", At.Centre(new Vector2(88f, 103f), new Vector2(26f, 26f)), new Color(0.95f, 0.2f, 0.25f, 1f), 13f).gameObject;
        return root;
    }
}

/// <summary>A button caption made of a localised word and a fixed tail (a price, an amount).</summary>
public sealed class LocalizedCaption : Component
{
    public string key = "", fallback = "", tail = "";

    /// <summary>
    /// Only stores the parts; Start writes the text once. Set therefore has to be called before
    /// Start runs, and a later call leaves the shown caption unchanged.
    /// </summary>
    public void Set(string key, string fallback, string tail) => (this.key, this.fallback, this.tail) = (key, fallback, tail);

    protected override void Start()
    {
        // The search includes inactive children, so a caption that is hidden at start still gets
        // its text.
        var text = GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = UiKit.L(key, fallback) + tail;
    }
}
