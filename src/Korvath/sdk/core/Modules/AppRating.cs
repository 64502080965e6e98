using System.Collections;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// Asks the player for a store rating through the store's in-app review, on request or (time-based)
/// once after a configured amount of play; when the review cannot be requested the store page opens.
/// </summary>
public class AppRating : BaseModule<AppRating>, IStarter<AppRatingConfig>
{
    public const string LogTag = "AppRating";

    private TimeBasedAppRating? _timeBased;
    private object? _reviewInfo;

    /// <summary>The store's host for the app-details page (a setting of the product; empty opens nothing).</summary>
    public static string StoreHost { get; set; } = "";

    /// <summary>The store's review service; the desktop has none.</summary>
    public static IInAppReviewService ReviewService { get; set; } = new NoInAppReviewService();

    [StaticReset]
    private static void ResetStatics()
    {
        StoreHost = "";
        ReviewService = new NoInAppReviewService();
    }

    public AppRatingConfig StarterConfig { get; set; } = new();

    public bool IsEnabled => StarterConfig.IsEnabled;

    /// <summary>The store page of this app, built at start.</summary>
    public string StoreUrl { get; private set; } = "";

    /// <summary>The time-based rater while the config asks for one.</summary>
    public TimeBasedAppRating? TimeBased => _timeBased;

    public void StartWith(AppRatingConfig config)
    {
        StarterConfig = config ?? throw new ArgumentNullException(nameof(config));
        if (config.IsTimeBased)
        {
            _timeBased = new TimeBasedAppRating();
            _timeBased.Init(this, config);
        }
        StoreUrl = BuildStoreUrl(config.StoreId);
    }

    public void ShowRatingPopup()
    {
        if (!StarterConfig.IsEnabled)
        {
            BrevantLogger.LogWarning("App ratings is not enabled from config!", LogTag);
            return;
        }
        StartCoroutine(ReviewRoutine());
    }

    public void ShowNativePopup() => StartCoroutine(ReviewRoutine());

    private string BuildStoreUrl(string? storeId)
    {
        string id = string.IsNullOrEmpty(storeId) ? Application.identifier : storeId;
        if (string.IsNullOrWhiteSpace(StoreHost))
            return "";
        return "http://" + StoreHost.Trim() + "/store/apps/details?id=" + Uri.EscapeDataString(id ?? "");
    }

    private IEnumerator ReviewRoutine()
    {
        var request = ReviewService.RequestReviewFlow();
        if (!request.IsCompleted)
            yield return request;
        (object? info, ReviewErrorCode error) = request.IsCompletedSuccessfully ? request.Result : (null, ReviewErrorCode.InternalError);
        if (error != ReviewErrorCode.NoError || info is null)
        {
            BrevantLogger.LogError("Google play request flow error: " + (error == ReviewErrorCode.NoError ? ReviewErrorCode.InternalError : error), LogTag);
            BrevantLogger.LogWarning("No-Opt, opening store url", LogTag);
            OpenStorePage();
            yield break;
        }
        _reviewInfo = info;
        var launch = ReviewService.LaunchReviewFlow(info);
        if (!launch.IsCompleted)
            yield return launch;
        _reviewInfo = null;
        ReviewErrorCode launchError = launch.IsCompletedSuccessfully ? launch.Result : ReviewErrorCode.InternalError;
        if (launchError != ReviewErrorCode.NoError)
        {
            BrevantLogger.LogError("Google play launch flow error: " + launchError, LogTag);
            BrevantLogger.LogWarning("No-Opt, opening store url", LogTag);
        }
    }

    private void OpenStorePage()
    {
        if (StoreUrl.Length == 0)
        {
            BrevantLogger.LogWarning("No store host is configured; the store page cannot be opened.", LogTag);
            return;
        }
        Application.OpenURL(StoreUrl);
    }

    internal bool HasPendingReview => _reviewInfo is not null;
}
