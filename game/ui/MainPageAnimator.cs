using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// Animates the switch between main pages: the page shown fades out, the selected one fades in,
/// in real time so it runs while the game is paused. The ends are reported through the relay.
/// </summary>
public sealed class MainPageAnimator : UiAnimator
{
    public readonly Dictionary<PageType, GameObject> pageObjects = new();
    public CloseEventMainHandler? relay;
    public float transitionTime = 0.25f;

    private PageType _shown = PageType.None;
    private Tween? _in, _out;

    public PageType Shown => _shown;

    public override void SetInteger(string name, int value)
    {
        if (name != PageController.SELECTED_WINDOW_ANIMATOR_PARAMETER) return;
        var target = (PageType)value;
        if (target == _shown) return;
        var old = _shown;
        _shown = target;
        if (old != PageType.None && pageObjects.TryGetValue(old, out var oldGo)) FadeOut(old, oldGo);
        if (target != PageType.None && pageObjects.TryGetValue(target, out var go)) FadeIn(target, go);
    }

    private void FadeIn(PageType type, GameObject go)
    {
        var group = Group(go);
        go.SetActive(true);
        group.blocksRaycasts = true;
        _in?.Kill();
        float from = group.alpha >= 1f ? 0f : group.alpha;
        group.alpha = from;
        _in = Tweens.Float(from, 1f, transitionTime, a => group.alpha = a).SetUpdate(true).SetEase(Ease.OutQuad)
            .OnComplete(() => relay?.OnOpened(type));
    }

    private void FadeOut(PageType type, GameObject go)
    {
        var group = Group(go);
        // A page on its way out takes no more clicks.
        group.blocksRaycasts = false;
        _out?.Kill();
        _out = Tweens.Float(group.alpha, 0f, transitionTime, a => group.alpha = a).SetUpdate(true).SetEase(Ease.InQuad)
            .OnComplete(() =>
            {
                if (_shown != type) go.SetActive(false);
                relay?.OnClosed(type);
            });
    }

    private static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    protected override void OnDestroy()
    {
        _in?.Kill();
        _out?.Kill();
    }
}
