using OlvoStudio.Settings;

namespace OlvoStudio.SaveFiles;

/// <summary>
/// Build settings of the save-file migration, read from "resources/SaveFileSettings.json". The
/// encryption password is the same for every install (files written with it must stay readable by every
/// later build); the environment variable <see cref="PasswordEnvironmentVariable"/> overrides it, so a
/// build can be given its own without editing the asset.
/// </summary>
public sealed class SaveFileSettings : BaseSettings<SaveFileSettings>
{
    /// <summary>Overrides <see cref="encryptionPassword"/> when set and not empty.</summary>
    public const string PasswordEnvironmentVariable = "KORVATH_SAVE_FILE_PASSWORD";

    /// <summary>The password used when neither the asset nor the environment gives one.</summary>
    public const string DefaultPassword = "Ov7Kq2Rz9Lm4Xc8Tb3Wn6Hd1Jf5Ys0Pa";

    /// <summary>AES password of the save files: 32 letters and digits.</summary>
    public string encryptionPassword = DefaultPassword;

    /// <summary>The password in effect: the environment override, else the asset, else the default.</summary>
    public static string ResolvePassword()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(PasswordEnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        string? fromAsset = Current?.encryptionPassword;
        return string.IsNullOrEmpty(fromAsset) ? DefaultPassword : fromAsset;
    }
}
