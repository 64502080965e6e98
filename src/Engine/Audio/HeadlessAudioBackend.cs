namespace Korvath.Engine.Audio;

/// <summary>
/// Audio backend without a device, for tests and headless runs: every name resolves to a clip (of a
/// registered length, or <see cref="DefaultClipLength"/>), and plays and voice states are recorded.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>One started voice as the engine last described it.</summary>
    public sealed class Voice
    {
        public required int Id { get; init; }
        public required string ClipName { get; init; }
        public required bool Loop { get; init; }
        public float StartSeconds { get; init; }
        public float Gain { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Paused { get; internal set; }
        public bool Stopped { get; internal set; }
    }

    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private int _nextVoice;

    /// <summary>Length of clips that were not registered (seconds).</summary>
    public float DefaultClipLength { get; set; } = 1f;

    /// <summary>Every voice started, in order.</summary>
    public List<Voice> Started { get; } = [];

    public float MasterVolume { get; private set; } = 1f;

    public bool Paused { get; private set; }

    /// <summary>Gives a named clip its length (seconds).</summary>
    public void RegisterClip(string name, float lengthSeconds) => _lengths[name] = lengthSeconds;

    /// <summary>The voice with this id, or null.</summary>
    public Voice? GetVoice(int id) => _voices.GetValueOrDefault(id);

    public bool TryLoadClip(string name, out float lengthSeconds)
    {
        lengthSeconds = _lengths.TryGetValue(name, out var l) ? l : DefaultClipLength;
        return true;
    }

    public int StartVoice(AudioClip clip, float gain, float pitch, bool loop, float startSeconds)
    {
        var voice = new Voice { Id = ++_nextVoice, ClipName = clip.ClipName, Loop = loop, StartSeconds = startSeconds, Gain = gain, Pitch = pitch };
        _voices[voice.Id] = voice;
        Started.Add(voice);
        return voice.Id;
    }

    public void SetVoice(int voice, float gain, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
            v.Pitch = pitch;
        }
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = false;
    }

    public void StopVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Stopped = true;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetPaused(bool paused) => Paused = paused;
}
