/*
 * Tests the static Preferences store and its file, prefs.json, in the data folder. Values are set
 * in memory, reach the disk through Save, and are loaded again after ResetForHost, which the tests
 * use to imitate a new run. The later tests damage the file or inject failures through
 * StoredFile.Faults, to show that stored settings are kept when they cannot be understood or read.
 */
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for every test case, so each one starts with an
    /// empty folder and reset statics.
    /// </summary>
    private readonly PersistenceTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_save_and_a_new_host()
    {
        Preferences.SetInt("coins", 42);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetString("name", "Ärvi \"the\" \n bold");
        // Null is stored as an empty string and the key exists, so the read below returns "" and
        // not the default "x".
        Preferences.SetString("empty", null);
        Preferences.Save();

        // Without this, the reads below could be answered from memory and would prove nothing
        // about the file.
        Preferences.ResetForHost();

        Assert.Equal(42, Preferences.GetInt("coins"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.Equal("Ärvi \"the\" \n bold", Preferences.GetString("name"));
        Assert.Equal("", Preferences.GetString("empty", "x"));
        Assert.True(Preferences.HasKey("coins"));
    }

    [Fact]
    public void Missing_keys_and_wrong_types_give_the_default()
    {
        Preferences.SetInt("level", 3);
        Preferences.SetString("title", "x");

        Assert.Equal(0, Preferences.GetInt("nothing"));
        Assert.Equal(7, Preferences.GetInt("nothing", 7));
        Assert.Equal("", Preferences.GetString("nothing"));
        // Types are not converted: "level" holds the int 3, yet asking for a float returns 1.5 and
        // asking for a string returns "fallback".
        Assert.Equal(1.5f, Preferences.GetFloat("level", 1.5f));
        Assert.Equal("fallback", Preferences.GetString("level", "fallback"));
        Assert.Equal(-1, Preferences.GetInt("title", -1));
    }

    [Fact]
    public void Setting_another_type_replaces_the_key()
    {
        // A key holds one value whatever its type, so the string removes the int and GetInt falls
        // back to 0.
        Preferences.SetInt("k", 1);
        Preferences.SetString("k", "now text");

        Assert.Equal(0, Preferences.GetInt("k"));
        Assert.Equal("now text", Preferences.GetString("k"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file_at_the_next_save()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.SetInt("c", 3);
        Preferences.Save();

        // The key is already in the file at this point, so the second Save has to remove it there
        // and not merely leave it unwritten.
        Preferences.DeleteKey("a");
        Preferences.Save();
        Preferences.ResetForHost();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.ResetForHost();
        Assert.False(Preferences.HasKey("b"));
        Assert.False(Preferences.HasKey("c"));
    }

    [Fact]
    public void Non_finite_floats_round_trip()
    {
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.PositiveInfinity);
        // An ordinary value stored beside the special ones shows that they do not make the whole
        // file unreadable.
        Preferences.SetInt("after", 5);
        Preferences.Save();
        Preferences.ResetForHost();

        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("inf"));
        Assert.Equal(5, Preferences.GetInt("after"));
    }

    /// <summary>
    /// The rows fail at different depths: broken syntax, a root that is not an object, a value that
    /// contradicts its type, and an unknown type name. One bad entry is enough to set the whole
    /// file aside.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":{\"type\":\"int\",\"value\":\"seven\"}}")]
    [InlineData("{\"a\":{\"type\":\"color\",\"value\":1}}")]
    public void A_corrupt_file_starts_empty_and_is_kept_aside(string content)
    {
        string path = _folder.Data("prefs.json");
        File.WriteAllText(path, content);

        // This read triggers the load, so the file is moved aside here, before anything is saved.
        Assert.Equal(9, Preferences.GetInt("a", 9));

        string[] aside = Directory.GetFiles(_folder.DataPath, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(_folder.LogLines.Contains("Preferences: ", LogLevel.Warning));

        // With the bad file out of the way, saving has to work again and create a new prefs.json.
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.ResetForHost();
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Fact]
    public void Save_leaves_no_temporary_file_and_an_owner_only_file()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();

        // Listing the whole folder also catches a leftover temporary file under any name. The mode
        // check is skipped on Windows, where Unix file modes do not apply.
        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder.DataPath).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.Data("prefs.json")));
    }

    [Fact]
    public void Save_without_any_use_does_not_touch_the_file()
    {
        File.WriteAllText(_folder.Data("prefs.json"), "{\"kept\":{\"type\":\"int\",\"value\":4}}");

        // Nothing has been read or set, so there is nothing loaded to write. Saving the empty
        // state here would wipe the stored key.
        Preferences.Save();

        Assert.Equal("{\"kept\":{\"type\":\"int\",\"value\":4}}", File.ReadAllText(_folder.Data("prefs.json")));
    }

    [Fact]
    public void Concurrent_writers_lose_no_key()
    {
        // Each iteration writes its own key from several threads. A lost update would show up
        // below as -1, a value no iteration writes.
        Parallel.For(0, 200, i => Preferences.SetInt("k" + i, i));
        Preferences.Save();
        Preferences.ResetForHost();

        for (int i = 0; i < 200; i++)
            Assert.Equal(i, Preferences.GetInt("k" + i, -1));
    }

    [Fact]
    public void A_file_that_cannot_be_read_loads_empty_and_is_never_saved_over()
    {
        const string stored = "{\"session\":{\"type\":\"string\",\"value\":\"game-server token\"}}";
        string path = _folder.Data("prefs.json");
        File.WriteAllText(path, stored);
        // The hook throws at the chosen step and only for this path, so the failure does not
        // depend on real file permissions.
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.Read && p == path)
                throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
        };
        // Announced before the load, because the folder's Dispose fails the test on an unexpected
        // error line.
        _folder.LogLines.ExpectError("Preferences: could not read");
        try
        {
            // The failed load yields an empty store. It still accepts SetInt, but Save has to
            // refuse to write.
            Assert.Equal("", Preferences.GetString("session"));
            Preferences.SetInt("volume", 3);
            Preferences.Save();
        }
        finally
        {
            // The hook is static and would carry over into later tests. It also has to be gone
            // before the final read, which expects the real content.
            StoredFile.Faults = null;
        }

        // The quit's save did not write "{}" (or this run's keys) over the player's settings.
        Assert.Equal(stored, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_folder.DataPath, "prefs.json.corrupt-*"));
        Assert.True(_folder.LogLines.Contains("Preferences: not saved", LogLevel.Warning));
        // Dropping the failed load lets the next read try the file again, and the untouched token
        // comes back.
        Preferences.ResetForHost();
        Assert.Equal("game-server token", Preferences.GetString("session"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_not_saved_over_either()
    {
        // An immutable file, say: it reads, but it can be neither moved nor replaced.
        string path = _folder.Data("prefs.json");
        File.WriteAllText(path, "{torn");
        // Only the move fails: the file is read and found corrupt, but cannot be set aside, so
        // saving would destroy the sole copy of its content.
        StoredFile.Faults = (step, _) =>
        {
            if (step == StoredFileStep.MoveAside)
                throw new UnauthorizedAccessException("Operation not permitted");
        };
        _folder.LogLines.ExpectError("could not be moved aside");
        try
        {
            Assert.Equal(0, Preferences.GetInt("coins"));
            Preferences.SetInt("coins", 5);
            Preferences.Save();
        }
        finally
        {
            StoredFile.Faults = null;
        }

        // The value 5 set above is given up in favour of the old bytes, which must be exactly as
        // they were.
        Assert.Equal("{torn", File.ReadAllText(path));
    }
}
