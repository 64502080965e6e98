using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// Raylib audio for the desktop: sound effects synthesised on first use by name (<see cref="SoundSynth"/>), played
/// as overlapping one-shots through a few aliases per sound, and one looping music track. Without an output device
/// (headless CI) everything is silent: calls succeed and do nothing, and one warning says so.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private const int VoicesPerSound = 8;

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private Music _music;
    private bool _musicLoaded;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = [];
        public int Next;
    }

    public DesktopAudio()
    {
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            IsReady = false;
        }
    }

    /// <summary>Reports a missing device once the engine log is up.</summary>
    public void ReportState()
    {
        if (!IsReady)
            Log.Warning("Audio: no output device; the game runs silent.");
    }

    /// <summary>True when a device is open and sounds are heard.</summary>
    public bool IsReady { get; }

    /// <summary>Plays the clip named <paramref name="name"/> once, overlapping earlier plays of it.</summary>
    public void PlayOneShot(string name, float volume = 1f, float pitch = 1f)
    {
        if (!IsReady)
            return;
        var v = Get(name);
        var sound = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % v.Aliases.Length;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Stops every voice of <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        if (!IsReady || !_sounds.TryGetValue(name, out var v))
            return;
        foreach (var s in v.Aliases)
            Raylib.StopSound(s);
    }

    /// <summary>Starts the looping procedural music at <paramref name="volume"/>.</summary>
    public void PlayMusic(float volume = 0.5f)
    {
        if (!IsReady)
            return;
        if (!_musicLoaded)
        {
            var wav = SoundSynth.ToWav(SoundSynth.MusicLoop(), SoundSynth.SampleRate);
            _music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
            _music.Looping = true;
            _musicLoaded = Raylib.IsMusicValid(_music);
        }
        if (!_musicLoaded)
            return;
        Raylib.SetMusicVolume(_music, volume);
        Raylib.PlayMusicStream(_music);
    }

    public void SetMusicVolume(float volume)
    {
        if (_musicLoaded)
            Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Keeps the music stream fed; call once per frame.</summary>
    public void Update()
    {
        if (_musicLoaded)
            Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        foreach (var v in _sounds.Values)
        {
            for (int i = 1; i < v.Aliases.Length; i++)
                Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _sounds.Clear();
        if (_musicLoaded)
            Raylib.UnloadMusicStream(_music);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Length in seconds of the clip <paramref name="name"/> (synthesised on first use).</summary>
    public float Length(string name) => LengthOf(name);

    /// <summary>
    /// Learns the lengths of <paramref name="names"/> ahead of their first use (the game's sound table asks for all of
    /// them while its managers load), e.g. on a worker while the window opens. Thread-safe.
    /// </summary>
    public static void PrepareLengths(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (string name in names)
            _ = LengthOf(name);
    }

    // A clip's samples depend on its name alone, so its length holds for the process.
    internal static float LengthOf(string name) =>
        Lengths.GetOrAdd(name, static n => SoundSynth.Synthesize(n).Length / (float)SoundSynth.SampleRate);

    /// <summary>Next free alias of <paramref name="name"/> (round robin), for a voice the caller controls.</summary>
    internal Sound TakeAlias(string name)
    {
        var v = Get(name);
        var sound = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % v.Aliases.Length;
        return sound;
    }

    /// <summary>A looping stream for <paramref name="name"/>: the procedural music for music names, else the clip itself.</summary>
    internal Music LoadLoop(string name, bool music)
    {
        var samples = music ? SoundSynth.MusicLoop() : SoundSynth.Synthesize(name);
        var m = Raylib.LoadMusicStreamFromMemory(".wav", SoundSynth.ToWav(samples, SoundSynth.SampleRate));
        m.Looping = true;
        return m;
    }

    [ProcessWide("a cache: a sound name always synthesises to the same length, in every host")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float> Lengths = new(StringComparer.Ordinal);

    private unsafe Voices Get(string name)
    {
        if (_sounds.TryGetValue(name, out var v))
            return v;
        var pcm = SoundSynth.ToPcm16(SoundSynth.Synthesize(name));
        Sound source;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            source = Raylib.LoadSoundFromWave(wave);
        }
        v = new Voices { Source = source, Aliases = new Sound[VoicesPerSound] };
        v.Aliases[0] = source;
        for (int i = 1; i < VoicesPerSound; i++)
            v.Aliases[i] = Raylib.LoadSoundAlias(source);
        _sounds[name] = v;
        return v;
    }
}
