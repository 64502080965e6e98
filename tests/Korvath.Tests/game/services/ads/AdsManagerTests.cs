/*
 * Tests the ad manager alone, with scripted ads that are answered by hand. Each test installs the
 * script before creating the manager, requests an ad through the static methods and checks the
 * callback, the pause and the haptics. Interstitials are held back by a stored first-time lock and
 * then by a 60 second wait, rewarded ads pause the game until their result, and the banner waits
 * for the first respawn. Every host gets a data folder, which lets one test relaunch on the same
 * preferences.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.ads;

public sealed class AdsManagerTests
{
    private static EngineHost Host(string folder) => EngineHost.Create(new EngineOptions { DataDirectory = folder });

    /// <summary>
    /// The toasts are installed first so that a refusal can be seen. The two frames let the new
    /// component start before a test uses it.
    /// </summary>
    private static AdsManager Manager()
    {
        Toasts.Install();
        var ads = new GameObject(nameof(AdsManager)).AddComponent<AdsManager>();
        EngineHost.Current!.StepFrames(2);
        return ads;
    }

    /// <summary>
    /// Requests an interstitial and tells whether one was shown, playing it to its end if so. A
    /// refusal has to answer false within the call; a result still null means the callback was
    /// never run, which throws instead of passing as a refusal.
    /// </summary>
    private static bool Shows(ScriptedAds ads)
    {
        int before = ads.InterstitialShows;
        bool? result = null;
        AdsManager.ShowInterstitialAd(r => result = r);
        if (ads.InterstitialShows == before)
            return result == false ? false : throw new InvalidOperationException("no answer");
        Assert.True(Korvath.Engine.Haptics.Haptics.IsPaused);
        ads.Answer(true);
        // The answer is handled on a later frame, so the result and the haptics are checked only
        // after stepping.
        EngineHost.Current!.StepFrames(2);
        Assert.True(result);
        Assert.False(Korvath.Engine.Haptics.Haptics.IsPaused);
        return true;
    }

    [Fact]
    public void No_interstitial_before_the_first_interstitial_condition_then_one_per_60_seconds_of_real_time()
    {
        using var folder = new DataFolder();
        using (EngineHost host = Host(folder.Path))
        {
            ScriptedAds ads = ScriptedAds.Install();
            AdsManager manager = Manager();
            Assert.Equal("weapon_shop", OfferRemote.Config.firstInterCondition);
            // Twice the 60 second wait, so only the first-time lock can be holding the ad back
            // here.
            host.StepSeconds(120f);
            Assert.False(manager.CanShowInter);
            Assert.False(Shows(ads));

            // The "weapon_shop" drop zone completes.
            manager.FirstInterConditionPassed();
            Assert.True(Preferences.HasKey(AdsManager.FirstInterKey));
            // Real time: a paused game does not hold the wait.
            GamePause.PauseGame(42);
            // 59 seconds is just too early, and the further 1.5 make 60.5, just past the wait. The
            // pause under key 42 covers both steps.
            host.StepSeconds(59f);
            Assert.False(Shows(ads));
            host.StepSeconds(1.5f);
            GamePause.ResumeGame(42);
            Assert.True(manager.CanShowInter);
            var panelObject = new GameObject("OfferGroupPanel");
            panelObject.SetActive(false);
            IAPManager.OfferGroupPanel = panelObject.AddComponent<OfferGroupPanel>();
            Assert.True(Shows(ads));
            // The shop hears of the first interstitial of the player's life.
            Assert.True(Preferences.HasKey(PlayerPrefKeys.isFirstInterShowed));
            IAPManager.OfferGroupPanel = null;
            // The ad just shown starts the wait anew, so the next request is refused until another
            // 60.5 seconds have gone by.
            Assert.False(manager.CanShowInter);
            Assert.False(Shows(ads));
            host.StepSeconds(60.5f);
            Assert.True(Shows(ads));
            Assert.Equal(2, ads.InterstitialShows);
        }

        // A later launch: the lock stays open, the first interstitial comes 60 s after the first frame.
        using (EngineHost host = Host(folder.Path))
        {
            // The first host is disposed by now, so the open lock must come from the preferences
            // stored in the shared folder.
            ScriptedAds ads = ScriptedAds.Install();
            AdsManager manager = Manager();
            Assert.False(manager.hasFirstInterLock);
            // With the manager's two start frames this stays below 60 seconds; the next 2.5 carry
            // it over.
            host.StepSeconds(58f);
            Assert.False(Shows(ads));
            host.StepSeconds(2.5f);
            Assert.True(Shows(ads));
        }
    }

    [Fact]
    public void A_rewarded_ad_holds_the_game_paused_until_its_result_and_releases_only_its_own_key()
    {
        using var folder = new DataFolder();
        using EngineHost host = Host(folder.Path);
        ScriptedAds ads = ScriptedAds.Install();
        Manager();
        // Stands for another holder of the pause, with a key different from the one the ad uses.
        const int menuKey = 99;
        bool? earned = null;
        AdsManager.ShowRewardedAd(r => earned = r);
        Assert.True(ads.IsShowing);
        host.StepSeconds(3f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(earned);
        // No vibration while the ad is on screen: a tap on the HUD under it plays nothing.
        Assert.True(Korvath.Engine.Haptics.Haptics.IsPaused);
        // Compares the play count before and after, so the check does not depend on earlier
        // haptics.
        int played = Korvath.Engine.Haptics.Haptics.PlayCount;
        FeedbackManager.Instance!.GenerateHaptic(HapticType.LightImpact);
        Assert.Equal(played, Korvath.Engine.Haptics.Haptics.PlayCount);
        GamePause.PauseGame(menuKey);

        ads.Answer(true);
        host.StepFrames(2);
        Assert.True(earned);
        Assert.False(Korvath.Engine.Haptics.Haptics.IsPaused);
        // The ad has released its own key, but the menu's key still holds the game. Time runs
        // again only when that one is released as well.
        Assert.True(GamePause.IsGamePaused);
        Assert.Equal(0f, Time.timeScale);
        GamePause.ResumeGame(menuKey);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Toasts.Showing(AdsManager.NotReadyText));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_ad_that_is_not_ready_or_not_earned_answers_false_with_the_toast(bool adapterReady)
    {
        using var folder = new DataFolder();
        using EngineHost host = Host(folder.Path);
        ScriptedAds ads = ScriptedAds.Install(adapterReady);
        Manager();
        bool? earned = null;
        AdsManager.ShowRewardedAd(r => earned = r);
        // With no ready adapter no ad is shown and the answer is there without a frame being
        // stepped. With a ready one the answer stays null until the ad reports that nothing was
        // earned.
        Assert.Equal(adapterReady ? 1 : 0, ads.RewardedShows);
        if (adapterReady)
        {
            host.StepFrames(3);
            Assert.Null(earned);
            ads.Answer(false);
            host.StepFrames(2);
        }
        // Assert.False fails on null too, so this also proves that the callback was run.
        Assert.False(earned);
        Assert.True(Toasts.Showing(AdsManager.NotReadyText));
        Assert.False(GamePause.IsGamePaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_adapter_that_starts_later_makes_ads_ready_and_the_banner_waits_for_the_first_respawn_and_2_seconds()
    {
        using var folder = new DataFolder();
        using EngineHost host = Host(folder.Path);
        ScriptedAds ads = ScriptedAds.Install(initialized: false);
        AdsManager manager = Manager();
        Assert.False(manager.IsAdsReady);
        ads.ReportInitialized();
        host.StepFrames(2);
        Assert.True(manager.IsAdsReady);
        // Five seconds is well over the banner's 2 second delay, so only the missing respawn can
        // be keeping it away.
        host.StepSeconds(5f);
        Assert.Equal(0, ads.BannerShows);

        // The first respawn ever: stored at once, banner shown.
        var player = new GameObject("Player").AddComponent<Player>();
        player.HandleTeleport();
        Assert.True(AdsManager.isPlayerEverReSpawned);
        Assert.True(Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned));
        Assert.Equal(1, ads.BannerShows);
        // A second respawn must not show the banner again, so the count stays at 1.
        player.HandleTeleport();
        Assert.Equal(1, ads.BannerShows);
    }

    [Fact]
    public void Bypass_switches_answer_at_once_without_an_ad()
    {
        using var folder = new DataFolder();
        using EngineHost host = Host(folder.Path);
        ScriptedAds ads = ScriptedAds.Install();
        AdsManager manager = Manager();
        manager.byPassRewarded = true;
        manager.byPassInter = true;
        bool? rewarded = null, inter = null;
        AdsManager.ShowRewardedAd(r => rewarded = r);
        AdsManager.ShowInterstitialAd(r => inter = r);
        // Both answers are true with no frame stepped, so they came within the calls. The sum of 0
        // rules out either kind of ad having been shown.
        Assert.True(rewarded);
        Assert.True(inter);
        Assert.Equal(0, ads.RewardedShows + ads.InterstitialShows);
        Assert.False(GamePause.IsGamePaused);
    }
}
