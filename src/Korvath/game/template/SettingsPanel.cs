using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's settings panel: sound, music and vibration switches inside a popup.</summary>
public class SettingsPanel : Panel
{
    public ISettingsPanel? listener;
    public SwitchToggle? audioToggle;
    public SwitchToggle? musicToggle;
    public SwitchToggle? vibrationToggle;
    public Text? versionText;
    public Korvath.Engine.GameObject? gdprButton;
    public UIPopup? popup;
    public VoidEvent? onIapRestored;

    /// <summary>Refreshes the switches from the player's settings and opens the popup.</summary>
    public override void Display()
    {
        var persist = PersistManager.Instance;
        if (persist != null)
        {
            if (audioToggle != null)
                audioToggle.IsOn = persist.SoundsEnabled;
            if (musicToggle != null)
                musicToggle.IsOn = persist.MusicEnabled;
            if (vibrationToggle != null)
                vibrationToggle.IsOn = persist.HapticsEnabled;
        }
        if (popup != null)
            popup.Open();
    }

    /// <summary>Closes the popup.</summary>
    public override void Hide()
    {
        if (popup != null)
            popup.Close();
    }

    public void CloseButtonTapped() => listener?.SettingsPanelCloseButtonTapped(this);
}
