using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// The game-over panel's looks for its three triggers: the revive offer, the results, and the
/// results after the offer lapsed. The panel fades in in real time.
/// </summary>
public sealed class GameOverPanelAnimator : UiAnimator
{
    public const string OpenRevivePanel = "openRevivePanel";
    public const string OpenGameOverPanel = "openGameOverPanel";
    public const string OnReviveSkiped = "onReviveSkiped";

    public GameObject? reviveGroup;
    public GameObject? resultsGroup;
    public CanvasGroup? fade;
    public float fadeTime = 0.25f;

    private Tween? _fade;

    /// <summary>The last trigger set (for tests and tools).</summary>
    public string? LastTrigger { get; private set; }

    public override void SetTrigger(string name)
    {
        LastTrigger = name;
        switch (name)
        {
            case OpenRevivePanel:
                Show(revive: true);
                FadeIn();
                break;
            case OpenGameOverPanel:
                Show(revive: false);
                FadeIn();
                break;
            case OnReviveSkiped:
                Show(revive: false);
                break;
        }
    }

    private void Show(bool revive)
    {
        reviveGroup?.SetActive(revive);
        resultsGroup?.SetActive(!revive);
    }

    private void FadeIn()
    {
        if (fade == null) return;
        var group = fade;
        _fade?.Kill();
        group.alpha = 0f;
        _fade = Tweens.Float(0f, 1f, fadeTime, a => group.alpha = a).SetUpdate(true);
    }

    protected override void OnDestroy() => _fade?.Kill();
}
