using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace OlvoStudio.UIElements;

/// <summary>A fill-image progress bar that jumps or tweens (on game time) to a value.</summary>
public class LoadingBar : Behaviour
{
    public GameObject? content;
    public Image? backgroundImage;
    public Image? fillImage;
    private Tween? _tween;

    protected override void Awake()
    {
        KillTween();
        if (fillImage != null)
            fillImage.fillAmount = 0f;
    }

    public void Show(bool isShow)
    {
        if (content != null)
            content.SetActive(isShow);
    }

    /// <summary>
    /// With <paramref name="duration"/> 0 the fill jumps to <paramref name="progress"/> and the result is
    /// none (the stored tween is kept); otherwise a tween is started, stored and returned.
    /// </summary>
    public Tween? ChangeProgressBar(float progress, float duration = 0f)
    {
        if (fillImage == null)
            return null;
        if (duration == 0f)
        {
            fillImage.fillAmount = progress;
            return null;
        }
        _tween = fillImage.TweenFill(progress, duration);
        return _tween;
    }

    /// <summary>Stops the stored tween where it is.</summary>
    public void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }
}
