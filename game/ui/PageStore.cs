using Bounce.Game.Skins;
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Ui;

/// <summary>
/// The skin store page: one tile per active skin, fully unlocked first; highlighting a tile shows
/// the skin on the preview stand and equips it when it is unlocked; the panel under the preview
/// offers the highlighted skin's unlock (rewarded videos, sharing) or tells how it unlocks.
/// </summary>
public sealed class PageStore : Page
{
    public const string LAST_PRODUCT_ID_PREFS = "LAST_SKIN_ID";

    public Func<Transform, UIStoreSkin>? skinUITemplate;
    public RectTransform? skinUIContainer;
    public GameObject? skinDescriptionPanel;
    public Text? skinDescription;
    public GameObject? skinAdsPanel;
    public Button? skinAdsButton;
    public Text? skinAds;
    public GameObject? skinSharePanel;
    public Button? skinShareButton;
    public Color selectedSkinBackground = new(1f, 0.85f, 0.3f);
    public Color defaultSkinBackground = new(1f, 1f, 1f, 0.18f);
    public Color progressSelectedColor = new(0.3f, 1f, 0.5f);
    public Color progressDefaultColor = new(1f, 1f, 1f, 0.7f);
    public Color lockedSkinColor = new(0.55f, 0.55f, 0.6f);
    public Image? storeButtonSkinImage;
    public Text? storeButtonText;
    public ScrollRect? storeScrollRect;
    public PlayerPreview? preview;
    /// <summary>Draws the tiles' pictures from the skins' models (in a window only).</summary>
    public SkinThumbnails? thumbnails;
    public Text? previewName;
    public Vector2 unselectedSize = new(-25f, -25f);
    public Vector2 selectedSize = new(5f, 5f);
    /// <summary>Tiles per row and the cell they sit in (canvas units).</summary>
    public int columns = 4;
    public Vector2 cellSize = new(240f, 260f);
    /// <summary>
    /// When the order changed since the store was last shown, the tiles wait this long in their old
    /// places as it opens, then move to the new ones over <see cref="reorderTime"/> (seconds, real time).
    /// </summary>
    public float reorderDelay = 0.35f;
    public float reorderTime = 0.6f;

    public UIStoreSkin? selectedStoreSkin;
    /// <summary>
    /// Id of the unlocked skin being worn, or -1 before one is known. It can differ from
    /// selectedStoreSkin, which may be a locked skin that is only being looked at.
    /// </summary>
    public int enabledSkinID = -1;
    public readonly List<UIStoreSkin> storeElements = new();
    /// <summary>
    /// Maps a product id to its index in storeElements. That list keeps creation order even when a
    /// tile moves on screen, so the stored indexes stay valid.
    /// </summary>
    public readonly Dictionary<int, int> storeElementsLink = new();

    private bool _built;
    private readonly List<Tween> _moves = new();
    private StoreController? _store;

    /// <summary>
    /// The lookup is repeated while the controller is null, and the first one found is kept.
    /// </summary>
    private StoreController? Store => _store ??= StoreController.instance;

    /// <summary>At scene start only the main page's store button is filled; the tiles wait for the first opening.</summary>
    public override void Init()
    {
        var store = Store;
        if (store == null) return;
        var worn = store.GetSelectedProduct();
        if (worn != null) ShowOnStoreButton(worn);
        RefreshCount();
    }

    /// <summary>Builds the tiles once (the first time the page is used).</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        var store = Store;
        if (store == null || skinUIContainer == null || skinUITemplate == null) return;
        store.OpenProduct(StoreController.StartingProductId);
        var products = store.GetActiveProducts();
        // A stable sort: equal progress keeps the authored order.
        var ordered = products.Select((p, i) => (p, i, progress: p.Progress()))
            .OrderByDescending(x => x.progress).ThenBy(x => x.i).Select(x => x.p).ToList();
        foreach (var product in ordered)
        {
            var tile = skinUITemplate(skinUIContainer.transform);
            tile.gameObject.SetActive(true);
            tile.transform.localScale = Vector3.One;
            tile.Init(product, OnSkinObjectClicked);
            tile.SetSize(unselectedSize);
            tile.SetBackgroundColor(defaultSkinBackground);
            tile.SetProgressColor(progressDefaultColor);
            tile.SetProgress(product.Progress());
            tile.SetSkinColor(product.IsOpened() ? Color.White : lockedSkinColor);
            tile.SetLocked(!product.IsOpened());
            if (!storeElementsLink.TryAdd(product.id, storeElements.Count))
            {
                Log.Error($"Skin id {product.id} is listed twice in the store.");
                continue;
            }
            storeElements.Add(tile);
        }
        LayoutTiles();
        // The order follows progress, which changes in play: show the grid taking its new order.
        var shown = store.ShownOrder;
        MoveFromOldPlaces(tile => IndexOf(shown, tile.ID), reorderDelay);
        thumbnails?.Take(storeElements);
        // The game flow controller dressed the player in the stored skin already.
        int worn = PlayerPrefs.GetInt(LAST_PRODUCT_ID_PREFS, StoreController.StartingProductId);
        if (store.GetProduct(worn) is { } wornProduct && wornProduct.IsOpened()) enabledSkinID = worn;
        SelectSkin(worn);
    }

    /// <summary>Places the tiles in rows, in their sibling order.</summary>
    private void LayoutTiles()
    {
        if (skinUIContainer == null) return;
        var kids = skinUIContainer.transform.children;
        int n = 0;
        foreach (var child in kids)
        {
            if (!child.gameObject.activeSelf) continue;
            var rt = RectTransform.Of(child.gameObject);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = Cell(n);
            n++;
        }
        int rows = (n + columns - 1) / Math.Max(1, columns);
        skinUIContainer.sizeDelta = new Vector2(skinUIContainer.sizeDelta.X, rows * cellSize.Y + 20f);
    }

    /// <summary>Where the tile in display place <paramref name="n"/> sits.</summary>
    public Vector2 Cell(int n)
    {
        int col = n % columns, row = n / columns;
        return new Vector2((col - (columns - 1) * 0.5f) * cellSize.X, -row * cellSize.Y);
    }

    /// <summary>
    /// Tiles laid out afresh whose place differs from <paramref name="oldPlace"/> (-1: none) start
    /// there and move to their new one; the new order is remembered.
    /// </summary>
    private void MoveFromOldPlaces(Func<UIStoreSkin, int> oldPlace, float delay)
    {
        if (skinUIContainer == null) return;
        var ids = new List<int>();
        var kids = skinUIContainer.transform.children;
        foreach (var child in kids)
        {
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<UIStoreSkin>() is not { } tile) continue;
            int was = oldPlace(tile), now = ids.Count;
            ids.Add(tile.ID);
            if (was < 0 || was == now) continue;
            var rt = RectTransform.Of(tile.gameObject);
            var to = rt.anchoredPosition;
            var from = Cell(was);
            rt.anchoredPosition = from;
            _moves.Add(Tweens.Vector2(from, to, reorderTime, v => rt.anchoredPosition = v)
                .SetDelay(delay).SetEase(Ease.InOutCubic).SetUpdate(true));
        }
        Store?.RememberShownOrder(ids);
    }

    private static int IndexOf(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++) if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>Finishes the moves under way, so a new layout starts from settled places.</summary>
    private void SettleMoves()
    {
        foreach (var m in _moves) if (m.isActive) m.Complete();
        _moves.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (var m in _moves) m.Kill();
        _moves.Clear();
    }

    public override void Open()
    {
        gameObject.SetActive(true);
        Build();
        CameraController.OnStoreOpened();
        preview?.SetVisible(true);
        // Only unlocked skins are written under this key, so reopening returns the highlight to
        // the last equipped skin, even if a locked one was highlighted before. Build must have run
        // first, as it fills the links used here.
        SelectSkin(PlayerPrefs.GetInt(LAST_PRODUCT_ID_PREFS, StoreController.StartingProductId));
        if (storeScrollRect != null) storeScrollRect.verticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// The page object is not switched off here, so it is the page check in Update that keeps the
    /// store's keys from acting once another page is current.
    /// </summary>
    public override void Close(bool immediately)
    {
        CameraController.OnMenuOpened();
        preview?.SetVisible(false);
    }

    public void SelectSkin(int id)
    {
        // An id without a tile is ignored, and the present highlight stays.
        if (storeElementsLink.TryGetValue(id, out var i)) SelectSkin(storeElements[i]);
    }

    public void OnSkinObjectClicked(UIStoreSkin tile)
    {
        // Pressing the highlighted tile again does nothing. Unlock callbacks call SelectSkin
        // directly instead, because their tile is often the highlighted one and still has to be
        // refreshed and equipped.
        if (tile != selectedStoreSkin) SelectSkin(tile);
    }

    public void SelectSkin(UIStoreSkin tile)
    {
        var product = tile.StoreSkinProduct;
        if (product == null) return;
        bool opened = product.IsOpened();
        if (selectedStoreSkin != null && selectedStoreSkin != tile)
        {
            selectedStoreSkin.SetSize(unselectedSize);
            selectedStoreSkin.SetBackgroundColor(defaultSkinBackground);
        }
        tile.SetSize(selectedSize);
        tile.SetBackgroundColor(selectedSkinBackground);

        if (opened)
        {
            if (enabledSkinID != tile.ID)
            {
                if (storeElementsLink.TryGetValue(enabledSkinID, out var prev))
                {
                    storeElements[prev].SetProgressColor(progressDefaultColor);
                    storeElements[prev].SetEquipped(false);
                }
                PlayerController.SelectSkin(product);
            }
            tile.SetProgressColor(progressSelectedColor);
            tile.SetEquipped(true);
            tile.SetLocked(false);
            enabledSkinID = tile.ID;
            PlayerPrefs.SetInt(LAST_PRODUCT_ID_PREFS, tile.ID);
            PlayerPrefs.Save();
            ShowOnStoreButton(product);
            tile.SetSkinColor(Color.White);
        }

        switch (product)
        {
            case StoreSkinDefault:
                // Choosing an open skin puts it on at once: the worn one is not offered again.
                ShowDescriptionPanel(WordTable.Get("store.equipped"));
                break;
            case StoreSkinProduct achievementSkin:
                if (achievementSkin.achievement != null)
                    ShowDescriptionPanel(WordTable.Get(achievementSkin.achievement.description) + (opened ? WordTable.Get("store.completed") : ""));
                break;
            case StoreSkinAdsProduct adsSkin:
                skinDescriptionPanel?.SetActive(false);
                skinSharePanel?.SetActive(false);
                int remaining = adsSkin.GetCurrentViews();
                if (remaining <= 0) ShowDescriptionPanel(WordTable.Get("store.unlocked"));
                else
                {
                    skinAdsPanel?.SetActive(true);
                    if (skinAds != null) skinAds.text = remaining.ToString(CultureInfo.InvariantCulture);
                    if (skinAdsButton != null)
                    {
                        skinAdsButton.onClick.RemoveAllListeners();
                        skinAdsButton.onClick.AddListener(() => adsSkin.ShowAds(r => OnViewed(tile, r)));
                    }
                }
                break;
            case StoreSkinShareProduct shareSkin:
                skinDescriptionPanel?.SetActive(false);
                skinAdsPanel?.SetActive(false);
                if (opened) ShowDescriptionPanel(WordTable.Get("store.unlocked"));
                else
                {
                    skinSharePanel?.SetActive(true);
                    if (skinShareButton != null)
                    {
                        skinShareButton.onClick.RemoveAllListeners();
                        skinShareButton.onClick.AddListener(() => OnShared(tile, shareSkin));
                    }
                }
                break;
        }

        selectedStoreSkin = tile;
        preview?.Show(product);
        if (previewName != null) previewName.text = SkinNames.Of(product);
        RefreshCount();
    }

    private void ShowOnStoreButton(StoreProduct product)
    {
        if (storeButtonSkinImage == null) return;
        storeButtonSkinImage.sprite = product.icon;
        if (product.icon == null) storeButtonSkinImage.color = product.hitEffectColor;
    }

    /// <summary>The store button's count of unlocked skins over all skins.</summary>
    private void RefreshCount()
    {
        var store = Store;
        if (storeButtonText != null && store != null)
            storeButtonText.text = store.GetOpenedProductsCount().ToString(CultureInfo.InvariantCulture) + "/" + store.GetProductsCount().ToString(CultureInfo.InvariantCulture);
    }

    public void ShowDescriptionPanel(string text)
    {
        skinAdsPanel?.SetActive(false);
        skinSharePanel?.SetActive(false);
        skinDescriptionPanel?.SetActive(true);
        if (skinDescription != null) skinDescription.text = text;
    }

    /// <summary>A rewarded view of an ads skin; the last one unlocks, moves, buys and equips it.</summary>
    private void OnViewed(UIStoreSkin tile, int remaining)
    {
        if (remaining == 0)
        {
            MoveToTop(tile);
            if (tile.StoreSkinProduct != null) Store?.BuyProduct(tile.StoreSkinProduct);
            // Comes after the purchase because SelectSkin asks IsOpened afresh and equips only a
            // skin that is open by then.
            SelectSkin(tile);
            return;
        }
        // Views short of the unlock are kept in the store's save.
        Store?.Save();
        if (skinAds != null) skinAds.text = remaining.ToString(CultureInfo.InvariantCulture);
    }

    private void OnShared(UIStoreSkin tile, StoreSkinShareProduct product)
    {
        MoveToTop(tile);
        product.Share();
        // The purchase follows in the same call as Share, and again precedes SelectSkin so that
        // the new state is read.
        Store?.BuyProduct(product);
        SelectSkin(tile);
    }

    private void MoveToTop(UIStoreSkin tile)
    {
        if (storeScrollRect != null) storeScrollRect.verticalNormalizedPosition = 1f;
        SettleMoves();
        var before = new List<int>();
        if (skinUIContainer != null)
            foreach (var child in skinUIContainer.transform.children)
                if (child.gameObject.activeSelf && child.gameObject.GetComponent<UIStoreSkin>() is { } t) before.Add(t.ID);
        tile.transform.SetAsFirstSibling();
        LayoutTiles();
        MoveFromOldPlaces(t => IndexOf(before, t.ID), 0f);
    }

    public void BackToMainButton() => PageController.Open(PageType.Main);

    /// <summary>Arrows move the highlight through the grid (in display order); Enter takes the offer shown.</summary>
    protected override void Update()
    {
        if (PageController.instance is not { CurrentPage: PageType.Store, IsBusy: false }) return;
        // The page's keys: none while an advert (or a screen) above it has them.
        var keys = Runtime.Current.Keys.Root;
        int step = 0;
        if (keys.Pressed(KeyCode.Left)) step = -1;
        else if (keys.Pressed(KeyCode.Right)) step = 1;
        else if (keys.Pressed(KeyCode.Up)) step = -columns;
        else if (keys.Pressed(KeyCode.Down)) step = columns;
        if (step != 0) MoveHighlight(step);
        else if (keys.Take(KeyCode.Enter)) TakeOffer();
    }

    private void MoveHighlight(int step)
    {
        if (skinUIContainer == null || selectedStoreSkin == null) return;
        var kids = skinUIContainer.transform.children;
        int at = -1;
        for (int i = 0; i < kids.Count; i++) if (kids[i] == selectedStoreSkin.transform) at = i;
        // A step past either end stops at the first or last tile: with 10 tiles, Down from index 8
        // asks for 12 and gets 9.
        int to = Math.Clamp(at + step, 0, kids.Count - 1);
        var tile = kids[to].gameObject.GetComponent<UIStoreSkin>();
        if (tile != null) OnSkinObjectClicked(tile);
    }

    private void TakeOffer()
    {
        // Goes by the panel SelectSkin left showing and invokes that button's own listeners, so
        // Enter acts like a press. With neither offer shown it does nothing.
        if (skinAdsPanel is { activeSelf: true } && skinAdsButton != null) skinAdsButton.onClick.Invoke();
        else if (skinSharePanel is { activeSelf: true } && skinShareButton != null) skinShareButton.onClick.Invoke();
    }
}
