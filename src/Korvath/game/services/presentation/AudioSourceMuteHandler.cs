using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Audio;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Mutes a single audio source while the player's sound switch is off, and follows the switch.</summary>
public class AudioSourceMuteHandler : Behaviour
{
    public AudioSource? audioSource;
    private Action<bool>? _onSoundSwitch;

    protected override void OnEnable()
    {
        Apply(PersistManager.Instance is { } persist && persist && persist.SoundsEnabled);
        // The popup raises the switch before it stores it: the event's own state is the new one.
        _onSoundSwitch ??= Apply;
        SettingsPopup.onSoundEnabledChanged += _onSoundSwitch;
    }

    protected override void OnDisable() => SettingsPopup.onSoundEnabledChanged -= _onSoundSwitch;

    private void Apply(bool soundsEnabled)
    {
        if (audioSource)
            audioSource!.mute = !soundsEnabled;
    }
}
