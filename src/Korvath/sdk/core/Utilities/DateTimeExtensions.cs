namespace BrevantSDK.Core.Utilities;

/// <summary>Unix-epoch conversions used for request times, session ids and event stamps.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds from the Unix epoch, fractions dropped toward zero. A local time is converted to UTC first.</summary>
    public static long ToUnixTimeMilliseconds(this DateTime timestamp) => (AsUtc(timestamp) - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Microseconds from the Unix epoch (100-ns ticks / 10), fractions dropped toward zero.</summary>
    public static long ToUnixTimeMicroseconds(this DateTime timestamp) => (AsUtc(timestamp) - Epoch).Ticks / 10;

    private static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : t;
}
