using System.Globalization;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>
/// Base of every request payload: the device, app and identity facts of each call. Filled once before its
/// first send (<see cref="FillFields"/>) and refreshed before every later send (<see cref="Refresh"/>).
/// </summary>
public class BasePayload : IJson
{
    public const string SdkVersion = "0.7.9";

    public string platform = "";
    public bool sandbox;
    public string idfa = "";
    public string idfv = "";
    public string gpsAdId = "";
    public string androidId = "";
    public string brevantId = "";
    public string clientId = "";
    public string bundleId = "";
    public string appVersion = "";
    public string appBuildNumber = "";
    public string sdkVersion = "";
    public string engineVersion = "";
    public string deviceLang = "";
    public string deviceModel = "";
    public string deviceCpuArch = "";
    public string deviceOsVersion = "";
    public string deviceTimeZoneOffset = "";
    public string devicePushToken = "";
    public long firstInstallTime;
    public float realTimeSinceStartup;
    public bool isFirstOpen;

    public BasePayload()
    {
        platform = Platform.Android;
    }

    /// <summary>True once <see cref="FillFields"/> has run.</summary>
    public bool DidFilled { get; protected set; }

    /// <summary>The payload's JSON; null (and a logged exception) when it cannot be written.</summary>
    public virtual string? ToJson()
    {
        try
        {
            return FieldJson.ToJson(this);
        }
        catch (ArgumentException e)
        {
            BrevantLogger.LogException(e);
            return null;
        }
    }

    public virtual void FillFields()
    {
        SetPlatformBased();
        BrevantCore? core = BrevantCore.Instance;
        bundleId = core?.BundleId ?? "";
        brevantId = core?.BrevantId ?? "";
        clientId = core?.ClientId ?? "";
        appBuildNumber = core?.appBuildNumber ?? "";
        appVersion = Application.version;
        engineVersion = VersionCheckUtils.EngineVersion;
        sdkVersion = SdkVersion;
        deviceCpuArch = Utils.DeviceCpuArch;
        deviceLang = Utils.GetLanguageCode();
        deviceOsVersion = SystemInfo.operatingSystem;
        deviceModel = SystemInfo.deviceModel;
        devicePushToken = core?.devicePushToken ?? "";
        realTimeSinceStartup = Utils.RealTimeSinceStartup;
        firstInstallTime = core?.firstInstallTime ?? 0;
        isFirstOpen = core?.isFirstOpen ?? false;
        try
        {
            deviceTimeZoneOffset = FormatOffset(TimeZoneInfo.Local.GetUtcOffset(Clock.Now));
        }
        catch (Exception e) when (e is ArgumentException or InvalidTimeZoneException or TimeZoneNotFoundException)
        {
            BrevantLogger.LogException(e);
        }
        DidFilled = true;
    }

    /// <summary>The advertising id and the device id of the core.</summary>
    public void SetPlatformBased()
    {
        BrevantCore? core = BrevantCore.Instance;
        gpsAdId = core?.AdvertisementId ?? "";
        androidId = core?.VendorId ?? "";
    }

    /// <summary>Refreshes the ids, the language, the real time and the first-open flag before a later send.</summary>
    public virtual void Refresh()
    {
        SetPlatformBased();
        BrevantCore? core = BrevantCore.Instance;
        brevantId = core?.BrevantId ?? "";
        clientId = core?.ClientId ?? "";
        deviceLang = Utils.GetLanguageCode();
        realTimeSinceStartup = Utils.RealTimeSinceStartup;
        isFirstOpen = core?.isFirstOpen ?? false;
    }

    /// <summary>"hh:mm:ss", led by "-" west of UTC.</summary>
    internal static string FormatOffset(TimeSpan offset)
    {
        string text = offset.Duration().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        return offset < TimeSpan.Zero ? "-" + text : text;
    }
}
