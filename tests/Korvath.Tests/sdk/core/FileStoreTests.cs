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

        Clock.Set(SdkTestHost.Now.AddDays(3));
        new BrevantSDK.Core.Native.BrevantDesktopWrapper().InitializePlugin("");
        Assert.Equal(first, BrevantCore.Plugin.GetFirstInstallTime());
    }
}
