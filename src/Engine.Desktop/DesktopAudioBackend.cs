/*
 * Hands out integer voice ids and maps each one to a pooled record holding either a sound alias
 * borrowed from DesktopAudio or a music stream of its own. StartVoice fills a record, the other
 * calls look it up by id and quietly ignore ids they don't know, and StopVoice or Update takes it
 * out and returns it to the pool. A voice is heard only while neither its own pause flag nor the
 * backend-wide one is set.
 */
using Korvath.Engine.Audio;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

/// <summary>
/// The engine's sound device on the desktop: every clip name resolves to a synthesised sound; one-shot voices play
/// through sound aliases (so plays of one clip overlap), looping voices through music streams (music names get the
/// procedural track). Without an output device voices are tracked but silent. Start offsets apply to looping voices
/// only; one-shots always start at their beginning.
/// </summary>
public sealed class DesktopAudioBackend(DesktopAudio audio) : IAudioBackend
{
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] MusicNames = ["Default", "Stage", "ShootingRange"];

    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list of ids shared by Update and StopAll; both clear it before use.
    /// </summary>
    private readonly List<int> _ended = new(8);
    private readonly Stack<Voice> _free = new(8);
    private int _next;
    private bool _paused;

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Set from the loop flag, not the clip's name; decides which of the two handles above is
        /// in use.
        /// </summary>
        public bool IsMusic;
        /// <summary>
        /// The voice's own pause, kept apart from the backend-wide one so that lifting that one
        /// leaves this voice paused.
        /// </summary>
        public bool Paused;
    }

    public bool TryLoadClip(string name, out float lengthSeconds)
    {
        // The cast keeps the fraction that integer division would drop. Other names take their
        // length from DesktopAudio's cache, synthesising on a miss.
        lengthSeconds = IsMusicName(name) ? SoundSynth.MusicLoopSamples() / (float)SoundSynth.SampleRate : audio.Length(name);
        return true;
    }

    public int StartVoice(AudioClip clip, float gain, float pitch, bool loop, float startSeconds)
    {
        // Ids start at 1 and advance even without a device; such an id is never recorded, so later
        // calls with it do nothing.
        int id = ++_next;
        if (!audio.IsReady)
            return id;
        // PERF: finished one-shots hand their record back, so a shot's sound allocates nothing once warm.
        Voice v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.IsMusic = loop;
        v.Paused = false;
        if (loop)
        {
            v.Music = audio.LoadLoop(clip.name, IsMusicName(clip.name));
            Raylib.SetMusicVolume(v.Music, Math.Clamp(gain, 0f, 1f));
            Raylib.SetMusicPitch(v.Music, Math.Clamp(pitch, 0.1f, 4f));
            Raylib.PlayMusicStream(v.Music);
            if (startSeconds > 0f)
                Raylib.SeekMusicStream(v.Music, startSeconds);
        }
        else
        {
            v.Sound = audio.TakeAlias(clip.name);
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(gain, 0f, 1f));
            Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.1f, 4f));
            Raylib.PlaySound(v.Sound);
        }
        // Silences a voice started during a global pause but leaves its own flag false, so
        // SetPaused(false) starts it again.
        if (_paused)
            Pause(v);
        _voices[id] = v;
        return id;
    }

    public void SetVoice(int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, Math.Clamp(gain, 0f, 1f));
            Raylib.SetMusicPitch(v.Music, Math.Clamp(pitch, 0.1f, 4f));
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(gain, 0f, 1f));
            Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.1f, 4f));
        }
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
            Pause(v);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
            // Under a global pause only the flag is cleared; the sound returns when
            // SetPaused(false) runs.
            if (!_paused)
                Resume(v);
        }
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v))
            return;
        if (v.IsMusic)
        {
            // The stream was loaded for this voice alone, so it is unloaded here; an alias is only
            // stopped, because DesktopAudio keeps it for later plays.
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
        }
        Recycle(v);
    }

    /// <summary>
    /// Call only after the record has left the voice table, or two ids could end up sharing it.
    /// </summary>
    private void Recycle(Voice v)
    {
        v.Sound = default;
        v.Music = default;
        _free.Push(v);
    }

    public void SetMasterVolume(float volume)
    {
        if (audio.IsReady)
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused)
                Pause(v);
            else if (!v.Paused)
                Resume(v);
        }
    }

    /// <summary>Feeds the looping streams and forgets one-shot voices that finished; call once per frame.</summary>
    public void Update()
    {
        if (_voices.Count == 0)
            return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            // A paused sound also reads as not playing, so both pause flags are checked before a
            // one-shot counts as finished.
            if (v.IsMusic)
                Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !_paused && !Raylib.IsSoundPlaying(v.Sound))
                _ended.Add(id);
        }
        for (int i = 0; i < _ended.Count; i++)
            if (_voices.Remove(_ended[i], out var ended))
                Recycle(ended);
    }

    /// <summary>Stops every voice (window closing).</summary>
    public void StopAll()
    {
        _ended.Clear();
        // Ids are copied first because StopVoice removes entries from the table being walked.
        foreach (var id in _voices.Keys)
            _ended.Add(id);
        for (int i = 0; i < _ended.Count; i++)
            StopVoice(_ended[i]);
    }

    /// <summary>
    /// The substring test ignores case, the table lookup does not: "BossMusic" and "Stage" match,
    /// "stage" does not.
    /// </summary>
    private static bool IsMusicName(string name) =>
        name.Contains("music", StringComparison.OrdinalIgnoreCase) || Array.IndexOf(MusicNames, name) >= 0;

    private static void Pause(Voice v)
    {
        if (v.IsMusic)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
    }

    private static void Resume(Voice v)
    {
        if (v.IsMusic)
            Raylib.ResumeMusicStream(v.Music);
        else
            Raylib.ResumeSound(v.Sound);
    }
}
