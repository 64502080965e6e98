namespace Korvath.Engine.Tests.Platform;

public sealed class PersistentDataTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvath-tests-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        PersistentData.ResetForHost();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    private string DataFolder => Path.Combine(_root, "data");

    [Fact]
    public void Initialize_uses_the_explicit_folder_and_marks_it()
    {
        PersistentData.Initialize(DataFolder);
        Assert.Equal(Path.GetFullPath(DataFolder), Application.persistentDataPath);
        Assert.True(File.Exists(Path.Combine(DataFolder, PersistentData.MarkerFileName)));
    }

    [Fact]
    public void The_environment_variable_wins_over_the_default_folder()
    {
        string? before = Environment.GetEnvironmentVariable(PersistentData.DataDirectoryVariable);
        try
        {
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, DataFolder);
            Assert.Equal(Path.GetFullPath(DataFolder), PersistentData.ResolveFolder(null));
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, null);
            string fallback = PersistentData.ResolveFolder(null);
            Assert.EndsWith(Path.Combine(Application.companyName, Application.productName, "data"), fallback, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PersistentData.DataDirectoryVariable, before);
        }
    }

    [Fact]
    public void DeleteAll_clears_a_marked_folder_but_keeps_the_folder_and_marker()
    {
        PersistentData.Initialize(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), "{}");
        Directory.CreateDirectory(Path.Combine(DataFolder, "logs", "deep"));
        File.WriteAllText(Path.Combine(DataFolder, "logs", "deep", "a.jsonl"), "x");

        Assert.True(PersistentData.DeleteAll());

        Assert.Equal([Path.Combine(DataFolder, PersistentData.MarkerFileName)], Directory.GetFileSystemEntries(DataFolder));
        Assert.True(PersistentData.DeleteAll());
    }

    [Fact]
    public void DeleteAll_refuses_a_folder_without_the_marker()
    {
        PersistentData.Initialize(DataFolder);
        File.Delete(Path.Combine(DataFolder, PersistentData.MarkerFileName));
        string precious = Path.Combine(DataFolder, "not-ours.txt");
        File.WriteAllText(precious, "keep me");

        Assert.False(PersistentData.DeleteAll());

        Assert.True(File.Exists(precious));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAll_refuses_when_no_folder_is_set()
    {
        PersistentData.ResetForHost();
        Assert.False(PersistentData.DeleteAll());
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAll_removes_a_linked_folder_without_emptying_its_target()
    {
        PersistentData.Initialize(DataFolder);
        string outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "other.txt"), "keep");
        Directory.CreateSymbolicLink(Path.Combine(DataFolder, "link"), outside);

        Assert.True(PersistentData.DeleteAll());

        Assert.False(Directory.Exists(Path.Combine(DataFolder, "link")));
        Assert.True(File.Exists(Path.Combine(outside, "other.txt")));
    }

    [Fact]
    public void Device_id_is_stable_and_survives_DeleteAll()
    {
        PersistentData.Initialize(DataFolder);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);

        Assert.True(PersistentData.DeleteAll());
        SystemInfo.ResetForHost();

        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.True(File.Exists(Path.Combine(_root, SystemInfo.DeviceIdFileName)));
    }

    [Fact]
    public void A_corrupt_device_id_file_is_replaced_with_a_warning()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, SystemInfo.DeviceIdFileName), "garbage");
        PersistentData.Initialize(DataFolder);

        string id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_root, SystemInfo.DeviceIdFileName)));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Device_facts_are_reported()
    {
        Assert.Equal("Desktop", SystemInfo.deviceModel);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.processorCount > 0);
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
    }
}
