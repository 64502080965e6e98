/*
 * Drives the menu panels and checks their effect on pausing, panel visibility, the money bar, save
 * data and the first-touch state. Build assembles a canvas with the panels, a currency bar, a
 * level and a MenuManager wired to them, and returns the references bundled in a Menus object.
 * Tests then press buttons by calling the tapped methods and read Time.timeScale, where 0 means
 * paused and 1 running. The host has to exist before Build, which steps it once before handing
 * over.
 */
using _Game.Scripts.LevelManagement;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using CurrencyBar = OlvoStudio.UIElements.CurrencyBar;

namespace Korvath.Tests.framework.Managers;

public sealed class MenuManagerTests
{
    private sealed class Probe : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }

    private sealed class Menus
    {
        public required MenuManager Manager { get; init; }
        public required GamePanel Game { get; init; }
        public required SettingsPanel Settings { get; init; }
        public required EditorPanel Editor { get; init; }
        public required TutorialPanel Tutorial { get; init; }
        public required CurrencyBar Money { get; init; }
        public required Text MoneyText { get; init; }
    }

    /// <summary>
    /// Creates a 1080 by 1920 rect under the given name and attaches the panel component; the
    /// caller must still fill the fields the panel needs.
    /// </summary>
    private static T PanelOn<T>(Canvas canvas, string name) where T : Panel, new() =>
        UiFixture.Rect(name, canvas, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<T>();

    /// <summary>
    /// Wires the panels by hand in place of a scene, then steps the host once so that the
    /// components have had a frame to run before a test touches them.
    /// </summary>
    private static Menus Build(EngineHost host)
    {
        var canvas = UiFixture.Canvas();
        var game = PanelOn<GamePanel>(canvas, "game");
        game.settingsButton = UiFixture.Rect("settingsButton", game, Vector2.Zero, new Vector2(100, 100)).gameObject;
        var settings = PanelOn<SettingsPanel>(canvas, "settings");
        var body = UiFixture.Rect("body", settings, Vector2.Zero, new Vector2(600, 600));
        settings.popup = settings.gameObject.AddComponent<UIPopup>();
        settings.popup.jumpingContent = body.gameObject;
        body.gameObject.SetActive(false);
        var editor = PanelOn<EditorPanel>(canvas, "editor");
        var tutorial = PanelOn<TutorialPanel>(canvas, "tutorial");
        var bar = UiFixture.Rect("money", canvas, Vector2.Zero, new Vector2(200, 80));
        var money = bar.gameObject.AddComponent<CurrencyBar>();
        money.text = UiFixture.Rect("amount", bar, Vector2.Zero, new Vector2(200, 80)).gameObject.AddComponent<Text>();
        money.icon = UiFixture.Rect("icon", bar, Vector2.Zero, new Vector2(80, 80)).gameObject.AddComponent<Image>();
        new GameObject("level").AddComponent<Level>();

        var go = new GameObject("MenuManager");
        // The manager stays inactive until its panel references are set, so activation code finds
        // them filled in.
        go.SetActive(false);
        var manager = go.AddComponent<MenuManager>();
        manager.gamePanel = game;
        manager.settingsPanel = settings;
        manager.editorPanel = editor;
        manager.tutorialPanel = tutorial;
        manager.moneyCurrencyBar = money;
        go.SetActive(true);
        host.Step();
        return new Menus { Manager = manager, Game = game, Settings = settings, Editor = editor, Tutorial = tutorial, Money = money, MoneyText = money.text };
    }

    [Fact]
    public void Opening_the_settings_panel_pauses_the_game_and_closing_it_resumes()
    {
        using var host = EngineHost.Create();
        var m = Build(host);

        m.Game.SettingsButtonTapped();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(m.Settings.popup!.isOpened);
        Assert.False(m.Game.settingsButton!.activeSelf);
        Assert.False(m.Tutorial.gameObject.activeSelf);
        // Time is stepped while timeScale is 0, so the popup's content must reach full scale
        // without depending on scaled time.
        host.StepSeconds(1f);
        Assert.Equal(Vector3.One, m.Settings.popup.jumpingContent!.transform.localScale);

        m.Settings.CloseButtonTapped();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(m.Settings.popup.isOpened);
        Assert.True(m.Game.settingsButton.activeSelf);
        Assert.True(m.Tutorial.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_a_menu_resumes_only_when_no_other_pause_key_is_held()
    {
        using var host = EngineHost.Create();
        var m = Build(host);

        // A pause under a separate key outlives the menu: closing settings releases only the
        // panel's key, and the scale stays 0 until this key is resumed too.
        GamePause.PauseGame(5124125);
        m.Game.SettingsButtonTapped();
        m.Settings.CloseButtonTapped();
        Assert.Equal(0f, Time.timeScale);
        GamePause.ResumeGame(5124125);
        Assert.Equal(1f, Time.timeScale);

        // The settings and debug panels share one key: closing either releases it.
        m.Game.SettingsButtonTapped();
        m.Game.EditorButtonTapped();
        Assert.True(m.Editor.gameObject.activeSelf);
        // Settings was opened and not closed, yet closing the editor alone resumes the game; a
        // count of pauses would leave one outstanding.
        m.Editor.CloseButtonTapped();
        Assert.False(m.Editor.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GamePause.IsGamePaused);
    }

    [Fact]
    public void Money_changes_show_in_kilo_form_on_the_money_bar_and_tell_the_debug_panel()
    {
        using var host = EngineHost.Create();
        var m = Build(host);
        // The channel is attached and listened to before the money changes, since a raise with no
        // listener would leave no trace to count.
        var channel = new VoidEvent();
        m.Editor.onSetMoney = channel;
        var heard = new Probe();
        channel.AddListener(heard);

        PersistManager.Instance!.EarnMoney(12345);
        // 12345 / 1000 is 12.345, which two decimals and the K suffix turn into 12.35K.
        Assert.Equal("12.35K", m.MoneyText.text);
        Assert.Equal(1, heard.Count);
        // A Currency made on the spot must still yield the bar, so the lookup cannot rest on
        // object identity.
        Assert.Same(m.Money, m.Manager.GetCurrencyBarBy(new OlvoStudio.ArcadeIdleSystem.Items.Currency { id = "gold" }));
    }

    [Fact]
    public void A_level_load_shows_the_game_and_tutorial_panels_with_the_level_number()
    {
        using var host = EngineHost.Create();
        var m = Build(host);
        var label = UiFixture.Rect("label", m.Game, Vector2.Zero, new Vector2(300, 80)).gameObject.AddComponent<Text>();
        m.Game.levelText = label;

        // Success hides the game panel first, so that the load afterwards has something to bring
        // back.
        m.Manager.OnLevelSuccess();
        Assert.False(m.Game.gameObject.activeSelf);
        m.Manager.OnLevelLoad();
        Assert.True(m.Game.gameObject.activeSelf);
        Assert.True(m.Tutorial.gameObject.activeSelf);
        Assert.False(m.Editor.gameObject.activeSelf);
        Assert.Equal("LEVEL 1", label.text);
        m.Manager.OnLevelStart();
        Assert.False(m.Tutorial.gameObject.activeSelf);
    }

    [Fact]
    public void Clearing_the_save_data_empties_the_data_folder_and_runs_time_again()
    {
        using var host = EngineHost.Create();
        var m = Build(host);
        // Setting Money writes the file straight away, which gives the clear something to delete.
        PersistManager.Instance!.Money = 7;
        string saved = Path.Combine(Application.persistentDataPath, "Olvo", "PersistData");
        Assert.True(File.Exists(saved));
        m.Game.EditorButtonTapped();
        Assert.Equal(0f, Time.timeScale);

        m.Editor.ClearSaveDataClick();

        Assert.False(File.Exists(saved));
        // Clearing removes the whole folder, not just the record, and also releases the pause that
        // opening the editor took.
        Assert.False(Directory.Exists(Path.Combine(Application.persistentDataPath, "Olvo")));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Loading_a_level_from_the_debug_panel_resumes_the_game_and_rearms_the_first_touch()
    {
        using var host = EngineHost.Create();
        var m = Build(host);
        var input = InputManager.Instance!;
        // Uses up the first touch, so that a false DidFirstTouch at the end can only come from the
        // level load.
        input.OnFirstTouch();
        Assert.True(input.DidFirstTouch);

        m.Game.EditorButtonTapped();
        Assert.Equal(0f, Time.timeScale);
        m.Editor.LoadLevelButtonTapped(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(input.DidFirstTouch);
    }
}
