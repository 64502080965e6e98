using Korvath.Engine;
using Korvath.Engine.Audio;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The game's sound settings: the effect of every <see cref="SoundType"/>, the music tracks and the gap
/// between payment sounds. Read by the sound and music managers at their creation.
/// </summary>
public sealed class SoundSettings : Settings
{
    /// <summary>Full volume of the desktop's stand-in music tracks.</summary>
    public const float DefaultMusicVolume = 0.5f;

    public List<SoundItem> sounds = [];
    public List<MusicContainer> musicContainers = [];

    /// <summary>Seconds between two payment sounds while paying into a drop zone.</summary>
    public float currencySoundInterval = 0.35f;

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
        settings.FillDefaultTables();
        return settings;
    }

    /// <summary>
    /// Fills both tables with the defaults when the asset lists none. Clips are engine objects, which the
    /// asset file cannot name: the shipped asset carries only its numbers and takes the default tables.
    /// </summary>
    public void EnsureDefaultTables()
    {
        if (sounds.Count == 0 && musicContainers.Count == 0)
            FillDefaultTables();
    }

    private void FillDefaultTables()
    {
        foreach (SoundType type in Enum.GetValues<SoundType>())
            sounds.Add(new SoundItem { soundType = type, source = AudioClip.Get(type.ToString()), volume = 1f });
        foreach (MusicTypes type in Enum.GetValues<MusicTypes>())
            musicContainers.Add(new MusicContainer { musicTypes = type, audioClip = AudioClip.Get(MusicClipName(type)), volume = DefaultMusicVolume });
    }
}
