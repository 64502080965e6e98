/*
 * Covers the reward offered to an idle player, from the idle count through the popup to the
 * payout. Some tests load the first level through OffersRun and reach the popup by waiting or by
 * calling Open; the others put an AfkController on an empty host and read its count. An open popup
 * holds the time scale at 0, so the level tests check the popup and the pause together. The test
 * that waits for idleness keeps the watcher, while the other level tests let OffersRun remove it.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.services.ads;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.progression.offers;

public sealed class FreeRewardTests
{
    /// <summary>
    /// Taps twice in a row, so a caller's balance check also proves that the second tap pays
    /// nothing: a 25 coin reward granted twice would add 50. The 4 seconds leave room for the
    /// payout and the closing.
    /// </summary>
    private static void Claim(OffersRun run, FreeRewardPopUp popup)
    {
        popup.OnButtonClick();
        popup.OnButtonClick();
        run.Host.StepSeconds(4f);
        Assert.False(popup.isOpened);
    }

    [Fact]
    public void Standing_still_about_10_seconds_opens_the_popup_which_pauses_and_cycles_Coin_25_and_Ruby_1()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, keepAfk: true);
        FreeRewardPopUp popup = GameUIManager.Instance!.freeRewardPopUp!;
        Assert.Same(popup, EngineObject.FindFirstObjectByType<FreeRewardPopUp>());

        run.Host.StepSeconds(9f);
        Assert.False(popup.isOpened);
        // Nine seconds are too short and the popup must come soon after, which brackets the wait
        // at about 10 seconds.
        Assert.True(run.Host.RunUntil(() => popup.isOpened, 4 * 60));
        run.Host.StepSeconds(0.5f);
        Assert.True(GameManager.Instance!.isAfk);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("+25", popup.earnText!.text);

        // Both balances are read before the first claim. The ruby one is compared after the second
        // claim, so it also shows that the coin claim paid no rubies.
        float coins = CurrencyManager.TotalCoin, rubies = CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby);
        // Twice: granted once.
        Claim(run, popup);
        Assert.InRange(CurrencyManager.TotalCoin, coins + 25f, coins + 25.1f);
        Assert.Equal(1f, Time.timeScale);

        // Still standing: offered again after another full count, the next entry of the list.
        Assert.True(run.Host.RunUntil(() => popup.isOpened, 14 * 60));
        Assert.Equal(CurrencyTypes.Ruby, popup.CurrentReward!.currencyType);
        Assert.Equal("+1", popup.earnText!.text);
        run.Host.StepSeconds(0.5f);
        Claim(run, popup);
        Assert.InRange(CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby), rubies + 1f, rubies + 1.01f);

        Assert.True(run.Host.RunUntil(() => popup.isOpened, 14 * 60));
        // The third offer is Coin again, so the list wraps after Ruby. The expected amount comes
        // from a CurrencyGroup built with 25, which compares it in the form that type stores.
        Assert.Equal(new CurrencyGroup(CurrencyTypes.Coin, 25f).value, popup.CurrentReward!.value);
        Assert.Equal(CurrencyTypes.Coin, popup.CurrentReward.currencyType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_claim_shows_an_interstitial_when_one_may_show_and_grants_the_reward_whatever_it_did(bool shown)
    {
        using var folder = new DataFolder();
        ScriptedAds? ads = null;
        // The scripted ads go in once the host exists and before the level loads. The callback
        // runs inside the constructor, so ads is set by the time run is.
        using var run = new OffersRun(folder.Path, beforeLevel: () => ads = ScriptedAds.Install());
        AdsManager.Instance!.FirstInterConditionPassed();
        // Once the first condition has passed, 61 seconds make an interstitial allowed. The idle
        // watcher is gone in this run, so standing still that long opens no popup.
        run.Host.StepSeconds(61f);
        Assert.True(AdsManager.Instance.CanShowInter);
        FreeRewardPopUp popup = GameUIManager.Instance!.freeRewardPopUp!;
        float coins = CurrencyManager.TotalCoin;
        popup.Open();
        run.Host.StepSeconds(0.5f);

        popup.OnButtonClick();
        Assert.Equal(1, ads!.InterstitialShows);
        run.Host.StepSeconds(2f);
        // While the ad is unanswered the reward is not paid and the game stays paused. Answer
        // releases both, whether the ad was shown or failed.
        Assert.Equal(coins, CurrencyManager.TotalCoin);
        Assert.Equal(0f, Time.timeScale);
        ads.Answer(shown);
        run.Host.StepSeconds(4f);
        Assert.InRange(CurrencyManager.TotalCoin, coins + 25f, coins + 25.1f);
        Assert.False(popup.isOpened);
        Assert.Equal(1f, Time.timeScale);
        // A shown interstitial restarts the wait; one that failed leaves it open.
        Assert.Equal(!shown, AdsManager.Instance.CanShowInter);
    }

    [Fact]
    public void A_claim_tapped_while_the_popup_still_grows_leaves_the_game_running()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        FreeRewardPopUp popup = GameUIManager.Instance!.freeRewardPopUp!;
        popup.Open();
        // One step after Open the popup already counts as opened, and the tap follows at once
        // instead of after the usual half second. A pause applied late, after the claim, would
        // leave the time scale at 0 and fail the checks at the end.
        run.Host.Step();
        Assert.True(popup.isOpened);
        Claim(run, popup);
        Assert.False(GamePause.IsGamePaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_empty_reward_list_opens_nothing()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        OffersRun.Remote.afkControllerContainer.freeRewardPopUpRewards = [];
        FreeRewardPopUp popup = GameUIManager.Instance!.freeRewardPopUp!;
        // Open has to cope with the empty list itself: a pause without a popup would leave the
        // player nothing to tap to end it.
        popup.Open();
        run.Host.StepSeconds(1f);
        Assert.False(popup.isOpened);
        Assert.False(GamePause.IsGamePaused);
    }

    [Theory]
    // Ticks standing still, then moves: a move of 0.1 m or more restarts the count, a smaller one does not.
    [InlineData(0.12f, 0)]
    [InlineData(0.05f, 6)]
    public void A_step_of_a_tenth_of_a_metre_restarts_the_count(float step, int expected)
    {
        using var host = EngineHost.Create();
        var player = new GameObject("player").transform;
        player.position = new Vector3(3f, 0f, 0f);
        var afk = new GameObject("afk").AddComponent<AfkController>();
        afk.player = player;
        // The host is never stepped here, so the count comes from these calls. The first tick
        // gives 0 and five more give 5; the next one sees the move, so 0.12 m resets to 0 and 0.05
        // m counts on to 6.
        afk.Tick();
        Assert.Equal(0, afk.CurrentDuration);
        for (int i = 0; i < 5; i++)
            afk.Tick();
        player.position += new Vector3(step, 0f, 0f);
        afk.Tick();
        Assert.Equal(expected, afk.CurrentDuration);
    }

    [Fact]
    public void While_a_popup_is_open_the_game_is_paused_or_an_invasion_runs_nothing_is_counted()
    {
        using var host = EngineHost.Create();
        var player = new GameObject("player").transform;
        var afk = new GameObject("afk").AddComponent<AfkController>();
        afk.player = player;
        var popup = new GameObject("popup").AddComponent<UIPopup>();
        var hub = new GameObject("hub").AddComponent<GameUIManager>();
        hub.popUps = [popup];
        host.StepSeconds(3.2f);
        // The value is kept rather than assumed to be 3, so the later checks measure the change:
        // none while blocked, one more after 1.05 free seconds.
        int counted = afk.CurrentDuration;
        Assert.True(counted >= 1);
        popup.isOpened = true;
        host.StepSeconds(3f);
        Assert.Equal(counted, afk.CurrentDuration);
        popup.isOpened = false;
        GamePause.PauseGame(7);
        host.StepSeconds(3f);
        Assert.Equal(counted, afk.CurrentDuration);
        GamePause.ResumeGame(7);
        host.StepSeconds(1.05f);
        Assert.Equal(counted + 1, afk.CurrentDuration);
        // A helicopter invasion is a cut scene: the player is not idle meanwhile.
        InvadeController.hasInvade = true;
        host.StepSeconds(3f);
        Assert.Equal(counted + 1, afk.CurrentDuration);
        // The flag is set through the class and not on an object of this host, so it is cleared
        // for the tests that follow.
        InvadeController.hasInvade = false;
    }
}
