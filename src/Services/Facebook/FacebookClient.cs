using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Facebook;

/// <summary>
/// Desktop stand-in of the social platform's client: start-up, app activation and the two tracking switches,
/// each appended to "&lt;data&gt;/logs/facebook.jsonl". The start-up completion is delivered on the main thread
/// at the next frame pump. The client token is a credential and is never logged.
/// </summary>
public static class FacebookClient
{
    /// <summary>Name of this service's log under "&lt;data&gt;/logs/".</summary>
    public const string Service = "facebook";

    /// <summary>True once a start-up has completed successfully.</summary>
    public static bool IsInitialized { get; private set; }

    public static bool AdvertiserIdCollectionEnabled { get; private set; } = true;

    public static bool AdvertiserTrackingEnabled { get; private set; } = true;

    /// <summary>When set, the next start-up completes without initialising the client (tests).</summary>
    public static bool SimulateInitFailure { get; set; }

    /// <summary>
    /// Starts the client; <paramref name="onInitComplete"/> runs on the main thread at the next frame pump,
    /// after which <see cref="IsInitialized"/> tells the outcome. An empty app id or client token fails.
    /// </summary>
    public static void Init(FacebookInitOptions options, Action? onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(options);
        ServiceLog.Append(Service, new
        {
            kind = "init",
            app_id = options.AppId,
            client_token_set = !string.IsNullOrEmpty(options.ClientToken),
            cookie = options.Cookie,
            logging = options.Logging,
            status = options.Status,
            xfbml = options.Xfbml,
            frictionless_requests = options.FrictionlessRequests,
            locale = options.Locale,
        });
        bool succeeds = !SimulateInitFailure && !string.IsNullOrEmpty(options.AppId) && !string.IsNullOrEmpty(options.ClientToken);
        MainThread.Enqueue(() =>
        {
            if (succeeds)
                IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Reports that the app came to the foreground (an install or a session for the platform).</summary>
    public static void ActivateApp() => ServiceLog.Append(Service, new { kind = "activate_app", initialized = IsInitialized });

    public static void SetAdvertiserIdCollectionEnabled(bool enabled)
    {
        AdvertiserIdCollectionEnabled = enabled;
        ServiceLog.Append(Service, new { kind = "advertiser_id_collection", enabled });
    }

    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        ServiceLog.Append(Service, new { kind = "advertiser_tracking", enabled });
    }

    /// <summary>Back to a client that was never started (between engine hosts in tests).</summary>
    [StaticReset]
    public static void Reset()
    {
        IsInitialized = false;
        AdvertiserIdCollectionEnabled = true;
        AdvertiserTrackingEnabled = true;
        SimulateInitFailure = false;
    }
}
