/*
 * Tests the game manager on a bare engine host: pause keys, frame rate, stored flags and quality
 * changes. Each test creates a host and then adds the manager component to a new object; the
 * manager reads its stored values during that call, so preferences must be written and handlers
 * attached between the two steps. Time scale, current quality and the events are static, so event
 * handlers are removed in finally blocks.
 */
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.boot;

public class GameManagerTests
{
    // The template menus' key; the tables below use the advertisement keys 5124125 (rewarded) and 215124 (interstitial).
    private const int Menu = 12343124;

    /// <summary>
    /// The log is checked right after AddComponent with no frame stepped, so the manager's wake-up
    /// must have run inside that call.
    /// </summary>
    private static GameManager NewManager(EngineHost host)
    {
        // No Firebase adapter in a bare host: the manager says so and uses the shipped quality.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        Assert.True(host.Log.Contains("no remote configuration"));
        return manager;
    }

    /// <summary>
    /// Each step is "+key" (pause), "-key" (resume) or "=scale" (someone else sets the time scale);
    /// the expected time scale and paused state follow the last step.
    /// </summary>
    [Theory]
    [InlineData(new[] { "+5124125", "+215124", "-5124125" }, 0f, true)]
    [InlineData(new[] { "+5124125", "+215124", "-5124125", "-215124" }, 1f, false)]
    [InlineData(new[] { "+12343124", "+12343124", "-12343124" }, 1f, false)]
    [InlineData(new[] { "=0", "-5124125" }, 0f, false)]
    [InlineData(new[] { "+215124", "=0.5", "+215124" }, 0.5f, true)]
    [InlineData(new[] { "+5124125", "=0.5", "-5124125" }, 1f, false)]
    public void Pause_keys_hold_the_time_scale_until_the_last_one_is_released(string[] steps, float scale, bool paused)
    {
        using var host = EngineHost.Create();
        GameManager manager = NewManager(host);
        foreach (string step in steps)
        {
            // The leading sign is cut off first, so "-5124125" resumes key 5124125. The keys used
            // here lie below 16,777,216 (2 to the 24th), so a float holds them exactly and the
            // cast back to int loses nothing; larger keys could be rounded.
            float value = float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case '+':
                    manager.PauseGame((int)value);
                    break;
                case '-':
                    manager.ResumeGame((int)value);
                    break;
                default:
                    // Bypasses the manager, to show when it touches the scale. Pausing again with
                    // a held key leaves 0.5 alone, releasing a key that was not held leaves 0
                    // alone, and releasing the last held key sets 1 rather than the 0.5 set
                    // meanwhile.
                    Time.timeScale = value;
                    break;
            }
        }
        Assert.Equal(scale, Time.timeScale);
        Assert.Equal(paused, manager.IsGamePaused);
    }

    [Fact]
    public void Frame_rate_reads_infinite_while_paused_and_the_engine_settings_apply_at_the_first_frame()
    {
        using var host = EngineHost.Create();
        GameManager manager = NewManager(host);
        // Must come before the first step, because the frame rate is taken from these settings
        // during that frame.
        manager.allSettings = _Game.Scripts.Scripts_Korvath.SettingsContainer.LoadShipped();
        host.Step();
        Assert.True(manager.IsPlayerInBase);
        Assert.Equal(manager.allSettings.gameSettings!.targetFrameRateAndroid, Application.targetFrameRate);
        Assert.Equal(0, Korvath.Engine.Rendering.QualitySettings.vSyncCount);
        Assert.Equal(30f, Korvath.Engine.Rendering.QualitySettings.shadowDistance);

        Assert.Equal(60f, GameManager.ActiveFps, 3);
        manager.PauseGame(Menu);
        host.Step();
        Assert.True(float.IsPositiveInfinity(GameManager.ActiveFps));
        manager.ResumeGame(Menu);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(0, QualityType.High)]
    [InlineData(1, QualityType.Low)]
    [InlineData(2, QualityType.High)]
    public void Stored_quality_flag_means_low_only_when_it_is_one(int stored, QualityType expected)
    {
        using var host = EngineHost.Create();
        // Written before the manager exists, since the flag is read while the component is added.
        // The case 2 shows that the test is for exactly 1, not for any nonzero value.
        Preferences.SetInt("is_low_quality", stored);
        NewManagerWithoutRemoteCheck();
        Assert.Equal(expected, GameManager.currentQualityType);
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    public void Stored_end_game_flag_restores_the_mode_and_announces_it_only_when_on(int? stored, bool on, int raised)
    {
        using var host = EngineHost.Create();
        // A null case leaves the key unwritten, which must behave like a stored 0.
        if (stored is { } value)
            Preferences.SetInt("is_end_game_activated", value);
        int count = 0;
        void OnEndGame() => count++;
        // Attached before the manager is created, because the event is raised during creation and
        // a later listener would miss it.
        GameManager.onEndGameModeActivated += OnEndGame;
        try
        {
            GameManager manager = NewManagerWithoutRemoteCheck();
            Assert.Equal(on, manager.IsEndGameActivated);
            Assert.Equal(raised, count);
        }
        finally
        {
            GameManager.onEndGameModeActivated -= OnEndGame;
        }
    }

    [Fact]
    public void Changing_quality_tells_listeners_and_stores_the_flag_at_once()
    {
        using var host = EngineHost.Create();
        GameManager manager = NewManager(host);
        var heard = new List<QualityType>();
        void OnChange(QualityType q) => heard.Add(q);
        GameManager.onQualityChange += OnChange;
        try
        {
            manager.ChangeQuality(QualityType.Low);
            // Read with no frame in between, so the flag must be written inside ChangeQuality
            // itself.
            Assert.Equal(1, Preferences.GetInt("is_low_quality"));
            manager.ChangeQuality(QualityType.High);
            Assert.Equal(0, Preferences.GetInt("is_low_quality"));
            Assert.Equal([QualityType.Low, QualityType.High], heard);
            Assert.Equal(QualityType.High, GameManager.currentQualityType);
        }
        finally
        {
            GameManager.onQualityChange -= OnChange;
        }
    }

    private static GameManager NewManagerWithoutRemoteCheck() => new GameObject("GameManager").AddComponent<GameManager>();
}
