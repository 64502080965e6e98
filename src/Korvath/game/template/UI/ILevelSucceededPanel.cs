namespace _Game.Scripts.UI;

/// <summary>Button handlers of the template's level-succeeded panel.</summary>
public interface ILevelSucceededPanel
{
    void LevelSucceededPanelReplayButtonTapped(LevelSucceededPanel levelSucceededPanel);

    void LevelSucceededPanelNextButtonTapped(LevelSucceededPanel levelSucceededPanel);
}
