/*
 * Exercises the rating module, the support mail and the id properties of the Brevant facade
 * without a backend. Most tests begin with OfflineRun, which completes start-up, and then advance
 * time by hand in small steps. A HeadlessShell takes the place of the application shell where
 * opened URLs matter. The last test installs a plugin that never answers, to see the facade before
 * start-up has finished.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Modules;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public class ModulesAndFacadeTests
{
    /// <summary>
    /// Passes no backend to SdkRun and still requires start-up to complete within the step limit.
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    private static SdkRun OfflineRun(TempFolder folder)
    {
        var run = new SdkRun(folder.Path);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
        return run;
    }

    [Fact]
    public void The_time_based_rating_asks_once_after_the_delay_and_later_runs_never_count_again()
    {
        // Both runs share this folder, so what the first one saves is what the second one loads.
        using var folder = new TempFolder();
        using (var run = OfflineRun(folder))
        {
            // The store's review request is expected to fail here, and that failure doubles as the
            // sign that the rating was asked for.
            run.Host.Log.ExpectError("Google play request flow error: ");
            var shell = new HeadlessShell();
            Application.Shell = shell;
            AppRating rating = AppRating.Instance!;
            rating.StartWith(new AppRatingConfig { IsEnabled = true, IsTimeBased = true, ShowDelayTime = 120, StoreId = "store-id-1" });

            // Stops one second short of the 120 second delay and expects no request; the next two
            // seconds cross it at about 121.
            run.Host.StepSeconds(119f, 0.1f);
            Assert.False(run.Host.Log.Contains("Google play request flow error: "));
            run.Host.StepSeconds(2f, 0.1f);

            // An exact count, as the request must not repeat in the time that remains after the
            // delay.
            Assert.Equal(1, run.Host.Log.Count("Google play request flow error: ServiceUnavailable"));
            Assert.True(run.Host.Log.Contains("No-Opt, opening store url", LogLevel.Warning));
            // This saved flag is what has to keep the next run from asking again.
            Assert.True(PlayerPrefUtils.LoadData<AppRatingSaveData>(TimeBasedAppRating.PreferenceKey)!.didShown);
        }

        using (var run = OfflineRun(folder))
        {
            AppRating rating = AppRating.Instance!;
            // The delay is now 1 second and 3 seconds are stepped, so only the saved flag can hold
            // the request back. A PlayedTime of 0 shows that the counter did not even start.
            rating.StartWith(new AppRatingConfig { IsEnabled = true, IsTimeBased = true, ShowDelayTime = 1 });
            run.Host.StepSeconds(3f, 0.1f);
            Assert.Equal(0f, rating.TimeBased!.PlayedTime);
            Assert.False(run.Host.Log.Contains("Google play request flow error: "));
        }
    }

    [Fact]
    public void A_disabled_rating_config_neither_counts_nor_asks()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        AppRating rating = AppRating.Instance!;
        // IsTimeBased stays on, so the test shows that IsEnabled alone switches off the counting.
        rating.StartWith(new AppRatingConfig { IsEnabled = false, IsTimeBased = true, ShowDelayTime = 1 });

        run.Host.StepSeconds(3f, 0.1f);
        // Asking by hand is refused too, with the warning checked below.
        rating.ShowRatingPopup();

        Assert.Equal(0f, rating.TimeBased!.PlayedTime);
        Assert.True(run.Host.Log.Contains("App ratings is not enabled from config!", LogLevel.Warning));
    }

    [Fact]
    public void The_support_mail_escapes_blanks_as_percent_twenty_and_carries_the_ids()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        var shell = new HeadlessShell();
        Application.Shell = shell;

        Brevant.ShowSupportView("two words", "hello there");

        string url = Assert.Single(shell.OpenedUrls);
        Assert.StartsWith("mailto:" + Brevant.SupportEmail + "?subject=two%20words&body=hello%20there", url, StringComparison.Ordinal);
        // A plus sign is the form encoding of a blank, and mail programs may show it literally.
        // The check covers the whole URL, the address included.
        Assert.DoesNotContain("+", url, StringComparison.Ordinal);
        Assert.Contains(Uri.EscapeDataString(Brevant.BrevantId), url, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_the_ids_before_the_sdk_is_ready_warns_once_per_read_and_makes_the_client_id()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        // The plugin never answers here: the core exists but start-up has not begun.
        BrevantCore.Plugin = new SilentPlugin();

        string id = Brevant.ClientId;
        string backendId = Brevant.BrevantId;
        // The second read of BrevantId is there for the count: two reads must give two warnings,
        // while the single ClientId read gives one.
        _ = Brevant.BrevantId;

        // The client id is made on demand, even before start-up, whereas the backend's id is still
        // empty at this point.
        Assert.Equal(26, id.Length);
        Assert.True(Brevant.IsFirstOpen);
        Assert.Equal("", backendId);
        Assert.Equal(2, run.Host.Log.Count("You should listen `BrevantCallbacks.OnSDKInitialized` event before using BrevantId"));
        Assert.Equal(1, run.Host.Log.Count("before using ClientId"));
    }

    /// <summary>
    /// InitializePlugin does nothing and reports nothing back, which keeps start-up from
    /// proceeding. The other members return fixed neutral values so that the core can still query
    /// them.
    /// </summary>
    private sealed class SilentPlugin : BrevantSDK.Core.Native.BrevantPlugin
    {
        public override void InitializePlugin(string args) { }
        public override string? TestBridge(string arg) => arg;
        public override string GetSdkVersion() => SdkVersion;
        public override string? GetAppVersion() => "1.0.0";
        public override string? GetAppBuildNumber() => "0";
        public override string? GetLocale() => "en";
        public override string GetConsentStatus() => "NotDetermined";
        public override string? GetAdvertisementId() => null;
        public override void ShowCmp() { }
        public override bool HasSupportedCmp() => false;
        public override bool IsGdpr() => false;
        public override bool CanShowAds() => false;
        public override bool CanShowPersonalizedAds() => false;
        public override bool CanTrackAnalytics() => false;
        public override void RequestPermissionForAppTracking() { }
        public override void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount) { }
        public override void ShowAlert(string title, string message) { }
        public override void ShowForceUpdate(string title, string message) { }
        public override void ShowNetworkOfflineView(string content, string buttonTitle) { }
        public override void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) { }
        public override void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
            string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl) { }
        public override int GetMemoryUsage() => 1;
        public override int GetMemoryUsagePercentage() => 1;
        public override long GetFirstInstallTime() => 0;
    }
}
