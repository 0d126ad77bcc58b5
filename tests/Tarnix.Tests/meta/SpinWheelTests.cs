/*
 * Tests the spin wheel from the weighted draw to the payout, with the framework running on
 * MetaFixture. Settings with chosen weights make the result certain, or a replaced random function
 * supplies the drawn number. A spin spends its ticket at once, turns for about five and a half
 * seconds of frames, and only then pays and shows the reward screen. Tests must therefore run
 * frames between spinning and checking the reward.
 */
using Bounce.Engine;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.UI;

namespace Tarnix.Tests.Meta;

public class SpinWheelTests
{
    /// <summary>
    /// Replaces the random source after the wheel is built but before any spin. The function
    /// receives the sum of the weights and returns the drawn number.
    /// </summary>
    private static SpinWheelController Open(MetaFixture f, Func<long, long>? random = null)
    {
        f.manager.ShowSpinWheel(null);
        var wheel = f.manager.UICanvas!.gameObject.GetComponentInChildren<SpinWheelController>()!;
        if (random != null) wheel.nextRandom = random;
        return wheel;
    }

    /// <summary>
    /// Sets weights by sector and gives 0 to those not named: Weights(0, 0, 0, 1) can only land on
    /// sector 3, and Weights() leaves nothing to draw. Settings() builds new objects each time, so
    /// one test's weights do not reach another.
    /// </summary>
    private static GameSettings Weights(params int[] weights)
    {
        var s = MetaFixture.Settings();
        for (int i = 0; i < s.spinWheelSetting!.rewardCurrencies.Length; i++)
            s.spinWheelSetting.rewardCurrencies[i].weight = i < weights.Length ? weights[i] : 0;
        return s;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void The_draw_takes_the_first_sector_whose_running_weight_passes_r(long r, int sector)
    {
        // Weights 1, 0, 3 have running sums 1, 1, 4. Drawing 0 is below the first sum and gives
        // sector 0; drawing 1 passes sectors 0 and 1 and gives sector 2. A sector of weight 0 is
        // thus skipped.
        using var f = new MetaFixture();
        f.Start(Weights(1, 0, 3));
        long total = -1;
        var wheel = Open(f, max => { total = max; return r; });
        Assert.Equal(sector, wheel.FindItemByWeight());
        Assert.Equal(4, total);
    }

    [Theory]
    [InlineData(0, 157.5f)]
    [InlineData(3, 22.5f)]
    [InlineData(7, 202.5f)]
    public void A_turn_ends_six_turns_and_45_degrees_a_sector_past_the_start(int sector, float restMod360)
    {
        float rest = SpinWheelController.RestAngle(sector);
        Assert.Equal(SpinWheelController.StartAngle - 2160f - 45f * sector, rest);
        // In C# the remainder of a negative number is negative, hence the added 360 and second
        // remainder. For sector 3, -2137.5 leaves -337.5, which becomes 22.5.
        Assert.Equal(restMod360, ((rest % 360f) + 360f) % 360f, 3);
        if (sector == 3) Assert.Equal(-2137.5f, rest);
    }

    [Fact]
    public void A_ticket_spin_turns_for_five_and_a_half_seconds_with_nothing_clickable_then_pays_the_drawn_sector()
    {
        using var f = new MetaFixture();
        f.Start(Weights(0, 0, 0, 1));
        // Currency 1 holds the tickets; one is enough for a single spin.
        f.manager.UpdateCurrency(1, 1);
        var wheel = Open(f);
        Assert.True(wheel.ButtonWithTicket!.gameObject.activeSelf);
        Assert.False(wheel.ButtonWithVideo!.gameObject.activeSelf);

        wheel.Spin();
        Assert.True(wheel.isSpinning);
        // The ticket is gone as soon as the spin starts, not when it pays.
        Assert.Equal(0, f.manager.GetCurrency(1));
        Assert.False(wheel.ButtonWithTicket.IsInteractable() || wheel.ButtonWithVideo.IsInteractable() || wheel.buttonClose!.IsInteractable());
        Assert.True(wheel.ButtonWithVideo.gameObject.activeSelf); // no ticket left

        // Closing, spinning again by either method and Escape must all be ignored during the turn;
        // the still spinning wheel and the unpaid balance below prove it.
        wheel.CloseSpinWheel();
        wheel.Spin();
        wheel.DoSpin();
        f.Key(KeyCode.Escape);
        // With the two frames of the key press this is just short of the full turn; the next half
        // second carries it past the end.
        f.Seconds(5.3f);
        Assert.True(wheel.isSpinning);
        Assert.False(wheel.gameObject.IsDestroyed);
        Assert.Equal(0, f.manager.GetCurrency(0));

        f.Seconds(0.5f);
        Assert.False(wheel.isSpinning);
        Assert.Equal(SpinWheelController.RestAngle(3), wheel.wheelAngle);
        Assert.Equal(20, f.manager.GetCurrency(0)); // sector 3 gives 20
        Assert.Contains("{\"key\":\"currency-0\",\"value\":20}", f.SavedJson()); // with the spent ticket
        Assert.True(f.manager.isRewardScreenShowing);
        Assert.True(wheel.ButtonWithVideo.IsInteractable());

        f.Key(KeyCode.Escape); // the topmost screen only: the reward screen
        Assert.False(f.manager.isRewardScreenShowing);
        Assert.True(f.manager.isSpinWheelShowing);
        f.Key(KeyCode.Escape);
        f.Seconds(0.5f);
        Assert.False(f.manager.isSpinWheelShowing);
    }

    [Fact]
    public void The_opener_hears_of_the_close_after_the_wheel_is_gone_so_it_can_open_it_again()
    {
        using var f = new MetaFixture();
        f.Start(Weights(1));
        int opened = 0;
        // A local function that hides the class's Open and passes itself as the callback, but only
        // the first time, so the chain stops at two. Reopening works only if the manager has
        // already dropped its mark for the open wheel when it calls back.
        void Open() { opened++; f.manager.ShowSpinWheel(opened < 2 ? Open : null); }
        Open();
        f.Seconds(0.5f);
        f.Key(KeyCode.Escape);
        f.Seconds(0.5f);
        Assert.Equal(2, opened);
        Assert.True(f.manager.isSpinWheelShowing);
        Assert.Single(f.manager.UICanvas!.gameObject.GetComponentsInChildren<SpinWheelController>());
    }

    [Fact]
    public void Without_a_ticket_or_with_weights_that_add_up_to_nothing_a_spin_is_refused_and_nothing_is_spent()
    {
        using var f = new MetaFixture();
        f.Start(Weights());
        var wheel = Open(f);
        // No ticket yet, so this refusal comes before the weights can matter.
        wheel.Spin();
        Assert.False(wheel.isSpinning);

        f.manager.UpdateCurrency(2, 1);
        using var cap = Log.Capture();
        // Tickets are there now, but every weight is 0. Both ways to spin must refuse, and the
        // balance of 2 shows that the check comes before the spending.
        wheel.Spin();
        wheel.DoSpin();
        Assert.False(wheel.isSpinning);
        Assert.Equal(2, f.manager.GetCurrency(1));
        Assert.Contains(cap.Errors, e => e.Contains("add up to 0"));
    }

    [Fact]
    public void The_last_sector_offers_the_first_locked_item_and_after_winning_it_the_next_one()
    {
        using var f = new MetaFixture();
        // Only sector 7 can be drawn, the one that holds the item.
        var settings = Weights(0, 0, 0, 0, 0, 0, 0, 1);
        settings.spinWheelSetting!.ultraRewardFromShopItems = true;
        f.Start(settings);
        var wheel = Open(f);
        var gold = f.Item<Item>("ball-gold");
        Assert.Same(gold, wheel.ultraItem);
        // One piece of the item, where the sector's currency amount would be 40.
        Assert.Equal("1", wheel.items[7].GetComponentInChildren<Bounce.Engine.UI.Text>()!.text);

        // Starts a turn without a ticket; none was given in this test.
        wheel.DoSpin();
        f.Seconds(5.6f);
        Assert.True(gold.unlocked);
        f.manager.UICanvas!.gameObject.GetComponentInChildren<RewardScreenController>()!.Close();
        // The offer is renewed once the item is won. The next one is trail-pref, although the
        // upgradable ball-power stands before it in the fixture's shop.
        Assert.Equal("trail-pref", wheel.ultraItem!.id);
    }

    [Fact]
    public void A_table_shorter_than_the_wheel_is_reported_and_the_wheel_closes()
    {
        using var f = new MetaFixture();
        var settings = MetaFixture.Settings();
        // Keeps six of the eight sectors the wheel needs.
        settings.spinWheelSetting!.rewardCurrencies = settings.spinWheelSetting.rewardCurrencies[..6];
        f.Start(settings);
        // A ticket is at hand, so the unchanged balance of 1 shows the spin was refused for the
        // short table and not for want of a ticket.
        f.manager.UpdateCurrency(1, 1);
        using var cap = Log.Capture();
        bool closed = false;
        f.manager.ShowSpinWheel(() => closed = true);
        // The wheel can still be found right after opening; it is gone, and its opener called
        // back, within the half second that follows.
        var wheel = f.manager.UICanvas!.gameObject.GetComponentInChildren<SpinWheelController>()!;
        wheel.Spin();
        f.Seconds(0.5f);
        Assert.Contains(cap.Errors, e => e.Contains("has 6 sectors"));
        Assert.Equal(1, f.manager.GetCurrency(1));
        Assert.True(closed);
        Assert.False(f.manager.isSpinWheelShowing);
    }
}
