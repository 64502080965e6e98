/*
 * Checks how XpManager counts experience, raises levels, updates the level bar, refills health and
 * stores progress with a delay. Each test creates a host, calls Build for a scene with a given
 * threshold table, and steps once before it earns experience. Level and experience are read from
 * static members of XpManager, while Stored looks at what has reached the file. The tests use the
 * table 10, 20, 30, in which level 1 needs 10 and level 2 needs 20.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.boot;
using Korvath.Tests.framework.UIElements;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.services.data;

public sealed class XpManagerTests
{
    private sealed class Scene
    {
        public XpManager Manager = null!;
        public LevelBar Bar = null!;
        public CharacterHealthController Health = null!;
    }

    /// <summary>
    /// Needs a running host, since it sets the player on MiniGameManager.Instance. The player and
    /// the bar are ready before the manager's object is activated, because the manager may use them
    /// as soon as it wakes.
    /// </summary>
    private static Scene Build(params int[] table)
    {
        var canvas = UiFixture.Canvas();
        RectTransform barRect = UiFixture.Rect("LevelBar", canvas, Vector2.Zero, new Vector2(600, 60));
        var bar = barRect.gameObject.AddComponent<LevelBar>();
        bar.fill = UiFixture.Rect("fill", barRect, Vector2.Zero, new Vector2(600, 60)).gameObject.AddComponent<Image>();
        bar.passiveFill = UiFixture.Rect("passive", barRect, Vector2.Zero, new Vector2(600, 60)).gameObject.AddComponent<Image>();
        bar.levelText = UiFixture.Rect("level", barRect, Vector2.Zero, new Vector2(60, 60)).gameObject.AddComponent<Text>();
        bar.xpText = UiFixture.Rect("xp", barRect, Vector2.Zero, new Vector2(200, 60)).gameObject.AddComponent<Text>();

        var playerObject = new GameObject("Player");
        var player = playerObject.AddComponent<Player>();
        player.characterHealthController = playerObject.AddComponent<CharacterHealthController>();
        // Sets the full health that a level-up has to restore.
        player.characterHealthController.SetHealth(100);
        MiniGameManager.Instance!.playerRef = player;

        var go = new GameObject(nameof(XpManager));
        go.SetActive(false);
        var manager = go.AddComponent<XpManager>();
        manager.xpDataPerLevel = new XpDataPerLevel { _xpDatas = [.. table] };
        manager.levelBar = bar;
        go.SetActive(true);
        return new Scene { Manager = manager, Bar = bar, Health = player.characterHealthController };
    }

    /// <summary>
    /// Null means that nothing has been stored yet; the key is checked first so that a missing file
    /// is not loaded.
    /// </summary>
    private static XpData? Stored() =>
        EngineSaves.KeyExists("Experience", XpManager.FilePath) ? EngineSaves.Load<XpData>("Experience", XpManager.FilePath) : null;

    [Fact]
    public void A_new_player_is_level_one_with_no_experience_and_the_bar_empty()
    {
        using var host = EngineHost.Create();
        Scene scene = Build(10, 20, 30);
        host.Step();

        Assert.Equal((1, 0, 10), (XpManager.CurrentLevel, XpManager.CurrentXp, XpManager.MaxXp));
        Assert.Equal("0/10", scene.Bar.xpText!.text);
        Assert.Equal("1", scene.Bar.levelText!.text);
        Assert.Equal(0f, scene.Bar.fill!.fillAmount);
    }

    [Fact]
    public void A_gain_past_the_threshold_raises_one_level_carries_the_surplus_and_refills_health()
    {
        using var host = EngineHost.Create();
        Scene scene = Build(10, 20, 30);
        host.Step();
        // Health is lowered from 100 to 12 so that the refill on level-up can be seen.
        scene.Health.health = 12;
        int levelUps = 0;
        void OnLevelUp() => levelUps++;
        XpManager.OnLevelUpgraded += OnLevelUp;
        try
        {
            // At level 1 the threshold is 10, so a gain of 25 leaves 15 for level 2. That is below
            // its threshold of 20, so only one level is raised.
            XpManager.EarnXp(25);
            Assert.Equal((2, 15), (XpManager.CurrentLevel, XpManager.CurrentXp));
            Assert.Equal(1, levelUps);
            Assert.Equal(100, scene.Health.health);
            // The bar is read after a second and a half, when it should have settled at 15 / 20 =
            // 0.75.
            host.StepSeconds(1.5f);
            Assert.Equal("15/20", scene.Bar.xpText!.text);
            Assert.Equal("2", scene.Bar.levelText!.text);
            Assert.Equal(0.75f, scene.Bar.fill!.fillAmount, 3);

            // Level 2 is the top of a three-entry table: the experience grows past the threshold.
            XpManager.EarnXp(10);
            Assert.Equal((2, 25), (XpManager.CurrentLevel, XpManager.CurrentXp));
            XpManager.EarnXp(100);
            Assert.Equal((2, 125), (XpManager.CurrentLevel, XpManager.CurrentXp));
            Assert.Equal(1, levelUps);
        }
        finally
        {
            XpManager.OnLevelUpgraded -= OnLevelUp;
        }
    }

    [Fact]
    public void Gains_within_five_seconds_reach_the_store_in_one_write_five_seconds_after_the_first()
    {
        using var host = EngineHost.Create();
        Build(10, 20, 30);
        host.Step();

        XpManager.EarnXp(3);
        host.StepSeconds(1f);
        XpManager.EarnXp(3);
        host.StepSeconds(1f);
        XpManager.EarnXp(3);
        // Now 1 + 1 + 2.8 = 4.8 seconds have passed since the first gain, so nothing may be stored
        // yet.
        host.StepSeconds(2.8f);
        Assert.Null(Stored());

        // At 5.1 seconds the single write holds all three gains, 3 + 3 + 3 = 9. If each gain
        // restarted the wait, the write would come only at 7 seconds.
        host.StepSeconds(0.3f);
        Assert.Equal(new XpData(1, 9), Stored());

        // Nothing is left waiting: no second write follows.
        EngineSaves.DeleteFile(XpManager.FilePath);
        host.StepSeconds(6f);
        Assert.Null(Stored());
    }

    [Fact]
    public void The_store_is_written_on_real_time_even_while_the_game_is_paused()
    {
        using var host = EngineHost.Create();
        Build(10, 20, 30);
        host.Step();
        // A time scale of zero stops scaled time, so a wait measured in game time would never end
        // and the store would stay empty.
        Time.timeScale = 0f;
        XpManager.EarnXp(4);
        host.StepSeconds(5.1f);
        Assert.Equal(new XpData(1, 4), Stored());
    }

    [Fact]
    public void A_gain_just_before_quitting_survives_the_restart()
    {
        using var folder = new DataFolder();
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
        {
            Build(10, 20, 30);
            first.Step();
            // 13 is 10 to pass level 1 and 3 left over. Only one of the five seconds passes before
            // the host is disposed, so the write has to come from quitting and not from the timer.
            XpManager.EarnXp(13);
            first.StepSeconds(1f);
        }

        using var second = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        Scene scene = Build(10, 20, 30);
        second.Step();
        Assert.Equal((2, 3), (XpManager.CurrentLevel, XpManager.CurrentXp));
        Assert.Equal("3/20", scene.Bar.xpText!.text);
    }

    /// <summary>
    /// With three entries the top level is 2, so 99 comes down to 2 and its 5 experience are kept.
    /// Level 0 is raised to 1, the lowest, and -4 experience to 0.
    /// </summary>
    [Theory]
    [InlineData(99, 5, 2, 5)]
    [InlineData(0, -4, 1, 0)]
    public void A_saved_pair_out_of_range_is_brought_into_the_table(int level, int xp, int expectedLevel, int expectedXp)
    {
        using var folder = new DataFolder();
        // The first host only writes the bad pair and is gone before the manager under test reads
        // it.
        using (EngineHost.Create(new EngineOptions { DataDirectory = folder.Path }))
            EngineSaves.Save("Experience", new XpData(level, xp), XpManager.FilePath);

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = folder.Path });
        Build(10, 20, 30);
        host.Step();
        Assert.Equal((expectedLevel, expectedXp), (XpManager.CurrentLevel, XpManager.CurrentXp));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("out of range", StringComparison.Ordinal));
    }
}
