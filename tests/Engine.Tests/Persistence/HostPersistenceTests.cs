/*
 * Runs preferences and FieldJson inside a real EngineHost rather than against the persistence
 * classes alone. Two hosts created one after the other on the same DataDirectory stand for two
 * runs of a game, with the folder as their only intended link.
 */
using Korvath.Engine;
using Korvath.Engine.Json;
using Korvath.Engine.Persistence;

namespace Korvath.Engine.Tests.Persistence;

public sealed class HostPersistenceTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so runs cannot read each other's
    /// data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvath-hostpersist-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    [Fact]
    public void Preferences_written_before_quit_are_read_by_the_next_run()
    {
        using (EngineHost.Create(new EngineOptions { DataDirectory = _folder }))
        {
            // Save is not called here, so the value reaches the next host only if quitting or
            // disposing writes it.
            Preferences.SetInt("total_die_count", 3);
            Application.Quit();
        }
        using (EngineHost.Create(new EngineOptions { DataDirectory = _folder }))
        {
            Assert.Equal(3, Preferences.GetInt("total_die_count"));
            Assert.Equal(_folder, Application.persistentDataPath);
        }
    }

    private sealed class Holder
    {
        public int Count = 2;
        public GameObject? Target;
        public string Label = "x";
    }

    [Fact]
    public void FieldJson_leaves_engine_object_references_out()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _folder });
        var holder = new Holder { Target = new GameObject("t") };
        // Target is set to a live object and still gets no key at all, not even a null.
        Assert.Equal("{\"Count\":2,\"Label\":\"x\"}", FieldJson.ToJson(holder));
    }
}
