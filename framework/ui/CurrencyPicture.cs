using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>Shows a currency's icon on its image when it starts (a template cannot know the icons yet).</summary>
public sealed class CurrencyPicture : Component
{
    private static UiKit ui => UiKit.Framework;

    public int currencyIndex;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image != null) image.sprite = ui.CurrencyIcon(currencyIndex);
    }
}
