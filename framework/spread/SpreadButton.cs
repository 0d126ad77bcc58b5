using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Audio;

namespace Tarnix.Spread;

/// <summary>A button that opens the promotion screen; with the SPREAD switch off it only clicks.</summary>
public class SpreadButton : Component
{
    private Action? _onClick;

    protected override void Start()
    {
        var button = GetComponentInChildren<Button>(includeInactive: true);
        if (button == null) return;
        _onClick ??= View;
        button.onClick.AddListener(_onClick);
    }

    public void View()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        SpreadManager.current?.DoView();
    }

    protected override void OnCloned(Component original) => _onClick = null;

    /// <summary>The icon's rectangle bobs between y 0 and 50, on real time so a paused game still moves it.</summary>
    internal static Tween? Bounce(RectTransform? root, object owner)
    {
        if (root == null) return null;
        root.anchoredPosition = System.Numerics.Vector2.Zero;
        return Tweens.Float(0f, 50f, 0.5f, y => root.anchoredPosition = new System.Numerics.Vector2(root.anchoredPosition.X, y))
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(owner);
    }
}
