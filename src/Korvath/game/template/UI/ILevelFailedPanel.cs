namespace _Game.Scripts.UI;

/// <summary>Button handlers of the template's level-failed panel.</summary>
public interface ILevelFailedPanel
{
    void LevelFailedPanelTryAgainButtonTapped(LevelFailedPanel levelFailedPanel);
}
