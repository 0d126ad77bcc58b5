/*
 * Checks the reward screen's closing order and its animation, and the currency label that shows a
 * balance. Screens are opened through the manager and found under its canvas; balances change
 * through UpdateCurrency, and f.Seconds plays the frames. The waits are tied to the lengths of the
 * animations, so changing those means changing the numbers here.
 */
using Bounce.Engine;
using Tarnix.Currency.UI;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.Meta;

public class RewardScreenTests
{
    /// <summary>
    /// Gives null when no reward screen is there, despite the non-null return type; the closing
    /// test relies on that.
    /// </summary>
    private static RewardScreenController Screen(MetaFixture f) =>
        f.manager.UICanvas!.gameObject.GetComponentInChildren<RewardScreenController>()!;

    [Fact]
    public void Close_clears_the_guard_then_calls_back_then_removes_the_screen_and_a_second_Close_does_nothing()
    {
        using var f = new MetaFixture();
        f.Start();
        var order = new List<string>();
        // Declared ahead of the call because the callback reads it; the callback first runs in
        // Close, when the variable has been set.
        RewardScreenController? screen = null;
        f.manager.ShowRewardScreen(0, 50, () =>
        {
            order.Add(f.manager.isRewardScreenShowing ? "guard still set" : "guard cleared");
            order.Add(screen!.gameObject.IsDestroyed ? "removed" : "still there");
        });
        screen = Screen(f);
        screen.Close();
        screen.Close();
        f.Frames(2);
        // Two entries, not four: the second Close did not call back. "still there" shows that the
        // object outlives the callback.
        Assert.Equal(new[] { "guard cleared", "still there" }, order);
        Assert.True(screen.gameObject.IsDestroyed);
        Assert.Null(Screen(f));
    }

    [Fact]
    public void A_currency_reward_plays_in_real_time_while_paused_and_ends_with_the_new_balance()
    {
        using var f = new MetaFixture();
        f.Start();
        f.manager.UpdateCurrency(70, 0);
        // Stops scaled time; the animation must still advance over the frames that follow.
        f.rt.Clock.timeScale = 0f;
        f.manager.ShowRewardScreen(0, 50, null);
        // Paid after the screen opened, so the label built later must show 70 + 50 = 120.
        f.manager.UpdateCurrency(50, 0);
        var screen = Screen(f);
        Assert.Equal("+50", screen.rewardCount!.text);
        Assert.Null(screen.balanceLabel);
        f.Seconds(0.4f); // the shake
        Assert.False(screen.boxClose!.gameObject.activeSelf);
        Assert.True(screen.boxOpen!.gameObject.activeSelf);
        f.Seconds(2.2f);
        Assert.Equal(1f, screen.rewardObject!.alpha);
        Assert.Equal("120", screen.balanceLabel!.currencyLabel!.text);
    }

    [Fact]
    public void Balance_changes_within_one_pulse_end_with_the_latest_and_a_label_past_the_currency_list_hides()
    {
        using var f = new MetaFixture();
        f.Start();
        var label = CurrencyLabel.Build(f.manager.UICanvas!.gameObject, 0, default, new(200f, 60f));
        f.manager.UpdateCurrency(5, 0);
        Assert.True(label.isPulsing);
        // Arrives while the first pulse still runs. The label must end on 5 + 7 = 12 and return to
        // its normal scale, untouched by the change to currency 1.
        f.manager.UpdateCurrency(7, 0);
        f.manager.UpdateCurrency(-2, 1); // another currency
        f.Seconds(0.2f);
        Assert.False(label.isPulsing);
        Assert.Equal("12", label.currencyLabel!.text);
        Assert.Equal(System.Numerics.Vector3.One, label.currencyLabel.transform.localScale);

        var stray = CurrencyLabel.Build(f.manager.UICanvas!.gameObject, 2, default, new(200f, 60f));
        f.Frames(1);
        Assert.False(stray.gameObject.activeSelf);
    }
}
