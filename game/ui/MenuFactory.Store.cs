using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

public static partial class MenuFactory
{
    private static PageStore BuildStorePage(Transform parent, MenuScreen screen, MenuSettings settings, Color accent, Color secondary, Color dim, Color ink)
    {
        var go = UiKit.Stretched(parent, "Store Page");
        go.AddComponent<CanvasGroup>();
        UiKit.Panel(go, new Color(dim.r, dim.g, dim.b, dim.a * 0.6f));
        var page = go.AddComponent<PageStore>();
        page.pageType = PageType.Store;
        page.columns = Math.Max(1, settings.storeColumns);
        page.selectedSkinBackground = MenuSettings.ColorOf(settings.selectedSkinBackground, page.selectedSkinBackground);
        page.defaultSkinBackground = MenuSettings.ColorOf(settings.defaultSkinBackground, page.defaultSkinBackground);
        page.progressSelectedColor = MenuSettings.ColorOf(settings.progressSelectedColor, page.progressSelectedColor);
        page.progressDefaultColor = MenuSettings.ColorOf(settings.progressDefaultColor, page.progressDefaultColor);
        page.lockedSkinColor = MenuSettings.ColorOf(settings.lockedSkinColor, page.lockedSkinColor);

        screen.backButton = UiKit.Button(go.transform, "Back Button", TopLeft, new Vector2(160f, -110f), new Vector2(250f, 120f), secondary, "store.back", 52, ink, page.BackToMainButton);
        UiKit.Word(UiKit.Placed(go.transform, "Title", Top, new Vector2(0f, -110f), new Vector2(500f, 120f)), "store.title", 72, ink);

        // The live preview: the real renderer draws the skin on a stand into a texture.
        var view = UiKit.Placed(go.transform, "Preview", Top, new Vector2(0f, -200f), new Vector2(540f, 540f), new Vector2(0.5f, 1f));
        var raw = view.AddComponent<RawImage>();
        raw.raycastTarget = false;
        page.preview = CreatePreviewStand(raw);
        page.previewName = UiKit.Label(UiKit.Placed(go.transform, "Preview Name", Top, new Vector2(0f, -790f), new Vector2(900f, 90f)), "", 60, ink);

        var offer = UiKit.Placed(go.transform, "Offer", Top, new Vector2(0f, -930f), new Vector2(1000f, 170f));
        var description = UiKit.Stretched(offer.transform, "Description Panel");
        UiKit.Panel(description, secondary, 40f, raycast: false);
        var descriptionText = UiKit.Label(UiKit.Stretched(description.transform, "Text"), "", 46, ink);
        RectTransform.Of(descriptionText.gameObject).offsetMin = new Vector2(30f, 0f);
        RectTransform.Of(descriptionText.gameObject).offsetMax = new Vector2(-30f, 0f);
        page.skinDescriptionPanel = description;
        page.skinDescription = descriptionText;

        var ads = UiKit.Stretched(offer.transform, "Ads Panel");
        page.skinAdsButton = UiKit.Button(ads.transform, "Watch Button", new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(640f, 150f), accent, "store.watch", 54, ink, null);
        UiKit.Word(UiKit.Placed(ads.transform, "Left Caption", new Vector2(1f, 0.5f), new Vector2(-165f, 35f), new Vector2(320f, 60f)), "store.viewsLeft", 40, ink);
        page.skinAds = UiKit.Label(UiKit.Placed(ads.transform, "Left", new Vector2(1f, 0.5f), new Vector2(-165f, -30f), new Vector2(320f, 80f)), "", 70, ink);
        ads.SetActive(false);
        page.skinAdsPanel = ads;

        var share = UiKit.Stretched(offer.transform, "Share Panel");
        page.skinShareButton = UiKit.Button(share.transform, "Share Button", new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(640f, 150f), accent, "store.share", 54, ink, null);
        UiKit.Word(UiKit.Placed(share.transform, "Hint", new Vector2(1f, 0.5f), new Vector2(-165f, 0f), new Vector2(320f, 150f)), "store.shareHint", 38, ink);
        share.SetActive(false);
        page.skinSharePanel = share;

        // The tiles scroll in the rest of the column.
        var list = UiKit.Node(go.transform, "Skins");
        var listRt = RectTransform.Of(list);
        listRt.anchorMin = new Vector2(0.5f, 0f);
        listRt.anchorMax = new Vector2(0.5f, 1f);
        listRt.offsetMin = new Vector2(-500f, 170f); // clear of the banner advert
        listRt.offsetMax = new Vector2(500f, -1050f);
        UiKit.Panel(list, new Color(1f, 1f, 1f, 0.06f), 30f);
        list.AddComponent<Mask>();
        var scroll = list.AddComponent<ScrollRect>();
        var content = UiKit.Placed(list.transform, "Content", Top, new Vector2(0f, -10f), new Vector2(1000f, 300f), new Vector2(0.5f, 1f));
        scroll.content = RectTransform.Of(content);
        page.storeScrollRect = scroll;
        page.skinUIContainer = RectTransform.Of(content);
        page.skinUITemplate = parentOfTile => CreateTile(parentOfTile, page.cellSize, ink);

        go.SetActive(false);
        screen.storePage = page;
        return page;
    }

    private static UIStoreSkin CreateTile(Transform parent, Vector2 cell, Color ink)
    {
        var go = UiKit.Node(parent, "Skin Tile");
        RectTransform.Of(go).sizeDelta = cell;
        var tile = go.AddComponent<UIStoreSkin>();
        var bg = UiKit.Placed(go.transform, "Background", Centre, Vector2.Zero, cell);
        tile.background = UiKit.Panel(bg, Color.White, 34f);
        tile.skin = UiKit.Panel(UiKit.Placed(go.transform, "Skin", Centre, new Vector2(0f, 30f), new Vector2(120f, 120f)), Color.White, 60f, raycast: false);
        tile.label = UiKit.Label(UiKit.Placed(go.transform, "Name", Centre, new Vector2(0f, -62f), new Vector2(cell.X - 24f, 60f)), "", 44, ink);
        tile.label.resizeTextForBestFit = true;
        tile.label.resizeTextMinSize = 30;
        tile.label.resizeTextMaxSize = 44;
        var bar = UiKit.Placed(go.transform, "Progress Back", Centre, new Vector2(0f, -104f), new Vector2(170f, 14f));
        UiKit.Panel(bar, new Color(0f, 0f, 0f, 0.35f), 7f, raycast: false);
        var fill = UiKit.Stretched(bar.transform, "Progress");
        tile.progress = UiKit.Panel(fill, Color.White, 7f, raycast: false);
        tile.progress.type = ImageType.Filled;
        tile.progress.fillMethod = FillMethod.Horizontal;
        return tile;
    }

    /// <summary>The stand the store shows its preview of: a model holder and a camera that draws it into a texture.</summary>
    private static PlayerPreview CreatePreviewStand(RawImage target)
    {
        var stand = new GameObject("Skin Preview");
        stand.transform.position = PreviewStandPosition;
        var preview = stand.AddComponent<PlayerPreview>();
        var item = new GameObject("Item");
        item.transform.SetParent(stand.transform, false);
        item.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        preview.itemRoot = item.transform;

        var camGo = new GameObject("Preview Camera");
        camGo.transform.SetParent(stand.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 0.55f, -2.4f);
        camGo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * Mathf.Deg2Rad);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.12f, 0.13f, 0.22f, 1f);
        cam.targetTexture = new RenderTexture(PreviewTextureSize, PreviewTextureSize);
        cam.enabled = false;
        preview.previewCamera = cam;
        target.texture = cam.targetTexture;
        return preview;
    }
}
