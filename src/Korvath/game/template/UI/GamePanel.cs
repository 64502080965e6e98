using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's in-level panel: level label, progress bar and the settings, editor and replay buttons.</summary>
public class GamePanel : Panel
{
    public IGamePanel? listener;
    public LevelProgressBar? levelProgressBar;
    public Slider? progressBar;
    public Text? levelText;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public GameObject? settingsButton;
    public GameObject? editorButton;

    /// <summary>The panel's start, then the developer's editor button is hidden.</summary>
    protected override void Start()
    {
        base.Start();
        if (editorButton != null)
            editorButton.SetActive(false);
    }

    /// <summary>Sets the progress, clamped to 0.06 … 0.94.</summary>
    public void UpdateProgressBar(float progress)
    {
        if (levelProgressBar != null)
            levelProgressBar.SetProgress(progress);
        if (progressBar != null)
            progressBar.value = LevelProgressBar.Clamp(progress);
    }

    /// <summary>Shows the level text, and the level number with the next one on the bar.</summary>
    public void UpdateLevelIndex(string text, int index)
    {
        if (levelText != null)
            levelText.text = text;
        if (levelProgressBar != null)
            levelProgressBar.SetLevels(index);
        if (currentLevelText != null)
            currentLevelText.text = index.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null)
            nextLevelText.text = (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void DisplaySettingsButton(bool display)
    {
        if (settingsButton != null)
            settingsButton.SetActive(display);
    }

    public void SettingsButtonTapped()
    {
        listener?.GamePanelSettingsButtonTapped(this);
        FeedbackManager.Instance?.PlaySound();
    }

    public void EditorButtonTapped() => listener?.GamePanelEditorButtonTapped(this);

    public void ReplayButtonTapped() => listener?.GamePanelReplayButtonTapped(this);
}
