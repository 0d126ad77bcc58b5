using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>A static award: the first picture shows the sprite, the first text "+" and the count.</summary>
public sealed class GameAwardPanel : Component
{
    public int count;
    public Sprite? sprite;

    public void Setup(int count, Sprite? sprite)
    {
        this.count = count;
        this.sprite = sprite;
    }

    protected override void Start()
    {
        var image = gameObject.GetComponentInChildren<Image>(includeInactive: true);
        if (image != null) image.sprite = sprite;
        var text = gameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }
}
