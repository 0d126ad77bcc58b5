using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Skins;
using Bounce.Game.Store;

namespace Bounce.Game.Ui;

/// <summary>One skin tile of the store: background (highlight), progress bar (unlock progress, equipped colour) and the skin's picture.</summary>
public sealed class UIStoreSkin : Component, IPointerClickHandler
{
    public Image? background;
    public Image? progress;
    public Image? skin;
    /// <summary>The skin's model as drawn once into a texture; hidden until drawn (never, headless).</summary>
    public RawImage? thumbnail;
    public Text? label;
    /// <summary>Shown on the tile of the skin the ball wears.</summary>
    public GameObject? equippedTag;
    /// <summary>Shown over the picture while the skin is locked.</summary>
    public GameObject? lockMark;
    public Action<UIStoreSkin>? onSkinClicked;
    private StoreProduct? storeSkinProduct;
    private Vector2 _baseSize;

    public int ID => storeSkinProduct?.id ?? -1;
    public StoreProduct? StoreSkinProduct => storeSkinProduct;

    public void Init(StoreProduct product, Action<UIStoreSkin> onClicked)
    {
        storeSkinProduct = product;
        onSkinClicked = onClicked;
        if (skin != null)
        {
            skin.sprite = product.icon;
            // Without a picture the skin shows as a disc of its colour.
            if (product.icon == null) skin.color = product.hitEffectColor;
        }
        if (label != null) label.text = SkinNames.Of(product);
        if (background != null) _baseSize = background.rectTransform.sizeDelta;
    }

    /// <summary>Size offset of the background from its base size.</summary>
    public void SetSize(Vector2 offset)
    {
        if (background != null) background.rectTransform.sizeDelta = _baseSize + offset;
    }

    public void SetBackgroundColor(Color c) { if (background != null) background.color = c; }
    public void SetProgressColor(Color c) { if (progress != null) progress.color = c; }

    /// <summary>Tints the picture; white shows the skin's own colour.</summary>
    public void SetSkinColor(Color c)
    {
        if (thumbnail != null) thumbnail.color = c;
        if (skin == null || storeSkinProduct == null) return;
        var own = storeSkinProduct.icon == null ? storeSkinProduct.hitEffectColor : Color.White;
        skin.color = new Color(own.r * c.r, own.g * c.g, own.b * c.b, own.a * c.a);
    }

    /// <summary>Shows the drawn picture of the skin in place of its disc.</summary>
    public void ShowThumbnail(Texture texture)
    {
        if (thumbnail == null) return;
        thumbnail.texture = texture;
        thumbnail.gameObject.SetActive(true);
        if (skin != null) skin.enabled = false;
    }

    public void SetEquipped(bool on) => equippedTag?.SetActive(on);
    public void SetLocked(bool on) => lockMark?.SetActive(on);

    public void SetProgress(float value) { if (progress != null) progress.fillAmount = value; }

    public float Progress => progress?.fillAmount ?? 0f;

    public void OnPointerClick(PointerEventData e) => onSkinClicked?.Invoke(this);
}
