using Korvath.Engine;
using Korvath.Engine.Audio;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The game's sound settings: the effect of every <see cref="SoundType"/>, the music tracks and the gap
/// between currency sounds. Read by the sound and music managers at their creation.
/// </summary>
public sealed class SoundSettings : DataAsset
{
    /// <summary>Full volume of the desktop's stand-in music tracks.</summary>
    public const float DefaultMusicVolume = 0.5f;

    public List<SoundItem> sounds = [];
    public List<MusicContainer> musicContainers = [];

    /// <summary>Seconds between two currency sounds (read by the game's wallet effects).</summary>
    public float currencySoundInterval = 0.1f;

    /// <summary>Clip name of a music track: "Music" and the type's name ("MusicDefault").</summary>
    public static string MusicClipName(MusicTypes type) => "Music" + type;

    /// <summary>
    /// Settings with one effect per sound type (clip named after the type, full volume) and one track
    /// per music type (clip "Music" + type name), for scenes built in code: the desktop backend
    /// synthesises clips by name.
    /// </summary>
    public static SoundSettings CreateDefault()
    {
        var settings = new SoundSettings { name = nameof(SoundSettings) };
        foreach (SoundType type in Enum.GetValues<SoundType>())
            settings.sounds.Add(new SoundItem { soundType = type, source = AudioClip.Get(type.ToString()), volume = 1f });
        foreach (MusicTypes type in Enum.GetValues<MusicTypes>())
            settings.musicContainers.Add(new MusicContainer { musicTypes = type, audioClip = AudioClip.Get(MusicClipName(type)), volume = DefaultMusicVolume });
        return settings;
    }
}
