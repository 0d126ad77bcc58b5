using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.Shop.UI;

/// <summary>Lights its image when something in the shop is worth a look.</summary>
public sealed class NotableMark : Component
{
    public Image? mark;

    protected override void Awake() => mark ??= GetComponent<Image>();

    protected override void OnEnable() => UpdateMark();

    public void UpdateMark()
    {
        if (mark != null) mark.enabled = ShopManager.instance is { notable: true };
    }
}
