namespace BrevantSDK.Core.Modules;

/// <summary>Start values of the app-rating module.</summary>
public class AppRatingConfig
{
    public bool IsEnabled { get; set; } = true;

    /// <summary>True asks for a rating once, after <see cref="ShowDelayTime"/> seconds of play in one run.</summary>
    public bool IsTimeBased { get; set; }

    /// <summary>Seconds of scaled play time before the time-based prompt.</summary>
    public long ShowDelayTime { get; set; } = 120;

    /// <summary>The store's id of the app; the bundle id is used when empty.</summary>
    public string StoreId { get; set; } = "";
}
