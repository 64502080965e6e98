using Korvath.Engine.Audio;

namespace Korvath.Engine.Tweening;

/// <summary>Tweens of audio sources (the source is the target).</summary>
public static class AudioTweenExtensions
{
    /// <summary>Volume from its value at the start to <paramref name="endValue"/>.</summary>
    public static Tween TweenFade(this AudioSource source, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.ThrowIfDestroyed();
        var c = Tween.Create(TweenProperty.AudioVolume, duration);
        c.Target = source;
        c.Audio = source;
        c.End = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(c);
    }
}
