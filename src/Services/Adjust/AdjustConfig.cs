namespace Korvath.Services.Adjust;

/// <summary>Start-up configuration of the attribution client.</summary>
public sealed class AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel = false)
{
    public string AppToken { get; } = appToken;

    public AdjustEnvironment Environment { get; } = environment;

    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;

    public AdjustLogLevel LogLevel { get; set; } = AdjustLogLevel.Info;

    public bool IsSendingInBackgroundEnabled { get; set; }

    public bool IsCostDataInAttributionEnabled { get; set; }

    /// <summary>Called on the service's own thread whenever the attribution changes.</summary>
    public Action<AdjustAttribution>? AttributionChangedDelegate { get; set; }

    public string? ExternalDeviceId { get; set; }

    public string? FbAppId { get; set; }
}
