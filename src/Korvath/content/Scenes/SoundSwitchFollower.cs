using _Game.Scripts.Play;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Content.Scenes;

/// <summary>Mutes a level sound while the player's sound switch is off, and follows the switch.</summary>
public sealed class SoundSwitchFollower : Behaviour
{
    public AudioSourceController? source;
    private int _applied = -1;

    protected override void Update()
    {
        if (source == null)
            return;
        int on = PersistManager.Instance is { SoundsEnabled: false } ? 0 : 1;
        if (on == _applied)
            return;
        _applied = on;
        source.ToggleSound(on == 1);
    }
}
