/*
 * Runs a rewarded offer through the fully booted game, from the popup's button to the coins.
 * BootToOpenPopUp brings the game to an open popup for 25 coins, and each test then taps the
 * button and follows the ad's outcome. An ad closed early or never loaded must leave the coins and
 * the popup as they were, while one watched to the end pays out and closes the popup. The static
 * MaxSdk.Settings decide how the ad behaves, so they are set before the boot.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Services.AppLovin;
using Korvath.Tests.framework.boot;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.ads;

/// <summary>The offers' rewarded ads in the booted game, shown by the desktop ad stand-in.</summary>
public sealed class AdsInTheBootedGameTests
{
    private static RewardedCurrencyPopUp BootToOpenPopUp(BootRun run)
    {
        run.BootToFirstFrame();
        run.Host.StepFrames(10);
        // The inactivity popup would cover the test's popup.
        EngineObject.Destroy(EngineObject.FindFirstObjectByType<AfkController>()!.gameObject);
        // Waits for both the manager and the adapter. With settings that can never deliver an ad
        // the wait runs out and yields false, and the second half of the condition lets the boot
        // pass anyway.
        Assert.True(run.StepUntil(() => AdsManager.Instance is { IsAdsReady: true } && Brevant.ApplovinMaxAdapter is { IsRewardedAdReady: true }, 900)
            || MaxSdk.Settings.FillRate < 1 || !MaxSdk.Settings.LoadSucceeds);
        RewardedCurrencyPopUp popup = RewardedManager.Instance!.rewardCurrencyContainer.rewardedCurrencyPopUp!;
        popup.OpenWithData(new CurrencyGroup(CurrencyTypes.Coin, 25f));
        run.Host.StepSeconds(1f);
        // The buttons are not expected to work right after opening, so a tap before this point
        // could be lost.
        Assert.True(popup.ButtonsEnabled);
        return popup;
    }

    [Fact]
    public void An_ad_closed_early_grants_nothing_and_one_watched_to_the_end_flies_the_reward()
    {
        // A countdown of 1 second lets the test close one ad before it ends and watch another
        // beyond it.
        MaxSdk.Settings = new MaxStandInSettings { RewardedCountdownSeconds = 1f };
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        RewardedCurrencyPopUp popup = BootToOpenPopUp(run);
        float coins = CurrencyManager.TotalCoin;

        popup.OnRewardedButtonClicked();
        run.Host.StepFrames(3);
        AdPanel early = Assert.IsType<AdPanel>(MaxSdk.ShowingAd);
        Assert.True(early.IsRewarded);
        Assert.Equal(0f, Time.timeScale);
        early.Close();
        // The stand-in reports the dismissal from its own thread.
        Assert.True(run.StepUntil(() => Toasts.Showing(AdsManager.NotReadyText), 60));
        // Gives a wrongly granted reward time to reach the balance before the coins are compared.
        run.Host.StepSeconds(3f);
        Assert.Equal(coins, CurrencyManager.TotalCoin);
        Assert.True(popup.isOpened);
        Assert.True(popup.ButtonsEnabled);
        Assert.Equal(1f, Time.timeScale);

        // The stand-in loads the next ad after a dismissal.
        Assert.True(run.StepUntil(() => Brevant.ApplovinMaxAdapter is { IsRewardedAdReady: true }, 300));
        popup.OnRewardedButtonClicked();
        run.Host.StepFrames(3);
        AdPanel watched = Assert.IsType<AdPanel>(MaxSdk.ShowingAd);
        run.Host.StepSeconds(1.5f);
        // The ad's countdown goes on while the game stands still: after 1.5 seconds it has passed
        // its 1 second with the time scale at 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(watched.IsWatchedToEnd);
        watched.Close();
        run.Host.StepSeconds(4f);
        // The reward flies to the counter first, hence the 4 seconds. The small range above 25
        // allows for float rounding in the total.
        Assert.InRange(CurrencyManager.TotalCoin, coins + 25f, coins + 25.1f);
        Assert.False(popup.isOpened);
        Assert.False(GamePause.IsGamePaused);
    }

    /// <summary>
    /// One case makes the load fail, the other makes it find no ad; the player must see the same
    /// result for both.
    /// </summary>
    public static TheoryData<MaxStandInSettings> Unavailable => new()
    {
        new MaxStandInSettings { LoadSucceeds = false },
        new MaxStandInSettings { FillRate = 0 },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void A_failed_or_unfilled_ad_shows_the_toast_and_grants_nothing(MaxStandInSettings settings)
    {
        MaxSdk.Settings = settings;
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        RewardedCurrencyPopUp popup = BootToOpenPopUp(run);
        float coins = CurrencyManager.TotalCoin;

        popup.OnRewardedButtonClicked();
        Assert.True(run.StepUntil(() => Toasts.Showing(AdsManager.NotReadyText), 60));
        run.Host.StepSeconds(3f);
        // No ad panel may have appeared, and the time scale of 1 below shows that the failed
        // request left no pause behind.
        Assert.Null(MaxSdk.ShowingAd);
        Assert.Equal(coins, CurrencyManager.TotalCoin);
        Assert.True(popup.isOpened);
        Assert.Equal(1f, Time.timeScale);
    }
}
