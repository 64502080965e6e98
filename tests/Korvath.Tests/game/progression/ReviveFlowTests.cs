/*
 * Checks what happens after the player dies in the first level: which popup opens, what its
 * buttons do, and how the player comes back. A nested Scene boots a Level1Run, sets the static
 * death counter and kills the player on demand. The tests then step simulated time and look at
 * whether the revive offer or the run summary is open. Buttons are pressed by calling their
 * handlers directly, so no pointer input is involved. The controller, currency and ad managers are
 * reached through statics, so a Scene has to exist before they are read.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.progression;

/// <summary>The revive flow in the first level: when the offer shows, declining, the countdown, paying, and the way back to base.</summary>
public sealed class ReviveFlowTests
{
    private sealed class Scene : IDisposable
    {
        public readonly Level1Run Run = new();
        public ReviveController Revive => ReviveController.Current!;
        public RevivePopup Offer => Revive.revivePopup!;
        public ReviveStatsPopup Summary => Revive.reviveStatsPopup!;
        public Player Player => Run.Player;

        public Scene(int deathsBefore)
        {
            // The counter is static and keeps its value from one scene to the next, so it is set
            // here, after the field initialiser has booted the level.
            ReviveController.totalDieCount = deathsBefore;
            Player.Teleport(new Vector3(-6f, 0f, -8f));
            Run.Host.StepSeconds(0.2f);
        }

        public void Kill()
        {
            CharacterHealthController health = Player.characterHealthController!;
            // Damage equal to the remaining health empties the bar whatever the maximum is, and
            // the kill attempt follows on that empty bar.
            health.GetDamage(health.health);
            health.TryToKill(Vector3.UnitZ, Player.transform.position);
            Assert.True(Player.isDead);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The kill itself raises the counter, so 5 earlier deaths make this the sixth (5 + 1 = 6) and
    /// bring the offer, while 4 make it the fifth and bring the summary.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void With_the_defaults_the_sixth_death_shows_the_revive_offer_and_earlier_ones_the_summary(int deathsBefore, bool offer)
    {
        using var s = new Scene(deathsBefore);
        s.Kill();
        Assert.Equal(deathsBefore + 1, ReviveController.totalDieCount);
        // Both popups wait about two seconds after the death: nothing is open at 1.9 s, and one of
        // them is at 2.1 s.
        s.Run.Host.StepSeconds(1.9f);
        Assert.False(s.Offer.isOpened || s.Summary.isOpened);
        s.Run.Host.StepSeconds(0.2f);
        Assert.Equal(offer, s.Offer.isOpened);
        Assert.Equal(!offer, s.Summary.isOpened);
    }

    [Fact]
    public void Declining_shows_the_summary_and_continue_shows_the_interstitial_the_iris_and_a_respawn_at_the_base()
    {
        using var s = new Scene(5);
        s.Kill();
        s.Run.Host.StepSeconds(2.1f);
        Assert.True(s.Offer.isOpened);
        // The button for declining comes late: it is still hidden 2.6 s after the death and
        // visible at 4.6 s.
        s.Run.Host.StepSeconds(0.5f);
        Assert.False(s.Offer.continueButton!.activeSelf);
        s.Run.Host.StepSeconds(2f);
        Assert.True(s.Offer.continueButton.activeSelf);

        s.Offer.OnContinueButtonClicked();
        Assert.False(s.Offer.isOpened);
        s.Run.Host.StepSeconds(0.45f);
        Assert.True(s.Summary.isOpened);

        // No run was started (no stage entered): the summary shows an empty run.
        Assert.Equal("00:00", s.Summary.timeSpent!.text);
        Assert.Equal("0", s.Summary.killCount!.text);
        Assert.False(s.Summary.rewardedButton!.Enabled);

        // The request counter is static, so only its growth by one is checked, not its absolute
        // value.
        int interstitials = AdsManager.InterstitialRequests;
        s.Summary.OnContinueButtonTapped();
        Assert.Equal(interstitials + 1, AdsManager.InterstitialRequests);
        CircleMaskEffectHandler iris = CircleMaskEffectHandler.Instance!;
        // Order matters here: the iris must already be running while the player is still dead, so
        // that the respawn takes place during the effect.
        s.Run.Host.StepSeconds(0.45f);
        Assert.True(iris.IsRunning);
        Assert.True(s.Player.isDead);
        Assert.True(s.Run.Host.RunUntil(() => !s.Player.isDead, 120));
        Vector3 home = MiniGameManager.Instance!.playerReSpawner!.transformPoint!.position;
        Assert.True(Vector3.Distance(home, s.Player.transform.position) < 0.5f);
        Assert.True(s.Run.Host.RunUntil(() => !iris.IsRunning, 180));
        // Coming back at the base does not count as a revive.
        Assert.False(s.Revive.hasRevived);
    }

    [Fact]
    public void The_countdown_running_out_behaves_as_declining()
    {
        using var s = new Scene(5);
        s.Kill();
        s.Run.Host.StepSeconds(2.5f);
        Assert.True(s.Offer.isOpened);
        // Only part of a second has gone since the offer opened about two seconds after the death,
        // and the display already reads 9.
        Assert.Equal(9, s.Offer.CountDownSeconds);
        s.Run.Host.StepSeconds(8.5f);
        Assert.True(s.Offer.isOpened);
        // Eleven seconds after the death the offer is still open; it must then close by itself
        // within 120 frames, with no button pressed.
        Assert.True(s.Run.Host.RunUntil(() => !s.Offer.isOpened, 120));
        s.Run.Host.StepSeconds(0.45f);
        Assert.True(s.Summary.isOpened);
    }

    [Fact]
    public void A_paid_revive_revives_in_place_and_the_next_death_goes_to_the_summary()
    {
        using var s = new Scene(5);
        // Read before the kill, so the place of the revive can be compared with where the player
        // fell.
        Vector3 fell = s.Player.transform.position;
        // The exact balance of 2 checked after paying rests on these 7 rubies, so a change to the
        // price or to the starting rubies breaks that check.
        CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, 7f);
        s.Kill();
        s.Run.Host.StepSeconds(2.5f);
        s.Offer.OnRubyButtonClicked();
        Assert.Equal(2f, CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby), 3);
        Assert.False(s.Offer.isOpened);

        // The countdown's end reaching a closing offer after a taken revive does not lead to the summary.
        s.Offer.OnCountDownFinished();
        s.Revive.OnContinueReviveClicked();
        s.Run.Host.StepSeconds(0.45f);
        Assert.False(s.Player.isDead);
        Assert.True(Vector3.Distance(fell, s.Player.transform.position) < 2f, "revived at " + s.Player.transform.position);
        // This brings the wait to 0.95 s after the two late calls above, longer than the 0.45 s in
        // which a declined offer leads to the summary.
        s.Run.Host.StepSeconds(0.5f);
        Assert.False(s.Summary.isOpened);
        Assert.True(s.Revive.hasRevived);

        s.Run.Host.StepSeconds(2f);
        s.Kill();
        s.Run.Host.StepSeconds(2.1f);
        Assert.False(s.Offer.isOpened);
        Assert.True(s.Summary.isOpened);
    }

    [Fact]
    public void Short_of_rubies_the_offer_freezes_its_countdown_behind_the_top_up_and_resumes_when_it_closes()
    {
        using var s = new Scene(5);
        s.Kill();
        // No rubies are earned in this test, so the ruby button opens the top-up panel instead of
        // paying.
        s.Run.Host.StepSeconds(3f);
        s.Offer.OnRubyButtonClicked();
        TopUpPanel topUp = IAPManager.TopUp!;
        Assert.True(topUp.isOpened);
        Assert.All(topUp.CurrentOffers, o => Assert.Equal(CurrencyTypes.Ruby, Assert.IsType<ConsumableOffer>(o).currencyTypes));
        // Read with the top-up already open: two seconds later the value must be unchanged, and
        // one second after closing it must have dropped by more than half a second.
        float left = s.Offer.countDown!.remainedDurationSeconds;
        s.Run.Host.StepSeconds(2f);
        Assert.Equal(left, s.Offer.countDown.remainedDurationSeconds, 3);
        Assert.True(s.Player.isDead);
        topUp.Close();
        s.Run.Host.StepSeconds(1f);
        Assert.True(s.Offer.countDown.remainedDurationSeconds < left - 0.5f);
        Assert.True(s.Offer.isOpened);
    }

    [Fact]
    public void A_run_counts_kills_and_gains_from_the_stage_entry_and_the_advertisement_doubles_the_coins()
    {
        using var s = new Scene(0);
        // Starts the run's statistics by hand, as no stage is entered here; the kills and gains
        // reported below are counted from this point.
        s.Revive.RestartStats();
        s.Revive.OnEnemyKilled();
        s.Revive.OnEnemyKilled();
        CurrencyManager.Instance!.HandleCurrencyTrack(CurrencyTypes.Coin, 37.5f);
        CurrencyManager.Instance.HandleCurrencyTrack(CurrencyTypes.Wood, 4f);
        s.Kill();
        // A kill reported after the player's death is not counted, so the summary still says 2.
        s.Revive.OnEnemyKilled();
        s.Run.Host.StepSeconds(2.1f);
        Assert.True(s.Summary.isOpened);
        Assert.Equal("2", s.Summary.killCount!.text);
        Assert.True(s.Summary.rewardedButton!.Enabled);
        s.Run.Host.StepSeconds(3f);
        Assert.Equal("37.5", s.Summary.coinUIGroup!.text!.text);
        Assert.True(s.Summary.uiGroups[0].gameObject.activeSelf);
        Assert.Equal("4", s.Summary.uiGroups[0].text!.text);
        Assert.False(s.Summary.noItemText!.activeSelf);

        // Read just before the tap, so the check isolates the reward: the run's 37.5 coins are
        // paid once more on top of this balance.
        float coins = CurrencyManager.TotalCoin;
        AdsManager.Instance!.byPassRewarded = true;
        try
        {
            s.Summary.OnRewardedButtonTapped();
        }
        finally
        {
            // The flag sits on a shared manager, so it is restored even if the tap throws.
            AdsManager.Instance!.byPassRewarded = false;
        }
        Assert.Equal(coins + 37.5f, CurrencyManager.TotalCoin, 3);
        Assert.True(s.Run.Host.RunUntil(() => !s.Player.isDead, 240));
    }
}
