namespace _Game.Scripts.UI;

/// <summary>Button handlers of the template's game panel.</summary>
public interface IGamePanel
{
    void GamePanelSettingsButtonTapped(GamePanel gamePanel);

    void GamePanelEditorButtonTapped(GamePanel gamePanel);

    void GamePanelReplayButtonTapped(GamePanel gamePanel);
}
