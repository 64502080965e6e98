using System.Globalization;
using System.Text;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Number, time and text formatting for the screens and analytics names.</summary>
public static partial class KorvathExtensions
{
    /// <summary>
    /// Analytics form of a segment: every "_" removed and the character after it upper-cased (current
    /// culture); "a_b_c" gives "aBC". Null, empty and texts without "_" come back as they are.
    /// </summary>
    public static string? ConvertToCamelCase(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || !segment.Contains('_', StringComparison.Ordinal))
            return segment;
        var sb = new StringBuilder(segment.Length);
        bool upper = false;
        foreach (char c in segment)
        {
            if (c == '_')
            {
                upper = true;
                continue;
            }
            sb.Append(upper ? char.ToUpper(c, CultureInfo.CurrentCulture) : c);
            upper = false;
        }
        return sb.ToString();
    }


    public static float ToNegative(this float f) => -MathF.Abs(f);

    public static float ToPositive(this float f) => MathF.Abs(f);

    public static bool IsPositive(this float f) => f > 0f;

    /// <summary>Maps <paramref name="n"/> linearly from [xMin, xMax] onto [yMin, yMax]; clamped to the output range when asked.</summary>
    public static float RemapW(this float n, float xMin, float xMax, float yMin, float yMax, bool clamp = false)
    {
        float v = (n - xMin) / (xMax - xMin) * (yMax - yMin) + yMin;
        return clamp ? Math.Clamp(v, MathF.Min(yMin, yMax), MathF.Max(yMin, yMax)) : v;
    }

    /// <summary>The mirrored mapping: inStart goes to outEnd and inEnd to outStart; unclamped.</summary>
    public static float InverseRemap(float value, float inStart, float inEnd, float outStart, float outEnd) =>
        (1f - (value - inStart) / (inEnd - inStart)) * (outEnd - outStart) + outStart;

    /// <summary>The value nearest to <paramref name="target"/>; ties prefer the first, then the second.</summary>
    public static float ClosestTo(float target, float value1, float value2, float value3)
    {
        float best = value1;
        if (MathF.Abs(value2 - target) < MathF.Abs(best - target))
            best = value2;
        if (MathF.Abs(value3 - target) < MathF.Abs(best - target))
            best = value3;
        return best;
    }

    public static int RoundUpToNearestTen(float n) => (int)MathF.Ceiling(n / 10f) * 10;

    /// <summary>The value on a grid of 0.05: ×20, rounded half to even, ÷20 (so 0.125 gives 0.1 and 0.375 gives 0.4).</summary>
    public static float RoundToNearestTenth(float n) => MathF.Round(n * 20f, MidpointRounding.ToEven) / 20f;

    /// <summary>The value rounded to two decimals (half to even) in the "0.##" form of the current culture.</summary>
    public static string ConvertFloatToString(float value) =>
        Math.Round((decimal)value, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.CurrentCulture);

    /// <summary>"mm:ss" for whole seconds: 65 gives 01:05, 600 gives 10:00, 3600 gives 60:00.</summary>
    public static string IntToFormattedTime(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds % 60;
        return (minutes < 10 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + (rest < 10 ? "0" : "") + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>As <see cref="IntToFormattedTime"/> for a count of seconds that may carry a fraction (dropped).</summary>
    public static string IntToFormattedTimeSeconds(float seconds) => IntToFormattedTime((int)seconds);

    /// <summary>A short time: "1m 15d" from 30 days (m = months of 30 days), "2d 3h", "4h 5m", else "6m".</summary>
    public static string ToSingleLetterString(this TimeSpan time)
    {
        var c = CultureInfo.InvariantCulture;
        int days = (int)time.TotalDays;
        if (days >= 30)
            return string.Format(c, "{0}m {1}d", days / 30, days % 30);
        if (days >= 1)
            return string.Format(c, "{0}d {1}h", days, time.Hours);
        if (time.TotalHours >= 1)
            return string.Format(c, "{0}h {1}m", (int)time.TotalHours, time.Minutes);
        return string.Format(c, "{0}m", (int)time.TotalMinutes);
    }

    /// <summary>Three texts along one slide value: t ≤ 0 mixes first and second at t + 1, t &gt; 0 mixes second and third at t.</summary>
    public static string LerpString(string first, string second, string third, float t) =>
        t <= 0f ? LerpBetweenTwoStrings(first, second, Math.Clamp(t + 1f, 0f, 1f)) : LerpBetweenTwoStrings(second, third, Math.Clamp(t, 0f, 1f));

    /// <summary>As <see cref="LerpBetweenTwoStrings"/> with t clamped to 0..1.</summary>
    public static string LerpString(string start, string end, float t) => LerpBetweenTwoStrings(start, end, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// The first (1 − t)·length characters of <paramref name="start"/> followed by the first t·length of
    /// <paramref name="end"/>, both counts rounded half to even. Counts outside a text are held to it.
    /// </summary>
    public static string LerpBetweenTwoStrings(string start, string end, float t)
    {
        int a = Math.Clamp((int)MathF.Round((1f - t) * start.Length, MidpointRounding.ToEven), 0, start.Length);
        int b = Math.Clamp((int)MathF.Round(t * end.Length, MidpointRounding.ToEven), 0, end.Length);
        return string.Concat(start.AsSpan(0, a), end.AsSpan(0, b));
    }

    /// <summary>
    /// A price text with the current culture's currency symbol in front or behind, its number multiplied by
    /// <paramref name="factor"/> in the same form with two decimals; null for any other text.
    /// </summary>
    public static string? MultiplyCurrencyValue(string? text, decimal factor)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var culture = CultureInfo.CurrentCulture;
        string symbol = culture.NumberFormat.CurrencySymbol;
        if (symbol.Length == 0)
            return null;
        if (text.StartsWith(symbol, StringComparison.Ordinal)
            && decimal.TryParse(text.AsSpan(symbol.Length), NumberStyles.Number, culture, out decimal front))
            return string.Format(culture, "{0}{1:F2}", symbol, front * factor);
        if (text.EndsWith(symbol, StringComparison.Ordinal)
            && decimal.TryParse(text.AsSpan(0, text.Length - symbol.Length), NumberStyles.Number, culture, out decimal back))
            return string.Format(culture, "{0:F2}{1}", back * factor, symbol);
        return null;
    }
}
