/*
 * Builds the skin store page and its tiles in code. Create calls BuildStorePage, which adds the
 * page component first, then creates the controls and stores references to them on the page, with
 * the back button and the page itself also recorded on the screen. Tiles are not made here: the
 * page receives a callback that runs CreateTile on demand. The preview is a separate scene object
 * whose camera draws into a texture shown by an image on the page. Nodes given two placements
 * through the layout have a portrait one first and a landscape one second.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

using Tarnix.UI;

namespace Bounce.Game.Ui;

public static partial class MenuFactory
{
    /// <summary>
    /// Returns the page inactive and still incomplete: Create then gives it the main page's store
    /// button picture and count, and registers it with the animator and the page controller.
    /// </summary>
    private static PageStore BuildStorePage(Transform parent, MenuScreen screen, MenuSettings settings, UiKit kit, OrientationLayout layout)
    {
        var go = UiKit.Fill(parent.gameObject, "Store Page");
        go.AddComponent<CanvasGroup>();
        UiKit.Paint(go, kit.Colour("storeDim"), 0f);
        var page = go.AddComponent<PageStore>();
        page.pageType = PageType.Store;
        // At least one column: a setting of 0 or -2 gives 1.
        page.columns = Math.Max(1, settings.storeColumns);
        // Each colour already on the new component is passed along with its setting, so it has to
        // be read before the assignment replaces it.
        page.selectedSkinBackground = MenuSettings.ColorOf(settings.selectedSkinBackground, page.selectedSkinBackground);
        page.defaultSkinBackground = MenuSettings.ColorOf(settings.defaultSkinBackground, page.defaultSkinBackground);
        page.progressSelectedColor = MenuSettings.ColorOf(settings.progressSelectedColor, page.progressSelectedColor);
        page.progressDefaultColor = MenuSettings.ColorOf(settings.progressDefaultColor, page.progressDefaultColor);
        page.lockedSkinColor = MenuSettings.ColorOf(settings.lockedSkinColor, page.lockedSkinColor);

        screen.backButton = kit.Button(go, "Back Button", At.Anchored(TopLeft, new Vector2(160f, -110f), new Vector2(250f, 120f)), (kit.ButtonStyle("secondary") with { fontSize = 52 }), Caption.Key("store.back"), page.BackToMainButton);
        // Landscape: the preview and its offer on the left half, the tile grid on the right.
        Word(kit, layout.Node(go, "Title", At.Anchored(Top, new Vector2(0f, -110f), new Vector2(500f, 120f)), At.Anchored(Centre, new Vector2(-500f, 430f), new Vector2(500f, 120f))), "store.title", 72);

        // The live preview: the real renderer draws the skin on a stand into a texture.
        var view = layout.Node(go, "Preview", At.Anchored(Top, new Vector2(0f, -200f), new Vector2(540f, 540f), new Vector2(0.5f, 1f)), At.Anchored(Centre, new Vector2(-500f, 360f), new Vector2(420f, 420f), new Vector2(0.5f, 1f)));
        var raw = view.AddComponent<RawImage>();
        raw.raycastTarget = false;
        page.preview = CreatePreviewStand(raw);
        // The name hangs 50 units under the preview's lower edge in both arrangements: portrait
        // 200 + 540 = 740 down against 790, landscape 360 - 420 = -60 against -110. Resizing the
        // preview means moving the name too.
        page.previewName = kit.Write(layout.Node(go, "Preview Name", At.Anchored(Top, new Vector2(0f, -790f), new Vector2(900f, 90f)), At.Anchored(Centre, new Vector2(-500f, -110f), new Vector2(900f, 90f))), "", new LabelStyle(60, "text"));

        var offer = layout.Node(go, "Offer", At.Anchored(Top, new Vector2(0f, -930f), new Vector2(1000f, 170f)), At.Anchored(Centre, new Vector2(-500f, -270f), new Vector2(960f, 170f)));
        // The description, ads and share panels fill the same offer area. Only the description
        // starts active, so whatever shows one of them must hide the others.
        var description = UiKit.Fill(offer, "Description Panel");
        UiKit.Paint(description, kit.Colour("secondary"), 40f, takesPointer: false);
        var descriptionText = kit.Write(UiKit.Fill(description, "Text"), "", new LabelStyle(46, "text"));
        // Insets the text by 30 units on both sides: a 1000-wide offer leaves 940 for the words.
        RectTransform.Of(descriptionText.gameObject).offsetMin = new Vector2(30f, 0f);
        RectTransform.Of(descriptionText.gameObject).offsetMax = new Vector2(-30f, 0f);
        page.skinDescriptionPanel = description;
        page.skinDescription = descriptionText;

        var ads = UiKit.Fill(offer, "Ads Panel");
        // No click action is passed here, unlike the back button. The page gets the button itself
        // through skinAdsButton; the share button below is handled the same way.
        page.skinAdsButton = kit.Button(ads, "Watch Button", At.Anchored(new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(640f, 150f)), (kit.ButtonStyle("primary") with { fontSize = 54 }), Caption.Key("store.watch"), null);
        Icon(page.skinAdsButton.gameObject, "video", new Vector2(76f, 76f), new Vector2(-250f, 0f));
        Word(kit, UiKit.Node(ads, "Left Caption", At.Anchored(new Vector2(1f, 0.5f), new Vector2(-165f, 35f), new Vector2(320f, 60f))), "store.viewsLeft", 40);
        page.skinAds = kit.Write(UiKit.Node(ads, "Left", At.Anchored(new Vector2(1f, 0.5f), new Vector2(-165f, -30f), new Vector2(320f, 80f))), "", new LabelStyle(70, "text"));
        ads.SetActive(false);
        page.skinAdsPanel = ads;

        var share = UiKit.Fill(offer, "Share Panel");
        page.skinShareButton = kit.Button(share, "Share Button", At.Anchored(new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(640f, 150f)), (kit.ButtonStyle("primary") with { fontSize = 54 }), Caption.Key("store.share"), null);
        Word(kit, UiKit.Node(share, "Hint", At.Anchored(new Vector2(1f, 0.5f), new Vector2(-165f, 0f), new Vector2(320f, 150f))), "store.shareHint", 38);
        share.SetActive(false);
        page.skinSharePanel = share;

        // The tiles scroll in the rest of the column.
        var list = UiKit.Node(go, "Skins", At.Span(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f)));
        var listRt = RectTransform.Of(list);
        // These offsets are the portrait placement, as Place below is given only the landscape
        // one. The anchors span the parent's height, so the width is fixed at 1000 while the
        // height follows the window: 1920 - 170 - 1050 = 700, and more on a taller canvas.
        listRt.offsetMin = new Vector2(-500f, 170f); // clear of the banner advert
        listRt.offsetMax = new Vector2(500f, -1050f);
        // Three rows of tiles, clear of the banner and the back button's line.
        layout.Place(list, At.Inset(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 120f), new Vector2(980f, -150f)));
        UiKit.Paint(list, new Color(1f, 1f, 1f, 0.06f), 30f);
        list.AddComponent<Mask>();
        var scroll = list.AddComponent<ScrollRect>();
        // Anchored and pivoted at its top edge, so a change of height extends it downwards and the
        // first row stays put. The 300 is only a starting height.
        var content = UiKit.Node(list, "Content", At.Anchored(Top, new Vector2(0f, -10f), new Vector2(1000f, 300f), new Vector2(0.5f, 1f)));
        scroll.content = RectTransform.Of(content);
        page.storeScrollRect = scroll;
        page.skinUIContainer = RectTransform.Of(content);
        // One picture of the lock for every tile.
        var lockSprite = IconSprite("lock");
        // The lambda reads page.cellSize when a tile is made, not now, so a later change of size
        // reaches the tiles made after it.
        page.skinUITemplate = parentOfTile => CreateTile(parentOfTile, page.cellSize, kit, lockSprite);
        page.thumbnails = go.AddComponent<SkinThumbnails>();

        // Hidden only once the whole page is built, as the main page is.
        go.SetActive(false);
        screen.storePage = page;
        return page;
    }

    /// <summary>
    /// Makes one tile in a neutral state: white paint, empty name, and thumbnail, lock and tag
    /// hidden. The caller fills it through the references on UIStoreSkin. Siblings added later lie
    /// above earlier ones, so the order of the blocks matters.
    /// </summary>
    private static UIStoreSkin CreateTile(Transform parent, Vector2 cell, UiKit kit, Sprite lockSprite)
    {
        var go = UiKit.Node(parent.gameObject, "Skin Tile", At.Centre(Vector2.Zero, cell));
        var tile = go.AddComponent<UIStoreSkin>();
        var bg = UiKit.Node(go, "Background", At.Anchored(Centre, Vector2.Zero, cell));
        tile.background = UiKit.Paint(bg, Color.White, 34f);
        tile.skin = UiKit.Paint(UiKit.Node(go, "Skin", At.Anchored(Centre, new Vector2(0f, 30f), new Vector2(120f, 120f))), Color.White, 60f, takesPointer: false);
        tile.label = kit.Write(UiKit.Node(go, "Name", At.Anchored(Centre, new Vector2(0f, -62f), new Vector2(cell.X - 24f, 60f))), "", new LabelStyle(44, "text"));
        // A long name shrinks from 44 down to 30 to fit the cell's width less 24.
        tile.label.resizeTextForBestFit = true;
        tile.label.resizeTextMinSize = 30;
        tile.label.resizeTextMaxSize = 44;
        var picture = UiKit.Node(go, "Thumbnail", At.Anchored(Centre, new Vector2(0f, 28f), new Vector2(160f, 160f)));
        tile.thumbnail = picture.AddComponent<RawImage>();
        tile.thumbnail.raycastTarget = false;
        // The 160-unit picture covers nearly the same spot as the 120-unit round swatch, so the
        // swatch is what shows until the picture is activated.
        picture.SetActive(false);
        // In the picture's corner, so a locked skin stays in sight.
        var locked = UiKit.Node(go, "Lock", At.Anchored(Centre, new Vector2(52f, -4f), new Vector2(56f, 56f)));
        var lockImage = locked.AddComponent<Image>();
        lockImage.sprite = lockSprite;
        lockImage.preserveAspect = true;
        lockImage.raycastTarget = false;
        tile.lockMark = locked;
        locked.SetActive(false);
        // The worn skin's tag across the tile's top edge.
        var tag = UiKit.Node(go, "Equipped", At.Anchored(Centre, new Vector2(0f, cell.Y * 0.5f - 34f), new Vector2(cell.X - 40f, 50f)));
        UiKit.Paint(tag, kit.Colour("secondaryOpaque"), 25f, takesPointer: false);
        Word(kit, UiKit.Fill(tag, "Text"), "store.equipped", 42);
        tile.equippedTag = tag;
        tag.SetActive(false);
        // The offset is fixed, while the tag above follows cell.Y. The bar reaches 104 + 7 = 111
        // units below the centre, so a cell under 222 high would leave it hanging off the
        // background.
        var bar = UiKit.Node(go, "Progress Back", At.Anchored(Centre, new Vector2(0f, -104f), new Vector2(170f, 14f)));
        UiKit.Paint(bar, new Color(0f, 0f, 0f, 0.35f), 7f, takesPointer: false);
        var fill = UiKit.Fill(bar, "Progress");
        tile.progress = UiKit.Paint(fill, Color.White, 7f, takesPointer: false);
        // Filled horizontally, the image shows progress as a share of its full width, so the
        // rectangle itself need not be resized.
        tile.progress.type = ImageType.Filled;
        tile.progress.fillMethod = FillMethod.Horizontal;
        return tile;
    }

    /// <summary>The stand the store shows its preview of: a model holder and a camera that draws it into a texture.</summary>
    private static PlayerPreview CreatePreviewStand(RawImage target)
    {
        // The stand has no parent, so deactivating the store page does not deactivate it through
        // the hierarchy.
        var stand = new GameObject("Skin Preview");
        stand.transform.position = PreviewStandPosition;
        var preview = stand.AddComponent<PlayerPreview>();
        preview.itemRoot = SkinStand.AddItemRoot(stand);
        // The texture is square, like the preview image in both arrangements (540 and 420 units),
        // so the skin is not stretched.
        var cam = SkinStand.AddCamera(stand, new RenderTexture(PreviewTextureSize, PreviewTextureSize), new Color(0.12f, 0.13f, 0.22f, 1f));
        preview.previewCamera = cam;
        // The image takes the camera's own target, so both use one texture. Replacing the camera's
        // target later means assigning it here again.
        target.texture = cam.targetTexture;
        return preview;
    }
}
