using Korvath.Engine.Audio;

namespace OlvoStudio.Managers;

/// <summary>One music track of the sound settings: its type, clip and full volume.</summary>
[Serializable]
public struct MusicContainer
{
    public MusicTypes musicTypes;
    public AudioClip? audioClip;
    public float volume;
}
