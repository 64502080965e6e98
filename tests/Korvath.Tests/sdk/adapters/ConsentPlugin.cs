/*
 * Answers the consent questions and the advertising id from constructor arguments and forwards the
 * remaining plugin calls to a private BrevantDesktopWrapper. A test builds its SdkRun first and
 * then assigns an instance to BrevantCore.Plugin, so that adapter calls made afterwards read the
 * chosen answers. The plugin is static state, so the test has to put a desktop wrapper back when
 * it ends.
 */
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Utilities;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>
/// The desktop plugin with the consent answers and the advertising id of the test's choice, so the adapters'
/// consent tables can be driven; everything else is the desktop plugin's.
/// </summary>
internal sealed class ConsentPlugin(bool hasSupportedCmp, bool personalizedAds = true, bool trackAnalytics = true, string? advertisementId = null) : BrevantPlugin
{
    /// <summary>
    /// Forwarded calls act on this wrapper and its own request sender, not on the plugin that was
    /// installed before.
    /// </summary>
    private readonly BrevantDesktopWrapper _inner = new(new EngineRequestSender());

    public override bool HasSupportedCmp() => hasSupportedCmp;

    public override bool CanShowPersonalizedAds() => personalizedAds;

    public override bool CanTrackAnalytics() => trackAnalytics;

    /// <summary>
    /// Fixed to true, so a refusal can be expressed only through personalised ads or analytics.
    /// </summary>
    public override bool CanShowAds() => true;

    /// <summary>
    /// Follows the same argument as HasSupportedCmp, so a supported consent form outside GDPR, or
    /// GDPR without one, cannot be set up with this class.
    /// </summary>
    public override bool IsGdpr() => hasSupportedCmp;

    public override string? GetAdvertisementId() => advertisementId;

    public override void InitializePlugin(string args) => _inner.InitializePlugin(args);

    public override string? TestBridge(string arg) => _inner.TestBridge(arg);

    public override string GetSdkVersion() => _inner.GetSdkVersion();

    public override string? GetAppVersion() => _inner.GetAppVersion();

    public override string? GetAppBuildNumber() => _inner.GetAppBuildNumber();

    public override string? GetLocale() => _inner.GetLocale();

    /// <summary>
    /// Comes from the desktop wrapper and therefore does not change with the constructor's consent
    /// arguments.
    /// </summary>
    public override string GetConsentStatus() => _inner.GetConsentStatus();

    public override void ShowCmp() => _inner.ShowCmp();

    public override void RequestPermissionForAppTracking() => _inner.RequestPermissionForAppTracking();

    public override void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount) =>
        _inner.NativeRequest(method, url, body, appId, authToken, tryCount);

    public override void ShowAlert(string title, string message) => _inner.ShowAlert(title, message);

    public override void ShowForceUpdate(string title, string message) => _inner.ShowForceUpdate(title, message);

    public override void ShowNetworkOfflineView(string content, string buttonTitle) => _inner.ShowNetworkOfflineView(content, buttonTitle);

    public override void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) =>
        _inner.ShowBlockedPopupView(title, content, warningContent, buttonTitle);

    public override void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl) =>
        _inner.ShowPopupView(popupType, title, content, buttonTitle, privacyPolicyText, privacyPolicyUrl, termsOfServiceText, termsOfServiceUrl,
            dataRequestText, dataRequestUrl);

    public override int GetMemoryUsage() => _inner.GetMemoryUsage();

    public override int GetMemoryUsagePercentage() => _inner.GetMemoryUsagePercentage();

    public override long GetFirstInstallTime() => _inner.GetFirstInstallTime();
}
