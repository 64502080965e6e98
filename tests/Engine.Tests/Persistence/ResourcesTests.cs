/*
 * Exercises the loading of game assets from a resources folder. Each test writes JSON or text with
 * WriteAsset, loads it through Resources, and compares the result with the file and with the
 * values the constructor set. Resources keeps loaded assets in static state, one per type and path
 * until ResetForHost, so tests that edit a file after loading it depend on that order. xUnit
 * builds a new test object for each test, which gives every test its own PersistenceTestFolder,
 * and Dispose releases it.
 */
namespace Korvath.Engine.Tests.Persistence;

public sealed class GameTuning : DataAsset
{
    public float moveSpeed = 4f;
    /// <summary>
    /// Two tests expect this 10 to survive a load: one whose JSON leaves startCoins out, and one
    /// whose JSON breaks off before its value.
    /// </summary>
    public int startCoins = 10;
    public List<string> zones = [];
}

public sealed class OtherTuning : DataAsset
{
    /// <summary>
    /// Has no initialiser, so a 5 or a 1 found here must have come from the file.
    /// </summary>
    public int startCoins;
}

public sealed class PlainRecord
{
    public int value = 1;
}

public sealed class ResourcesTests : IDisposable
{
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Load_reads_the_asset_over_constructor_values()
    {
        _folder.WriteAsset("settings/tuning.json", "{\"moveSpeed\":6.5,\"zones\":[\"a\",\"b\"]}");

        GameTuning tuning = Resources.Load<GameTuning>("settings/tuning")!;

        Assert.Equal(6.5f, tuning.moveSpeed);
        Assert.Equal(10, tuning.startCoins);
        Assert.Equal(["a", "b"], tuning.zones);
        // The JSON holds no name. It comes from the last part of the path, so "settings/tuning"
        // gives "tuning".
        Assert.Equal("tuning", tuning.name);
    }

    [Fact]
    public void Load_gives_one_instance_per_type_and_path_for_the_run()
    {
        _folder.WriteAsset("tuning.json", "{\"startCoins\":20}");
        _folder.WriteAsset("copy.json", "{\"startCoins\":20}");

        GameTuning first = Resources.Load<GameTuning>("tuning")!;
        first.startCoins = 99;
        // The file now says 1 while the loaded instance says 99, so the asserts below can tell a
        // kept instance from a second read.
        File.WriteAllText(Path.Combine(_folder.AssetsPath, "resources", "tuning.json"), "{\"startCoins\":1}");

        Assert.Same(first, Resources.Load<GameTuning>("tuning"));
        Assert.Equal(99, Resources.Load<GameTuning>("tuning")!.startCoins);
        Assert.NotSame(first, Resources.Load<GameTuning>("copy"));
        // Another type under the same path is its own asset, read from the file as it is now.
        Assert.Equal(1, Resources.Load<OtherTuning>("tuning")!.startCoins);
    }

    [Fact]
    public void Two_types_sharing_a_path_get_their_own_instances()
    {
        _folder.WriteAsset("shared.json", "{\"startCoins\":5}");

        GameTuning a = Resources.Load<GameTuning>("shared")!;
        OtherTuning b = Resources.Load<OtherTuning>("shared")!;
        a.startCoins = 6;

        Assert.Equal(5, b.startCoins);
        Assert.Same(b, Resources.Load<OtherTuning>("shared"));
    }

    [Fact]
    public void A_missing_asset_gives_null_warns_once_and_is_retried_later()
    {
        Assert.Null(Resources.Load<GameTuning>("late"));
        Assert.Null(Resources.Load<GameTuning>("late"));
        // Two misses leave one warning, yet the miss itself is not kept as a result: the load
        // after WriteAsset finds the file.
        Assert.Equal(1, _folder.LogLines.Count("Resources: no asset at 'late.json'", LogLevel.Warning));

        _folder.WriteAsset("late.json", "{\"startCoins\":3}");

        GameTuning loaded = Resources.Load<GameTuning>("late")!;
        Assert.Equal(3, loaded.startCoins);
        Assert.Same(loaded, Resources.Load<GameTuning>("late"));
    }

    [Fact]
    public void A_malformed_asset_is_logged_and_keeps_its_defaults()
    {
        // The text stops after the colon, so startCoins gets no value. Unlike a missing file, this
        // gives an instance, not null.
        _folder.WriteAsset("broken.json", "{\"startCoins\":");
        _folder.LogLines.ExpectError("Resources: 'broken.json' is not valid JSON");

        GameTuning tuning = Resources.Load<GameTuning>("broken")!;

        Assert.Equal(10, tuning.startCoins);
        Assert.True(_folder.LogLines.Contains("Resources: 'broken.json'", LogLevel.Error));
    }

    [Fact]
    public void LoadJson_gives_a_fresh_record_each_call()
    {
        _folder.WriteAsset("records/plain.json", "{\"value\":7}");

        PlainRecord first = Resources.LoadJson<PlainRecord>("records/plain")!;
        // If LoadJson shared instances as Load does, this 100 would show up in the second record
        // instead of the file's 7.
        first.value = 100;
        PlainRecord second = Resources.LoadJson<PlainRecord>("records/plain")!;

        Assert.NotSame(first, second);
        Assert.Equal(7, second.value);
        Assert.Null(Resources.LoadJson<PlainRecord>("records/none"));
    }

    [Fact]
    public void LoadText_reads_the_file_as_is()
    {
        _folder.WriteAsset("texts/credits.txt", "Made with care\n");

        Assert.Equal("Made with care\n", Resources.LoadText("texts/credits.txt"));
        Assert.Null(Resources.LoadText("texts/none.txt"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_resources_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.Load<GameTuning>(path));
        Assert.Throws<ArgumentException>(() => Resources.LoadJson<PlainRecord>(path));
        Assert.Throws<ArgumentException>(() => Resources.LoadText(path));
    }

    [Fact]
    public void ResetForHost_forgets_loaded_assets()
    {
        _folder.WriteAsset("tuning.json", "{}");
        GameTuning first = Resources.Load<GameTuning>("tuning")!;

        Resources.ResetForHost();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), Resources.AssetsRoot);
        // The reset moved AssetsRoot back to the program's own assets folder, so the test folder
        // must be set again before the next load.
        Resources.AssetsRoot = _folder.AssetsPath;

        Assert.NotSame(first, Resources.Load<GameTuning>("tuning"));
    }
}
