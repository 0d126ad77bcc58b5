using System.Collections;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// The back key (Escape) while the menu is up: on another page it goes back; on the default page
/// the first press shows the quit message and a second press within <see cref="quitWindow"/>
/// seconds quits. The press that arms the window never counts as the second.
/// </summary>
public sealed class DoubleBackQuitController : Component
{
    public CanvasGroup? quitMessageObject;
    public PageController? pageController;
    public float quitWindow = 2.5f;
    public float fadeTime = 0.5f;

    private bool clickedBefore;
    private Tween? quitTween;

    public bool IsArmed => clickedBefore;

    /// <summary>The back key, as the desktop maps it, when no open screen above the pages wants it (taken once).</summary>
    public static bool BackPressed() => Runtime.Current.Keys.Root.Take(KeyCode.Escape);

    protected override void Update()
    {
        var pc = pageController;
        if (pc == null || !pc.isActiveAndEnabled || !BackPressed()) return;
        if (pc.CurrentPage != pc.DefaultPage)
        {
            pc.BackButton();
            return;
        }
        if (clickedBefore)
        {
            Log.Info("Back pressed twice: quitting.");
            Application.Quit();
            return;
        }
        if (quitTween is { isActive: true }) quitTween.Kill();
        clickedBefore = true;
        if (quitMessageObject != null)
        {
            var group = quitMessageObject;
            group.alpha = 0f;
            group.gameObject.SetActive(true);
            quitTween = Tweens.Float(0f, 1f, fadeTime, a => group.alpha = a).SetUpdate(true).SetEase(Ease.InCirc);
        }
        StartCoroutine(QuitWindow());
    }

    // A press in a later frame of the window quits (Update takes it: one press is taken once).
    private IEnumerator QuitWindow()
    {
        yield return null;
        float counter = 0f;
        while (counter < quitWindow)
        {
            counter += Time.unscaledDeltaTime;
            yield return null;
        }
        if (quitMessageObject != null)
        {
            var group = quitMessageObject;
            quitTween = Tweens.Float(group.alpha, 0f, fadeTime, a => group.alpha = a).SetUpdate(true).SetEase(Ease.OutCirc)
                .OnComplete(() => group.gameObject.SetActive(false));
        }
        clickedBefore = false;
    }
}
