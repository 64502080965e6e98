using Korvath.Engine.Audio;

namespace OlvoStudio.Managers;

/// <summary>One sound effect of the sound settings: its type, clip and volume.</summary>
[Serializable]
public sealed class SoundItem
{
    public SoundType soundType;
    public AudioClip? source;
    public float volume = 1f;
}
