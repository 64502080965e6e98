using System.Numerics;
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace OlvoStudio.UIElements;

/// <summary>
/// A modal dialog: a dimming overlay that fades and content that scales in and out on unscaled time (so
/// it runs while the game is paused), four lifecycle events, a close lock and the process-wide
/// <see cref="OnIsAnyPopupShown"/> notification (true when any popup starts showing, false when any has
/// finished hiding; not a count). Every popup starts hidden.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>Tween id of every popup's overlay fade: a new show or hide stops any popup's fade.</summary>
    public const string OverlayTweenId = "overlay";

    private const float CollapsedScale = 0.01f;

    public enum State
    {
        Hidden = 0,
        Showing = 1,
    }

    public Image? overlay;
    public RectTransform? popupContent;
    public Button? closeButton;
    /// <summary>Seconds of the show animation, and of the overlay fade-out on hide.</summary>
    public float showDuration = 0.5f;
    /// <summary>Seconds of the hide scale animation.</summary>
    public float hideDuration = 0.35f;
    public float showAlpha = 0.4f;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InBack;
    public EngineEvent onWillShow = new();
    public EngineEvent onDidShow = new();
    public EngineEvent onWillHide = new();
    public EngineEvent onDidHide = new();
    /// <summary>While set, <see cref="Hide()"/> does nothing.</summary>
    public bool closeLock;
    public State state = State.Hidden;
    private Vector3 _initialScale;

    /// <summary>Raised true when any popup starts showing and false when any popup has finished hiding.</summary>
    internal static event Action<bool>? OnIsAnyPopupShown;

    [StaticReset]
    private static void ResetStatics()
    {
        OnIsAnyPopupShown = null;
    }

    protected override void Start()
    {
        if (closeButton != null)
            closeButton.onClick.AddListener(CloseButtonClick);
    }

    protected override void Awake()
    {
        if (popupContent == null)
        {
            // A popup without its content cannot show anything; say so once instead of failing on every call.
            Log.Error("Popup: '" + name + "' has no content set and stays hidden.", this);
            enabled = false;
            return;
        }
        _initialScale = popupContent.transform.localScale;
        HideStep(animated: false, withoutNotify: true);
        if (overlay != null)
            overlay.gameObject.SetActive(false);
    }

    protected virtual void OnShow() => OnIsAnyPopupShown?.Invoke(true);

    protected virtual void OnHide() => OnIsAnyPopupShown?.Invoke(false);

    public virtual void Show()
    {
        if (popupContent == null)
            return;
        if (state != State.Showing)
            ShowStep(animated: true);
    }

    public virtual void Hide()
    {
        if (popupContent == null)
            return;
        if (!closeLock && state != State.Hidden)
            HideStep(animated: true, withoutNotify: false);
    }

    /// <summary>Shows the popup after <paramref name="duration"/> seconds of real time (whole milliseconds).</summary>
    public void Show(float duration) => Tween.DelayedCall(RealDelay(duration), Show, unscaled: true);

    /// <summary>Hides the popup after <paramref name="duration"/> seconds of real time (whole milliseconds).</summary>
    public void Hide(float duration) => Tween.DelayedCall(RealDelay(duration), Hide, unscaled: true);

    /// <summary>Shows the popup after <paramref name="delay"/> seconds of game time (frozen while paused).</summary>
    public void ShowMainThread(float delay) => StartCoroutine(ShowAfter(delay));

    public void CloseButtonClick() => Hide();

    private static float RealDelay(float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        return (int)(duration * 1000f) / 1000f;
    }

    private IEnumerator ShowAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        Show();
    }

    protected void ShowStep(bool animated)
    {
        state = State.Showing;
        Transform content = popupContent!.transform;
        content.gameObject.SetActive(true);
        if (overlay != null)
            overlay.gameObject.SetActive(true);
        Tween.Kill(OverlayTweenId);
        // Our own earlier scale tween goes too: left running, a late hide would close the popup just shown.
        Tween.KillTarget(content);
        OnShow();
        onWillShow.Invoke();
        if (!animated)
        {
            onDidShow.Invoke();
            return;
        }
        if (overlay != null)
            overlay.TweenAlpha(showAlpha, showDuration).SetUpdate(true).SetId(OverlayTweenId);
        content.localScale = new Vector3(CollapsedScale);
        content.TweenScale(_initialScale, showDuration).SetEase(showEase).SetUpdate(true).OnComplete(DidShow);
    }

    private void DidShow()
    {
        FeedbackManager.Instance?.GenerateHaptic(HapticType.Selection);
        onDidShow.Invoke();
    }

    protected void HideStep(bool animated, bool withoutNotify)
    {
        state = State.Hidden;
        Tween.Kill(OverlayTweenId);
        Transform content = popupContent!.transform;
        Tween.KillTarget(content);
        if (!withoutNotify)
            onWillHide.Invoke();
        if (!animated)
        {
            content.gameObject.SetActive(false);
            OnHide();
            onDidHide.Invoke();
            return;
        }
        if (overlay != null)
            overlay.TweenAlpha(0f, showDuration).SetUpdate(true).SetId(OverlayTweenId);
        content.localScale = _initialScale;
        content.TweenScale(new Vector3(CollapsedScale), hideDuration).SetEase(hideEase).SetUpdate(true).OnComplete(DidHide);
    }

    private void DidHide()
    {
        popupContent!.gameObject.SetActive(false);
        if (overlay != null)
            overlay.gameObject.SetActive(false);
        OnHide();
        onDidHide.Invoke();
    }
}
