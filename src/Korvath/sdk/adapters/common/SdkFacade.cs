using System.Reflection;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Utilities;

namespace BrevantAdapters.Common;

/// <summary>
/// What the service adapters take from the SDK's facade: the other adapters, the SDK user id, the consent
/// status and the backend's ad-impression event. The backend event goes to the facade's
/// <c>Brevant.AdImpression</c> when the facade is part of the build; tests replace it.
/// </summary>
internal static class SdkFacade
{
    private static Action<string, Params?>? _facadeAdImpression;
    private static bool _lookedUp;

    public static IAdjustAdapter? AdjustAdapter => AdapterLoader.GetAdapter<IAdjustAdapter>();

    public static IFirebaseAdapter? FirebaseAdapter => AdapterLoader.GetAdapter<IFirebaseAdapter>();

    public static IApplovinMaxAdapter? ApplovinMaxAdapter => AdapterLoader.GetAdapter<IApplovinMaxAdapter>();

    public static IIAPAdapter? IAPAdapter => AdapterLoader.GetAdapter<IIAPAdapter>();

    /// <summary>The SDK's user id; empty while the core has none.</summary>
    public static string BrevantId => BrevantCore.Instance?.BrevantId ?? "";

    public static string? GetConsentStatus() => BrevantCore.Plugin.GetConsentStatus();

    /// <summary>Sends the backend's ad-impression activity event (replaceable for tests).</summary>
    public static Action<string, Params?> AdImpression { get; set; } = DefaultAdImpression;

    private static void DefaultAdImpression(string name, Params? parameters)
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            MethodInfo? method = typeof(BrevantCore).Assembly.GetType("BrevantSDK.Core.Brevant")
                ?.GetMethod("AdImpression", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(Params)]);
            if (method is not null)
                _facadeAdImpression = (Action<string, Params?>)Delegate.CreateDelegate(typeof(Action<string, Params?>), method);
            else
                BrevantLogger.LogWarning("The backend client is not part of this build; ad impressions reach analytics and attribution only.", "Adapters");
        }
        _facadeAdImpression?.Invoke(name, parameters);
    }
}
