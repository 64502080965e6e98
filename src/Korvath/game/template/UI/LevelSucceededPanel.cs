/*
 * Hands replay and next taps, with itself as the argument, to one listener; with none set, both do
 * nothing.
 */
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's level-succeeded panel.</summary>
public class LevelSucceededPanel : Panel
{
    public ILevelSucceededPanel? listener;

    public void ReplayButtonTapped() => listener?.LevelSucceededPanelReplayButtonTapped(this);

    public void NextButtonTapped() => listener?.LevelSucceededPanelNextButtonTapped(this);
}
