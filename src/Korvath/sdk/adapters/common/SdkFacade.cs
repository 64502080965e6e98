using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels.RequestPayloads;
using Korvath.Engine;

namespace BrevantAdapters.Common;

/// <summary>
/// What the service adapters take from the SDK's facade <see cref="Brevant"/>: the other adapters, the SDK
/// user id, the consent status and the backend's ad-impression event. The backend event is replaceable so
/// adapter tests can count it without a running backend queue.
/// </summary>
internal static class SdkFacade
{
    public static IAdjustAdapter? AdjustAdapter => Brevant.AdjustAdapter;

    public static IFirebaseAdapter? FirebaseAdapter => Brevant.FirebaseAdapter;

    public static IApplovinMaxAdapter? ApplovinMaxAdapter => Brevant.ApplovinMaxAdapter;

    public static IIAPAdapter? IAPAdapter => Brevant.IAPAdapter;

    /// <summary>
    /// The SDK user id. The adapters ask for it once the core runs (it starts them), so a missing core reads as
    /// no id yet; asking the facade would create, and so start, a core of its own.
    /// </summary>
    public static string BrevantId => EngineObject.FindFirstObjectByType<BrevantCore>() is not null ? Brevant.BrevantId : "";

    public static string? GetConsentStatus() => Brevant.GetConsentStatus();

    /// <summary>Sends the backend's ad-impression activity event; <see cref="Brevant.AdImpression"/> unless a test replaced it.</summary>
    public static Action<string, Params?> AdImpression { get; set; } = Brevant.AdImpression;

    [StaticReset]
    private static void ResetStatics()
    {
        AdImpression = Brevant.AdImpression;
    }
}
