using Bounce.Game.Replays;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Skins;
using Bounce.Game.Store;
using Bounce.Game.Achievements;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// The skin products by id: lists and counts them, records which were bought and which were
/// played, in its own save file in the data directory. One controller lives per runtime, as a
/// runtime service, so it outlives scene loads; <see cref="instance"/> creates it on first use from
/// the skin assets. Changes are rare (a purchase, a skin's first play) and are written at once.
/// </summary>
public sealed class StoreController
{
    public const string SaveFileName = "store.json";
    /// <summary>The skin every player owns.</summary>
    public const int StartingProductId = 0;
    /// <summary>Counted achievements advanced when a skin is played for the first time.</summary>
    public static readonly int[] FirstPlayAchievements = { AchievementIds.SkinsPlayed2, AchievementIds.SkinsPlayed4, AchievementIds.SkinsPlayed8 };

    private readonly List<StoreProduct> _products = new();
    private readonly Dictionary<int, StoreProduct> _byId = new();
    private readonly HashSet<int> _bought = new();
    private readonly HashSet<int> _played = new();
    private readonly List<int> _shown = new();
    private readonly StoredSnapshot<StoreSave> _file;
    private readonly Dictionary<string, System.Text.Json.JsonElement>? _otherMembers;

    /// <summary>Calls <see cref="StoreProduct.Init"/> on every product, then reads the save file.</summary>
    public StoreController(IEnumerable<StoreProduct> products, string savePath)
    {
        SavePath = savePath;
        foreach (var p in products)
        {
            if (p == null) continue;
            if (!_byId.TryAdd(p.id, p)) { Log.Error($"Skin id {p.id} is used twice ({_byId[p.id]} and {p}); the later one is left out."); continue; }
            _products.Add(p);
        }
        foreach (var p in _products)
        {
            try { p.Init(); }
            catch (Exception e) { Log.Exception(e, p); }
        }

        var save = StoredFile.Read<StoreSave>(savePath, "store", StoreSave.Problem);
        _otherMembers = save.otherMembers;
        foreach (var id in save.bought) _bought.Add(id);
        foreach (var id in save.played) _played.Add(id);
        if (save.shown != null) _shown.AddRange(save.shown);
        // A skin once bought stays unlocked; views short of an unlock carry over from the last session.
        foreach (var (id, left) in save.viewsLeft ?? new())
            if (_byId.TryGetValue(id, out var p) && p is StoreSkinAdsProduct ads) ads.RestoreViewsLeft(left);
        foreach (var id in _bought)
            if (_byId.TryGetValue(id, out var p)) p.RestoreBought();
        _file = new StoredSnapshot<StoreSave>(savePath, "store", save, new StoreSave(), FillSave);
    }

    /// <summary>The runtime's controller (null when none is installed; see <see cref="GameServices.Install"/>).</summary>
    public static StoreController? instance => Runtime.CurrentOrNull?.GetService<StoreController>();

    /// <summary>A controller over the skin assets (read now unless <paramref name="skins"/> holds them), saving in <paramref name="dataDirectory"/>.</summary>
    public static StoreController Create(string dataDirectory, IReadOnlyList<(string path, SkinAsset asset)>? skins = null) =>
        new(skins != null ? SkinFactory.CreateProducts(skins) : SkinFactory.LoadProducts(), Path.Combine(dataDirectory, SaveFileName));

    /// <summary>Makes <paramref name="controller"/> the runtime's controller.</summary>
    public static StoreController Install(Runtime rt, StoreController controller)
    {
        rt.SetService(controller);
        return controller;
    }

    public string SavePath { get; }

    /// <summary>Raised when a product is recorded as bought.</summary>
    public event Action<StoreProduct>? ProductBought;

    /// <summary>Raised when <see cref="SelectSkin"/> equips a product.</summary>
    public event Action<StoreProduct>? SkinSelected;

    /// <summary>Every product in authored order.</summary>
    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>The products whose <see cref="StoreProduct.IsActive"/> is true, in authored order.</summary>
    public List<StoreProduct> GetActiveProducts()
    {
        var list = new List<StoreProduct>(_products.Count);
        foreach (var p in _products)
            if (p.IsActive()) list.Add(p);
        return list;
    }

    public StoreProduct? GetProduct(int id) => _byId.TryGetValue(id, out var p) ? p : null;

    public bool IsBought(int id) => _bought.Contains(id);
    public bool IsPlayed(int id) => _played.Contains(id);

    /// <summary>Records the product as bought (once).</summary>
    public void OpenProduct(int id)
    {
        var p = GetProduct(id);
        if (p == null) { Log.Warning($"There is no skin {id} to open."); return; }
        if (!_bought.Add(id)) return;
        Bought(p);
    }

    /// <summary>Buys the product if its <see cref="StoreProduct.Check"/> allows it; true when bought.</summary>
    public bool BuyProduct(StoreProduct product)
    {
        if (product == null || !product.Check()) return false;
        product.Buy();
        _bought.Add(product.id);
        Bought(product);
        return true;
    }

    /// <summary>Products whose <see cref="StoreProduct.IsOpened"/> is true.</summary>
    public int GetOpenedProductsCount()
    {
        int n = 0;
        foreach (var p in _products)
            if (p.IsOpened()) n++;
        return n;
    }

    public int GetProductsCount() => _products.Count;

    /// <summary>
    /// Counts one play of a skin (every game over). A skin's first play is recorded and advances
    /// the counted achievements of distinct skins played.
    /// </summary>
    public void PlayProduct(int id)
    {
        if (!_byId.ContainsKey(id)) { Log.Warning($"There is no skin {id} to count a play of."); return; }
        if (!_played.Add(id)) return;
        Save();
        var achievements = AchievementsManager.instance;
        if (achievements == null) return;
        foreach (var a in FirstPlayAchievements) achievements.IncrementProgress(a);
    }

    /// <summary>
    /// The skin stored under "LAST_SKIN_ID" (0 when none is stored). An id that names no product
    /// falls back to the starting skin, or the first one, so the player is never left undressed.
    /// </summary>
    public StoreProduct? GetSelectedProduct()
    {
        int id = ReplayPlayer.Current?.SkinId ?? PlayerPrefs.GetInt(GameKeys.LastSkinId, StartingProductId);
        var p = GetProduct(id);
        if (p != null) return p;
        var fallback = GetProduct(StartingProductId) ?? (_products.Count > 0 ? _products[0] : null);
        if (fallback != null) Log.Warning($"The stored skin {id} does not exist; skin {fallback.id} is worn instead.");
        return fallback;
    }

    /// <summary>
    /// Equips an unlocked product: stores its id under "LAST_SKIN_ID" and raises
    /// <see cref="SkinSelected"/>. False for an unknown or locked product.
    /// </summary>
    public bool SelectSkin(int id)
    {
        var p = GetProduct(id);
        if (p == null || !p.IsOpened()) return false;
        PlayerPrefs.SetInt(GameKeys.LastSkinId, id);
        var handlers = SkinSelected;
        if (handlers != null)
            foreach (Action<StoreProduct> h in handlers.GetInvocationList())
            {
                try { h(p); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        return true;
    }

    /// <summary>The tile order (product ids) the store page last showed; empty before its first showing.</summary>
    public IReadOnlyList<int> ShownOrder => _shown;

    /// <summary>Remembers the order the store page shows now, so a later change can be shown moving.</summary>
    public void RememberShownOrder(IReadOnlyList<int> ids)
    {
        if (_shown.SequenceEqual(ids)) return;
        _shown.Clear();
        _shown.AddRange(ids);
        Save();
    }

    /// <summary>Writes the file now.</summary>
    public void Save() => _file.Write();

    private void FillSave(StoreSave save)
    {
        save.bought.Clear();
        save.bought.AddRange(_bought);
        save.bought.Sort();
        save.played.Clear();
        save.played.AddRange(_played);
        save.played.Sort();
        save.otherMembers = _otherMembers;
        save.shown ??= new();
        save.shown.Clear();
        save.shown.AddRange(_shown);
        save.viewsLeft ??= new();
        save.viewsLeft.Clear();
        foreach (var p in _products)
            if (p is StoreSkinAdsProduct ads && !ads.IsOpened() && ads.GetCurrentViews() < ads.requiredViews)
                save.viewsLeft[p.id] = ads.GetCurrentViews();
    }

    private void Bought(StoreProduct p)
    {
        Save();
        var handlers = ProductBought;
        if (handlers == null) return;
        foreach (Action<StoreProduct> h in handlers.GetInvocationList())
        {
            try { h(p); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
