namespace Korvath.Engine.Audio;

/// <summary>
/// Plays clips from a point in the world. Playback follows the clip length on the unscaled clock (audio
/// ignores the time scale). One-shots overlap the main clip, are not counted by <see cref="isPlaying"/> and
/// end with <see cref="Stop"/>. A muted source keeps playing silently. Disabling or deactivating the
/// source stops it. The gain sent to the backend is worked out by <see cref="AudioSystem"/> every frame
/// from the listener: volume × lerp(1, distance gain, spatialBlend).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private struct OneShot
    {
        public int Voice;
        public float Remaining;
        public float VolumeScale;
        public float LastGain;
    }

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Linear;

    /// <summary>Stereo spread in degrees (kept for the desktop mixer; the headless mix ignores it).</summary>
    public float spread;

    [NotCloned] private int _voice;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _paused;
    [NotCloned] private float _time;
    [NotCloned] private AudioClip? _playingClip;
    [NotCloned] private float _lastGain = -1f;
    [NotCloned] private float _lastPitch = -1f;
    [NotCloned] private readonly List<OneShot> _oneShots = [];
    [NotCloned] internal int _registryIndex = -1;

    /// <summary>0-1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Playback speed; 0 holds the clip where it is. Negative values count as 0.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>0 = plain 2D sound, 1 = fully attenuated by distance.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>True while the main clip plays (muted included, paused and one-shots not).</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds into the main clip. Setting it while playing continues from there.</summary>
    public float time
    {
        get => _time;
        set
        {
            var c = _playingClip ?? clip;
            _time = Math.Clamp(value, 0f, c is null ? 0f : c.length);
            if (_playing && _playingClip is not null)
            {
                AudioSystem.Backend.StopVoice(_voice);
                _voice = AudioSystem.Backend.StartVoice(_playingClip, CurrentGain(1f), _pitch, loop, _time);
                if (_paused)
                    AudioSystem.Backend.PauseVoice(_voice);
                _lastGain = -1f;
            }
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start, or from <see cref="time"/> if it was set while stopped; restarts a playing clip.</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Audio: cannot play the disabled audio source '{NameCore}'.", this);
            return;
        }
        // A stopped source starts where time was set (0 unless a caller set it); a playing one restarts.
        float start = _playing ? 0f : _time;
        StopMain();
        if (clip is null || clip._destroyed)
            return;
        _playingClip = clip;
        _time = Math.Clamp(start, 0f, clip.length);
        _playing = true;
        _paused = false;
        _voice = AudioSystem.Backend.StartVoice(clip, CurrentGain(1f), _pitch, loop, _time);
        _lastGain = -1f;
        _lastPitch = _pitch;
        AudioSystem.Register(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        ThrowIfDestroyed();
        if (oneShotClip is null || oneShotClip._destroyed)
            return;
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Audio: cannot play a one-shot on the disabled audio source '{NameCore}'.", this);
            return;
        }
        float scale = Math.Max(0f, volumeScale);
        int voice = AudioSystem.Backend.StartVoice(oneShotClip, CurrentGain(scale), _pitch, false, 0f);
        _oneShots.Add(new OneShot { Voice = voice, Remaining = oneShotClip.length, VolumeScale = scale, LastGain = -1f });
        AudioSystem.Register(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_destroyed)
            return;
        StopMain();
        for (int i = 0; i < _oneShots.Count; i++)
            AudioSystem.Backend.StopVoice(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            AudioSystem.Backend.PauseVoice(_voice);
        }
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            AudioSystem.Backend.ResumeVoice(_voice);
        }
    }

    private void StopMain()
    {
        if (_playing)
            AudioSystem.Backend.StopVoice(_voice);
        _playing = false;
        _paused = false;
        _voice = 0;
        _playingClip = null;
        _time = 0f;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    internal override void EngineDestroy()
    {
        StopMain();
        for (int i = 0; i < _oneShots.Count; i++)
            AudioSystem.Backend.StopVoice(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    internal bool HasVoices => _playing || _oneShots.Count > 0;

    /// <summary>Distance factor for this source heard at <paramref name="listener"/>: 1 within min, 0 beyond max, linear between.</summary>
    internal float DistanceGain(Vector3 listener)
    {
        float d = Vector3.Distance(transform.position, listener);
        float min = Math.Max(0f, minDistance);
        float max = Math.Max(min, maxDistance);
        if (d <= min)
            return 1f;
        if (d >= max)
            return 0f;
        return 1f - (d - min) / (max - min);
    }

    private float _spatial = 1f;

    private float CurrentGain(float scale) => mute ? 0f : _volume * scale * _spatial;

    /// <summary>Once a frame (step 14): advance the clip times on the real clock and push gains.</summary>
    internal void Tick(float unscaledDelta, bool globalPause, Vector3? listener)
    {
        _spatial = 1f;
        if (_spatialBlend > 0f && listener is { } at)
            _spatial = 1f + (DistanceGain(at) - 1f) * _spatialBlend;
        var backend = AudioSystem.Backend;
        float advance = globalPause ? 0f : unscaledDelta * _pitch;

        if (_playing)
        {
            var c = _playingClip!;
            if (!_paused)
            {
                _time += advance;
                if (_time >= c.length)
                {
                    if (loop && c.length > 0f)
                    {
                        _time %= c.length;
                    }
                    else
                    {
                        StopMain();
                    }
                }
            }
            if (_playing)
            {
                float gain = CurrentGain(1f);
                if (gain != _lastGain || _pitch != _lastPitch)
                {
                    backend.SetVoice(_voice, gain, _pitch);
                    _lastGain = gain;
                    _lastPitch = _pitch;
                }
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Remaining -= advance;
            if (shot.Remaining <= 0f)
            {
                backend.StopVoice(shot.Voice);
                _oneShots.RemoveAt(i);
                continue;
            }
            float gain = CurrentGain(shot.VolumeScale);
            if (gain != shot.LastGain)
            {
                backend.SetVoice(shot.Voice, gain, _pitch);
                shot.LastGain = gain;
            }
            _oneShots[i] = shot;
        }
    }
}
