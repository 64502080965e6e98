/*
 * Shows level texts and progress in whichever widgets are assigned, and passes each button tap to
 * one listener along with the panel itself. It keeps no level state: callers push values in, and a
 * null widget or listener turns the matching call into a no-op.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's in-level panel: level label, progress bar and the settings, editor and replay buttons.</summary>
public class GamePanel : Panel
{
    private const float MinProgress = 0.06f;
    private const float MaxProgress = 0.94f;

    public IGamePanel? listener;
    public Slider? progressBar;
    public Text? levelText;
    public Text? currentLevelText;
    public Text? nextLevelText;
    public GameObject? settingsButton;

    /// <summary>Sets the progress slider, clamped to 0.06 … 0.94.</summary>
    public void UpdateProgressBar(float progress)
    {
        // Progress 0 shows as 0.06 and 1 as 0.94, so the slider's value can't be read back as the
        // true progress.
        if (progressBar != null)
            progressBar.value = Math.Clamp(progress, MinProgress, MaxProgress);
    }

    /// <summary>
    /// The index is printed without an offset: 4 gives "4" and "5", so callers pass the number to
    /// display.
    /// </summary>
    public void UpdateLevelIndex(string text, int index)
    {
        if (levelText != null)
            levelText.text = text;
        if (currentLevelText != null)
            currentLevelText.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nextLevelText != null)
            nextLevelText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void DisplaySettingsButton(bool display)
    {
        if (settingsButton != null)
            settingsButton.SetActive(display);
    }

    public void SettingsButtonTapped() => listener?.GamePanelSettingsButtonTapped(this);

    public void EditorButtonTapped() => listener?.GamePanelEditorButtonTapped(this);

    public void ReplayButtonTapped() => listener?.GamePanelReplayButtonTapped(this);
}
