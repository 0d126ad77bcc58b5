/*
 * Plays the framework's dialogs, toasts, messages and animated panels frame by frame with
 * simulated mouse and keys. The constructor starts the manager with the shipped templates, a test
 * then opens something through the manager or a static event, and Tick, Seconds, Key and Click
 * move time and input along. Expected times come from the durations of the animations, at 60
 * frames a second. Since a panel takes no input while it opens or closes, most tests wait for the
 * opening to end before they press anything.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.Tests.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.UI;

public sealed class DialogTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ManagerFixture _m = new();
    private readonly TarnixManager _manager;

    public DialogTests()
    {
        // The shipped dialogs, registered at start-up under the settings' template names.
        _manager = _m.Start(ManagerFixture.Settings());
    }

    public void Dispose()
    {
        // The time scale is static and two tests set it to zero, so it is put back for whatever
        // runs next.
        Time.timeScale = 1f;
        _m.Dispose();
    }

    private Runtime rt => _m.rt;

    private void Tick(int frames = 1)
    {
        // EndFrame follows each tick so that a key or button press counts as new in one frame and
        // not in the next.
        for (int i = 0; i < frames; i++) { rt.Tick(Frame); rt.Input.EndFrame(); }
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.68 s is 40.8 frames and runs
    /// 41.
    /// </summary>
    private void Seconds(float s) => Tick((int)MathF.Ceiling(s / Frame));

    /// <summary>
    /// Press and release fall in separate frames, so the dialogs see a complete stroke.
    /// </summary>
    private void Key(KeyCode k) { rt.Input.PressKey(k); Tick(); rt.Input.ReleaseKey(k); Tick(); }

    private void Click(Component target)
    {
        // Aims at the centre of the target on screen, so unlike a direct handler call this also
        // depends on layout and on what lies on top.
        var at = RectTransform.Of(target.gameObject).GetScreenRect().center;
        rt.Input.mousePosition = at;
        Tick(); // the pointer arrives (and hovers)
        rt.Input.PressMouse(0); Tick();
        rt.Input.ReleaseMouse(0); Tick();
    }

    /// <summary>
    /// Takes the last match in the hierarchy, which is the newest when several are open, and throws
    /// when there is none.
    /// </summary>
    private T Dialog<T>() where T : Component => _manager.gameObject.GetComponentsInChildren<T>()[^1];

    /// <summary>
    /// Builds the nesting the component works on: the panel holds a content group, which fades as a
    /// whole, and inside it an inner group, which plays the chosen animation.
    /// </summary>
    private static TweeningCanvas Panel(GameObject parent, string key, bool isDefault = false)
    {
        var go = new GameObject(key);
        go.transform.SetParent(parent.transform);
        var content = new GameObject("Content");
        content.transform.SetParent(go.transform);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(content.transform);
        // Inactive while the fields are filled, so the component wakes with its key, default flag
        // and groups already in place.
        go.SetActive(false);
        var c = go.AddComponent<TweeningCanvas>();
        c.key = key;
        c.defaultCanvas = isDefault;
        c.contentGroup = content.AddComponent<CanvasGroup>();
        c.animatingGroup = inner.AddComponent<CanvasGroup>();
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_closing_panel_plays_its_inner_animation_first_then_fades_in_real_time_and_takes_no_input_meanwhile()
    {
        var c = Panel(new GameObject("Root"), "p", isDefault: true);
        (c.closeAnimationType, c.closeDuration, c.closeDelay) = (TweeningCanvas.AnimationType.FADE, 0.5f, 0.2f);
        int ended = 0;
        // The event adds 1 and the callback adds 10, so a final 11 means each of them ran exactly
        // once.
        c.closeEndedEvent.AddListener(() => ended++);
        Time.timeScale = 0f; // paused game: the panel still animates
        c.Close(() => ended += 10);
        Assert.False(c.contentGroup!.interactable);

        // The inner animation ends at 0.2 + 0.5 = 0.7 s. At about 0.68 s the content is still
        // opaque, at about 0.83 s it is partly faded, and by 0.98 s the 0.25 s fade is over and
        // the content is switched off.
        Seconds(0.68f);
        Assert.Equal(1f, c.contentGroup.alpha);
        Assert.True(c.contentGroup.gameObject.activeSelf);
        Seconds(0.15f);
        Assert.InRange(c.contentGroup.alpha, 0.05f, 0.95f);
        Seconds(0.15f);
        Assert.False(c.contentGroup.gameObject.activeSelf);
        Assert.Equal(11, ended);
    }

    /// <summary>
    /// The last two numbers are the inner group's alpha and scale right after Open. FADE applies
    /// the start value 0.3 to alpha, SCALE applies it to the scale, and the other two kinds leave
    /// both at 1.
    /// </summary>
    [Theory]
    [InlineData(TweeningCanvas.AnimationType.PosX, 1f, 1f)]
    [InlineData(TweeningCanvas.AnimationType.NONE, 1f, 1f)]
    [InlineData(TweeningCanvas.AnimationType.FADE, 0.3f, 1f)]
    [InlineData(TweeningCanvas.AnimationType.SCALE, 1f, 0.3f)]
    public void Opening_fades_the_content_and_animates_the_inner_group_only_by_its_kind(TweeningCanvas.AnimationType type, float innerAlpha, float innerScale)
    {
        var c = Panel(new GameObject("Root"), "p");
        (c.openAnimationType, c.openStartValue, c.openEndValue, c.openDuration) = (type, 0.3f, 1f, 0.5f);
        c.Open();
        // The outer content fades in from zero whatever the kind, so a panel with NONE still
        // appears gradually.
        Assert.Equal(0f, c.contentGroup!.alpha);
        Assert.Equal((innerAlpha, innerScale), (c.animatingGroup!.alpha, c.animatingGroup.transform.localScale.X));
        Assert.False(c.contentGroup.interactable);
        Seconds(0.55f);
        Assert.Equal((1f, 1f, 1f), (c.contentGroup.alpha, c.animatingGroup.alpha, c.animatingGroup.transform.localScale.X));
        Assert.True(c.contentGroup.interactable && c.isOpen);
    }

    [Fact]
    public void Switching_closes_the_current_panel_then_opens_the_next_which_becomes_current()
    {
        var root = new GameObject("Panels");
        // This first controller wakes on a root without panels, so it has no current one to close.
        var controllerBefore = root.AddComponent<TweeningCanvasController>();
        Assert.Null(controllerBefore.currentCanvas);
        controllerBefore.SwitchCanvas("b"); // nothing current yet: nothing happens
        Component.Destroy(controllerBefore);

        var a = Panel(root, "a", isDefault: true);
        var b = Panel(root, "b");
        var holder = new GameObject("Holder");
        root.transform.SetParent(holder.transform);
        // Switched off while the controller is added, so the controller wakes when the root
        // already has both panels and can take the default one as current.
        root.SetActive(false);
        var controller = root.AddComponent<TweeningCanvasController>();
        root.SetActive(true);
        Assert.Same(a, controller.currentCanvas);

        // With an unknown key the current panel still closes and stays the current one, though its
        // content is now hidden.
        controller.SwitchCanvas("missing");
        Seconds(1f);
        Assert.Same(a, controller.currentCanvas);
        Assert.False(a.contentGroup!.gameObject.activeSelf);

        controller.SwitchCanvas("b");
        Seconds(0.8f); // a's close (0.5 + 0.25) has ended, b is opening
        // The next panel becomes current when its opening ends, not when it begins, so at 0.8 s
        // the old one is still reported.
        Assert.Same(a, controller.currentCanvas);
        Seconds(0.3f);
        Assert.Same(b, controller.currentCanvas);
        Assert.True(b.contentGroup!.gameObject.activeSelf);
    }

    [Fact]
    public void Two_panels_with_one_key_are_reported()
    {
        var root = new GameObject("Panels");
        Panel(root, "same");
        Panel(root, "same");
        // Capturing starts before the controller is added, since that is when the keys are
        // gathered and the clash is logged, once for the pair.
        using var cap = Log.Capture();
        root.AddComponent<TweeningCanvasController>();
        Assert.Single(cap.Errors, e => e.Contains("\"same\""));
    }

    public static TheoryData<string, bool> Answers => new()
    {
        { "click confirm", true },
        { "click cancel", false },
        { "enter", true },
        { "escape", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_confirmation_answers_once_by_mouse_or_key_then_goes(string how, bool expected)
    {
        var answers = new List<bool>();
        _manager.ConfirmRemoveAds(answers.Add);
        Tick();
        var dialog = Dialog<ConfirmCanvasController>();
        // The buttons and keys are pressed after the opening has ended, as a panel that is still
        // opening is not interactable.
        Seconds(0.4f); // open
        // Every case goes on with more input after the first answer, including the opposite one,
        // to show that the first answer is final and later ones add nothing to the list.
        switch (how)
        {
            case "click confirm": Click(dialog.confirmButton!); Click(dialog.confirmButton!); Click(dialog.cancelButton!); break;
            case "click cancel": Click(dialog.cancelButton!); Click(dialog.confirmButton!); break;
            case "enter": Key(KeyCode.Enter); Key(KeyCode.Enter); Key(KeyCode.Escape); break;
            case "escape": Key(KeyCode.Escape); Key(KeyCode.Enter); break;
        }
        Seconds(0.6f);
        Assert.Equal(new[] { expected }, answers);
        Assert.True(dialog.gameObject.IsDestroyed);
        Assert.False(_manager.isConfirmScreenShowing);
        // The timer keeps running down after the answer, hence the five seconds of slack.
        // Confirming sets it to NoAdsWithVideoDuration; cancelling leaves it at zero or below.
        Assert.InRange(_manager.noAdsTimer, expected ? Constants.NoAdsWithVideoDuration - 5f : -5f, expected ? Constants.NoAdsWithVideoDuration : 0f);
        // A key scope left open by the closed dialog would go on taking keys from whatever is
        // beneath it.
        Assert.Empty(rt.Keys.Open);
    }

    [Fact]
    public void Escape_cancels_only_the_topmost_dialog_and_not_in_the_frame_that_opened_it()
    {
        var first = new List<bool>();
        _manager.ConfirmSpinWheel(first.Add);
        Tick();
        var under = Dialog<ConfirmCanvasController>();
        var topAnswers = new List<bool>();
        // Made straight from the template, which puts a second confirmation above the one that the
        // manager is showing.
        var top = GameObject.Instantiate(ScreenTemplates.Get("confirm")!, _manager.UICanvas!.transform).GetComponent<ConfirmCanvasController>()!;
        top.Setup(topAnswers.Add);
        // This press happens in the frame in which the dialog appears, and neither it nor its
        // release may count as an answer. The separate stroke further down does.
        rt.Input.PressKey(KeyCode.Escape); // the press that opened the top dialog
        Tick();
        rt.Input.ReleaseKey(KeyCode.Escape);
        Tick();
        Assert.Empty(topAnswers);
        Assert.NotEmpty(rt.Keys.Open);

        Key(KeyCode.Escape);
        Seconds(0.6f);
        Assert.Equal(new[] { false }, topAnswers);
        Assert.Empty(first);
        Assert.False(under.answered);
        // Closing the top dialog hands the keys back to the one below, which is still waiting for
        // its answer.
        Assert.Same(under.focusScope, rt.Keys.Top);
    }

    [Fact]
    public void A_message_over_a_dialog_takes_the_first_Escape_and_the_dialog_the_next()
    {
        var answers = new List<bool>();
        _manager.ConfirmUnlockLevel(answers.Add);
        Tick();
        var dialog = Dialog<ConfirmCanvasController>();
        // The message panel exists from start-up and is merely shown by the event, so it can be
        // fetched before anything is sent.
        var message = Dialog<MessageCanvasController>();
        GameEvent.MessagePoped?.Invoke("t", "i");
        Seconds(0.4f);
        Assert.NotEmpty(rt.Keys.Open);

        Key(KeyCode.Escape);
        // One stroke closes just the message; the dialog stays unanswered until the next Escape.
        Assert.False(message.isShowing);
        Assert.False(dialog.answered);
        Key(KeyCode.Escape);
        Seconds(0.6f);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void A_dialog_without_a_panel_still_answers_and_goes()
    {
        // With no TweeningCanvas there is no closing animation to wait for, so one tick after the
        // answer is enough for the object to be gone. Confirm after Cancel is ignored.
        var go = new GameObject("Bare");
        var dialog = go.AddComponent<ConfirmCanvasController>();
        var answers = new List<bool>();
        dialog.Setup(answers.Add);
        Tick();
        dialog.Cancel();
        dialog.Confirm();
        Tick();
        Assert.Equal(new[] { false }, answers);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void The_tutorial_pages_stop_at_both_ends_and_finishing_clears_the_manager_guard()
    {
        bool? done = null;
        _manager.ShowTutorial(ok => done = ok);
        Tick();
        var tutorial = Dialog<TutorialController>();
        Seconds(0.4f);
        var clicks = Clicks();
        // On the first page there is nowhere to go back to: the index stays 0 and no button sound
        // starts.
        tutorial.PrevStep();
        Assert.Equal((0, 0), (tutorial.currentIndex, Clicks() - clicks));
        // The right arrow moves from page 0 to 1 and the click from 1 to 2, the last of the three,
        // where the next button is hidden.
        Key(KeyCode.Right);
        Click(tutorial.nextButton!);
        Assert.Equal(2, tutorial.currentIndex);
        Assert.Equal(new[] { false, false, true }, tutorial.steps.Select(s => s.activeSelf));
        Assert.False(tutorial.nextButton!.gameObject.activeSelf);
        // Counted afresh, because sounds have started and may have ended since the first count.
        clicks = Clicks();
        tutorial.NextStep();
        Assert.Equal((2, 0), (tutorial.currentIndex, Clicks() - clicks));

        Key(KeyCode.Enter); // on the last page: finish
        // The guard is cleared as soon as the tutorial is finished, ahead of the closing
        // animation; the callback and the destruction are checked after it.
        Assert.False(_manager.isTutorialShowing);
        Seconds(0.6f);
        Assert.True(done);
        Assert.True(tutorial.gameObject.IsDestroyed);
    }

    /// <summary>Button sounds playing now (nothing ticks between two reads, so none ends in between).</summary>
    private static int Clicks() => Tarnix.Audio.AudioPlayer.instance!.sfxAudioSourcePool.Count(s => s.isPlaying);

    [Fact]
    public void A_toast_hides_after_its_time_even_while_paused_and_drops_toasts_sent_meanwhile()
    {
        var toast = Dialog<ToastCanvasController>();
        Time.timeScale = 0f;
        GameEvent.ToastPoped?.Invoke("first");
        GameEvent.ToastPoped?.Invoke("second");
        Assert.True(toast.isToasting);
        Assert.Equal("first", toast.toastText!.text);
        // The opening takes 0.25 s, the toast stays for 2 s, and 0.3 s covers the closing fade.
        // With the time scale at zero this passes only if the toast runs on real time.
        Seconds(0.25f + 2f + 0.3f);
        Assert.False(toast.isToasting);
        Assert.False(toast.tweeningCanvas!.contentGroup!.gameObject.activeSelf);
        Assert.Equal("first", toast.toastText.text); // the second was never shown

        // Once the first toast has gone the next one is accepted at once, so the dropped one did
        // not leave the screen blocked.
        GameEvent.ToastPoped?.Invoke("third");
        Assert.Equal("third", toast.toastText.text);
    }

    [Fact]
    public void A_message_shows_what_the_event_hub_sends_and_closes_with_its_button()
    {
        var message = Dialog<MessageCanvasController>();
        GameEvent.MessagePoped?.Invoke("Title", "Body");
        Assert.Equal(("Title", "Body"), (message.titleText!.text, message.infoText!.text));
        Seconds(0.4f);
        // isOpen turns true when the opening has ended, which is also when the close button starts
        // to react.
        Assert.True(message.tweeningCanvas!.isOpen);
        Click(message.closeButton!);
        Seconds(0.6f);
        Assert.False(message.isShowing);
        Assert.False(message.tweeningCanvas.contentGroup!.gameObject.activeSelf);
    }

    [Fact]
    public void The_mouse_lights_up_the_button_it_is_over()
    {
        _manager.ConfirmRemoveAds(null);
        Tick();
        var dialog = Dialog<ConfirmCanvasController>();
        Seconds(0.4f);
        var image = dialog.confirmButton!.GetComponent<Image>()!;
        // Taken while the mouse is elsewhere; the same colour has to return once it leaves.
        var before = image.color;
        rt.Input.mousePosition = RectTransform.Of(dialog.confirmButton.gameObject).GetScreenRect().center;
        Tick(2);
        // Compares the sum of the three channels, so the test asks for a brighter button without
        // fixing the exact tint.
        Assert.True(image.color.r + image.color.g + image.color.b > before.r + before.g + before.b);
        rt.Input.mousePosition = Vector2.Zero;
        Tick(2);
        Assert.Equal(before, image.color);
    }
}
