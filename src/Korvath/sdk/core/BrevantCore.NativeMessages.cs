using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core;

// The receivers of the native plugin's engine messages to the object "Brevant". What the backend client,
// the event queue and the compliance handler do with them is wired through the partial hooks at the end,
// which the files of those concerns implement.
public sealed partial class BrevantCore
{
    /// <summary>A JSON event from the plugin: forwarded to the callbacks hub.</summary>
    public void OnForwardEvent(string json) => Native.BrevantPlugin.HandleBackgroundCallback(json);

    /// <summary>
    /// A request the plugin failed to send. Rebuilt and handed to the failed-request list, but only when it
    /// names a URL of the configured backend: a message cannot make the SDK sign and send data elsewhere.
    /// </summary>
    public void OnFailedRequest(string reqJson)
    {
        Request request;
        try
        {
            request = Request.FromJson(reqJson);
        }
        catch (FormatException e)
        {
            BrevantLogger.Log(e.Message);
            return;
        }
        BrevantLogger.Log("Failed request report accepted: " + request.url);
        FailedRequestAccepted(request);
    }

    /// <summary>Install-referrer data: sent on as the custom event "android_referral" with the text as custom data.</summary>
    public void OnInstallReferrer(string json)
    {
        try
        {
            BrevantLogger.Log("ReferralData: " + json);
            InstallReferrerReceived(Params.New().Set(json ?? ""));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>The user's action in a compliance popup; "TOS_ACCEPT" reaches the compliance handler, which does nothing.</summary>
    public void OnUserConsentAction(string action)
    {
        BrevantLogger.Log("OnUserConsentAction called with " + action);
        if (action == "TOS_ACCEPT")
            TosAccepted();
    }

    /// <summary>
    /// The consent result: the status (case-insensitive, unknown → NotDetermined), a fresh advertising id, the
    /// "set_consent_status" event and a user update on the main thread, then <see cref="BrevantCallbacks.OnConsentResulted"/>.
    /// </summary>
    public void OnSetConsentResult(string status)
    {
        BrevantLogger.Log("SetConsentResult called with " + status);
        consentStatus = status.ToEnum<AuthorizationStatus>(ignoreCase: true);
        _advertisementId = Plugin.GetAdvertisementId();
        ConsentStatusSet(status ?? "");
        BrevantCallbacks.InvokeEvent(CallbackType.OnConsentResulted, consentStatus);
    }

    /// <summary>A rebuilt failure report of a backend URL, for the failed-request list.</summary>
    partial void FailedRequestAccepted(Request request);

    /// <summary>Sends the custom event "android_referral" with these parameters.</summary>
    partial void InstallReferrerReceived(Params parameters);

    /// <summary>Hands "TOS_ACCEPT" to the compliance handler.</summary>
    partial void TosAccepted();

    /// <summary>Sends the activity event AttUpdate "set_consent_status" {"status": text} and queues the user update.</summary>
    partial void ConsentStatusSet(string statusText);
}
