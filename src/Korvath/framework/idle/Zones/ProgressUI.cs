using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

/// <summary>
/// A fill bar over something that takes time (a machine at work, a worker waiting): it slides or pops in and
/// out and fills towards a progress. Without a fill image it keeps the fill it would show.
/// </summary>
public sealed class ProgressUI : Behaviour
{
    public const float ShowHideDuration = 0.25f;

    public GameObject? content;
    public Image? fillBarImage;
    public float localMoveY = 0.5f;

    private float _fill;
    private Action<float>? _setFill;
    private Func<float>? _getFill;

    protected override void Awake()
    {
        _setFill = SetFill;
        _getFill = GetProgress;
    }

    /// <summary>The bar's fill, 0..1.</summary>
    public float GetProgress() => fillBarImage != null ? fillBarImage.fillAmount : _fill;

    private void SetFill(float value)
    {
        _fill = Math.Clamp(value, 0f, 1f);
        if (fillBarImage != null)
            fillBarImage.fillAmount = _fill;
    }

    /// <summary>Fills towards <paramref name="progress"/> over <paramref name="duration"/> (at once for 0).</summary>
    public Tween? ChangeProgressBar(float progress, float duration)
    {
        if (duration > 0f)
        {
            Tween.KillTarget(this);
            _setFill ??= SetFill;
            _getFill ??= GetProgress;
            return Tween.To(_getFill, _setFill, progress, duration).SetEase(Ease.Linear).SetTarget(this);
        }
        SetFill(progress);
        return null;
    }

    /// <summary>Slides the content up into view or down out of it.</summary>
    public void ShowHideUI(bool isActive)
    {
        if (content == null)
            return;
        if (isActive)
            content.SetActive(true);
        Transform t = content.transform;
        Tween.KillTarget(t);
        System.Numerics.Vector3 p = t.localPosition;
        float from = isActive ? -localMoveY : localMoveY;
        t.localPosition = p with { Y = from };
        Tween move = t.TweenLocalMoveY(-from, ShowHideDuration).SetEase(isActive ? Ease.OutBack : Ease.InBack);
        if (!isActive)
            move.OnComplete(HideNow);
    }

    /// <summary>Pops the content in or out after <paramref name="delay"/>, or switches it at once without animation.</summary>
    public void ShowHideUI(bool isActive, bool animateWith, float delay)
    {
        if (content == null)
            return;
        if (isActive)
            content.SetActive(true);
        if (!animateWith)
        {
            if (!isActive)
                HideNow();
            return;
        }
        Transform t = content.transform;
        Tween.KillTarget(t);
        Tween scale = t.TweenScale(isActive ? 1f : 0f, ShowHideDuration).SetDelay(delay).SetEase(isActive ? Ease.OutBack : Ease.InBack);
        if (!isActive)
            scale.OnComplete(HideNow);
    }

    private void HideNow()
    {
        content?.SetActive(false);
        SetFill(0f);
    }
}
