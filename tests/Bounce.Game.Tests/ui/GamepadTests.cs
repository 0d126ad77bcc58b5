/*
 * Checks at two levels how gamepad buttons turn into keys: through MenuRig with live menus and a
 * run, and directly on an InputState. GamepadKeys.Feed takes the buttons held now and the buttons
 * held before, so the caller carries the history, and a press ends only when a later feed lists
 * the button as held before and no longer now.
 */
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

/// <summary>A gamepad alone plays the game: its buttons reach the screens as the keys they stand for.</summary>
public sealed class GamepadTests
{
    [Fact]
    public void A_starts_the_run_and_dives_Start_pauses_and_resumes_and_B_arms_the_quit_on_the_main_page()
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        rig.Pad(GamepadButtons.B);
        Assert.True(rig.menus.quit!.IsArmed, "B is the back key: on the main page it arms the quit");

        rig.Pad(GamepadButtons.A);
        Assert.True(GameController.IsGameActive);
        rig.Step(5);
        rig.player.taped = false;
        // Fed by hand rather than with rig.Pad, so that the dive is checked after the press frame
        // and before the release.
        GamepadKeys.Feed(rig.rt.Input, GamepadButtons.A, GamepadButtons.None);
        rig.Step();
        Assert.True(rig.player.taped, "A dives during a run");
        GamepadKeys.Feed(rig.rt.Input, GamepadButtons.None, GamepadButtons.A);
        rig.Step();

        rig.Pad(GamepadButtons.Start);
        Assert.True(PauseManager.PauseState);
        rig.Pad(GamepadButtons.Start);
        Assert.False(PauseManager.PauseState);
    }

    [Fact]
    public void A_button_held_holds_its_keys_until_released_and_a_key_two_buttons_share_stays_held()
    {
        var input = new InputState();
        GamepadKeys.Feed(input, GamepadButtons.A | GamepadButtons.DpadLeft, GamepadButtons.None);
        Assert.True(input.GetKeyDown(KeyCode.Space) && input.GetKeyDown(KeyCode.Enter) && input.GetKeyDown(KeyCode.Left));
        input.EndFrame();
        // A is in both sets, so Space stays held without a new key-down; DpadLeft is only in the
        // earlier set, so Left goes up.
        GamepadKeys.Feed(input, GamepadButtons.A, GamepadButtons.A | GamepadButtons.DpadLeft);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.Left));
        Assert.False(GamepadKeys.Holds(GamepadButtons.Start, KeyCode.Escape));
        Assert.True(GamepadKeys.Holds(GamepadButtons.B | GamepadButtons.Start, KeyCode.Escape));
    }
}
