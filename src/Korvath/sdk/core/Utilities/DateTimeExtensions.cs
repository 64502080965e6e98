namespace BrevantSDK.Core.Utilities;

/// <summary>Unix-epoch conversions used for request times, session ids and event stamps.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTimeOffset Epoch = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Milliseconds from the Unix epoch, fractions dropped toward zero.</summary>
    public static long ToUnixTimeMilliseconds(this DateTimeOffset timestamp) => (timestamp - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Microseconds from the Unix epoch (100-ns ticks / 10), fractions dropped toward zero.</summary>
    public static long ToUnixTimeMicroseconds(this DateTimeOffset timestamp) => (timestamp - Epoch).Ticks / 10;
}
