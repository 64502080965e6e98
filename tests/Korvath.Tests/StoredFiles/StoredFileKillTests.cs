using Korvath.Engine.Persistence;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// The process killed in the middle of a write, at every step of the atomic write of every store (through
/// the engine's fault seam: the writer stops dead there and nothing more reaches the disk, the quit
/// included): the next start finds the store readable and at or above its last acknowledged write, and no
/// temporary file is left once it has started.
/// </summary>
public sealed class StoredFileKillTests : IClassFixture<SeededGame>
{
    private static readonly StoredFileStep[] WriteSteps = [StoredFileStep.CreateTemp, StoredFileStep.WriteTemp, StoredFileStep.Replace, StoredFileStep.Replaced];

    private readonly SeededGame _game;

    public StoredFileKillTests(SeededGame game) => _game = game;

    public static TheoryData<string, StoredFileStep> Cases
    {
        get
        {
            var cases = new TheoryData<string, StoredFileStep>();
            foreach (var store in GameStore.All)
                foreach (var step in WriteSteps)
                    cases.Add(store.Name, step);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_writer_killed_at_any_step_leaves_the_store_at_or_above_its_last_acknowledged_write(string storeName, StoredFileStep step)
    {
        GameStore store = GameStore.Named(storeName);
        bool counts = store == GameStore.Receipts || store == GameStore.Subscriptions;
        string folder = _game.CopyFolder();
        string target = Path.GetFullPath(Path.Combine(folder, store.File));
        bool killed = false;

        int acknowledged;
        using (var start = new GameStart(folder))
        {
            store.Write(start, 4);
            acknowledged = counts ? _game.Seeded(store) + 1 : 4;

            StoredFile.Faults = (at, path) =>
            {
                if (killed || (at == step && string.Equals(Path.GetFullPath(path), target, StringComparison.Ordinal)))
                {
                    // Dead: this write stops here, and nothing after it reaches the disk.
                    killed = true;
                    throw new WriterKilledException();
                }
            };
            try
            {
                store.Write(start, 5);
            }
            catch (WriterKilledException)
            {
            }
            Assert.True(killed, "the write never reached " + step);
        }

        string[] leftovers = Directory.GetFiles(folder, "*" + StoredFile.TempSuffix, SearchOption.AllDirectories);
        Assert.Equal(step is StoredFileStep.WriteTemp or StoredFileStep.Replace ? 1 : 0, leftovers.Length);

        using (var start = new GameStart(folder))
        {
            Assert.Empty(Directory.GetFiles(folder, "*" + StoredFile.TempSuffix, SearchOption.AllDirectories));
            int attempted = acknowledged + 1;
            int found = store.Read(start);
            Assert.InRange(found, acknowledged, attempted);
            // Only a write that had already replaced the file (but not returned) is found.
            Assert.Equal(step == StoredFileStep.Replaced ? attempted : acknowledged, found);
            Assert.Empty(Directory.GetFileSystemEntries(folder, "*" + StoredFile.AsideInfix + "*", SearchOption.AllDirectories));
        }
    }
}
