using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

/// <summary>Saves whose disk write happens on the save writer's thread.</summary>
public sealed class SaveFilesBackgroundTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose()
    {
        StoredFile.Faults = null;
        _folder.Dispose();
    }

    [Fact]
    public void Quick_saves_of_one_file_reach_the_disk_in_order_and_reads_see_the_last_at_once()
    {
        // The first write is held on the disk until the second save was made, so the two meet at the writer.
        using var holding = new ManualResetEventSlim(false);
        int replaced = 0;
        StoredFile.Faults = (step, _) =>
        {
            if (step == StoredFileStep.CreateTemp && Interlocked.Increment(ref replaced) == 1)
                holding.Wait(TimeSpan.FromSeconds(10));
        };

        SaveFiles.SaveInBackground("n", 1, "f.json");
        SaveFiles.SaveInBackground("n", 2, "f.json");
        SaveFiles.SaveInBackground("other", "x", "f.json");
        Assert.Equal(2, SaveFiles.Load("n", "f.json", 0));
        Assert.Equal("x", SaveFiles.Load("other", "f.json", ""));
        holding.Set();
        SaveFiles.Flush();

        Assert.Equal(
            "{\"n\":{\"type\":\"System.Int32\",\"value\":2},\"other\":{\"type\":\"System.String\",\"value\":\"x\"}}",
            File.ReadAllText(_folder.Data("f.json")));
        // A plain save after them is not overtaken by anything of theirs.
        SaveFiles.Save("n", 3, "f.json");
        SaveFiles.Flush();
        Assert.Contains("\"value\":3", File.ReadAllText(_folder.Data("f.json")), StringComparison.Ordinal);
        Assert.Equal(3, SaveFiles.Load("n", "f.json", 0));
    }

    [Fact]
    public void The_quit_of_a_host_writes_the_last_snapshot_before_anything_is_torn_down()
    {
        string folder = _folder.Data("host");
        Directory.CreateDirectory(folder);
        using (var host = EngineHost.Create(new EngineOptions { DataDirectory = folder, UseTemporaryDataFolder = false }))
        {
            host.Step();
            for (int i = 1; i <= 20; i++)
                SaveFiles.SaveInBackground("coins", i, "Store/wallet");
            host.Dispose();
            Assert.Contains("\"value\":20}", File.ReadAllText(Path.Combine(folder, "Store", "wallet")), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(StoredFileStep.CreateTemp)]
    [InlineData(StoredFileStep.WriteTemp)]
    [InlineData(StoredFileStep.Replace)]
    public void A_failed_write_is_reported_keeps_the_value_and_the_next_save_writes_it(StoredFileStep failing)
    {
        SaveFiles.Save("coins", 1, "f.json");
        bool fail = true;
        StoredFile.Faults = (step, _) =>
        {
            if (fail && step == failing)
                throw new IOException("the disk is full");
        };
        var reported = new List<string>();

        SaveFiles.SaveInBackground("coins", 5, "f.json", e => reported.Add(e.Message));
        SaveFiles.Flush();

        Assert.Equal(["the disk is full"], reported);
        Assert.Contains("\"value\":1}", File.ReadAllText(_folder.Data("f.json")), StringComparison.Ordinal);
        Assert.Equal(5, SaveFiles.Load("coins", "f.json", 0));
        Assert.DoesNotContain(Directory.GetFiles(_folder.DataPath), StoredFile.IsTemporary);

        // Another key's save carries the value that did not make it.
        fail = false;
        SaveFiles.SaveInBackground("gems", 2, "f.json", e => reported.Add(e.Message));
        SaveFiles.Flush();
        string text = File.ReadAllText(_folder.Data("f.json"));
        Assert.Contains("\"coins\":{\"type\":\"System.Int32\",\"value\":5}", text, StringComparison.Ordinal);
        Assert.Contains("\"gems\":{\"type\":\"System.Int32\",\"value\":2}", text, StringComparison.Ordinal);
        Assert.Single(reported);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void Headless_a_failed_write_is_heard_the_frame_after_its_save_however_slow_the_disk(int diskMs)
    {
        string folder = _folder.Data("host");
        Directory.CreateDirectory(folder);
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder, UseTemporaryDataFolder = false });
        host.Step();
        StoredFile.Faults = (step, _) =>
        {
            if (step != StoredFileStep.Replace)
                return;
            Thread.Sleep(diskMs);
            throw new IOException("the disk is full");
        };
        int heardAt = -1;
        SaveFiles.SaveInBackground("coins", 5, "Store/wallet", _ => heardAt = Time.frameCount);
        int savedAt = Time.frameCount;
        // The frame the save was asked in (it is over) and the next two.
        host.StepFrames(3);
        StoredFile.Faults = null;
        Assert.Equal(savedAt + 2, heardAt);
    }

    [Fact]
    public void A_failed_write_without_a_handler_is_logged_at_the_flush()
    {
        StoredFile.Faults = (step, _) =>
        {
            if (step == StoredFileStep.Replace)
                throw new UnauthorizedAccessException("no permission");
        };

        SaveFiles.SaveInBackground("coins", 5, "f.json");
        SaveFiles.Flush();

        Assert.True(_folder.LogLines.Contains("SaveFiles: could not write 'f.json': no permission", LogLevel.Warning));
        Assert.False(File.Exists(_folder.Data("f.json")));
    }

    [Fact]
    public void Files_are_replaced_whole_and_stay_private_to_their_owner()
    {
        SaveFiles.SaveInBackground("a", new string('x', 20000), "Slots/one.json");
        SaveFiles.Flush();

        Assert.Equal(new string('x', 20000), SaveFiles.Load("a", "Slots/one.json", ""));
        SaveFiles.ResetForHost();
        Assert.Equal(new string('x', 20000), SaveFiles.Load("a", "Slots/one.json", ""));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.Data("Slots/one.json")));
    }

    [Fact]
    public void Reads_past_the_cache_and_file_operations_wait_for_the_writer()
    {
        SaveFiles.SaveInBackground("a", 1, "f.json");
        Assert.True(SaveFiles.FileExists("f.json"));
        SaveFiles.SaveInBackground("a", 2, "f.json");
        Assert.Contains("\"value\":2}", SaveFiles.ReadText("f.json"), StringComparison.Ordinal);
        SaveFiles.SaveInBackground("a", 3, "f.json");
        SaveFiles.RenameFile("f.json", "g.json");
        Assert.Equal(3, SaveFiles.Load("a", "g.json", 0));
        Assert.False(File.Exists(_folder.Data("f.json")));
        SaveFiles.SaveInBackground("a", 4, "g.json");
        SaveFiles.DeleteFile("g.json");
        SaveFiles.Flush();
        Assert.False(File.Exists(_folder.Data("g.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_warm_up_a_save_makes_nothing_on_the_calling_thread(bool fileExists)
    {
        const string file = "Store/wallet";
        var counts = new Dictionary<Resource, float>(4) { [Resource.Wood] = 0f, [Resource.Gold] = 0f };
        if (fileExists)
        {
            SaveFiles.Save("wallet", counts, file);
            SaveFiles.ResetForHost();
            Assert.Equal(0f, SaveFiles.Load<Dictionary<Resource, float>>("wallet", file)[Resource.Gold]);
        }
        SaveFiles.WarmUp(counts, file, "wallet");
        // The code of a background save is loaded by another file's saves, as in a running game.
        SaveFiles.SaveInBackground("wallet", counts, "Other/wallet");
        SaveFiles.SaveInBackground("wallet", counts, "Other/wallet");
        SaveFiles.Flush();
        // A collection drops the runtime's weakly held type caches (a generic type's name is then made anew).
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Only the calling thread (the game's) is counted: what the save writer's thread spends opening and writing
        // the file is not what a frame pays, and neither is another thread's collection while a save waits.
        var measured = new List<long>(6);
        for (int i = 1; i <= 6; i++)
        {
            counts[Resource.Gold] = i * 1.5f;
            if (i == 3)
                counts[Resource.Stone] = 1f; // a value the table did not hold at the warm-up
            long before = GC.GetAllocatedBytesForCurrentThread();
            SaveFiles.SaveInBackground("wallet", counts, file);
            if (i % 2 == 0)
                Thread.Sleep(20); // some saves find the writer busy with the last one, some find it idle
            measured.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        SaveFiles.Flush();

        Assert.True(measured.TrueForAll(bytes => bytes == 0), "bytes per save: " + string.Join(", ", measured));
        SaveFiles.ResetForHost();
        Assert.Equal(9f, SaveFiles.Load<Dictionary<Resource, float>>("wallet", file)[Resource.Gold]);
    }
}
