using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>A fill bar that pops or slides in and out (the chest's opening progress).</summary>
public sealed class UiFiller : Behaviour
{
    private const float ShowSeconds = 0.25f;

    public GameObject? content;
    public Image? fillBarImage;
    public float localMoveY = 0.5f;

    /// <summary>The current fill amount.</summary>
    public float GetProgress() => fillBarImage ? fillBarImage!.fillAmount : 0f;

    /// <summary>Tweens the fill to <paramref name="progress"/> (linear) or, with no duration, sets it at once and returns no tween.</summary>
    public Tween? ChangeProgressBar(float progress, float duration)
    {
        if (!fillBarImage)
            return null;
        Image image = fillBarImage!;
        if (duration == 0f)
        {
            image.fillAmount = progress;
            return null;
        }
        Tween.KillTarget(image);
        return Tween.To(() => image.fillAmount, v => image.fillAmount = v, progress, duration).SetEase(Ease.Linear).SetTarget(image);
    }

    /// <summary>Pops the content in (scale to 1) or out (scale to 0, then hidden and emptied) after <paramref name="delay"/>.</summary>
    public void ShowHideUI(bool isActive, bool animateWith, float delay)
    {
        if (!content)
            return;
        GameObject c = content!;
        Transform t = c.transform;
        if (isActive)
            c.SetActive(true);
        if (!animateWith)
        {
            // Without animation the content is hidden and the bar emptied, whatever was asked.
            Hidden(c);
            return;
        }
        Tween.KillTarget(t);
        Tween.To(() => t.localScale, v => t.localScale = v, isActive ? Vector3.One : Vector3.Zero, ShowSeconds)
            .SetEase(isActive ? Ease.OutBack : Ease.InBack)
            .SetDelay(delay)
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!isActive)
                    Hidden(c);
            });
    }

    /// <summary>Slides the content up into place (show) or down out of it (hide, then hidden and emptied).</summary>
    public void ShowHideUI(bool isActive)
    {
        if (!content)
            return;
        GameObject c = content!;
        Transform t = c.transform;
        if (isActive)
            c.SetActive(true);
        Tween.KillTarget(t);
        float from = isActive ? -localMoveY : localMoveY;
        t.localPosition = t.localPosition with { Y = from };
        Tween.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, -from, ShowSeconds)
            .SetEase(isActive ? Ease.OutBack : Ease.InBack)
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!isActive)
                    Hidden(c);
            });
    }

    private void Hidden(GameObject c)
    {
        c.SetActive(false);
        if (!fillBarImage)
            return;
        // A fill tween still running would refill the hidden bar.
        Tween.KillTarget(fillBarImage!);
        fillBarImage!.fillAmount = 0f;
    }
}
