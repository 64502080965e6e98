using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>
/// The SDK's engine: one component on the persistent object "Brevant" that starts the native plugin, holds
/// the device facts and identity the payloads carry, and receives the plugin's engine messages. The start-up
/// sequence, the request queue and the backend client live in further files of this partial class.
/// </summary>
public sealed partial class BrevantCore : MonoSingleton<BrevantCore>
{
    /// <summary>The name of the core's object; the native plugin addresses its engine messages to it.</summary>
    public const string ObjectName = "Brevant";

    private static BrevantPlugin? _brevantPlugin;

    [StaticReset]
    private static void ResetStatics()
    {
        _brevantPlugin = null;
    }

    private string _bundleId = "";
    private string _vendorId = "";
    private string? _advertisementId;

    /// <summary>The application's version text, from the native plugin.</summary>
    public string appVersion = "";

    /// <summary>The build number, from the native plugin.</summary>
    public string appBuildNumber = "";

    /// <summary>True when this run made the client id.</summary>
    public bool isFirstOpen;

    /// <summary>First-install time in Unix milliseconds, from the native plugin.</summary>
    public long firstInstallTime;

    public AuthorizationStatus consentStatus;

    /// <summary>Attribution data written by the attribution adapter; all empty until it reports.</summary>
    public UaData ua = new();

    /// <summary>Running number each event payload takes (and increments) when it is filled.</summary>
    public int eventOrder;

    /// <summary>The push-messaging token; "" until the messaging service delivers one.</summary>
    public string devicePushToken = "";

    public string countryCode = "";

    /// <summary>The native bridge, created on first use (the desktop plugin) and kept for the process.</summary>
    public static BrevantPlugin Plugin
    {
        get => _brevantPlugin ??= new BrevantDesktopWrapper(new EngineRequestSender());
        internal set => _brevantPlugin = value;
    }

    /// <summary>The application identifier (package name).</summary>
    public string BundleId
    {
        get => _bundleId;
        internal set => _bundleId = value ?? "";
    }

    /// <summary>The engine's per-install device identifier.</summary>
    public string VendorId
    {
        get => _vendorId;
        internal set => _vendorId = value ?? "";
    }

    /// <summary>The advertising id the native plugin reported; null while it has none.</summary>
    public string? AdvertisementId
    {
        get => _advertisementId;
        internal set => _advertisementId = value;
    }
}
