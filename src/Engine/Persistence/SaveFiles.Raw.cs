using System.Security.Cryptography;
using System.Text;

namespace Korvath.Engine.Persistence;

public static partial class SaveFiles
{
    /// <summary>
    /// The whole text of <paramref name="file"/> stored in the form <paramref name="settings"/> describe
    /// (decrypted for AES), or null when the file does not exist. The text need not be a save document.
    /// </summary>
    /// <exception cref="SaveFileException">The file cannot be read in that form (wrong password, not encrypted, not UTF-8).</exception>
    public static string? ReadText(string file, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string path = PersistencePaths.Resolve(file);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException("SaveFiles: could not read '" + file + "'.", file, e);
        }
        try
        {
            byte[] plain = settings.Encryption == SaveEncryption.Aes ? SaveCrypto.Decrypt(bytes, settings.Password) : bytes;
            return StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or DecoderFallbackException or ArgumentException)
        {
            throw new SaveFileException("SaveFiles: '" + file + "' cannot be read as text with these settings.", file, e);
        }
    }

    /// <summary>Replaces <paramref name="file"/> atomically with <paramref name="text"/> in the form <paramref name="settings"/> describe.</summary>
    public static void WriteText(string file, string text, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        byte[] plain = Encoding.UTF8.GetBytes(text);
        WriteBytes(file, settings.Encryption == SaveEncryption.Aes ? SaveCrypto.Encrypt(plain, settings.Password) : plain);
    }
}
