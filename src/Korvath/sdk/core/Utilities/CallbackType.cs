namespace BrevantSDK.Core.Utilities;

/// <summary>The events of <see cref="BrevantCallbacks"/> that <see cref="BrevantCallbacks.InvokeEvent(CallbackType, object?)"/> can raise.</summary>
public enum CallbackType
{
    OnPluginInitialized = 0,
    OnSDKInitialized = 1,
    OnConsentResulted = 2,
    OnSessionStarted = 3,
    OnSessionEnded = 4,
    OnLoadingProgress = 5,
}
