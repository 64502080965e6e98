using System.Collections;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Audio;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Plays the game's one-shot sound effects by <see cref="SoundType"/> on one effects source, and timed
/// repeats of one effect with a light haptic on each play. Everything is gated by the player's sounds
/// switch in <see cref="PersistManager"/>.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The effects source; one is added at creation when none is set.</summary>
    public AudioSource? audioSource;

    /// <summary>The sound table; the default table (clips named after the types) when none is set.</summary>
    public SoundSettings? soundSettings;

    private readonly Dictionary<SoundType, SoundItem> _soundsBySoundType = new();

    private static bool SoundsEnabled => PersistManager.Instance is not { } persist || persist.SoundsEnabled;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        if (audioSource == null)
        {
            audioSource = gameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
        soundSettings ??= SoundSettings.CreateDefault();
        foreach (var item in soundSettings.sounds)
        {
            // Each type may appear once; a second entry is a settings mistake, not a reason to fail.
            if (!_soundsBySoundType.TryAdd(item.soundType, item))
                Log.Warning("SoundManager: the sound " + item.soundType + " is listed twice; the first entry is used.", this);
        }
    }

    /// <summary>Plays the effect once (overlapping) at <paramref name="volume"/>, or at the item's own volume.</summary>
    public void PlaySound(SoundType type, float? volume = null)
    {
        if (!SoundsEnabled || !_soundsBySoundType.TryGetValue(type, out var item))
            return;
        Play(item, volume);
    }

    /// <summary>
    /// Plays the effect ⌈<paramref name="duration"/> ÷ <paramref name="durationPerPlay"/>⌉ + 1 times,
    /// <paramref name="durationPerPlay"/> seconds of game time apart, each with a light haptic. The sounds
    /// switch is read only here: switching sounds off later does not stop a running repeat.
    /// </summary>
    public void PlaySound(SoundType type, float duration, float durationPerPlay, float? volume = null)
    {
        if (!SoundsEnabled || !_soundsBySoundType.TryGetValue(type, out var item))
            return;
        StartCoroutine(PlaySoundForTime(item, duration, durationPerPlay, volume));
    }

    /// <summary>How often a repeat of <paramref name="totalDuration"/> at <paramref name="durationPerPlay"/> plays.</summary>
    public static int RepeatCount(float totalDuration, float durationPerPlay)
    {
        double quotient = Math.Ceiling((double)(totalDuration / durationPerPlay));
        // The count is a 32-bit int: a quotient that does not fit (an infinite one above all) wraps to
        // the smallest int, and with the +1 the loop never runs, so nothing plays.
        if (double.IsNaN(quotient) || quotient >= int.MaxValue || quotient < int.MinValue)
            return int.MinValue + 1;
        return (int)quotient + 1;
    }

    private IEnumerator PlaySoundForTime(SoundItem item, float totalDuration, float durationPerPlay, float? volume)
    {
        int count = RepeatCount(totalDuration, durationPerPlay);
        var wait = new WaitForSeconds(durationPerPlay);
        for (int i = 0; i < count; i++)
        {
            Play(item, volume);
            FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);
            yield return wait;
        }
    }

    private void Play(SoundItem item, float? volume)
    {
        if (audioSource == null || item.source == null)
            return;
        audioSource.PlayOneShot(item.source, volume ?? item.volume);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
            AudioSessionHandler.ResetAudio();
    }
}
