using System.Security.Cryptography;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>
/// Makes ULIDs in their standard 26-character Crockford base-32 text: 48 bits of Unix milliseconds
/// followed by 80 random bits, so ids sort by creation time.
/// </summary>
public static class UlidGenerator
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public const int Length = 26;

    public static string NewUlid() => NewUlid(new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds());

    public static string NewUlid(long unixMilliseconds)
    {
        Span<byte> bytes = stackalloc byte[16];
        ulong time = (ulong)Math.Max(0L, unixMilliseconds) & 0xFFFF_FFFF_FFFFUL;
        for (int i = 5; i >= 0; i--)
        {
            bytes[i] = (byte)(time & 0xFF);
            time >>= 8;
        }
        RandomNumberGenerator.Fill(bytes[6..]);

        // 128 bits as 26 five-bit digits, the first digit holding only the top 3 bits.
        Span<char> text = stackalloc char[Length];
        UInt128 value = 0;
        for (int i = 0; i < 16; i++)
            value = (value << 8) | bytes[i];
        for (int i = Length - 1; i >= 0; i--)
        {
            text[i] = Alphabet[(int)(value & 31)];
            value >>= 5;
        }
        return new string(text);
    }

    /// <summary>True for a 26-character text of the ULID alphabet whose first digit fits 128 bits.</summary>
    public static bool IsUlid(string? text)
    {
        if (text is null || text.Length != Length || text[0] > '7')
            return false;
        foreach (char c in text)
            if (!Alphabet.Contains(c, StringComparison.Ordinal))
                return false;
        return true;
    }
}
