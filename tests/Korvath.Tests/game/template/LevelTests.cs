/*
 * Covers the life of a level, the manager that loads and saves levels, and the list that maps
 * level indexes to scenes. The state tests build a level whose event channels all write to one
 * list, drive it by touches and manager calls, and compare the state and the event order. The
 * manager tests check the saved record across two hosts that share a data folder, the record key,
 * and when the first touch is armed again. The last test loads real scene definitions and restarts
 * one.
 */
using _Game.Scripts.LevelManagement;
using Korvath.Engine;
using OlvoStudio.Events;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.template;

public sealed class LevelTests
{
    /// <summary>
    /// Writes its name to a list shared by all the channels of a level, so the list keeps the order
    /// of events across channels as well as their number.
    /// </summary>
    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public readonly List<string> Calls;
        private readonly string _name;

        public Counter(List<string> calls, string name)
        {
            Calls = calls;
            _name = name;
        }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Calls.Add(_name);
    }

    private static (Level Level, List<string> Events) BuildLevel(bool beforeSuccess = true, bool beforeFail = true)
    {
        var events = new List<string>();
        VoidEvent Channel(string name)
        {
            var channel = new VoidEvent();
            channel.AddListener(new Counter(events, name));
            return channel;
        }

        var go = new GameObject("Level");
        // The level stays inactive until its flags and channels are set, so an event raised at
        // start-up reaches the listeners.
        go.SetActive(false);
        var level = go.AddComponent<Level>();
        level.hasLevelBeforeSuccess = beforeSuccess;
        level.hasLevelBeforeFail = beforeFail;
        level.levelEvents = new LevelEvents
        {
            onLevelLoad = Channel("load"),
            onLevelStart = Channel("start"),
            onLevelBeforeSuccess = Channel("beforeSuccess"),
            onLevelSuccess = Channel("success"),
            onLevelBeforeFail = Channel("beforeFail"),
            onLevelFail = Channel("fail"),
            onLevelFinished = Channel("finished"),
        };
        go.SetActive(true);
        return (level, events);
    }

    [Fact]
    public void A_level_loads_starts_on_the_first_touch_and_succeeds_once()
    {
        using var host = EngineHost.Create();
        var (level, events) = BuildLevel();
        // The first frame loads the level; until then no touch is sent.
        host.Step();
        Assert.Equal(Level.State.Loaded, level.state);

        level.OnFirstTouch();
        // The second touch must be ignored: the list below holds a single "start".
        level.OnFirstTouch();
        Assert.Equal(Level.State.Started, level.state);

        var manager = LevelManager.Instance!;
        manager.StartCurrentLevelBeforeSuccess();
        // The step before success is asked for twice through the manager and once more on the
        // level itself below, yet it may be reported once.
        manager.StartCurrentLevelBeforeSuccess();
        Assert.Equal(Level.State.BeforeSuccess, level.state);
        Assert.True(level.IsFinished);
        level.OnLevelBeforeSuccess();
        // Success raises two events in a fixed order, its own and then "finished".
        manager.SuccessCurrentLevel();

        Assert.Equal(Level.State.Succeed, level.state);
        Assert.Equal(["load", "start", "beforeSuccess", "success", "finished"], events);
    }

    [Fact]
    public void A_level_fails_once_and_the_first_touch_after_that_does_nothing()
    {
        using var host = EngineHost.Create();
        var (level, events) = BuildLevel();
        host.Step();
        level.OnFirstTouch();
        var manager = LevelManager.Instance!;
        manager.StartCurrentLevelBeforeFail();
        manager.StartCurrentLevelBeforeFail();
        level.OnLevelBeforeFail();
        manager.FailCurrentLevel();
        // A failed level must not go back to Started, so this touch may change neither the state
        // nor the event list.
        level.OnFirstTouch();

        Assert.Equal(Level.State.Failed, level.state);
        Assert.Equal(["load", "start", "beforeFail", "fail", "finished"], events);
    }

    [Fact]
    public void Without_a_before_success_step_the_finish_line_leaves_the_state_alone()
    {
        using var host = EngineHost.Create();
        var (level, events) = BuildLevel(beforeSuccess: false);
        host.Step();
        level.OnFirstTouch();
        // With the flag off the call is dropped entirely: the level stays Started and no event is
        // raised.
        LevelManager.Instance!.StartCurrentLevelBeforeSuccess();

        Assert.Equal(Level.State.Started, level.state);
        Assert.Equal(["load", "start"], events);
    }

    [Fact]
    public void A_fresh_install_starts_at_level_one_and_the_next_level_is_saved_under_Runner_LevelData()
    {
        // A folder with a random name keeps saves from other runs out, so the manager really
        // starts without a record.
        var data = Path.Combine(Path.GetTempPath(), "korvath-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = EngineHost.Create(new EngineOptions { DataDirectory = data }))
            {
                var manager = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
                host.Step();
                Assert.Equal("Runner_LevelData", manager.DataKey);
                // The stored index counts from 0 and the displayed one from 1.
                Assert.Equal((0, 1), (manager.CurrentLevelIndex, manager.DisplayLevelIndex));

                manager.LoadNextLevel();
                // The record is read from the manager's file and not from the manager, which
                // proves that LoadNextLevel has already written it.
                var stored = EngineSaves.Load<LevelData>("Runner_LevelData", manager.FilePath);
                Assert.Equal((1, 2, false), (stored.currentLevelIndex, stored.displayLevelIndex, stored.isLevelRandomly));
            }

            // The first host is disposed by now, so the new manager can know the level only from
            // the saved file.
            using (EngineHost.Create(new EngineOptions { DataDirectory = data }))
            {
                var again = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
                EngineHost.Current!.Step();
                Assert.Equal((1, 2), (again.CurrentLevelIndex, again.DisplayLevelIndex));
            }
        }
        finally
        {
            // Runs after a failed check too, so the temporary folder does not stay behind.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_record_key_follows_the_game_type()
    {
        using var host = EngineHost.Create();
        var settings = LevelSettings.Current!;
        // The settings object is changed in place, so the old value is kept and put back in the
        // finally block, where a failed check cannot skip it.
        GameType saved = settings.gameType;
        try
        {
            // Set before the manager is created, so the manager starts with this game type.
            settings.gameType = GameType.Idle;
            var manager = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
            host.Step();
            Assert.Equal("Idle_LevelData", manager.DataKey);
        }
        finally
        {
            settings.gameType = saved;
        }
    }

    [Fact]
    public void Starting_the_level_twice_loads_it_once_and_each_load_rearms_the_first_touch()
    {
        using var host = EngineHost.Create();
        var manager = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
        var input = OlvoStudio.Managers.InputManager.Instance!;
        host.Step();

        input.OnFirstTouch();
        Assert.True(input.DidFirstTouch);
        // Loading clears the first-touch flag, which makes the flag a sign of whether a load took
        // place.
        manager.StartLevel();
        Assert.False(input.DidFirstTouch);
        input.OnFirstTouch();
        // The flag stays true after this second start, so no second load happened; the restart
        // below does load and clears it.
        manager.StartLevel();
        Assert.True(input.DidFirstTouch);
        manager.RestartCurrentLevel();
        Assert.False(input.DidFirstTouch);
    }

    [Fact]
    public void The_level_order_reads_as_text_and_names_a_scene_for_every_index()
    {
        var orders = new LevelOrders { defaults = ["A", "B"], randoms = ["R1", "R2"] };

        Assert.Equal("defaults: [\nA,\nB\n]\n---------\nrandoms: [\nR1,\nR2\n]", orders.ToString());
        // Indexes 0 and 1 use the defaults, 2 and 3 the randoms, and 4 wraps round to R1.
        Assert.Equal(["A", "B", "R1", "R2", "R1"], Enumerable.Range(0, 5).Select(orders.SceneNameFor));
        // With no randoms the defaults still supply a scene for an index beyond their end, and
        // with both lists empty the answer is null.
        Assert.Equal("A", new LevelOrders { defaults = ["A"] }.SceneNameFor(3));
        Assert.Null(new LevelOrders().SceneNameFor(0));
    }

    [Fact]
    public void Loading_a_level_puts_a_fresh_copy_of_its_scene_in_place_and_makes_it_active()
    {
        var scenes = new List<Korvath.Engine.Scenes.SceneDefinition>
        {
            new("Boot", b =>
            {
                var manager = b.Create<LevelManager>(nameof(LevelManager));
                var listener = manager.gameObject.AddComponent<SceneEventListener>();
                _ = listener;
            }),
            new("RunnerLevel", b => b.Create<Level>("Level")),
        };
        using var host = EngineHost.Create(new EngineOptions { Scenes = scenes });
        host.Step();
        var manager = LevelManager.Instance!;
        // Passes each loaded scene on to the manager, and is subscribed before StartLevel so that
        // the first load is not missed.
        Korvath.Engine.Scenes.SceneManager.sceneLoaded += (scene, _) => manager.OnSceneLoaded(scene);

        manager.StartLevel();
        // Three frames give the scene time to load and its level to start before the manager is
        // asked for it.
        host.StepFrames(3);
        Level first = manager.CurrentLevel!;
        Assert.Equal("RunnerLevel", manager.CurrentLevelSceneName);
        Assert.Equal("RunnerLevel", Korvath.Engine.Scenes.SceneManager.GetActiveScene().name);
        // Moves the first copy on to Started, so finding Loaded after the restart shows fresh
        // state and not a reused level.
        first.OnFirstTouch();

        manager.RestartCurrentLevel();
        host.StepFrames(3);
        Level second = manager.CurrentLevel!;
        Assert.NotSame(first, second);
        Assert.Equal(Level.State.Loaded, second.state);
        // Boot and one RunnerLevel remain, so the restart removed the earlier copy.
        Assert.Equal(2, Korvath.Engine.Scenes.SceneManager.sceneCount);
    }
}
