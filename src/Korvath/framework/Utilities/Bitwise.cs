using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Bit helpers on a 32-bit value; an index outside 0..31 leaves the value unchanged and reads as clear.</summary>
public sealed class Bitwise : Behaviour
{
    public static int SetBitValue(int index, int data) => IsBit(index) ? data | (1 << index) : data;

    public static int ResetBitValue(int index, int data) => IsBit(index) ? data & ~(1 << index) : data;

    public static bool GetBitValue(int index, int data) => IsBit(index) && (data & (1 << index)) != 0;

    private static bool IsBit(int index) => index is >= 0 and < 32;
}
