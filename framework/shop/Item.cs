using System.Text.Json.Serialization;
using Bounce.Engine;
using Tarnix.GameSave;
using Tarnix.Manager;

namespace Tarnix.Shop;

/// <summary>
/// A shop item of the designers' data. Its state lives in the save game under its id; every change
/// raises <see cref="ItemUpdated"/> so open views refresh.
/// </summary>
[Serializable]
public class Item
{
    /// <summary>Raised with the item whenever its state changes.</summary>
    public static event Action<Item>? ItemUpdated
    {
        add => Runtime.Current.Values<Listeners>().updated += value;
        remove { if (Runtime.CurrentOrNull?.GetService<Listeners>() is { } l) l.updated -= value; }
    }

    // The current runtime's listeners.
    private sealed class Listeners { public Action<Item>? updated; }

    /// <summary>Key of the item's save; also the text key of its name.</summary>
    public string id = "";
    /// <summary>Becomes active at start-up when nothing of its category is.</summary>
    public bool defaultItem;
    /// <summary>Asset path of the item's icon.</summary>
    public string sprite = "";
    public Attribute[] attributes = Array.Empty<Attribute>();
    /// <summary>Name of the object template previews show.</summary>
    public string itemTemplate = "";

    [JsonIgnore] public ItemSave? save { get; set; }
    [JsonIgnore] public string category { get; set; } = "";

    [JsonIgnore] public virtual bool active => save != null && save.active;
    [JsonIgnore] public virtual bool unlocked => save != null && save.unlocked;
    [JsonIgnore] public virtual bool notable => save != null && save.unlocked && save.notable;

    public virtual void LoadSave()
    {
        save = TarnixManager.gameSaveManager?.GetItemSave(id);
        if (save == null) Log.Error("Save Data load error... " + id);
    }

    public virtual void SetActive(bool active, bool autosave)
    {
        if (save == null || save.active == active) return;
        save.active = active;
        if (active)
        {
            save.unlocked = true;
            save.notable = false;
        }
        if (autosave) WriteSave();
        NoticeUpdate();
    }

    public virtual void SetEnable(bool enable, bool autosave)
    {
        if (save == null || save.unlocked == enable) return;
        save.unlocked = enable;
        if (autosave) WriteSave();
        NoticeUpdate();
    }

    public virtual void SetNotable(bool notable, bool autosave)
    {
        if (save == null || save.notable == notable) return;
        save.notable = notable;
        if (autosave) WriteSave();
        NoticeUpdate();
    }

    public virtual void NoticeUpdate() => Runtime.CurrentOrNull?.GetService<Listeners>()?.updated?.Invoke(this);

    /// <summary>Makes this the item in use in its category; the previous one is switched off by the same write.</summary>
    public void Activate()
    {
        var current = ShopManager.instance?.FindActiveItem(category);
        if (current != null && !ReferenceEquals(current, this)) current.SetActive(false, false);
        SetActive(true, true);
    }

    /// <summary>The balance of a currency, truncated toward zero; null without the framework manager.</summary>
    protected static int? Balance(int currencyIndex) =>
        TarnixManager.instance is { } m ? m.GetCurrency(currencyIndex) : null;

    protected static void WriteSave() => TarnixManager.gameSaveManager?.SaveData();
}
