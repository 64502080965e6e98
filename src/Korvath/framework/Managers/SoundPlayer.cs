using Korvath.Engine;

namespace OlvoStudio.Managers;

/// <summary>Plays one configured effect when a UI event calls <see cref="PlaySound"/>.</summary>
public sealed class SoundPlayer : Behaviour
{
    public SoundType soundType;

    public void PlaySound() => SoundManager.Instance?.PlaySound(soundType);
}
