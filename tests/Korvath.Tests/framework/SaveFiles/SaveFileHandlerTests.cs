/*
 * Tests the one-time migration that SaveFileHandler.CheckMigration runs over the save folder. A
 * test writes unencrypted files, runs the migration, and reads them back with encrypted settings.
 * The migration first encrypts the files, then moves version 0 kit files to version 1, and records
 * its progress in Olvo/FileMigration under two keys: a version number and an encryption-done flag.
 * The tests also cover a blocked move, an interrupted run and a repeated run.
 */
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.framework.SaveFiles;

public sealed class SaveFileHandlerTests : IDisposable
{
    /// <summary>
    /// Passed explicitly, because the migration changes SaveSettings.Default to AES and a call
    /// relying on the default would depend on when it is made.
    /// </summary>
    private static readonly SaveSettings Plain = new(SaveEncryption.None);

    private readonly EngineHost _host = EngineHost.Create();

    /// <summary>
    /// The hook is static, so it is cleared here even when a test fails before doing so itself.
    /// </summary>
    public void Dispose()
    {
        SaveFileHandler.ContinueAfterFile = null;
        _host.Dispose();
    }

    private static SaveSettings Encrypted => SaveFileHandler.EncryptedSettings;

    [Fact]
    public void A_first_run_encrypts_every_file_and_writes_the_marker()
    {
        EngineSaves.Save("coins", 40, "Olvo/Wallet", Plain);
        EngineSaves.Save("items", new[] { 1, 2 }, "Olvo/V1_Inventory", Plain);

        SaveFileHandler.CheckMigration();

        Assert.Equal(40, EngineSaves.Load<int>("coins", "Olvo/Wallet", Encrypted));
        Assert.Equal([1, 2], EngineSaves.Load<int[]>("items", "Olvo/V1_Inventory", Encrypted));
        // Reading with plain settings must fail, which proves that the content on disk is
        // encrypted and not merely readable with the encrypted settings.
        Assert.Throws<SaveFileException>(() => EngineSaves.KeyExists("coins", "Olvo/Wallet", Plain));
        Assert.Equal(1, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
        Assert.True(EngineSaves.Load<bool>(SaveFileHandler.FileEncryptionDoneKey, "Olvo/FileMigration", Encrypted));
        Assert.Equal(SaveEncryption.Aes, SaveSettings.Default.Encryption);
    }

    [Fact]
    public void Version_zero_kit_files_are_encrypted_then_moved_to_version_one()
    {
        EngineSaves.Save("inventory", 7, "Olvo/V0_Inventory", Plain);
        EngineSaves.Save("buildings", 8, "Olvo/V0_Buildings", Plain);

        SaveFileHandler.CheckMigration();

        // The old names must be gone, since this is a move and not a copy.
        Assert.False(EngineSaves.FileExists("Olvo/V0_Inventory"));
        Assert.False(EngineSaves.FileExists("Olvo/V0_Buildings"));
        Assert.Equal(7, EngineSaves.Load<int>("inventory", "Olvo/V1_Inventory", Encrypted));
        Assert.Equal(8, EngineSaves.Load<int>("buildings", "Olvo/V1_Buildings", Encrypted));
        Assert.Equal(1, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
    }

    [Fact]
    public void An_inventory_name_without_digits_records_version_one()
    {
        // The name carries no version to read, so the file is encrypted in place, keeps its name,
        // and version 1 is recorded.
        EngineSaves.Save("inventory", 7, "Olvo/Inventory", Plain);
        SaveFileHandler.CheckMigration();
        Assert.Equal(7, EngineSaves.Load<int>("inventory", "Olvo/Inventory", Encrypted));
        Assert.Equal(1, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
    }

    [Fact]
    public void Without_a_save_folder_only_the_marker_is_written()
    {
        SaveFileHandler.CheckMigration();
        // The marker is written even with nothing to migrate, so the folder comes into being with
        // that one file.
        Assert.Equal(["Olvo/FileMigration"], EngineSaves.GetFiles("Olvo"));
        Assert.Equal(1, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
        Assert.True(EngineSaves.Load<bool>(SaveFileHandler.FileEncryptionDoneKey, "Olvo/FileMigration", Encrypted));
    }

    [Fact]
    public void An_existing_version_one_file_stops_the_move_and_keeps_both_files()
    {
        EngineSaves.Save("inventory", 1, "Olvo/V0_Inventory", Plain);
        EngineSaves.Save("inventory", 2, "Olvo/V1_Inventory", Plain);

        SaveFileHandler.CheckMigration();

        // Both files are encrypted, but the version 1 file is not overwritten. The recorded
        // version stays 0, so the move is not marked as done.
        Assert.Equal(1, EngineSaves.Load<int>("inventory", "Olvo/V0_Inventory", Encrypted));
        Assert.Equal(2, EngineSaves.Load<int>("inventory", "Olvo/V1_Inventory", Encrypted));
        Assert.Equal(0, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
    }

    [Fact]
    public void A_run_killed_between_two_files_leaves_both_readable_and_the_next_run_finishes()
    {
        EngineSaves.Save("a", "first", "Olvo/A", Plain);
        EngineSaves.Save("b", "second", "Olvo/B", Plain);
        EngineSaves.Save("inventory", 5, "Olvo/V0_Inventory", Plain);
        // Returning false stops the run after the first file, which stands for the process being
        // killed at that point.
        SaveFileHandler.ContinueAfterFile = _ => false;

        SaveFileHandler.CheckMigration();

        // Leaves a mixed state: A is encrypted, B and the inventory are still plain, and no marker
        // exists that would claim the work was finished.
        Assert.Equal("first", EngineSaves.Load<string>("a", "Olvo/A", Encrypted));
        Assert.Equal("second", EngineSaves.Load<string>("b", "Olvo/B", Plain));
        Assert.Equal(5, EngineSaves.Load<int>("inventory", "Olvo/V0_Inventory", Plain));
        Assert.False(EngineSaves.FileExists("Olvo/FileMigration"));

        SaveFileHandler.ContinueAfterFile = null;
        // The second run meets A already encrypted. It must leave it readable, encrypt the rest
        // and then make the version move.
        SaveFileHandler.CheckMigration();

        Assert.Equal("first", EngineSaves.Load<string>("a", "Olvo/A", Encrypted));
        Assert.Equal("second", EngineSaves.Load<string>("b", "Olvo/B", Encrypted));
        Assert.Equal(5, EngineSaves.Load<int>("inventory", "Olvo/V1_Inventory", Encrypted));
        Assert.Equal(1, EngineSaves.Load<int>(SaveFileHandler.DataKey, "Olvo/FileMigration", Encrypted));
    }

    [Fact]
    public void A_later_run_changes_nothing()
    {
        EngineSaves.Save("coins", 40, "Olvo/Wallet", Plain);
        SaveFileHandler.CheckMigration();
        // Compares raw bytes, so a rewrite that changed the file would be noticed even if the
        // loaded value were the same.
        byte[] before = EngineSaves.ReadBytes("Olvo/Wallet")!;

        SaveFileHandler.CheckMigration();

        Assert.Equal(before, EngineSaves.ReadBytes("Olvo/Wallet"));
        Assert.Equal(40, EngineSaves.Load<int>("coins", "Olvo/Wallet", Encrypted));
    }

    [Fact]
    public void The_password_comes_from_the_asset_unless_the_environment_overrides_it()
    {
        // Holds while the environment variable is unset in the test process.
        Assert.Equal(SaveFileSettings.DefaultPassword, SaveFileSettings.ResolvePassword());
        Assert.Equal(32, SaveFileSettings.DefaultPassword.Length);
        Assert.All(SaveFileSettings.DefaultPassword, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        try
        {
            Environment.SetEnvironmentVariable(SaveFileSettings.PasswordEnvironmentVariable, "from-environment");
            Assert.Equal("from-environment", SaveFileSettings.ResolvePassword());
        }
        finally
        {
            // Setting null removes the variable. It is shared by the whole process, so leaving it
            // would change the password that other tests resolve.
            Environment.SetEnvironmentVariable(SaveFileSettings.PasswordEnvironmentVariable, null);
        }
    }
}
