using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Tools;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.game.meta.store;
using Korvath.Tests.game.world;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.meta;

public sealed class EditorPanelTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static EditorPanel Panel()
    {
        var go = new GameObject("EditorPanel");
        go.SetActive(false);
        return go.AddComponent<EditorPanel>();
    }

    public static TheoryData<string, CurrencyTypes, float> EarnButtons => new()
    {
        { nameof(EditorPanel.EarnRuby), CurrencyTypes.Ruby, 50f },
        { nameof(EditorPanel.EarnBolt), CurrencyTypes.Bolt, 50f },
        { nameof(EditorPanel.EarnWood), CurrencyTypes.Wood, 500f },
        { nameof(EditorPanel.EarnStone), CurrencyTypes.Stone, 500f },
        { nameof(EditorPanel.EarnCoin), CurrencyTypes.Coin, 50000f },
        { nameof(EditorPanel.EarnTicket), CurrencyTypes.Ticket, 5f },
        { nameof(EditorPanel.EarnMilitaryTag), CurrencyTypes.MilitaryTag, 35f },
    };

    [Theory]
    [MemberData(nameof(EarnButtons))]
    public void The_earn_buttons_add_their_amounts_and_spend_all_empties_the_wallet(string button, CurrencyTypes type, float amount)
    {
        CurrencyManager wallet = WalletTests.Wallet();
        EditorPanel panel = Panel();
        typeof(EditorPanel).GetMethod(button)!.Invoke(panel, null);
        Assert.Equal(amount, wallet.GetCurrentCurrencyAmount(type));

        panel.SpendAllCurrencies();
        Assert.Equal(0f, wallet.GetCurrentCurrencyAmount(type));
    }

    [Fact]
    public void Showing_the_panel_pauses_the_game_and_hiding_it_resumes_whatever_else_holds_a_key()
    {
        EditorPanel panel = Panel();
        panel.Display();
        Assert.True(GamePause.IsGamePaused);
        GamePause.PauseGame(77);
        panel.Hide();
        Assert.True(GamePause.IsGamePaused);
        GamePause.ResumeGame(77);
        Assert.False(GamePause.IsGamePaused);
        panel.Display();
        panel.Hide();
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void The_test_range_refuses_a_dead_player_with_its_toast_and_changes_nothing()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        var hub = new GameObject("MiniGameManager").AddComponent<MiniGameManager>();
        var player = new GameObject("Player").AddComponent<Player>();
        hub.playerRef = player;
        _f.T.Host.Step();
        player.isDead = true;
        EditorPanel panel = Panel();
        panel.Display();

        panel.OnGoToTestRangeButtonClicked();

        Assert.Contains(EditorPanel.NeedAlive, _f.ToastsShown());
        Assert.False(panel.InTestRange);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void The_test_range_outside_the_base_asks_for_the_base_first()
    {
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        _f.T.Host.Step();
        game.IsPlayerInBase = false;
        Panel().OnGoToTestRangeButtonClicked();
        Assert.Contains(EditorPanel.NeedBase, _f.ToastsShown());
    }

    [Theory]
    [InlineData(24.5f, 50f)]
    [InlineData(30f, 25f)]
    public void The_shadow_distance_switch_toggles_between_25_and_50(float from, float to) =>
        Assert.Equal(to, EditorPanel.NextShadowDistance(from));

    [Fact]
    public void Tuned_values_are_put_back_when_the_panel_goes()
    {
        CurrencyManager wallet = WalletTests.Wallet(CurrencyTypes.Coin);
        _f.T.Host.Step();
        EditorPanel panel = Panel();
        panel.Display();
        panel.Hide();
        panel.IncreaseCoinEarnBaseValue();
        panel.IncreaseCoinEarnBaseValue();
        Assert.Equal(1.2f, wallet.GetItem(CurrencyTypes.Coin)!.value, 3);
        EngineObject.Destroy(panel.gameObject);
        _f.T.Host.Step();
        Assert.Equal(1f, wallet.GetItem(CurrencyTypes.Coin)!.value, 3);
    }

    [Fact]
    public void The_reset_deletes_the_preferences_and_the_data_folder_pauses_at_once_and_ends_at_time_scale_1()
    {
        Preferences.SetInt("some_key", 3);
        Preferences.Save();
        string file = System.IO.Path.Combine(Application.persistentDataPath, "Olvo", "Weapons");
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, "{}");
        string outside = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Application.persistentDataPath)!, "not-ours-" + Guid.NewGuid().ToString("N"));
        System.IO.File.WriteAllText(outside, "keep");
        int loads = 0;
        Action previous = GamePurger.LoadBootScene;
        GamePurger.LoadBootScene = () => loads++;
        try
        {
            GamePurger.Run();
            _f.T.Host.Step();
            Assert.True(GamePause.IsGamePaused);
            _f.T.Run(0.5f);

            Assert.Equal(1, loads);
            Assert.False(Preferences.HasKey("some_key"));
            Assert.False(System.IO.File.Exists(file));
            Assert.True(System.IO.File.Exists(outside));
            Assert.False(GamePause.IsGamePaused);
        }
        finally
        {
            GamePurger.LoadBootScene = previous;
            System.IO.File.Delete(outside);
        }
    }

    [Theory]
    [InlineData(3, 8)]
    [InlineData(33, 2)]
    [InlineData(0, 1)]
    public void Area_masks_wrap_at_32_areas(int area, int mask) =>
        Assert.Equal(mask, NavmeshAreaMaskLogger.GetAreaMaskFromAreaID(area));

    [Fact]
    public void The_debug_flag_is_taken_out_of_the_command_line()
    {
        bool before = DeveloperTools.Enabled;
        try
        {
            DeveloperTools.Enabled = false;
            Assert.Equal(["--frames", "5"], DeveloperTools.TakeFlag(["--frames", "5"]));
            Assert.False(DeveloperTools.Enabled);
            Assert.Equal(["--frames", "5"], DeveloperTools.TakeFlag(["--debug", "--frames", "5"]));
            Assert.True(DeveloperTools.Enabled);
        }
        finally
        {
            DeveloperTools.Enabled = before;
        }
    }
}
