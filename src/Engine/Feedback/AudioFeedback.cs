using Korvath.Engine.Audio;

namespace Korvath.Engine.Feedback;

/// <summary>
/// Plays a clip as a one-shot at a pitch picked between <see cref="minPitch"/> and <see cref="maxPitch"/>
/// (set both to the same value for a fixed pitch). Without a <see cref="source"/> the player's own audio
/// source is used (added on demand).
/// </summary>
[Serializable]
public sealed class AudioFeedback : FeedbackItem
{
    public AudioClip? clip;
    public AudioSource? source;
    public float volume = 1f;
    public float minPitch = 1f;
    public float maxPitch = 1f;

    public override FeedbackKind Kind => FeedbackKind.Audio;

    internal override void Play(FeedbackPlayer owner, bool reverted)
    {
        if (clip == null)
            return;
        var s = source;
        if (s == null)
            s = source = owner.OwnAudioSource();
        if (!s.isActiveAndEnabled)
            return;
        float lo = Math.Min(minPitch, maxPitch);
        float hi = Math.Max(minPitch, maxPitch);
        s.pitch = lo == hi ? lo : Rng.Range(lo, hi);
        s.PlayOneShot(clip, volume);
    }
}
