namespace BrevantSDK.Core.DataModels.ResponsePayloads;

/// <summary>The health check's answer: how often to check again and how often to retry.</summary>
public class HealthResponse
{
    /// <summary>Seconds between health checks.</summary>
    public int retryPeriod = 300;

    public int retryCount = 2;

    public long timestamp;
}
