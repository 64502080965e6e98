using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// A loading bar that fills in twenty steps: every value shown is rounded to a multiple of 0.05. The boot
/// scene's loading bar.
/// </summary>
public sealed class BulletFilledLoadingBar : Behaviour
{
    /// <summary>The filled image that shows the progress.</summary>
    public Image? fill;

    /// <summary>Raised with the value shown after every change of the fill.</summary>
    public EngineEvent<float> onValueChanged = new();

    /// <summary>The fill shown now (0 without an image).</summary>
    public float FillAmount => fill ? fill!.fillAmount : 0f;

    /// <summary>Sets the fill to <paramref name="end"/> rounded to the nearest 0.05 (halves to even), at once.</summary>
    public void MoveBullet(float end)
    {
        if (!fill)
            return;
        float shown = KorvathExtensions.RoundToNearestTenth(end);
        fill!.fillAmount = shown;
        onValueChanged.Invoke(shown);
    }

    /// <summary>Tweens the fill to <paramref name="end"/> over <paramref name="duration"/> seconds, each step rounded the same way.</summary>
    public Tween MoveBullet(float end, float duration)
    {
        if (!fill)
            return default;
        Image image = fill!;
        return Tween.To(() => image.fillAmount, v =>
            {
                float shown = KorvathExtensions.RoundToNearestTenth(v);
                image.fillAmount = shown;
                onValueChanged.Invoke(shown);
            }, end, duration)
            .SetId(GetInstanceID())
            .SetLink(gameObject);
    }

    /// <summary>Stops the running fill tweens of this bar.</summary>
    public void KillBulletAnim() => Tween.Kill(GetInstanceID());
}
