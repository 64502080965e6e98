using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// Every file the game reads at start, damaged every way we know of, in a data folder where every other
/// store holds its value: the store starts on its default, a broken file is kept aside byte for byte (one
/// that merely cannot be read is left exactly as it was and not written over), the next write through the
/// store does no harm, and no other store loses anything.
/// </summary>
public sealed class StoredFileDamageTests : IClassFixture<SeededGame>
{
    private readonly SeededGame _game;
    private string? _outside;

    public StoredFileDamageTests(SeededGame game) => _game = game;

    public static TheoryData<string, Variant> Cases
    {
        get
        {
            var cases = new TheoryData<string, Variant>();
            foreach (var store in GameStore.All)
            {
                foreach (Variant variant in Enum.GetValues<Variant>())
                {
                    // Windows has no named pipes in the file system.
                    if (variant == Variant.Pipe && OperatingSystem.IsWindows())
                        continue;
                    cases.Add(store.Name, variant);
                }
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_gives_the_default_is_kept_aside_or_left_alone_and_spares_every_other_store(string storeName, Variant variant)
    {
        GameStore store = GameStore.Named(storeName);
        string folder = _game.CopyFolder();
        string path = Path.Combine(folder, store.File);
        byte[] good = File.ReadAllBytes(path);
        bool unreadable = variant is Variant.Folder or Variant.Unreadable;
        byte[]? damaged = unreadable ? null : Damage(store, variant, path, good);
        UnreadableFile? refused = variant == Variant.Unreadable ? new UnreadableFile(path) : null;
        if (variant == Variant.Folder)
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "someone's");
        }

        try
        {
            using (var start = new GameStart(folder, refused is null ? null : refused.Arm))
            {
                Assert.Equal(store.Fallback, store.Read(start));
                // The write that used to destroy the damaged file.
                store.Write(start, 7);
                Assert.DoesNotContain(start.Host.Log.Entries, e => e.Message.Contains(" threw", StringComparison.Ordinal));
            }
        }
        finally
        {
            refused?.Dispose();
        }

        Assert.Empty(Directory.GetFiles(folder, "*" + StoredFile.TempSuffix, SearchOption.AllDirectories));
        string[] asides = AsideEntries(folder);
        if (unreadable)
        {
            Assert.Empty(asides);
            if (variant == Variant.Folder)
                Assert.Equal("someone's", File.ReadAllText(Path.Combine(path, "inside.txt")));
            else
                Assert.Equal(good, File.ReadAllBytes(path));
        }
        else
        {
            string aside = Assert.Single(asides);
            Assert.StartsWith(path + StoredFile.AsideInfix, aside, StringComparison.Ordinal);
            if (variant != Variant.Pipe)
                Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), "the kept-aside file is not the damaged file");
            if (variant == Variant.LinkToGarbage)
            {
                // The link itself went aside; what it pointed at, outside the data folder, is untouched.
                Assert.Equal(_outside, new FileInfo(aside).LinkTarget);
                Assert.Equal(damaged, File.ReadAllBytes(_outside!));
                Assert.Null(new FileInfo(path).LinkTarget);
            }
        }

        // The next start: every other store as seeded; the damaged one as its last write left it (a file that
        // could not be read, now readable again, still holds its seeded value).
        using (var start = new GameStart(folder))
        {
            foreach (var other in GameStore.All)
            {
                int expected = other != store ? _game.Seeded(other)
                    : variant == Variant.Unreadable ? _game.Seeded(store)
                    : variant == Variant.Folder ? store.Fallback
                    : AfterOneWrite(store);
                Assert.True(expected == other.Read(start), other.Name + ": expected " + expected);
            }
        }
    }

    /// <summary>A store that started from nothing and then took one write of 7.</summary>
    private static int AfterOneWrite(GameStore store) =>
        store == GameStore.Receipts || store == GameStore.Subscriptions ? 1 : 7;

    private byte[] Damage(GameStore store, Variant variant, string path, byte[] good)
    {
        switch (variant)
        {
            case Variant.Pipe:
                File.Delete(path);
                SeededGame.MakePipe(path);
                return [];
            case Variant.LinkToGarbage:
                _outside = _game.Scratch("garbage");
                byte[] garbage = store.Damaged(Variant.RandomBytes, good);
                File.WriteAllBytes(_outside, garbage);
                File.Delete(path);
                File.CreateSymbolicLink(path, _outside);
                return garbage;
            default:
                byte[] bytes = store.Damaged(variant, good);
                File.WriteAllBytes(path, bytes);
                return bytes;
        }
    }

    private static string[] AsideEntries(string folder)
    {
        var found = new List<string>();
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*" + StoredFile.AsideInfix + "*", SearchOption.AllDirectories))
            found.Add(entry);
        return [.. found];
    }
}
