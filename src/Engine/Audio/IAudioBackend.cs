namespace Korvath.Engine.Audio;

/// <summary>
/// What the engine needs from a sound device. The engine keeps all playback state (which voices run,
/// for how long, at what gain); the backend only loads clips and mixes the voices it is told about. The
/// desktop implements it over its audio device; <see cref="HeadlessAudioBackend"/> records the calls.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Looks up a clip by name; false when the backend has no such sound.</summary>
    bool TryLoadClip(string name, out float lengthSeconds);

    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="startSeconds"/> into it; returns its id.</summary>
    int StartVoice(AudioClip clip, float gain, float pitch, bool loop, float startSeconds);

    /// <summary>New gain (0-1, spatial and mute applied) and pitch of a running voice.</summary>
    void SetVoice(int voice, float gain, float pitch);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Ends a voice; ending one that already ended is harmless.</summary>
    void StopVoice(int voice);

    /// <summary>Master gain (<see cref="AudioListener.volume"/>).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Global pause (<see cref="AudioListener.pause"/>).</summary>
    void SetPaused(bool paused);
}
