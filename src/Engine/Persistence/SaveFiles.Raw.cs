using System.Security.Cryptography;
using System.Text;

namespace Korvath.Engine.Persistence;

public static partial class SaveFiles
{
    /// <summary>
    /// The whole text of <paramref name="file"/> stored in the form <paramref name="settings"/> describe
    /// (decrypted for AES), or null when the file does not exist. The text need not be a save document.
    /// </summary>
    /// <exception cref="SaveFileException">The file cannot be read now, or not in that form (wrong password, not encrypted, not UTF-8).</exception>
    public static string? ReadText(string file, SaveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string path = PersistencePaths.Resolve(file);
        SaveWriter.Drain(path);
        StoredFileContent content = StoredFile.Read(path, MaxFileBytes);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                return null;
            case StoredFileStatus.Unreadable:
                throw new SaveFileException("SaveFiles: could not read '" + file + "' (" + content.Problem + ").", file, content.Error, unreadable: true);
            case StoredFileStatus.TooLarge:
                throw new SaveFileException("SaveFiles: '" + file + "' cannot be used: " + content.Problem + ".", file);
        }
        byte[] bytes = content.RawBytes;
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
