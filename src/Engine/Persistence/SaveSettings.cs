namespace Korvath.Engine.Persistence;

/// <summary>
/// Storage options of a save file: plain JSON or AES-256-CBC with a key derived from
/// <see cref="Password"/>. <see cref="Default"/> applies wherever a call passes no settings.
/// </summary>
public sealed class SaveSettings
{
    private static SaveSettings _default = new();

    public SaveSettings()
    {
    }

    public SaveSettings(SaveEncryption encryption, string password = "")
    {
        Encryption = encryption;
        Password = password;
    }

    /// <summary>Settings used when a call passes none; process-wide and switchable (null restores plain files).</summary>
    public static SaveSettings Default
    {
        get => Volatile.Read(ref _default);
        set => Volatile.Write(ref _default, value ?? new SaveSettings());
    }

    public SaveEncryption Encryption { get; init; }

    /// <summary>Password the AES key is derived from. Never logged.</summary>
    public string Password { get; init; } = "";

    internal bool SameStorageAs(SaveSettings other) =>
        Encryption == other.Encryption && (Encryption == SaveEncryption.None || string.Equals(Password, other.Password, StringComparison.Ordinal));
}
