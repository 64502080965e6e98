using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Korvath.Engine.Persistence;

/// <summary>
/// AES-256-CBC for encrypted save files. Layout on disk: a random 16-byte IV, then the PKCS#7-padded
/// ciphertext of the UTF-8 JSON document.
/// </summary>
/// <remarks>
/// The key is PBKDF2-HMAC-SHA256 of the password with the fixed salt "Korvath.SaveFiles.Aes.v1" and
/// 10,000 iterations, 32 bytes long. These three values are part of the file format: changing any of
/// them makes every existing encrypted save unreadable. The salt is fixed rather than per file because
/// the password is a game setting, not a player secret, and the IV already differs per write; derived
/// keys are cached per password so a save does not pay the derivation each time.
/// </remarks>
internal static class SaveCrypto
{
    private const int Iterations = 10_000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;
    private static readonly byte[] Salt = Encoding.UTF8.GetBytes("Korvath.SaveFiles.Aes.v1");
    private static readonly ConcurrentDictionary<string, byte[]> Keys = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Aes> Ciphers = new(StringComparer.Ordinal);

    internal static byte[] Encrypt(byte[] plain, string password)
    {
        using var aes = Aes.Create();
        aes.Key = KeyFor(password);
        byte[] iv = RandomNumberGenerator.GetBytes(IvBytes);
        byte[] cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        byte[] result = new byte[IvBytes + cipher.Length];
        iv.CopyTo(result, 0);
        cipher.CopyTo(result, IvBytes);
        return result;
    }

    /// <summary>
    /// Loads the platform's cipher and key-derivation code (a few tens of milliseconds the first time in a process) and,
    /// given a password, derives and keeps its key.
    /// </summary>
    internal static void WarmUp(string? password = null)
    {
        using var aes = Aes.Create();
        if (string.IsNullOrEmpty(password))
            _ = Rfc2898DeriveBytes.Pbkdf2("warm-up"u8, Salt, 1, HashAlgorithmName.SHA256, KeyBytes);
        else
            _ = KeyFor(password);
    }

    /// <summary>Whether the key of <paramref name="password"/> is derived already.</summary>
    internal static bool HasKey(string password) => Keys.ContainsKey(password);

    /// <summary>Bytes <see cref="EncryptInto"/> writes for <paramref name="plainLength"/> bytes of text.</summary>
    internal static int SealedLength(int plainLength) => IvBytes + (plainLength / 16 + 1) * 16;

    /// <summary>
    /// Encrypts into <paramref name="destination"/> (at least <see cref="SealedLength"/> bytes) and returns the length
    /// written; the same layout as <see cref="Encrypt"/>, with the cipher of the password kept between saves.
    /// </summary>
    internal static int EncryptInto(ReadOnlySpan<byte> plain, string password, Span<byte> destination)
    {
        var aes = Ciphers.GetOrAdd(password, p =>
        {
            var made = Aes.Create();
            made.Key = KeyFor(p);
            return made;
        });
        Span<byte> iv = destination[..IvBytes];
        RandomNumberGenerator.Fill(iv);
        lock (aes)
            return IvBytes + aes.EncryptCbc(plain, iv, destination[IvBytes..], PaddingMode.PKCS7);
    }

    /// <summary>Decrypts a file's bytes; throws <see cref="CryptographicException"/> when they do not decrypt.</summary>
    internal static byte[] Decrypt(byte[] data, string password)
    {
        if (data.Length < IvBytes * 2 || (data.Length - IvBytes) % 16 != 0)
            throw new CryptographicException("The data is not an encrypted save.");
        using var aes = Aes.Create();
        aes.Key = KeyFor(password);
        return aes.DecryptCbc(data.AsSpan(IvBytes), data.AsSpan(0, IvBytes), PaddingMode.PKCS7);
    }

    private static byte[] KeyFor(string password) =>
        Keys.GetOrAdd(password, p => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(p), Salt, Iterations, HashAlgorithmName.SHA256, KeyBytes));
}
