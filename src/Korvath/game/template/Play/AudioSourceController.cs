/*
 * Builds its own audio source in Awake from the public fields and starts it if a clip is assigned.
 * The fields are copied only there, so later changes to them do not reach the source.
 */
using Korvath.Engine;
using Korvath.Engine.Audio;

namespace _Game.Scripts.Play;

/// <summary>A looping 3D sound of the level, rolling off linearly between its distances.</summary>
public class AudioSourceController : Behaviour
{
    public AudioClip? audioClip;
    public float volume = 0.5f;
    public float minDistance = 0.5f;
    public float maxDistance = 5f;

    private AudioSource? _source;

    public AudioSource? Source => _source;

    protected override void Awake()
    {
        _source = gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = true;
        _source.spatialBlend = 1f;
        _source.spread = 180f;
        _source.rolloffMode = AudioRolloffMode.Linear;
        _source.minDistance = minDistance;
        _source.maxDistance = maxDistance;
        _source.clip = audioClip;
        _source.volume = volume;
        if (audioClip != null)
            _source.Play();
    }

    /// <summary>
    /// Mutes instead of stopping, so unmuting needs no new Play call; before Awake there is no
    /// source and the call is ignored.
    /// </summary>
    public void ToggleSound(bool on)
    {
        if (_source != null)
            _source.mute = !on;
    }
}
