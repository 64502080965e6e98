namespace OlvoStudio.Utilities.Extensions;

/// <summary>Number remapping and rounding helpers; the thresholds and rounding rules are relied on by callers.</summary>
public static class NumberExtensions
{
    /// <summary>Linear map of <paramref name="number"/> from [xMin, xMax] to [yMin, yMax]; an empty or reversed input range passes the number through.</summary>
    public static float Map(this float number, float xMin, float xMax, float yMin, float yMax)
    {
        float range = xMax - xMin;
        if (range <= 0f)
            return number;
        return (number - xMin) * (yMax - yMin) / range + yMin;
    }

    /// <summary>Unguarded linear map: an empty input range gives an infinite or not-a-number result.</summary>
    public static float Map2(this float x, float in_min, float in_max, float out_min, float out_max) =>
        (x - in_min) * (out_max - out_min) / (in_max - in_min) + out_min;

    /// <summary>As <see cref="Map"/>, optionally clamped to [yMin, yMax].</summary>
    public static float Remap(this float number, float xMin, float xMax, float yMin, float yMax, bool shouldClamp = false)
    {
        float result = number.Map(xMin, xMax, yMin, yMax);
        if (!shouldClamp)
            return result;
        if (result < yMin)
            return yMin;
        return result > yMax ? yMax : result;
    }

    /// <summary>The float rule applied to the arguments narrowed to 32 bits; the result is widened back.</summary>
    public static double Remap(this double number, double xMin, double xMax, double yMin, double yMax, bool shouldClamp = false) =>
        ((float)number).Remap((float)xMin, (float)xMax, (float)yMin, (float)yMax, shouldClamp);

    /// <summary>Maps in floats, truncates toward zero, then optionally clamps the integer.</summary>
    public static int Remap(this int number, int xMin, int xMax, int yMin, int yMax, bool shouldClamp = false)
    {
        int result = (int)((float)number).Map(xMin, xMax, yMin, yMax);
        if (!shouldClamp)
            return result;
        if (result < yMin)
            return yMin;
        return result > yMax ? yMax : result;
    }

    /// <summary><paramref name="n"/> rounded to a multiple of <paramref name="x"/>, an exact half going to the even multiple.</summary>
    public static double RoundToNearest(this double n, double x) => Math.Round(n / x, MidpointRounding.ToEven) * x;

    /// <summary>The smallest perfect square strictly greater than <paramref name="number"/>; 1 for negative numbers.</summary>
    public static int NextBiggerSquareable(this int number)
    {
        if (number < 0)
            return 1;
        int root = (int)Math.Floor(Math.Sqrt(number));
        // Guard the double square root against off-by-one near large perfect squares.
        while ((long)root * root > number)
            root--;
        while ((long)(root + 1) * (root + 1) <= number)
            root++;
        return (root + 1) * (root + 1);
    }
}
