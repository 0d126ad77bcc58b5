/*
 * Covers pausing from three sides: PauseManager's listeners and time scale, the pause panel with
 * its key and buttons, and the window losing and regaining focus. PauseManager and Time are
 * static, so each test builds its rig first and only then reads or changes them. Runtime.SetPaused
 * stands for the window going away, PauseManager.SetPause for the game's own pause; the first can
 * lead to the second, but they are separate states.
 */
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

public sealed class PauseTests
{
    [Fact]
    public void Listeners_hear_a_change_before_it_is_stored_and_a_repeated_state_changes_nothing()
    {
        using var rig = new MenuRig();
        var heard = new List<(bool state, bool stored)>();
        // Records the new state beside what PauseState says during the call: (true, false) means
        // the listener ran before the store. The repeated pause adds no entry, which leaves two.
        PauseManager.OnPauseStateChanged!.Add(s => heard.Add((s, PauseManager.PauseState)));
        PauseManager.SetPause(true, true);
        PauseManager.SetPause(true, true);
        Assert.Equal(0f, Time.timeScale);
        PauseManager.SetPause(false, true);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { (true, false), (false, true) }, heard);
    }

    public enum When { Menu, Run, Results, PausedRun }

    /// <summary>Leaving the window and coming back, at each moment.</summary>
    [Theory]
    [InlineData(When.Menu, false, false)]
    [InlineData(When.Results, false, false)]
    [InlineData(When.Run, true, true)]
    [InlineData(When.PausedRun, true, true)]
    public void Losing_focus_pauses_a_run_only_and_coming_back_keeps_it_paused(When when, bool pausedAway, bool pausedBack)
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        if (when != When.Menu) rig.Play();
        if (when == When.Results) { rig.Die(atX: 0f); rig.Step(); }
        if (when == When.PausedRun) rig.Press(KeyCode.P);

        // In the menu and on the results no run is active, so nothing is paused. A run paused with
        // P is already paused, and the return of focus must not undo that.
        rig.rt.SetPaused(true);
        rig.Step();
        Assert.Equal(pausedAway, PauseManager.PauseState);
        Assert.Equal(pausedAway, rig.menus.pauseRoot!.activeSelf);
        rig.rt.SetPaused(false);
        rig.Step();
        Assert.Equal(pausedBack, PauseManager.PauseState);
        Assert.Equal(pausedBack ? 0f : 1f, Time.timeScale);
    }

    [Fact]
    public void P_pauses_and_resumes_a_run_and_the_ball_waits_meanwhile()
    {
        using var rig = new MenuRig();
        rig.Play();
        rig.Press(KeyCode.P);
        Assert.True(PauseManager.PauseState);
        var at = rig.player.transform.position;
        rig.Seconds(0.5f);
        Assert.Equal(at, rig.player.transform.position);
        // Cleared by hand, so that only the Space press below could set it.
        rig.player.taped = false;
        rig.Press(KeyCode.Space); // a tap on the pause panel is not kept for a dive after it
        Assert.False(rig.player.taped);
        rig.Press(KeyCode.P);
        Assert.False(PauseManager.PauseState);
        Assert.False(rig.menus.pauseRoot!.activeSelf);
    }

    [Fact]
    public void Resume_and_home_on_the_pause_panel()
    {
        using var rig = new MenuRig();
        rig.Play();
        rig.Click(rig.menus.pauseButton);
        Assert.True(PauseManager.PauseState);
        rig.Click(rig.menus.resumeButton);
        Assert.False(PauseManager.PauseState);
        Assert.True(GameController.IsGameActive);

        rig.Press(KeyCode.P);
        rig.Click(rig.menus.pauseHomeButton);
        rig.OnMainPage();
        // Leaving through home must lift the pause too, or the main page would open at time scale
        // 0.
        Assert.False(PauseManager.PauseState);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Without_auto_unpause_checks_leaving_while_paused_keeps_the_game_paused()
    {
        using var rig = new MenuRig();
        rig.Play();
        // With the list empty no check objects to an automatic unpause. The game stays paused
        // while the window is away, but the return of focus lifts the pause, even though it was
        // set before leaving.
        PauseManager.IsAutoUnpauseAllowed!.Clear();
        PauseManager.SetPause(true, true);
        rig.rt.SetPaused(true);
        Assert.True(PauseManager.PauseState);
        rig.rt.SetPaused(false);
        Assert.False(PauseManager.PauseState);
    }

    [Fact]
    public void The_pause_advert_shows_at_most_once_per_gap()
    {
        using var rig = new MenuRig();
        rig.Play();
        var panel = rig.menus.pausePanel!;
        Assert.True(Time.realtimeSinceStartup < panel.advertMinGap);
        // The first pause shows one: the gap counts from the last pause advert, not from start-up.
        panel.OnPause(true);
        float shownAt = PausePanel.lastAdvertTime;
        Assert.Equal(Time.realtimeSinceStartup, shownAt);
        panel.OnPause(false);
        panel.OnPause(true);
        Assert.Equal(shownAt, PausePanel.lastAdvertTime);
    }
}
