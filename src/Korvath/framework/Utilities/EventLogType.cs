/// <summary>Which analytics service an <c>OLogger.LogEvent</c> line belongs to.</summary>
public enum EventLogType
{
    GameAnalytics = 0,
    Adjust = 1,
    Firebase = 2,
    SmartLook = 3,
}
