/*
 * Tests how MusicManager starts, mutes and switches its tracks. The default track stays silent
 * until SceneLoadedEvent is raised, so each test raises it and then steps the host, since playback
 * and fades advance with host time. Volume and mute are separate: fades move the volume, while the
 * music switch only mutes a track that keeps playing.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Audio;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.Managers;

public sealed class MusicManagerTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test instance, as xUnit builds a new instance for each test; reusing it
    /// inside one test is what simulates a restart.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-music-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static string DefaultTrack => SoundSettings.MusicClipName(MusicTypes.Default);

    [Fact]
    public void Music_is_silent_until_the_scene_is_loaded_then_fades_the_default_track_in()
    {
        var audio = new HeadlessAudioBackend();
        using var host = EngineHost.Create(new EngineOptions { AudioBackend = audio, DataDirectory = _data });
        var music = MusicManager.Instance!;
        host.StepSeconds(1f);
        Assert.DoesNotContain(audio.Started, v => v.ClipName == DefaultTrack);

        SceneLoadedEvent.Raise();
        // Playback has begun by 0.12 seconds, and the volume is checked only after 0.3 more, when
        // the fade-in must be complete.
        host.StepSeconds(0.12f);
        Assert.True(music.source!.isPlaying);
        Assert.Equal(DefaultTrack, music.source.clip!.name);
        Assert.True(music.source.loop);
        host.StepSeconds(0.3f);
        Assert.Equal(SoundSettings.DefaultMusicVolume, music.source.volume, 3);
        Assert.False(music.source.mute);
    }

    [Fact]
    public void The_music_switch_mutes_the_running_track_and_the_next_start_begins_muted()
    {
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            var music = MusicManager.Instance!;
            SceneLoadedEvent.Raise();
            first.StepSeconds(0.5f);

            // The event mutes the running source, while the stored setting is what the second
            // host, sharing only the data folder, reads at its start.
            SettingsPopup.RaiseMusicEnabledChanged(false);
            PersistManager.Instance!.MusicEnabled = false;
            Assert.True(music.source!.mute);
            Assert.True(music.source.isPlaying);
        }

        using var second = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        var again = MusicManager.Instance!;
        SceneLoadedEvent.Raise();
        second.StepSeconds(0.5f);
        Assert.True(again.source!.mute);
        Assert.True(again.source.isPlaying);
        SettingsPopup.RaiseMusicEnabledChanged(true);
        Assert.False(again.source.mute);
    }

    [Fact]
    public void Switching_tracks_fades_out_then_in_to_the_new_track()
    {
        using var host = EngineHost.Create();
        var music = MusicManager.Instance!;
        SceneLoadedEvent.Raise();
        host.StepSeconds(0.5f);

        music.PlayMusic(MusicTypes.Stage);
        // At 0.05 seconds the old clip is still loaded but already quieter; the new one appears
        // only after the fade-out.
        host.StepSeconds(0.05f);
        Assert.Equal(DefaultTrack, music.source!.clip!.name);
        Assert.True(music.source.volume < SoundSettings.DefaultMusicVolume);
        host.StepSeconds(0.5f);
        Assert.Equal(SoundSettings.MusicClipName(MusicTypes.Stage), music.source.clip!.name);
        Assert.Equal(SoundSettings.DefaultMusicVolume, music.source.volume, 3);
    }
}
