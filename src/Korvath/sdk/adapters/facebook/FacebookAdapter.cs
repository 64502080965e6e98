using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Services.Facebook;

namespace BrevantFacebook;

/// <summary>
/// The SDK's adapter for the social platform: starts its client with the settings' app id and client token,
/// reports the app's activation, and switches advertiser id collection and tracking off at start, on again
/// when the core allows data tracking. Started in order 4; the core does not wait for it.
/// </summary>
public sealed class FacebookAdapter : BaseAdapter<FacebookAdapter>, IFacebookAdapter
{
    public static readonly string LogPrefix = "Facebook";

    /// <summary>Failure text when the client could not be started.</summary>
    public const string InitFailedMessage = "Failed to Initialize the Facebook SDK";

    public override int Order => 4;

    /// <summary>
    /// Starts the client. Without an app id or client token it only warns and never signals (the core does
    /// not wait for this adapter).
    /// </summary>
    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        base.Initialize(onInitialized, onProgressChanged);
        BrevantSettings? settings = BrevantSettings.Instance;
        string appId = settings?.FacebookAppId ?? "";
        if (string.IsNullOrEmpty(appId))
        {
            BrevantLogger.LogWarning("Please enter facebook app id on integration manager!", LogPrefix);
            return;
        }
        string clientToken = settings!.FacebookClientToken;
        if (string.IsNullOrEmpty(clientToken))
        {
            BrevantLogger.LogWarning("Please enter facebook client token on integration manager!", LogPrefix);
            return;
        }
        if (FacebookClient.IsInitialized)
        {
            InitCallback();
            return;
        }
        InvokeOnProgressChanged(Tag.BrevantFacebook, 0.1f);
        FacebookClient.Init(new FacebookInitOptions
        {
            AppId = appId,
            ClientToken = clientToken,
            Cookie = true,
            Logging = true,
            Status = true,
            Xfbml = false,
            FrictionlessRequests = true,
            AuthResponse = null,
            Locale = "en_US",
            OnHideUnity = null,
        }, InitCallback);
    }

    /// <summary>Switches advertiser id collection and tracking on once the client is started; before that nothing.</summary>
    public void AllowDataTracking()
    {
        BrevantLogger.Log("AllowDataTracking is called", LogPrefix);
        if (!FacebookClient.IsInitialized)
            return;
        FacebookClient.SetAdvertiserIdCollectionEnabled(true);
        FacebookClient.SetAdvertiserTrackingEnabled(true);
    }

    private void InitCallback()
    {
        if (FacebookClient.IsInitialized)
        {
            FacebookClient.ActivateApp();
            FacebookClient.SetAdvertiserIdCollectionEnabled(false);
            FacebookClient.SetAdvertiserTrackingEnabled(false);
            BrevantLogger.Log("Facebook SDK initialized successfully", LogPrefix);
            InvokeOnInitialized(true, "");
        }
        else
        {
            BrevantLogger.LogWarning(InitFailedMessage, LogPrefix);
            InvokeOnInitialized(false, InitFailedMessage);
        }
        InvokeOnProgressChanged(Tag.BrevantFacebook, 1f);
    }
}
