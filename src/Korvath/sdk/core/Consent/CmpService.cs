using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core.Consent;

/// <summary>
/// The SDK's one place to ask what the user allowed and to show the consent form again. Without a supported
/// consent platform everything counts as allowed. Every read asks the plugin again; nothing is cached.
/// </summary>
public class CmpService : Singleton<CmpService>
{
    private static Action<CmpError?>? _onCompleted;

    [StaticReset]
    private static void ResetStatics()
    {
        _onCompleted = null;
    }

    public bool HasSupportedCmp => BrevantCore.Plugin.HasSupportedCmp();

    public bool IsGdpr => BrevantCore.Plugin.IsGdpr();

    public bool CanShowAds => !HasSupportedCmp || BrevantCore.Plugin.CanShowAds();

    public bool CanShowPersonalizedAds => !HasSupportedCmp || BrevantCore.Plugin.CanShowPersonalizedAds();

    public bool CanTrackAnalytics => !HasSupportedCmp || BrevantCore.Plugin.CanTrackAnalytics();

    /// <summary>Keeps the callback (replacing an earlier one) and asks the plugin for the form; the outcome comes later.</summary>
    public void ShowCmp(Action<CmpError?>? onCompleted)
    {
        _onCompleted = onCompleted;
        BrevantCore.Plugin.ShowCmp();
    }

    /// <summary>Calls the kept callback with no error (success) or the error built from the event's object.</summary>
    public static void NotifyCompletedIfNeeded(IDictionary<string, object?>? errorProps)
    {
        Action<CmpError?>? callback = _onCompleted;
        if (callback is null)
            return;
        callback(errorProps is null ? null : CmpError.New(errorProps));
    }
}
