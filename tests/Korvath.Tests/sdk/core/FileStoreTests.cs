/*
 * Tests FileUtils, the SDK's store of small files under a "Brevant" folder, and the two users that
 * must survive damaged files: the identity in BrevantCore and the first install time in the
 * desktop plugin. The order of calls matters: create the SdkTestHost, ensure the data folder, then
 * call OnLoad, and only then read, write or start the plugin. Damage is simulated by writing a
 * file directly, past FileUtils. The expected times come from the fixed clock of the test host or
 * from a file's write date.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class FileStoreTests
{
    [Fact]
    public void The_sdk_folder_is_made_before_the_first_scene_under_the_data_folder()
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        // The path is already known before OnLoad; the check after OnLoad is that the folder
        // really exists.
        Assert.Equal(Path.Combine(data, "Brevant"), FileUtils.DataFolder);
        FileUtils.OnLoad();
        Assert.True(FileUtils.HasDataFolder);
    }

    [Fact]
    public void Reading_a_file_never_written_gives_the_default_and_logs_the_reason()
    {
        using var sdk = new SdkTestHost();
        sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        Assert.False(FileUtils.IsFileExists(FileType.OpenResponseCache));
        // A missing file yields the default of the requested type, null for a class and 0 for a
        // long. A caller that reads a number therefore can't tell a missing file from a stored 0
        // without asking IsFileExists. The reason is logged as information only.
        Assert.Null(FileUtils.ReadFromFile<OpenResponse>(FileType.OpenResponseCache));
        Assert.Equal(0L, FileUtils.ReadFromFile<long>(FileType.FirstInstallTime));
        Assert.True(sdk.Log.Contains("OpenResponseCacheFile.json", LogLevel.Info));
    }

    [Fact]
    public void Records_are_written_whole_and_read_back()
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        FileUtils.OnLoad();

        FileUtils.SaveToFile(FileType.BrevantId, new IdDatabase { brevantId = "old", clientId = "c-1" });
        // The second save to the same file type replaces the first record completely; the exact
        // text check below would fail if anything of "old" were left.
        FileUtils.SaveToFile(FileType.BrevantId, new IdDatabase { brevantId = "b-1", clientId = "c-1" });
        var queue = new QueueData([new Request { type = RequestType.Events, method = "POST", url = "https://api.example.test/v2/events", data = "{}" }]);
        FileUtils.SaveToFile(FileType.BrevantDataQueue, queue);

        Assert.Equal("""{"brevantId":"b-1","clientId":"c-1"}""", File.ReadAllText(Path.Combine(data, "Brevant", "BrevantId.json")));
        Assert.Equal("b-1", FileUtils.ReadFromFile<IdDatabase>(FileType.BrevantId)!.brevantId);
        Assert.Equal("https://api.example.test/v2/events", FileUtils.ReadFromFile<QueueData>(FileType.BrevantDataQueue)!.queue[0].url);
        Assert.True(sdk.Log.Contains("Saved file " + Path.Combine(data, "Brevant", "BrevantId.json")));
    }

    [Fact]
    public void A_file_that_does_not_parse_reaches_the_caller()
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        File.WriteAllText(Path.Combine(data, "Brevant", "BrevantId.json"), "{torn");
        // Unlike a missing file, unreadable content throws. Callers have to handle that
        // themselves, as the damaged file tests further down show.
        Assert.Throws<ArgumentException>(() => FileUtils.ReadFromFile<IdDatabase>(FileType.BrevantId));
    }

    [Fact]
    public void Deleting_the_files_removes_the_folder_and_warns_when_there_is_none()
    {
        using var sdk = new SdkTestHost();
        sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        FileUtils.SaveToFile(FileType.OfflineSession, "123");
        FileUtils.DeleteFiles();
        Assert.False(FileUtils.HasDataFolder);
        // The folder is already gone, so the second call has nothing to delete; it warns and does
        // not throw.
        FileUtils.DeleteFiles();
        Assert.True(sdk.Log.Contains("No files were found to be deleted.", LogLevel.Warning));
    }

    [Fact]
    public void The_first_install_time_is_taken_once_and_survives_later_starts()
    {
        using var sdk = new SdkTestHost();
        sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        BrevantCore.Plugin.InitializePlugin("");
        long first = BrevantCore.Plugin.GetFirstInstallTime();
        Assert.Equal(SdkTestHost.Now.ToUnixTimeMilliseconds(), first);

        // Three days pass and a new wrapper stands in for a later start. The time must come from
        // the file now, because taking it again would give a value three days greater.
        Clock.Set(SdkTestHost.Now.AddDays(3));
        new BrevantSDK.Core.Native.BrevantDesktopWrapper().InitializePlugin("");
        Assert.Equal(first, BrevantCore.Plugin.GetFirstInstallTime());
    }

    /// <summary>
    /// The three kinds of damage are text that does not parse, a field of the wrong type beside a
    /// well-formed client id, and an array where an object belongs. In the last two the text is
    /// valid JSON, so checking that it parses is not enough.
    /// </summary>
    [Theory]
    [InlineData("{torn")]
    [InlineData("{\"brevantId\":5,\"clientId\":\"01HF8K2V9Q4X7Z3N5M6P8R0T2W\"}")]
    [InlineData("[\"01HF8K2V9Q4X7Z3N5M6P8R0T2W\"]")]
    public void A_damaged_id_file_is_kept_aside_and_logged_before_a_new_identity_replaces_it(string damaged)
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        string path = Path.Combine(data, "Brevant", "BrevantId.json");
        File.WriteAllText(path, damaged);

        // Asking for the client id is what makes the core load the identity file, so the damaged
        // text has to be on disk before this line.
        string clientId = BrevantCore.Instance!.ClientId;

        Assert.True(UlidGenerator.IsUlid(clientId));
        // The copy carries a varying suffix, hence the pattern. Single demands exactly one copy,
        // and its content must be the damaged text unchanged.
        string aside = Assert.Single(Directory.GetFiles(Path.Combine(data, "Brevant"), "BrevantId.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(sdk.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path + " is damaged", StringComparison.Ordinal));
        // The new id is also on disk, so the next start finds a readable file and keeps the same
        // identity.
        Assert.Equal(clientId, FileUtils.ReadFromFile<IdDatabase>(FileType.BrevantId)!.clientId);
    }

    /// <summary>
    /// Only the first of the visible values is no number at all. Zero and the negative value parse
    /// but are no usable times, and 99999999999999999 fits a long yet lies far beyond the last date
    /// .NET can represent, so the range has to be checked as well as the format.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("0")]
    [InlineData("-1700000000000")]
    [InlineData("99999999999999999")]
    [InlineData("")]
    public void A_damaged_first_install_time_is_repaired_from_the_files_date_and_logged(string damaged)
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        string path = Path.Combine(data, "Brevant", "FirstInstallTime.dat");
        File.WriteAllText(path, damaged);
        var written = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // Set after the write, which would otherwise leave the current date on the file. This date
        // is the best remaining evidence of the install: noon UTC on 1 June 2025, or 1748779200000
        // in milliseconds.
        File.SetLastWriteTimeUtc(path, written);

        BrevantCore.Plugin.InitializePlugin("");
        long repaired = BrevantCore.Plugin.GetFirstInstallTime();

        Assert.Equal(new DateTimeOffset(written).ToUnixTimeMilliseconds(), repaired);
        // The repair is written to disk as well as returned, and the damaged text is kept in a
        // copy beside it.
        Assert.Equal(repaired, FileUtils.ReadFromFile<long>(FileType.FirstInstallTime));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, "Brevant"), "FirstInstallTime.dat.corrupt-*"))));
        Assert.True(sdk.Log.Contains("FirstInstallTime.dat repaired with " + repaired, LogLevel.Warning));
        // Repaired for good: the next start reads it as it is.
        Assert.Equal(repaired, new BrevantSDK.Core.Native.BrevantDesktopWrapper().GetFirstInstallTime());
    }

    [Fact]
    public void A_first_install_time_dated_after_now_is_repaired_with_now()
    {
        using var sdk = new SdkTestHost();
        string data = sdk.EnsureDataFolder();
        FileUtils.OnLoad();
        string path = Path.Combine(data, "Brevant", "FirstInstallTime.dat");
        // Read as milliseconds, 1970 is a positive number about two seconds after the Unix epoch,
        // so being above zero does not make a value plausible.
        File.WriteAllText(path, "1970");
        // With a write date 30 days ahead, the file's date can't serve as the replacement either,
        // so the repair falls back to the current time. An install time must not lie in the
        // future.
        File.SetLastWriteTimeUtc(path, SdkTestHost.Now.AddDays(30));

        BrevantCore.Plugin.InitializePlugin("");

        Assert.Equal(new DateTimeOffset(SdkTestHost.Now).ToUnixTimeMilliseconds(), BrevantCore.Plugin.GetFirstInstallTime());
    }
}
