namespace BrevantSDK.Core.Modules;

/// <summary>Error codes of the store's in-app review service.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    PlayStoreNotFound = 2,
    InternalError = 3,
}

/// <summary>
/// The store's in-app review service: ask for a review flow, then launch it with what the request gave.
/// The desktop build has none (<see cref="NoInAppReviewService"/>), so the store page opens instead.
/// </summary>
public interface IInAppReviewService
{
    /// <summary>Asks for a review flow; completes with the review information, or with an error code.</summary>
    Task<(object? ReviewInfo, ReviewErrorCode Error)> RequestReviewFlow();

    /// <summary>Shows the review flow; completes with <see cref="ReviewErrorCode.NoError"/> or the launch's error.</summary>
    Task<ReviewErrorCode> LaunchReviewFlow(object reviewInfo);
}

/// <summary>The desktop's review service: there is no store to ask, so every request reports the service unavailable.</summary>
public sealed class NoInAppReviewService : IInAppReviewService
{
    public Task<(object? ReviewInfo, ReviewErrorCode Error)> RequestReviewFlow() =>
        Task.FromResult<(object?, ReviewErrorCode)>((null, ReviewErrorCode.ServiceUnavailable));

    public Task<ReviewErrorCode> LaunchReviewFlow(object reviewInfo) => Task.FromResult(ReviewErrorCode.ServiceUnavailable);
}
