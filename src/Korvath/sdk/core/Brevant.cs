/*
 * Gives game code static entry points that hold almost no state and pass the work on. Event calls
 * go to the core, which tests them against credentials and backend switches, then queues them;
 * they leave when the core next processes its open queue. LevelStarted has to come before
 * LevelSucceeded or LevelFailed, because the elapsed time is read from the level recorded in
 * DiagnosticUtils. GetAvatars skips that queue and awaits the backend directly.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.DataModels.Settings;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>
/// The SDK as the game sees it: start-up, identifiers and app facts, events, native dialogs, the support
/// mail, avatars and the service adapters. Every member forwards to the core (made by the first member
/// that touches it), to the native bridge through it, or to the adapter registry.
/// </summary>
public static class Brevant
{
    /// <summary>
    /// Being const, these values are copied into assemblies that use them, so a game must be
    /// recompiled to see a change.
    /// </summary>
    public const string SdkTag = "BrevantSDK";
    public const string SdkBundle = "com.olvo.brevant.plugin";
    public const string SdkVersion = "0.7.9";

    /// <summary>Where the support mail goes (a setting of the product).</summary>
    [ProcessWide("the support address of the build, the same for every host")]
    public static string SupportEmail { get; set; } = "support@olvo.studio";

    public static string SdkVersionString => "v" + SdkVersion;

    public static BrevantSettings? Settings => BrevantSettings.Instance;

    /// <summary>
    /// Members that use BrevantCore.Plugin statically do not pass through here, so this exception
    /// is not raised for them.
    /// </summary>
    private static BrevantCore Core => MonoSingleton<BrevantCore>.Instance
        ?? throw new InvalidOperationException("The SDK core is gone: the application is quitting.");

    public static AppSettings AppSettings => Core.AppSettings;

    public static bool IsReady => Core.IsReady;

    public static string BrevantId
    {
        // The warning does not block the read: before the SDK is ready the caller still gets the
        // current value, which may be empty on a first run.
        get
        {
            if (!IsReady)
                BrevantLogger.LogAlways("Brevant id is not ready yet!\nYou should listen `BrevantCallbacks.OnSDKInitialized` event before using BrevantId", BrevantLogType.Warning);
            return Core.BrevantId;
        }
    }

    public static string ClientId
    {
        get
        {
            if (!IsReady)
                BrevantLogger.LogAlways("Brevant id is not ready yet!\nYou should listen `BrevantCallbacks.OnSDKInitialized` event before using ClientId", BrevantLogType.Warning);
            return Core.ClientId;
        }
    }

    public static string VendorId => Core.VendorId;

    public static string BundleId => Core.BundleId;

    public static bool IsFirstOpen => Core.isFirstOpen;

    public static string CountryCode => Core.countryCode;

    public static string DevicePushToken => Core.devicePushToken;

    public static string Platform => BrevantCore.Platform;

    /// <summary>Starts the SDK: the core is made (which starts everything) and logs its start.</summary>
    public static void Initialize() => Core.Init();

    public static string? TestBridge(string text) => BrevantCore.Plugin.TestBridge(text);

    public static string? GetSdkVersion() => BrevantCore.Plugin.GetSdkVersion();

    public static string? GetAppVersion() => BrevantCore.Plugin.GetAppVersion();

    public static string? GetAppBuildNumber() => BrevantCore.Plugin.GetAppBuildNumber();

    public static string? GetConsentStatus() => BrevantCore.Plugin.GetConsentStatus();

    public static string? GetAdvertisementId() => BrevantCore.Plugin.GetAdvertisementId();

    /// <summary>
    /// Without force, nothing appears unless the open response marks the terms as required. With
    /// force the held record stays marked, so later unforced calls show it too; if there is no
    /// terms record, even force shows nothing.
    /// </summary>
    public static void ShowTermsOfServicePopup(bool force) => Core.ComplianceHandler.ShowTermsOfServicePopup(force);

    public static void ShowAlert(string title, string message) => BrevantCore.Plugin.ShowAlert(title, message);

    public static void ShowForceUpdate(string title, string message) => Core.ShowForceUpdate(title, message);

    /// <summary>Opens a support mail with the player's ids under the body.</summary>
    public static void ShowSupportView(string subject, string body)
    {
        // Subject and body are escaped separately, before joining, so the "?" and "&" that
        // structure the mailto address stay unescaped. Null texts become empty ones.
        string escapedSubject = Utils.ReplaceEscapeCharsForUrl(subject ?? "");
        string fullBody = (body ?? "") + "\n\nOlvo ID: " + BrevantId + "\nIDFV: " + Core.VendorId;
        Application.OpenURL("mailto:" + SupportEmail + "?subject=" + escapedSubject + "&body=" + Utils.ReplaceEscapeCharsForUrl(fullBody));
    }

    public static void LevelStarted(int level, string levelName, Params? parameters = null)
    {
        // Recorded first because the later success or fail call measures its time from this level,
        // and Transaction takes its level name and time from it. The start event itself carries
        // time 0 and is named "start", the lower-cased status.
        DiagnosticUtils.Instance.SetCurrentLevel(level, levelName);
        Core.ProgressionEvent(LevelStatus.Start, level, levelName, 0, parameters);
    }

    /// <summary>
    /// The time belongs to the level last recorded by LevelStarted; the level and name given here
    /// are not compared with it.
    /// </summary>
    public static void LevelSucceeded(int level, string levelName, Params? parameters = null) =>
        Core.ProgressionEvent(LevelStatus.Success, level, levelName, DiagnosticUtils.Instance.CalculateCurrentLevelTime(), parameters);

    public static void LevelFailed(int level, string levelName, Params? parameters = null) =>
        Core.ProgressionEvent(LevelStatus.Fail, level, levelName, DiagnosticUtils.Instance.CalculateCurrentLevelTime(), parameters);

    /// <summary>
    /// Level -1 is sent when the caller names none. The event is dropped with a logged warning if
    /// collection or its kind is disabled; "app_open" passes a disabled kind, but not disabled
    /// collection.
    /// </summary>
    public static void Event(string name, int level = -1, Params? parameters = null) =>
        Core.SendCustomEvent(name, level, "", 0, parameters);

    /// <summary>
    /// Level name and time come from the level recorded in DiagnosticUtils, not from the arguments;
    /// with none recorded they are "" and 0.
    /// </summary>
    public static void Transaction(string name, int level, string source, long amount, long remainAmount, Params? parameters = null) =>
        Core.TransactionEvent(name, level, source, amount, remainAmount, parameters);

    /// <summary>
    /// Sent under its own activity kind, so the backend can disable impressions while ordinary
    /// events continue.
    /// </summary>
    public static void AdImpression(string name, Params? parameters = null) =>
        Core.SendActivityEvent(ActivityKind.AdImpression, name, -1, "", 0, parameters);

    /// <summary>The avatar image list from the backend; null when the answer carried none.</summary>
    public static async Task<AvatarResponse?> GetAvatars()
    {
        try
        {
            var payload = new BasePayload();
            payload.FillFields();
            Response<AvatarResponse> response = await Core.BrevantAPI.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, payload, "POST"));
            return response.data;
        }
        catch (Exception e)
        {
            // Logged and then rethrown, so a caller must handle the failure as well as a null
            // result.
            BrevantLogger.LogAlways(e.Message, BrevantLogType.Error);
            throw;
        }
    }

    /// <summary>
    /// This and the adapter properties below ask the registry at each access and may give null, so
    /// check before use.
    /// </summary>
    public static IAdjustAdapter? AdjustAdapter => AdapterLoader.GetAdapter<IAdjustAdapter>();

    public static IApplovinMaxAdapter? ApplovinMaxAdapter => AdapterLoader.GetAdapter<IApplovinMaxAdapter>();

    public static IIAPAdapter? IAPAdapter => AdapterLoader.GetAdapter<IIAPAdapter>();

    public static IFacebookAdapter? FacebookAdapter => AdapterLoader.GetAdapter<IFacebookAdapter>();

    public static IFirebaseAdapter? FirebaseAdapter => AdapterLoader.GetAdapter<IFirebaseAdapter>();

    public static INakamaAdapter? NakamaAdapter => AdapterLoader.GetAdapter<INakamaAdapter>();

    public static ISubscriptionAdapter? SubscriptionAdapter => AdapterLoader.GetAdapter<ISubscriptionAdapter>();
}
