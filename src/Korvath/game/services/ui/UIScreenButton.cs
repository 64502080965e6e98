using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A HUD side button that slides in from beyond the screen edge when it becomes available and out when it
/// is withdrawn (0.35 s, overshooting ease, game time). The closed position mirrors the open one about the
/// parent's origin. It reports "opened" before the slide-in and "closed" after the slide-out. Base of the
/// offer, leaderboard, invite and shop buttons.
/// </summary>
public class UIScreenButton : Behaviour, IOpenable, ICloseable
{
    /// <summary>Seconds of a slide.</summary>
    public const float SlideSeconds = 0.35f;

    /// <summary>Raised with the button and its new open state.</summary>
    public Action<UIScreenButton, bool>? onActivityStateChanged;

    public RectTransform? rectTrans;

    private float _startX;
    private Action? _activate;
    private Action? _completelyOpened;
    private Action? _completelyClosed;

    public bool IsOpened { get; set; }

    /// <summary>The local x of the open position, taken at creation.</summary>
    public float StartX => _startX;

    protected override void Awake()
    {
        IsOpened = true;
        _startX = Rect.transform.localPosition.X;
        _activate = () => gameObject.SetActive(true);
        _completelyOpened = OnCompletelyOpened;
        _completelyClosed = OnCompletelyClosed;
    }

    private RectTransform Rect => rectTrans ? rectTrans! : RectTransform.Of(gameObject);

    /// <summary>Slides in; an open button does nothing. A slide-out still running is stopped without its end.</summary>
    public virtual void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        onActivityStateChanged?.Invoke(this, true);
        Transform t = Rect.transform;
        Tween.KillTarget(t);
        t.TweenLocalMoveX(_startX, SlideSeconds).SetEase(Ease.OutBack).OnStart(_activate!).OnComplete(_completelyOpened!);
    }

    /// <summary>Slides out; a closed button does nothing.</summary>
    public virtual void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        Transform t = Rect.transform;
        Tween.KillTarget(t);
        t.TweenLocalMoveX(-_startX, SlideSeconds).SetEase(Ease.InBack).OnComplete(_completelyClosed!);
    }

    /// <summary>The slide-in ended. Empty in the base.</summary>
    public virtual void OnCompletelyOpened()
    {
    }

    /// <summary>The slide-out ended: the base hides the button and reports it closed.</summary>
    public virtual void OnCompletelyClosed()
    {
        gameObject.SetActive(false);
        onActivityStateChanged?.Invoke(this, false);
    }

    /// <summary>Jumps closed: hidden at the mirrored position, and reported closed.</summary>
    public virtual void CloseImmediately()
    {
        IsOpened = false;
        Transform t = Rect.transform;
        Tween.KillTarget(t);
        gameObject.SetActive(false);
        t.localPosition = new Vector3(-_startX, 0f, 0f);
        OnCompletelyClosed();
    }

    /// <summary>Jumps open at the open position and reports it opened, whatever the old state.</summary>
    public virtual void OpenImmediately()
    {
        IsOpened = true;
        Transform t = Rect.transform;
        Tween.KillTarget(t);
        gameObject.SetActive(true);
        t.localPosition = new Vector3(_startX, 0f, 0f);
        OnCompletelyOpened();
        onActivityStateChanged?.Invoke(this, true);
    }

    /// <summary>Bound to the button's click: a light haptic; subclasses add their action.</summary>
    public virtual void OnButtonClicked()
    {
        if (FeedbackManager.Instance is { } feedback)
            feedback.GenerateHaptic(HapticType.LightImpact);
    }
}
