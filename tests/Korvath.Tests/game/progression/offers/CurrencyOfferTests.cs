/*
 * Tests the timed offer of free currency: when its button appears, how its popup pays out, and how
 * the offered amounts grow and are saved. OffersRun starts the game on a data folder, and the
 * everRespawned flag decides whether offers may begin right away or wait for the first respawn.
 * The controller picks a currency from its bag, the button shows it with a countdown, and the
 * popup grants it for a ticket or an ad. Two runs on the same folder, one after the other, show
 * what is kept between starts.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.services.ads;

namespace Korvath.Tests.game.progression.offers;

/// <summary>
/// Moments are pinned by a check shortly before and another shortly after, such as 1.3 and 1.7
/// seconds around a delay of 1.5. A change to a delay therefore means moving both waits.
/// </summary>
public sealed class CurrencyOfferTests
{
    private static RewardedCurrencyButton Button(OffersRun run) => run.Offers.rewardCurrencyContainer.rewardedCurrencyButtons!.rewardedCurrencyButton!;

    private static RewardedCurrencyController Controller(OffersRun run) => run.Offers.rewardCurrencyContainer.rewardedCurrencyController!;

    [Fact]
    public void A_new_player_gets_no_button_until_the_first_respawn_which_brings_one_1_5_seconds_later()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        RewardedCurrencyButton button = Button(run);
        // Far beyond the 10 seconds after which a player who has respawned before would get the
        // button.
        run.Host.StepSeconds(25f);
        Assert.False(button.IsOpened);

        run.Player.HandleTeleport();
        run.Host.StepSeconds(1.3f);
        Assert.False(button.IsOpened);
        run.Host.StepSeconds(0.4f);
        Assert.True(button.IsOpened);
    }

    [Fact]
    public void The_button_comes_10_seconds_in_counts_10_seconds_down_and_the_next_comes_10_seconds_after()
    {
        using var folder = new DataFolder();
        // With an earlier respawn on record the first offer is due by time alone.
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardedCurrencyButton button = Button(run);
        run.Host.StepSeconds(9.8f);
        Assert.False(button.IsOpened);
        run.Host.StepSeconds(0.4f);
        Assert.True(button.IsOpened);
        // Only currencies the player has met are offered: at the start Ruby, Wood and Stone.
        Assert.Contains(button.CurrentGroup!.currencyType, new[] { CurrencyTypes.Ruby, CurrencyTypes.Wood, CurrencyTypes.Stone });
        run.Host.StepSeconds(1f);
        Assert.True(button.IsTimerRunning);
        // The button opened about 10 seconds in and it is now 11.2, so close to 9 of its 10
        // seconds remain. The fill below is the same figure as a fraction of 10.
        Assert.InRange(button.Remaining, 8.5f, 9.8f);
        Assert.EndsWith(" sec", button.countDownText!.text);
        Assert.InRange(button.fillImage!.fillAmount, 0.85f, 0.98f);

        // 20.7 seconds in: the countdown has run out and the button is gone.
        run.Host.StepSeconds(9.5f);
        Assert.False(button.IsOpened);
        // 30.2 seconds in and still closed, because the pause is counted from the closing; by 31.4
        // the next offer is up.
        run.Host.StepSeconds(9.5f);
        Assert.False(button.IsOpened);
        run.Host.StepSeconds(1.2f);
        Assert.True(button.IsOpened);
    }

    [Fact]
    public void Tapping_pauses_the_countdown_and_a_ticket_or_an_ad_flies_the_amount_to_the_wallet()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardedCurrencyButton button = Button(run);
        RewardedCurrencyPopUp popup = run.Offers.rewardCurrencyContainer.rewardedCurrencyPopUp!;
        CurrencyManager wallet = CurrencyManager.Instance!;

        // The first round pays with a ticket, the second with an ad. The second also shows that a
        // new offer follows a claimed one.
        for (int round = 0; round < 2; round++)
        {
            // Waits for the countdown as well as the button, since a pause can be seen only on a
            // timer that is running.
            Assert.True(run.Host.RunUntil(() => button.IsOpened && button.IsTimerRunning, 25 * 60));
            CurrencyGroup offered = button.CurrentGroup!;
            float before = wallet.GetCurrentCurrencyAmount(offered.currencyType);
            button.OnButtonClicked();
            Assert.True(popup.isOpened);
            float left = button.Remaining;
            run.Host.StepSeconds(1f);
            // Exact equality: one full second with the popup open must not take anything off the
            // countdown.
            Assert.Equal(left, button.Remaining);
            Assert.True(popup.ButtonsEnabled);

            if (round == 0)
            {
                // Exactly one ticket, so the zero below proves that it was spent at once and not
                // when the currency lands.
                CurrencyManager.EarnCurrency(CurrencyTypes.Ticket, 1f);
                popup.OnTicketButtonClicked();
                Assert.Equal(0f, wallet.GetCurrentCurrencyAmount(CurrencyTypes.Ticket));
            }
            else
            {
                // Lets the rewarded path succeed without an ad being shown.
                AdsManager.Instance!.byPassRewarded = true;
                popup.OnRewardedButtonClicked();
            }
            // The buttons go dead with the first tap, so one offer cannot be claimed twice while
            // the currency is in flight.
            Assert.False(popup.ButtonsEnabled);
            run.Host.StepSeconds(4f);
            // The offered amount arrives once; the small upper margin allows for rounding in the
            // flight's portions.
            Assert.InRange(wallet.GetCurrentCurrencyAmount(offered.currencyType), before + offered.value, before + offered.value + 0.1f);
            Assert.False(popup.isOpened);
            Assert.False(button.IsOpened);
        }
    }

    [Fact]
    public void Without_a_ticket_or_an_ad_nothing_is_granted_and_the_popup_stays()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardedCurrencyButton button = Button(run);
        RewardedCurrencyPopUp popup = run.Offers.rewardCurrencyContainer.rewardedCurrencyPopUp!;
        Assert.True(run.Host.RunUntil(() => button.IsOpened && button.IsTimerRunning, 25 * 60));
        CurrencyGroup offered = button.CurrentGroup!;
        float before = CurrencyManager.Instance!.GetCurrentCurrencyAmount(offered.currencyType);
        button.OnButtonClicked();
        run.Host.StepSeconds(1f);
        // Both ways to pay are tried on the same popup, with no ticket in the wallet and no ad
        // ready.
        popup.OnTicketButtonClicked();
        popup.OnRewardedButtonClicked();
        run.Host.StepFrames(3);
        Assert.True(Toasts.Showing(AdsManager.NotReadyText));
        run.Host.StepSeconds(3f);
        // Read after a further three seconds, so a late grant would be caught too.
        Assert.Equal(before, CurrencyManager.Instance!.GetCurrentCurrencyAmount(offered.currencyType));
        Assert.True(popup.isOpened);
        Assert.True(popup.ButtonsEnabled);

        // Closing resumes the countdown.
        popup.OnCloseButtonClicked();
        run.Host.StepSeconds(0.5f);
        float left = button.Remaining;
        run.Host.StepSeconds(1f);
        Assert.True(button.Remaining < left);
    }

    [Fact]
    public void Entering_a_stage_hides_the_button_and_a_respawn_restarts_the_offer_after_1_5_seconds()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardedCurrencyButton button = Button(run);
        Assert.True(run.Host.RunUntil(() => button.IsOpened, 12 * 60));
        run.Offers.OnStageDoorPassed();
        run.Host.StepSeconds(1f);
        Assert.False(button.IsOpened);
        Assert.True(Controller(run).IsLogicLocked);
        // Three times the usual 10 second pause, which shows that the offer is locked and not
        // merely delayed.
        run.Host.StepSeconds(30f);
        Assert.False(button.IsOpened);

        run.Player.HandleTeleport();
        run.Host.StepSeconds(1.3f);
        Assert.False(button.IsOpened);
        run.Host.StepSeconds(0.4f);
        Assert.True(button.IsOpened);
    }

    [Fact]
    public void Amounts_follow_what_is_collected_and_the_amounts_and_met_currencies_persist()
    {
        using var folder = new DataFolder();
        // The block disposes the first run before the second opens the same folder, so the second
        // sees what was saved.
        using (var run = new OffersRun(folder.Path))
        {
            RewardedCurrencyController controller = Controller(run);
            Assert.Equal([CurrencyTypes.Ruby, CurrencyTypes.Wood, CurrencyTypes.Stone], controller.KnownTypes);
            // Coin has a starting amount although the player has not met it yet; 25 is the figure
            // the gains below have to beat.
            Assert.Equal(25f, controller.GetCurrentValue(CurrencyTypes.Coin));

            // Coin met for the first time: known at once, and joins the bag.
            controller.OnCurrencyTracked(CurrencyTypes.Coin, 40f);
            Assert.Contains(CurrencyTypes.Coin, controller.KnownTypes);
            Assert.Contains(CurrencyTypes.Coin, controller.Bag);
            // Between checks the button already offers the larger amount.
            Assert.Equal(40f, controller.GetCurrentValue(CurrencyTypes.Coin));
            // A currency the remote table does not list is known but never offered.
            controller.OnCurrencyTracked(CurrencyTypes.Ticket, 1f);
            Assert.Contains(CurrencyTypes.Ticket, controller.KnownTypes);
            Assert.DoesNotContain(CurrencyTypes.Ticket, controller.Bag);

            // The check every 2 minutes of game time raises Coin to 40; 10 more in the next interval leaves it.
            run.Host.StepSeconds(121f);
            // 121 seconds is just past the two-minute check, which is what moves the 40 into the
            // stored amounts.
            Assert.Equal(40f, controller.CurrentAmounts[CurrencyTypes.Coin]);
            controller.OnCurrencyTracked(CurrencyTypes.Coin, 10f);
            // Runs the check by hand instead of waiting two more minutes. A gain of 10 is below
            // the stored 40, and the amount does not go down.
            controller.ControlGainings();
            Assert.Equal(40f, controller.CurrentAmounts[CurrencyTypes.Coin]);
        }

        using (var run = new OffersRun(folder.Path))
        {
            RewardedCurrencyController controller = Controller(run);
            // The raised amount survives the restart and does not fall back to 25.
            Assert.Equal(40f, controller.CurrentAmounts[CurrencyTypes.Coin]);
            Assert.Contains(CurrencyTypes.Coin, controller.KnownTypes);
            Assert.Contains(CurrencyTypes.Ticket, controller.KnownTypes);
            // Ruby is static: back to its base value at every start.
            Assert.Equal(3f, controller.CurrentAmounts[CurrencyTypes.Ruby]);
        }
    }

    [Fact]
    public void A_bag_without_a_known_remote_currency_and_a_currency_only_the_remote_values_know_do_not_break_the_offer()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardedCurrencyController controller = Controller(run);
        RewardedCurrencyButton button = Button(run);

        // The remote table now lists only currencies the player never met, plus one the saved amounts do not know.
        var rewards = OffersRun.Remote.rewardedRemoteCurrencySettings.rewards!;
        // The table is edited while the run is going, so the controller keeps a bag and amounts
        // that were built from the old entries.
        rewards.Clear();
        rewards[CurrencyTypes.Bolt] = new RewardedCurrencyData { baseValue = 5, maxAmountTillComplete = 5 };
        rewards[CurrencyTypes.Ticket] = new RewardedCurrencyData { baseValue = 2, maxAmountTillComplete = 3 };
        // Each draw takes an entry out of the bag, which is what ends this loop. Afterwards a
        // refill finds nothing, since no listed currency has been met.
        while (controller.Bag.Count > 0)
            controller.PickReward(null);
        Assert.Null(controller.PickReward(null));
        // Past the 10 second mark: with nothing to offer, the button has to stay closed instead of
        // failing.
        run.Host.StepSeconds(12f);
        Assert.False(button.IsOpened);

        // Tickets are met: they were never given an amount, so they start at their base value.
        Assert.False(controller.CurrentAmounts.ContainsKey(CurrencyTypes.Ticket));
        controller.OnCurrencyTracked(CurrencyTypes.Ticket, 1f);
        Assert.Equal(2f, controller.GetCurrentValue(CurrencyTypes.Ticket));
        // Bolt is listed too but was not met, so Ticket is the one possible draw.
        Assert.Equal(CurrencyTypes.Ticket, controller.PickReward(null));
        // Only one currency: a second draw excluding it finds nothing, even after a refill.
        Assert.Null(controller.PickReward(CurrencyTypes.Ticket));
        // Starts the wait over now that there is something to offer; 11 seconds cover the 10
        // second delay.
        controller.StartLogic(false);
        run.Host.StepSeconds(11f);
        Assert.True(button.IsOpened);
        Assert.Equal(CurrencyTypes.Ticket, button.CurrentGroup!.currencyType);
        Assert.Equal(2f, button.CurrentGroup.value);
    }
}
