/*
 * Covers the upgrade buttons, the progress and level display of the game panel, and the settings
 * panel. The upgrade tests build buttons, hand them to a controller with a popup, then run the
 * first frame and show the popup, since buttons are refreshed only while it shows. They buy
 * upgrades by clicking and check price, level, stored record and remaining money together. The
 * panel tests wire just the parts they read, call the panel and compare what its texts, sliders or
 * toggles hold.
 */
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace Korvath.Tests.game.template;

public sealed class PanelsTests
{
    /// <summary>
    /// Builds the controller on an inactive object, so that its start-up finds the popup, the
    /// popup's content and the buttons already assigned.
    /// </summary>
    private static (UpgradeButtonsController Controller, Popup Popup) Controller(params UpgradeButton[] buttons)
    {
        var go = new GameObject("Upgrades");
        go.SetActive(false);
        var controller = go.AddComponent<UpgradeButtonsController>();
        var popup = go.AddComponent<Popup>();
        popup.popupContent = RectTransform.Of(new GameObject("Content"));
        controller.popup = popup;
        controller.buttons = [.. buttons];
        go.SetActive(true);
        return (controller, popup);
    }

    /// <summary>Steps the first frame (the popup starts hidden), then shows the popup and checks the buttons.</summary>
    private static (UpgradeButtonsController, Popup) Shown(EngineHost host, (UpgradeButtonsController Controller, Popup Popup) made)
    {
        host.Step();
        // Set after the first frame, because the popup hides itself at its start and could undo an
        // earlier change.
        made.Popup.state = Popup.State.Showing;
        made.Controller.AllButtonsControl();
        return made;
    }

    /// <summary>
    /// The key names the record under which the button's progress is stored. A maxLevel of zero,
    /// the default, means no limit.
    /// </summary>
    private static UpgradeButton Button(string key, UpgradeButton.Type type, int initPrice, float multiplier, int maxLevel = 0)
    {
        var go = new GameObject(key);
        var button = go.AddComponent<UpgradeButton>();
        go.AddComponent<Button>();
        button.key = key;
        button.type = type;
        button.initPrice = initPrice;
        button.multiplier = multiplier;
        button.maxLevel = maxLevel;
        button.priceText = go.AddComponent<Text>();
        return button;
    }

    /// <summary>
    /// Linear adds the multiplier each time: 10, 15, 20, 25. Fibonacci adds the previous price to
    /// the current one: 10 becomes 20, then 20 + 10 = 30 and 30 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData(UpgradeButton.Type.Linear, 10, 5f, new[] { 15, 20, 25 })]
    [InlineData(UpgradeButton.Type.Fibonacci, 10, 1f, new[] { 20, 30, 50 })]
    public void Each_purchase_raises_the_price_by_the_button_type(UpgradeButton.Type type, int initPrice, float multiplier, int[] prices)
    {
        using var host = EngineHost.Create();
        PersistManager.Instance!.EarnMoney(1000);
        var button = Button("speed", type, initPrice, multiplier);
        Shown(host, Controller(button));

        var seen = new List<int>();
        for (int i = 0; i < prices.Length; i++)
        {
            button.UpgradeButtonClick();
            seen.Add(button.price);
        }

        Assert.Equal(prices, seen);
        // A new button begins at level 1, so three purchases bring it to level 4.
        Assert.Equal(1 + prices.Length, button.level);
        var stored = PersistManager.Instance!.Incrementals["speed"];
        Assert.Equal((1 + prices.Length, prices[^1]), (stored.level, stored.price));
        // The last price in the list is the next one to pay and has not been spent. The linear
        // case pays 10 + 15 + 20 = 45 and leaves 955; the Fibonacci case pays 10 + 20 + 30 = 60
        // and leaves 940.
        Assert.Equal(1000 - initPrice - prices[..^1].Sum(), PersistManager.Instance.Money);
    }

    [Fact]
    public void A_stored_record_is_taken_up_again_at_set_up()
    {
        using var host = EngineHost.Create();
        // The record is stored before the button is set up and under the same key, so its values
        // must win over the initial price of 10.
        PersistManager.Instance!.AddIncremental("damage", new Incremental { level = 4, oldPrice = 30, price = 50 });
        var button = Button("damage", UpgradeButton.Type.Fibonacci, 10, 1f);
        Shown(host, Controller(button));

        Assert.Equal((4, 50, 30), (button.level, button.price, button.OldPrice));
        Assert.Equal("50", button.priceText!.text);
    }

    /// <summary>
    /// From level 1 two purchases reach level 3, which is the maximum in the first case. Zero and
    /// -1 set no limit, so there the price goes on from 10 through 15 to 20 and the button stays
    /// usable.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_button_at_its_maximum_reads_MAX_and_stays_inactive(int maxLevel, bool reachesMax)
    {
        using var host = EngineHost.Create();
        PersistManager.Instance!.EarnMoney(1000);
        var button = Button("hp", UpgradeButton.Type.Linear, 10, 5f, maxLevel);
        Shown(host, Controller(button));
        button.UpgradeButtonClick();
        button.UpgradeButtonClick();

        Assert.Equal(reachesMax, button.isLevelMax);
        Assert.Equal(reachesMax ? "MAX" : "20", button.priceText!.text);
        Assert.Equal(!reachesMax, button.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Buttons_follow_the_money_only_while_the_popup_shows()
    {
        using var host = EngineHost.Create();
        var persist = PersistManager.Instance!;
        // The 12 covers the price of 10, but the 7 left after spending 5 does not.
        persist.EarnMoney(12);
        var button = Button("cash", UpgradeButton.Type.Linear, 10, 5f);
        var (controller, popup) = Shown(host, Controller(button));
        Assert.True(button.GetComponent<Button>()!.interactable);

        popup.state = Popup.State.Hidden;
        persist.SpendMoney(5);
        controller.AllButtonsControl();
        // The refresh is skipped while the popup is hidden, so the button keeps its earlier state
        // although the money no longer suffices.
        Assert.True(button.GetComponent<Button>()!.interactable);

        popup.state = Popup.State.Showing;
        controller.AllButtonsControl();
        Assert.False(button.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Values outside the range move to the nearer bound, also when they miss it narrowly, such as
    /// 0.05 and 0.95; 0.5 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.06f)]
    [InlineData(0f, 0.06f)]
    [InlineData(0.05f, 0.06f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 0.94f)]
    [InlineData(2f, 0.94f)]
    public void The_progress_bar_stays_between_0_06_and_0_94(float progress, float shown)
    {
        using var host = EngineHost.Create();
        var go = new GameObject("GamePanel");
        var panel = go.AddComponent<GamePanel>();
        var bar = go.AddComponent<LevelProgressBar>();
        bar.slider = new GameObject("Slider").AddComponent<Slider>();
        panel.levelProgressBar = bar;
        panel.progressBar = new GameObject("Legacy").AddComponent<Slider>();

        // One call feeds both the separate bar component and the panel's own slider, and both must
        // receive the limited value.
        panel.UpdateProgressBar(progress);

        Assert.Equal(shown, bar.slider.value, 4);
        Assert.Equal(shown, panel.progressBar.value, 4);
    }

    [Fact]
    public void The_level_text_shows_the_level_and_the_next_one()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("GamePanel");
        var panel = go.AddComponent<GamePanel>();
        var bar = go.AddComponent<LevelProgressBar>();
        bar.currentLevelIndexText = new GameObject("Current").AddComponent<Text>();
        bar.nextLevelIndexText = new GameObject("Next").AddComponent<Text>();
        panel.levelProgressBar = bar;
        panel.levelText = new GameObject("Level").AddComponent<Text>();

        // The caption is shown as given, while the bar's two texts come from the number: 7 and 7 +
        // 1.
        panel.UpdateLevelIndex("LEVEL 7", 7);

        Assert.Equal(("LEVEL 7", "7", "8"), (panel.levelText.text, bar.currentLevelIndexText.text, bar.nextLevelIndexText.text));
    }

    /// <summary>
    /// Counts the calls, so the test can tell a single notice from a repeated one.
    /// </summary>
    private sealed class CloseListener : ISettingsPanel
    {
        public int Closed;

        public void SettingsPanelCloseButtonTapped(SettingsPanel settingsPanel) => Closed++;
    }

    [Fact]
    public void Closing_the_settings_reaches_the_listener_and_the_switches_store_the_player_settings()
    {
        using var host = EngineHost.Create();
        var persist = PersistManager.Instance!;
        var go = new GameObject("Settings");
        // Kept inactive until the toggle and the listener are assigned, so the panel starts with
        // both in place.
        go.SetActive(false);
        var panel = go.AddComponent<SettingsPanel>();
        var toggleObject = new GameObject("Sound");
        var toggle = toggleObject.AddComponent<Toggle>();
        panel.audioToggle = toggleObject.AddComponent<SwitchToggle>();
        var listener = new CloseListener();
        panel.listener = listener;
        go.SetActive(true);
        host.Step();

        // The test works from whatever the setting is now, and so does not depend on its default.
        bool before = persist.SoundsEnabled;
        panel.Display();
        Assert.Equal(before, toggle.isOn);
        // Display carried the setting to the toggle; this flip checks the other direction, from
        // the toggle to the stored setting.
        toggle.isOn = !before;
        Assert.Equal(!before, persist.SoundsEnabled);

        panel.CloseButtonTapped();
        Assert.Equal(1, listener.Closed);
    }

    [Theory]
    [InlineData(_Game.Scripts.LevelManagement.GameType.Idle)]
    [InlineData(_Game.Scripts.LevelManagement.GameType.Runner)]
    public void An_idle_game_buys_with_the_idle_kits_money_and_any_other_with_the_players_money(_Game.Scripts.LevelManagement.GameType gameType)
    {
        // Declared before the host, so it is disposed after it and the data folder outlasts the
        // engine that uses it.
        using var folder = new Korvath.Tests.framework.idle.IdleDataFolder();
        using var host = folder.Open();
        var settings = _Game.Scripts.LevelManagement.LevelSettings.Current!;
        // Kept for the finally block, which restores the shared settings even when a check fails.
        var saved = settings.gameType;
        try
        {
            settings.gameType = gameType;
            _ = new Korvath.Tests.framework.idle.InventoryRig();
            host.Step();
            // The purse that should pay gets 12 and the other gets 3. Only the first covers the
            // price of 10, so reading the wrong one would disable the button.
            OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(gameType == _Game.Scripts.LevelManagement.GameType.Idle ? 12 : 3);
            PersistManager.Instance!.EarnMoney(gameType == _Game.Scripts.LevelManagement.GameType.Idle ? 3 : 12);
            var button = Button("speed", UpgradeButton.Type.Linear, 10, 5f);
            var (controller, _) = Shown(host, Controller(button));

            // The money of the game's kind covers the price; the other one would not.
            Assert.Equal(12, controller.TotalMoney);
            Assert.True(button.GetComponent<Button>()!.interactable);
            button.UpgradeButtonClick();
            bool idle = gameType == _Game.Scripts.LevelManagement.GameType.Idle;
            // The purchase takes 10 from the paying purse, 12 - 10 = 2, and leaves the other at 3.
            Assert.Equal(idle ? 2 : 3, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);
            Assert.Equal(idle ? 3 : 2, PersistManager.Instance.Money);
            // The next price is 15 and the paying purse holds 2, so the purchase itself must have
            // refreshed the button.
            Assert.False(button.GetComponent<Button>()!.interactable);
        }
        finally
        {
            settings.gameType = saved;
        }
    }
}
