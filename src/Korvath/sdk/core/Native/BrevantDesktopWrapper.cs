using System.Globalization;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.Native;

/// <summary>
/// The desktop's native plugin. It answers "OnPluginInitialized" on the main thread, reports device facts
/// from the desktop, has no consent platform (everything allowed), sends backend requests in the background
/// and reports failed sends back to the object "Brevant" as "OnFailedRequest", and shows native dialogs
/// through an <see cref="INativeDialogPresenter"/> (log lines until the overlay UI exists).
/// </summary>
public sealed class BrevantDesktopWrapper : BrevantPlugin
{
    public const string ModeName = "Brevant Desktop Mode";

    private readonly IBackgroundRequestSender _sender;

    public BrevantDesktopWrapper(IBackgroundRequestSender? sender = null, INativeDialogPresenter? dialogs = null)
    {
        _sender = sender ?? new EngineRequestSender();
        Dialogs = dialogs ?? new LogDialogPresenter();
    }

    public INativeDialogPresenter Dialogs { get; set; }

    /// <summary>The desktop build number reported to the backend.</summary>
    public string BuildNumber { get; set; } = "0";

    /// <summary>Records the first-install time once (repairing a damaged record), then answers "OnPluginInitialized" on the main thread.</summary>
    public override void InitializePlugin(string args)
    {
        BrevantLogger.Log("Desktop plugin settings: " + BrevantSettings.Instance?.GetInternalJsonSettings());
        FirstInstallTimeFile.EnsureRecorded();
        Deliver("{\"name\":\"" + BrevantCallbacks.PluginInitialized + "\"}");
    }

    public override string? TestBridge(string arg) => ModeName + "\n" + nameof(TestBridge) + "\n" + arg;

    public override string GetSdkVersion() => SdkVersion;

    public override string? GetAppVersion() => Application.version;

    public override string? GetAppBuildNumber() => BuildNumber;

    public override string? GetLocale() => Utils.GetLanguageCode();

    /// <summary>No consent platform and no advertising id on the desktop: nothing has been asked.</summary>
    public override string GetConsentStatus() => "NotDetermined";

    public override string? GetAdvertisementId() => null;

    /// <summary>There is no consent form: the request completes at the next frame as "form not required".</summary>
    public override void ShowCmp()
    {
        BrevantLogger.LogWarning("Google CMP is not supported desktop.", "CMP");
        string evt = "{\"name\":\"" + BrevantCallbacks.CmpCompleted
            + "\",\"error\":{\"code\":3,\"message\":\"No consent form on the desktop.\",\"cmpCode\":-1,\"cmpMessage\":\"\"}}";
        MainThread.Enqueue(() => HandleBackgroundCallback(evt));
    }

    public override bool HasSupportedCmp() => false;

    public override bool IsGdpr() => false;

    public override bool CanShowAds() => false;

    public override bool CanShowPersonalizedAds() => false;

    public override bool CanTrackAnalytics() => false;

    public override void RequestPermissionForAppTracking() =>
        BrevantLogger.LogWarning("App Tracking Transparency is only supported for iOS platform.", "ATT");

    /// <summary>
    /// Sends in the background with the direct path's headers; a failure (no connection, an HTTP error status)
    /// is reported to "Brevant" as "OnFailedRequest" with the request's form and the body as sent.
    /// </summary>
    public override void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount) =>
        NativeRequest(BrevantAPIEnvironment.ResendKindOf(method, url) ?? RequestType.Health, method, url, body, appId, authToken, tryCount);

    /// <summary>The send with its kind, which the failure report carries as "type" so the retry keeps it.</summary>
    public override void NativeRequest(RequestType type, string method, string url, string body, string appId, string authToken, int tryCount)
    {
        KeyValuePair<string, string>[] headers =
        [
            new("Content-Type", "application/json"),
            new("Authorization", authToken ?? ""),
            new("App-Id", appId ?? ""),
        ];
        _ = SendAsync(type, method, url, body ?? "", tryCount, headers);
    }

    public override void ShowAlert(string title, string message) => Dialogs.ShowAlert(title, message);

    public override void ShowForceUpdate(string title, string message) => Dialogs.ShowForceUpdate(title, message);

    public override void ShowNetworkOfflineView(string content, string buttonTitle) => Dialogs.ShowNetworkOfflineView(content, buttonTitle);

    public override void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) =>
        Dialogs.ShowBlockedPopupView(title, content, warningContent, buttonTitle);

    public override void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl) =>
        Dialogs.ShowPopupView(popupType, title, content, buttonTitle, privacyPolicyText, privacyPolicyUrl, termsOfServiceText,
            termsOfServiceUrl, dataRequestText, dataRequestUrl);

    /// <summary>The process's working set in megabytes.</summary>
    public override int GetMemoryUsage() => (int)(Environment.WorkingSet / (1024 * 1024));

    /// <summary>The working set as a whole percentage of the device's memory.</summary>
    public override int GetMemoryUsagePercentage()
    {
        long total = SystemInfo.systemMemorySize;
        return total <= 0 ? 0 : (int)(GetMemoryUsage() * 100L / total);
    }

    /// <summary>The time recorded at the first initialisation on this install (repaired when damaged); 0 when none could be recorded.</summary>
    public override long GetFirstInstallTime() => FirstInstallTimeFile.Read();

    private static void Deliver(string evt)
    {
        if (MainThread.IsMainThread)
            HandleBackgroundCallback(evt);
        else
            MainThread.Enqueue(() => HandleBackgroundCallback(evt));
    }

    private async Task SendAsync(RequestType type, string method, string url, string body, int tryCount, KeyValuePair<string, string>[] headers)
    {
        BackgroundSendResult result;
        try
        {
            result = await _sender.Send(method, url, body, headers).ConfigureAwait(true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException)
        {
            result = new BackgroundSendResult(false, true, 0, e.Message);
        }
        if (!result.Success)
            ReportFailure(type, method, url, body, tryCount, result);
    }

    private static void ReportFailure(RequestType type, string method, string url, string body, int tryCount, BackgroundSendResult result)
    {
        var report = new OrderedDictionary<string, object?>
        {
            ["type"] = (int)type,
            ["method"] = method,
            ["url"] = url,
            ["tryCount"] = tryCount,
            ["statusCode"] = result.IsConnectionError ? 0 : result.StatusCode,
            ["isOffline"] = result.IsConnectionError,
            ["data"] = body,
        };
        string json = MiniJson.Serialize(report);
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Background request failed ({0}): {1} {2}", result.Error, method, url));
        EngineMessages.Send(BrevantCore.ObjectName, "OnFailedRequest", json);
    }
}
