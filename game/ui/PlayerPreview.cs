using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>
/// A preview stand: the skin shown is a fresh copy of its model under <see cref="itemRoot"/>, seen
/// by <see cref="previewCamera"/> into a texture the store shows. It turns slowly, in real time.
/// </summary>
public sealed class PlayerPreview : Component
{
    public Transform? itemRoot;
    public Camera? previewCamera;
    public float turnSpeed = 40f;

    /// <summary>The product on the stand, or null.</summary>
    public StoreProduct? Shown { get; private set; }

    public void Show(StoreProduct? product)
    {
        Shown = product;
        if (itemRoot == null) return;
        for (int i = itemRoot.childCount - 1; i >= 0; i--)
        {
            var child = itemRoot.GetChild(i).gameObject;
            child.transform.SetParent(null, false);
            child.Destroy();
        }
        if (product?.skinTemplate == null) return;
        var model = GameObject.Instantiate(product.skinTemplate, itemRoot);
        model.transform.localPosition = Vector3.Zero;
        model.SetActive(true);
    }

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
