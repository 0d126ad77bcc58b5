using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Player;

namespace Bounce.Game.Store;

/// <summary>
/// A skin: what the player wears (model, trail, hit effect and sounds, rotation mode) and how it
/// is unlocked, which each kind decides. Products are built from the skin assets by
/// the skins' <c>SkinFactory</c>; special fields live in memory with the product.
/// </summary>
public partial class StoreProduct
{
    public int id;
    public string productName = "";
    public Sprite? icon;
    /// <summary>The model, a template the player instantiates under its skin holder.</summary>
    public GameObject? skinTemplate;
    public Color hitEffectColor = Color.White;
    public PlayerController.RotationMode rotationMode = PlayerController.RotationMode.Physics;
    /// <summary>Replaces the default hit effect when set.</summary>
    public ParticleSystem? specialHitEffectTemplate;
    /// <summary>The skin's own trail; none means the shared default trail.</summary>
    public GameObject? trailTemplate;
    /// <summary>Name of a colour preset; designer data the game does not read.</summary>
    public string backgroundColorsPreset = "";
    /// <summary>Landing sounds; empty means the default one.</summary>
    public AudioClip[] hitSounds = Array.Empty<AudioClip>();
    /// <summary>None means the game's default game-over sound.</summary>
    public AudioClip? gameOverSound;
    protected BehaviourType productBehaviourType;
    public List<SpecialField> specialFields = new();

    public StoreProduct() { }

    protected StoreProduct(BehaviourType behaviourType) { productBehaviourType = behaviourType; }

    public int ID { get => id; set => id = value; }
    public BehaviourType ProductBehaviourType => productBehaviourType;

    public virtual void Init() { }
    public virtual bool IsActive() => true;
    public virtual bool IsOpened() => false;
    public virtual bool Check() => false;
    public virtual void Buy() { }
    public virtual float Progress() => 0f;

    /// <summary>Marks a product the store controller has recorded as bought as unlocked again after a restart.</summary>
    internal virtual void RestoreBought() { }

    public void SetSpecialFieldValue(string name, string value)
    {
        int i = IndexOf(name);
        var field = new SpecialField(name, value);
        if (i >= 0) specialFields[i] = field;
        else specialFields.Add(field);
    }

    /// <summary>The field's text, or <paramref name="defaultValue"/> when it is missing or empty.</summary>
    public string GetSpecialFieldValue(string name, string defaultValue)
    {
        int i = IndexOf(name);
        if (i < 0) return defaultValue;
        var v = specialFields[i].value;
        return string.IsNullOrEmpty(v) ? defaultValue : v;
    }

    /// <summary>The field converted to <typeparamref name="T"/>; text that does not convert is logged and gives the default.</summary>
    public T GetSpecialFieldValue<T>(string name, T defaultValue) where T : IParsable<T>
    {
        int i = IndexOf(name);
        if (i < 0) return defaultValue;
        var text = specialFields[i].value;
        if (string.IsNullOrEmpty(text)) return defaultValue;
        if (T.TryParse(text, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error($"Skin {id}: special field \"{name}\" holds \"{text}\", which is not a {typeof(T).Name}; {defaultValue} is used.");
        return defaultValue;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < specialFields.Count; i++)
            if (string.Equals(specialFields[i]?.name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => $"{GetType().Name} {id} \"{productName}\"";
}
