using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.Native;

/// <summary>
/// The SDK's bridge to its native plugin: one operation per native service (device and app facts, consent,
/// background backend sends, native dialogs, memory use), so the core never talks to the platform itself.
/// </summary>
public abstract class BrevantPlugin
{
    public const string SdkVersion = "0.7.9";

    public abstract void InitializePlugin(string args);

    public abstract string? TestBridge(string arg);

    public abstract string GetSdkVersion();

    public abstract string? GetAppVersion();

    public abstract string? GetAppBuildNumber();

    public abstract string? GetLocale();

    public abstract string GetConsentStatus();

    public abstract string? GetAdvertisementId();

    public abstract void ShowCmp();

    public abstract bool HasSupportedCmp();

    public abstract bool IsGdpr();

    public abstract bool CanShowAds();

    public abstract bool CanShowPersonalizedAds();

    public abstract bool CanTrackAnalytics();

    public abstract void RequestPermissionForAppTracking();

    /// <summary>Sends a signed backend request in the background; a failure comes back as "OnFailedRequest".</summary>
    public abstract void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount);

    /// <summary>
    /// The same send with the request's kind, for plugins that report it back in "OnFailedRequest" (its
    /// "type" member) so a retried request keeps its kind; the default ignores the kind.
    /// </summary>
    public virtual void NativeRequest(RequestType type, string method, string url, string body, string appId, string authToken, int tryCount) =>
        NativeRequest(method, url, body, appId, authToken, tryCount);

    public abstract void ShowAlert(string title, string message);

    public abstract void ShowForceUpdate(string title, string message);

    public abstract void ShowNetworkOfflineView(string content, string buttonTitle);

    public abstract void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle);

    public abstract void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
        string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl);

    public abstract int GetMemoryUsage();

    public abstract int GetMemoryUsagePercentage();

    public abstract long GetFirstInstallTime();

    /// <summary>
    /// Where every plugin event ends: forwards it to the hub; when that throws, logs which event failed
    /// (events that are not JSON objects are dropped silently then). Never throws back into the plugin.
    /// </summary>
    public static void HandleBackgroundCallback(string propsStr)
    {
        try
        {
            BrevantCallbacks.ForwardEvent(propsStr);
        }
        catch (Exception e)
        {
            if (MiniJson.Deserialize(propsStr) is not IDictionary<string, object?> props)
                return;
            string name = Utils.GetStringFromDictionary(props, "name", "") ?? "";
            BrevantLogger.LogError("Unable to notify due to an error in the callback '" + name + "' due to exception: " + e.Message);
            BrevantLogger.LogException(e);
        }
    }
}
