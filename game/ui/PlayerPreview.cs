using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Store;

namespace Bounce.Game.Ui;

/// <summary>
/// A preview stand: the skin shown is a fresh copy of its model under <see cref="itemRoot"/>, seen
/// by <see cref="previewCamera"/> into a texture the store shows. It turns slowly, in real time.
/// While enabled it also follows the framework shop: an updated item that is in use takes the
/// stand with its registered template.
/// </summary>
public sealed class PlayerPreview : Component
{
    public Transform? itemRoot;
    public Camera? previewCamera;
    public float turnSpeed = 40f;

    /// <summary>The product on the stand, or null.</summary>
    public StoreProduct? Shown { get; private set; }

    private Action<Tarnix.Shop.Item>? _onItemUpdated;

    public void Show(StoreProduct? product)
    {
        Shown = product;
        Place(product?.skinTemplate);
    }

    private void Place(GameObject? template)
    {
        if (itemRoot == null) return;
        for (int i = itemRoot.childCount - 1; i >= 0; i--)
        {
            var child = itemRoot.GetChild(i).gameObject;
            child.transform.SetParent(null, false);
            child.Destroy();
        }
        if (template == null) return;
        var model = GameObject.Instantiate(template, itemRoot);
        model.transform.localPosition = Vector3.Zero;
        model.SetActive(true);
    }

    protected override void OnEnable()
    {
        _onItemUpdated ??= OnItemUpdated;
        Tarnix.Shop.Item.ItemUpdated += _onItemUpdated;
    }

    protected override void OnDisable() => Tarnix.Shop.Item.ItemUpdated -= _onItemUpdated;

    private void OnItemUpdated(Tarnix.Shop.Item item)
    {
        if (!item.active) return;
        Shown = null;
        Place(Tarnix.Manager.ScreenTemplates.Get(item.itemTemplate));
    }

    protected override void OnCloned(Component original) => _onItemUpdated = null;

    // The stand goes with its scene; so does the picture its camera drew into.
    protected override void OnDestroy() => previewCamera?.targetTexture?.Release();

    /// <summary>Turns the preview camera on while the store is open.</summary>
    public void SetVisible(bool visible)
    {
        if (previewCamera != null) previewCamera.enabled = visible;
    }

    protected override void Update()
    {
        if (itemRoot == null || previewCamera is { enabled: false }) return;
        itemRoot.Rotate(new Vector3(0f, turnSpeed * Time.unscaledDeltaTime, 0f));
    }
}
