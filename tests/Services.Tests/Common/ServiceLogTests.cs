/*
 * Checks a log that queues records and writes them in the background as JSON lines: order, queue
 * limit, roll-over, symbolic links and shutdown. Each test has its own temporary data folder and a
 * second folder outside it for links to point at. Append only queues, so file contents are checked
 * after Flush, Read or the disposal of the host.
 */
using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.Tests.Common;

public sealed class ServiceLogTests : IDisposable
{
    private const string Service = "probe";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-servicelog-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "korvath-outside-" + Guid.NewGuid().ToString("N"));
    private EngineHost? _host;

    public ServiceLogTests()
    {
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_outside);
        _host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
    }

    public void Dispose()
    {
        // Writing is resumed first, so that disposing the host is not left with a suspended
        // writer. The limits are static and would leak into later tests, and the folders go last,
        // once the host no longer uses them.
        ServiceLog.Suspend(false);
        ServiceLog.QueueCapacity = ServiceLog.DefaultQueueCapacity;
        ServiceLog.MaxFileBytes = ServiceLog.DefaultMaxFileBytes;
        _host?.Dispose();
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    private static string LogPath => ServiceLog.PathOf(Service);

    [Fact]
    public void Records_are_written_in_the_background_in_the_order_they_were_made()
    {
        // Holding the writer back makes the missing file below a certainty, not a race with the
        // background thread.
        ServiceLog.Suspend(true);
        for (int i = 0; i < 50; i++)
            ServiceLog.Append(Service, new { kind = "n", i });

        // The callers went on without touching the disk.
        Assert.False(File.Exists(LogPath));

        ServiceLog.Suspend(false);
        Assert.True(ServiceLog.Flush());
        Assert.Equal(Enumerable.Range(0, 50), ServiceLog.Read(Service).Select(r => (int)r["i"]!));
    }

    [Fact]
    public void A_full_queue_drops_records_with_one_warning_and_keeps_the_game_going()
    {
        ServiceLog.QueueCapacity = 5;
        ServiceLog.Suspend(true);

        // With room for 5, records 0 to 4 stay and 5 to 11 are dropped: new records are turned
        // away, old ones are not pushed out, and seven drops give one warning.
        for (int i = 0; i < 12; i++)
            ServiceLog.Append(Service, new { i });

        Assert.Equal(1, _host!.Log.Count("records are dropped", LogLevel.Warning));
        ServiceLog.Suspend(false);
        Assert.Equal([0, 1, 2, 3, 4], ServiceLog.Read(Service).Select(r => (int)r["i"]!));
    }

    [Fact]
    public void A_log_past_its_size_rolls_over_keeping_one_old_file()
    {
        ServiceLog.MaxFileBytes = 300;

        // Each record takes at least 32 bytes, so 40 of them exceed 1,200 bytes, more than two
        // files of 300 can hold. The log must roll more than once and replace the earlier rolled
        // file.
        for (int i = 0; i < 40; i++)
            ServiceLog.Append(Service, new { kind = "padding-padding", i });
        Assert.True(ServiceLog.Flush());

        Assert.True(new FileInfo(LogPath).Length <= 300);
        Assert.True(new FileInfo(LogPath + ServiceLog.RolledSuffix).Length <= 300);
        Assert.Equal([Service + ".jsonl", Service + ".jsonl" + ServiceLog.RolledSuffix],
            Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var kept = ServiceLog.Read(Service).Select(r => (int)r["i"]!).ToList();
        // The newest records survive, in order, ending with the last one written.
        Assert.Equal(39, kept[^1]);
        // An unbroken run of numbers shows that Read joins the rolled file and the current one in
        // order, with nothing lost at the seam.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    public static TheoryData<string> LinksLeadingOut => new() { "folder", "file" };

    [Theory]
    [MemberData(nameof(LinksLeadingOut))]
    public void A_link_leading_outside_the_data_folder_is_refused_once_and_nothing_is_written_through_it(string linked)
    {
        string logs = Path.Combine(_data, "logs");
        string target;
        // Either the whole logs folder is a link, where a write would create a new file outside,
        // or just the log file is, where a write would change the existing victim.txt.
        if (linked == "folder")
        {
            Directory.CreateSymbolicLink(logs, _outside);
            target = Path.Combine(_outside, Service + ".jsonl");
        }
        else
        {
            Directory.CreateDirectory(logs);
            target = Path.Combine(_outside, "victim.txt");
            File.WriteAllText(target, "keep me");
            File.CreateSymbolicLink(LogPath, target);
        }

        ServiceLog.Append(Service, new { kind = "first" });
        ServiceLog.Append(Service, new { kind = "second" });
        Assert.True(ServiceLog.Flush());
        // Appended after a completed flush, so this record is handled in a later round, and even
        // then the warning must not be repeated.
        ServiceLog.Append(Service, new { kind = "third" });
        Assert.True(ServiceLog.Flush());

        if (linked == "folder")
            Assert.False(File.Exists(target));
        else
            Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(1, _host!.Log.Count("is a link leading outside the data folder", LogLevel.Warning));
    }

    [Fact]
    public void A_link_that_stays_inside_the_data_folder_is_written_through()
    {
        string inside = Path.Combine(_data, "elsewhere");
        Directory.CreateDirectory(inside);
        // The log folder is a link here too, but its target lies within the data folder: where a
        // link leads decides, not that it is one.
        Directory.CreateSymbolicLink(Path.Combine(_data, "logs"), inside);

        ServiceLog.Append(Service, new { kind = "kept" });

        Assert.Equal("kept", (string?)Assert.Single(ServiceLog.Read(Service))["kind"]);
        Assert.True(File.Exists(Path.Combine(inside, Service + ".jsonl")));
    }

    [Fact]
    public void Quitting_writes_every_queued_record()
    {
        for (int i = 0; i < 2000; i++)
            ServiceLog.Append(Service, new { i });
        // The path is taken while the host is alive, since it depends on the host's data folder.
        string path = LogPath;

        // No Flush comes before this, so disposal alone has to write out the queue. Clearing the
        // field keeps the test's own Dispose from disposing the host again.
        _host!.Dispose();
        _host = null;

        Assert.Equal(2000, File.ReadAllLines(path).Length);
    }
}
