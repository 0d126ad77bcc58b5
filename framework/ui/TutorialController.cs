/*
 * Shows one entry of steps at a time, the one at currentIndex. Keys and buttons go through the
 * same methods, which do nothing once the dialog is answered, and a page turn ends in ShowPage to
 * bring pages and buttons in line with the index. Finishing runs Confirm and skipping runs the
 * base Cancel; both then send ScreenDismissed up the tree. CreateTemplate builds the pages and
 * buttons, and each clone hooks up its buttons in Awake.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// A confirmation dialog with pages. Arrow keys turn the pages, Enter turns to the next one or
/// finishes on the last, Escape skips. Finishing or skipping tells the manager the screen is gone.
/// </summary>
public sealed class TutorialController : ConfirmCanvasController, ITutorialScreen
{
    public List<GameObject> steps = new();
    public int currentIndex;
    public Button? prevButton, nextButton, doneButton;

    private Action? _onPrev, _onNext, _onDone;

    protected override void Awake()
    {
        base.Awake();
        _onPrev = PrevStep;
        _onNext = NextStep;
        _onDone = ComplateTutorial;
        prevButton?.onClick.AddListener(_onPrev);
        nextButton?.onClick.AddListener(_onNext);
        doneButton?.onClick.AddListener(_onDone);
    }

    protected override void Start()
    {
        base.Start();
        currentIndex = 0;
        ShowPage();
    }

    protected override void Update()
    {
        if (TakeKey(KeyCode.Left)) PrevStep();
        else if (TakeKey(KeyCode.Right)) NextStep();
        else if (TakeKey(KeyCode.Enter))
        {
            // With three pages, Enter turns the page at index 0 and 1 and finishes at index 2.
            if (currentIndex < steps.Count - 1) NextStep();
            else ComplateTutorial();
        }
        else if (TakeKey(KeyCode.Escape)) Cancel();
    }

    public void PrevStep()
    {
        if (answered || currentIndex <= 0) return;
        AudioPlayer.instance?.PlaySFX(1f);
        currentIndex--;
        ShowPage();
    }

    public void NextStep()
    {
        // Returning before the sound keeps a press on the last page silent. With no pages the
        // limit is -1, so index 0 stops here too.
        if (answered || currentIndex >= steps.Count - 1) return;
        AudioPlayer.instance?.PlaySFX(1f);
        currentIndex++;
        ShowPage();
    }

    public void ComplateTutorial()
    {
        if (answered) return;
        Confirm();
        // The receiver is found by this name, so renaming its method means changing the string
        // here and in Cancel.
        gameObject.SendMessageUpwards("ScreenDismissed", gameObject);
    }

    /// <summary>Skipping is an answer too: the manager must hear that the tutorial is gone.</summary>
    public override void Cancel()
    {
        // Checked before the base call, so a dialog already answered does not report its dismissal
        // again.
        if (answered) return;
        base.Cancel();
        gameObject.SendMessageUpwards("ScreenDismissed", gameObject);
    }

    private void ShowPage()
    {
        for (int i = 0; i < steps.Count; i++) steps[i]?.SetActive(i == currentIndex);
        // Of three pages, index 0 shows Next, 1 shows Prev and Next, 2 shows Prev and Done. With
        // no pages this is true (0 >= -1), so Done still offers a way out.
        bool last = currentIndex >= steps.Count - 1;
        prevButton?.gameObject.SetActive(currentIndex > 0);
        nextButton?.gameObject.SetActive(!last);
        doneButton?.gameObject.SetActive(last);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onPrev = _onNext = _onDone = null;
    }

    /// <summary>A tutorial whose pages each show one localised text.</summary>
    public static GameObject CreateTemplate(string name, string titleKey, IReadOnlyList<string> pageKeys, string prevKey, string nextKey, string doneKey)
    {
        var ui = UiKit.Framework;
        var root = UiKit.Template(name);
        var panel = ui.Frame(root, new Vector2(880f, 760f), "dialog", out _);
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 275f), new Vector2(780f, 110f)), Caption.Key(titleKey), ui.LabelStyle("dialogTitle"));
        var tutorial = root.AddComponent<TutorialController>();
        for (int i = 0; i < pageKeys.Count; i++)
        {
            // The pages lie on top of one another, which works because ShowPage leaves only one
            // active.
            var page = UiKit.Node(panel, "Page" + (i + 1), At.Centre(new Vector2(0f, 40f), new Vector2(780f, 320f)));
            ui.Text(page, "Text", At.Centre(Vector2.Zero, new Vector2(760f, 300f)), Caption.Key(pageKeys[i]), ui.LabelStyle("dialogTitle") with { fontSize = 52, color = "body" });
            tutorial.steps.Add(page);
        }
        // The click actions are null because Awake adds the listeners on each clone, bound to that
        // clone's own methods.
        tutorial.prevButton = ui.Button(panel, "Prev", At.Centre(new Vector2(-205f, -270f), new Vector2(330f, 120f)), (ui.ButtonStyle("dialog") with { face = "cancel" }), Caption.Key(prevKey), null);
        tutorial.nextButton = ui.Button(panel, "Next", At.Centre(new Vector2(205f, -270f), new Vector2(330f, 120f)), ui.ButtonStyle("dialog"), Caption.Key(nextKey), null);
        // Done takes the same place as Next; ShowPage never shows both.
        tutorial.doneButton = ui.Button(panel, "Done", At.Centre(new Vector2(205f, -270f), new Vector2(330f, 120f)), ui.ButtonStyle("dialog"), Caption.Key(doneKey), null);
        return root;
    }
}
