namespace OlvoStudio.Utilities;

/// <summary>Number series used for idle-kit prices.</summary>
public static class Fibonacci
{
    private const double Phi = 1.618033988749895;
    private const double Psi = -0.6180339887498949;
    private const double Sqrt5 = 2.23606797749979;

    /// <summary>F(<paramref name="number"/>) by Binet's formula, truncated; exact for 0..46.</summary>
    public static int Binet(int number) => (int)((Math.Pow(Phi, number) - Math.Pow(Psi, number)) / Sqrt5);

    /// <summary><paramref name="number"/> + <paramref name="number"/> × <paramref name="multiplier"/>, wrapping on overflow.</summary>
    public static int Simple(int number, int multiplier) => unchecked(number + number * multiplier);
}
