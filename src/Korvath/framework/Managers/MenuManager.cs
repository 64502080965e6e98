using _Game.Scripts.LevelManagement;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Listener of the level template's panels and of the developer debug panel: shows and hides them on
/// level events and button taps, pauses the game while the settings or debug panel is open (one shared
/// key), shows the template's money and offers the debug action that deletes all saved data.
/// </summary>
public class MenuManager : Singleton<MenuManager>, IGamePanel, ISettingsPanel, ILevelFailedPanel, ILevelSucceededPanel, ITutorialPanel, IEditorPanel
{
    /// <summary>Pause key held while the settings or debug panel is open.</summary>
    public const int MenuPauseKey = 12343124;

    public CanvasGroup? gameUICanvasGroup;
    public GamePanel? gamePanel;
    public SettingsPanel? settingsPanel;
    public LevelFailedPanel? levelFailedPanel;
    public LevelSucceededPanel? levelSucceededPanel;
    public TutorialPanel? tutorialPanel;
    public EditorPanel? editorPanel;
    public GameObject? mainCanvas;
    public CurrencyBar? moneyCurrencyBar;
    private Dictionary<string, CurrencyBar>? _currencyBars;

    public GamePanel? GamePanel => gamePanel;

    public SettingsPanel? SettingsPanel => settingsPanel;

    public LevelFailedPanel? LevelFailedPanel => levelFailedPanel;

    public LevelSucceededPanel? LevelSucceededPanel => levelSucceededPanel;

    public TutorialPanel? TutorialPanel => tutorialPanel;

    public EditorPanel? EditorPanel => editorPanel;

    public GameObject? MainCanvas => mainCanvas;

    public CurrencyBar? MoneyCurrencyBar => moneyCurrencyBar;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        SetGameUICanvasGroup(0f, false);
        var persist = PersistManager.Instance;
        if (persist != null)
            persist.SetMoneyText = SetMoneyText;
    }

    protected override void Start()
    {
        if (gamePanel != null)
            gamePanel.listener = this;
        if (levelFailedPanel != null)
            levelFailedPanel.listener = this;
        if (levelSucceededPanel != null)
            levelSucceededPanel.listener = this;
        if (tutorialPanel != null)
            tutorialPanel.listener = this;
        if (editorPanel != null)
            editorPanel.listener = this;
        // The settings panel's close button must reach us too; a listener wired in the scene is kept.
        if (settingsPanel != null && settingsPanel.listener is null)
            settingsPanel.listener = this;
    }

    protected override void OnDestroy()
    {
        var persist = PersistManager.Instance;
        if (persist != null && persist.SetMoneyText == SetMoneyText)
            persist.SetMoneyText = null;
    }

    // Level events (wired to the template's level events).

    public void OnLevelLoad()
    {
        HideAllPanels();
        UpdateLevelProgressBar(0.05f);
        Live(gamePanel)?.Display();
        Live(tutorialPanel)?.Display();
        var levels = LevelManager.Instance;
        int index = levels != null ? levels.DisplayLevelIndex : 1;
        Live(gamePanel)?.UpdateLevelIndex("LEVEL " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), index);
    }

    public void OnLevelStart() => Live(tutorialPanel)?.Hide();

    public void OnLevelSuccess()
    {
        HideAllPanels();
        Live(levelSucceededPanel)?.Display();
        RunTime();
    }

    public void OnLevelFail()
    {
        HideAllPanels();
        Live(levelFailedPanel)?.Display();
        RunTime();
    }

    public void OnLevelFinished()
    {
    }

    public void OnPlayerTakeDamage()
    {
    }

    // Panel handlers.

    public virtual void GamePanelSettingsButtonTapped(GamePanel panel)
    {
        GamePause.PauseGame(MenuPauseKey);
        Live(gamePanel)?.DisplaySettingsButton(false);
        Live(tutorialPanel)?.Hide();
        Live(settingsPanel)?.Display();
    }

    public virtual void GamePanelEditorButtonTapped(GamePanel panel)
    {
        GamePause.PauseGame(MenuPauseKey);
        Live(editorPanel)?.Display();
    }

    public virtual void GamePanelReplayButtonTapped(GamePanel panel) => LevelManager.Instance?.RestartCurrentLevel();

    public virtual void SettingsPanelCloseButtonTapped(SettingsPanel panel)
    {
        Live(settingsPanel)?.Hide();
        GamePause.ResumeGame(MenuPauseKey);
        Live(gamePanel)?.DisplaySettingsButton(true);
        var level = LevelManager.Instance?.CurrentLevel;
        if (level != null && level.state is Level.State.NotLoaded or Level.State.Loaded)
            Live(tutorialPanel)?.Display();
    }

    public virtual void LevelFailedPanelTryAgainButtonTapped(LevelFailedPanel panel) => LevelManager.Instance?.RestartCurrentLevel();

    public virtual void LevelSucceededPanelReplayButtonTapped(LevelSucceededPanel panel) => LevelManager.Instance?.RestartCurrentLevel();

    public virtual void LevelSucceededPanelNextButtonTapped(LevelSucceededPanel panel) => LevelManager.Instance?.LoadNextLevel();

    public virtual void EditorPanelLoadLevelButtonTapped(EditorPanel panel, int levelIdx)
    {
        GamePause.ResumeGame(MenuPauseKey);
        LevelManager.Instance?.LoadLevel(levelIdx);
    }

    public virtual void EditorPanelCloseButtonTapped(EditorPanel panel)
    {
        Live(editorPanel)?.Hide();
        GamePause.ResumeGame(MenuPauseKey);
    }

    /// <summary>
    /// Deletes everything in the persistent data folder (the engine's guarded delete: only a folder that
    /// carries its marker is emptied), restarts the current level and runs time again at normal speed.
    /// </summary>
    public virtual void EditorPanelClearSaveDataClick(EditorPanel panel)
    {
        PersistentData.DeleteAll();
        LevelManager.Instance?.RestartCurrentLevel();
        RunTime();
    }

    /// <summary>Releases the menus' pause and asks the pause owner for normal speed (other pause keys still hold).</summary>
    private static void RunTime()
    {
        GamePause.ResumeGame(MenuPauseKey);
        GamePause.SetTimeScale(1f);
    }

    // Other operations.

    /// <summary>Tells the debug panel that the money changed, then shows it on the money bar.</summary>
    public void SetMoneyText(int money)
    {
        Live(editorPanel)?.RaiseOnSetMoney();
        if (moneyCurrencyBar != null)
            moneyCurrencyBar.UpdateCurrencyAmount(money);
    }

    private void UpdateLevelProgressBar(float percentage) => Live(gamePanel)?.UpdateProgressBar(percentage);

    /// <summary>The bar registered for the idle currency's id, else the money bar.</summary>
    public CurrencyBar? GetCurrencyBarBy(Currency currency)
    {
        _currencyBars ??= new Dictionary<string, CurrencyBar>(StringComparer.Ordinal);
        return currency != null && _currencyBars.TryGetValue(currency.id, out var bar) ? bar : moneyCurrencyBar;
    }

    /// <summary>
    /// Sets the game UI's alpha and whether it can be used. A game UI that cannot be used also lets touches
    /// through, so while hidden its buttons neither swallow touches meant for the game nor count as UI
    /// under the pointer.
    /// </summary>
    internal void SetGameUICanvasGroup(float alpha, bool interactable)
    {
        if (gameUICanvasGroup == null)
            return;
        gameUICanvasGroup.alpha = alpha;
        gameUICanvasGroup.interactable = interactable;
        gameUICanvasGroup.blocksRaycasts = interactable;
    }

    // A panel destroyed with its scene compares equal to null; plain null-propagation would still call it.
    private static T? Live<T>(T? panel)
        where T : EngineObject => panel != null ? panel : null;

    private void HideAllPanels()
    {
        Live(gamePanel)?.Hide();
        Live(settingsPanel)?.Hide();
        Live(levelSucceededPanel)?.Hide();
        Live(levelFailedPanel)?.Hide();
        Live(tutorialPanel)?.Hide();
        Live(editorPanel)?.Hide();
    }
}
