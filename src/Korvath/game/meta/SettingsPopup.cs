namespace _Game.Scripts.Scripts_Korvath.UI.SettingsPart;

/// <summary>
/// The game's settings popup. For now it carries the music and sound switches' announcements, which the music
/// manager and the muted audio sources listen to; the popup's screen is built with the meta-game.
/// </summary>
public class SettingsPopup : UIPopup
{
    /// <summary>Raised with the new state when the player switches music, before the switch is stored.</summary>
    public static event Action<bool>? onMusicEnabledChanged;

    /// <summary>Raised with the new state when the player switches sounds.</summary>
    public static event Action<bool>? onSoundEnabledChanged;

    /// <summary>Announces a sound switch change to the listeners.</summary>
    public static void RaiseSoundEnabledChanged(bool enabled) => onSoundEnabledChanged?.Invoke(enabled);

    /// <summary>Announces a music switch change to the listeners.</summary>
    public static void RaiseMusicEnabledChanged(bool enabled) => onMusicEnabledChanged?.Invoke(enabled);
}
