/*
 * Hands the try-again tap to its listener, or drops it when none is set.
 */
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's level-failed panel.</summary>
public class LevelFailedPanel : Panel
{
    public ILevelFailedPanel? listener;

    public void TryAgainButtonTapped() => listener?.LevelFailedPanelTryAgainButtonTapped(this);
}
