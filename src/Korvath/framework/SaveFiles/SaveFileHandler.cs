using System.Globalization;
using System.Text.RegularExpressions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace OlvoStudio.SaveFiles;

/// <summary>
/// One-time migration of the save folder: switches save files to AES, re-writes every file of the folder
/// encrypted and records that in the marker store "{folder}/FileMigration"; on later runs moves version-0
/// kit files to version 1. Never fails outward.
/// </summary>
/// <remarks>
/// It runs at every start before the first scene (<see cref="RunAtStart"/>). Restart-safe: each file is replaced atomically, and a file that already decrypts is left alone, so a
/// run killed between two files leaves every file readable (old or new form) and the next run finishes
/// the job instead of encrypting a file twice. The marker is written only once the folder is done. A
/// rename never replaces an existing file, so the player's newer data is never overwritten.
/// </remarks>
public static partial class SaveFileHandler
{
    public const string DataKey = "FileVersion";
    public const string FileEncryptionDoneKey = "FileEncryptionDone";

    private static readonly SaveSettings NoneEncryptSettings = new(SaveEncryption.None);

    private static int _fileVersion;
    private static bool _shouldMigrateCheck;
    private static bool _shouldEncryptionFiles;

    /// <summary>The save folder of the game's settings.</summary>
    public static string GameSaveFolder => SaveFolder.Current;

    /// <summary>The marker store.</summary>
    public static string FilePath => GameSaveFolder + "/FileMigration";

    /// <summary>AES with the build's save-file password.</summary>
    public static SaveSettings EncryptedSettings => new(SaveEncryption.Aes, SaveFileSettings.ResolvePassword());

    /// <summary>
    /// Called after each file is encrypted with its path; returning false stops the run on the spot, as a
    /// killed process would. Tests use it to interrupt the migration between two files.
    /// </summary>
    internal static Func<string, bool>? ContinueAfterFile { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        _fileVersion = 0;
        _shouldMigrateCheck = false;
        _shouldEncryptionFiles = false;
        ContinueAfterFile = null;
    }

    /// <summary>
    /// Runs the migration at every start, before the first scene: right after the game's settings name the
    /// save folder and before any store in it is read, because the first step switches every default-settings
    /// store to encryption.
    /// </summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -990)]
    internal static void RunAtStart() => CheckMigration();

    public static void CheckMigration()
    {
        // Every call is a fresh run of the routine (a new start of the game).
        _fileVersion = 0;
        _shouldMigrateCheck = false;
        _shouldEncryptionFiles = false;
        try
        {
            SaveSettings.Default = EncryptedSettings;
            ReadState();
            if (_shouldEncryptionFiles && !EncryptFolder())
                return;
            if (_shouldMigrateCheck)
                CheckVersion();
            else
                WriteMarker();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("SaveFileHandler: migration stopped: " + e.Message);
        }
    }

    private static void ReadState()
    {
        try
        {
            if (!EngineSaves.KeyExists(FileEncryptionDoneKey, FilePath, NoneEncryptSettings))
                _shouldEncryptionFiles = true;
        }
        catch (SaveFileException)
        {
            // Already encrypted: the encryption ran before.
        }

        try
        {
            SaveSettings settings = _shouldEncryptionFiles ? NoneEncryptSettings : SaveSettings.Default;
            if (EngineSaves.KeyExists(DataKey, FilePath, settings))
            {
                _fileVersion = EngineSaves.Load<int>(DataKey, FilePath, settings);
                _shouldMigrateCheck = true;
                return;
            }

            string[] files = EngineSaves.GetFiles(GameSaveFolder);
            for (int i = 0; i < files.Length; i++)
            {
                string name = Path.GetFileName(files[i]);
                if (!name.Contains("Inventory", StringComparison.Ordinal) || StoredFile.IsAside(name))
                    continue;
                int version = ParseVersion(name);
                if (version != 1)
                {
                    _fileVersion = version;
                    _shouldMigrateCheck = true;
                    return;
                }
            }
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("SaveFileHandler: could not read the migration state: " + e.Message);
        }
    }

    /// <summary>The first run of decimal digits in a file name; −1 when there is none.</summary>
    internal static int ParseVersion(string name)
    {
        Match m = DigitsRegex().Match(name);
        if (!m.Success)
            return -1;
        return int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <returns>False when the run was stopped mid-way.</returns>
    private static bool EncryptFolder()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Path.Combine(Application.persistentDataPath, GameSaveFolder)))
                return true;
            files = EngineSaves.GetFiles(GameSaveFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true;
        }

        SaveSettings encrypted = EncryptedSettings;
        for (int i = 0; i < files.Length; i++)
        {
            string path = files[i];
            // Kept-aside copies of broken files stay exactly as they were found, for recovery.
            if (StoredFile.IsAside(path))
                continue;
            try
            {
                if (!EngineSaves.FileExists(path) || IsEncrypted(path, encrypted))
                    continue;
                string? text = EngineSaves.ReadText(path, NoneEncryptSettings);
                if (text is null)
                    continue;
                EngineSaves.WriteText(path, text, encrypted);
            }
            catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning("SaveFileHandler: '" + path + "' was left as it is: " + e.Message);
                continue;
            }
            if (ContinueAfterFile is { } hook && !hook(path))
                return false;
        }
        WriteMarker();
        return true;
    }

    private static bool IsEncrypted(string path, SaveSettings encrypted)
    {
        try
        {
            return EngineSaves.ReadText(path, encrypted) is not null;
        }
        catch (SaveFileException)
        {
            return false;
        }
    }

    private static void CheckVersion()
    {
        if (_fileVersion <= 0)
            Migrate(_fileVersion, IdleFiles.Version);
    }

    private static void Migrate(int from, int to)
    {
        try
        {
            IdleFiles.Type[] kinds = Enum.GetValues<IdleFiles.Type>();
            for (int i = 0; i < kinds.Length; i++)
            {
                string source = IdleFiles.GetFilePathBy(kinds[i], from);
                if (!EngineSaves.FileExists(source))
                    continue;
                string target = IdleFiles.GetFilePathBy(kinds[i], to);
                if (EngineSaves.FileExists(target))
                    throw new IOException("'" + target + "' already exists; '" + source + "' is kept as it is.");
                EngineSaves.RenameFile(source, target);
            }
            _fileVersion = to;
            WriteMarker();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("SaveFileHandler: version migration stopped: " + e.Message);
        }
    }

    private static void WriteMarker()
    {
        if (!_shouldMigrateCheck && _fileVersion != 1)
            _fileVersion = 1;
        try
        {
            EngineSaves.Save(DataKey, _fileVersion, FilePath);
            EngineSaves.Save(FileEncryptionDoneKey, _shouldEncryptionFiles, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("SaveFileHandler: could not write the migration marker: " + e.Message);
        }
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex DigitsRegex();
}
