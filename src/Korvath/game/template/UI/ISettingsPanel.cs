namespace _Game.Scripts.UI;

/// <summary>Button handlers of the template's settings panel.</summary>
public interface ISettingsPanel
{
    void SettingsPanelCloseButtonTapped(SettingsPanel settingsPanel);
}
